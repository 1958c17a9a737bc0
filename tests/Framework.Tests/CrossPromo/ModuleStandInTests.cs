/*
 * Drives the desktop Java bridge through static calls by class and method name, then checks the
 * events it sends back and what the engine's overlay shows. Tests copy creatives into the cache
 * folder, start a show, attach a listener that appends to one shared queue, and run engine frames
 * until enough events have arrived. Events are compared in order of arrival and mostly per ad id,
 * so shows in one test need distinct ids. The constructor publishes the bridge in static state,
 * which Dispose has to clear because it outlives the test object.
 */
using System.Collections.Concurrent;
using Vendors.AndroidModules;
using Veltrane.Advertisements;
using Veltrane.CrossPromo;
using Veltrane.Native;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// The desktop's stand-in of the cross-promotion module on the shipped creatives: a page read for what it declares,
/// its video played to the end before "hidden", the reward only when earned, the "--ads" outcomes, pages it cannot
/// show, split halves, banners overridden and unloaded, the more-games rows, and the store's calls; events come
/// from its own thread.
/// </summary>
[Collection("Engine")]
public sealed class ModuleStandInTests : IDisposable
{
    /// <summary>
    /// An upper bound for one wait, not a delay. It has to exceed the play time of the videos,
    /// since some tests wait for the real end of one.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly BoundEngine bound = new();
    private readonly DesktopJavaBridge bridge = new();
    /// <summary>
    /// Nothing is taken out again, so the counts only grow and a test can wait for "at least n
    /// events" without missing one.
    /// </summary>
    private readonly ConcurrentQueue<(string Id, string Event, string Data)> received = new();
    private readonly string cache;

    public ModuleStandInTests()
    {
        JavaBridge.Current = bridge;
        // Pages are shown from this folder; the same page shown from its source folder is answered
        // with "shown false". It is created here because File.Copy does not make missing folders.
        cache = Path.Combine(bound.Engine.Storage.PersistentDataPath, "Temp");
        Directory.CreateDirectory(cache);
    }

    public void Dispose()
    {
        JavaBridge.Clear();
        bound.Dispose();
    }

    /// <summary>
    /// Here() is tests/Framework.Tests/CrossPromo, so three steps up give the folder that holds
    /// "tests", and "content" is looked up beside it.
    /// </summary>
    private static string Creative(string name) => Path.Combine(Here(), "..", "..", "..", "content", "server", "files", "CrossPromo", name);

    /// <summary>
    /// The compiler fills the path with that of this source file, which makes the lookup
    /// independent of the working directory but needs the sources to be present where they were
    /// built.
    /// </summary>
    private static string Here([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <summary>
    /// Copies a creative into the cache under its bare file name with underscores turned into
    /// spaces: "banners/mosskart_hd.gif" becomes "mosskart hd.gif". The tests thereby cover paths
    /// with spaces. Two creatives with the same file name in different folders would overwrite each
    /// other.
    /// </summary>
    private string Cached(string name)
    {
        var path = Path.Combine(cache, Path.GetFileName(name).Replace("_", " ", StringComparison.Ordinal));
        File.Copy(Creative(name), path, overwrite: true);
        return path;
    }

    /// <summary>
    /// Builds a new proxy on each call, but all of them feed the same queue. The arguments are read
    /// by position as id, event and data, and each must be a string.
    /// </summary>
    private JavaObject Listener() => bridge.Proxy(CrossPromotionJava.ListenerInterface, (_, args) =>
    {
        received.Enqueue(((string)args[0]!, (string)args[1]!, (string)args[2]!));
        return null;
    });

    /// <summary>
    /// The listener is attached only after the show call, so the tests also rely on no event being
    /// lost between the two.
    /// </summary>
    private void Show(string className, string method, string id, string page, string content)
    {
        bridge.CallStatic(className, method, id, page, content);
        bridge.CallStatic(className, "SetAdEventListener", Listener());
    }

    /// <summary>
    /// Builds JSON that pairs a text in the page with its replacement. AbsoluteUri escapes the
    /// spaces that Cached puts in the name, as %20. With two dollar signs only double braces are
    /// holes, so the JSON's own single braces stay as they are.
    /// </summary>
    private static string Content(string video) =>
        $$"""{"$asset_path_0$":"{{new Uri(video).AbsoluteUri}}","document.getElementById('main_video').pause();":"\n","$platform_name$":"googlePlay"}""";

    /// <summary>
    /// Enumerating a ConcurrentQueue works on a snapshot, so a listener call during the query does
    /// not disturb it. An event with empty data gives a trailing space, as in "hidden ".
    /// </summary>
    private List<string> Events(string id) => received.Where(e => e.Id == id).Select(e => e.Event + " " + e.Data).ToList();

    private bool Until(Func<bool> condition) => bound.Engine.RunUntil(condition, Limit);

    [Fact]
    public void An_interstitial_plays_its_video_with_its_name_and_closes_itself_after_the_end()
    {
        var page = Cached("pages/tidewatertiles_interstitial_landscape.html");
        Show(CrossPromotionJava.InterstitialClass, "ShowInterstitial", "i1", page, Content(Cached("videos/tidewatertiles_interstitial_landscape.mp4")));
        Assert.True(Until(() => Events("i1").Count > 0), "never shown");
        Assert.Equal(["shown true"], Events("i1"));
        var overlay = bound.Engine.FindObjectOfType<CrossPromotionOverlay>()!;
        Assert.Equal("Tidewater Tiles", overlay.TitleLabel!.Text);
        // With the close button inactive and never pressed here, the later "hidden" has to come
        // from the video's end.
        Assert.False(overlay.CloseButton!.GameObject.ActiveSelf);
        // Kept before the end, because Fullscreen is null once the ad has closed and VideoEnded
        // could no longer be read through it.
        var shown = bridge.CrossPromotion.Fullscreen!;
        Assert.True(Until(() => Events("i1").Count > 1), "never hidden");
        Assert.Equal(["shown true", "hidden "], Events("i1"));
        Assert.True(shown.VideoEnded);
        Assert.Null(bridge.CrossPromotion.Fullscreen);
    }

    /// <summary>
    /// Each row lists the expected events in order, parted by '|'. Failed has one event and the
    /// others two; Canceled differs from Finished only in the data of "hidden", and NoFill expects
    /// the same as Finished.
    /// </summary>
    [Theory]
    [InlineData(AdsStandInOutcome.Finished, "shown true|hidden true")]
    [InlineData(AdsStandInOutcome.Canceled, "shown true|hidden false")]
    [InlineData(AdsStandInOutcome.Failed, "shown false")]
    [InlineData(AdsStandInOutcome.NoFill, "shown true|hidden true")]
    public void A_rewarded_video_earns_its_reward_only_when_watched_and_the_stand_in_outcome_applies(AdsStandInOutcome outcome, string expected)
    {
        // Set before the show, since the outcome already decides the data of the first event.
        bridge.CrossPromotion.Outcome = () => outcome;
        var page = Cached("pages/glintquarry_rewarded_landscape.html");
        Show(CrossPromotionJava.RewardedClass, "ShowRewarded", "r1", page, Content(Cached("videos/glintquarry_rewarded_landscape.mp4")));
        var count = expected.Split('|').Length;
        Assert.True(Until(() => Events("r1").Count >= count), "the events did not come");
        // The wait ends as soon as the expected count is reached, so these frames give a surplus
        // event time to arrive and break the comparison, such as a "hidden" after "shown false".
        bound.Engine.RunFrames(5);
        Assert.Equal(expected.Split('|'), Events("r1"));
    }

    [Fact]
    public void Pages_it_cannot_show_answer_shown_false()
    {
        var page = Cached("pages/tidewatertiles_interstitial_landscape.html");
        // No video in the display content: the page keeps its placeholder.
        Show(CrossPromotionJava.InterstitialClass, "ShowInterstitial", "none", page, """{"$platform_name$":"googlePlay"}""");
        // A video that is not there.
        Show(CrossPromotionJava.InterstitialClass, "ShowInterstitial", "gone", page, Content(Path.Combine(cache, "gone.mp4")));
        // A page outside the asset cache.
        Show(CrossPromotionJava.InterstitialClass, "ShowInterstitial", "outside", Creative("pages/tidewatertiles_interstitial_landscape.html"), Content(Cached("videos/tidewatertiles_interstitial_landscape.mp4")));
        // Counts events of all three ids together. The comparison that follows also fixes their
        // order, which is that of the calls.
        Assert.True(Until(() => received.Count >= 3));
        Assert.Equal(["none shown false", "gone shown false", "outside shown false"], received.Select(e => e.Id + " " + e.Event + " " + e.Data));
    }

    [Fact]
    public void A_split_page_shows_its_halves_and_sends_one_impression_of_both_and_a_click_for_the_half_tapped()
    {
        // The content names no asset here, yet the page is shown, unlike the video page above that
        // lacks its asset.
        Show(CrossPromotionJava.InterstitialClass, "ShowInterstitial", "s1", Cached("pages/split_tidewatertiles_orbitbakery.html"), """{"$platform_name$":"googlePlay"}""");
        Assert.True(Until(() => Events("s1").Count >= 2));
        var overlay = bound.Engine.FindObjectOfType<CrossPromotionOverlay>()!;
        Assert.Equal(["Tidewater Tiles", "Orbit Bakery"], overlay.Apps.Select(a => a.App.Name));
        // Index 1 is Orbit Bakery, so the click must carry that app alone, while the impression
        // before it lists both under "data".
        overlay.Apps[1].Button.OnClick.Invoke();
        Assert.True(Until(() => Events("s1").Count >= 3));
        Assert.Equal(
            ["shown true",
             """impression {"data":[{"links":["https://play.google.com/store/apps/details?id=com.nembrik.tidewatertiles"],"platformId":"com.nembrik.tidewatertiles"},{"links":["https://play.google.com/store/apps/details?id=com.nembrik.orbitbakery"],"platformId":"com.nembrik.orbitbakery"}]}""",
             """click {"links":["https://play.google.com/store/apps/details?id=com.nembrik.orbitbakery"],"platformId":"com.nembrik.orbitbakery"}"""],
            Events("s1"));
    }

    [Fact]
    public void A_second_banner_overrides_the_first_and_an_unload_answers_unloaded_while_store_calls_are_recorded()
    {
        bridge.CallStatic(CrossPromotionJava.BannerClass, "Initialize");
        bridge.CallStatic(CrossPromotionJava.BannerClass, "SetAdEventListener", Listener());
        var page = Cached("templates/banner-container.html");
        var gif = Cached("banners/mosskart_hd.gif");
        // The path goes in unescaped, unlike in Content, so the address contains a plain space and
        // must still load; the texture size checked below shows that it did.
        var content = $$"""{"$asset_path_0$":"file://{{gif}}"}""";
        bridge.CallStatic(CrossPromotionJava.BannerClass, "ShowBanner", "b1", page, content);
        Assert.True(Until(() => Events("b1").Count > 0));
        var overlay = bound.Engine.FindObjectOfType<CrossPromotionOverlay>()!;
        Assert.Equal((640, 100), (overlay.BannerImage!.Texture!.Width, overlay.BannerImage.Texture.Height));
        bridge.CallStatic(CrossPromotionJava.BannerClass, "ShowBanner", "b2", page, content);
        // No frame is run between the second show and the unload. The first banner must answer
        // "override" and the second only "unloaded", with no "shown" before it.
        bridge.CallStatic(CrossPromotionJava.BannerClass, "UnloadBanner");
        Assert.True(Until(() => Events("b1").Count >= 2 && Events("b2").Count >= 1));
        Assert.Equal(["shown true", "override "], Events("b1"));
        Assert.Equal(["unloaded "], Events("b2"));

        bridge.CallStatic(CrossPromotionJava.StoreClass, "OpenDeeplinkWithIntent", "com.android.vending", "https://play.google.com/store/apps/details?id=x", false, "com.nembrik.halvessa");
        Assert.Equal(["OpenDeeplinkWithIntent(com.android.vending, https://play.google.com/store/apps/details?id=x, false, com.nembrik.halvessa)"], bridge.CrossPromotion.StoreCalls);
        // The call is recorded at once, but the toast is read only after the overlay has had
        // frames to update.
        bound.Engine.RunFrames(2);
        Assert.Equal("Store: https://play.google.com/store/apps/details?id=x in com.android.vending", overlay.ToastLabel!.Text);
        Assert.True(overlay.ToastLabel.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_house_ad_over_the_more_games_page_covers_it_and_gives_it_back_when_it_closes_without_a_second_shown()
    {
        bridge.CallStatic(CrossPromotionJava.MoreGamesClass, "ShowMoreGames", "m1", Cached("pages/more-games.html"), """{"$whitelist_0$":"com.nembrik.glintquarry"}""");
        bridge.CallStatic(CrossPromotionJava.MoreGamesClass, "SetAdEventListener", Listener());
        Assert.True(Until(() => Events("m1").Count >= 2), "the page never showed");
        var page = bridge.CrossPromotion.Fullscreen!;
        var overlay = bound.Engine.FindObjectOfType<CrossPromotionOverlay>()!;
        Assert.Equal(CrossPromotionOverlay.PageSortingOrder, overlay.FullscreenSortingOrder);
        // A copy of the page's events so far. Comparing against it after the interstitial has gone
        // proves that the page sent nothing while covered or on its return.
        var before = Events("m1");
        Assert.Equal("shown true", before[0]);

        Show(CrossPromotionJava.InterstitialClass, "ShowInterstitial", "i1", Cached("pages/tidewatertiles_interstitial_landscape.html"),
            Content(Cached("videos/tidewatertiles_interstitial_landscape.mp4")));
        Assert.True(Until(() => Events("i1").Count > 0), "the interstitial never showed");
        Assert.Same(page, bridge.CrossPromotion.Covered);
        Assert.False(page.Closed);
        // The ad sorts over the mediation's, the page under it.
        Assert.Equal(CrossPromotionOverlay.SortingOrder, overlay.FullscreenSortingOrder);
        Assert.True(Until(() => Events("i1").Count > 1), "the interstitial never ended");
        // Gives the overlay frames to redraw, since the bridge's Fullscreen and the overlay's
        // DrawnFullscreen are checked separately and both must be the same page object as before.
        bound.Engine.RunFrames(2);
        Assert.Same(page, bridge.CrossPromotion.Fullscreen);
        Assert.Same(page, overlay.DrawnFullscreen);
        Assert.Equal(CrossPromotionOverlay.PageSortingOrder, overlay.FullscreenSortingOrder);
        Assert.Equal(before, Events("m1"));

        overlay.CloseButton!.OnClick.Invoke();
        Assert.True(Until(() => Events("m1").Count > before.Count));
        Assert.Equal("hidden ", Events("m1")[^1]);
        Assert.Null(bridge.CrossPromotion.Fullscreen);
        Assert.Null(bridge.CrossPromotion.Covered);
    }
}
