/*
 * Checks banners, interstitials and rewarded ads from the first show to the final event, with no
 * real web view behind them. A test fills a controller's queue through the fake host, takes the ad
 * for the default placement and shows it, which leaves the outgoing calls in the recording bridge.
 * bridge.Send then answers through the listener that the show registered, and the effects are read
 * from the ad's events, the host's click and impression lists and the error log. The current
 * bridge, the banner set-up and the event routing are static state, so the constructor prepares
 * them and Dispose clears them around each test.
 */
using Veltrane.CrossPromo;
using Veltrane.Native;
using Veltrane.Utility;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// The web-view ads and their controllers against a recording Java bridge: the calls of each show in order, the
/// display contents, the routing of the module's events (results, clicks, split clicks and impressions, hides with
/// and without a reward, overrides and unloads), the banner filter, the fullscreen flag, and the hand-over of
/// events the module sends from its own thread.
/// </summary>
[Collection("Engine")]
public sealed class WebViewAdTests : IDisposable
{
    /// <summary>
    /// The space matters: the fullscreen show test expects it as %20 in the file URI handed to the
    /// page.
    /// </summary>
    private const string Video = "http://h/tide water.mp4";
    private const string Page = "http://h/page.html";
    private readonly BoundEngine bound = new();
    private readonly RecordingJavaBridge bridge = new();
    private readonly FakeWebViewHost host = new();
    private readonly BannerController banners;
    private readonly InterstitialController interstitials;
    private readonly RewardedController rewarded;

    public WebViewAdTests()
    {
        // Makes the test's own thread the main one, so events sent from it are handled at once,
        // while those from another thread wait for InvokeAwaitingCallbacks.
        ThreadUtility.SetMainThreadId();
        JavaBridge.Current = bridge;
        // The first banner show after a reset also initializes the module and sets its listener;
        // without the reset, those two calls would depend on which test ran earlier.
        Banner.ResetForProcess();
        banners = new BannerController(host);
        interstitials = new InterstitialController(host);
        rewarded = new RewardedController(host);
        foreach (var controller in new IAdUnitController[] { banners, interstitials, rewarded })
            controller.Initialize();
    }

    public void Dispose()
    {
        // The last test has already deinitialized the interstitial controller when this runs, so
        // Deinitialize has to accept a second call.
        foreach (var controller in new IAdUnitController[] { banners, interstitials, rewarded })
            controller.Deinitialize();
        JavaBridge.Clear();
        Banner.ResetForProcess();
        host.AssetsDownloadManager.Detach();
        bound.Dispose();
    }

    /// <summary>
    /// The default video is a GIF because the banner filter drops entries whose address ends in
    /// .mp4; TakeFullscreen passes its own video instead.
    /// </summary>
    private static WaterfallEntry Entry(string app = "com.nembrik.tidewatertiles", string? video = "http://h/banner.gif") =>
        FakeQueueHost.Entry(app, "default", video, Page);

    /// <summary>
    /// Fill counts the entry's files as stored and queues it, so an ad is ready without a download;
    /// the type assertion also fails if the controller returns null.
    /// </summary>
    private Banner TakeBanner()
    {
        host.Fill(banners, Entry());
        return Assert.IsType<Banner>(banners.GetAdForPlacement("default"));
    }

    private T TakeFullscreen<T>(IAdUnitController controller, string? video = Video) where T : FullscreenWebViewAd
    {
        host.Fill(controller, Entry(video: video));
        return Assert.IsType<T>(controller.GetAdForPlacement("default"));
    }

    /// <summary>
    /// The list holds what is raised after this call, in order, so a test subscribes before the
    /// show or event it wants to check.
    /// </summary>
    private static List<string> Events(IAd ad)
    {
        var events = new List<string>();
        ad.Shown += () => events.Add("Shown");
        ad.Hidden += () => events.Add("Hidden");
        ad.ShowFailed += () => events.Add("ShowFailed");
        ad.Clicked += () => events.Add("Clicked");
        return events;
    }

    [Fact]
    public void The_first_banner_show_sets_the_listener_once_and_a_banner_is_refused_while_a_house_interstitial_is_up()
    {
        var first = TakeBanner();
        var events = Events(first);
        first.Show();
        first.Show();
        // Two shows give four calls: the first adds Initialize and SetAdEventListener ahead of its
        // ShowBanner, the second goes straight to ShowBanner.
        Assert.Equal(["WebViewBanner.Initialize", "WebViewBanner.SetAdEventListener", "WebViewBanner.ShowBanner", "WebViewBanner.ShowBanner"], bridge.Calls);
        // Calls and Arguments grow together, so index 2 is the first ShowBanner: the ad's id, the
        // cached page, and the JSON that maps the asset placeholder to the cached file.
        Assert.Equal([first.Identifier, "/cache/page.html", """{"$asset_path_0$":"file:///cache/banner.gif"}"""], bridge.Arguments[2]);

        // Empties Calls but not Arguments, so from here on their indexes no longer match.
        bridge.Calls.Clear();
        host.FullscreenShown = true;
        first.Show();
        Assert.Empty(bridge.Calls);
        Assert.Equal(["ShowFailed"], events);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData(" true ", true)]
    [InlineData("", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    public void A_banner_shown_event_succeeds_only_on_true_and_a_failure_unloads_the_banner(string data, bool success)
    {
        var banner = TakeBanner();
        var events = Events(banner);
        banner.Show();
        // The data is trimmed and compared without regard to case, so " true " succeeds while "1",
        // "yes" and an empty string count as failures.
        bridge.Send(CrossPromotionJava.BannerClass, banner.Identifier, "shown", data);
        Assert.Equal([success ? "Shown" : "ShowFailed"], events);
        Assert.Equal(success ? ["Banner com.nembrik.tidewatertiles"] : [], host.Impressions);
        // On success ShowBanner stays the last call, as the event needs no answer; on failure the
        // controller follows up with UnloadBanner.
        Assert.Equal(success, bridge.Calls[^1] == "WebViewBanner.ShowBanner");
        Assert.Equal(!success, bridge.Calls[^1] == "WebViewBanner.UnloadBanner");
        // A failed banner leaves its controller.
        Assert.Equal(success, banners.Banners.ContainsKey(banner.Identifier));
    }

    [Fact]
    public void Two_shown_events_raise_Shown_twice_with_one_impression_and_an_override_disposes_the_banner()
    {
        var banner = TakeBanner();
        var events = Events(banner);
        banner.Show();
        bridge.Send(CrossPromotionJava.BannerClass, banner.Identifier, "shown", "true");
        bridge.Send(CrossPromotionJava.BannerClass, banner.Identifier, "shown", "true");
        Assert.Equal(["Shown", "Shown"], events);
        // Shown is raised for each event, but the impression is tied to the ad, so a repeated
        // report from the module is not counted twice.
        Assert.Single(host.Impressions);

        bridge.Send(CrossPromotionJava.BannerClass, banner.Identifier, "override", "");
        // Cleared after the override, so the empty check below covers just the refused Show, which
        // must throw before it reaches the bridge.
        bridge.Calls.Clear();
        var error = Assert.Throws<InvalidOperationException>(banner.Show);
        Assert.Equal(WebViewAd.DisposedMessage, error.Message);
        Assert.Empty(bridge.Calls);
        Assert.False(banners.Banners.ContainsKey(banner.Identifier));
    }

    [Fact]
    public void After_unloaded_a_banners_click_and_shown_are_logged_as_unmatched_and_an_unknown_event_is_named()
    {
        var banner = TakeBanner();
        banner.Show();
        // Unloading removes the banner from its controller, so the click and shown events that
        // follow find no ad and end as log errors. The unknown "resized" event is reported by its
        // name even though the banner is already gone.
        bridge.Send(CrossPromotionJava.BannerClass, banner.Identifier, "unloaded", "");
        bridge.Send(CrossPromotionJava.BannerClass, banner.Identifier, "click", "");
        bridge.Send(CrossPromotionJava.BannerClass, banner.Identifier, "shown", "true");
        bridge.Send(CrossPromotionJava.BannerClass, banner.Identifier, "resized", "7");
        Assert.Equal(
            [$"[CP] Couldn't match banner on click event! Id: {banner.Identifier}.", $"[CP] Couldn't match banner on shown event! Id: {banner.Identifier}.",
             $"[CP] Unrecognized ad event resized for banner with id {banner.Identifier} and data: 7."],
            bound.Log.Errors);
        Assert.Empty(host.Clicks);
    }

    [Theory]
    [InlineData("http://h/b.mp4", false)]
    [InlineData("http://h/b.mp4?v=2", true)]
    [InlineData("http://h/b.MP4", true)]
    [InlineData("http://h/b.gif", true)]
    public void Banner_entries_with_mp4_content_are_dropped_unless_a_query_follows_the_extension(string video, bool kept)
    {
        // The test is a case-sensitive match on the end of the whole address: b.mp4 is dropped,
        // while b.MP4 and b.mp4?v=2 pass. The second entry has no video and stays in each case.
        var entries = BannerController.FilterBannerEntries([Entry(video: video), Entry("com.b", video: null)]);
        Assert.Equal(kept ? ["com.nembrik.tidewatertiles", "com.b"] : ["com.b"], entries.Select(e => e.internalId));
        // The same rule must hold for an entry with no contents, whose video address sits in
        // contentAssetsUrl instead.
        var listed = BannerController.FilterBannerEntries([new WaterfallEntry { internalId = "old", contents = [], contentAssetsUrl = new() { ["video"] = video } }]);
        Assert.Equal(kept ? 1 : 0, listed.Count);
    }

    [Fact]
    public void A_fullscreen_show_calls_the_show_then_a_new_listener_with_the_escaped_video_and_an_entry_without_video_has_no_asset_key()
    {
        var ad = TakeFullscreen<Interstitial>(interstitials);
        ad.Show();
        // The order is the reverse of a banner's: the show goes out first and the listener
        // follows, and the listener is set by each show rather than once.
        Assert.Equal(["WebViewInterstitial.ShowInterstitial", "WebViewInterstitial.SetAdEventListener"], bridge.Calls);
        Assert.Equal("""{"$asset_path_0$":"file:///cache/tide%20water.mp4","document.getElementById('main_video').pause();":"\n","$platform_name$":"googlePlay"}""",
            bridge.Arguments[0][2]);

        var silent = TakeFullscreen<Rewarded>(rewarded, video: null);
        silent.Show();
        // The first two calls belong to the interstitial above, so the rewarded ad's calls start
        // at index 2, and so do its arguments.
        Assert.Equal(["WebViewRewarded.ShowRewarded", "WebViewRewarded.SetAdEventListener"], bridge.Calls[2..]);
        Assert.DoesNotContain("$asset_path_0$", (string)bridge.Arguments[2][2]!, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_fullscreen_show_leaves_banners_allowed_and_a_shown_one_refuses_them_until_hidden_which_frees_the_ad()
    {
        var failed = TakeFullscreen<Interstitial>(interstitials);
        var events = Events(failed);
        failed.Show();
        bridge.Send(CrossPromotionJava.InterstitialClass, failed.Identifier, "shown", "false");
        Assert.Equal(["ShowFailed"], events);
        // A failed show must release the ad at once and leave the flag unset, since no hidden
        // event will follow to do it.
        Assert.False(interstitials.IsCurrentlyDisplayingFullscreenAd);
        Assert.False(interstitials.ActiveAds.ContainsKey(failed.Identifier));

        var shown = TakeFullscreen<Interstitial>(interstitials);
        events = Events(shown);
        shown.Show();
        bridge.Send(CrossPromotionJava.InterstitialClass, shown.Identifier, "shown", "true");
        Assert.True(interstitials.IsCurrentlyDisplayingFullscreenAd);
        Assert.Equal(["Interstitial com.nembrik.tidewatertiles"], host.Impressions);
        // The flag and the ActiveAds entry are cleared within the event itself, but Hidden is left
        // to the next frame; that is why the list still holds just "Shown" until host.Frame runs.
        bridge.Send(CrossPromotionJava.InterstitialClass, shown.Identifier, "hidden", "");
        Assert.False(interstitials.IsCurrentlyDisplayingFullscreenAd);
        Assert.False(interstitials.ActiveAds.ContainsKey(shown.Identifier));
        Assert.Equal(["Shown"], events);
        host.Frame();
        Assert.Equal(["Shown", "Hidden"], events);
        Assert.True(shown.IsDestroyed);
    }

    [Fact]
    public void Hidden_for_an_unknown_ad_removes_nothing_but_every_queue_looks_ahead_and_a_holders_hide_does_not_close_the_view()
    {
        var ad = TakeFullscreen<Interstitial>(interstitials);
        // A second placement whose files nothing has asked for yet.
        host.Node.interstitialConfiguration.adsDownloadedInAdvance = 0;
        // With no ads downloaded in advance, setting the data starts no file, so the download seen
        // below can come from nothing but the hidden event.
        interstitials.SetWaterfallsData([FakeQueueHost.Entry("com.late", "later", "http://h/late.mp4", "http://h/late.html")]);
        Assert.DoesNotContain("http://h/late.mp4", host.Downloads.Started);
        // Calls the handler directly because the ad has not been shown: no listener is set for its
        // class yet, and bridge.Send would find none.
        InterstitialController.HandleAdEvent("not-an-ad", "hidden", "");
        Assert.Contains("http://h/late.mp4", host.Downloads.Started);
        Assert.True(interstitials.ActiveAds.ContainsKey(ad.Identifier));

        var events = Events(ad);
        bridge.Calls.Clear();
        // A hide asked for by the ad's holder raises Hidden on the next frame and sends nothing to
        // the module, so the calls stay empty.
        ad.Hide();
        Assert.Empty(events);
        host.Frame();
        Assert.Equal(["Hidden"], events);
        Assert.Empty(bridge.Calls);
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("TRUE", true)]
    [InlineData("granted", false)]
    public void A_rewarded_hidden_grants_the_reward_only_on_true_and_stores_it_before_Hidden(string data, bool granted)
    {
        var ad = TakeFullscreen<Rewarded>(rewarded);
        var seen = new List<string>();
        ad.HiddenWithResult += result => seen.Add("HiddenWithResult " + result);
        // Reads GrantReward inside the handler, which proves that the result is stored before
        // Hidden is raised and not merely by the end of the test.
        ad.Hidden += () => seen.Add("Hidden " + ad.GrantReward);
        ad.Show();
        bridge.Send(CrossPromotionJava.RewardedClass, ad.Identifier, "shown", "true");
        // The "TRUE" case also sends the event under its other name, OnAdHidden, so both names
        // must reach the same handling.
        bridge.Send(CrossPromotionJava.RewardedClass, ad.Identifier, data == "TRUE" ? "OnAdHidden" : "hidden", data);
        host.Frame();
        Assert.Equal([$"HiddenWithResult {granted}", $"Hidden {granted}"], seen);
    }

    [Fact]
    public void A_split_click_and_impression_reach_the_service_once_each_and_a_plain_click_goes_through_the_service()
    {
        var ad = TakeFullscreen<Rewarded>(rewarded);
        var events = Events(ad);
        ad.Show();
        // A JSON payload makes this a split click for the app it names, sent to its own links; the
        // bare word "click" further down is a click on the ad's own app.
        bridge.Send(CrossPromotionJava.RewardedClass, ad.Identifier, "click", """{"links":["http://t/c1"],"platformId":"com.nembrik.orbitbakery"}""");
        bridge.Send(CrossPromotionJava.RewardedClass, ad.Identifier, "impression",
            """{"data":[{"links":["http://t/i1"],"platformId":"com.a"},{"links":["http://t/i2"],"platformId":"com.b"}]}""");
        bridge.Send(CrossPromotionJava.RewardedClass, ad.Identifier, "click", "click");
        Assert.Equal(["Rewarded split com.nembrik.orbitbakery http://t/c1", "Rewarded com.nembrik.tidewatertiles"], host.Clicks);
        // One impression event with two data items gives two entries. No shown event is sent here,
        // so the ad's own impression is absent.
        Assert.Equal(["split http://t/i1", "split http://t/i2"], host.Impressions);
        Assert.Equal(["Clicked", "Clicked"], events);
        Assert.Contains("com.nembrik.orbitbakery", ad.DisplayedAdInfo.AlreadyClickedSplit);
    }

    [Theory]
    [InlineData("impression", "{\"data\": [")]
    [InlineData("click", "not json")]
    public void A_malformed_payload_is_logged_with_its_event_and_nothing_is_sent(string eventId, string data)
    {
        var ad = TakeFullscreen<Interstitial>(interstitials);
        var events = Events(ad);
        ad.Show();
        bridge.Send(CrossPromotionJava.InterstitialClass, ad.Identifier, eventId, data);
        Assert.Empty(host.Impressions);
        Assert.Empty(host.Clicks);
        Assert.Empty(events);
        // The truncated JSON and the plain text must each give one error and no exception; "not
        // json" must not fall back to a plain click either.
        var error = Assert.Single(bound.Log.Errors);
        Assert.Contains(eventId, error, StringComparison.Ordinal);
        Assert.Contains(ad.Identifier, error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_event_sent_from_the_modules_thread_raises_the_ads_events_on_the_main_thread()
    {
        var ad = TakeFullscreen<Interstitial>(interstitials);
        var threads = new List<bool>();
        // Evaluated when Shown is raised, so it records the thread the handler runs on, not the
        // one that subscribed.
        ad.Shown += () => threads.Add(ThreadUtility.IsMainThread);
        ad.Show();
        var module = new Thread(() => bridge.Send(CrossPromotionJava.InterstitialClass, ad.Identifier, "shown", "true"));
        module.Start();
        // Join makes sure the event has been fully sent, so the empty list and the unset flag show
        // that it is waiting, not late.
        module.Join();
        Assert.Empty(threads);
        Assert.False(interstitials.IsCurrentlyDisplayingFullscreenAd);
        // Runs the waiting event on this thread, which the constructor marked as the main one.
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal([true], threads);
        Assert.True(interstitials.IsCurrentlyDisplayingFullscreenAd);
    }

    [Fact]
    public void Events_without_an_initialized_controller_are_dropped_with_an_error()
    {
        // Deinitializing unsets the controller behind the static handler, so the next event has
        // nowhere to go and must be logged instead of throwing.
        interstitials.Deinitialize();
        InterstitialController.HandleAdEvent("x", "shown", "true");
        Assert.Equal(["[CP] Interstitial event received, but the controller is not set!"], bound.Log.Errors);
    }
}
