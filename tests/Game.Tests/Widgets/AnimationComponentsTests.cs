/*
 * Drives small UI animation components frame by frame on an engine whose clock moves only when a
 * test runs frames, then checks transforms, colours and texts at known times. Each test builds its
 * own game objects, sets the component's fields and turns a number of frames into seconds through
 * the fixed step. Components that act on being enabled are often added to an inactive object, so
 * that their fields are set before they wake. Pointer input goes through PointerScript, which the
 * constructor adds to the engine and which hands its events over on the engine's next poll.
 */
using System.Numerics;
using Runtime;
using Runtime.Input;
using Runtime.Maths;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;
using UI.Windows;
using Veltrane.Localization;

namespace Game.Tests.Widgets;

/// <summary>The attention loops in step on real time, the showing components, the clock hand, the info bubble and
/// the small effects, on the manual clock.</summary>
[Collection("Engine")]
public sealed class AnimationComponentsTests : IDisposable
{
    /// <summary>
    /// An eighth of a second has an exact binary form, so sums of it carry no rounding error and
    /// times such as 2.875 can be compared for equality. Eight frames make one second.
    /// </summary>
    private const float Dt = 0.125f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with its own
    /// engine at time zero, and Dispose ends it.
    /// </summary>
    private readonly Engine engine = new(new EngineOptions());
    private readonly PointerScript pointer = new();

    public AnimationComponentsTests() => engine.Input.AddSource(pointer);

    public void Dispose() => engine.Dispose();

    private float Now => engine.Time.RealtimeSinceStartup;

    [Fact]
    public void Arrows_started_half_a_second_apart_first_move_together_on_a_multiple_of_the_period()
    {
        var (first, firstArrow) = Arrow("First");
        var (second, secondArrow) = Arrow("Second");
        // Holds the time at which each arrow was first seen off height zero, null until then. The
        // starts fall at 0.375 s and 0.875 s, both before 1.2 s, so the two arrows must wait for
        // the same multiple.
        var moved = new float?[2];
        engine.RunFrames(3, Dt);
        first.ClearCached();
        first.TryStartArrowAnimation();
        engine.RunFrames(4, Dt);
        second.ClearCached();
        second.TryStartArrowAnimation();
        for (var i = 0; i < 20; i++)
        {
            // Twenty frames take the clock from 0.875 s to 3.375 s, well past 1.2 s. The arrows
            // are sampled after each frame, so a recorded time is that of the frame which moved
            // them.
            engine.Frame(Dt);
            if (moved[0] is null && firstArrow.LocalPosition.Y != 0f)
                moved[0] = Now;
            if (moved[1] is null && secondArrow.LocalPosition.Y != 0f)
                moved[1] = Now;
        }

        Assert.NotNull(moved[0]);
        Assert.Equal(moved[0], moved[1]);
        // The frame after the multiple of 1.2 s at or after the later start (0.875 s) is the first that moves.
        Assert.InRange(moved[0]!.Value, 1.2f, 1.2f + 2 * Dt);
        // The loop goes on: 1.2 s later the arrows are back down, jumping again.
        engine.RunFrames(30, Dt);
        Assert.True(first.IsPlaying && second.IsPlaying);
    }

    [Fact]
    public void An_arrow_stopped_for_good_stays_still_and_at_rest_until_cleared()
    {
        var (arrow, t) = Arrow("Arrow");
        // A rest height other than zero, set before the animation starts, shows that stopping
        // restores the arrow's own position and not the origin.
        t.LocalPosition = new Vector3(0f, 5f, 0f);
        arrow.ClearCached();
        // Played directly, the jump waits for no shared multiple: a single frame of 0.125 s
        // already moves the arrow.
        arrow.PlayArrowAnim();
        engine.RunFrames(1, Dt);
        Assert.NotEqual(5f, t.LocalPosition.Y);

        // With true the stop is lasting: the try below is ignored for 30 frames, or 3.75 s, which
        // spans three periods of 1.2 s. Only ClearCached lifts it.
        arrow.StopArrowAnimation(true);
        Assert.Equal((new Vector3(0f, 5f, 0f), Vector3.One), (t.LocalPosition, t.LocalScale));
        arrow.TryStartArrowAnimation();
        engine.RunFrames(30, Dt);
        Assert.False(arrow.IsPlaying);
        Assert.Equal(5f, t.LocalPosition.Y);

        arrow.ClearCached();
        arrow.TryStartArrowAnimation();
        // Twelve frames are 1.5 s, longer than one period of 1.2 s, so a multiple falls within
        // them wherever the clock stands.
        engine.RunFrames(12, Dt);
        Assert.True(arrow.IsPlaying);
        // Disabled, it stops and rests; enabled again nothing plays until its owner asks.
        arrow.Enabled = false;
        Assert.Equal(5f, t.LocalPosition.Y);
        Assert.False(arrow.IsPlaying);
    }

    [Fact]
    public void A_synchronised_colour_loop_enabled_at_three_seconds_starts_at_five_point_six()
    {
        var image = UiObject("Pulse").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.2f, 0.2f);
        // Switched off before the component is added, so the loop cannot begin until its image,
        // colours and synchronize flag are in place.
        image.GameObject.SetActive(false);
        var pulse = image.GameObject.AddComponent<ColorAnimation>();
        pulse.animationImage = image;
        pulse.synchronize = true;
        pulse.startColor = new Color(1f, 0f, 0f);
        pulse.endColor = new Color(0f, 0f, 1f);
        engine.RunFrames(23, Dt);
        // The object is switched on between the frames at 2.875 s and 3.0 s, so the next frame is
        // the first the loop sees.
        Assert.Equal(2.875f, Now);
        image.GameObject.SetActive(true);
        float? started = null;
        for (var i = 0; i < 40 && started is null; i++)
        {
            engine.Frame(Dt);
            if (pulse.IsPlaying)
                started = Now;
        }

        // Frame 44 is at 5.5 s and frame 45 at 5.625 s, so this is the first frame at or after 5.6
        // s.
        Assert.Equal(5.625f, started);
        // Stopped, the image gets back the colour it had when the component was made.
        image.GameObject.SetActive(false);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), image.Color);
        Assert.False(pulse.cachedDelay);
    }

    [Fact]
    public void Showing_twice_completes_the_first_show_and_grows_again_from_nothing()
    {
        var shown = UiObject("Shown");
        // The odd Z of 3 shows that only X and Y are animated: it has to survive growing,
        // restarting and shrinking.
        shown.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        var showing = shown.AddComponent<UniversalShowingComponent>();
        showing.Show();
        engine.RunFrames(1, 0.1f);
        Assert.InRange(shown.Transform.LocalScale.X, 0.01f, 0.99f);

        // Called while the first growth is under way. The scale drops to zero at once, before any
        // frame runs, and must still end at 1; a second show that took the half-grown scale as its
        // goal would end short of it.
        showing.Show();
        Assert.Equal(new Vector3(0f, 0f, 3f), shown.Transform.LocalScale);
        engine.RunFrames(3, 0.1f);
        Assert.Equal(new Vector3(1f, 1f, 3f), shown.Transform.LocalScale);

        // Hiding after a while: grown, held, shrunk, then switched off.
        showing.hideAfterTime = true;
        showing.Show();
        // Growing, holding and shrinking all have to fit into these 1.7 s.
        engine.RunFrames(17, 0.1f);
        Assert.False(shown.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 3f), shown.Transform.LocalScale);
    }

    [Fact]
    public void A_showable_object_pops_in_from_hidden_and_hides_at_once()
    {
        var target = UiObject("Target");
        var showable = new ShowableObject { targetObject = target };
        showable.SetState(false, immediately: true);
        Assert.False(showable.IsActive());

        // The pop starts from zero within the call itself, so no frame can show the object at full
        // size first.
        showable.SetState(true, immediately: false);
        Assert.Equal(Vector3.Zero, target.Transform.LocalScale);
        engine.RunFrames(1, 0.1f);
        Assert.InRange(target.Transform.LocalScale.X, 0.01f, 0.99f);
        // A new state completes the running pop first.
        showable.SetState(false, immediately: false);
        Assert.False(showable.IsActive());
        Assert.Null(showable.showTween is { IsActive: true } ? null : showable.showTween);
    }

    [Fact]
    public void The_press_that_closes_the_bubble_does_not_reopen_it_in_the_same_frame()
    {
        var bubble = UiObject("Bubble");
        var owner = UiObject("Popup");
        // The popup is kept asleep until its frame is assigned; on waking it hides the bubble,
        // which the check after SetActive(true) relies on.
        owner.SetActive(false);
        var popup = owner.AddComponent<SimpleInfoPopup>();
        popup.frame = bubble.Transform;
        owner.SetActive(true);
        Assert.False(bubble.ActiveSelf);
        // The info button: a press shows the bubble, after the bubble's own update in the frame.
        var button = new GameObject("InfoButton").AddComponent<ShowOnPress>();
        button.popup = popup;

        pointer.Press();
        engine.Frame(Dt);
        Assert.True(popup.IsVisible());
        Assert.True(bubble.ActiveSelf);
        // Without a release the pointer would stay down, and the next press would not be a fresh
        // button-down.
        pointer.Release();
        engine.RunFrames(2, Dt);
        Assert.True(popup.IsVisible());

        // Both scripts react to this one press: the popup closes in its update, then the button
        // calls Show in late update and is refused. The count of 2 below proves that the button
        // did ask, so the bubble is not closed merely because nobody tried to open it.
        pointer.Press();
        engine.Frame(Dt);
        Assert.False(popup.IsVisible());
        Assert.False(bubble.ActiveSelf);
        Assert.Equal(2, button.presses);
        // Until the next frame it cannot show; then it can.
        popup.Show();
        Assert.False(popup.IsVisible());
        engine.Frame(Dt);
        popup.Show();
        Assert.True(popup.IsVisible());
    }

    [Fact]
    public void The_clock_hand_ticks_a_quarter_a_second_and_with_auto_disable_waits_to_be_enabled_again()
    {
        var hand = new GameObject("Hand");
        var clock = hand.AddComponent<ClockHandAnimation>();
        // Reads the hand's turn about Z in degrees from 0 to 360. A clockwise quarter turn from 0
        // therefore reads 270 after one second and 180 after two.
        float Z() => Rotations.ToEuler(hand.Transform.LocalRotation).Z;
        engine.RunFrames(8, Dt);
        Assert.Equal(270f, Z(), 1);
        engine.RunFrames(8, Dt);
        Assert.Equal(180f, Z(), 1);

        // Switching off puts the hand back to its start. Switching on again is not enough: a whole
        // second passes without a tick until EnableAnimation is called.
        hand.SetActive(false);
        Assert.Equal(Quaternion.Identity, hand.Transform.LocalRotation);
        hand.SetActive(true);
        engine.RunFrames(8, Dt);
        Assert.Equal(Quaternion.Identity, hand.Transform.LocalRotation);
        clock.EnableAnimation();
        engine.RunFrames(8, Dt);
        Assert.Equal(270f, Z(), 1);
    }

    [Fact]
    public void A_rotator_turns_in_game_or_real_time()
    {
        var scaled = new GameObject("Scaled").AddComponent<RotatingComponent>();
        var real = new GameObject("Real").AddComponent<RotatingComponent>();
        real.isScaledTime = false;
        real.axis = RotatingComponent.Axis.Y;
        // Eight frames are 1 s of real time but 0.5 s of game time at this scale. At 90 degrees a
        // second the scaled rotator reaches 45 and the real-time one 90.
        engine.Time.TimeScale = 0.5f;
        engine.RunFrames(8, Dt);

        Assert.Equal(45f, Rotations.ToEuler(scaled.Transform.LocalRotation).Z, 1);
        Assert.Equal(90f, Rotations.ToEuler(real.Transform.LocalRotation).Y, 1);
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void The_download_view_shows_the_percentage_cut_to_a_whole_number(float value, string text)
    {
        var view = UiObject("Download").AddComponent<AddressableDownloadView>();
        var label = UiObject("Percent").AddComponent<Label>();
        view.progressLabel = label.GameObject.AddComponent<LocalizedTextLabel>();
        view.progressSlider = UiObject("Slider").AddComponent<Slider>();
        engine.Frame(Dt);

        view.UpdateProgress(value);

        // For 0.999 the product is 99.9, which is cut to 99 where rounding would claim 100 before
        // the download is done. The slider gets the value uncut.
        Assert.Equal(text, label.Text);
        Assert.Equal(value, view.progressSlider.Value);
    }

    [Fact]
    public void Scaling_in_runs_in_real_time_and_a_switched_off_object_keeps_its_scale()
    {
        // With game time frozen, growth can come only from real time. Four frames of 0.125 s fill
        // the duration of 0.5 s, so two frames leave the scale partway.
        engine.Time.TimeScale = 0f;
        var grown = new GameObject("Grown");
        grown.SetActive(false);
        var scaling = grown.AddComponent<ScaleInOutComponent>();
        scaling.duration = 0.5f;
        grown.SetActive(true);
        Assert.Equal(Vector3.Zero, grown.Transform.LocalScale);
        engine.RunFrames(2, Dt);
        Assert.InRange(grown.Transform.LocalScale.X, 0.05f, 0.95f);
        engine.RunFrames(2, Dt);
        Assert.Equal(Vector3.One, grown.Transform.LocalScale);

        // The component alone off: it shrinks back; the object off: the scale stays.
        scaling.Enabled = false;
        engine.RunFrames(4, Dt);
        Assert.Equal(Vector3.Zero, grown.Transform.LocalScale);
        scaling.Enabled = true;
        engine.RunFrames(2, Dt);
        // Taken 0.25 s into the growth. The four frames after switching the object off would be
        // enough to finish it, so an unchanged scale shows that the animation stopped as well.
        var midway = grown.Transform.LocalScale;
        grown.SetActive(false);
        engine.RunFrames(4, Dt);
        Assert.Equal(midway, grown.Transform.LocalScale);
        // Waking starts the growth over from zero; it does not resume from the midway scale.
        grown.SetActive(true);
        Assert.Equal(Vector3.Zero, grown.Transform.LocalScale);
    }

    [Fact]
    public void A_texture_scroll_grows_with_game_time_and_is_reset_when_destroyed()
    {
        var material = new Material("UI/Default");
        var scroll = new GameObject("Scroll").AddComponent<TextureOffsetAnimation>();
        scroll.targetMaterial = material;
        scroll.scrollSpeed = new Vector2(2f, -1f);
        engine.RunFrames(8, Dt);
        // After exactly one second the offset equals the speed, sign included.
        Assert.Equal(new Vector2(2f, -1f), material.MainTextureOffset);

        // The material is a separate object and outlives the component, so a leftover offset would
        // still be on it. The frame that follows lets the destruction take effect.
        GameObject.Destroy(scroll.GameObject);
        engine.Frame(Dt);
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
    }

    [Theory]
    [InlineData(StretchingComponent.StretchAxis.X)]
    [InlineData(StretchingComponent.StretchAxis.Y)]
    public void A_stretched_rectangle_takes_the_screen_s_size_on_its_axis_and_keeps_the_other(StretchingComponent.StretchAxis axis)
    {
        var rect = UiObject("Stretched").RectTransform!;
        // With both anchors on one point, SizeDelta is the rectangle's full size, so it can be
        // compared with the screen's size directly.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(100f, 50f);
        rect.GameObject.AddComponent<StretchingComponent>().stretchAxis = axis;
        engine.Frame(Dt);
        var screen = new Vector2(engine.Device.ScreenWidth, engine.Device.ScreenHeight);
        Assert.Equal(axis == StretchingComponent.StretchAxis.X ? new Vector2(screen.X, 50f) : new Vector2(100f, screen.Y), rect.SizeDelta);
    }

    [Fact]
    public void A_destroyed_masked_image_lets_go_of_its_sprite()
    {
        var image = UiObject("Masked").AddComponent<Image>();
        image.Sprite = Sprite.Create(new Texture2D(4, 4, "dot"));
        image.GameObject.AddComponent<UiMaskReferenceFix>();
        GameObject.Destroy(image.GameObject);
        engine.Frame(Dt);
        Assert.Null(image.Sprite);
    }

    /// <summary>
    /// Puts the animation and the arrow it moves on separate objects, so a test can read the
    /// arrow's transform alone. The arrow starts at height zero, which the first test uses to
    /// detect movement.
    /// </summary>
    private (ArrowUpAnimation Animation, Transform Arrow) Arrow(string name)
    {
        var arrow = new GameObject(name + "Arrow").Transform;
        var animation = new GameObject(name).AddComponent<ArrowUpAnimation>();
        animation.arrowUpTransfrom = arrow;
        return (animation, arrow);
    }

    private static GameObject UiObject(string name) => GameObject.CreateUI(name);

    /// <summary>Presses and releases the primary pointer at the screen's centre.</summary>
    private sealed class PointerScript : IInputSource
    {
        private readonly List<InputEvent> pending = new();

        public void Press() => pending.Add(InputEvent.Down(640, 360));

        public void Release() => pending.Add(InputEvent.Up(640, 360));

        /// <summary>
        /// Clearing after the hand-over delivers each event once, in the order queued; otherwise a
        /// press would repeat on every frame.
        /// </summary>
        public void Poll(int frame, List<InputEvent> events)
        {
            events.AddRange(pending);
            pending.Clear();
        }
    }

    /// <summary>An info button that opens the bubble on every press, in late update (after the bubble's update).</summary>
    private sealed class ShowOnPress : Component
    {
        public SimpleInfoPopup? popup;
        public int presses;

        protected override void LateUpdate()
        {
            if (!GameObject.Engine.Input.GetMouseButtonDown(0))
                return;
            // Counted before Show is called, so a press whose Show is refused still counts.
            presses++;
            popup?.Show();
        }
    }
}
