/*
 * Raises ad, click, device and conversion events on the rig's fakes and checks which destinations
 * hear of them and under which names. The node's JSON flags set the starting behaviour, and values
 * delivered by Remote or a later Update override them. Some reports are sent once per device and
 * remembered in the preferences, so several tests restart the rig to see what survives. The
 * remaining tests need no rig: they call the tablet test, the event history and the attribution
 * report directly. Fakes and preferences hold static state, so the class shares the "Engine"
 * collection and does not run beside its other tests.
 */
using System.Text.Json.Nodes;
using Veltrane.BusinessLogic;
using Veltrane.ModuleInfo.Data;
using Veltrane.Platform;
using Veltrane.TesterGUI;

namespace Framework.Tests.BusinessLogic;

/// <summary>The ad funnel and clicks routed from the ad controllers, the install source, the device class events and the event history.</summary>
[Collection("Engine")]
public sealed class BasicAnalyticsTrackingTests
{
    /// <summary>
    /// Tests take a deep clone of this shared object: a JSON node can have only one parent, and a
    /// change made in one test would otherwise leak into the next.
    /// </summary>
    private static readonly JsonObject AllClicks = new()
    {
        ["facebookMediationClickedEvents"] = true, ["mmpMediationClickedEvents"] = true, ["tiktokMediationClickedEvents"] = true,
        ["facebookCrossPromotionClickedEvents"] = true, ["mmpCrossPromotionClickedEvents"] = true, ["tikTokCrossPromotionClickedEvents"] = true,
    };

    [Fact]
    public void Displays_failures_and_fills_reach_analytics_by_ad_type()
    {
        using var rig = new RevenueRig();
        var ads = rig.Ads!;
        ads.Rewarded.RaiseReady();
        // Announcing a show sends nothing by itself; the ad events come from the finished result.
        ads.Rewarded.RaiseWillShow();
        ads.Rewarded.RaiseFinished(new FakeResult { WasSuccess = true, Placement = "chest" });
        ads.Interstitial.RaiseWillShow();
        ads.Interstitial.RaiseFinished(new FakeResult { WasSuccess = true, Placement = "match_end" });
        ads.Interstitial.RaiseFinished(new FakeResult { WasSuccess = false, Placement = "match_end" });

        // The rig's start also reports the device class as "no_tablet"; it is left out because it
        // does not belong to the ad funnel.
        var events = rig.Firebase!.Events.Where(e => e.Name != "no_tablet").Select(e => (e.Name, string.Join(",", e.Parameters!.Select(p => p.Key + "=" + p.Value)))).ToList();
        Assert.Equal(
        [
            ("ad_fill", "ad_type=rewarded"),
            ("ad", "ad_type=rewarded,ad_location=chest"), ("ad_video", "ad_location=chest"),
            ("ad", "ad_type=interstitial,ad_location=match_end"),
            ("ad_fail", "ad_type=interstitial,ad_location=match_end"),
        ], events);
    }

    [Fact]
    public void A_fullscreen_ad_counts_one_click_per_show_and_a_banner_every_click()
    {
        using var rig = new RevenueRig(AllClicks.DeepClone().AsObject());
        // The app-events SDK starts once its ids are fetched; events before wait for it.
        rig.Remote();
        var ads = rig.Ads!;
        // This click comes before any show, so it does not count. The first click after
        // RaiseWillShow does, the second in the same show does not, and neither does the one after
        // the finish.
        ads.Rewarded.RaiseClicked();
        ads.Rewarded.RaiseWillShow();
        ads.Rewarded.RaiseClicked();
        ads.Rewarded.RaiseClicked();
        ads.Rewarded.RaiseFinished(new FakeResult { WasSuccess = true });
        ads.Rewarded.RaiseClicked();
        // The kind of click follows the controller's current provider: a cross-promotion provider
        // turns "mediation_click" into "cp_click".
        ads.Interstitial.CurrentProvider = new FakeCrossPromoProvider();
        ads.Interstitial.RaiseWillShow();
        // A show announced twice must not lead to a doubled click; the two clicks below still give
        // one "cp_click".
        ads.Interstitial.RaiseWillShow();
        ads.Interstitial.RaiseClicked();
        ads.Interstitial.RaiseClicked();
        ads.Banner.RaiseClicked();
        ads.Banner.RaiseClicked();

        // In order: one click of the rewarded show, one of the cross-promoted interstitial, then
        // both banner clicks, since a banner has no show to limit them.
        Assert.Equal(["mediation_click", "cp_click", "mediation_click", "mediation_click"], RevenueRig.Events(rig.Facebook));
        Assert.Equal(["mediation_click", "cp_click", "mediation_click", "mediation_click"], RevenueRig.Events(rig.TikTok));
        Assert.Equal(["mediation_click", "cp_click", "mediation_click", "mediation_click"], rig.Attribution!.Events);
        // The history shows the order in which one click goes out: Facebook, then attribution,
        // then TikTok.
        Assert.Equal(["facebook: mediation_click", "mmp: mediation_click", "tiktok: mediation_click"],
            rig.Service.BasicAnalyticsTracking!.EventHistory.Entries.Select(e => e.Text).Where(t => t.Contains("click")).Take(3));
    }

    [Fact]
    public void Remote_values_override_the_nodes_click_flags_and_the_stop_unbinds_the_controllers()
    {
        using var rig = new RevenueRig(AllClicks.DeepClone().AsObject());
        // The value "yes" is not read as true, so it switches the attribution mediation click off
        // although the node has it on. Flags not named here keep the node's value.
        rig.Remote(("MEDIATION_CLICK_FB", "false"), ("CP_CLICK_TIKTOK", "FALSE"), ("MEDIATION_CLICK_MMP", "yes"));
        var ads = rig.Ads!;
        ads.Banner.RaiseClicked();
        ads.Banner.CurrentProvider = new FakeCrossPromoProvider();
        ads.Banner.RaiseClicked();

        // The first banner click is a mediation click, which only TikTok still accepts. The second
        // is a cross-promotion click, which TikTok refuses and the other two accept.
        Assert.Equal(["cp_click"], RevenueRig.Events(rig.Facebook));
        Assert.Equal(["mediation_click"], RevenueRig.Events(rig.TikTok));
        Assert.Equal(["cp_click"], rig.Attribution!.Events);

        // The restart happens in the middle of a show, when a click handler may be attached to the
        // rewarded controller. The variable "ads" still refers to the service from before the
        // restart, so the checks show that nothing stays bound to it.
        ads.Rewarded.RaiseWillShow();
        rig.Restart();
        Assert.Equal(0, ads.Banner.ClickedSubscribers);
        Assert.Equal(0, ads.Rewarded.ClickedSubscribers);
        Assert.Null(ads.AdImpression);
    }

    /// <summary>
    /// An empty Facebook value leaves that destination on, and only "false" in any letter case
    /// turns it off. Attribution works the other way round: it stays off until its key says true.
    /// TikTok has no switch in these rows.
    /// </summary>
    [Theory]
    [InlineData("false", "", true, false, false)]
    [InlineData("", "", true, true, false)]
    [InlineData("FALSE", "TRUE", true, false, true)]
    public void A_listed_high_performance_device_is_reported_to_the_destinations_switched_on(string facebookTracking, string appsFlyerTracking, bool tikTok, bool facebook, bool attribution)
    {
        using var rig = new RevenueRig(deviceModel: "Pixel 9 Pro");
        var values = new List<(string, string)> { ("HIGH_PERFORMANCE_DEVICES", "Galaxy S25,Pixel 9 Pro"), ("HIGH_PERFORMANCE_FACEBOOK_TRACKING", facebookTracking) };
        // An empty argument means the key is not delivered at all, which is a different case from
        // the empty Facebook value above.
        if (appsFlyerTracking.Length > 0)
            values.Add(("HIGH_PERFORMANCE_APPSFLYER_TRACKING", appsFlyerTracking));
        rig.Remote([.. values]);
        // A later configuration without the list keeps the flag and sends again; analytics hears it once per device.
        rig.RemoteConfig!.Update(("UNRELATED", "1"));

        // Two configurations arrive, the one from Remote and the update, and each sends the event
        // again to the destinations that are on; hence 2.
        var sent = tikTok ? 2 : 0;
        Assert.Single(rig.Firebase!.Names, n => n == "high_performance_device");
        Assert.Equal(sent, RevenueRig.Events(rig.TikTok).Count(e => e == "high_performance_device"));
        Assert.Equal(facebook ? 2 : 0, RevenueRig.Events(rig.Facebook).Count(e => e == "high_performance_device"));
        Assert.Equal(attribution ? 2 : 0, rig.Attribution!.Events.Count(e => e == "high_performance_device"));
    }

    [Fact]
    public void A_device_the_list_does_not_name_sends_nothing_and_loses_the_flag()
    {
        using var rig = new RevenueRig(deviceModel: "Pixel 9 Pro");
        rig.Remote(("HIGH_PERFORMANCE_DEVICES", "Pixel 9 Pro"));
        Assert.True(rig.Service.BasicAnalyticsTracking!.IsHighPerformanceDevice);
        rig.RemoteConfig!.Update(("HIGH_PERFORMANCE_DEVICES", "Galaxy S25"));
        Assert.False(rig.Service.BasicAnalyticsTracking.IsHighPerformanceDevice);
        // The one event belongs to the first configuration. The second, which names another model,
        // clears the flag and adds nothing.
        Assert.Single(RevenueRig.Events(rig.TikTok));
    }

    /// <summary>
    /// Each row gives a name, the conversion data, the source expected in the preferences and the
    /// expected user properties. A non-organic install without a media source counts as organic,
    /// and an organic one ignores its media source. Without a status no source is saved and only
    /// the campaign is set. Null data stands for a failed conversion.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>?, string?, string?> Conversions => new()
    {
        { "non-organic", new() { ["af_status"] = "Non-organic", ["media_source"] = "tiktok_ads", ["campaign"] = "winter", ["af_ad"] = "clip_3" }, "tiktok_ads", "ad_network=tiktok_ads,campaign=winter,creative=clip_3" },
        { "organic", new() { ["af_status"] = "Organic", ["media_source"] = "ignored" }, "organic", "ad_network=organic" },
        { "non-organic without source", new() { ["af_status"] = "Non-organic" }, "organic", "ad_network=organic" },
        { "no status", new() { ["campaign"] = "winter" }, null, "campaign=winter" },
        { "failed", null, null, "ad_network=unknown" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void The_install_source_becomes_user_properties_and_the_filters_source(string kind, Dictionary<string, object>? data, string? source, string? properties)
    {
        _ = kind;
        // The fake's start values are static and must be set before the rig is built, because the
        // conversion is already handled while the rig starts.
        FakeAttribution.StartStatus = data is null ? Veltrane.Attribution.ConversionStatus.Failed : Veltrane.Attribution.ConversionStatus.Received;
        FakeAttribution.StartData = data;
        using var rig = new RevenueRig();

        Assert.Equal(properties, string.Join(",", rig.Firebase!.UserProperties.Select(p => p.Name + "=" + p.Value)));
        // HasKey separates a source that was never saved, expected as null, from one saved as an
        // empty text.
        Assert.Equal(source, EngineBinding.Preferences.HasKey(AdImpressionTracking.AdSourcePrefsKey) ? EngineBinding.Preferences.GetString(AdImpressionTracking.AdSourcePrefsKey) : null);
    }

    [Fact]
    public void Conversion_data_arriving_later_is_taken_too()
    {
        using var rig = new RevenueRig();
        rig.Attribution!.Receive(new Dictionary<string, object> { ["af_status"] = "Non-organic", ["media_source"] = "meta" });
        // The start without conversion data first reports "unknown"; the later data then adds a
        // second property value instead of being dropped as a repeat.
        Assert.Equal(["ad_network=unknown", "ad_network=meta"], rig.Firebase!.UserProperties.Select(p => p.Name + "=" + p.Value));
        Assert.Equal("meta", EngineBinding.Preferences.GetString(AdImpressionTracking.AdSourcePrefsKey));
    }

    [Fact]
    public void A_headless_run_is_no_tablet_and_says_so_once_per_device()
    {
        using var rig = new RevenueRig();
        Assert.Single(rig.Firebase!.Names, n => n == "no_tablet");
        Assert.Contains(rig.Service.BasicAnalyticsTracking!.EventHistory.Entries, e => e.Text == "firebase: no_tablet");
        rig.Restart();
        // The mark that the device class was reported outlives the restart, so the new run stays
        // silent.
        Assert.DoesNotContain("no_tablet", rig.Firebase!.Names);
    }

    /// <summary>
    /// The diagonal is the root of the squared width and height, each divided by its dpi. 1080 x
    /// 2400 at 420 dpi gives about 6.3 inches, no tablet; 1600 x 2560 at 276 gives about 10.9 and
    /// the 700 x 700 square at 100 about 9.9, both tablets. A dpi of 0 must answer false, although
    /// a plain division would give an infinite size.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 420f, 420f, false)]
    [InlineData(1600, 2560, 276f, 276f, true)]
    [InlineData(1280, 720, 96f, 96f, true)]
    [InlineData(1280, 720, 0f, 0f, false)]
    [InlineData(700, 700, 100f, 100f, true)]
    public void The_tablet_test_is_the_screen_diagonal_in_inches(int width, int height, float xdpi, float ydpi, bool tablet) =>
        Assert.Equal(tablet, BasicAnalyticsTracking.IsTabletScreen(width, height, xdpi, ydpi));

    [Fact]
    public void The_history_keeps_the_last_20_texts_and_shows_them_in_the_console()
    {
        using var bound = new BoundEngine();
        // The view is rebuilt on the main thread: this one.
        Veltrane.Utility.ThreadUtility.SetMainThreadId();
        var history = new EventHistory("IapRevenueTracking");
        // The console's factory over a document of a headless engine: the rows are shown elements.
        var host = new Runtime.Scenes.GameObject("Console");
        var document = host.AddComponent<Runtime.UI.Elements.ElementDocument>();
        var view = history.GetVisualElement(new Veltrane.TesterGUI.Foldouts.ElementFactory());
        document.rootVisualElement!.Add(view);
        bound.Engine.Frame(1f / 60f);
        Assert.Equal("Iap Revenue Tracking Event Log", view.text);
        Assert.Equal(["Nothing logged yet."], Lines(view));
        Assert.All(view.Children(), row => Assert.NotNull(row.canvasObject));

        // The view is already built when these are added and no frame runs before the checks, so
        // adding an entry has to refresh the view by itself.
        for (var i = 1; i <= 25; i++)
            history.AddToHistory("event " + i);

        // With 25 added and 20 kept, the oldest five are dropped, which leaves 6 to 25 in order.
        Assert.Equal(Enumerable.Range(6, 20).Select(i => "event " + i), history.Entries.Select(e => e.Text));
        // The title counts all events ever added, not the 20 rows still held.
        Assert.Equal("Iap Revenue Tracking Event Log (25)", view.text);
        var lines = Lines(view);
        // One line about the removed entries comes first, followed by the 20 kept ones.
        Assert.Equal(21, lines.Count);
        Assert.Equal("(5 earlier entries removed)", lines[0]);
        var time = bound.Engine.Clock.GetLocalNow().DateTime;
        Assert.Equal(time.ToString("yyyy-MM-dd  : HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + " = event 6", lines[1]);
    }

    /// <summary>
    /// A leading capital gets no space before it, and names without capitals, or empty ones, come
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData("AdImpressionTracking", "Ad Impression Tracking")]
    [InlineData("basic", "basic")]
    [InlineData("", "")]
    public void History_names_are_spaced_before_capitals(string name, string expected) => Assert.Equal(expected, EventHistory.AddSpacesToClassName(name));

    /// <summary>
    /// The version is cut at the slash, so "8.1.0/release" becomes "8.1.0". When both "ironsource"
    /// and "applovin_max" are present, the first decides the "ads" text. A missing module leaves an
    /// empty version in "ads" and "af" but a "-" in "cp", where version and selector are filled in
    /// separately, as "- pt" shows.
    /// </summary>
    public static TheoryData<string[], string, string, string> Modules => new()
    {
        { [], " AL", "", "- -" },
        { ["ironsource", "applovin_max", "appsflyer_sdk", "tessorin_cross_promotion", "velsdk_selector"], "8.1.0 IS", "8.1.0", "8.1.0 qz" },
        { ["applovin_max", "advertisements_pattern_selector"], "8.1.0 AL", "", "- pt" },
    };

    [Theory]
    [MemberData(nameof(Modules))]
    public void The_attribution_report_names_the_ad_modules_of_the_build(string[] modules, string ads, string af, string cp)
    {
        // All modules get the same version, so differences between the rows come only from which
        // modules are present.
        var table = modules.ToDictionary(m => m, m => new CoreModuleData { id = m, version = "8.1.0/release" });
        var pairs = BusinessLogicAttributionAdditionalDataSource.GetAdditionalData(() => table);
        Assert.Equal([new("ads", ads), new("af", af), new("cp", cp)], pairs);
    }

    [Fact]
    public void A_failing_module_table_gives_no_pairs_and_logs_why()
    {
        using var bound = new BoundEngine();
        // The table is passed as a function, so its exception is thrown inside GetAdditionalData,
        // which has to catch it, log it with its message and return an empty list.
        var pairs = BusinessLogicAttributionAdditionalDataSource.GetAdditionalData(() => throw new InvalidOperationException("no table"));
        Assert.Empty(pairs);
        Assert.Contains(bound.Log.Errors, e => e.Contains("GetAdditionalDataAsync :: Error while sending AppsFlyer Additional Metadata.") && e.Contains("no table"));
    }

    /// <summary>The foldout's rows as text: a label as its text, a value box as "name = value".</summary>
    private static List<string> Lines(Runtime.UI.Elements.Foldout foldout) => foldout.Children().Select(c =>
        c.ClassListContains(Veltrane.TesterGUI.Styles.UIStyles.valueBoxClass)
            ? string.Join(" = ", c.Query<Runtime.UI.Elements.Label>().Where(l => l.parent is not Runtime.UI.Elements.Button).Select(l => l.text))
            : (c as Runtime.UI.Elements.Label)?.text ?? "?").ToList();
}
