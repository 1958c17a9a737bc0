/*
 * Exercises the skillshot functions through a rig whose configuration has two tracks under one
 * mode name, told apart by the premium flag. The usual path is a start that spends a charge, a
 * report that turns points into a pending reward, and a claim that grants it and lets the next
 * start through. Small helpers build the requests and render charges and claimed rewards as short
 * text for comparison. Charges also come from videos, from store purchases and from a test module
 * registered with the rig. The remaining tests cover cycle changes, the debug reset, an unreadable
 * record and configurations that stop the start.
 */
using Server.Storage;
using System.Text.Json.Nodes;
using Server.Features;
using Server.Features.Skillshot;
using Server.Functions;

namespace Server.Tests.LiveOps;

/// <summary>The skillshot's charges, attempts and reward tracks on a manual clock (cycles of a day from midnight; the clock starts at noon).</summary>
[ParallelSafe]
public sealed class SkillshotServerTests
{
    /// <summary>
    /// The tests depend on these numbers: one free charge of either kind and two videos a cycle,
    /// thresholds in steps of 100. The product p_gems carries a count of 7 but is named by neither
    /// charge setting, so it serves as the product that must add no charges.
    /// </summary>
    private const string Config = LiveOpsRig.CardCatalogue + ", " + """
        "SkillshotConfig": {"resetTime": 86400, "skillshotStartTimeUTC": "2026-05-01T00:00:00Z", "skillshotRequiredMatches": 3,
          "adCharges": 2, "freeAdCharges": 1, "freePremiumCharges": 1, "premiumTabIndex": 0, "focusedTabIndex": 1,
          "singleChargeIAP": "p_one", "packChargesIAP": "p_five",
          "modes": [
            {"modeName": "Heavy", "premium": false, "forcedItems": "", "arenaId": "Forest", "rewards": [
              {"pointsThreshold": 100, "reward": {"rewardType": "Currency", "name": "SC", "count": 10}},
              {"pointsThreshold": 200, "reward": {"rewardType": "Currency", "name": "HC", "count": 2}},
              {"pointsThreshold": 300, "reward": {"rewardType": "Chest", "name": "test_chest", "count": 1}},
              {"pointsThreshold": 400, "reward": {"rewardType": "Currency", "name": "SC", "count": 40}},
              {"pointsThreshold": 500, "reward": {"rewardType": "Item", "name": "card_a", "count": 1}}]},
            {"modeName": "Heavy", "premium": true, "forcedItems": "", "arenaId": "Canyon", "rewards": [
              {"pointsThreshold": 100, "reward": {"rewardType": "Currency", "name": "SC", "count": 7}}]}]},
        "StoreCatalog": {"items": [{"itemId": "one", "itemName": "p_one", "customData": {"count": 1}}, {"itemId": "five", "itemName": "p_five", "customData": {"count": 5}},
            {"itemId": "gems", "itemName": "p_gems", "content": {"HC": 5}, "customData": {"count": 7}}],
          "products": [{"productId": "p_one"}, {"productId": "p_five"}, {"productId": "p_gems"}]},
        "chestsConfig": {"adChestsPerDay": 5,
          "chestsWithRarityDraws": [{"chestId": "test_chest", "level": 1, "minSoftCurrency": 5, "maxSoftCurrency": 5, "cardsCount": 2}]}
        """;

    private const string Free = """{"mode": "Heavy", "premium": false}""";
    private const string Premium = """{"mode": "Heavy", "premium": true}""";

    /// <summary>
    /// The flag is written out by hand because C# would print True or False, which JSON does not
    /// accept.
    /// </summary>
    private static string Points(int points, bool premium = false) => $$"""{"mode": "Heavy", "premium": {{(premium ? "true" : "false")}}, "points": {{points}}}""";

    /// <summary>
    /// Debug is on by default because it allows the reset function; the test for its refusal passes
    /// false. BuyModule is registered along with the server's modules.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync(bool debug = true) =>
        LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config), debug, [new BuyModule()]);

    private static async Task<JsonNode> RecordAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["SS_UD"]!;

    /// <summary>
    /// One line for the three counters, so a failed comparison shows them together. The last number
    /// is videos still to watch, not videos watched.
    /// </summary>
    private static string Charges(JsonNode record) =>
        $"ad {record["adChargesLeft"]} premium {record["premiumChargesLeft"]} videos {record["adsLeftToWatch"]}";

    /// <summary>
    /// Renders an entry as, for example, Heavy false [0,1]: the mode, the premium flag and the
    /// indexes of rewards already earned on that track.
    /// </summary>
    private static string Claimed(JsonNode record) =>
        string.Join("|", record["claimedRewards"]!.AsArray().Select(c => $"{c!["modeName"]} {c["premium"]} [{string.Join(",", c["rewardsIndexes"]!.AsArray())}]"));

    /// <summary>Plays one attempt: start, report, claim when it earned something; answers the report's reply.</summary>
    private static async Task<JsonNode> PlayAsync(LiveOpsRig rig, int points, bool premium = false)
    {
        // Starting spends a charge of the matching kind. A reward earned by the report stays
        // pending, so the caller has to claim it before playing again.
        await rig.OkAsync("SkillshotTryStart", premium ? Premium : Free);
        return await rig.OkAsync("SkillshotReportResult", Points(points, premium));
    }

    private static Task<JsonNode> BuyAsync(LiveOpsRig rig, string productId) => StoreServerTests.BuyAsync(rig, productId);

    [Fact]
    public async Task The_charge_products_add_their_count_of_premium_charges_and_reply_the_record_and_other_products_add_none()
    {
        await using var rig = await StartAsync();
        var pack = await BuyAsync(rig, "p_five");
        // One free premium charge plus the pack's five makes 6, while the ad charges and videos
        // stay untouched.
        Assert.Equal("ad 1 premium 6 videos 2", Charges(pack["userData"]!["SS_UD"]!));
        await BuyAsync(rig, "p_one");
        var gems = await BuyAsync(rig, "p_gems");
        // A purchase that adds no charges leaves the skillshot record out of its reply, so the
        // stored record is read separately to confirm the total of 7.
        Assert.Null(gems["userData"]!["SS_UD"]);
        var record = await RecordAsync(rig);
        Assert.Equal("ad 1 premium 7 videos 2", Charges(record));

        // Every cycle moves the cycle's end, so a pushed record of a new cycle never equals the last one.
        await rig.AdvanceAsync(TimeSpan.FromDays(1));
        var next = await RecordAsync(rig);
        Assert.Equal(record["nextSkillshotTicks"]!.GetValue<long>() + TimeSpan.FromDays(1).Ticks, next["nextSkillshotTicks"]!.GetValue<long>());
        // The new cycle adds its free premium charge to the 7 already held, whereas the unspent ad
        // charge does not pile up and stays at 1.
        Assert.Equal("ad 1 premium 8 videos 2", Charges(next));
    }

    [Fact]
    public async Task A_charge_product_without_a_count_fails_its_validation_and_grants_nothing()
    {
        // The pack loses its count and gains 10 coins of content, which lets the test see whether
        // an ordinary grant slips through when the charges cannot be worked out.
        var config = Config.Replace("""{"itemId": "five", "itemName": "p_five", "customData": {"count": 5}}""", """{"itemId": "five", "itemName": "p_five", "content": {"SC": 10}}""", StringComparison.Ordinal);
        Assert.NotEqual(Config, config);
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: config), true, [new BuyModule()]);
        var paid = await StoreServerTests.PayAsync(rig.Client, "p_five");
        // Taken after the payment and before the validation, so the comparison covers what the
        // validation alone might have stored.
        var before = rig.Snapshot();

        var (success, _) = await rig.CallAsync("StoreValidatePurchase", StoreServerTests.Validate("p_five", paid.Receipt));

        Assert.False(success);
        // Neither the charges nor the 10 coins may arrive: a failing validation stores nothing,
        // not even the part it could have granted.
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal("ad 1 premium 1 videos 2", Charges(await RecordAsync(rig)));
    }

    [Fact]
    public async Task A_new_player_reads_the_first_cycle_without_a_write()
    {
        await using var rig = await StartAsync();
        var record = await RecordAsync(rig);
        Assert.Equal("ad 1 premium 1 videos 2", Charges(record));
        // Cycles count from 0 at the configured start of 1 May. The clock stands at noon on 1
        // June, 31 full days later, so the cycle is 31 and ends at the next midnight.
        Assert.Equal(31, record["currentCycle"]!.GetValue<int>());
        Assert.Equal(new DateTime(2026, 6, 2, 0, 0, 0, DateTimeKind.Utc).Ticks, record["nextSkillshotTicks"]!.GetValue<long>());
        Assert.Null(record["pendingReward"]);
        Assert.Equal(0u, rig.DataVersion);
        // The refresh function and the user data must describe the same record, down to the order
        // of members.
        Assert.Equal(record.ToJsonString(), (await rig.OkAsync("SkillshotRefresh")).ToJsonString());
    }

    [Fact]
    public async Task Starts_spend_the_flag_s_charge_and_are_refused_without_one_with_a_pending_reward_or_for_an_unknown_mode()
    {
        await using var rig = await StartAsync();
        // The mode name is checked while both charges are still there, so the refusal cannot stem
        // from a lack of charges.
        await rig.RefusedAsync("SkillshotTryStart", """{"mode": "Light", "premium": false}""", "skillshotUnknownMode");

        var reply = await rig.OkAsync("SkillshotTryStart", Premium);
        Assert.Equal("""{"premium":true,"modeName":"Heavy"}""", reply.ToJsonString());
        Assert.Equal("ad 1 premium 0 videos 2", Charges(await RecordAsync(rig)));
        await rig.RefusedAsync("SkillshotTryStart", Premium, "skillshotNoCharge");

        // The premium attempt above was never reported, yet a free start is accepted: an open
        // attempt does not block another one.
        await rig.OkAsync("SkillshotTryStart", Free);
        Assert.Equal("ad 0 premium 0 videos 2", Charges(await RecordAsync(rig)));
        await rig.RefusedAsync("SkillshotTryStart", Free, "skillshotNoCharge");

        // The video supplies a charge, so the start refused below has one available and fails
        // because of the pending reward alone.
        await rig.OkAsync("SkillshotOnAdWatched");
        await rig.OkAsync("SkillshotReportResult", Points(100));
        await rig.RefusedAsync("SkillshotTryStart", Free, "skillshotRewardPending");
        await rig.OkAsync("SkillshotClaimPendingReward");
        await rig.OkAsync("SkillshotTryStart", Free);
    }

    [Fact]
    public async Task Reports_are_refused_without_an_attempt_a_second_time_for_another_mode_and_off_the_table()
    {
        await using var rig = await StartAsync();
        await rig.RefusedAsync("SkillshotReportResult", Points(100), "skillshotNoAttempt");
        await rig.OkAsync("SkillshotTryStart", Free);
        // Points must sit on the table: 250 lies between two thresholds, 600 is past the last one
        // of 500, and negative values are out.
        await rig.RefusedAsync("SkillshotReportResult", Points(250), "skillshotBadPoints");
        await rig.RefusedAsync("SkillshotReportResult", Points(600), "skillshotBadPoints");
        await rig.RefusedAsync("SkillshotReportResult", Points(-100), "skillshotBadPoints");
        // An attempt belongs to a mode and its premium flag together, so a premium report does not
        // match the free attempt.
        await rig.RefusedAsync("SkillshotReportResult", Points(100, premium: true), "skillshotNoAttempt");

        // The refused reports left the attempt open, and this one still finds it. Zero points are
        // valid: they use up the attempt and earn nothing, shown by index -1.
        var reply = await rig.OkAsync("SkillshotReportResult", Points(0));
        Assert.Equal("""{"modeName":"Heavy","rewardIndex":-1,"premium":false,"reward":null}""", reply.ToJsonString());
        await rig.RefusedAsync("SkillshotReportResult", Points(0), "skillshotNoAttempt");
        Assert.Equal("", Claimed(await RecordAsync(rig)));
    }

    [Fact]
    public async Task Rewards_come_in_track_order_whatever_the_points()
    {
        await using var rig = await StartAsync();
        // 500 with nothing earned gives reward 0, not 4.
        var first = await PlayAsync(rig, 500);
        Assert.Equal(0, first["rewardIndex"]!.GetValue<int>());
        Assert.Equal("SC", first["reward"]!["name"]!.GetValue<string>());
        // The record must hold the pending reward exactly as the report replied it, so a client
        // that lost the reply can still show it.
        Assert.Equal(first.ToJsonString(), (await RecordAsync(rig))["pendingReward"]!.ToJsonString());
        await rig.OkAsync("SkillshotClaimPendingReward");

        // The one free ad charge went to the first attempt, so a video has to pay for each of the
        // next two.
        await rig.OkAsync("SkillshotOnAdWatched");
        var second = await PlayAsync(rig, 200);
        Assert.Equal(1, second["rewardIndex"]!.GetValue<int>());
        await rig.OkAsync("SkillshotClaimPendingReward");

        // Reward 2 needs 300: 200 earns nothing and keeps the track where it is.
        await rig.OkAsync("SkillshotOnAdWatched");
        Assert.Null((await PlayAsync(rig, 200))["reward"]);
        Assert.Equal("Heavy false [0,1]", Claimed(await RecordAsync(rig)));
    }

    [Fact]
    public async Task A_claim_grants_the_reward_once_a_chest_with_its_contents()
    {
        await using var rig = await StartAsync();
        // Claiming before anything was earned has the same refusal as claiming twice, which is
        // tested further down.
        await rig.RefusedAsync("SkillshotClaimPendingReward", "{}", "skillshotNoReward");
        await PlayAsync(rig, 100);
        var coins = await rig.OkAsync("SkillshotClaimPendingReward");
        Assert.Equal("Currency SC 10 skillshot", $"{coins["reward"]!["rewardType"]} {coins["reward"]!["name"]} {coins["reward"]!["count"]} {coins["reward"]!["source"]}");
        Assert.Equal(510, await rig.BalanceAsync("SC"));
        Assert.Null((await RecordAsync(rig))["pendingReward"]);
        await rig.RefusedAsync("SkillshotClaimPendingReward", "{}", "skillshotNoReward");

        // The premium track holds a single reward at 100 points. A report of 500 is accepted and
        // pays its 7 coins, without moving the free track.
        await PlayAsync(rig, 500, premium: true);
        await rig.OkAsync("SkillshotClaimPendingReward");
        await rig.OkAsync("SkillshotOnAdWatched");
        // This earns the free track's second reward, 2 gems. It is needed to reach the chest at
        // index 2 and does not show in the coin sum below.
        await PlayAsync(rig, 200);
        await rig.OkAsync("SkillshotClaimPendingReward");
        await rig.OkAsync("SkillshotOnAdWatched");
        await PlayAsync(rig, 300);
        var chest = await rig.OkAsync("SkillshotClaimPendingReward");
        // The chest is opened at the claim. Its contents name the chest as their source, while a
        // plain reward names skillshot.
        Assert.Equal("Currency SC 5 test_chest|Item card_a 2 test_chest", string.Join("|", chest["rewards"]!.AsArray().Select(r => $"{r!["rewardType"]} {r["name"]} {r["count"]} {r["source"]}")));
        // The 510 from the first claim, 7 from the premium track and 5 from the chest give 522.
        Assert.Equal(510 + 7 + 5, await rig.BalanceAsync("SC"));
    }

    [Fact]
    public async Task Ad_watches_add_a_charge_each_until_the_cycle_s_videos_are_used()
    {
        await using var rig = await StartAsync();
        // Each video moves one unit across: ad charges go from 1 to 2 to 3 while the videos left
        // go from 2 to 1 to 0.
        Assert.Equal("ad 2 premium 1 videos 1", Charges(await rig.OkAsync("SkillshotOnAdWatched")));
        Assert.Equal("ad 3 premium 1 videos 0", Charges(await rig.OkAsync("SkillshotOnAdWatched")));
        await rig.RefusedAsync("SkillshotOnAdWatched", "{}", "skillshotNoAdsLeft");
    }

    [Fact]
    public async Task A_new_cycle_renews_free_charges_and_the_track_and_keeps_bought_charges_and_the_pending_reward()
    {
        await using var rig = await StartAsync();
        await rig.OkAsync("TestSkillshotBuyCharges", """{"count": 5}""");
        await rig.OkAsync("SkillshotOnAdWatched");
        await rig.OkAsync("SkillshotOnAdWatched");
        await PlayAsync(rig, 100);
        await rig.OkAsync("SkillshotClaimPendingReward");
        await PlayAsync(rig, 200);
        // Premium is 1 free plus 5 bought. Ad charges are 1 free plus 2 from videos, less the 2
        // spent on the attempts.
        Assert.Equal("ad 1 premium 6 videos 0", Charges(await RecordAsync(rig)));

        // From noon, 11.9 hours lead to 23:54, still in cycle 31. The remaining 0.1 hour lands
        // exactly on midnight, which counts as the new cycle.
        await rig.AdvanceAsync(TimeSpan.FromHours(11.9));
        var before = await RecordAsync(rig);
        Assert.Equal(31, before["currentCycle"]!.GetValue<int>());
        await rig.AdvanceAsync(TimeSpan.FromHours(0.1));
        // The snapshot brackets the first read after midnight: the renewed values are worked out
        // for the reader and not stored by reading.
        var snapshot = rig.Snapshot();
        var record = await RecordAsync(rig);
        Assert.Equal(snapshot, rig.Snapshot());
        Assert.Equal(32, record["currentCycle"]!.GetValue<int>());
        Assert.Equal("ad 1 premium 7 videos 2", Charges(record));
        Assert.Equal("", Claimed(record));
        // The second reward, earned before midnight, is still pending although the claimed list of
        // the new cycle has started over.
        Assert.Equal(1, record["pendingReward"]!["rewardIndex"]!.GetValue<int>());

        // The kept reward is claimed in the new cycle; the new track starts at reward 0.
        await rig.OkAsync("SkillshotClaimPendingReward");
        Assert.Equal(0, (await PlayAsync(rig, 100))["rewardIndex"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_mode_whose_rewards_are_all_earned_this_cycle_cannot_be_started()
    {
        await using var rig = await StartAsync();
        // With 2 premium charges and one spent, a charge is left when the start is refused, so the
        // reason can be the finished track and not a missing charge.
        await rig.OkAsync("TestSkillshotBuyCharges", """{"count": 1}""");
        await PlayAsync(rig, 100, premium: true);
        await rig.OkAsync("SkillshotClaimPendingReward");
        await rig.RefusedAsync("SkillshotTryStart", Premium, "skillshotTrackComplete");
        // The next cycle clears the track, so the same start succeeds.
        await rig.AdvanceAsync(TimeSpan.FromDays(1));
        await rig.OkAsync("SkillshotTryStart", Premium);
    }

    [Fact]
    public async Task The_reset_needs_debug_and_gives_a_fresh_cycle()
    {
        await using (var plain = await StartAsync(debug: false))
        {
            // Calls the client directly because the function is expected to fail here, where
            // OkAsync would demand success.
            var result = await plain.Client.ExecuteFunctionAsync(new Vendors.PlayFab.ExecuteFunctionRequest { FunctionName = "DebugSkillshotReset", FunctionParameter = "{}" });
            Assert.False(result.IsSuccess);
        }
        await using var rig = await StartAsync();
        // Leaves a spent ad charge and a pending reward behind, so the reset has something to
        // undo.
        await PlayAsync(rig, 100);
        Assert.Equal("\"Skillshot data reset.\"", (await rig.OkAsync("DebugSkillshotReset")).ToJsonString());
        var record = await RecordAsync(rig);
        Assert.Equal("ad 1 premium 1 videos 2", Charges(record));
        Assert.Null(record["pendingReward"]);
        await rig.RefusedAsync("SkillshotReportResult", Points(0), "skillshotNoAttempt");
    }

    [Fact]
    public async Task A_stored_record_that_cannot_be_read_leaves_the_start_answering_and_fails_the_functions_writing_nothing()
    {
        await using var rig = await StartAsync();
        var writes = new PlayerWrites();
        // Puts a text where a number belongs straight into the stored state, going round the
        // server functions.
        writes.FeatureState["skillshot"] = """{"premiumChargesLeft": "many"}""";
        Assert.True(rig.Backend.Services.Store.ApplyPlayerWrites(rig.PlayFabId, writes, DateTime.UtcNow, long.MaxValue));
        var userData = await rig.UserDataAsync();
        // The unreadable record is left out of the user data while other features, such as C_UD,
        // still answer.
        Assert.Null(userData["SS_UD"]);
        Assert.NotNull(userData["C_UD"]);
        var before = rig.Snapshot();
        var (success, _) = await rig.CallAsync("SkillshotTryStart", Free);
        Assert.False(success);
        // The failed start must not replace the stored record with a fresh one, which would wipe
        // whatever the player had.
        Assert.Equal(before, rig.Snapshot());
    }

    [Theory]
    [InlineData("""{"resetTime": 0, "skillshotStartTimeUTC": "2026-05-01T00:00:00Z", "modes": []}""", "resetTime")]
    [InlineData("""{"resetTime": 60, "skillshotStartTimeUTC": "soon", "modes": []}""", "skillshotStartTimeUTC")]
    [InlineData("""{"resetTime": 60, "skillshotStartTimeUTC": "2026-05-01T00:00:00Z", "modes": [{"modeName": "A", "rewards": [{"pointsThreshold": 1, "reward": {"rewardType": "Currency", "name": "XX", "count": 1}}]}]}""", "modes[0].rewards[0].reward.name")]
    [InlineData("""{"resetTime": 60, "skillshotStartTimeUTC": "2026-05-01T00:00:00Z", "modes": [{"modeName": "A"}, {"modeName": "A"}]}""", "modes[1]")]
    public async Task A_configuration_that_cannot_be_played_stops_the_start_naming_what_is_wrong(string config, string named)
    {
        // The four cases are a cycle length of 0, a start time that is no date, a reward in an
        // unknown currency and the same mode listed twice with no premium flag to tell them apart.
        // The expected text is the path to the faulty entry.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => StartAsync(config));
        Assert.Contains("SkillshotConfig", error.Message);
        Assert.Contains(named, error.Message);

        // Hides the class's method of the same name and makes the tested section the sole extra
        // data, so no other skillshot setting is present.
        static Task<LiveOpsRig> StartAsync(string config) => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: "\"SkillshotConfig\": " + config));
    }

    /// <summary>Stands in for the store's purchase flow, which grants bought charges through the module.</summary>
    private sealed class BuyModule : IServerModule
    {
        public string Name => "TestSkillshotStore";

        /// <summary>
        /// Hands the request's count to AddPremiumCharges and replies with what it returns, so a
        /// test can get charges without paying for a product. The count must be present as a whole
        /// number, or reading it throws.
        /// </summary>
        public void Register(ModuleBuilder module) => module.Function("TestSkillshotBuyCharges", context =>
            ValueTask.FromResult(FunctionOutcome.Ok(System.Text.Json.JsonSerializer.SerializeToNode(
                SkillshotModule.AddPremiumCharges(context, context.Parameters.GetProperty("count").GetInt32())))));
    }
}
