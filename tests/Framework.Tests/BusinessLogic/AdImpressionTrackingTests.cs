/*
 * Drives ad impressions through a RevenueRig and checks what reaches the recorders for analytics,
 * attribution, Facebook and TikTok. An impression raised on the fake ad service adds to a lifetime
 * sum kept in the preferences, and threshold events follow from where that sum stood before and
 * after. Most tests first call Remote, which delivers the remote configuration, because its values
 * decide which destinations send. Preferences are shared through the static EngineBinding, so the
 * class sits in the "Engine" collection, whose tests do not run in parallel with each other.
 */
using System.Text.Json.Nodes;
using Veltrane.Advertisements;
using Veltrane.Attribution;
using Veltrane.BusinessLogic;
using Veltrane.Facebook;
using Veltrane.Platform;

namespace Framework.Tests.BusinessLogic;

/// <summary>Ad impressions: the per-impression reports, the lifetime ad revenue and each destination's threshold events.</summary>
[Collection("Engine")]
public sealed class AdImpressionTrackingTests
{
    /// <summary>
    /// Only revenue and network vary between tests; the format "rewarded_video" comes back in the
    /// history texts checked by the threading test.
    /// </summary>
    private static AdImpressionInfo Impression(double revenue, string network = "unity") => new("LevelPlay", "menu", revenue, network, "rewarded_video", "unit-1");

    /// <summary>
    /// The ordinal prefix filter keeps the order of sending, so the lists compared below also prove
    /// the order of the events.
    /// </summary>
    private static List<string> Thresholds(IEnumerable<string> names, string prefix) => names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_first_impression_of_0_15_fires_the_first_thresholds_of_firebase_facebook_and_tiktok_but_not_attribution()
    {
        using var rig = new RevenueRig();
        rig.Remote();
        rig.Ads!.AdImpression!(Impression(0.15));

        // The sum goes from 0 to 0.15 and passes 0.1 only. Attribution stays silent because no
        // AF_TRACKING_IMPRESSION value was delivered.
        Assert.Equal(["ad_revenue_over_0_1"], Thresholds(rig.Firebase!.Names, "ad_revenue_over_"));
        Assert.Equal(["ad_revenue_0_10_usd", "AdImpression"], RevenueRig.Events(rig.Facebook));
        Assert.Equal(["ad_revenue_0_10_usd"], RevenueRig.Events(rig.TikTok));
        Assert.Empty(rig.Attribution!.Events);
        Assert.Equal(0.15, rig.Service.AdImpressionTracking!.LifetimeRevenue.Revenue, 12);
    }

    [Fact]
    public void Each_impression_is_reported_to_analytics_attribution_and_facebook_with_its_revenue()
    {
        using var rig = new RevenueRig();
        rig.Remote();
        rig.Service.TrackCustomAdImpression(new CustomAdImpressionInfo(AdRevenueMediation.SecondaryMediation, "shop", 0.01, "meta", "banner", "unit-2"));

        var (name, parameters) = Assert.Single(rig.Firebase!.Events, e => e.Name == "ad_impression");
        // SecondaryMediation is reported as "appLovinMAX" here, while the history below keeps the
        // enum's name. ad_unit_name takes the second argument, "shop"; "unit-2" does not appear in
        // this event.
        Assert.Equal(new Dictionary<string, object>
        {
            ["ad_platform"] = "appLovinMAX", ["ad_source"] = "meta", ["ad_format"] = "banner", ["ad_unit_name"] = "shop", ["currency"] = "USD", ["value"] = 0.01,
        }, parameters);
        var revenue = Assert.Single(rig.Attribution!.AdRevenue);
        // Attribution's "ad_unit" parameter carries the format "banner", not the unit id "unit-2".
        Assert.Equal(("meta", AdRevenueMediation.SecondaryMediation, 0.01, "USD", "banner"), (revenue.Network, revenue.Mediation, revenue.Revenue, revenue.Currency, revenue.Parameters!["ad_unit"]));
        var impression = rig.Facebook.Records.Single(r => r.Name == "AdImpression");
        // Compared as floats, so a sum that was narrowed to float on its way still matches: 0.01f
        // widened to double is not equal to 0.01.
        Assert.Equal((0.01f, "USD"), ((float)(double)impression[FacebookService.ValueToSumParameter]!, impression["fb_currency"]));
        // The expected text ends in a space, which is part of the entry.
        Assert.Contains(rig.Service.AdImpressionTracking!.EventHistory.Entries, e => e.Text == "ad impression :banner revenue 0.01 (SecondaryMediation/meta) ");
    }

    [Theory]
    [InlineData(AdRevenueMediation.LevelPlay, "LevelPlay")]
    [InlineData(AdRevenueMediation.SecondaryMediation, "SecondaryMediation")]
    [InlineData(AdRevenueMediation.Direct, "Custom")]
    [InlineData(AdRevenueMediation.Other, "Custom")]
    public void A_custom_impression_names_its_mediation(AdRevenueMediation mediation, string expected) =>
        Assert.Equal(expected, new CustomAdImpressionInfo(mediation, "p", 0, "n", "f", "u").Mediation);

    [Fact]
    public void One_impression_passing_several_thresholds_fires_them_in_order()
    {
        using var rig = new RevenueRig();
        rig.Remote();
        // This leaves the sum at 0.05, under the first threshold, so that the next impression
        // alone takes it to 0.65 and has to fire each threshold in between.
        rig.Ads!.AdImpression!(Impression(0.05));
        rig.Firebase!.UserProperties.Clear();
        rig.Ads.AdImpression!(Impression(0.6));

        // Analytics ends at 0_5 although the sum is 0.65, whereas the app events below go on to
        // 0_60: the two have separate threshold lists.
        Assert.Equal(["ad_revenue_over_0_1", "ad_revenue_over_0_2", "ad_revenue_over_0_3", "ad_revenue_over_0_4", "ad_revenue_over_0_5"],
            Thresholds(rig.Firebase.Names, "ad_revenue_over_"));
        string[] appEvents = ["ad_revenue_0_10_usd", "ad_revenue_0_20_usd", "ad_revenue_0_30_usd", "ad_revenue_0_40_usd", "ad_revenue_0_50_usd", "ad_revenue_0_60_usd"];
        Assert.Equal(appEvents, Thresholds(RevenueRig.Events(rig.Facebook), "ad_revenue_"));
        Assert.Equal(appEvents, RevenueRig.Events(rig.TikTok));
    }

    [Fact]
    public void After_a_restart_the_saved_sum_decides_which_thresholds_are_still_to_come()
    {
        using var rig = new RevenueRig();
        rig.Remote();
        rig.Ads!.AdImpression!(Impression(0.35));
        // The sum has to come back from the preferences: 0.35 was saved before the restart, and
        // the recorders read below hold only what was sent after it.
        rig.Restart();
        rig.Remote();
        Assert.Equal(0.35, rig.Service.AdImpressionTracking!.LifetimeRevenue.Revenue, 12);

        rig.Ads!.AdImpression!(Impression(0.1));

        // The sum moves from 0.35 to 0.45, so just 0.4 is passed. A sum that began again at 0
        // would only reach 0.1, and one that forgot its sent thresholds would repeat 0.1 to 0.3.
        Assert.Equal(["ad_revenue_over_0_4"], Thresholds(rig.Firebase!.Names, "ad_revenue_over_"));
        Assert.Equal(["ad_revenue_0_40_usd"], Thresholds(RevenueRig.Events(rig.Facebook), "ad_revenue_"));
        Assert.Equal(["ad_revenue_0_40_usd"], RevenueRig.Events(rig.TikTok));
    }

    /// <summary>
    /// Each row sets one list for the source "unity". A blacklist blocks a source it names, a
    /// whitelist blocks one it does not name, and the spaces around " unity " are ignored. FB_ keys
    /// affect Facebook alone, AF_ keys attribution alone.
    /// </summary>
    [Theory]
    [InlineData("FB_REVENUE_BLACKLIST", "unity,applovin", false, true)]
    [InlineData("FB_REVENUE_WHITELIST", " other , unity ", true, true)]
    [InlineData("FB_REVENUE_WHITELIST", "other", false, true)]
    [InlineData("AF_REVENUE_BLACKLIST", "unity", true, false)]
    public void The_install_source_filters_the_facebook_and_attribution_threshold_events(string key, string list, bool facebook, bool attribution)
    {
        using var rig = new RevenueRig();
        // The source is written after the rig is built, so the filter must not rely on a value
        // read during construction.
        EngineBinding.Preferences.SetString(AdImpressionTracking.AdSourcePrefsKey, "unity");
        // Attribution threshold events are switched on in each row, so a missing one can only come
        // from the source filter.
        rig.Remote((key, list), ("AF_TRACKING_IMPRESSION", "true"));
        rig.Ads!.AdImpression!(Impression(0.35));

        Assert.Equal(facebook, RevenueRig.Events(rig.Facebook).Contains("ad_revenue_0_30_usd"));
        Assert.Equal(attribution, rig.Attribution!.Events.Contains("ad_revenue_over_0_3"));
        // Analytics and TikTok are sent the 0.3 event in each row, whichever list is set.
        Assert.Contains("ad_revenue_over_0_3", rig.Firebase!.Names);
        Assert.Contains("ad_revenue_0_30_usd", RevenueRig.Events(rig.TikTok));
    }

    /// <summary>
    /// Unreadable text falls back to 0.05. "0.5" is read as written and lies above the final sum of
    /// 0.30. In "0,02" the comma counts as a group separator, not a decimal point, which gives 2
    /// and again no event.
    /// </summary>
    [Theory]
    [InlineData("abc", 0.05, true)]
    [InlineData("0.5", 0.5, false)]
    [InlineData("0,02", 2.0, false)]
    public void The_dynamic_event_fires_once_the_sum_reaches_its_remote_threshold(string threshold, double expected, bool fires)
    {
        using var rig = new RevenueRig();
        // The three flags are spelled in different letter cases on purpose: all of them have to
        // switch their destination on.
        rig.Remote(("AD_REVENUE_DYNAMIC_FB", "TRUE"), ("AD_REVENUE_DYNAMIC_TIKTOK", "true"), ("AD_REVENUE_DYNAMIC_MMP", "True"), ("AD_REVENUE_DYNAMIC_THRESHOLD", threshold));
        Assert.Equal(expected, rig.Service.AdImpressionTracking!.DynamicAdRevenueThreshold);
        rig.Ads!.AdImpression!(Impression(0.15));
        // With a threshold of 0.05 the first impression already passes it at 0.15. The second,
        // reaching 0.30, must not send the event again, hence a count of 1.
        rig.Ads.AdImpression!(Impression(0.15));

        Assert.Equal(fires ? 1 : 0, RevenueRig.Events(rig.Facebook).Count(e => e == "ad_revenue_dynamic_fb"));
        Assert.Equal(fires ? 1 : 0, RevenueRig.Events(rig.TikTok).Count(e => e == "ad_revenue_dynamic_tiktok"));
        Assert.Equal(fires ? 1 : 0, rig.Attribution!.Events.Count(e => e == "ad_revenue_dynamic_mmp"));
    }

    [Fact]
    public void Without_remote_import_nothing_is_fetched_and_the_nodes_dynamic_flags_act()
    {
        using var rig = new RevenueRig(new JsonObject { ["importFirebaseConfig"] = false, ["useDynamicRevenueFb"] = true });
        // The app-events service's own fetch of its ids is the only one.
        Assert.Equal(1, rig.RemoteConfig!.FetchCount);
        rig.RemoteConfig.FailFetches();
        rig.StartAppEvents();
        // These values would switch on TikTok's dynamic event and the attribution thresholds if
        // they were imported. With importFirebaseConfig false they must have no effect.
        rig.RemoteConfig.Update(("AD_REVENUE_DYNAMIC_TIKTOK", "TRUE"), ("AF_TRACKING_IMPRESSION", "TRUE"));
        rig.Ads!.AdImpression!(Impression(0.35));

        // Facebook's event comes from the node's own useDynamicRevenueFb, so the local flag works
        // without any remote value.
        Assert.Contains("ad_revenue_dynamic_fb", RevenueRig.Events(rig.Facebook));
        Assert.DoesNotContain("ad_revenue_dynamic_tiktok", RevenueRig.Events(rig.TikTok));
        Assert.Empty(rig.Attribution!.Events);
    }

    [Fact]
    public void A_remote_update_while_running_switches_the_attribution_threshold_events_on()
    {
        using var rig = new RevenueRig();
        // The fetch fails, so the first impression is handled without AF_TRACKING_IMPRESSION and
        // attribution hears nothing.
        rig.RemoteConfig!.FailFetches();
        rig.Ads!.AdImpression!(Impression(0.35));
        Assert.Empty(rig.Attribution!.Events);

        rig.RemoteConfig.Update(("AF_TRACKING_IMPRESSION", "TRUE"));
        rig.Ads.AdImpression!(Impression(0.1));

        // The sum went from 0.35 to 0.45. Thresholds 0.1 to 0.3, passed while the switch was off,
        // are not sent afterwards.
        Assert.Equal(["ad_revenue_over_0_4"], rig.Attribution.Events);
    }

    [Fact]
    public void Impressions_from_eight_threads_add_up_exactly_on_the_main_thread_with_an_intact_history()
    {
        using var rig = new RevenueRig();
        rig.Remote();
        var tracking = rig.Service.AdImpressionTracking!;
        var main = Thread.CurrentThread;
        // Sixty-fourths add without rounding in any order.
        var expected = Enumerable.Range(0, 1000).Sum(i => (i % 7 + 1) / 64.0);
        // Thread t takes the indexes t, t + 8, t + 16 and so on, so the 1000 impressions are split
        // without overlap and their sum equals the expected one: 3997 / 64 = 62.453125.
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (var i = t; i < 1000; i += 8)
                rig.Ads!.AdImpression!(Impression((i % 7 + 1) / 64.0));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        // The joined threads have only raised the impressions. Running the engine here, on the
        // main thread, lets the queued handling finish before the totals are read.
        Assert.True(rig.Bound.Engine.RunUntil(() => rig.Firebase!.Events.Count(e => e.Name == "ad_impression") == 1000, TimeSpan.FromSeconds(30)));

        // No tolerance is given: a single lost or doubled impression would change the sum by at
        // least 1/64.
        Assert.Equal(expected, tracking.LifetimeRevenue.Revenue);
        // The saved text must be the round-trip form in the invariant culture, so that reading it
        // back gives exactly the same number.
        Assert.Equal(expected.ToString("R", System.Globalization.CultureInfo.InvariantCulture), EngineBinding.Preferences.GetString(AdImpressionTracking.LifetimeRevenuePrefsKey));
        Assert.Same(main, rig.Firebase!.LastThread);
        var history = tracking.EventHistory;
        Assert.Equal(EventHistory.HistoryLength, history.Entries.Count);
        Assert.Equal(history.TotalEvents - EventHistory.HistoryLength, history.EntriesRemoved);
        Assert.True(history.TotalEvents >= 1000);
        // Entries overlapping from several threads would show up as broken texts here, or as times
        // out of order in the next check.
        Assert.All(history.Entries, e => Assert.StartsWith("ad impression :rewarded_video revenue ", e.Text));
        Assert.Equal(history.Entries.Select(e => e.Time).Order(), history.Entries.Select(e => e.Time));
    }
}
