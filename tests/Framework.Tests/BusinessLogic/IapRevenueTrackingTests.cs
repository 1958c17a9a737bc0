/*
 * Sends fake store purchases through a RevenueRig and checks the revenue sum, the threshold
 * events, the per-purchase events and the payer status. A purchase arrives by Update, a
 * subscription renewal by Renew, and a purchase made outside the store by TrackCustomPurchase; the
 * three are counted by different rules. Sum, payer mark and last purchase time are kept in the
 * preferences, which the restart tests rely on. The class shares the "Engine" collection because
 * those preferences are static.
 */
using System.Globalization;
using Veltrane.BusinessLogic;
using Veltrane.Platform;
using Veltrane.Purchases;

namespace Framework.Tests.BusinessLogic;

/// <summary>Store purchases: the lifetime purchase revenue, its threshold events, the per-purchase events and the payer status.</summary>
[Collection("Engine")]
public sealed class IapRevenueTrackingTests
{
    [Fact]
    public void A_purchase_with_the_default_node_sends_its_two_events_and_marks_the_payer_without_a_threshold_event()
    {
        using var rig = new RevenueRig();
        rig.Remote();
        var status = rig.Service.PurchaseStatus!;
        var made = 0;
        status.PurchaseMade += () => made++;

        rig.Purchases!.Update(FakePurchases.Bought("4.99"));

        Assert.Equal(["custom_iap_fb_sdk"], RevenueRig.Events(rig.Facebook));
        Assert.Equal(["custom_iap_tiktok_sdk"], RevenueRig.Events(rig.TikTok));
        // Without any threshold list delivered, 4.99 sends no threshold event to any destination,
        // and attribution has no per-purchase event of its own here.
        Assert.Empty(rig.Attribution!.Events);
        Assert.Equal(1, made);
        Assert.True(status.WasPurchaseMade);
        Assert.Equal(rig.Bound.Engine.Clock.GetLocalNow().DateTime, status.LastPurchaseTime, TimeSpan.FromSeconds(1));
        Assert.Equal("4.99", EngineBinding.Preferences.GetString(IapRevenueTracking.LifetimeRevenuePrefsKey));
    }

    [Fact]
    public void A_remote_threshold_list_keeps_its_numbers_above_0_and_switches_its_events_on()
    {
        using var rig = new RevenueRig();
        rig.Remote(("IAP_REVENUE_FB_THRESHOLD_LIST", "5, 20,abc,,-1"));
        // From "5, 20,abc,,-1" only 5 and 20 remain: the unreadable, empty and negative entries
        // are dropped, spaces are ignored, and a 0 is put in front.
        Assert.Equal([0f, 5f, 20f], rig.Service.IapRevenueTracking!.FacebookThresholdCalculator.Configuration.thresholds);

        rig.Purchases!.Update(FakePurchases.Bought("4.99"));
        // The sum is 4.99, just below 5. The second purchase takes it to 9.98, which passes 5 but
        // not 20, and the leading 0 sends no event of its own.
        Assert.DoesNotContain(RevenueRig.Events(rig.Facebook), e => e.StartsWith("iap_revenue_over_", StringComparison.Ordinal));
        rig.Purchases.Update(FakePurchases.Bought("4.99"));

        Assert.Equal(["iap_revenue_over_5_fb"], RevenueRig.Events(rig.Facebook).Where(e => e.StartsWith("iap_revenue_over_", StringComparison.Ordinal)));
        // Only the Facebook list was delivered, so the other two destinations get no threshold
        // events from the same sum.
        Assert.Empty(rig.Attribution!.Events);
        Assert.DoesNotContain(RevenueRig.Events(rig.TikTok), e => e.StartsWith("iap_revenue_over_", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_destination_names_its_purchase_thresholds_its_own_way()
    {
        using var rig = new RevenueRig();
        rig.Remote(("IAP_REVENUE_FB_THRESHOLD_LIST", "0.5,19.99"), ("IAP_REVENUE_MMP_THRESHOLD_LIST", "0.5,19.99"), ("IAP_REVENUE_TIKTOK_THRESHOLD_LIST", "5"));
        rig.Purchases!.Update(FakePurchases.Bought("19.99"));

        // Fractional thresholds are written with three decimals and an underscore, so 0.5 becomes
        // 0_500 and 19.99 becomes 19_990, while the whole number 5 stays "5". A purchase of
        // exactly 19.99 is enough to fire the 19.99 threshold.
        Assert.Equal(["iap_revenue_over_0_500_mmp", "iap_revenue_over_19_990_mmp"], rig.Attribution!.Events);
        Assert.Equal(["custom_iap_fb_sdk", "iap_revenue_over_0_500_fb", "iap_revenue_over_19_990_fb"], RevenueRig.Events(rig.Facebook));
        Assert.Equal(["custom_iap_tiktok_sdk", "iap_revenue_over_5_tiktok"], RevenueRig.Events(rig.TikTok));
    }

    /// <summary>
    /// A subscription counts only when it arrives as a renewal, not when it is first bought, and a
    /// renewal counts only for a succeeded subscription. Restored, failed and pending purchases do
    /// not count.
    /// </summary>
    public static TheoryData<string, IPurchase, bool> Routing => new()
    {
        { "succeeded", FakePurchases.Bought("1"), true },
        { "restored", FakePurchases.Bought("1", restored: true), false },
        { "failed", FakePurchases.Bought("1", state: PurchaseState.Failed), false },
        { "pending", FakePurchases.Bought("1", state: PurchaseState.Pending), false },
        { "first subscription", FakePurchases.Bought("1", ProductType.Subscription), false },
        { "renewal", FakePurchases.Bought("1", ProductType.Subscription), true },
        { "renewal of no subscription", FakePurchases.Bought("1"), false },
        { "failed renewal", FakePurchases.Bought("1", ProductType.Subscription, PurchaseState.Failed), false },
    };

    [Theory]
    [MemberData(nameof(Routing))]
    public void Which_purchases_count(string kind, IPurchase purchase, bool counts)
    {
        using var rig = new RevenueRig();
        // The row's name also chooses the path: a kind containing "renewal" goes through Renew,
        // any other through Update. Renaming a row can therefore change what it tests.
        if (kind.Contains("renewal", StringComparison.Ordinal))
            rig.Purchases!.Renew(purchase);
        else
            rig.Purchases!.Update(purchase);

        Assert.Equal(counts, rig.Service.PurchaseStatus!.WasPurchaseMade);
        // Each purchase costs 1, so the sum shows directly whether it was counted.
        Assert.Equal(counts ? 1 : 0, rig.Service.IapRevenueTracking!.LifetimeRevenue.Revenue);
    }

    /// <summary>
    /// An empty or unreadable cost adds 0 to the sum, yet the payer mark and the per-purchase event
    /// must still follow.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a lot")]
    public void A_purchase_without_a_readable_amount_still_counts_as_a_purchase(string baseCost)
    {
        using var rig = new RevenueRig();
        rig.Purchases!.Update(FakePurchases.Bought(baseCost));
        Assert.True(rig.Service.PurchaseStatus!.WasPurchaseMade);
        Assert.Equal(0, rig.Service.IapRevenueTracking!.LifetimeRevenue.Revenue);
        Assert.Equal(["custom_iap_fb_sdk"], RevenueRig.Events(rig.Facebook));
    }

    [Fact]
    public void A_custom_purchase_marks_the_payer_and_is_sent_on_but_adds_no_revenue()
    {
        using var rig = new RevenueRig();
        // A threshold of 1 lies far below the 9.99 spent, so the missing threshold event proves
        // that custom purchases stay out of the sum.
        rig.Remote(("IAP_REVENUE_FB_THRESHOLD_LIST", "1"));
        rig.Service.TrackCustomPurchase(9.99, "USD", "gems");

        Assert.True(rig.Service.PurchaseStatus!.WasPurchaseMade);
        Assert.Equal(0, rig.Service.IapRevenueTracking!.LifetimeRevenue.Revenue);
        Assert.Equal(["custom_iap_fb_sdk"], RevenueRig.Events(rig.Facebook));
        Assert.Equal(["custom_iap_tiktok_sdk"], RevenueRig.Events(rig.TikTok));
        Assert.Equal(["custom_iap_fb_sdk", "custom_iap_tiktok_sdk"], rig.Service.IapRevenueTracking.EventHistory.Entries.Select(e => e.Text));
    }

    /// <summary>
    /// The cultures differ in how they write dates and decimals. If the saved "2.5" were read by
    /// the German rules, where the point groups digits, it would become 25.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("en-US")]
    public void The_payer_status_survives_a_restart_whatever_the_culture(string cultureName)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            using var rig = new RevenueRig();
            // The 20th: a day no culture reads as a month.
            rig.Bound.Engine.AdvanceRealTime(3600 * 24 * 19 + 3600 * 20);
            rig.Purchases!.Update(FakePurchases.Bought("2.5"));
            // Read before the restart, as the comparison below needs the time held by the service
            // that handled the purchase.
            var bought = rig.Service.PurchaseStatus!.LastPurchaseTime;
            // The player switches the device's language between the runs.
            CultureInfo.CurrentCulture = new CultureInfo(cultureName);
            rig.Restart();

            var status = rig.Service.PurchaseStatus!;
            Assert.True(status.WasPurchaseMade);
            // The saved text has whole seconds only, so the fraction is lost on reload and one
            // second of tolerance is needed.
            Assert.Equal(bought, status.LastPurchaseTime, TimeSpan.FromSeconds(1));
            Assert.Equal(2.5, rig.Service.IapRevenueTracking!.LifetimeRevenue.Revenue);
            Assert.Equal(bought.ToString(CultureInfo.InvariantCulture), EngineBinding.Preferences.GetString(IapRevenueTracking.LastPurchaseTimePrefsKey));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when a check fails;
            // otherwise later tests on this thread would run in it.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Clearing_the_purchase_status_survives_a_restart()
    {
        using var rig = new RevenueRig();
        rig.Purchases!.Update(FakePurchases.Bought("1"));
        // Clearing has to reach the saved values too, or the restart would bring the payer mark
        // back.
        rig.Service.IapRevenueTracking!.ClearPurchaseStatus();
        rig.Restart();

        Assert.False(rig.Service.PurchaseStatus!.WasPurchaseMade);
        Assert.Equal(DateTime.MinValue, rig.Service.PurchaseStatus.LastPurchaseTime);
        // Only the payer mark and the time are cleared; the lifetime revenue of 1 stays.
        Assert.Equal(1, rig.Service.IapRevenueTracking!.LifetimeRevenue.Revenue);
    }
}
