/*
 * Runs interactive icons on an engine stepped by a fixed time, so that animation delays can be
 * measured in frames. Fill writes a GIF file per app and points the queue's entries at it; tests
 * then take icons straight from the controller or build an overlay or container whose components
 * request them through the static InteractiveIconSource.Override. Decoding happens on workers, so
 * tests wait with Until before they look at pictures. An app with a live icon is not handed out
 * again until that icon is destroyed, which decides how many slots fill and what a tap rotates to.
 */
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.CrossPromo;
using Veltrane.Engine;
using Veltrane.Utility;

namespace Framework.Tests.CrossPromo;

using Core = Veltrane.Core;

/// <summary>
/// Interactive icons on the manual clock: one live icon per app, the still picture and the GIF frames each held
/// for its own delay, decodes that fail part-way or at once, the overlay's slots following their frames, the single
/// display's rotation and hiding, disposal, and the container that fades with its displays.
/// </summary>
[Collection("Engine")]
public sealed class InteractiveIconsTests : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary, so adding up steps gives hold times without rounding
    /// error.
    /// </summary>
    private const float Step = 1f / 64f;
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "CrossPromo", "Gif");
    private readonly BoundEngine bound = new();
    private readonly FakeWebViewHost host = new();
    private readonly CallbackHostService callbacks = new();
    private readonly InteractiveIconsController controller;

    public InteractiveIconsTests()
    {
        ThreadUtility.SetMainThreadId();
        ((Veltrane.ICoreServiceBase)callbacks).Initialize();
        Core.Host = callbacks;
        controller = new InteractiveIconsController(host);
        controller.Initialize();
        // The displays under test are not given a controller; this static override is how their
        // requests reach the one made here.
        InteractiveIconSource.Override = new Source(controller);
    }

    public void Dispose()
    {
        // The override goes first, while its controller is still initialized, and the engine is
        // disposed last.
        InteractiveIconSource.Override = null;
        controller.Deinitialize();
        Core.Host = null;
        host.AssetsDownloadManager.Detach();
        bound.Dispose();
    }

    /// <summary>
    /// Both members use the controller's default placement and ignore the ad unit.
    /// </summary>
    private sealed class Source(InteractiveIconsController controller) : IInteractiveIconSource
    {
        public bool IsAdAvailable(AdUnit adUnit) => controller.IsAdAvailableForPlacement(controller.DefaultPlacement);

        public IAd? GetAd(AdUnit adUnit) => controller.GetAdForPlacement(controller.DefaultPlacement);
    }

    /// <summary>The apps' icons in the default queue, each stored as the given file.</summary>
    private void Fill(params (string App, byte[] Gif)[] apps)
    {
        host.Fill(controller, apps.Select(a => FakeQueueHost.Entry(a.App, "default", $"http://h/{a.App}.gif")).ToArray());
        foreach (var entry in controller.Queues["default"].Entries)
        {
            var path = Path.Combine(bound.Folder, entry.internalIdentifier + ".gif");
            // Entries are matched by app and not by position, so the queue may hold them in
            // another order; Single throws if an app is listed twice.
            File.WriteAllBytes(path, apps.Single(a => a.App == entry.internalIdentifier).Gif);
            entry.CurrentContent!.VideoAsset!.LocalUri = path;
        }
    }

    private static byte[] Gif(string name) => File.ReadAllBytes(Path.Combine(Fixtures, name + ".gif"));

    /// <summary>disposals.gif with its first delay set to 0.</summary>
    private static byte[] FirstDelayZero()
    {
        var bytes = Gif("disposals");
        // Finds the first graphic control extension, which starts with 0x21 0xF9. A size byte and
        // a flags byte follow, so the delay's low and high bytes are at offsets 4 and 5.
        var at = bytes.AsSpan().IndexOf([(byte)0x21, (byte)0xF9]);
        bytes[at + 4] = 0;
        bytes[at + 5] = 0;
        return bytes;
    }

    /// <summary>disposals.gif cut inside its third frame: two frames decode, then the decoder fails.</summary>
    private static byte[] FailsAfterTwoFrames()
    {
        var whole = Gif("disposals");
        // Tries ever longer cuts and returns the first that yields exactly two frames before the
        // decoder throws, so the cut adapts to the fixture instead of relying on a fixed offset.
        for (var length = 14; length < whole.Length; length++)
        {
            var decoder = new Veltrane.CrossPromo.Codecs.GifDecoder(whole[..length]);
            // Declared outside the try block because the catch needs the count reached before the
            // failure.
            var frames = 0;
            try
            {
                while (decoder.NextImage() is not null)
                    frames++;
            }
            catch (Veltrane.CrossPromo.Codecs.GifDecodeException)
            {
                if (frames == 2)
                    return whole[..length];
            }
        }
        throw new InvalidOperationException("no cut gives two frames");
    }

    private bool Until(Func<bool> done) => bound.Engine.FramesUntil(done);

    [Fact]
    public void One_live_icon_per_app_and_the_app_comes_back_when_its_icon_is_destroyed()
    {
        Fill(("com.a", Gif("self_defined")), ("com.b", Gif("self_defined")));
        var first = (InteractiveIcon)controller.GetAdForPlacement("default")!;
        var second = (InteractiveIcon)controller.GetAdForPlacement("default")!;
        // Sorted before comparing, as the test does not fix which app the queue hands out first.
        Assert.Equal(["com.a", "com.b"], new[] { first.DisplayedAdInfo.promotedAppId, second.DisplayedAdInfo.promotedAppId }.Order());
        // Both apps have a live icon now, so the queue has nothing left although its entries are
        // still there.
        Assert.Null(controller.GetAdForPlacement("default"));
        second.Destroy();
        // The first icon is still alive, so only the destroyed icon's app can come back.
        Assert.Equal(second.DisplayedAdInfo.promotedAppId, ((InteractiveIcon)controller.GetAdForPlacement("default")!).DisplayedAdInfo.promotedAppId);
        // The first icon and the new one; the destroyed icon has left the list.
        Assert.Equal(2, controller.Icons.Count);
    }

    [Fact]
    public void With_one_app_a_second_request_gets_none_until_the_first_icon_is_destroyed()
    {
        Fill(("com.a", Gif("self_defined")));
        var first = controller.GetAdForPlacement("default")!;
        Assert.Null(controller.GetAdForPlacement("default"));
        // A placement without a queue gives null too, not an exception.
        Assert.Null(controller.GetAdForPlacement("elsewhere"));
        first.Destroy();
        Assert.NotNull(controller.GetAdForPlacement("default"));
    }

    public static TheoryData<string, int> Animations() => new()
    {
        { "one frame", 1 },
        { "delays of 100, 300, 50, 100, 0, 200 and 70 ms", 7 },
        { "a first delay of 0", 7 },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void Each_frame_is_held_for_its_own_delay(string name, int count)
    {
        // The name of the row picks the file; the row that lists the delays falls through to the
        // unchanged disposals.gif.
        var gif = name switch { "one frame" => Gif("self_defined"), "a first delay of 0" => FirstDelayZero(), _ => Gif("disposals") };
        Fill(("com.a", gif));
        var icon = (InteractiveIcon)controller.GetAdForPlacement("default")!;
        var shown = 0;
        icon.Shown += () => shown++;
        icon.Show();
        // Waits until the decode is complete and the first picture is up, so the recording below
        // can start at index 0.
        Assert.True(Until(() => icon.Display!.Frames.Count == count && icon.Tex == icon.Display.Frames[0].texture));
        Assert.Equal((1, true), (shown, icon.IsVisible));
        Assert.Equal(["InteractiveIcon com.a"], host.Impressions);

        var frames = icon.Display!.Frames;
        var delays = frames.Select(f => f.delayInMilliseconds / 1000.0).ToArray();
        // Record, frame by frame, how long each picture stays; two rounds of the whole animation.
        var holds = new List<(int Index, double Seconds)>();
        var current = 0;
        double held = 0;
        // 400 steps of 1/64 s are 6.25 s, against 0.82 s for one round of the listed delays.
        for (var i = 0; i < 400; i++)
        {
            bound.Engine.Frame(Step);
            held += Step;
            // Identifies the picture by its texture, which works because the frames have textures
            // of their own.
            var index = frames.ToList().FindIndex(f => f.texture == icon.Tex);
            if (index != current)
            {
                // The step just added already belongs to the new picture, so it is taken off the
                // old hold and starts the new one. A picture seen for 7 steps has held at 8 steps
                // when the change is noticed, and 7 are recorded.
                holds.Add((current, held - Step));
                current = index;
                held = Step;
            }
        }
        if (count == 1)
        {
            Assert.Empty(holds);
            Assert.Same(frames[0].texture, icon.Tex);
            return;
        }
        // Seven frames need at least nine recorded holds, so that a full round and the wrap to
        // frame 0 are checked even without the first hold.
        Assert.True(holds.Count >= count + 2, $"only {holds.Count} changes");
        // The first hold began before the recording did.
        for (var i = 1; i < holds.Count; i++)
        {
            var (index, seconds) = holds[i];
            // Frames follow in order; each stays more than its delay (at least one frame) and less than a frame more.
            Assert.Equal(i % count, index);
            // A delay of 100 ms allows 0.1 to about 0.1156 s, which only 7 steps (0.109 s) meet; a
            // delay of 0 allows exactly one step.
            Assert.InRange(seconds, Math.Max(delays[index], Step - 1e-9), delays[index] + Step + 1e-9);
        }
    }

    [Fact]
    public void A_decode_that_fails_after_two_frames_still_cycles_them_and_one_that_fails_at_once_fails_the_show()
    {
        Fill(("com.a", FailsAfterTwoFrames()), ("com.b", "GIF89a not a picture at all"u8.ToArray()));
        var partial = (InteractiveIcon)controller.GetAdForPlacement("default")!;
        var broken = (InteractiveIcon)controller.GetAdForPlacement("default")!;
        // The queue's order is not fixed here, so the two icons are swapped if the broken file
        // came first.
        if (partial.DisplayedAdInfo.promotedAppId != "com.a")
            (partial, broken) = (broken, partial);
        var failed = 0;
        broken.ShowFailed += () => failed++;
        partial.Show();
        broken.Show();
        Assert.True(Until(() => partial.Display!.Frames.Count == 2 && failed == 1));
        var seen = new HashSet<Texture2D>();
        // 40 steps are 0.625 s, longer than the 100 and 300 ms of the two decoded frames together,
        // so both must turn up.
        for (var i = 0; i < 40; i++)
        {
            bound.Engine.Frame(Step);
            seen.Add(partial.Tex!);
        }
        Assert.Equal(partial.Display!.Frames.Select(f => f.texture).ToHashSet(), seen);
        // With no frame decoded the icon is neither visible nor ready, and the next line shows
        // that its failed show sent no impression.
        Assert.Equal((false, false, 0), (broken.IsVisible, broken.IsReady, broken.Display!.Frames.Count));
        Assert.Equal(["InteractiveIcon com.a"], host.Impressions);
    }

    [Fact]
    public void Disposing_a_display_stops_its_cycle_and_releases_its_pictures()
    {
        Fill(("com.a", Gif("disposals")));
        var icon = (InteractiveIcon)controller.GetAdForPlacement("default")!;
        icon.Show();
        var display = icon.Display!;
        Assert.True(Until(() => display.Frames.Count == 7));
        icon.Destroy();
        // Checked before another frame runs, so the release happens inside Destroy.
        Assert.Equal((false, true, null, 0), (icon.IsVisible, icon.IsUnloaded, display.Tex, display.Frames.Count));
        // 0.625 s is longer than the longest delay in the file, 300 ms, so a cycle still running
        // would have set a picture again.
        for (var i = 0; i < 40; i++)
            bound.Engine.Frame(Step);
        Assert.Null(display.Tex);
        Assert.Empty(controller.Icons);
    }

    [Fact]
    public void A_load_still_running_when_the_display_is_disposed_never_reaches_it()
    {
        Fill(("com.a", Gif("wide_optimised")));
        var icon = (InteractiveIcon)controller.GetAdForPlacement("default")!;
        var shown = 0;
        icon.Shown += () => shown++;
        icon.Show();
        // No frame has run since Show, so the load has had no chance to deliver its result to the
        // display.
        icon.Destroy();
        Assert.True(Until(() => bound.Engine.Tasks.WhenWorkersIdle().IsCompleted));
        // The idle workers may have left results for the main thread; these frames give them the
        // chance to arrive.
        for (var i = 0; i < 10; i++)
            bound.Engine.Frame(Step);
        Assert.Equal((0, null, 0), (shown, icon.Display!.Tex, icon.Display.Frames.Count));
        Assert.Empty(host.Impressions);
    }

    [Fact]
    public void An_overlay_of_four_slots_with_two_apps_shows_both_pictures_following_their_frames()
    {
        Fill(("com.a", Gif("disposals")), ("com.b", Gif("interlaced")));
        var (overlay, slots) = Overlay(4);
        Assert.True(Until(() => overlay.IsShowing));
        // Shown on its first picture; the rest decode on workers, which a busy machine may not have finished.
        Assert.True(Until(() => bound.Engine.Tasks.WhenWorkersIdle().IsCompleted));
        Assert.Equal(4, overlay.iconCount);
        // Two apps can fill only two of the four slots, since an app has one live icon at a time.
        Assert.Equal(2, overlay.Ads.Count(a => a is not null));
        Assert.All(slots.Append(overlay.GameObject), s => Assert.Equal(1f, s.GetComponent<CanvasGroup>()!.Alpha));
        var pictures = slots.Select(s => new HashSet<Texture2D?>()).ToArray();
        // 60 steps are about 0.94 s, more than one 0.82 s round of disposals.gif.
        for (var i = 0; i < 60; i++)
        {
            bound.Engine.Frame(Step);
            for (var s = 0; s < 4; s++)
                pictures[s].Add(slots[s].GetComponent<RawImage>()!.Texture);
        }
        // Keeps the slot number with each icon, as the test does not assume which slots were
        // filled.
        var filled = overlay.Ads.Select((a, i) => (a, i)).Where(p => p.a is not null).ToList();
        foreach (var (ad, i) in filled)
            Assert.True(pictures[i].Count > 2, $"slot {i} stayed on {pictures[i].Count} pictures");
        // A set holding just null means the slot had no texture in any of the recorded frames.
        Assert.All(Enumerable.Range(0, 4).Except(filled.Select(f => f.i)), i => Assert.Equal([null], pictures[i]));

        // A tap on a slot clicks its icon; hiding the window gives the apps back to the queue.
        slots[filled[0].i].GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(Until(() => host.Clicks.Count == 1));
        overlay.UnloadAll();
        Assert.Empty(controller.Icons);
        Assert.Equal(0f, overlay.GameObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_tap_on_a_single_display_with_no_other_app_hides_it_and_records_the_click()
    {
        Fill(("com.a", Gif("self_defined")));
        var (container, displays) = Container(1);
        var display = displays[0];
        Assert.True(Until(() => display.IsVisible));
        Assert.Equal(1f, container.canvasGroup!.Alpha);
        display.OnPointerClick(null!);
        // The only app is taken by the tapped icon, so there is nothing to rotate to and the
        // display hides instead.
        Assert.True(Until(() => host.Clicks.Count == 1 && !display.IsVisible));
        Assert.Null(display.Ad);
        Assert.Empty(controller.Icons);
        // The container fades with its last display.
        Assert.Equal(0f, container.canvasGroup.Alpha);
    }

    [Fact]
    public void Two_displays_show_two_apps_and_a_tap_rotates_to_the_app_given_back()
    {
        // Three apps for two displays leave one spare, which the tapped display can rotate to.
        Fill(("com.a", Gif("self_defined")), ("com.b", Gif("extensions")), ("com.c", Gif("minimal87a")));
        var (container, displays) = Container(2);
        Assert.True(Until(() => displays.All(d => d.IsVisible)));
        var apps = displays.Select(d => d.Ad!.DisplayedAdInfo.promotedAppId).ToArray();
        Assert.NotEqual(apps[0], apps[1]);
        displays[0].OnPointerClick(null!);
        Assert.True(Until(() => displays[0].IsVisible && displays[0].Ad is { IsReady: true }));
        // The ids were copied before the tap, so the new icon must belong to the third app and not
        // to either shown before.
        Assert.DoesNotContain(displays[0].Ad!.DisplayedAdInfo.promotedAppId, apps);

        // Hidden, a rotation keeps it hidden until shown again; the container stays while one display shows.
        displays[1].Hide();
        Assert.Equal(1f, container.canvasGroup!.Alpha);
        displays[1].NextAd();
        Assert.True(Until(() => displays[1].Ad is { IsReady: true }));
        // The new icon is ready by now; a few more frames would reveal a display that shows itself
        // when its load ends.
        for (var i = 0; i < 5; i++)
            bound.Engine.Frame(Step);
        Assert.False(displays[1].IsVisible);
        displays[1].Show();
        Assert.True(displays[1].IsVisible);
    }

    private (InteractiveIconsUiOverlay Overlay, GameObject[] Slots) Overlay(int count)
    {
        var root = GameObject.CreateUI("IconsOverlay");
        // The root stays inactive until the slots exist and showIconsOnStart is set, so that the
        // overlay starts with its tree and settings complete.
        root.SetActive(false);
        var area = GameObject.CreateUI("SafeArea");
        area.Transform.SetParent(root.Transform, false);
        area.AddComponent<SafeArea>();
        var slots = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            slots[i] = GameObject.CreateUI("Icon" + i);
            slots[i].Transform.SetParent(area.Transform, false);
            slots[i].AddComponent<StyleClasses>().classes = ["icon"];
            slots[i].AddComponent<RawImage>();
            slots[i].AddComponent<Button>();
        }
        root.AddComponent<LayoutDocument>();
        // The overlay is not handed the slots; it has to find them below its root.
        var overlay = root.AddComponent<InteractiveIconsUiOverlay>();
        overlay.showIconsOnStart = true;
        root.SetActive(true);
        return (overlay, slots);
    }

    private (IconContainer Container, InteractiveIconsUiSingleDisplay[] Displays) Container(int count)
    {
        var root = GameObject.CreateUI("Icons");
        root.SetActive(false);
        var group = root.AddComponent<CanvasGroup>();
        var displays = new InteractiveIconsUiSingleDisplay[count];
        for (var i = 0; i < count; i++)
        {
            var slot = GameObject.CreateUI("Icon" + i);
            slot.Transform.SetParent(root.Transform, false);
            slot.AddComponent<RawImage>();
            slot.AddComponent<CanvasGroup>();
            displays[i] = slot.AddComponent<InteractiveIconsUiSingleDisplay>();
            // Priorities run from 1 upwards, so no two displays share one.
            displays[i].priority = i + 1;
        }
        var container = root.AddComponent<IconContainer>();
        // Assigned while the root is still inactive, so the group is in place when the container
        // and its displays start together.
        container.canvasGroup = group;
        root.SetActive(true);
        return (container, displays);
    }
}
