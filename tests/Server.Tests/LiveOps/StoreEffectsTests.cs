/*
 * Tests how effects registered by a module join in when a store product is fulfilled.
 * EffectsModule registers two product effects, one effect for every purchase, and a function
 * TestFulfil that looks up the item and calls StoreEffects.Fulfil directly, so no payment or
 * receipt is involved. The tests then read the function's reply, the balances and the stored
 * counter. The counter lives in the player's feature state, so its value depends on how many
 * purchases the same rig has already fulfilled.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Features;
using Server.Economy;
using Server.Features.Store;
using Server.Functions;

namespace Server.Tests.LiveOps;

/// <summary>What a module adds to a store product's fulfilment, seen through a test function that fulfils by product id.</summary>
[ParallelSafe]
public sealed class StoreEffectsTests
{
    /// <summary>
    /// An item is found by product through its itemName, which has to equal a productId below. The
    /// items differ on purpose: one currency, two currencies, and "bare" with no content.
    /// </summary>
    private const string Catalogue = """
        "StoreCatalog": {"items": [
          {"itemId": "gems", "itemName": "p_gems", "content": {"HC": 80}},
          {"itemId": "bundle", "itemName": "p_bundle", "content": {"SC": 10, "HC": 5}},
          {"itemId": "bare", "itemName": "p_bare"}],
          "products": [{"productId": "p_gems"}, {"productId": "p_bundle"}, {"productId": "p_bare"}]}
        """;

    /// <summary>A product effect for "p_bundle" adding coins and a record, one for every purchase counting them, one failing for "p_bare".</summary>
    private sealed class EffectsModule : IServerModule
    {
        public string Name => "TestStoreEffects";

        public void Register(ModuleBuilder module)
        {
            // Taken once at registration and captured by the TestFulfil lambda, which runs later,
            // on each call.
            var catalog = module.Catalog;
            module
                .StoreEffect("p_bundle", (context, purchase) =>
                {
                    // The grant returns the entries it applied, and adding them to the purchase
                    // puts them after the item's own content. That gives the third reward of a
                    // bundle, SC/7.
                    purchase.Rewards.AddRange(RewardGrant.Apply(context, [new RewardEntry { RewardType = RewardEntry.Currency, Name = "SC", Count = 7 }], StorePurchase.Source));
                    purchase.UserData["bundleSeen"] = new JsonObject { ["tx"] = purchase.TransactionId };
                })
                .StoreEffect((context, purchase) =>
                {
                    // State is text and null before the first purchase, so the count starts at 1:
                    // p_gems stores "1", and p_bundle afterwards stores "2".
                    var count = int.Parse(context.GetState("storeCount") ?? "0") + 1;
                    context.SetState("storeCount", count.ToString());
                    purchase.UserData["count"] = count;
                })
                .StoreEffect("p_bare", (_, _) => throw new InvalidOperationException("the bare product cannot be fulfilled"))
                .Function("TestFulfil", context =>
                {
                    var productId = context.Parameters.GetProperty("productId").GetString()!;
                    var item = StoreModule.ItemForProduct(context, productId);
                    if (item is null)
                        return ValueTask.FromResult(FunctionOutcome.Fail("purchaseUnknown"));
                    var purchase = StoreEffects.Fulfil(context, catalog, item, "tx-" + productId);
                    // UserData is cloned because a JsonNode can have only one parent.
                    return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
                    {
                        ["rewards"] = JsonSerializer.SerializeToNode(purchase.Rewards),
                        ["userData"] = purchase.UserData.DeepClone(),
                    }));
                });
        }
    }

    [Fact]
    public async Task Content_is_granted_then_the_product_s_effects_and_the_ones_for_every_purchase_run_in_the_same_call()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Catalogue), modules: [new EffectsModule()]);

        var gems = await rig.OkAsync("TestFulfil", """{"productId": "p_gems"}""");
        // A new player holds 30 HC, so 80 from the content makes 110.
        Assert.Equal(110, await rig.BalanceAsync("HC"));
        Assert.Equal("""{"count":1}""", gems["userData"]!.ToJsonString());
        Assert.Equal(["HC"], gems["rewards"]!.AsArray().Select(r => r!["name"]!.GetValue<string>()));

        var bundle = await rig.OkAsync("TestFulfil", """{"productId": "p_bundle"}""");
        // Order matters here: content comes first in catalogue order, then what the effect for
        // p_bundle added.
        Assert.Equal(["SC/10", "HC/5", "SC/7"], bundle["rewards"]!.AsArray().Select(r => $"{r!["name"]}/{r["count"]}"));
        Assert.Equal("store", bundle["rewards"]![2]!["source"]!.GetValue<string>());
        // ToJsonString keeps insertion order, so this text also proves that the product's effect
        // ran before the one for every purchase.
        Assert.Equal("""{"bundleSeen":{"tx":"tx-p_bundle"},"count":2}""", bundle["userData"]!.ToJsonString());
        // 500 at the start, plus 10 from the content and 7 from the effect.
        Assert.Equal(517, await rig.BalanceAsync("SC"));
    }

    [Fact]
    public async Task A_failing_effect_fails_the_call_and_nothing_of_the_purchase_is_written()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Catalogue), modules: [new EffectsModule()]);
        await rig.OkAsync("TestFulfil", """{"productId": "p_gems"}""");
        // One successful purchase comes first, so there is a stored count of "1" to compare. The
        // feature state is appended to the snapshot so that the counter is compared as well.
        var before = rig.Snapshot() + rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "storeCount");

        var (success, _) = await rig.CallAsync("TestFulfil", """{"productId": "p_bare"}""");

        Assert.False(success);
        Assert.Equal(before, rig.Snapshot() + rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "storeCount"));
    }

    [Theory]
    [InlineData("SC", "Currency")]
    [InlineData("HC", "Currency")]
    [InlineData("premiumPass", "Token")]
    [InlineData("LuckyWheelPremium", "Token")]
    [InlineData("Victory", "Chest")]
    public void Content_names_map_to_their_reward_kinds(string name, string type) => Assert.Equal(type, StoreCatalogItem.RewardTypeOf(name));
}
