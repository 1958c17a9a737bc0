/*
 * Tests the more-games controller with its outside contacts replaced: Java calls are recorded, the
 * host is a small class with a set of installed apps, and a download only stores its success
 * callback. A typical test gives the controller its data, opens the page by showing the ad and
 * completing the download by hand, then sends Java events and checks the ad's events, the host's
 * impressions and the error log. Time stands still unless a test advances the manual clock.
 */
using Veltrane.Assets;
using Veltrane.CrossPromo;
using Veltrane.Native;
using Veltrane.Utility;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// The more-games page's controller against a recording Java bridge and a test download: availability, the one ad
/// object until a hide, the secure address, the 5 s limit, the installed apps sent to the page, impressions once per
/// app, clicks on unknown apps, and the page's shown and hidden events.
/// </summary>
[Collection("Engine")]
public sealed class MoreGamesTests : IDisposable
{
    private readonly BoundEngine bound = new(folder => BoundEngine.Options(folder, clock: new Runtime.Time.ManualTimeProvider()));
    private readonly RecordingJavaBridge bridge = new();
    private readonly Host host = new();
    private readonly MoreGamesController controller = new();
    private readonly List<string> downloads = [];
    /// <summary>
    /// The success callback of the latest download. It stays null until a show has started one, and
    /// a test that never calls it leaves the download hanging.
    /// </summary>
    private Action<IAssetFileDownloadRequest>? pending;

    public MoreGamesTests()
    {
        // Records the current thread as the main one for this test, as the test runner may have
        // used another thread for the test before.
        ThreadUtility.SetMainThreadId();
        JavaBridge.Current = bridge;
        controller.Initialize(host);
        // Neither completes nor fails the download: the failure callback is dropped, and the
        // success callback waits for the test to call it.
        controller.Download = (url, ok, _) =>
        {
            downloads.Add(url);
            pending = ok;
        };
    }

    public void Dispose()
    {
        controller.Deinitialize();
        JavaBridge.Clear();
        bound.Dispose();
    }

    private sealed class Host : ICrossPromoMoreGamesHost
    {
        public HashSet<string> Installed { get; } = [];

        public List<string> Impressions { get; } = [];

        /// <summary>
        /// An app counts as installed when the host refuses an ad for it, which is how the set
        /// reaches the controller.
        /// </summary>
        public bool CanShowAd(AdFilterArgs args) => !Installed.Contains(args.BundleId);

        /// <summary>
        /// Keeps the flag next to the app, so an entry reads "com.a False" and a changed flag would
        /// fail the test as well.
        /// </summary>
        public void ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls) => Impressions.Add(adInfo.PromotedAppId + " " + processUrls);
    }

    /// <summary>
    /// A download that is already finished and successful. Its start and cancel methods do nothing,
    /// because the test hands the object straight to the stored callback.
    /// </summary>
    private sealed class Request(string path) : IAssetFileDownloadRequest
    {
        public bool IsDone => true;
        public bool IsSuccessful => true;
        public int StatusCode { get; set; } = 200;
        public string? Error => null;
        public string? DestinationPath => path;
        public string? DownloadedFileLocation => path;
        public string FileUrl => path;
        public bool FailedForWantOfConnection => false;

        public void StartDownload(Action<float>? p, Action<IAssetFileDownloadRequest>? s, Action<IAssetFileDownloadRequest>? f)
        {
        }

        public void StartDownload()
        {
        }

        public void CancelDownload()
        {
        }
    }

    private static IAdInfo Record(string app) => DisplayedAdInfo.FromAdData(AdData.FromWaterfallEntry(new WaterfallEntry { internalId = app, bundleId = app, impressionUrls = ["http://t/" + app] }), "more-games");

    /// <summary>
    /// The map is filled in the order of the names given, which the whitelist test relies on. A
    /// name given twice would throw in ToDictionary.
    /// </summary>
    private void Data(string url = "https://cdn.example/more_games.html", params string[] apps) =>
        controller.SetMoreGamesData(url, apps.ToDictionary(a => a, Record));

    /// <summary>
    /// Show has to come first, because it starts the download that sets the pending callback.
    /// Completing that download leads to the Java calls, after which the ad can receive events
    /// through the bridge.
    /// </summary>
    private MoreGames Open()
    {
        var ad = Assert.IsType<MoreGames>(controller.GetAdForPlacement("settings"));
        ad.Show();
        pending!(new Request("/cache/more_games.html"));
        Assert.Contains("WebViewMoreGames.SetAdEventListener", bridge.Calls);
        return ad;
    }

    [Fact]
    public void Before_its_data_the_page_is_unavailable_and_until_a_hide_it_is_one_object()
    {
        Assert.False(controller.IsAvailable);
        Assert.Null(controller.GetAdForPlacement("settings"));
        Data(apps: "com.a");
        // Once there is data, any placement name will do, and different names yield the same
        // object.
        Assert.True(controller.IsAdAvailableForPlacement("anything"));
        var first = controller.GetAdForPlacement("settings");
        Assert.Same(first, controller.GetAdForPlacement("default"));
    }

    /// <summary>
    /// The first row has its scheme changed to https; the second, a loopback address, keeps http
    /// and its port.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.example/more_games.html", "https://cdn.example/more_games.html")]
    [InlineData("http://127.0.0.1:5080/Content/Files/CrossPromo/more_games.html", "http://127.0.0.1:5080/Content/Files/CrossPromo/more_games.html")]
    public void The_page_is_fetched_over_https_unless_it_is_on_this_machine(string url, string fetched)
    {
        Data(url, "com.a");
        controller.GetAdForPlacement("settings")!.Show();
        Assert.Equal([fetched], downloads);
    }

    [Fact]
    public void A_page_held_past_five_seconds_fails_the_show_without_a_java_call_and_a_later_show_downloads_again()
    {
        Data(apps: "com.a");
        var ad = controller.GetAdForPlacement("settings")!;
        var failed = 0;
        ad.ShowFailed += () => failed++;
        ad.Show();
        ((Runtime.Time.ManualTimeProvider)bound.Engine.Options.Clock!).Advance(TimeSpan.FromSeconds(5.1));
        // The failure is expected as soon as the clock has moved 5.1 s, just past the limit, with
        // no engine frame run. The download was never completed, so no Java call may have been
        // made.
        Assert.Equal(1, failed);
        Assert.Empty(bridge.Calls);
        ad.Show();
        // The same ad object can be shown again after the failure, and it starts a second download
        // rather than waiting for the first.
        Assert.Equal(2, downloads.Count);
    }

    [Theory]
    [InlineData(new[] { "com.b" }, "com.b")]
    [InlineData(new[] { "com.a", "com.b" }, "com.a, com.b")]
    public void The_installed_apps_go_to_the_page_in_the_maps_order(string[] installed, string whitelist)
    {
        // For com.a and com.b installed out of a, b and c, the whitelist is "com.a, com.b"; com.c
        // is left out because the host would still show an ad for it.
        host.Installed.UnionWith(installed);
        Data(apps: ["com.a", "com.b", "com.c"]);
        var ad = Open();
        Assert.Equal(["WebViewMoreGames.ShowMoreGames", "WebViewMoreGames.SetAdEventListener"], bridge.Calls);
        Assert.Equal([ad.Identifier, "/cache/more_games.html", $$"""{"$whitelist_0$":"{{whitelist}}"}"""], bridge.Arguments[0]);
    }

    [Fact]
    public void Impressions_go_once_per_app_an_unknown_click_still_raises_Clicked_and_hidden_gives_a_new_object()
    {
        Data(apps: ["com.a", "com.b"]);
        var ad = Open();
        var events = new List<string>();
        ad.Shown += () => events.Add("Shown");
        ad.Clicked += () => events.Add("Clicked");
        ad.Hidden += () => events.Add("Hidden");
        bridge.Send(CrossPromotionJava.MoreGamesClass, ad.Identifier, "shown", "true");
        Assert.True(controller.IsCurrentlyDisplayingFullscreenAd);
        bridge.Send(CrossPromotionJava.MoreGamesClass, ad.Identifier, "impression", """{"type":"impression","platformIds":["com.a","com.a"]}""");
        // Across both messages com.a is named three times but counts once. The unknown com.x is
        // logged and does not stop com.b from being counted.
        bridge.Send(CrossPromotionJava.MoreGamesClass, ad.Identifier, "impression", """{"type":"impression","platformIds":["com.a","com.b","com.x"]}""");
        Assert.Equal(["com.a False", "com.b False"], host.Impressions);
        Assert.Contains("[MoreGamesController]  Could not find analytics data for com.x.", bound.Log.Errors);

        bridge.Send(CrossPromotionJava.MoreGamesClass, ad.Identifier, "click", """{"type":"click","platformId":"com.unknown"}""");
        Assert.Contains("[MoreGamesController]  Could not find click target for com.unknown.", bound.Log.Errors);
        bridge.Send(CrossPromotionJava.MoreGamesClass, ad.Identifier, "hidden", "");
        Assert.Equal(["Shown", "Clicked", "Hidden"], events);
        // The hide destroys the ad, so the next request for the placement must make a new one with
        // another identifier.
        Assert.True(ad.IsDestroyed);
        Assert.False(controller.IsCurrentlyDisplayingFullscreenAd);
        var next = Assert.IsType<MoreGames>(controller.GetAdForPlacement("settings"));
        Assert.NotEqual(ad.Identifier, next.Identifier);
    }

    /// <summary>
    /// "false" parses, so it raises ShowFailed and logs no parse error; "maybe" does not parse, so
    /// it logs one and raises nothing. Neither may leave the controller displaying an ad.
    /// </summary>
    [Theory]
    [InlineData("false", true)]
    [InlineData("maybe", false)]
    public void Shown_false_fails_and_closes_the_page_and_a_text_that_is_no_boolean_only_logs(string data, bool fails)
    {
        Data(apps: "com.a");
        var ad = Open();
        var failed = 0;
        ad.ShowFailed += () => failed++;
        bridge.Send(CrossPromotionJava.MoreGamesClass, ad.Identifier, "shown", data);
        Assert.Equal(fails ? 1 : 0, failed);
        Assert.Equal(!fails, bound.Log.Errors.Contains($"[MoreGamesController]  Shown error parsing parameter {data}."));
        Assert.False(controller.IsCurrentlyDisplayingFullscreenAd);
    }
}
