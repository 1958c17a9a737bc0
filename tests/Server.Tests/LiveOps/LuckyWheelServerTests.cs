/*
 * Checks the lucky wheel from outside, by calling server functions through LiveOpsRig and
 * comparing the replies with the stored record. Most tests start their own server with the small
 * Config below, so expected amounts can be worked out by hand from it. They cover free spins per
 * interval, tokens from deals and store packs, the debug functions, malformed arguments and
 * rejected configuration. The distribution test is different: it starts no server and calls the
 * sector draw directly on the configuration in the repository. Refusals are checked together with
 * a snapshot, so a refused call must also leave the player unchanged.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Features.LuckyWheel;

namespace Server.Tests.LiveOps;

/// <summary>The lucky wheel on a manual clock (intervals of a day from 12:00 UTC; the clock starts at 12:00).</summary>
[ParallelSafe]
public sealed class LuckyWheelServerTests
{
    // The normal wheel pays coins, the premium wheel gems; deal slot 0 sells 3 normal tokens for 30 coins.
    private const string Config = """
        "LuckyWheelConfig": {"Interval": 86400, "FreeClaimsPerInterval": 1, "TokenCost": 1,
          "Rewards": [{"Probability": 0.5, "Reward": {"rewardType": "Currency", "name": "SC", "count": 10}, "IsSpecial": false},
                      {"Probability": 0.5, "Reward": {"rewardType": "Currency", "name": "SC", "count": 20}, "IsSpecial": true}],
          "PremiumRewards": [{"Probability": 1, "Reward": {"rewardType": "Currency", "name": "HC", "count": 7}, "IsSpecial": false}],
          "singleTokenIap": "lucky_wheel_1", "multiTokenIap": "lucky_wheel_2"},
        "DailyDealsConfig": {"dailyDealsResetTime": 1440, "buyLimitPerSlot": 1, "watchAdLimitPerSlot": 1,
          "dailyDealsSlots": [{"rewards": [{"rewardType": "Token", "rewardName": "LuckyWheel", "minValue": 3, "maxValue": 3, "currency": "SC", "isAdOffer": false}]}],
          "dailyBaseItemPrice": {"k": ["LuckyWheel"], "v": [10]}}
        """;

    /// <summary>
    /// Adds Config to the rig's default title data, so the start balances of 500 SC and 30 HC apply
    /// here too.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync(bool debug = true) => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config), debug);

    private static async Task<JsonNode> RecordAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["luckyWheelUserData"]!;

    /// <summary>
    /// The booleans are spelled out because C# formats them as True and False, which JSON does not
    /// accept. The double dollar sign lets single braces stand as JSON.
    /// </summary>
    private static string Spin(bool tokens, bool premium) => $$"""{"useTokens": {{(tokens ? "true" : "false")}}, "premium": {{(premium ? "true" : "false")}}}""";

    /// <summary>
    /// Flattens the three counters into one string, so a single assertion also shows that the
    /// counters a step should not touch kept their values.
    /// </summary>
    private static string Counts(JsonNode record) =>
        $"free {record["ConsumedFreeClaims"]} tokens {record["Tokens"]} premium {record["PremiumTokens"]}";

    /// <summary>
    /// Follows one player from an untouched record, through the refusals and the free spin, to the
    /// start of the next interval. The refusals come before the spin, so the successful spin also
    /// shows that they did not use up the free claim.
    /// </summary>
    [Fact]
    public async Task One_free_spin_a_day_on_the_normal_wheel_only_and_no_token_spin_without_tokens()
    {
        await using var rig = await StartAsync();
        var first = await RecordAsync(rig);
        // Two reads must give the same text, so reading neither moves the interval start nor
        // changes a counter, and the data version is still 0 afterwards.
        Assert.Equal(first.ToJsonString(), (await RecordAsync(rig)).ToJsonString());
        Assert.Equal(0u, rig.DataVersion);
        Assert.Equal("free 0 tokens 0 premium 0", Counts(first));
        // The clock starts exactly on the 12:00 boundary, so the interval start equals the current
        // time. Parsing adjusts to UTC because the default would turn the value into local time.
        Assert.Equal(rig.Clock.GetUtcNow().UtcDateTime, DateTime.Parse(first["IntervalStartTime"]!.GetValue<string>(), null, System.Globalization.DateTimeStyles.AdjustToUniversal));

        await rig.RefusedAsync("LuckyWheelClaimReward", Spin(tokens: false, premium: true), "luckyWheelNoFreePremium");
        await rig.RefusedAsync("LuckyWheelClaimReward", Spin(tokens: true, premium: false), "luckyWheelNotEnoughTokens");
        await rig.RefusedAsync("LuckyWheelClaimReward", Spin(tokens: true, premium: true), "luckyWheelNotEnoughTokens");
        // A number in place of a boolean and, in the next call, a missing premium are both refused
        // as arguments, before any question of tokens or free claims.
        await rig.RefusedAsync("LuckyWheelClaimReward", """{"useTokens": 1, "premium": false}""", "InvalidArgument");
        await rig.RefusedAsync("LuckyWheelClaimReward", """{"useTokens": false}""", "InvalidArgument");

        var reply = await rig.OkAsync("LuckyWheelClaimReward", Spin(tokens: false, premium: false));
        var index = reply["RewardIndex"]!.GetValue<int>();
        Assert.InRange(index, 0, 1);
        // The draw may land on either sector, so the amount is derived from the index: sector 0
        // pays 1 * 10 = 10 and sector 1 pays 2 * 10 = 20.
        Assert.Equal((index + 1) * 10, reply["Rewards"]![0]!["count"]!.GetValue<int>());
        Assert.Equal("luckywheel", reply["Rewards"]![0]!["source"]!.GetValue<string>());
        Assert.Equal("free 1 tokens 0 premium 0", Counts(reply["UserData"]!));
        // The 500 SC start balance plus the prize, so 510 or 520.
        Assert.Equal(500L + (index + 1) * 10, await rig.BalanceAsync("SC"));
        await rig.RefusedAsync("LuckyWheelClaimReward", Spin(tokens: false, premium: false), "luckyWheelNoFreeSpin");

        // One second short of a day is still inside the first interval, so the spent claim stays
        // spent. The further second reaches the boundary exactly, and the count is back to 0
        // without any spin in between.
        await rig.AdvanceAsync(TimeSpan.FromDays(1) - TimeSpan.FromSeconds(1));
        await rig.RefusedAsync("LuckyWheelClaimReward", Spin(tokens: false, premium: false), "luckyWheelNoFreeSpin");
        await rig.AdvanceAsync(TimeSpan.FromSeconds(1));
        Assert.Equal("free 0 tokens 0 premium 0", Counts(await RecordAsync(rig)));
        await rig.OkAsync("LuckyWheelClaimReward", Spin(tokens: false, premium: false));
    }

    /// <summary>
    /// Buys normal tokens through a daily deal and gets premium ones through the debug function,
    /// then spends both. The two kinds are separate balances, and a spin takes only from the one
    /// for its wheel.
    /// </summary>
    [Fact]
    public async Task Tokens_from_any_grant_pay_for_spins_of_their_wheel()
    {
        await using var rig = await StartAsync();
        // The purchase must name the deal cycle it is for, so the current one is read first
        // instead of being assumed.
        var cycle = (await rig.UserDataAsync())["dailyDealsUserData"]!["currentDailyDealsCycle"]!.GetValue<int>();
        var deal = await rig.OkAsync("DailyDealsBuyDailyDeal", $$"""{"slotId": 0, "cycle": {{cycle}}}""");
        // The count before the grant may be left out of the reply, which is taken as 0; the slot's
        // minimum and maximum are both 3, so the count afterwards is exactly 3.
        Assert.Equal((0, 3), (deal["rewards"]![0]!["countBeforeAdd"]?.GetValue<int>() ?? 0, deal["rewards"]![0]!["countAfterAdd"]!.GetValue<int>()));
        Assert.Equal("free 0 tokens 3 premium 0", Counts(await RecordAsync(rig)));

        var spin = await rig.OkAsync("LuckyWheelClaimReward", Spin(tokens: true, premium: false));
        // TokenCost is 1, so 3 tokens become 2. The free count stays at 0: a token spin does not
        // consume the free claim.
        Assert.Equal("free 0 tokens 2 premium 0", Counts(spin["UserData"]!));
        // Two normal tokens remain, yet the premium wheel refuses, because they do not pay for it.
        await rig.RefusedAsync("LuckyWheelClaimReward", Spin(tokens: true, premium: true), "luckyWheelNotEnoughTokens");

        await rig.OkAsync("LuckyWheelUpdateTokens", """{"amount": 2, "premium": true}""");
        var premium = await rig.OkAsync("LuckyWheelClaimReward", Spin(tokens: true, premium: true));
        // The premium wheel has a single sector, so the index must be 0 and the prize 7.
        Assert.Equal((0, 7), (premium["RewardIndex"]!.GetValue<int>(), premium["Rewards"]![0]!["count"]!.GetValue<int>()));
        Assert.Equal("free 0 tokens 2 premium 1", Counts(premium["UserData"]!));
        // 30 HC at the start plus the prize of 7.
        Assert.Equal(37L, await rig.BalanceAsync("HC"));
        // The debug change clamps at 0.
        var cleared = await rig.OkAsync("LuckyWheelUpdateTokens", """{"amount": -5, "premium": false}""");
        // 2 - 5 would be -3, but the result is 0, and the premium token is left alone.
        Assert.Equal("free 0 tokens 0 premium 1", Counts(cleared["UserData"]!));
    }

    /// <summary>Fulfils a catalogue item by product id, as the store's validation does.</summary>
    private sealed class FulfilModule : Features.IServerModule
    {
        public string Name => "TestWheelFulfil";

        /// <summary>
        /// Adds a TestFulfil function that looks up the item for a product id and fulfils it
        /// directly, so a test can check what a purchase grants without going through a receipt.
        /// </summary>
        public void Register(Features.ModuleBuilder module)
        {
            var catalog = module.Catalog;
            module.Function("TestFulfil", context =>
            {
                var item = Features.Store.StoreModule.ItemForProduct(context, context.Parameters.GetProperty("productId").GetString()!)!;
                var purchase = Features.Store.StoreEffects.Fulfil(context, catalog, item, "tx");
                // The user data is cloned because a JsonNode can have only one parent; adding a
                // node that already belongs to another object would throw.
                return ValueTask.FromResult(Functions.FunctionOutcome.Ok(new JsonObject { ["rewards"] = JsonSerializer.SerializeToNode(purchase.Rewards), ["userData"] = purchase.UserData.DeepClone() }));
            });
        }
    }

    /// <summary>
    /// The pack's itemId is wheel_5 while its itemName equals the product id lucky_wheel_2. The
    /// gems item is the contrast: it grants no tokens, so its reply must not carry a wheel record.
    /// </summary>
    [Fact]
    public async Task A_token_pack_credits_its_tokens_and_hands_the_wheels_record_back_and_other_products_do_not()
    {
        const string catalogue = """
            "StoreCatalog": {"items": [{"itemId": "wheel_5", "itemName": "lucky_wheel_2", "content": {"LuckyWheelPremium": 5}}, {"itemId": "gems", "itemName": "p_gems", "content": {"HC": 80}}],
              "products": [
              {"productId": "lucky_wheel_2", "price": "640.00 JPY", "priceAmount": 640, "currencyCode": "JPY", "type": "Consumable"},
              {"productId": "p_gems", "price": "160.00 JPY", "priceAmount": 160, "currencyCode": "JPY", "type": "Consumable"}]}
            """;
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config + ", " + catalogue), modules: [new FulfilModule()]);
        var pack = await rig.OkAsync("TestFulfil", """{"productId": "lucky_wheel_2"}""");
        // Joining the rewards also fixes their number: a second reward would add a comma and
        // another entry, and the comparison would fail.
        Assert.Equal("Token/LuckyWheelPremium/5/store", string.Join(",", pack["rewards"]!.AsArray().Select(r => $"{r!["rewardType"]}/{r["name"]}/{r["count"]}/{r["source"]}")));
        Assert.Equal("free 0 tokens 0 premium 5", Counts(pack["userData"]!["luckyWheelUserData"]!));
        // Reads the record again, so the tokens are shown to be stored and not merely reported in
        // the purchase reply.
        Assert.Equal("free 0 tokens 0 premium 5", Counts(await RecordAsync(rig)));
        var gems = await rig.OkAsync("TestFulfil", """{"productId": "p_gems"}""");
        // Indexing a JsonObject by an absent key gives null, so this passes when the wheel record
        // is left out.
        Assert.Null(gems["userData"]!["luckyWheelUserData"]);
    }

    [Fact]
    public async Task The_debug_functions_reset_and_end_the_interval_soon_and_are_refused_without_debug()
    {
        // The server without debug has its own scope, so it is disposed before the second one
        // starts.
        await using (var plain = await StartAsync(debug: false))
        {
            foreach (var (name, args) in new[] { ("LuckyWheelUpdateTokens", """{"amount": 5, "premium": true}"""), ("DebugLuckyWheelResetUserData", "{}"), ("DebugLuckyWheelForceResetSoon", "{}") })
            {
                var before = plain.Snapshot();
                // Calls the client directly because the refusal is expected in the call's own
                // result, whereas RefusedAsync expects an envelope with an error key. The snapshot
                // comparison is therefore repeated by hand.
                var result = await plain.Client.ExecuteFunctionAsync(new Vendors.PlayFab.ExecuteFunctionRequest { FunctionName = name, FunctionParameter = args });
                Assert.False(result.IsSuccess, name);
                Assert.Equal(before, plain.Snapshot());
            }
        }
        await using var rig = await StartAsync();
        await rig.OkAsync("LuckyWheelClaimReward", Spin(tokens: false, premium: false));
        var forced = await rig.OkAsync("DebugLuckyWheelForceResetSoon");
        var start = DateTime.Parse(forced["UserData"]!["IntervalStartTime"]!.GetValue<string>(), null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        // An interval lasts a day, so ending it in 10 seconds means moving its start to now + 10 s
        // - 1 day. At 12:00:00 the start becomes 12:00:10 the day before, which is why the spin
        // below is refused after 9 seconds and accepted after 10.
        Assert.Equal(rig.Clock.GetUtcNow().UtcDateTime + TimeSpan.FromSeconds(10) - TimeSpan.FromDays(1), start);
        await rig.AdvanceAsync(TimeSpan.FromSeconds(9));
        await rig.RefusedAsync("LuckyWheelClaimReward", Spin(tokens: false, premium: false), "luckyWheelNoFreeSpin");
        await rig.AdvanceAsync(TimeSpan.FromSeconds(1));
        await rig.OkAsync("LuckyWheelClaimReward", Spin(tokens: false, premium: false));

        // With the free claim just used and 4 tokens added, the record is not empty before the
        // reset, so the zeros afterwards prove something.
        await rig.OkAsync("LuckyWheelUpdateTokens", """{"amount": 4, "premium": false}""");
        var reset = await rig.OkAsync("DebugLuckyWheelResetUserData");
        Assert.Equal("free 0 tokens 0 premium 0", Counts(reset["UserData"]!));
        Assert.Equal(reset["UserData"]!.ToJsonString(), (await RecordAsync(rig)).ToJsonString());
    }

    /// <summary>
    /// The hashed text is fixed for a given spin and wheel, so the seeds are the same on every run
    /// and the result does not vary by chance.
    /// </summary>
    [Fact]
    public void Ten_thousand_seeded_spins_land_on_each_sector_within_2_percent_of_its_probability()
    {
        // The shipped wheels.
        var path = Path.Combine(RepositoryRoot(), "content", "server", "title-data", "live-ops", "LuckyWheelConfig.json");
        var config = JsonSerializer.Deserialize<LuckyWheelConfig>(JsonNode.Parse(File.ReadAllText(path))!["LuckyWheelConfig"]!.ToJsonString())!;
        foreach (var premium in new[] { false, true })
        {
            var wheel = config.Wheel(premium);
            // Shares are measured against the sum, so the probabilities act as weights and need
            // not add up to 1: weights 1 and 3 would mean shares of 0.25 and 0.75.
            var total = wheel.Sum(s => s.Probability);
            var counts = new int[wheel.Count];
            const int spins = 10_000;
            for (var spin = 0; spin < spins; spin++)
            {
                // Seeded as the server seeds a spin: one fresh generator per spin from a SHA-256 hash.
                var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"secret/player/luckyWheel/{spin}/{premium}"));
                // The first four bytes of the hash become the seed, and the draw returns the index
                // of the sector to count.
                counts[LuckyWheelModule.DrawSector(wheel, new Random(BitConverter.ToInt32(hash, 0)))]++;
            }
            // The tolerance is an absolute difference in share, 200 spins out of 10,000. For a
            // sector with probability 0.5 the standard deviation is about 50 spins, so this allows
            // roughly four of them.
            for (var i = 0; i < wheel.Count; i++)
                Assert.True(Math.Abs(counts[i] / (double)spins - wheel[i].Probability / total) < 0.02,
                    $"{(premium ? "premium" : "normal")} sector {i}: {counts[i]} of {spins} for a probability of {wheel[i].Probability / total:0.###}");
        }
    }

    /// <summary>
    /// The cases give wrong JSON types, nulls, containers and a missing member. None may be
    /// converted to a boolean: neither the string "true" nor the number 1 counts as true.
    /// </summary>
    [Theory]
    [InlineData("""{"useTokens": "true", "premium": false}""")]
    [InlineData("""{"useTokens": 1, "premium": 0}""")]
    [InlineData("""{"useTokens": null, "premium": null}""")]
    [InlineData("""{"useTokens": [true], "premium": {"x": true}}""")]
    [InlineData("""{"premium": false}""")]
    public async Task Hostile_spin_arguments_are_refused_and_write_nothing(string parameters)
    {
        await using var rig = await StartAsync();
        await rig.RefusedAsync("LuckyWheelClaimReward", parameters, "InvalidArgument");
        // A very long string where a boolean belongs must get the same answer as a short one.
        await rig.RefusedAsync("LuckyWheelClaimReward", "{\"useTokens\": \"" + new string('t', 50_000) + "\", \"premium\": false}", "InvalidArgument");
        // 99999999999 is larger than a 32-bit integer can hold (2147483647) and must be refused,
        // not wrapped or cut down.
        await rig.RefusedAsync("LuckyWheelUpdateTokens", """{"amount": 99999999999, "premium": false}""", "InvalidArgument");
        Assert.Equal(0u, rig.DataVersion);
    }

    /// <summary>
    /// Each case swaps one piece of Config for a bad one and expects the start to fail. In the
    /// second, the text "Probability": 1, occurs only on the premium wheel, whose single sector
    /// then has weight 0, while the normal wheel stays valid.
    /// </summary>
    [Theory]
    [InlineData("\"TokenCost\": 1", "\"TokenCost\": 0", "TokenCost")]
    [InlineData("\"Probability\": 1,", "\"Probability\": 0,", "every Probability is 0")]
    [InlineData("\"name\": \"HC\", \"count\": 7", "\"name\": \"Gold\", \"count\": 7", "'Gold' is not a currency")]
    public async Task A_bad_configuration_stops_the_start_naming_the_key(string good, string bad, string message)
    {
        // Replace does nothing when the text is not found. Without this check, an edit to Config
        // would leave the configuration valid, and the test would fail with a misleading report
        // that nothing was thrown.
        Assert.Contains(good, Config);
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config.Replace(good, bad))));
        // The error must name both the configuration section and the particular problem, so that
        // whoever edits the title data can find the value.
        Assert.Contains("LuckyWheelConfig", error.Message);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Walks up from the test binaries until a folder holds the solution file, so it does not
    /// depend on the working directory or the depth of the build output. Above the drive root the
    /// parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Halvessa.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new DirectoryNotFoundException("No Halvessa.slnx above the test folder.");
    }
}
