/*
 * Checks two records that the server alone keeps: the money a player has spent and the progress of
 * a mission to watch ads. Each test starts a LiveOpsRig whose title data holds a store catalogue,
 * one such mission and one fixed chest. Payments go through the helpers of StoreServerTests, which
 * give a receipt that StoreValidatePurchase then takes. Results are read back through the player's
 * user data, so the tests see what a game client would.
 */
using System.Text.Json.Nodes;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.Tests.LiveOps;

/// <summary>What the ad policy reads from the server: money spent on paid purchases (a payer sees no interstitials) and videos counted by the server alone.</summary>
[ParallelSafe]
public sealed class AdVideoServerTests
{
    /// <summary>
    /// The only daily mission has a target of 3, so one video moves it from 0 to 1 without
    /// completing it.
    /// </summary>
    private const string Missions = """
        "DailyMissionsConfig": {"maxAdRefillsPerDay": 1, "autoRefillCooldown": 3600, "weeklyRewardsList": [],
          "dailySlotsData": [{"slotId": 0, "slotType": "easy", "unlockType": "none"}],
          "seasonalSlotsData": [],
          "dailyMissions": [{"missionId": 1, "slotType": "easy", "taskType": "WatchAd", "taskTargetName": "", "taskTargetCount": 3, "rewards": []}],
          "seasonalMissions": []}
        """;

    /// <summary>
    /// Equal minimum and maximum coins and no cards make the content certain: 10 SC and nothing
    /// else.
    /// </summary>
    private const string Chests = """
        "chestsConfig": {"adChestsPerDay": 5,
          "chestsWithRarityDraws": [{"chestId": "Victory", "level": 1, "minSoftCurrency": 10, "maxSoftCurrency": 10, "cardsCount": 0, "possibleDraws": []}]}
        """;

    /// <summary>
    /// The constants are bare JSON members without outer braces, so they are joined by commas into
    /// the title data.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: StoreServerTests.Catalogue + ", " + Missions + ", " + Chests));

    /// <summary>
    /// Read as decimal so that 1.09 and 2.18 compare exactly.
    /// </summary>
    private static async Task<decimal> MoneySpentAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["profileUserData"]!["moneySpent"]!.GetValue<decimal>();

    /// <summary>The signed receipt of a payment through the simulated store.</summary>
    private static async Task<string> PayAsync(LiveOpsRig rig, string productId) => (await StoreServerTests.PayAsync(rig.Client, productId)).Receipt;

    private static string Validate(string productId, string receipt) => StoreServerTests.Validate(productId, receipt);

    /// <summary>
    /// Index 0 is the right entry because the configuration has a single slot and a single mission.
    /// </summary>
    private static async Task<int> WatchAdProgressAsync(LiveOpsRig rig) =>
        (await rig.UserDataAsync())["DM_UD"]!["dailyMissionsProgress"]![0]!["progressCounter"]!.GetValue<int>();

    [Fact]
    public async Task A_gem_pack_adds_its_catalogue_cost_once_and_a_product_without_one_adds_nothing()
    {
        await using var rig = await StartAsync();
        Assert.Equal(0m, await MoneySpentAsync(rig));
        var receipt = await PayAsync(rig, "p_gems");
        var reply = await rig.OkAsync("StoreValidatePurchase", Validate("p_gems", receipt));
        // The record goes back with the purchase, so the game knows at once.
        Assert.Equal(1.09m, reply["userData"]!["profileUserData"]!["moneySpent"]!.GetValue<decimal>());
        Assert.Equal(1.09m, await MoneySpentAsync(rig));
        // The same receipt is accepted again but adds nothing, so a client may repeat the call
        // after a lost reply.
        await rig.OkAsync("StoreValidatePurchase", Validate("p_gems", receipt));
        Assert.Equal(1.09m, await MoneySpentAsync(rig));

        await rig.OkAsync("StoreValidatePurchase", Validate("p_pass", await PayAsync(rig, "p_pass")));
        Assert.Equal(1.09m, await MoneySpentAsync(rig));
        // A new payment has a receipt of its own and counts: 1.09 + 1.09 = 2.18.
        await rig.OkAsync("StoreValidatePurchase", Validate("p_gems", await PayAsync(rig, "p_gems")));
        Assert.Equal(2.18m, await MoneySpentAsync(rig));

        // What the player spent is theirs alone: another player's view of the card leaves it out.
        var (reader, _) = await rig.Backend.LoginDeviceAsync();
        var envelope = await TestBackend.EnvelopeAsync(reader, "GetPlayerProfile", $$"""{"playerID": "{{rig.PlayFabId}}"}""");
        Assert.True(envelope.GetProperty("success").GetBoolean(), envelope.ToString());
        // The envelope's data is a string that itself holds JSON, hence the second parse.
        var card = JsonNode.Parse(envelope.GetProperty("data").GetString()!)!;
        // Shows that the section is filled, so the missing moneySpent below is one member left out
        // and not an empty record.
        Assert.NotNull(card["ProfileUserData"]!["matchesWon"]);
        Assert.Null(card["ProfileUserData"]!["moneySpent"]);
    }

    [Fact]
    public async Task The_ad_chests_video_advances_a_watch_an_ad_mission_which_the_client_may_not_report_itself()
    {
        await using var rig = await StartAsync();
        Assert.Equal(0, await WatchAdProgressAsync(rig));
        // The stored text is compared as a whole, so even a rewrite with the same counter but
        // other details would show.
        var before = rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "dailyMissions");
        await rig.RefusedAsync("IncreaseMissionProgress", """{"missionType": "WatchAd", "parameters": "1"}""", "missionCountedByServer");
        Assert.Equal(before, rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "dailyMissions"));
        Assert.Equal(0, await WatchAdProgressAsync(rig));

        // A won match leaves the victory chest pending; opening it is the video's reward.
        var writes = new PlayerWrites();
        writes.FeatureState["adChests"] = """{"currentAdChest": "Victory", "day": "", "offeredToday": 1}""";
        // Written straight to the store, which spares playing a match, and stamped with the rig's
        // clock to agree with the server's time.
        rig.Backend.Services.Store.ApplyPlayerWrites(rig.PlayFabId, writes, rig.Clock.GetUtcNow().UtcDateTime, long.MaxValue);
        var opened = await rig.OkAsync("ChestsOpenAdChest");
        Assert.Equal("SC", opened["rewards"]![0]!["name"]!.GetValue<string>());
        Assert.Equal(1, await WatchAdProgressAsync(rig));
        // Opening used up the chest, so a repeated call cannot count a second video.
        await rig.RefusedAsync("ChestsOpenAdChest", "{}", "noAdChest");
        Assert.Equal(1, await WatchAdProgressAsync(rig));
    }
}
