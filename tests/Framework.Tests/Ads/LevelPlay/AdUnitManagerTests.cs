/*
 * Runs the LevelPlay providers, their ad unit manager and the ad wrappers through load and show
 * cycles and checks what reached the simulated SDK. A test builds a rig, takes a provider, or a
 * wrapper after starting the SDK, moves the manual clock with Run, then reads the recorded loads,
 * the state and the logged events. The SDK starts after half a second and a unit answers after its
 * set latency, so the Run lengths decide which answers are in. The SDK and its initializer are
 * static, so the class joins the Engine collection, whose tests xUnit runs one after another, and
 * each rig is disposed.
 */
using Framework.Tests.BusinessLogic;
using Veltrane.Advertisements;
using Veltrane.Advertisements.LevelPlay;
using Sdk = Vendors.LevelPlay.LevelPlay;

namespace Framework.Tests.Ads.LevelPlay;

using Core = Veltrane.Core;

/// <summary>
/// The ad unit manager on the manual clock against the simulated SDK with fixed profiles: the bid-floor ladder and
/// its descent, the presumed revenue, the banner without a ladder, the remote values, the load strategies, a show
/// before any load; and the wrappers' segments and flags.
/// </summary>
[Collection("Engine")]
public sealed class AdUnitManagerTests
{
    /// <summary>
    /// The engine creates these from their types; the tests reach the running instances through
    /// Core.GetService.
    /// </summary>
    private static readonly Type[] Services = [typeof(FakeFirebase), typeof(FakeRemoteConfig)];

    /// <summary>
    /// The fragment begins with a comma because the rig pastes it behind fields already written in
    /// LevelPlayConfigNode. The text in more lands in the same node and needs its own leading
    /// comma. An ad type left at its default still gets its key, with an empty string.
    /// </summary>
    private static LevelPlayRig Rig(string interstitial = "A, B", string rewarded = "", string banner = "", string units = LevelPlayRig.FixedUnits, string more = "") =>
        new($$""", "adUnitsConfiguration": { "interstitialIds": "{{interstitial}}", "rewardedIds": "{{rewarded}}", "bannerIds": "{{banner}}" } {{more}}""", units, Services);

    /// <summary>The bid floors of the loads of <paramref name="id"/>, in order (null: none).</summary>
    private static List<double?> Floors(string id) => Sdk.Loads.Where(l => l.AdUnitId == id).Select(l => l.BidFloor is { } f ? Math.Round(f, 6) : (double?)null).ToList();

    private static FakeFirebase Firebase => Core.GetService<FakeFirebase>()!;

    [Fact]
    public void The_weakest_unit_is_asked_to_beat_the_best_by_p_percent_then_retried_then_asked_lower_and_the_best_is_shown()
    {
        using var rig = Rig();
        var provider = rig.Provider<LevelPlayInterstitialProvider>();
        provider.Prepare("p");
        rig.Run(6);
        // A earns 0.002, B 0.001 a impression: B is replaced at 2.3, retried at 2.3, then 1.7, 1.4, 1.1, and fills at 0.8.
        Assert.Equal([null], Floors("A"));
        // The step is 15 percent of A's 2.0, so the climb asks 2.0 x 1.15 = 2.3 and each later
        // request takes another 0.3 off 2.0. B is worth 1.0: the floor of 1.1 still fails, 0.8
        // fills.
        Assert.Equal([null, 2.3, 2.3, 1.7, 1.4, 1.1, 0.8], Floors("B"));
        var manager = provider.Manager!;
        // Two failures at 2.3 set the limit. B's fill at 0.8 leaves it set, and the show below
        // clears it.
        Assert.True(manager.FailLimitReached);
        Assert.Equal(AdState.Ready, provider.State);
        provider.Show("intst_after_game");
        Assert.False(manager.FailLimitReached);
        Assert.Equal("A", manager.SelectedAd!.AdUnitId);
        var revenue = Assert.Single(Firebase.Events, e => e.Name == "ad_bid_revenue_interstitial");
        // Revenue counts per impression, so an eCPM of 2.0 is logged as 2.0 / 1000 = 0.002.
        Assert.Equal(0.002, (double)revenue.Parameters!["value"], 9);
    }

    [Fact]
    public void With_p_20_and_a_unit_that_never_fills_the_floor_reaches_0_at_the_fifth_request_past_the_limit()
    {
        // B's eCPM of 9.0 would beat any floor asked here, so its failures come from the fill rate
        // of 0 alone. The rewarded step is 20 percent: 2.0 x 1.2 = 2.4.
        using var rig = Rig(interstitial: "", rewarded: "A, B", units: """
            { "adUnitId": "A", "fillRate": 1, "ecpm": 2.0, "minLatencySeconds": 0.5, "maxLatencySeconds": 0.5 },
            { "adUnitId": "B", "fillRate": 0, "ecpm": 9.0, "minLatencySeconds": 1, "maxLatencySeconds": 1 }
            """);
        var provider = rig.Provider<LevelPlayRewardedProvider>();
        provider.Prepare("p");
        // With half a second for the start and one second for each answer of B, the seventh load
        // can go out at 6.5 s at the earliest.
        rig.Run(8.6);
        // The first load fails, its retry at 2.4 sets the limit; then 20, 40, 60, 80, 100 percent below the best.
        Assert.Equal([null, 2.4, 1.6, 1.2, 0.8, 0.4, 0.0], Floors("B").Take(7));
        // A lasting no-fill keeps loading at the SDK's pace, with no floor.
        Assert.All(Floors("B").Skip(6), f => Assert.Equal(0.0, f));
        Assert.Equal(AdState.Ready, provider.State);
    }

    /// <summary>
    /// The ladder needs a second unit to compare with. A single one that fills is not asked again,
    /// and one that fails ends the preparation; both cases show one load within four seconds.
    /// </summary>
    [Theory]
    [InlineData(1.0, AdState.Ready)]
    [InlineData(0.0, AdState.PrepareFailed)]
    public void One_unit_has_no_ladder(double fillRate, AdState state)
    {
        using var rig = Rig(interstitial: "A", units: $$"""{ "adUnitId": "A", "fillRate": {{fillRate}}, "ecpm": 2.0, "minLatencySeconds": 0.5, "maxLatencySeconds": 0.5 }""");
        var provider = rig.Provider<LevelPlayInterstitialProvider>();
        provider.Prepare("p");
        rig.Run(4);
        Assert.Equal([null], Floors("A"));
        Assert.Equal(state, provider.State);
    }

    /// <summary>
    /// With a tie at 2.0 the order of the ids decides: A, named first, counts as the weaker and is
    /// asked for 2.3, while B is kept for the show.
    /// </summary>
    [Fact]
    public void Of_equal_revenues_the_earlier_climbs_and_the_later_is_shown()
    {
        using var rig = Rig(units: """
            { "adUnitId": "A", "fillRate": 1, "ecpm": 2.0, "minLatencySeconds": 0.5, "maxLatencySeconds": 0.5 },
            { "adUnitId": "B", "fillRate": 1, "ecpm": 2.0, "minLatencySeconds": 0.5, "maxLatencySeconds": 0.5 }
            """);
        var provider = rig.Provider<LevelPlayInterstitialProvider>();
        provider.Prepare("p");
        // Both units fill at about 1.0 s and A's second request goes out then. Its answer needs
        // another half second, so at 1.1 s it is still pending.
        rig.Run(1.1);
        Assert.Equal([null, 2.3], Floors("A"));
        Assert.Equal([null], Floors("B"));
        provider.Show("p");
        Assert.Equal("B", provider.Manager!.SelectedAd!.AdUnitId);
    }

    [Fact]
    public void An_ad_loaded_without_revenue_is_presumed_at_0_001_until_its_display_tells_the_real_one()
    {
        // With revenueOnLoad false the load's answer carries no revenue, and the 4.0 first becomes
        // known at the display.
        using var rig = Rig(interstitial: "A", units: """{ "adUnitId": "A", "fillRate": 1, "ecpm": 4.0, "minLatencySeconds": 0.5, "maxLatencySeconds": 0.5, "revenueOnLoad": false }""");
        var provider = rig.Provider<LevelPlayInterstitialProvider>();
        provider.Prepare("p");
        rig.Run(1.1);
        var manager = provider.Manager!;
        Assert.Equal(0.001, manager.Ads.Single().Revenue, 6);
        Assert.Single(Firebase.Events, e => e.Name == "ad_fixed_revenue_interstitial");
        provider.Show("p");
        rig.Run(0.1);
        Assert.Equal(AdState.Showing, provider.State);
        // The display's 4.0 / 1000 = 0.004 replaces the 0.001 as the value the manager presumes
        // from now on.
        Assert.Equal(0.004, manager.PresumedRevenue, 9);
    }

    [Fact]
    public void The_banner_climbs_no_ladder_and_its_first_show_logs_the_bid_revenue_once()
    {
        using var rig = Rig(interstitial: "", banner: "A, B");
        var provider = rig.Provider<LevelPlayBannerProvider>();
        var states = new List<AdState>();
        // Subscribed before the show, so that the change to Preparing is caught as well.
        provider.StateChanged += states.Add;
        provider.Show("main_menu");
        rig.Run(3);
        // The first show waits for the start and shows the best unit once; showing loads it.
        Assert.Equal([AdState.Preparing, AdState.Ready, AdState.Showing], states);
        Assert.Equal([null], Floors("B"));
        // A is the better unit and gets no recorded load, as it is loaded through the show.
        Assert.Empty(Floors("A"));
        Assert.Single(Firebase.Events, e => e.Name == "ad_bid_revenue_banner");
        Assert.True(provider.CurrentResult.WasSuccess);
        Assert.NotNull(Sdk.Banner);
    }

    [Fact]
    public void Remote_values_add_new_ids_switch_the_ladder_off_and_keep_the_step_when_unreadable_changing_the_ads_on_the_main_thread()
    {
        using var rig = Rig(rewarded: "A");
        var interstitial = rig.Provider<LevelPlayInterstitialProvider>();
        var rewarded = rig.Provider<LevelPlayRewardedProvider>();
        var remote = Core.GetService<FakeRemoteConfig>()!;
        // The answer comes from a worker thread: nothing changes until the main thread runs.
        var worker = new Thread(() => remote.Answer(("REWARDED_ADUNIT_IDS", " A, B"), ("INCREASE_BID_FLOOR_REWARDED", "x"), ("NUMBER_OF_BID_RETRIES_REWARDED", "3"),
            ("DISABLED_BID_FLOOR_MECHANISM_INTERSTITIAL", "TrUe")));
        worker.Start();
        // Once the worker has ended, the answer has been delivered. The old values checked next
        // therefore show that the change waits for the main thread, not that the worker was late.
        worker.Join();
        Assert.Equal(["A"], rewarded.Manager!.AdUnitIds);
        Assert.False(interstitial.Manager!.DisabledBidFloorMechanism);
        // One frame is enough to apply the answer.
        rig.Run(0.05);
        Assert.Equal(["A", "B"], rewarded.Manager.AdUnitIds);
        Assert.Equal(["A", "B"], rewarded.Manager.Ads.Select(a => a.AdUnitId));
        // The text "x" is no number, so the step stays at 20, while the retries take the 3 from
        // the same answer.
        Assert.Equal((20u, 3u), (rewarded.Manager.IncreaseBidFloorByPercent, rewarded.Manager.NumberOfRetries));
        Assert.True(interstitial.Manager.DisabledBidFloorMechanism);
        interstitial.Prepare("p");
        rig.Run(3);
        // Floors goes by id and not by ad type. The rewarded provider also has a B but was not
        // prepared, so this load is the interstitial's. With the ladder on, a request at 2.3 would
        // follow it within the three seconds.
        Assert.Equal([null], Floors("B"));
    }

    [Theory]
    [InlineData(AdLoadStrategy.ReadyWhenFirst, AdState.Ready)]
    [InlineData(AdLoadStrategy.WaitForAllLoaded, AdState.Preparing)]
    public void The_load_strategy_says_whether_the_first_loaded_unit_makes_the_provider_ready(AdLoadStrategy strategy, AdState afterFirst)
    {
        using var rig = Rig(units: """
            { "adUnitId": "A", "fillRate": 1, "ecpm": 2.0, "minLatencySeconds": 0.5, "maxLatencySeconds": 0.5 },
            { "adUnitId": "B", "fillRate": 1, "ecpm": 1.0, "minLatencySeconds": 1, "maxLatencySeconds": 1 }
            """, more: $$""", "adUnitManagerConfiguration": { "loadStrategy": {{(int)strategy}} }""");
        var provider = rig.Provider<LevelPlayInterstitialProvider>();
        rig.Run(0.5);
        provider.Prepare("p");
        // Counted from the preparation, A answers at 0.5 s and B at 1 s. The first check at 0.75 s
        // falls between them, the second at 1.25 s after both.
        rig.Run(0.75);
        Assert.Equal(afterFirst, provider.State);
        rig.Run(0.5);
        Assert.Equal(AdState.Ready, provider.State);
    }

    [Fact]
    public void A_show_before_any_load_starts_the_preparation_and_fails_at_once()
    {
        using var rig = Rig();
        var provider = rig.Provider<LevelPlayInterstitialProvider>();
        rig.Run(0.5);
        var states = new List<AdState>();
        // The start is over by now, so the list holds what the show itself causes.
        provider.StateChanged += states.Add;
        provider.Show("p");
        Assert.Equal(AdState.Preparing, states[0]);
        Assert.Equal(AdState.ShowFailed, states[^1]);
        Assert.Equal((false, "Unknown error"), (provider.CurrentResult.WasSuccess, provider.CurrentResult.ErrorDescription));
        // Both units were asked within the show call, before any frame ran.
        Assert.Equal(2, Sdk.Loads.Count);
        Assert.DoesNotContain(Firebase.Events, e => e.Name.StartsWith("ad_bid_revenue_", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(100.0, true, "HigherValuable")]
    [InlineData(60.0, true, "Valuable")]
    [InlineData(0.0, true, "LowestValuable")]
    [InlineData(400.0, true, null)]
    [InlineData(60.0, false, null)]
    public void An_interstitial_files_the_user_under_the_smallest_android_segment_at_or_above_its_ecpm(double ecpm, bool segmentation, string? segment)
    {
        // C# writes a bool as True, which is not valid JSON, hence the lower-case words.
        using var rig = Rig(interstitial: "A", units: $$"""{ "adUnitId": "A", "fillRate": 1, "ecpm": {{ecpm}}, "minLatencySeconds": 0.5, "maxLatencySeconds": 0.5 }""",
            more: $$""", "interstitialDynamicSegmentation": {{(segmentation ? "true" : "false")}}""");
        // No provider is involved here, so the test starts the SDK itself and lets its half second
        // pass before loading.
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(null);
        rig.Run(0.5);
        var wrapper = WrapperCreator.GetWrapper<IInterstitialAdResult>("A", null);
        wrapper.Load();
        rig.Run(0.6);
        Assert.True(wrapper.IsReady);
        // The ecpm of 400 lies above the highest bound and sets no segment, and neither does 60
        // with the segmentation switched off.
        Assert.Equal(segment, Sdk.Segment);
    }

    [Fact]
    public void Wrappers_ignore_an_already_called_load_report_the_banner_ready_unloaded_and_reload_after_a_failed_display_when_configured()
    {
        using var rig = Rig(interstitial: "A", units: """{ "adUnitId": "A", "fillRate": 1, "ecpm": 2.0, "minLatencySeconds": 0.5, "maxLatencySeconds": 0.5, "displayFailureRate": 1 }""",
            more: """, "adUnitManagerConfiguration": { "reloadAdsOnFailed": true }""");
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(null);
        rig.Run(0.5);
        var wrapper = (InterstitialWrapper)WrapperCreator.GetWrapper<IInterstitialAdResult>("A", null);
        var failures = 0;
        wrapper.OnAdLoadFailed += _ => failures++;
        wrapper.Load();
        // Called while the first load is still running, to provoke the SDK's refusal.
        wrapper.Load();
        rig.Run(0.1);
        // The SDK refused the second load ("Load already called"): the first goes on, nothing is reported.
        Assert.Equal((true, 0), (wrapper.IsLoading, failures));
        rig.Run(0.5);
        Assert.True(wrapper.IsReady);
        var loads = Sdk.Loads.Count;
        var displayFailures = 0;
        wrapper.OnAdDisplayFailed += (_, _) => displayFailures++;
        wrapper.Show("p");
        rig.Run(0.1);
        Assert.Equal(1, displayFailures);
        // The test makes no load call after the show, so the extra one is the wrapper's own reload
        // after the failed display.
        Assert.Equal(loads + 1, Sdk.Loads.Count);
        Assert.True(wrapper.IsLoading);

        var banner = WrapperCreator.GetWrapper<IBannerAdResult>("A", null);
        Assert.False(banner.WasLoaded);
        // No frame runs between these three reads, so it is reading IsReady that turns WasLoaded
        // true. Their order matters.
        Assert.True(banner.IsReady);
        Assert.True(banner.WasLoaded);
        // A rewarded configuration for an interstitial makes the interstitial without one.
        var floored = WrapperCreator.GetWrapper<IInterstitialAdResult>("A", new Vendors.LevelPlay.LevelPlayRewardedAd.Config.Builder().SetBidFloor(5).Build());
        floored.Load();
        Assert.Null(Sdk.Loads[^1].BidFloor);
    }
}
