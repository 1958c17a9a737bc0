/*
 * Runs the banner controller against two fake providers and counts the shows, hides and
 * preparations they receive. A test takes the controller from the started ad service, replaces its
 * providers, calls Show, and advances the engine's clock by hand: a few short frames let the first
 * cycle run, and frames of one second cover the 25-second refresh quickly. Fullscreen ad events go
 * straight to the controller, so no real interstitial is involved. The order of calls matters,
 * because hiding during a fullscreen ad and hiding outside one have different results.
 */
using Veltrane.Advertisements;
using Veltrane.Advertisements.Banners;
using Veltrane.Advertisements.Events;

namespace Framework.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>The banner's refresh loop on the manual clock: reloads, fullscreen ads, hiding, focus, nothing to show.</summary>
[Collection("Engine")]
public sealed class BannerControllerTests
{
    /// <summary>
    /// Calling Initialize again puts the fakes in place of the providers the service gave the
    /// controller. The expected counts rely on provider being the one shown and other being the
    /// idle one.
    /// </summary>
    private static (BannerController Controller, FakeBannerProvider Provider, FakeBannerProvider Other) Banner(AdsRig rig)
    {
        var banner = (BannerController)rig.Service!.GetBannerController()!;
        var (provider, other) = (new FakeBannerProvider(), new FakeBannerProvider());
        banner.Initialize([provider, other], new FakeSelector<IBannerAdResult>());
        return (banner, provider, other);
    }

    /// <summary>
    /// The bool is written out by hand because C# would print it as "True", which is not valid
    /// JSON. Auto-prepare is off for the banner so that the preparations counted come from the
    /// test's own Show and the loop.
    /// </summary>
    private static AdsRig Rig(bool destroyOnFocusLost = false, int refreshMs = 25000) => new($$"""
        "AdvertisementsConfigNode": { "bannerRefreshTimeMs": {{refreshMs}}, "destroyBannersOnFocusLost": {{(destroyOnFocusLost ? "true" : "false")}}, "adUnitConfigs": [
          { "adUnitResultType": "IBannerAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1", "autoPrepare": false, "autoPrepareOnFinished": false },
          { "adUnitResultType": "IInterstitialAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1" },
          { "adUnitResultType": "IRewardedAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1" } ] }
        """);

    [Fact]
    public void A_shown_banner_is_loaded_again_every_25_seconds_while_it_stays_shown_and_each_cycle_finishes()
    {
        using var rig = Rig();
        var (banner, provider, other) = Banner(rig);
        var finished = new List<IBannerAdResult>();
        var showing = 0;
        banner.Finished += finished.Add;
        banner.Showing += () => showing++;
        banner.Show("menu");
        rig.Frames(2);
        provider.Appear();
        Assert.Equal(1, showing);
        // Sixty one-second frames reach about 60 s: loads fall near 0, 25 and 50 s, and the next
        // would come at 75 s, hence three shows.
        rig.Frames(60, 1f);
        Assert.Equal(["menu", "menu", "menu"], provider.Shows);
        Assert.Equal(3, finished.Count);
        Assert.All(finished, r => Assert.Equal(typeof(FakeBannerProvider), r.ProviderType));
        // The others are hidden whenever one is shown.
        Assert.Equal(3, other.Hides);
        // Showing again while it counts as showing is ignored.
        banner.Show("again");
        rig.Frames(1);
        Assert.DoesNotContain("again", provider.Shows);
    }

    [Fact]
    public void A_fullscreen_ad_hides_the_banner_which_comes_back_with_its_last_placement_unless_hidden_outside_one()
    {
        using var rig = Rig();
        var (banner, provider, other) = Banner(rig);
        banner.Show("menu");
        rig.Frames(2);
        banner.OnAdEvent(new FullscreenAdShownEvent());
        // Every hideable provider, then the current one once more.
        Assert.Equal((2, 2), (provider.Hides, other.Hides));
        Assert.False(banner.IsLoopRunning);
        // Hidden during the ad: it still comes back.
        banner.Hide();
        // Thirty seconds is longer than one refresh period, so a loop still running would have
        // produced a second show.
        rig.Frames(30, 1f);
        Assert.Single(provider.Shows);
        banner.OnAdEvent(new FullscreenAdHiddenEvent());
        rig.Frames(2);
        Assert.Equal(["menu", "menu"], provider.Shows);
        Assert.True(banner.IsLoopRunning);
        // Hidden outside one: it stays away after the next.
        banner.Hide();
        banner.OnAdEvent(new FullscreenAdShownEvent());
        banner.OnAdEvent(new FullscreenAdHiddenEvent());
        // Sixty seconds would hold two refreshes, so an unchanged count shows that neither the
        // hidden event nor a leftover loop brought the banner back.
        rig.Frames(60, 1f);
        Assert.Equal(2, provider.Shows.Count);
        Assert.False(banner.WasBannerShown);
        // After Hide or Destroy the next show starts a new loop.
        banner.Show("shop");
        rig.Frames(2);
        Assert.Equal("shop", provider.Shows[^1]);
        banner.Destroy();
        Assert.Equal(1, provider.Destroys);
        banner.Show("again");
        rig.Frames(2);
        Assert.Equal("again", provider.Shows[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Focus_changes_hide_the_banner_only_with_destroy_on_focus_lost(bool destroyOnFocusLost)
    {
        using var rig = Rig(destroyOnFocusLost);
        var (banner, provider, _) = Banner(rig);
        banner.Show("menu");
        rig.Frames(2);
        provider.Appear();
        rig.Engine.Application.SetFocused(false);
        rig.Frames(1);
        // The two hides match the fullscreen case: one as part of hiding the providers, one more
        // as the current provider. Without the setting, a focus change leaves the banner and its
        // loop alone.
        Assert.Equal(destroyOnFocusLost ? 2 : 0, provider.Hides);
        Assert.Equal(!destroyOnFocusLost, banner.IsLoopRunning);
        rig.Engine.Application.SetFocused(true);
        rig.Frames(1);
        // Back in focus the provider shows again itself; the loop is not restarted.
        Assert.Equal(destroyOnFocusLost ? 2 : 1, provider.Shows.Count);
        Assert.Equal(!destroyOnFocusLost, banner.IsLoopRunning);
    }

    [Fact]
    public void With_nothing_ready_each_cycle_ends_without_a_show_and_the_loop_tries_again()
    {
        using var rig = Rig();
        var (banner, provider, other) = Banner(rig);
        provider.PrepareAnswer = false;
        other.PrepareAnswer = false;
        var finished = 0;
        banner.Finished += _ => finished++;
        banner.Show("menu");
        rig.Frames(60, 1f);
        Assert.Empty(provider.Shows);
        // The show's own preparation, then one per cycle at 0, 25 and 50 s.
        Assert.Equal(4, provider.PrepareTimes.Count);
        // One fewer than the preparations, since the one made by Show itself is not a cycle and
        // raises no Finished.
        Assert.Equal(3, finished);
        Assert.True(banner.IsLoopRunning);
    }

    [Fact]
    public void A_refresh_time_of_zero_reloads_once_a_frame_instead_of_holding_the_main_thread()
    {
        using var rig = Rig(refreshMs: 0);
        var (banner, provider, _) = Banner(rig);
        banner.Show("menu");
        rig.Frames(5);
        // Five frames give about one show each; the range leaves one either way for the frame in
        // which the loop starts. A loop that did not yield at zero delay would never return from
        // Frames.
        Assert.InRange(provider.Shows.Count, 4, 6);
    }
}
