/*
 * Runs ClickTargetAndroid against a loopback server and reads two records: the server's hits show
 * which tracking addresses were requested, and the bridge's StoreCalls show what was opened. Route
 * registers an answer and returns its address, and Ad wraps such addresses into a displayed ad for
 * ExecuteClick. The constructor sets static state (Core.Host, JavaBridge.Current, the Opened
 * handler) that DisposeAsync takes back, so a new static needs a line in both. xUnit builds a new
 * instance per test case, so the records start empty.
 */
using Framework.Tests.Web;
using Vendors.AndroidModules;
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.Android;
using Veltrane.Native;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// Clicks against a real server on loopback: the tracking redirects followed by hand to the store page, the order
/// of destinations, store links per store, clicks without a connection kept and replayed, split clicks, installed
/// apps, redirect cycles and relative locations; the filter's arguments; and the URL policy that keeps every
/// address away from the system.
/// </summary>
[Collection("Engine")]
public sealed class ClickTests : IAsyncLifetime
{
    private const string Store = "https://play.google.com/store/apps/details?id=com.nembrik.mosskart";
    private readonly BoundEngine bound = new();
    /// <summary>
    /// Null until InitializeAsync, which xUnit awaits after the constructor and before the test;
    /// the constructor therefore cannot register routes.
    /// </summary>
    private LoopbackServer server = null!;
    /// <summary>
    /// Reports one installed package. The filter test depends on it: glintquarry counts as
    /// installed, mosskart does not.
    /// </summary>
    private readonly DesktopJavaBridge bridge = new() { InstalledPackages = () => ["com.nembrik.glintquarry"] };
    private readonly Veltrane.Engine.CallbackHostService host = new();
    private readonly List<string> opened = [];

    public ClickTests()
    {
        ((Veltrane.ICoreServiceBase)host).Initialize();
        Veltrane.Core.Host = host;
        Veltrane.Utility.ThreadUtility.SetMainThreadId();
        JavaBridge.Current = bridge;
        AdUrlPolicy.Opened += opened.Add;
    }

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        // This method group makes a new delegate, but delegates compare by target and method, so
        // it still removes the handler added in the constructor.
        AdUrlPolicy.Opened -= opened.Add;
        JavaBridge.Clear();
        Veltrane.Core.Host = null;
        ((Veltrane.ICoreServiceBase)host).Deinitialize();
        bound.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// The bare name is the key and is also what Hits returns, while the address served is /r/ plus
    /// that name. Registering a name again replaces its answer.
    /// </summary>
    private string Route(string name, int status, string? location = null)
    {
        server.Routes[name] = (status, location);
        return server.At("/r/" + name);
    }

    /// <summary>
    /// An empty string stands for a link the ad does not have. The bundle fills both internalId and
    /// bundleId, so the store page and the installed-app launch follow from that one argument.
    /// </summary>
    private static DisplayedAdInfo Ad(string[] clicks, string vendor = "", string utm = "halvessa", string deeplink = "", string direct = "", string storeUrl = "",
        string bundle = "com.nembrik.mosskart") =>
        DisplayedAdInfo.FromAdData(AdData.FromWaterfallEntry(new WaterfallEntry
        {
            internalId = bundle,
            bundleId = bundle,
            vendorBundleId = vendor,
            utmSource = utm,
            deeplink = deeplink,
            directClickLink = direct,
            storeUrl = storeUrl,
            clickUrls = clicks.ToList(),
        }), "default");

    private List<string> Hits() => server.Hits.ToList();

    public static TheoryData<string, string, string> Destinations => new()
    {
        // Deep link, direct link, what opens.
        { "", "", $"OpenDeeplinkWithIntent(com.android.vending, {Store}, false, com.nembrik.halvessa)" },
        { "", "https://direct.example/mosskart", "OpenUrl(https://direct.example/mosskart)" },
        { "https://links.example/mosskart", "https://direct.example/mosskart", "OpenUrl(https://links.example/mosskart)" },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public async Task A_302_then_301_reaches_the_store_page_unless_a_deep_or_direct_link_comes_first(string deeplink, string direct, string expected)
    {
        // The inner Route runs first, as an argument, so b is registered before a points to it.
        // The chain is a (302), b (301), then the store page.
        var first = Route("a", 302, Route("b", 301, Store));
        Assert.True(await new ClickTargetAndroid().ExecuteClick(AdUnit.Interstitial, Ad([first], deeplink: deeplink, direct: direct)));
        // Both hops are requested in all three rows: a deep or direct link changes what opens, not
        // which tracking addresses are called.
        Assert.Equal(["a", "b"], Hits());
        Assert.Equal([expected], bridge.CrossPromotion.StoreCalls);
    }

    /// <summary>
    /// Each store has its own link shape: id= in the query, p= in the query, or the package in the
    /// path. The source is appended as &amp;utm_source= in all three, so the vendorstore link
    /// carries an ampersand without a question mark.
    /// </summary>
    [Theory]
    [InlineData("", "https://play.google.com/store/apps/details?id=com.nembrik.mosskart&utm_source=halvessa")]
    [InlineData("com.example.partnerstore", "https://partnerstore.example/apps/android?p=com.nembrik.mosskart&utm_source=halvessa")]
    [InlineData("com.example.vendorstore", "vendorstore://ProductDetail/com.nembrik.mosskart&utm_source=halvessa")]
    public async Task An_answer_without_a_redirect_opens_the_store_page_built_from_package_vendor_and_source(string vendor, string link)
    {
        var ad = Ad([Route("ok", 200)], vendor);
        await new ClickTargetAndroid().ExecuteClick(AdUnit.Interstitial, ad);
        // The vendor is read back from the ad because the row's may be empty; the split-click test
        // shows an empty one opening com.android.vending.
        Assert.Equal([$"Open({ad.VendorBundleId}, {link})"], bridge.CrossPromotion.StoreCalls);
    }

    [Fact]
    public async Task An_unsupported_store_faults_the_click_and_a_deep_link_of_an_apps_scheme_is_refused()
    {
        // The 200 answer gives no store page to open, so the click has to build one, and the
        // unknown vendor surfaces as an exception through the awaited task.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => new ClickTargetAndroid().ExecuteClick(AdUnit.Banner, Ad([Route("ok", 200)], "com.other.store")));
        Assert.Equal("Store no supported! Vendor bundle id: com.other.store.", error.Message);

        // Without click addresses only the deep link is in play. Its refusal does not throw: the
        // click completes, opens nothing and logs an error quoting the address.
        await new ClickTargetAndroid().ExecuteClick(AdUnit.Banner, Ad([], deeplink: "mosskart://open"));
        Assert.Empty(bridge.CrossPromotion.StoreCalls);
        Assert.Contains(bound.Log.Errors, e => e.Contains("'mosskart://open'", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_ad_already_clicked_sends_nothing_again_and_two_store_pages_keep_the_first_with_both_sent()
    {
        var ad = Ad([Route("one", 302, Store), Route("two", 302, Store.Replace("mosskart", "orbitbakery", StringComparison.Ordinal))]);
        await new ClickTargetAndroid().ExecuteClick(AdUnit.Rewarded, ad);
        Assert.Equal(["one", "two"], Hits());
        Assert.Equal($"OpenDeeplinkWithIntent(com.android.vending, {Store}, false, com.nembrik.halvessa)", Assert.Single(bridge.CrossPromotion.StoreCalls));

        ad.AlreadyClicked = true;
        await new ClickTargetAndroid().ExecuteClick(AdUnit.Rewarded, ad);
        // The second click adds no hits, so the count stays at 2, yet the destination opens again
        // and brings the store calls to 2.
        Assert.Equal(2, Hits().Count);
        Assert.Equal(2, bridge.CrossPromotion.StoreCalls.Count);
    }

    [Fact]
    public void Clicks_without_a_connection_are_kept_up_to_fifteen_and_replayed_one_by_one_after_the_next_answer()
    {
        // The click continues on the engine's main thread, as in the game, so the replay runs on its frames.
        SynchronizationContext.SetSynchronizationContext(bound.Engine.MainThread);
        // Both clicks go through this instance, because CachedCount and Sent are read from it
        // across the two.
        var target = new ClickTargetAndroid();
        // Seventeen addresses are two more than the fifteen that are kept, so the limit is really
        // reached.
        var unreachable = Enumerable.Range(0, 17).Select(i => $"http://127.0.0.1:9/click/{i}").ToArray();
        var first = target.ExecuteClick(AdUnit.Interstitial, Ad(unreachable));
        // Continuations wait on the engine's main thread and run only while RunUntil drives
        // frames, so blocking on the task here would stall the click.
        Assert.True(bound.Engine.RunUntil(() => first.IsCompleted, TimeSpan.FromSeconds(60)), "the click without a connection did not end");
        Assert.Equal(CachedRequests.Size, target.CachedCount);
        // The destination opens all the same.
        Assert.Single(bridge.CrossPromotion.StoreCalls);

        var second = target.ExecuteClick(AdUnit.Interstitial, Ad([Route("ok", 200)]));
        // The total of 33 is 17 sends of the first click, 1 of the second and 15 replays.
        Assert.True(bound.Engine.RunUntil(() => second.IsCompleted && target.CachedCount == 0 && target.Sent.Count == 17 + 1 + 15, TimeSpan.FromSeconds(60)),
            "the kept clicks were not replayed");
        // Skipping 18 leaves the replays. They are /click/0 to /click/14 in their first order, so
        // the oldest are kept and 15 and 16 are dropped; sent addresses end in a question mark.
        Assert.Equal(unreachable.Take(15).Select(u => u + "?"), target.Sent.Skip(18));
    }

    [Fact]
    public async Task A_split_click_without_a_redirect_opens_the_tapped_apps_store_page_and_an_installed_app_is_launched()
    {
        // The tapped app and its click addresses come as separate arguments. The page is built for
        // that app, not for the ad's own bundle, while the source still comes from the ad.
        await new ClickTargetAndroid().ExecuteClick(AdUnit.Interstitial, Ad([]), "com.nembrik.orbitbakery", [Route("ok", 200)]);
        Assert.Equal(["Open(com.android.vending, https://play.google.com/store/apps/details?id=com.nembrik.orbitbakery&utm_source=halvessa)"], bridge.CrossPromotion.StoreCalls);

        var installed = Ad([], bundle: "com.nembrik.glintquarry");
        installed.IsInstalled = true;
        await new ClickTargetAndroid().ExecuteClick(AdUnit.MoreGames, installed);
        Assert.Equal("OpenAppDirectly(com.nembrik.glintquarry)", bridge.CrossPromotion.StoreCalls[^1]);
    }

    [Fact]
    public async Task A_redirect_cycle_ends_after_ten_hops_with_a_warning_and_a_relative_location_is_resolved()
    {
        var loop = Route("loop", 302, "/r/loop");
        Assert.Null(await new ClickTargetAndroid().HandleRedirectClickEvent(loop));
        // The first request is not a hop, so a limit of 10 gives 11 hits.
        Assert.Equal(ClickTarget.MaximumHops + 1, Hits().Count);
        Assert.Contains(bound.Log.Warnings, w => w.Contains(loop, StringComparison.Ordinal));

        // The location "end" has no leading slash, so it replaces the last segment of /r/relative
        // and gives /r/end, which must already be registered.
        Route("end", 302, Store);
        Assert.Equal(Store, await new ClickTargetAndroid().HandleRedirectClickEvent(Route("relative", 301, "end")));
    }

    [Fact]
    public void The_filter_knows_installed_apps_and_its_arguments_differing_only_in_name_are_equal()
    {
        Assert.Equal(new AdFilterArgs { BundleId = "com.a", NumericId = "1", Name = "A" }, new AdFilterArgs { BundleId = "com.a", NumericId = "1", Name = "B" });
        // Name stays out of equality, so it must stay out of the hash as well, or equal arguments
        // could land in different buckets.
        Assert.Equal(new AdFilterArgs { BundleId = "com.a", NumericId = "1", Name = "A" }.GetHashCode(), new AdFilterArgs { BundleId = "com.a", NumericId = "1" }.GetHashCode());
        Assert.NotEqual(new AdFilterArgs { BundleId = "com.a", NumericId = "1" }, new AdFilterArgs { BundleId = "com.a", NumericId = "2" });
        var filter = new LocalAdFilter();
        Assert.False(filter.IsTargetAppNotInstalled(new AdFilterArgs { BundleId = "com.nembrik.glintquarry" }));
        Assert.True(filter.IsTargetAppNotInstalled(new AdFilterArgs { BundleId = "com.nembrik.mosskart" }));
        // DisposeAsync clears the bridge again afterwards, so Clear has to bear a second call.
        JavaBridge.Clear();
        // Asking fails without a bridge: the app counts as not installed.
        Assert.True(filter.IsTargetAppNotInstalled(new AdFilterArgs { BundleId = "com.nembrik.glintquarry" }));
    }

    [Theory]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("mosskart://open", false)]
    [InlineData("https://play.google.com/store/apps/details?id=x", true)]
    public void Only_http_and_https_addresses_are_accepted_and_none_reaches_the_applications_opener(string url, bool accepted)
    {
        var system = new List<string>();
        bound.Engine.Application.UrlOpener = system.Add;
        Assert.Equal(accepted, AdUrlPolicy.Open(url));
        // An accepted address shows up in the Opened event alone; the two checks on the
        // application below hold for accepted and refused rows alike.
        Assert.Equal(accepted ? [url] : [], opened);
        Assert.Equal(accepted ? 0 : 1, bound.Log.Errors.Count(e => e.Contains(url, StringComparison.Ordinal)));
        Assert.Empty(system);
        Assert.Empty(bound.Engine.Application.UrlRequests);
    }
}
