/*
 * Drives CustomButton and HoldButton by calling their pointer handlers directly and stepping the
 * engine a frame at a time. xUnit builds a new instance per test, so the engine, the sound list
 * and the pointer start fresh, while the static Core.Audio is swapped for a Recorder in the
 * constructor and put back in Dispose. A test sends handlers, runs frames so the tween can move,
 * then reads the clicks, the pressed flag, the X scale of the face and the recorded Play calls.
 * CountingScroll sits above the button and counts the drag events passed up to it.
 */
using System.Numerics;
using System.Reflection;
using Runtime;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;
using Veltrane;
using Veltrane.Audio;

namespace Game.Tests.Widgets;

/// <summary>The game's button through its press states, its press tween in unscaled time, and the hold button.</summary>
[Collection("Engine")]
public sealed class ButtonTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions());
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the service that was in
    /// place before the Recorder went in.
    /// </summary>
    private readonly IAudioService? previousAudio = Core.Audio;
    private readonly List<string> sounds = new();
    private readonly PointerEventData pointer;

    public ButtonTests()
    {
        Core.Audio = Recorder.Create<IAudioService>(sounds);
        pointer = new PointerEventData(new GameObject("Events").AddComponent<EventSystem>());
    }

    public void Dispose()
    {
        Core.Audio = previousAudio;
        engine.Dispose();
    }

    // d down, o out, i in, c click, b begin drag, g drag, e end drag, s scroll starts.
    [Theory]
    [InlineData("doic", true, 1, false, "1")]
    [InlineData("dc", true, 1, false, "1")]
    [InlineData("do", true, 0, true, "1")]
    [InlineData("doc", true, 1, false, "1")]
    [InlineData("dbgec", true, 0, false, "0.95")]
    [InlineData("dbsgec", true, 0, false, "1")]
    [InlineData("dsc", true, 0, false, "1")]
    [InlineData("c", true, 0, false, "1")]
    [InlineData("dbgc", false, 0, false, "1")]
    public void The_press_states_give_one_click_only_for_a_press_that_was_not_taken(string steps, bool interactable, int clicks, bool pressedAfter, string scaleAfter)
    {
        var (button, scroll) = ButtonInScroll();
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        engine.RunFrames(1, 1f / 60f);
        button.Interactable = interactable;

        // The letters run back to back with no frame between them, so a case tests state and not
        // timing. In "dbgec" the drag takes the press: three events go up to the scroll view, the
        // final click counts for nothing and the face rests at 0.95. With an s after the b, the
        // face returns to 1 as well.
        foreach (var step in steps)
        {
            switch (step)
            {
                case 'd': button.OnPointerDown(pointer); break;
                case 'o': button.OnPointerExit(pointer); break;
                case 'i': button.OnPointerEnter(pointer); break;
                case 'c': button.OnPointerClick(pointer); break;
                case 'b': button.OnBeginDrag(pointer); break;
                case 'g': button.OnDrag(pointer); break;
                case 'e': button.OnEndDrag(pointer); break;
                case 's': button.OnBeginScrollHandler(); break;
            }
        }
        // 30 frames are 0.5 s. The next test finds the press and release tweens at their end after
        // 13 frames, so the scale read below is a resting value.
        engine.RunFrames(30, 1f / 60f);

        Assert.Equal(clicks, clicked);
        // The sound shares its expected number with the clicks: a press that yields no click must
        // also be silent.
        Assert.Equal(clicks, sounds.Count(s => s == "Play"));
        Assert.Equal(pressedAfter, button.Pressed);
        Assert.Equal(scaleAfter, button.animationTransform!.LocalScale.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        // A drag on a button that is not interactable never reaches the scroll view around it.
        Assert.Equal(interactable ? steps.Count(s => s is 'b' or 'g' or 'e') : 0, scroll.Calls);
    }

    [Fact]
    public void Out_snaps_the_scale_back_in_presses_again_and_the_release_overshoots_in_unscaled_time()
    {
        var (button, _) = ButtonInScroll();
        engine.RunFrames(1, 1f / 60f);
        // Scaled time stands still from here on, so a tween that ran on it would leave the scale
        // at 1.
        engine.Time.TimeScale = 0f;
        var scale = () => button.animationTransform!.LocalScale.X;

        button.OnPointerDown(pointer);
        engine.RunFrames(6, 1f / 60f);
        // After 6 frames (0.1 s) the scale must lie between 1 and 0.95, which a jump straight to
        // the end would fail. After 7 more it must have arrived.
        Assert.InRange(scale(), 0.951f, 0.99f);
        engine.RunFrames(7, 1f / 60f);
        Assert.Equal(0.95f, scale(), 3);

        button.OnPointerExit(pointer);
        // No frame runs between the exit and this read, so the handler itself has to reset the
        // scale.
        Assert.Equal(1f, scale());
        button.OnPointerEnter(pointer);
        engine.RunFrames(13, 1f / 60f);
        Assert.Equal(0.95f, scale(), 3);

        button.OnPointerClick(pointer);
        var peak = 0f;
        // Steps single frames to catch the peak; after 13 frames in one go the scale would already
        // be back at 1.
        for (var i = 0; i < 13; i++)
        {
            engine.RunFrames(1, 1f / 60f);
            peak = MathF.Max(peak, scale());
        }
        Assert.True(peak > 1.01f, $"the release overshoots, peak {peak}");
        Assert.Equal(1f, scale(), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_transition_switches_off_only_buttons_that_were_on_and_brings_back_only_those(bool enabledBefore)
    {
        var (button, _) = ButtonInScroll();
        engine.RunFrames(1, 1f / 60f);
        button.Enabled = enabledBefore;

        button.OnTransitionWillStart(null, null);
        Assert.False(button.Enabled);
        button.OnTransitionEnded(null, null);

        // With false, the button was off before the transition, and its end must not switch it on.
        Assert.Equal(enabledBefore, button.Enabled);
    }

    [Fact]
    public void Enabling_a_pressed_button_drops_the_press_without_a_click()
    {
        var (button, _) = ButtonInScroll();
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        engine.RunFrames(1, 1f / 60f);
        button.OnPointerDown(pointer);

        button.Enabled = false;
        button.Enabled = true;
        button.OnPointerClick(pointer);

        Assert.Equal((false, 0, 1f), (button.Pressed, clicked, button.animationTransform!.LocalScale.X));
    }

    [Fact]
    public void A_hold_button_presses_once_releases_once_and_stays_silent_when_switched_off_while_held()
    {
        var hold = new GameObject("Hold").AddComponent<HoldButton>();
        hold.animationTransform = new GameObject("Face").Transform;
        var events = new List<string>();
        hold.onPressEvent.AddListener(() => events.Add("press"));
        hold.onReleaseEvent.AddListener(() => events.Add("release"));
        engine.RunFrames(1, 1f / 60f);

        // Exit and up both follow a single down, yet only one release may be raised.
        hold.OnPointerDown(pointer);
        hold.OnPointerExit(pointer);
        hold.OnPointerUp(pointer);
        Assert.Equal(["press", "release"], events);
        Assert.Equal(1, sounds.Count(s => s == "Play"));

        hold.OnPointerDown(pointer);
        // Five frames let the press tween start, so the scale of 1 read below has to come from
        // switching off.
        engine.RunFrames(5, 1f / 60f);
        hold.Enabled = false;
        Assert.True(hold.IsPressed);
        Assert.Equal(1f, hold.animationTransform.LocalScale.X);
        hold.Enabled = true;
        hold.OnPointerUp(pointer);

        // The second press stays without a release: neither switching off nor the later up adds
        // one.
        Assert.Equal(["press", "release", "press"], events);
    }

    private static (CustomButton Button, CountingScroll Scroll) ButtonInScroll()
    {
        var scroll = GameObject.CreateUI("Scroll").AddComponent<CountingScroll>();
        // The row has no drag handlers, so a drag event has to climb past it to reach the scroll
        // view.
        var row = GameObject.CreateUI("Row");
        row.Transform.SetParent(scroll.Transform);
        var go = GameObject.CreateUI("Button");
        go.Transform.SetParent(row.Transform);
        var face = GameObject.CreateUI("Face");
        face.Transform.SetParent(go.Transform);
        var button = go.AddComponent<CustomButton>();
        button.animationTransform = face.Transform;
        button.notifyParentDragHandlers = true;
        return (button, scroll);
    }

    private sealed class CountingScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Calls;

        public void OnBeginDrag(PointerEventData eventData) => Calls++;

        public void OnDrag(PointerEventData eventData) => Calls++;

        public void OnEndDrag(PointerEventData eventData) => Calls++;
    }

    /// <summary>Records every method called on it; members returning an interface hand out another recorder.</summary>
    public class Recorder : DispatchProxy
    {
        private List<string> calls = new();

        public static T Create<T>(List<string> calls) => (T)Make(typeof(T), calls);

        private static object Make(Type type, List<string> calls)
        {
            // DispatchProxy creates the instance through a parameterless constructor, so the list
            // can only be set afterwards.
            var proxy = DispatchProxy.Create(type, typeof(Recorder));
            ((Recorder)proxy).calls = calls;
            return proxy;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method is null)
                return null;
            // The nested recorder shares the list, so a Play on an object fetched from the service
            // is counted too. The fetching call itself is not recorded.
            if (method.ReturnType.IsInterface)
                return Make(method.ReturnType, calls);
            calls.Add(method.Name);
            // A value type must come back as its default, such as false for bool, because the
            // caller unboxes the result. Void and reference types give null.
            return method.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null;
        }
    }
}
