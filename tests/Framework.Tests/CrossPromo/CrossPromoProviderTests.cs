/*
 * Drives the interstitial, rewarded and banner providers over real controllers, with a fake
 * web-view host and a recording bridge in place of the Java side. Fill queues an entry in a
 * controller, Prepare or Show takes an ad from it through CrossPromoAdSource.Override, and Answer
 * plays the module's events back for the ad last shown. Provider flags and the override are
 * static, so the constructor resets them and Dispose clears the override; without that, one test's
 * state would reach the next.
 */
using Veltrane.Advertisements;
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.AdvertisementsProvider;
using Veltrane.Native;
using Veltrane.Utility;

namespace Framework.Tests.CrossPromo;

using BannerController = Veltrane.CrossPromo.BannerController;
using InterstitialController = Veltrane.CrossPromo.InterstitialController;
using RewardedController = Veltrane.CrossPromo.RewardedController;

/// <summary>
/// The house-ad providers of the ad service over real web-view ads: queue preparation once per result type,
/// tracking parameters for one show, offline fills, the rewarded result, the banner's hide before its show and its
/// show without an ad, the ad taken at prepare being the one shown, and one wait at a time.
/// </summary>
[Collection("Engine")]
public sealed class CrossPromoProviderTests : IDisposable
{
    private readonly BoundEngine bound = new();
    private readonly RecordingJavaBridge bridge = new();
    private readonly FakeWebViewHost host = new();
    private readonly Source source;

    public CrossPromoProviderTests()
    {
        ThreadUtility.SetMainThreadId();
        JavaBridge.Current = bridge;
        Banner.ResetForProcess();
        // Each closed generic type has its own static fields, so every result type needs its own
        // reset.
        CrossPromoProviderBase<IInterstitialAdResult>.ResetForProcess();
        CrossPromoProviderBase<IRewardedAdResult>.ResetForProcess();
        CrossPromoProviderBase<IBannerAdResult>.ResetForProcess();
        source = new Source(host);
        CrossPromoAdSource.Override = source;
    }

    public void Dispose()
    {
        // The override goes first, so that no provider can reach the controllers while they are
        // being deinitialized.
        CrossPromoAdSource.Override = null;
        foreach (var controller in source.Controllers.Values)
            controller.Deinitialize();
        JavaBridge.Clear();
        Banner.ResetForProcess();
        host.AssetsDownloadManager.Detach();
        bound.Dispose();
    }

    /// <summary>
    /// Covers three units; asking for any other throws KeyNotFoundException from the dictionary.
    /// The providers of a test share these controllers, so a queue filled once serves all of them.
    /// </summary>
    private sealed class Source : ICrossPromoAdSource
    {
        public Source(FakeWebViewHost host)
        {
            Controllers = new Dictionary<AdUnit, IAdUnitController>
            {
                [AdUnit.Banner] = new BannerController(host),
                [AdUnit.Interstitial] = new InterstitialController(host),
                [AdUnit.Rewarded] = new RewardedController(host),
            };
            foreach (var controller in Controllers.Values)
                controller.Initialize();
        }

        public Dictionary<AdUnit, IAdUnitController> Controllers { get; }

        public int Prepared { get; private set; }

        /// <summary>
        /// Only counts the call. Queues stay empty until a test calls Fill.
        /// </summary>
        public void PrepareQueues() => Prepared++;

        public bool IsAdAvailable(AdUnit adUnit) => IsAdAvailable(adUnit, "default");

        public bool IsAdAvailable(AdUnit adUnit, string placement) => Controllers[adUnit].IsAdAvailableForPlacement(placement);

        public IAd? GetAd(AdUnit adUnit, string placement) => Controllers[adUnit].GetAdForPlacement(placement);
    }

    private void Fill(AdUnit unit, string placement = "default", string video = "http://h/v.gif")
    {
        var entry = FakeQueueHost.Entry("com.nembrik.mosskart", placement, video, "http://h/p.html");
        // The impression address is set so that a test can see which tracking parameters were
        // appended to it.
        entry.impressionUrls = ["http://t/impression"];
        host.Fill(source.Controllers[unit], entry);
    }

    /// <summary>
    /// Returns a live list that grows with each change. Subscribe before Prepare or Show, since
    /// earlier changes are not recorded.
    /// </summary>
    private static List<AdState> States(IAdState provider)
    {
        var states = new List<AdState>();
        provider.StateChanged += states.Add;
        return states;
    }

    private void Answer(string className, string eventId, string data)
    {
        // Calls and Arguments run in parallel, so the index of the latest Show call leads to its
        // arguments, the first of which is the ad's id. Without an earlier Show the index is -1
        // and the lookup fails.
        var id = (string)bridge.Arguments[bridge.Calls.FindLastIndex(c => c.Contains(".Show", StringComparison.Ordinal))][0]!;
        bridge.Send(className, id, eventId, data);
    }

    [Fact]
    public void Each_result_type_asks_for_the_queues_once()
    {
        new CrossPromoInterstitialProvider().Prepare("default");
        new CrossPromoInterstitialProvider().Prepare("default");
        new CrossPromoRewardedProvider().Prepare("default");
        // Three Prepare calls give 2: the two interstitial providers share one flag, the rewarded
        // one has its own, and the banner's stays unset.
        Assert.Equal(2, source.Prepared);
        Assert.True(CrossPromoProviderBase<IInterstitialAdResult>.DownloadStarted);
        Assert.False(CrossPromoProviderBase<IBannerAdResult>.DownloadStarted);
    }

    [Fact]
    public void Tracking_parameters_go_with_the_next_show_only_and_the_ad_taken_at_prepare_is_the_one_shown()
    {
        // One entry is enough for both shows: the second Show takes a new ad from the same queue
        // without a Prepare.
        Fill(AdUnit.Interstitial);
        var provider = new CrossPromoInterstitialProvider();
        provider.Prepare("default");
        Assert.Equal(AdState.Ready, provider.State);
        var prepared = provider.CurrentAd;
        provider.AddTrackingParameter("af_sub3", "x");
        // Repeating a key replaces its value, so the address carries af_sub3 once, with
        // pattern-fill.
        provider.AddTrackingParameter("af_sub3", "pattern-fill");
        provider.Show("default");
        Assert.Same(prepared, provider.CurrentAd);
        Assert.Equal(["http://t/impression?&af_sub3=pattern-fill"], provider.CurrentAd!.DisplayedAdInfo.Impressions);

        // The first show has to end, by the hidden event and a frame, before the next Show can
        // take a fresh ad.
        Answer(CrossPromotionJava.InterstitialClass, "hidden", "");
        host.Frame();
        provider.Show("default");
        Assert.NotSame(prepared, provider.CurrentAd);
        Assert.Equal(["http://t/impression?"], provider.CurrentAd!.DisplayedAdInfo.Impressions);
    }

    [Fact]
    public void An_ad_dropped_for_another_placement_leaves_its_controller()
    {
        Fill(AdUnit.Interstitial);
        var provider = new CrossPromoInterstitialProvider();
        provider.Prepare("default");
        var dropped = (WebViewAd)provider.CurrentAd!;
        // The prepared ad was taken for "default", so showing another placement destroys it and
        // takes a new one. The entry queued under "default" serves that placement too.
        provider.Show("intst_after_game");
        Assert.NotSame(dropped, provider.CurrentAd);
        Assert.True(dropped.IsDestroyed);
        // The controller holds its ads by identifier; a dropped ad left in here would stay held
        // although it is destroyed.
        var held = ((InterstitialController)source.Controllers[AdUnit.Interstitial]).ActiveAds;
        Assert.DoesNotContain(dropped.Identifier, held.Keys);
        Assert.Contains(((WebViewAd)provider.CurrentAd!).Identifier, held.Keys);
    }

    [Fact]
    public void An_offline_ad_counts_as_offline_fill_until_the_next_take()
    {
        Fill(AdUnit.Interstitial, "offline");
        Fill(AdUnit.Interstitial);
        var provider = new CrossPromoInterstitialProvider();
        provider.Prepare("offline");
        Assert.True(provider.IsOfflineFill);
        // Showing "default" replaces the offline ad with one from the second entry, and the flag
        // follows the ad currently held.
        provider.Show("default");
        Assert.False(provider.IsOfflineFill);
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void A_rewarded_house_ad_finishes_successfully_and_rewards_only_when_earned(string earned, bool rewarded)
    {
        Fill(AdUnit.Rewarded);
        var provider = new CrossPromoRewardedProvider();
        var states = States(provider);
        provider.Prepare("rv_chest");
        provider.Show("rv_chest");
        Answer(CrossPromotionJava.RewardedClass, "shown", "true");
        // The data of the hidden event says whether the reward was earned. It decides WasRewarded
        // alone; WasSuccess is true in both rows.
        Answer(CrossPromotionJava.RewardedClass, "hidden", earned);
        host.Frame();
        Assert.Equal([AdState.Preparing, AdState.Ready, AdState.WillShow, AdState.Showing, AdState.Finished], states);
        Assert.True(provider.CurrentResult.WasSuccess);
        Assert.Equal(rewarded, provider.CurrentResult.WasRewarded);
        Assert.Equal("rv_chest", provider.CurrentResult.Placement);
    }

    [Fact]
    public void A_banner_hidden_before_its_show_is_hidden_once_shown_and_a_show_without_an_ad_fails()
    {
        var empty = new CrossPromoBannerProvider();
        var failed = States(empty);
        // This half must run before Fill, while the banner queue is still empty.
        empty.Show("default");
        Assert.Equal([AdState.ShowFailed], failed);
        Assert.False(empty.CurrentResult.WasSuccess);

        Fill(AdUnit.Banner);
        var provider = new CrossPromoBannerProvider();
        provider.Prepare("default");
        provider.Show("default");
        Assert.Equal(AdState.Showing, provider.State);
        // Hidden before the module reported it shown: the module hides it after its show, so it never appears.
        provider.Hide();
        // The hide request was remembered, and this event releases it: ShowBanner is followed at
        // once by HideBanner, and the provider is finished without any hidden event.
        Answer(CrossPromotionJava.BannerClass, "shown", "true");
        Assert.Equal(["WebViewBanner.ShowBanner", "WebViewBanner.HideBanner"], bridge.Calls.Where(c => c.EndsWith("Banner", StringComparison.Ordinal)).TakeLast(2));
        Assert.Equal(AdState.Finished, provider.State);
    }

    [Fact]
    public void A_prepare_while_waiting_starts_no_second_wait()
    {
        var provider = new CrossPromoInterstitialProvider();
        // Nothing is queued, so Prepare finds no ad and begins to wait. The second Prepare must
        // leave that same task in place.
        provider.Prepare("default");
        var wait = provider.WaitTask;
        Assert.NotNull(wait);
        provider.Prepare("default");
        Assert.Same(wait, provider.WaitTask);
    }
}
