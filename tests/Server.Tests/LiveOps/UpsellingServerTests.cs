/*
 * Drives the recharge offer through a LiveOpsRig, calling server functions by name and comparing
 * the whole upsellingUserData record as JSON text. A test starts its own rig with the Offer title
 * data, so no player state passes from one test to another. The ladder runs from buying
 * p_recharge, through a claim of the free level, to gems bought up to the next threshold and a
 * second claim. Within a test the steps depend on their order, because an expected record is the
 * sum of the calls before it.
 */
using System.Text.Json.Nodes;
using Vendors.PlayFab;

namespace Server.Tests.LiveOps;

/// <summary>The recharge offer on a manual clock: started by its store product, levels unlocked by gems bought in the store.</summary>
[ParallelSafe]
public sealed class UpsellingServerTests
{
    /// <summary>
    /// A run of JSON members without outer braces, so it can be spliced into the title data. Level
    /// o1 asks for 0 gems and o2 for 300, and the store sells 299 and 1, so a test can stop one gem
    /// short and then land exactly on the threshold.
    /// </summary>
    private const string Offer = """
        "UpsellingConfig": {"upsellingStoreKey": "recharge", "rewards": [
          {"offerName": "o1", "gemsToRecharge": 0, "offerValue": 1, "rewards": [{"rewardType": "Currency", "name": "SC", "count": 10}]},
          {"offerName": "o2", "gemsToRecharge": 300, "offerValue": 2, "rewards": [{"rewardType": "Currency", "name": "SC", "count": 20}]}]},
        "StoreCatalog": {
          "items": [{"itemId": "recharge", "itemName": "p_recharge"}, {"itemId": "g299", "itemName": "p_g299", "content": {"HC": 299}}, {"itemId": "g1", "itemName": "p_g1", "content": {"HC": 1}}],
          "products": [{"productId": "p_recharge"}, {"productId": "p_g299"}, {"productId": "p_g1"}]}
        """;

    private static Task<JsonNode> BuyAsync(LiveOpsRig rig, string productId) => StoreServerTests.BuyAsync(rig, productId);

    /// <summary>
    /// Asks the server for the user data again, so a check made with it covers what a later read
    /// returns, not just what a reply said.
    /// </summary>
    private static async Task<string> RecordAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["upsellingUserData"]!.ToJsonString();

    /// <summary>
    /// The comparison is on text, so member order counts and an extra member would fail it. The
    /// bool is spelled out by hand because C# would format it as "True", which is not JSON.
    /// </summary>
    private static string Record(int gems, int level, bool active) =>
        $$"""{"CurrentGems":{{gems}},"RechargeLevel":{{level}},"UpsellingOfferActive":{{(active ? "true" : "false")}}}""";

    [Fact]
    public async Task The_recharge_product_starts_the_ladder_and_gems_bought_then_unlock_the_next_level_at_300()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Offer));
        Assert.Equal(Record(0, 0, false), await RecordAsync(rig));
        await rig.RefusedAsync("UpsellingOfferClaimNextRewards", "{}", "upsellingNotActive");

        // Gems bought before the ladder count for nothing.
        await BuyAsync(rig, "p_g1");
        var started = await BuyAsync(rig, "p_recharge");
        // The gem from p_g1 was bought while no ladder ran, so the count starts at 0 and not at 1.
        Assert.Equal(Record(0, 0, true), started["userData"]!["upsellingUserData"]!.ToJsonString());

        // Level 0 asks for 0 gems, so it can be claimed at once; the claim raises RechargeLevel
        // from 0 to 1.
        var first = await rig.OkAsync("UpsellingOfferClaimNextRewards");
        Assert.Equal(Record(0, 1, true), first["UserData"]!.ToJsonString());
        Assert.Equal("SC", first["Rewards"]![0]!["name"]!.GetValue<string>());

        var bought = await BuyAsync(rig, "p_g299");
        Assert.Equal(Record(299, 1, true), bought["userData"]!["upsellingUserData"]!.ToJsonString());
        // 299 of 300 gems: the threshold has to be reached in full, and the single gem bought next
        // does it.
        await rig.RefusedAsync("UpsellingOfferClaimNextRewards", "{}", "upsellingNotReady");
        await BuyAsync(rig, "p_g1");
        Assert.Equal(Record(300, 1, true), await RecordAsync(rig));

        var second = await rig.OkAsync("UpsellingOfferClaimNextRewards");
        // The claim sets the 300 gems back to 0. Level 2 equals the number of levels in Offer, so
        // the next claim finds none left and is refused as finished.
        Assert.Equal(Record(0, 2, true), second["UserData"]!.ToJsonString());
        await rig.RefusedAsync("UpsellingOfferClaimNextRewards", "{}", "upsellingFinished");

        // Past the ladder, gems count for nothing and the offer may be bought again, starting a new ladder.
        await BuyAsync(rig, "p_g1");
        Assert.Equal(Record(0, 2, true), await RecordAsync(rig));
        await BuyAsync(rig, "p_recharge");
        Assert.Equal(Record(0, 0, true), await RecordAsync(rig));
    }

    [Fact]
    public async Task The_recharge_product_is_not_sold_while_a_ladder_runs_and_a_receipt_for_it_then_changes_nothing()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Offer));
        // Shows the product on sale before the ladder starts, so the refusal further down comes
        // from the running ladder and not from the catalogue.
        await rig.OkAsync("StoreCheckPurchase", """{"productId": "p_recharge"}""");
        await BuyAsync(rig, "p_recharge");
        await rig.OkAsync("UpsellingOfferClaimNextRewards");
        await BuyAsync(rig, "p_g299");
        await rig.RefusedAsync("StoreCheckPurchase", """{"productId": "p_recharge"}""", "offerNotAvailable");
        var paid = await StoreServerTests.PayAsync(rig.Client, "p_recharge");
        // Taken after the payment, so a difference in the later comparison could only come from
        // validating the receipt.
        var before = rig.Snapshot();
        var (success, refusal) = await rig.CallAsync("StoreValidatePurchase", StoreServerTests.Validate("p_recharge", paid.Receipt));
        Assert.Equal((false, "offerNotAvailable"), (success, refusal));
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal(Record(299, 1, true), await RecordAsync(rig));
    }

    [Theory]
    [InlineData("UpsellingOfferActivate", "{}")]
    [InlineData("DebugUpsellingOfferAddGemsToRecharge", """{"gemsCount": 300}""")]
    [InlineData("DebugUpsellingOfferResetUserData", "{}")]
    public async Task The_debug_functions_are_refused_without_debug(string function, string parameters)
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Offer), debug: false);
        // The snapshot is joined with the player's record so that one comparison covers both.
        var before = rig.Snapshot() + await RecordAsync(rig);
        var refused = await Assert.ThrowsAnyAsync<Exception>(() => rig.CallAsync(function, parameters));
        // The pattern accepts HTTP 400 or 403. The call has to throw here, unlike a game refusal,
        // which comes back as a key.
        Assert.Matches("HTTP 40[03]", refused.Message);
        Assert.Equal(before, rig.Snapshot() + await RecordAsync(rig));
    }

    [Fact]
    public async Task Under_debug_the_tools_activate_add_gems_and_reset_to_the_new_player_s_record()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Offer));
        await rig.OkAsync("UpsellingOfferActivate");
        await rig.RefusedAsync("UpsellingOfferActivate", "{}", "upsellingAlreadyActive");
        await rig.OkAsync("UpsellingOfferClaimNextRewards");
        // The free level was claimed just before, so the 300 added gems land on level 1 and give
        // (300, 1, true).
        Assert.Equal(Record(300, 1, true), (await rig.OkAsync("DebugUpsellingOfferAddGemsToRecharge", """{"gemsCount": 300}"""))["UserData"]!.ToJsonString());
        await rig.RefusedAsync("DebugUpsellingOfferAddGemsToRecharge", """{"gemsCount": -5}""", "InvalidArgument");
        Assert.Equal(Record(0, 0, false), (await rig.OkAsync("DebugUpsellingOfferResetUserData"))["UserData"]!.ToJsonString());
        Assert.Equal(Record(0, 0, false), await RecordAsync(rig));
    }
}
