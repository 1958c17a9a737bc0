/*
 * Checks the emulated ad providers by recording the states they report and the game time of each,
 * then comparing both with expected sequences. Most tests start the framework without the ad
 * service, create a provider directly, call Prepare and Show on it and run frames at 60 per
 * second, so 30 frames are half a second. The discovery test instead starts the whole service and
 * looks at which providers its controllers were given. Recording starts when Watch is called, so
 * where it stands in a test decides which states the list contains.
 */
using Veltrane.Advertisements;
using Veltrane.Advertisements.Dummy;

namespace Framework.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>The emulated ad network: preparation times, the fullscreen test ad's run, the banner strip, clicks, the stand-in outcomes of "--ads", discovery.</summary>
[Collection("Engine")]
public sealed class EmulatedProviderTests
{
    /// <summary>
    /// The configuration that the discovery test edits by exact text replacement. A change in
    /// spacing or wording here has to be repeated in the strings used there, because Replace leaves
    /// the text as it is when nothing matches.
    /// </summary>
    private const string Packed = """
        "AdvertisementsConfigNode": { "useDummyProvidersOnDevice": true, "mediationProviderSource": "Veltrane.Advertisements.Dummy.EmulatedMediationProviderSource", "adUnitConfigs": [
          { "adUnitResultType": "IBannerAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1" },
          { "adUnitResultType": "IInterstitialAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1" },
          { "adUnitResultType": "IRewardedAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1" } ] }
        """;

    /// <summary>
    /// The text carries no outer braces, since AdsRig adds them; an extra node is joined with a
    /// comma just when one is given. The ad service is left out because these tests drive their
    /// providers themselves.
    /// </summary>
    private static AdsRig Rig(string outcome = "finished", string dummy = "") =>
        new($$""" "AdsStandInConfig": { "outcome": "{{outcome}}" }{{(dummy.Length > 0 ? ", " + dummy : "")}} """, withService: false);

    /// <summary>The states a provider reports, with the game time of each.</summary>
    private static List<(AdState State, float At, int Frame)> Watch(IAdState provider)
    {
        var seen = new List<(AdState, float, int)>();
        provider.StateChanged += s => seen.Add((s, Runtime.Engine.Current.Time.Time, Runtime.Engine.Current.Time.FrameCount));
        return seen;
    }

    private static T Started<T>() where T : IAdUnitProvider<IAdResult>, new()
    {
        var provider = new T();
        provider.Initialize();
        return provider;
    }

    private static void Until(AdsRig rig, Func<bool> condition, float seconds = 10f)
    {
        // Turns game seconds into frames at 60 per second, so the default of 10 s allows 600
        // frames. Running out of frames fails the test instead of letting it continue in the wrong
        // state.
        var frames = (int)(seconds * 60);
        Assert.True(rig.Engine.RunUntil(condition, frames), "the condition did not hold in time");
    }

    [Fact]
    public void A_preparation_is_ready_after_two_seconds_fails_after_half_a_second_without_ads_and_reports_nothing_when_ready()
    {
        using var rig = Rig();
        var provider = Started<DummyMediationInterstitialProvider>();
        var states = Watch(provider);
        var start = rig.Engine.Time.Time;
        provider.Prepare("p");
        Until(rig, () => provider.IsReady);
        Assert.Equal([AdState.Preparing, AdState.Ready], states.Select(s => s.State));
        // Compared to one decimal, which absorbs the frame or so (about 0.017 s) by which a report
        // can trail its exact time.
        Assert.Equal(2f, states[1].At - start, 1);
        provider.Prepare("p");
        rig.Frames(10);
        Assert.Equal(2, states.Count);

        var empty = Started<DummyCrossPromoInterstitialProvider>();
        // The failure has to be set before Prepare is called. The 60 frames run afterwards cover
        // the expected half second twice over.
        empty.SetFailPrepare(true);
        var failed = Watch(empty);
        start = rig.Engine.Time.Time;
        empty.Prepare("p");
        rig.Frames(60);
        Assert.Equal([AdState.Preparing, AdState.PrepareFailed], failed.Select(s => s.State));
        Assert.Equal(0.5f, failed[1].At - start, 1);
        Assert.False(empty.IsReady);
    }

    [Fact]
    public void The_fullscreen_test_ad_runs_three_seconds_counts_one_down_and_closes_reporting_finished_twice()
    {
        using var rig = Rig();
        var provider = Started<DummyMediationRewardedProvider>();
        provider.Prepare("p");
        Until(rig, () => provider.IsReady);
        // Watching starts once the provider is ready, so Preparing and Ready are not in the list
        // and Showing comes first.
        var states = Watch(provider);
        var start = rig.Engine.Time.Time;
        provider.Show("victory_chest");
        rig.Frames(30);
        var ad = Assert.IsType<AdvertisementsDummyUI>(provider.Display);
        Assert.True(ad.IsShowing);
        Assert.Equal(AdState.Showing, Assert.Single(states).State);
        Assert.Equal(0.2f, states[0].At - start, 1);
        Assert.Equal("Mediation Rewarded", ad.headerText!.Text);
        Assert.Equal("Placement:'victory_chest' Display count: 1", ad.contentText!.Text);
        Assert.False(provider.IsReady);
        rig.Frames(150);
        // 180 frames, or 3.0 s, have passed since Show. The ad appeared at 0.2 s, so 2.8 of its 3
        // seconds have run, about 0.93 of the slider.
        Assert.InRange(ad.progressSlider!.Value, 0.8f, 0.99f);
        rig.Frames(30);
        // At 210 frames, or 3.5 s, the ad has been up for 3.3 s: its three seconds are over and
        // the one-second countdown has about 0.7 s left.
        Assert.StartsWith("Auto close in 0.", ad.contentText.Text, StringComparison.Ordinal);
        Until(rig, () => !ad.IsShowing);
        rig.Frames(2);
        Assert.Equal([AdState.Showing, AdState.Finished, AdState.Finished], states.Select(s => s.State));
        // Finished is reported twice, in consecutive frames, so a listener on the provider has to
        // cope with the repeat.
        Assert.Equal(1, states[2].Frame - states[1].Frame);
        // 0.2 s until the ad appears, 3 s of running and 1 s of countdown add up to 4.2 s.
        Assert.Equal(4.2f, states[1].At - start, 1);
        Assert.True(provider.CurrentResult.WasSuccess);
        Assert.True(provider.CurrentResult.WasRewarded);
        Assert.False(ad.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_show_that_cannot_start_reports_finished_as_a_failure()
    {
        using var rig = Rig();
        var provider = Started<DummyMediationInterstitialProvider>();
        var states = Watch(provider);
        provider.Show("p");
        // No frame has run since Show, so an unprepared provider reports the failure within the
        // call itself.
        Assert.Equal([AdState.Finished], states.Select(s => s.State));
        Assert.False(provider.CurrentResult.WasSuccess);
        Assert.Equal("Was not ready when showing", provider.CurrentResult.ErrorDescription);

        provider.Prepare("p");
        Until(rig, () => provider.IsReady);
        provider.SetShowWillFail(true);
        // Drops the earlier Finished along with the Preparing and Ready that the loading added,
        // leaving just what the next show reports.
        states.Clear();
        var start = rig.Engine.Time.Time;
        provider.Show("p");
        rig.Frames(30);
        Assert.Equal([AdState.Finished], states.Select(s => s.State));
        // Unlike the unprepared case, this failure comes after the same 0.2 s that a successful
        // show takes to appear, and it does not use up the prepared ad: the provider is still
        // ready afterwards.
        Assert.Equal(0.2f, states[0].At - start, 1);
        Assert.False(provider.CurrentResult.WasSuccess);
        Assert.True(provider.IsReady);
    }

    [Fact]
    public void A_click_on_the_test_ad_marks_the_result_and_raises_the_providers_click_but_no_clicked_state_and_a_second_show_does_nothing()
    {
        using var rig = Rig(dummy: """ "AdvertisementsDummyConfigNode": { "rewardsGranted": false } """);
        var provider = Started<DummyCrossPromoRewardedProvider>();
        provider.Prepare("p");
        Until(rig, () => provider.IsReady);
        var clicks = 0;
        provider.Clicked += () => clicks++;
        var states = Watch(provider);
        provider.Show("p");
        rig.Frames(30);
        var ad = (AdvertisementsDummyUI)provider.Display!;
        Assert.Equal("CrossPromotion Rewarded", ad.headerText!.Text);
        // The handler is called directly with no event data, so it has to work without reading
        // any.
        ad.OnPointerClick(null!);
        // The ad is still open, so this call must leave the running show alone: the placement
        // stays "p" and the display count stays 1.
        provider.Show("again");
        rig.Frames(2);
        Assert.Equal(1, clicks);
        Assert.True(provider.CurrentResult.WasClicked);
        Assert.False(provider.CurrentResult.WasRewarded);
        Assert.Equal("p", provider.CurrentResult.Placement);
        Assert.DoesNotContain(states, s => s.State == AdState.Clicked);
        Assert.Equal(1, ad.DisplayCount);
    }

    [Fact]
    public void The_banner_strip_runs_along_the_bottom_and_hiding_it_marks_its_result_not_shown()
    {
        using var rig = Rig();
        var banner = Started<DummyMediationBannerProvider>();
        // The banner is ready straight after Initialize, with no Prepare call and no frames in
        // between.
        Assert.True(banner.IsReady);
        var states = Watch(banner);
        banner.Show("p");
        rig.Frames(30);
        var strip = Assert.IsType<BannerDisplayHandler>(banner.Display);
        Assert.Equal([AdState.Showing], states.Select(s => s.State));
        Assert.StartsWith("Mediation Banner\nImpression 1\nVisible For 0.", strip.Text!.Text, StringComparison.Ordinal);
        var box = Runtime.UI.UIGeometry.ScreenRect(strip.Box!.GameObject.RectTransform!);
        var screen = rig.Engine.Screen;
        // The strip starts at 0.11 of the width and spans 0.78, which leaves 0.11 free on the
        // right as well. Near allows for rounding to pixels.
        Assert.Equal((0.11f * screen.Width, 0.01f * screen.Height, 0.78f * screen.Width, 0.09f * screen.Height), (box.X, box.Y, box.Width, box.Height), new Near());
        // The colour channels are already multiplied by the alpha of 0.85, so 0.3 becomes 0.255
        // and 0.5 becomes 0.425.
        Assert.Equal(new Runtime.Rendering.Color(0f, 0.3f * 0.85f, 0.5f * 0.85f, 0.85f), strip.Box.Color);
        banner.Hide();
        // Hiding rewrites the current result as a failure even though the strip was visible, while
        // the banner itself stays ready for another show.
        Assert.False(banner.CurrentResult.WasSuccess);
        Assert.Equal("Banner was not shown", banner.CurrentResult.ErrorDescription);
        Assert.Equal(AdState.Finished, states[^1].State);
        Assert.False(strip.Box.GameObject.ActiveInHierarchy);
        Assert.True(banner.IsReady);
    }

    /// <summary>
    /// Success and reward are separate flags: "failed" still carries a reward of true, and
    /// "canceled" is a success without one.
    /// </summary>
    public static TheoryData<string, AdState[], bool, bool> StandIn => new()
    {
        // The outcome of "--ads"; the states a prepared rewarded show reports, its success and its reward.
        { "finished", [AdState.Showing, AdState.Finished, AdState.Finished], true, true },
        { "failed", [AdState.Finished], false, true },
        { "canceled", [AdState.Showing, AdState.Finished, AdState.Finished], true, false },
    };

    [Theory]
    [MemberData(nameof(StandIn))]
    public void The_stand_in_outcome_fails_the_show_or_closes_the_ad_after_a_second_unrewarded(string outcome, AdState[] expected, bool success, bool rewarded)
    {
        using var rig = Rig(outcome);
        var provider = Started<DummyMediationRewardedProvider>();
        provider.Prepare("p");
        Until(rig, () => provider.IsReady);
        var states = Watch(provider);
        var start = rig.Engine.Time.Time;
        provider.Show("p");
        // Waits for as many Finished reports as the row expects, one or two; the two frames after
        // it would reveal one too many.
        Until(rig, () => states.Count(s => s.State == AdState.Finished) == expected.Count(s => s == AdState.Finished));
        rig.Frames(2);
        Assert.Equal(expected, states.Select(s => s.State));
        Assert.Equal(success, provider.CurrentResult.WasSuccess);
        Assert.Equal(rewarded, provider.CurrentResult.WasRewarded);
        // states[1] is the first Finished: 0.2 s until the ad appears plus 1 s before it closes,
        // against 4.2 s for a full run.
        if (outcome == "canceled")
            Assert.Equal(1.2f, states[1].At - start, 1);
    }

    [Fact]
    public void With_no_fill_every_preparation_fails_and_the_banner_is_never_ready()
    {
        using var rig = Rig("nofill");
        var provider = Started<DummyMediationInterstitialProvider>();
        var states = Watch(provider);
        provider.Prepare("p");
        rig.Frames(60);
        Assert.Equal([AdState.Preparing, AdState.PrepareFailed], states.Select(s => s.State));
        // Contrast with the banner test above, where a banner is ready as soon as it is
        // initialized.
        Assert.False(Started<DummyCrossPromoBannerProvider>().IsReady);
    }

    [Fact]
    public void A_provider_without_a_configuration_reports_each_preparation_failed_instead_of_hanging()
    {
        using var rig = Rig();
        var provider = Started<BiddingInterstitial>();
        Assert.Contains("[Advertisements Dummy Provider] OpenRTB configuration not found", rig.Errors);
        var states = Watch(provider);
        provider.Prepare("p");
        provider.Prepare("p");
        // Both failures arrive inside the Prepare calls, with no frame run, and no Preparing comes
        // before them. The second call is answered like the first, so a caller waiting for a state
        // gets one each time.
        Assert.Equal([AdState.PrepareFailed, AdState.PrepareFailed], states.Select(s => s.State));
        Assert.Equal(2, rig.Errors.Count(e => e == "[BiddingInterstitial] No configuration found."));
    }

    [Fact]
    public void Discovery_keeps_the_emulated_providers_in_declaration_order_only_when_allowed_and_the_mediation_the_source_names()
    {
        // The fragment includes its trailing comma and blank, so cutting it out or swapping it
        // leaves valid JSON.
        const string Emulated = "\"mediationProviderSource\": \"Veltrane.Advertisements.Dummy.EmulatedMediationProviderSource\", ";
        string With(string source) => Packed.Replace(Emulated, source, StringComparison.Ordinal);
        using (var rig = new AdsRig(Packed))
            Assert.Equal([typeof(DummyMediationRewardedProvider), typeof(DummyCrossPromoRewardedProvider), typeof(DummyOpenRtbRewardedProvider)],
                rig.Service!.GetRewardedController()!.Providers.Select(p => p.GetType()));
        // Without the flag the list is empty, even though the configuration still names the
        // emulated source.
        using (var rig = new AdsRig(Packed.Replace("\"useDummyProvidersOnDevice\": true, ", "", StringComparison.Ordinal)))
            Assert.Empty(rig.Service!.GetRewardedController()!.Providers);
        // A source name that matches no type removes the mediation providers alone; the house ads
        // and the bidder do not depend on it.
        using (var rig = new AdsRig(With("\"mediationProviderSource\": \"Nowhere.Source\", ")))
        {
            Assert.Equal([typeof(DummyCrossPromoRewardedProvider), typeof(DummyOpenRtbRewardedProvider)], rig.Service!.GetRewardedController()!.Providers.Select(p => p.GetType()));
            Assert.Equal([typeof(DummyCrossPromoBannerProvider)], rig.Service!.GetBannerController()!.Providers.Select(p => p.GetType()));
        }
        // The mediation SDK's source keeps the house ads and the bidder of the emulated network beside its own provider.
        using (var rig = new AdsRig(With("\"mediationProviderSource\": \"Veltrane.Advertisements.LevelPlay.LevelPlayMediationProviderSource\", ")))
            Assert.Equal(["DummyCrossPromoRewardedProvider", "DummyOpenRtbRewardedProvider", "LevelPlayRewardedProvider"],
                rig.Service!.GetRewardedController()!.Providers.Select(p => p.GetType().Name).Order(StringComparer.Ordinal));
        // No source keeps every mediation provider.
        using (var rig = new AdsRig(With("")))
            Assert.Contains(typeof(Veltrane.Advertisements.LevelPlay.LevelPlayRewardedProvider), rig.Service!.GetRewardedController()!.Providers.Select(p => p.GetType()));
    }

    /// <summary>A bidding source for a unit whose emulated collection has none.</summary>
    public sealed class BiddingInterstitial : DummyProviderBase<IInterstitialAdResult>, IBiddingProvider
    {
        /// <summary>
        /// The bid floor is ignored; the method is here because IBiddingProvider requires it.
        /// </summary>
        public void SetBidFloor(decimal bidFloor, string bidCurrency)
        {
        }

        protected override IInterstitialAdResult CreateResult(string placement) => new InterstitialAdResult(placement);
    }

    /// <summary>
    /// Treats two rectangles as equal when each of their four numbers differs by less than one
    /// pixel.
    /// </summary>
    private sealed class Near : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) < 1f && Math.Abs(a.Item2 - b.Item2) < 1f && Math.Abs(a.Item3 - b.Item3) < 1f && Math.Abs(a.Item4 - b.Item4) < 1f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
