/*
 * Tests the daily free rewards and the video chest on a small configuration written out here, so
 * each expected amount can be read off it. A claim names a cycle and a reward id; the server pays
 * it only when the cycle is current and the id is the next in the window, then counts a video and
 * a claim. Tests advance the clock by whole days to pass from one period to the next and read the
 * record back through RecordAsync and Figures. Videos watched in other features go into the same
 * counter, which pays for the chest.
 */
using System.Text.Json.Nodes;
using Server.Tests.Guilds;

namespace Server.Tests.LiveOps;

/// <summary>The free rewards on a manual clock (periods of a day from 12:00 UTC; the clock starts at 12:00).</summary>
[ParallelSafe]
public sealed class FreeRewardsServerTests
{
    // Tier 0 for arena 0 (7 rewards: windows of 3, 3 and 1), tier 1 for arenas 1-2, tier 2 for arenas 3-9.
    private const string Config = LiveOpsRig.CardCatalogue + ", " + """
        "FreeRewardsConfig": {"resetTime": 86400, "requiredVideos": 5, "videoChestId": "box", "rewardsLimit": 3,
          "tierRewardsData": [
            {"minArena": 0, "maxArena": 0, "rewardsQueue": [
              {"rewardType": "Currency", "name": "SC", "minCount": 10, "maxCount": 20}, {"rewardType": "Currency", "name": "HC", "minCount": 1, "maxCount": 1},
              {"rewardType": "Currency", "name": "SC", "minCount": 30, "maxCount": 30}, {"rewardType": "Currency", "name": "SC", "minCount": 40, "maxCount": 40},
              {"rewardType": "Currency", "name": "SC", "minCount": 50, "maxCount": 50}, {"rewardType": "Currency", "name": "SC", "minCount": 60, "maxCount": 60},
              {"rewardType": "Currency", "name": "SC", "minCount": 70, "maxCount": 70}]},
            {"minArena": 1, "maxArena": 2, "rewardsQueue": [{"rewardType": "Currency", "name": "HC", "minCount": 5, "maxCount": 5}]},
            {"minArena": 3, "maxArena": 9, "rewardsQueue": [{"rewardType": "Currency", "name": "HC", "minCount": 9, "maxCount": 9}]}]},
        "chestsConfig": {"adChestsPerDay": 5,
          "chestsWithRarityDraws": [{"chestId": "box", "level": 1, "minSoftCurrency": 7, "maxSoftCurrency": 7, "cardsCount": 0},
                                    {"chestId": "box", "level": 4, "minSoftCurrency": 7, "maxSoftCurrency": 7, "cardsCount": 0}]},
        "progressionConfig": {"venues": [
          {"venueId": 0, "requiredTrophies": 0, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [0]},
          {"venueId": 1, "requiredTrophies": 100, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [0]},
          {"venueId": 2, "requiredTrophies": 200, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [0]},
          {"venueId": 3, "requiredTrophies": 300, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [0]}]}
        """;

    // Other features whose functions follow a video: a deal unlocked by a video, a skillshot entry, a mystery reward.
    private const string VideoFeatures = """
        "DailyDealsConfig": {"dailyDealsResetTime": 1440, "buyLimitPerSlot": 1, "watchAdLimitPerSlot": 1,
          "dailyDealsSlots": [{"rewards": [{"rewardType": "Currency", "rewardName": "SC", "minValue": 5, "maxValue": 5, "currency": "", "isAdOffer": true}]}],
          "dailyBaseItemPrice": {"k": [], "v": []}},
        "SkillshotConfig": {"resetTime": 86400, "skillshotStartTimeUTC": "2026-05-01T00:00:00Z", "adCharges": 2, "freeAdCharges": 1, "freePremiumCharges": 0,
          "modes": [{"modeName": "Heavy", "premium": false, "rewards": [{"pointsThreshold": 100, "reward": {"rewardType": "Currency", "name": "SC", "count": 1}}]}]},
        "MysteryRewardsConfig": {"extraGoldRandomValue": 0.2, "mysteryRewardsInterval": 3600, "mysteryRewardsPerInterval": 2, "goldChests": [], "extraGoldInterval": 3600, "extraGoldPerInterval": 0,
          "rewardsData": [{"forcedFirst": false, "rewardType": "Currency", "reward": "HC", "chance": 1, "minAmount": 2, "maxAmount": 2}]},
        "LuckyWheelConfig": {"Interval": 86400, "FreeClaimsPerInterval": 1, "TokenCost": 1,
          "Rewards": [{"Probability": 1, "Reward": {"rewardType": "Currency", "name": "SC", "count": 10}, "IsSpecial": false}],
          "PremiumRewards": [{"Probability": 1, "Reward": {"rewardType": "Currency", "name": "HC", "count": 7}, "IsSpecial": false}]}
        """;

    /// <summary>
    /// Config and any extra text are bare object members without outer braces, joined by commas, so
    /// neither may end with a comma of its own. TestSetTrophies, used by the tier test, comes from
    /// the function set borrowed from GuildsRig.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync(string? extra = null) =>
        LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config + (extra == null ? "" : ", " + extra)), functions: GuildsRig.SetTrophiesFunction);

    /// <summary>
    /// Reads through the ordinary user data call, so a test sees the record as the player would,
    /// with a period that has passed already applied.
    /// </summary>
    private static async Task<JsonNode> RecordAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["freeRewardsUserData"]!;

    /// <summary>
    /// The doubled dollar sign makes double braces the placeholders, so single ones stay JSON:
    /// Claim(0, 1) gives {"cycle": 0, "rewardId": 1}.
    /// </summary>
    private static string Claim(int cycle, int id) => $$"""{"cycle": {{cycle}}, "rewardId": {{id}}}""";

    /// <summary>
    /// Packs the four counters in a fixed order of videos, tier, cycle and claimed, so (3, 0, 0, 3)
    /// means three videos and three claims in tier 0, window 0.
    /// </summary>
    private static (int Videos, int Tier, int Cycle, int Claimed) Figures(JsonNode record) =>
        (record["videosWatched"]!.GetValue<int>(), record["currentFreeRewardsTier"]!.GetValue<int>(), record["currentFreeRewardsCycle"]!.GetValue<int>(), record["claimedRewards"]!.GetValue<int>());

    [Fact]
    public async Task Rewards_are_claimed_in_window_order_each_counting_a_video_and_every_refusal_changes_nothing()
    {
        await using var rig = await StartAsync();
        // Taken before the first read, because reading a new player's record must not store it.
        var before = rig.Snapshot();
        var first = await RecordAsync(rig);
        Assert.Equal(first.ToJsonString(), (await RecordAsync(rig)).ToJsonString());
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal(0u, rig.DataVersion);
        Assert.Equal((0, 0, 0, 0), Figures(first));
        // The clock starts exactly on a period boundary, so the last reset equals the present
        // moment. AdjustToUniversal keeps the parsed time in UTC on a machine in any time zone.
        Assert.Equal(rig.Clock.GetUtcNow().UtcDateTime, DateTime.Parse(first["lastFreeRewardsResetTime"]!.GetValue<string>(), null, System.Globalization.DateTimeStyles.AdjustToUniversal));

        // With nothing claimed the only id accepted is 0, the number of claims so far, so both 1
        // and -1 are out of order.
        await rig.RefusedAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, 1), "freeRewardOutOfOrder");
        await rig.RefusedAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, -1), "freeRewardOutOfOrder");
        // The id would be right here, but the player is in cycle 0, so the stale cycle is what
        // gets reported.
        await rig.RefusedAsync("FreeRewardsVideoWatchedForFreeReward", Claim(1, 0), "freeRewardsStaleCycle");
        // A string is not converted to a number, and a missing reward id does not count as 0.
        await rig.RefusedAsync("FreeRewardsVideoWatchedForFreeReward", """{"cycle": 0, "rewardId": "0"}""", "InvalidArgument");
        await rig.RefusedAsync("FreeRewardsVideoWatchedForFreeReward", """{"cycle": 0}""", "InvalidArgument");

        var reply = await rig.OkAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, 0));
        // The first reward is drawn between 10 and 20, so the amount is taken from the reply and
        // used for the balance check below.
        var coins = reply["rewards"]![0]!["count"]!.GetValue<int>();
        Assert.InRange(coins, 10, 20);
        Assert.Equal(("SC", "free_rewards"), (reply["rewards"]![0]!["name"]!.GetValue<string>(), reply["rewards"]![0]!["source"]!.GetValue<string>()));
        Assert.Equal((1, 0, 0, 1), Figures(reply["freeRewardsUserData"]!));
        // The account starts with 500 coins, and the wallet must grow by just the amount
        // announced.
        Assert.Equal(500L + coins, await rig.BalanceAsync("SC"));
        // Repeating a paid claim fails because one claim has been made and the next id is now 1;
        // the same reward cannot be paid twice.
        await rig.RefusedAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, 0), "freeRewardOutOfOrder");
        await rig.OkAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, 1));
        await rig.OkAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, 2));
        // Past the window of 3.
        await rig.RefusedAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, 3), "freeRewardOutOfOrder");
        // Three accepted claims give three videos, so none of the refused calls was counted.
        Assert.Equal((3, 0, 0, 3), Figures(await RecordAsync(rig)));
        // The second reward is the single gem of the window, added to the 30 a new account holds.
        Assert.Equal(31L, await rig.BalanceAsync("HC"));
    }

    [Fact]
    public async Task Each_new_period_clears_the_counts_and_moves_to_the_next_window_once_the_player_has_claimed()
    {
        await using var rig = await StartAsync();
        // A whole day passes with no claim, to show that time alone does not move the window.
        await rig.AdvanceAsync(TimeSpan.FromDays(1));
        // No claim yet: the first window stays.
        Assert.Equal((0, 0, 0, 0), Figures(await RecordAsync(rig)));
        // This claim is what lets the next day move on to window 1.
        await rig.OkAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, 0));

        var cycles = new List<int>();
        // Day by day the window goes 1, 2, 0. The claim inside the loop is needed for the next
        // step, since an unclaimed window stays.
        for (var day = 0; day < 3; day++)
        {
            await rig.AdvanceAsync(TimeSpan.FromDays(1));
            var record = await RecordAsync(rig);
            Assert.Equal(0, record["videosWatched"]!.GetValue<int>());
            Assert.Equal(0, record["claimedRewards"]!.GetValue<int>());
            var cycle = record["currentFreeRewardsCycle"]!.GetValue<int>();
            cycles.Add(cycle);
            // The current cycle is already in the list, so [^2] is the one of the day before; on
            // the first pass there is none and the cycle was 0. The reward id is valid, so only
            // the old cycle can cause the refusal.
            await rig.RefusedAsync("FreeRewardsVideoWatchedForFreeReward", Claim(cycles.Count > 1 ? cycles[^2] : 0, 0), "freeRewardsStaleCycle");
            // Ids count from the start of the window, so id 0 is a different reward each day:
            // window 1 begins at the fourth entry of the queue, 40 coins, and window 2 at the
            // seventh, 70 coins.
            var reply = await rig.OkAsync("FreeRewardsVideoWatchedForFreeReward", Claim(cycle, 0));
            var count = reply["rewards"]![0]!["count"]!.GetValue<int>();
            if (cycle == 0)
                Assert.InRange(count, 10, 20);
            else
                Assert.Equal(cycle == 1 ? 40 : 70, count);
        }
        // Windows of 3, 3 and 1: after the last, back to the first.
        Assert.Equal([1, 2, 0], cycles);
    }

    [Fact]
    public async Task The_video_chest_opens_after_five_videos_from_five_features_and_takes_them_off()
    {
        // The extra configuration switches on the other features whose functions count a video.
        await using var rig = await StartAsync(VideoFeatures);
        await rig.RefusedAsync("FreeRewardsClaimVideoChest", "{}", "videoChestNotReady");

        await rig.OkAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, 0));
        // Read from the player's record, since the deals run on a cycle of their own and the call
        // has to name the current one.
        var cycle = (await rig.UserDataAsync())["dailyDealsUserData"]!["currentDailyDealsCycle"]!.GetValue<int>();
        await rig.OkAsync("DailyDealsVideoForDailyWatched", $$"""{"slotId": 0, "cycle": {{cycle}}}""");
        await rig.OkAsync("BattlePassAdTokenRefresh");
        await rig.OkAsync("SkillshotOnAdWatched");
        // Four videos have been counted by now, one short of requiredVideos, so the chest must
        // still be closed.
        await rig.RefusedAsync("FreeRewardsClaimVideoChest", "{}", "videoChestNotReady");
        // The fifth video, from a fifth feature, completes the count.
        await rig.OkAsync("MysteryRewardsGetReward");
        Assert.Equal(5, (await RecordAsync(rig))["videosWatched"]!.GetValue<int>());

        // Read just before the chest because the first free reward paid a random amount; only the
        // difference of 7 coins is certain.
        var coins = await rig.BalanceAsync("SC");
        var reply = await rig.OkAsync("FreeRewardsClaimVideoChest");
        // The chest is listed as what came out of it, under its id.
        Assert.Equal(("Currency", "SC", "box"), (reply["rewards"]![0]!["rewardType"]!.GetValue<string>(), reply["rewards"]![0]!["name"]!.GetValue<string>(), reply["rewards"]![0]!["source"]!.GetValue<string>()));
        // Five videos less the five required leave 0, which is why the second opening right after
        // is refused.
        Assert.Equal(0, reply["freeRewardsUserData"]!["videosWatched"]!.GetValue<int>());
        Assert.Equal(coins + 7, await rig.BalanceAsync("SC"));
        await rig.RefusedAsync("FreeRewardsClaimVideoChest", "{}", "videoChestNotReady");
        // The lucky wheel's free spin is spun for a video: it counts as the client counts it.
        await rig.OkAsync("LuckyWheelClaimReward", """{"useTokens": false, "premium": false}""");
        Assert.Equal(1, (await RecordAsync(rig))["videosWatched"]!.GetValue<int>());
    }

    /// <summary>
    /// Trophies lead to an arena through requiredTrophies, and the arena to a tier: 150 lies
    /// between 100 and 200, so arena 1 and tier 1, while 300 reaches arena 3 and tier 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(150, 1)]
    [InlineData(300, 2)]
    public async Task A_new_period_takes_the_tier_of_the_players_arena(int trophies, int tier)
    {
        await using var rig = await StartAsync();
        // The trophies are set before the day passes, because the tier is taken when a new period
        // begins.
        await rig.OkAsync("TestSetTrophies", $$"""{"trophies": {{trophies}}}""");
        await rig.AdvanceAsync(TimeSpan.FromDays(1));
        var record = await RecordAsync(rig);
        Assert.Equal(tier, record["currentFreeRewardsTier"]!.GetValue<int>());
        // The player has claimed nothing before, so the cycle is still 0 after the new period in
        // each row.
        var reply = await rig.OkAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, 0));
        // Tier 0 begins with coins, while the single reward of tiers 1 and 2 is gems.
        Assert.Equal(tier switch { 0 => "SC", _ => "HC" }, reply["rewards"]![0]!["name"]!.GetValue<string>());
        // A window of one reward: the second is past it.
        if (tier > 0)
            await rig.RefusedAsync("FreeRewardsVideoWatchedForFreeReward", Claim(0, 1), "freeRewardOutOfOrder");
    }

    /// <summary>
    /// The first two rows hold the largest and smallest int, which are valid numbers and must fail
    /// on the game's own rules. The next four do not fit an int or are not one, so they fail as
    /// arguments. The last shows that a video count sent by the caller is ignored.
    /// </summary>
    [Theory]
    [InlineData("FreeRewardsVideoWatchedForFreeReward", """{"cycle": 0, "rewardId": 2147483647}""", "freeRewardOutOfOrder")]
    [InlineData("FreeRewardsVideoWatchedForFreeReward", """{"cycle": -2147483648, "rewardId": 0}""", "freeRewardsStaleCycle")]
    [InlineData("FreeRewardsVideoWatchedForFreeReward", """{"cycle": 0, "rewardId": 99999999999}""", "InvalidArgument")]
    [InlineData("FreeRewardsVideoWatchedForFreeReward", """{"cycle": 0, "rewardId": 0.5}""", "InvalidArgument")]
    [InlineData("FreeRewardsVideoWatchedForFreeReward", """{"cycle": null, "rewardId": 0}""", "InvalidArgument")]
    [InlineData("FreeRewardsVideoWatchedForFreeReward", """{"cycle": [0], "rewardId": {"a": 1}}""", "InvalidArgument")]
    [InlineData("FreeRewardsClaimVideoChest", """{"videosWatched": 99}""", "videoChestNotReady")]
    public async Task Hostile_arguments_are_refused_and_write_nothing(string function, string parameters, string key)
    {
        await using var rig = await StartAsync();
        // Sent as written first. The chest row contains no 0, so the replacement that follows
        // leaves it unchanged and it is simply refused a second time.
        await rig.RefusedAsync(function, parameters, key);
        // The same with every 0 a number of 20,000 digits: the chest takes no arguments, so only the claim reads them.
        await rig.RefusedAsync(function, parameters.Replace("0", new string('7', 20_000)), function == "FreeRewardsClaimVideoChest" ? key : "InvalidArgument");
        // Still at version 0 after both calls, so neither stored anything for the player.
        Assert.Equal(0u, rig.DataVersion);
    }

    /// <summary>
    /// Each row breaks one rule by replacing text in Config: a window of no rewards, a range whose
    /// maximum of 5 lies below its minimum of 10, and a currency that does not exist.
    /// </summary>
    [Theory]
    [InlineData("\"rewardsLimit\": 3", "\"rewardsLimit\": 0", "rewardsLimit")]
    [InlineData("\"minCount\": 10, \"maxCount\": 20", "\"minCount\": 10, \"maxCount\": 5", "are not a range")]
    [InlineData("\"name\": \"HC\", \"minCount\": 5", "\"name\": \"Gold\", \"minCount\": 5", "'Gold' is not a currency")]
    public async Task A_bad_configuration_stops_the_start_naming_the_key(string good, string bad, string message)
    {
        // If the text were not in Config, Replace would change nothing and the server would start
        // normally; this check points straight at an outdated row.
        Assert.Contains(good, Config);
        // Any exception type will do. What matters is that the start fails and that its message
        // names both the section and the fault.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config.Replace(good, bad))));
        Assert.Contains("FreeRewardsConfig", error.Message);
        Assert.Contains(message, error.Message);
    }
}
