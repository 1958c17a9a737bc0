/*
 * Plays embedded squares on a hand-stepped engine, with a host that records impressions and leaves
 * clicks pending until the test completes them. Fill stores the creations and queues them, Take
 * gets a square from the controller, Show starts it and Until steps frames until a condition
 * holds. A square finds its next creation through the static SourceOverride, and the host's
 * impressions advance the queue, so the order of apps depends on both. The constructor sets this
 * override and the static Core members, and Dispose clears them for the next test.
 */
using Runtime.Rendering;
using Runtime.Scenes;
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.AdvertisementsProvider;
using Veltrane.Engine;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Framework.Tests.CrossPromo;

using Core = Veltrane.Core;

/// <summary>
/// The embedded square over the real video player (one-frame GIF creations in the persistent folder): the show's
/// argument checks and its hand-over to the main thread, one creation after another with an impression each, the
/// manual loop, the click states and the move-on after a click, the delayed move-on, the hide and the sample view.
/// </summary>
[Collection("Engine")]
public sealed class EmbeddedSquareTests : IDisposable
{
    /// <summary>
    /// The test output folder holds the GIF that Fill copies for the creations.
    /// </summary>
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "CrossPromo", "Gif");
    private readonly BoundEngine bound = new();
    private readonly Host host = new();
    private readonly CallbackHostService callbacks = new();
    private readonly EmbeddedSquareController controller;
    private readonly Source source;
    private readonly RenderTexture target = EmbeddedSquareTargets.Take(64);
    private readonly GameObject holder = new("Square");
    /// <summary>
    /// Counts calls of the handler passed to Show, separately from the square's Hidden event, so
    /// that a test can check both.
    /// </summary>
    private int hides;

    public EmbeddedSquareTests()
    {
        // The thread that runs the test becomes the main thread, which the worker-thread test
        // later compares against.
        ThreadUtility.SetMainThreadId();
        ((Veltrane.ICoreServiceBase)callbacks).Initialize();
        Core.Host = callbacks;
        // The delay of 0.5 is the half second that the second-click test counts out in frames.
        Core.Config = new Veltrane.Config(JsonParser.ParseJsonToPropertyTree(
            """{ "CrossPromo": { "embeddedSquareConfiguration": { "behaviourOnClick": 1, "nextVideoDelay": 0.5 } } }""", 0, out _));
        controller = new EmbeddedSquareController(host);
        // The controller needs the host in its constructor and the host needs the controller to
        // advance queues, so this link can only be made afterwards.
        host.Controller = controller;
        source = new Source(controller);
        EmbeddedSquareController.SourceOverride = source;
    }

    public void Dispose()
    {
        // These members are static and would otherwise carry this test's source, configuration and
        // host into the next one.
        EmbeddedSquareController.SourceOverride = null;
        Core.Config = null;
        Core.Host = null;
        host.AssetsDownloadManager.Detach();
        bound.Dispose();
    }

    /// <summary>The service's side: impressions advance the queue, as the service's do; clicks wait on the test.</summary>
    private sealed class Host : ICrossPromoQueueHost, IWebViewAdHost
    {
        /// <summary>
        /// The queue side is delegated to the shared fake; only availability, clicks and
        /// impressions are decided here.
        /// </summary>
        private readonly FakeQueueHost queues = new();

        public EmbeddedSquareController? Controller { get; set; }

        public FakeDownloads Downloads => queues.Downloads;

        public List<string> Impressions { get; } = [];

        /// <summary>
        /// Holds one entry per click that reached the host, failed ones included; a click stays
        /// pending until the test sets its result.
        /// </summary>
        public List<TaskCompletionSource<bool>> Clicks { get; } = [];

        public AssetsDownloadManager AssetsDownloadManager => queues.AssetsDownloadManager;

        public AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit) => queues.GetAdUnitConfiguration(adUnit);

        public bool CanShowAd(AdData adData) => true;

        public bool IsFullscreenAdCurrentlyDisplayed() => false;

        /// <summary>The next click fails at once.</summary>
        public bool FailNextClick { get; set; }

        public Task<bool> ExecuteClickAsync(AdUnit adUnit, IAdInfo info)
        {
            if (FailNextClick)
            {
                FailNextClick = false;
                // The failed click is recorded too, so Clicks.Count is the number of attempts and
                // not of successes.
                Clicks.Add(new TaskCompletionSource<bool>());
                return Task.FromException<bool>(new HttpRequestException("no route"));
            }
            var click = new TaskCompletionSource<bool>();
            Clicks.Add(click);
            return click.Task;
        }

        /// <summary>
        /// Drops the app id and endpoints, so both overloads end up in the same Clicks list.
        /// </summary>
        public Task<bool> ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo adInfo, string appId, List<string> eventEndpoints) => ExecuteClickAsync(adUnit, adInfo);

        /// <summary>
        /// Records the app before advancing, so Impressions lists the apps in the order shown, and
        /// the next request for the placement sees the advanced queue.
        /// </summary>
        public void ExecuteImpression(AdUnit adUnit, IAdInfo info, bool doAdvanceQueue)
        {
            Impressions.Add(info.PromotedAppId);
            if (doAdvanceQueue)
                Controller?.AdvanceQueue(info.PlacementIdentifier);
        }

        /// <summary>
        /// Records a marker in place of an app id, so a square that took this overload would break
        /// the tests that compare Impressions with app ids.
        /// </summary>
        public void ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls) => Impressions.Add("split");

        public void RunNextFrame(Action action) => action();
    }

    private sealed class Source(EmbeddedSquareController controller) : ICrossPromoAdSource
    {
        /// <summary>
        /// Once set, requests find nothing although the controller's queue is still filled, which
        /// lets a test end the chain of creations at a chosen moment.
        /// </summary>
        public bool Empty { get; set; }

        public void PrepareQueues()
        {
        }

        public bool IsAdAvailable(AdUnit adUnit) => IsAdAvailable(adUnit, "default");

        public bool IsAdAvailable(AdUnit adUnit, string placement) => !Empty && controller.IsAdAvailableForPlacement(placement);

        public IAd? GetAd(AdUnit adUnit, string placement) => Empty ? null : controller.GetAdForPlacement(placement);
    }

    /// <summary>The apps' squares in the default queue, each a one-frame GIF stored in the persistent folder.</summary>
    private void Fill(params string[] apps)
    {
        var entries = apps.Select(a => FakeQueueHost.Entry(a, "default", $"http://h/{a}.gif")).ToList();
        // The addresses are marked as stored before the controller receives the entries.
        foreach (var entry in entries)
            host.Downloads.Stored.Add(entry.contents[0].VideoAsset!.RemoteUri);
        controller.SetWaterfallsData(entries);
        // The loop variable is only a counter: the queue is asked for one download per app, so
        // that none of the entries is left out.
        foreach (var _ in apps)
            controller.Queues["default"].QueueNextAdForDownload();
        var folder = Path.Combine(bound.Folder, "persistent", "squares");
        Directory.CreateDirectory(folder);
        foreach (var entry in controller.Queues["default"].Entries)
        {
            // The picture is the same for the apps, but a file per identifier gives each entry its
            // own local path.
            var path = Path.Combine(folder, entry.internalIdentifier + ".gif");
            File.Copy(Path.Combine(Fixtures, "minimal87a.gif"), path, true);
            entry.CurrentContent!.VideoAsset!.LocalUri = path;
        }
    }

    private EmbeddedSquare Take() => (EmbeddedSquare)controller.GetAdForPlacement("default")!;

    private void Show(EmbeddedSquare square) => square.Show(target, holder, _ => hides++);

    private bool Until(Func<bool> done) => bound.Engine.FramesUntil(done);

    /// <summary>
    /// A row supplies one argument more than the row before it, so the expected name moves from the
    /// handler to the host to the texture, the order in which Show checks them.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> MissingArguments() => new()
    {
        { false, false, false, "hideElementDisplayingAdHandler" },
        { true, false, false, "host" },
        { true, true, false, "targetTexture" },
    };

    [Theory]
    [MemberData(nameof(MissingArguments))]
    public void A_show_with_a_missing_argument_names_the_first_one_and_starts_nothing(bool handler, bool withHost, bool texture, string name)
    {
        Fill("com.a");
        var square = Take();
        var error = Assert.Throws<ArgumentNullException>(() => square.Show(texture ? target : null, withHost ? holder : null, handler ? _ => { } : null));
        Assert.Equal(name, error.ParamName);
        // Runs a frame so that a start wrongly deferred to the main thread would show up in the
        // asserts below.
        bound.Engine.Frame(1f / 60f);
        Assert.Null(square.Player);
        Assert.Empty(host.Impressions);
        // The overload without arguments is refused, as the square needs a texture, a host object
        // and a handler.
        Assert.Throws<NotSupportedException>(square.Show);
    }

    [Fact]
    public void A_show_from_a_worker_thread_starts_on_the_main_thread()
    {
        Fill("com.a");
        var square = Take();
        var shownOn = new List<int>();
        square.Shown += () => shownOn.Add(Environment.CurrentManagedThreadId);
        var worker = new Thread(() => Show(square));
        worker.Start();
        // No frame runs while waiting, so the join also proves that Show returns without waiting
        // for the main thread.
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
        // Still empty after the worker has ended: the start waits for a frame, which the next line
        // steps.
        Assert.Empty(shownOn);
        Assert.True(Until(() => shownOn.Count == 1));
        Assert.Equal(Environment.CurrentManagedThreadId, shownOn[0]);
        Assert.NotNull(square.Player);
    }

    [Fact]
    public void Each_creation_plays_once_with_one_impression_and_the_square_hides_when_none_is_ready()
    {
        Fill("com.a", "com.b");
        var square = Take();
        var shown = 0;
        var hidden = 0;
        square.Shown += () => shown++;
        square.Hidden += () => hidden++;
        Show(square);
        // With two apps the third creation is com.a again, which shows the queue wrapping round.
        Assert.True(Until(() => shown == 3));
        Assert.Equal(["com.a", "com.b", "com.a"], host.Impressions);
        Assert.False(square.Player!.IsLooping);
        // The third creation is still playing; when it ends the source has nothing to give, so the
        // square hides itself.
        source.Empty = true;
        Assert.True(Until(() => hidden == 1));
        Assert.Equal((3, 1, true, null), (shown, hides, square.IsDestroyed, square.Player));
        // The player component has to leave the holder as well, because the holder outlives the
        // square.
        Assert.DoesNotContain(holder.GetComponents<Runtime.Video.VideoPlayer>(), p => p.IsAlive);
        // A second hide reports the disposed square and raises nothing.
        Assert.Throws<InvalidOperationException>(square.Hide);
        Assert.Equal((1, 1), (hidden, hides));
    }

    [Fact]
    public void In_manual_mode_with_looping_the_creation_loops_without_another_impression()
    {
        Fill("com.a", "com.b");
        var square = Take();
        square.AutoDisplayNextCreation = false;
        Show(square);
        // The player appears only after some frames, so the handler below cannot be attached right
        // after Show.
        Assert.True(Until(() => square.Player is not null));
        var loops = 0;
        square.Player!.LoopPointReached += _ => loops++;
        // Two loop points are enough to tell the modes apart, since in automatic mode the end of
        // one play already moves on.
        Assert.True(Until(() => loops >= 2));
        Assert.True(square.Player!.IsLooping);
        Assert.Equal(["com.a"], host.Impressions);
        // With the defaults, Impress sends nothing more.
        square.Impress();
        Assert.Single(host.Impressions);
    }

    [Fact]
    public void The_first_click_arms_the_move_on_and_the_second_moves_on_half_a_second_later()
    {
        Fill("com.a", "com.b");
        var square = Take();
        square.AutoDisplayNextCreation = false;
        var clicked = 0;
        var shown = 0;
        square.Clicked += () => clicked++;
        square.Shown += () => shown++;
        Show(square);
        Assert.True(Until(() => shown == 1));

        square.Click();
        // The first click is still pending at the host, so this one is swallowed: it neither
        // raises Clicked nor reaches the host.
        square.Click();
        Assert.Equal((1, 1), (clicked, host.Clicks.Count));
        host.Clicks[0].SetResult(true);
        // The flag follows from the completed task, possibly some frames later, and only then does
        // a click count as the second.
        Assert.True(Until(() => square.AdInfo.AlreadyClicked));

        square.Click();
        Assert.Equal((2, 1), (clicked, shown));
        // 29 frames of 1/60 s make about 0.483 s, just short of the configured 0.5 s, so the first
        // creation must still be up.
        for (var i = 0; i < 29; i++)
            bound.Engine.Frame(1f / 60f);
        Assert.Equal(1, shown);
        Assert.True(Until(() => shown == 2));
        Assert.Equal(["com.a", "com.b"], host.Impressions);
    }

    [Fact]
    public void A_failed_click_lets_the_next_click_through()
    {
        Fill("com.a");
        var square = Take();
        square.AutoDisplayNextCreation = false;
        var clicked = 0;
        square.Clicked += () => clicked++;
        Show(square);
        host.FailNextClick = true;
        square.Click();
        // The failure is logged by the time Click returns, without a frame in between.
        Assert.Contains(bound.Log.Errors, e => e.Contains("click of the embedded square failed"));
        square.Click();
        // Both clicks raise the event and reach the host, unlike a click made while another is
        // pending.
        Assert.Equal((2, 2), (clicked, host.Clicks.Count));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delayed_move_on_of_no_time_moves_on_once_at_once(float delay)
    {
        Fill("com.a", "com.b");
        var square = Take();
        square.AutoDisplayNextCreation = false;
        var shown = 0;
        square.Shown += () => shown++;
        Show(square);
        Assert.True(Until(() => shown == 1));
        square.DelayedNext(delay);
        // No frame has run since the call, so a delay of zero or less moves on inside DelayedNext
        // itself.
        Assert.Equal(2, shown);
        // Ten more frames would reveal a second move-on left scheduled by the same call.
        for (var i = 0; i < 10; i++)
            bound.Engine.Frame(1f / 60f);
        Assert.Equal(2, shown);
        // Only the negative delay is warned about: for -1 the log must hold the warning, for 0 it
        // must not.
        Assert.Equal(delay < 0, bound.Log.Warnings.Any(w => w.Contains(EmbeddedSquare.NegativeDelayWarning)));
    }

    [Fact]
    public void The_sample_view_requests_a_new_square_on_the_frame_after_its_square_hid()
    {
        Fill("com.a", "com.b");
        var view = new GameObject("View").AddComponent<Veltrane.CrossPromo.Samples.NativeAdVideoPlayer>();
        Assert.True(Until(() => view.CurrentAd is { Player: not null }));
        var first = view.CurrentAd!;
        first.Hide();
        Assert.Null(view.CurrentAd);
        // One frame is enough for the new request; before it the view holds no square, as the line
        // above checks.
        bound.Engine.Frame(1f / 60f);
        Assert.NotNull(view.CurrentAd);
        Assert.NotSame(first, view.CurrentAd);
        GameObject.Destroy(view.GameObject);
        bound.Engine.Frame(1f / 60f);
        // A view without a target passes as well as one whose target has been released.
        Assert.False(view.Target?.IsCreated ?? false);
    }
}
