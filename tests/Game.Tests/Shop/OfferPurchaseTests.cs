/*
 * Drives purchases from three offer screens down to StoreFake and checks what each screen does
 * with the answer. A test opens the menu and a window, lets the rig run so the view settles, sets
 * whether the store succeeds, and presses the buy control. The results are read from the product
 * ids the store recorded, the recharge fake's data and the captured analytics events. Store
 * purchases fail until a test sets Succeeds.
 */
using Game.Tests.Fakes;
using Game.Tests.Menu;
using Project.Services;
using Tarvik.Backend;
using UI.Windows;

namespace Game.Tests.Shop;

/// <summary>Buying from the offer screens through the store utilities, signed in to the game services: the offer's card, the recharge offer and the wheel's tokens.</summary>
[Collection("Engine")]
public sealed class OfferPurchaseTests : IDisposable
{
    private readonly MenuRig rig = new(playedMatches: 5, services: [.. SpecialOfferScreensTests.Fakes, typeof(FakeGameServices), typeof(StoreUtilsService)],
        content: SpecialOfferScreensTests.Content());
    private readonly FakeAnalytics analytics = new();

    /// <summary>
    /// Field initialisers run before a constructor's body, so the rig has already registered the
    /// fake game services when they are looked up here.
    /// </summary>
    public OfferPurchaseTests() => MenuRig.Service<FakeGameServices>().SignedIn = true;

    public void Dispose()
    {
        analytics.Dispose();
        rig.Dispose();
    }

    private static StoreFake Store => MenuRig.Service<StoreFake>();

    /// <summary>
    /// Flattens each offer event to "source type", such as "popup clicked", in recorded order, so
    /// the order of the reports is checked too.
    /// </summary>
    private List<string> Interactions() => analytics.Events.Where(e => e.Name == "offer_interaction").Select(e => $"{e.Parameters["source"]} {e.Parameters["interaction_type"]}").ToList();

    /// <summary>
    /// The tap is reported whatever the store answers; the "buy" event follows only a successful
    /// purchase.
    /// </summary>
    [Theory]
    [InlineData(true, "popup clicked,popup buy")]
    [InlineData(false, "popup clicked")]
    public void A_card_s_buy_sells_the_offer_s_product_and_reports_the_tap_and_the_purchase(bool succeeds, string events)
    {
        rig.ShowMenu();
        var popup = MenuRig.Window<SpecialOfferWindow>();
        popup.Show([OffersFake.Offer("offer_arena_0")], true, false);
        rig.Seconds(0.5f);
        (Store.Succeeds, Store.Grants) = (succeeds, [new RewardData("Currency", "HC", 80)]);
        popup.View!.DisplayedSpecialOffers[0].TryBuy();
        rig.Seconds(0.5f);
        // Holds in both cases because StoreFake records the product before it gives its answer.
        Assert.Equal(["halvessa_gems_80"], Store.Bought);
        Assert.Equal(events.Split(','), Interactions());
    }

    [Fact]
    public void Buying_the_recharge_offer_claims_its_first_level_at_once_and_a_failed_purchase_leaves_it_unbought()
    {
        rig.ShowMenu();
        var popup = MenuRig.Window<UpsellingOfferWindow>();
        popup.Show(() => { });
        rig.Seconds(0.5f);
        var panel = popup.View!.upsellingOfferPanel!;
        var recharge = MenuRig.Service<RechargeFake>();
        // Succeeds is still false here, so this first press is the failed purchase and must change
        // nothing.
        panel.OnOfferPressed();
        Assert.False(recharge.Data.UpsellingOfferActive);
        Assert.Equal(0, recharge.Claims);

        Store.Succeeds = true;
        panel.OnOfferPressed();
        Assert.Equal(1, recharge.Claims);
        Assert.Equal(1, recharge.Data.RechargeLevel);
        rig.Seconds(3f);
        // Level 0 has been claimed and no gems collected yet, so progress starts from zero towards
        // the 300 of level 1.
        Assert.Equal("0/300", panel.ProgressText);
    }

    [Fact]
    public void The_token_shop_stays_open_after_a_failed_purchase_and_reports_only_a_bought_pack()
    {
        rig.ShowMenu();
        var shop = MenuRig.Window<LuckyWheelBuyTokensWindow>();
        shop.Show();
        rig.Seconds(0.5f);
        // StoreFake's starting price list has no lucky_wheel product, and the label reads "Buy" in
        // place of a price.
        Assert.Equal("Buy", shop.View!.SinglePriceText);
        shop.SmallPackBuyClick();
        rig.Seconds(0.5f);
        Assert.True(shop.IsVisible);
        Assert.DoesNotContain(analytics.Events, e => e.Name == "lucky_wheel_premium_tokens_bought");
        Store.Succeeds = true;
        shop.BigPackBuyClick();
        rig.Seconds(0.5f);
        Assert.False(shop.IsVisible);
        // The refused small pack is listed as well, since attempts are recorded, not successes.
        // Only the second pack may appear in the analytics.
        Assert.Equal(["lucky_wheel_1", "lucky_wheel_2"], Store.Bought);
        Assert.Single(analytics.Events, e => e.Name == "lucky_wheel_premium_tokens_bought" && (string)e.Parameters["packId"] == "lucky_wheel_2");
    }
}
