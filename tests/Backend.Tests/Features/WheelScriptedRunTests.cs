/*
 * Plays one long shop session for a new player and checks the client's figures after each step.
 * The title data and part of the client configuration are read from the repository's content
 * folder, with the first daily deal changed to sell wheel tokens. The steps feed one another, so
 * their order matters: the deal pays for a spin, the collected missions raise the battle pass, and
 * the store pack pays for the premium spin. At the end the local figures are compared with a
 * forced refresh, and the actions are repeated to show that nothing is credited twice.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tarvik.Backend.BattlePass.PlayFab;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.DailyDeals.PlayFab;
using Tarvik.Backend.DailyMissions.PlayFab;
using Tarvik.Backend.FreeRewards.PlayFab;
using Tarvik.Backend.LuckyWheel.PlayFab;
using Tarvik.Backend.Seasons.PlayFab;
using Tarvik.Backend.StorePurchase.PlayFab;
using Veltrane;
using Veltrane.Purchases;
using static Backend.Tests.Features.LiveOpsScriptedRunTests;

namespace Backend.Tests.Features;

/// <summary>A new player's shop session over the repository's configuration and every shipped title-data file,
/// against an in-process server over loopback: the wheel, a deal, the missions they complete, the battle-pass level
/// those reach, the big token pack bought in the store and a premium spin, then every action again.</summary>
[Collection("Engine")]
public sealed class WheelScriptedRunTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so callers leave the argument out. Three
    /// folders up from the file's own folder is the repository root. The sources must therefore
    /// still be at the path they were built from when the test runs.
    /// </summary>
    private static string Content([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    /// <summary>Every title-data file the server ships, as one object.</summary>
    private static string AllTitleData()
    {
        var merged = new JsonObject();
        // Sorted so that the merge gives the same result on each machine; where two files share a
        // key, the later file wins.
        foreach (var file in Directory.GetFiles(Path.Combine(Content(), "server", "title-data"), "*.json", SearchOption.AllDirectories).Order())
            foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
                merged[key] = value!.DeepClone();
        // The first deal sells wheel tokens for coins, so the deal feeds a spin.
        var deals = merged["DailyDealsConfig"]!;
        // The deal holds one or two tokens, so the test compares with the count in the slot
        // instead of a fixed number.
        deals["dailyDealsSlots"]![0] = JsonNode.Parse("""{"rewards": [{"rewardType": "Token", "rewardName": "LuckyWheel", "minValue": 1, "maxValue": 2, "currency": "SC", "isAdOffer": false}]}""");
        // Names in k and prices in v are matched by position, so both lists must grow together.
        // The new last pair gives LuckyWheel a base price of 150.
        deals["dailyBaseItemPrice"]!["k"]!.AsArray().Add("LuckyWheel");
        deals["dailyBaseItemPrice"]!["v"]!.AsArray().Add(150);
        return merged.ToJsonString();
    }

    private static JsonObject AllNodes()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "Resources", "Core", "config.json")))!;
        var nodes = Nodes();
        nodes[StoreStandInConfig.ConfigKey] = new JsonObject { ["outcome"] = "finished" };
        // Each node is cloned because a JsonNode that already has a parent cannot be added to
        // another object.
        foreach (var key in new[] { PlayFabDailyDealsConfigNode.ConfigKey, PlayFabFreeRewardsConfigNode.ConfigKey, PlayFabLuckyWheelConfigNode.ConfigKey })
            nodes[key] = config[key]!.DeepClone();
        return nodes;
    }

    [Fact]
    public void Spins_a_deal_missions_a_level_and_a_token_pack_credit_in_order_agree_with_the_server_and_are_refused_when_repeated()
    {
        using var server = TestServer.Start(AllTitleData(), content: c => TestServer.ShippedFiles(c));
        using var fixture = new FacadeFixture(server.Address, otherNodes: AllNodes(), services:
        [
            typeof(PlayFabCurrencyService), typeof(PlayFabSeasonsService), typeof(PlayFabBattlePassService), typeof(PlayFabDailyMissionsService),
            typeof(PlayFabDailyDealsService), typeof(PlayFabFreeRewardsService), typeof(PlayFabLuckyWheelService),
            typeof(InAppPurchasesService), typeof(PlayFabBackendStoreService),
        ]);
        var currency = Core.GetService<PlayFabCurrencyService>()!;
        var sources = new List<string>();
        // Subscribed before the login, so the list holds the currency changes in order from the
        // first. Those flagged as initial get their own label and are filtered out later.
        currency.OnCurrencyChangedDetailed += (code, _, change, source, initial) => sources.Add(initial ? "initial" : source);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        var wheel = Core.GetService<PlayFabLuckyWheelService>()!;
        var deals = Core.GetService<PlayFabDailyDealsService>()!;
        var missions = Core.GetService<PlayFabDailyMissionsService>()!;
        var pass = Core.GetService<PlayFabBattlePassService>()!;
        Assert.Equal((0, 0), (wheel.GetConsumedFreeClaims(), wheel.GetTokens(false)));

        // The first argument chooses between the free spin and one paid with a token, the second
        // between the normal and the premium wheel. This is the free one, as the claim count below
        // shows.
        var (ok, reply) = Await(fixture, cb => wheel.CollectReward(false, false, cb));
        Assert.True(ok, reply?.ToString());
        Assert.Equal(1, wheel.GetConsumedFreeClaims());
        // Read after the spin, since the spin may itself have won tokens.
        var tokensAfterSpin = wheel.GetTokens(false);

        var slot = deals.GetDailyDealUserSlot(0)!;
        Assert.Equal(("Token", "LuckyWheel", "SC"), (slot.rewardData!.rewardType, slot.rewardData.name, slot.currency));
        // Records the token count at each wheel update. The first entry must already be the count
        // after the spin plus the deal's tokens.
        var heardTokens = new List<int>();
        wheel.OnLuckyWheelUserDataUpdated += () => heardTokens.Add(wheel.GetTokens(false));
        (ok, reply) = Await(fixture, cb => deals.BuyDailyDeal(0, cb));
        Assert.True(ok, reply?.ToString());
        // The deal's tokens reached the wheel through the rewards it announced.
        Assert.Equal(tokensAfterSpin + slot.rewardData.count, heardTokens[0]);
        (ok, reply) = Await(fixture, cb => wheel.CollectReward(true, false, cb));
        Assert.True(ok, reply?.ToString());

        Assert.True(Await(fixture, missions.GetDailyMissions).Ok);
        // ToList fixes the two missions here, so the repeat at the end goes over the same ones.
        var done = missions.UserData!.dailyMissionsProgress.Where(m => m.missionId is 2 or 3).ToList();
        Assert.Equal(2, done.Count);
        foreach (var mission in done)
        {
            (ok, reply) = Await(fixture, cb => missions.CollectMissionReward(mission.missionId, false, cb));
            Assert.True(ok, $"mission {mission.missionId}: {reply}");
        }
        // The level depends on what the missions paid, so the test asks only for 1 or more and
        // claims the reward of the level reached. The same number is used for the repeated claim.
        var level = pass.BattlePassUserData!.level;
        Assert.True(level >= 1, $"the missions' tokens leave the battle pass at level {level}");
        (ok, reply) = Await(fixture, cb => pass.CollectReward(level, false, cb));
        Assert.True(ok, reply?.ToString());

        // The big token pack: paid, validated, its tokens reach the wheel, then a premium spin spends one.
        var purchases = Core.GetService<IInAppPurchasesService>()!;
        // The product id is taken from the wheel's configuration and used throughout: to buy the
        // pack, to find its receipt and to validate it again.
        var pack = wheel.LuckyWheelConfig!.multiTokenIap;
        var premiumBefore = wheel.GetTokens(true);
        (ok, reply) = Await(fixture, cb => wheel.BuyIap(pack, cb));
        Assert.True(ok, string.Join("\n", fixture.Log.Errors));
        // Kept for the repeated validation at the end.
        var receipt = server.StoredReceipt(productId: pack);
        Assert.Equal(premiumBefore + 5, wheel.GetTokens(true));
        Assert.Empty(purchases.UnfinishedTransactions);
        (ok, reply) = Await(fixture, cb => wheel.CollectReward(true, true, cb));
        Assert.True(ok, reply?.ToString());
        // The pack added 5 tokens and the spin spent 1, hence 4, plus the premium tokens the spin
        // itself won. Starting from 0, that is 5 after the purchase and 4 after a spin that wins
        // none.
        Assert.Equal(premiumBefore + 4 + TokensWon(reply, true), wheel.GetTokens(true));

        // Among the spins' rewards: the deal's price, the two missions' coins, the level's reward, in that order.
        Assert.Equal(["daily_deal", "daily_missions", "daily_missions", "battle_pass"], sources.Where(s => s is not ("luckywheel" or "initial")));

        // A forced refresh of the records and the wallet: the local figures are the server's.
        var local = (currency.SoftCurrency, currency.HardCurrency, wheel.GetTokens(false), wheel.GetTokens(true), wheel.GetConsumedFreeClaims());
        // The number of currency changes heard so far. The refresh and the repeats must not add to
        // it.
        var heard = sources.Count;
        fixture.ForceRefresh("UserData", "CurrencyData");
        Assert.Equal(local, (currency.SoftCurrency, currency.HardCurrency, wheel.GetTokens(false), wheel.GetTokens(true), wheel.GetConsumedFreeClaims()));
        Assert.Equal(heard, sources.Count);

        // Each again: refused with its key, nothing changes.
        Assert.Equal((false, (object?)"luckyWheelNoFreeSpin"), Await(fixture, cb => wheel.CollectReward(false, false, cb)));
        Assert.Equal((false, (object?)"dailyDealLimitReached"), Await(fixture, cb => deals.BuyDailyDeal(0, cb)));
        foreach (var mission in done)
            Assert.False(Await(fixture, cb => missions.CollectMissionReward(mission.missionId, false, cb)).Ok);
        Assert.Equal((false, (object?)"battlePassAlreadyClaimed"), Await(fixture, cb => pass.CollectReward(level, false, cb)));
        // Calls the server's validation directly with the saved receipt. A repeat is no error: the
        // call succeeds with "repeated" set to true, and the token counts stay as they were.
        var (validated, again) = Await(fixture, cb => fixture.Backend.ExecuteFunction("StoreValidatePurchase", new ValidateArgs { productId = pack, receipt = receipt },
            text => cb(true, text), error => cb(false, error)));
        Assert.True(validated, again?.ToString());
        Assert.True(JsonNode.Parse((string)again!)!["repeated"]!.GetValue<bool>());
        Assert.Equal(local, (currency.SoftCurrency, currency.HardCurrency, wheel.GetTokens(false), wheel.GetTokens(true), wheel.GetConsumedFreeClaims()));
        Assert.Equal(heard, sources.Count);
        // The figures were just compared as the client holds them. The refresh compares them with
        // the server's too, so a credit the client had not heard of would show.
        fixture.ForceRefresh("UserData", "CurrencyData");
        Assert.Equal(local, (currency.SoftCurrency, currency.HardCurrency, wheel.GetTokens(false), wheel.GetTokens(true), wheel.GetConsumedFreeClaims()));
    }

    /// <summary>Tokens of that wheel a spin's reply won (a token sector).</summary>
    private static int TokensWon(object? reply, bool premium) =>
        ((Tarvik.Backend.LuckyWheel.LuckyWheelClaimRewardResponse)reply!).Rewards!
            .Where(r => r.rewardType == "Token" && r.name == (premium ? "LuckyWheelPremium" : "LuckyWheel")).Sum(r => r.count);

    /// <summary>
    /// Arguments for the direct validation call. The test fills both from the purchase of the token
    /// pack, so that the receipt fits the product.
    /// </summary>
    [Serializable]
    private sealed class ValidateArgs
    {
        public string productId { get; set; } = "";

        public string receipt { get; set; } = "";
    }
}
