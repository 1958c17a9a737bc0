/*
 * Tests the debug panel through a small container that has one member of each kind. Start builds
 * the engine, registers the container and initializes the panel, and the tests then act on the
 * view by setting control values or by injecting keys and pointer events through Key and Click.
 * The panel's state is static, so each test disposes its engine, and the last test checks that a
 * new engine begins without the old containers.
 */
using System.ComponentModel;
using Runtime.Input;
using Runtime.UI.Elements;
using Vendors.DebugPanel;

namespace Game.Tests.Debug;

/// <summary>The debug panel over a headless engine: what it lists of a container, what its controls write and read,
/// and how it opens and closes.</summary>
[Collection("Engine")]
public sealed class DebugPanelTests
{
    /// <summary>One member of each kind, in two categories, with sort values out of declaration order.</summary>
    private sealed class Container : INotifyPropertyChanged
    {
        private int counter;

        public event PropertyChangedEventHandler? PropertyChanged;

        /// <summary>
        /// Records which buttons ran and in what order.
        /// </summary>
        public readonly List<string> Pressed = new();

        /// <summary>
        /// Number carries no sort value and is expected between the two methods, so it counts as 0:
        /// -1, 0, 5 gives Earlier, Number, Later.
        /// </summary>
        [Category("_Zeta")]
        [Sort(5)]
        public void Later() => Pressed.Add("Later");

        [Category("_Zeta")]
        [DisplayName("First of all")]
        [Sort(-1)]
        public void Earlier() => Pressed.Add("Earlier");

        [Category("_Zeta")]
        public int Number { get; set; }

        [Category("Alpha")]
        public bool Switch { get; set; }

        [Category("Alpha")]
        public string Text { get; set; } = "start";

        /// <summary>
        /// With no setter this is listed as a plain value, and its label changes only when a
        /// notification makes the panel read it again.
        /// </summary>
        [Category("Alpha")]
        public int Counter => counter;

        // Not options: static, with parameters, or not public.
        public static void Static() { }

        public void WithArgument(int value) => counter = value;

        internal void Hidden() { }

        /// <summary>
        /// Raises the panel's notification before the container's own event. The test of
        /// notifications compares texts recorded in that order, so the two calls cannot be swapped.
        /// </summary>
        public void Bump(string name)
        {
            counter++;
            DebugPanel.NotifyOptionChanged(name);
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
        }
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the panel sees both, and the next press
    /// of the same key counts as a new one.
    /// </summary>
    private static void Key(BoundEngine bound, KeyCode key)
    {
        bound.Engine.Input.Inject(InputEvent.KeyPress(key));
        bound.Engine.RunFrames(1);
        bound.Engine.Input.Inject(InputEvent.KeyRelease(key));
        bound.Engine.RunFrames(1);
    }

    /// <summary>Presses and releases the pointer over the middle of an element as laid out, as the mouse would.</summary>
    private static void Click(BoundEngine bound, VisualElement element)
    {
        bound.Engine.RunFrames(1);
        // An element that is not laid out has no canvas object. Throwing here names it, where a
        // click at a made-up position would only fail later.
        var rt = element.canvasObject?.RectTransform ?? throw new InvalidOperationException($"{element} is not shown.");
        bound.Engine.UI.ForceUpdateCanvases();
        var screen = Runtime.UI.UIGeometry.ScreenRect(rt);
        // The middle of the rectangle: X 100 with width 40 gives 120.
        var (x, y) = (screen.X + screen.Width / 2, screen.Y + screen.Height / 2);
        // One event per frame, with the move first so that the pointer is already over the element
        // when it goes down.
        foreach (var e in new[] { InputEvent.Move(x, y), InputEvent.Down(x, y), InputEvent.Up(x, y) })
        {
            bound.Engine.Input.Inject(e);
            bound.Engine.RunFrames(1);
        }
    }

    /// <summary>
    /// The caller owns the returned engine and has to dispose it. The event system is there for the
    /// pointer clicks, and the container is added before Initialize so that the first view already
    /// lists it.
    /// </summary>
    private static (BoundEngine Bound, Container Container, DebugPanelView View) Start()
    {
        var bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: 1280, screenHeight: 720));
        new Runtime.Scenes.GameObject("Events").AddComponent<Runtime.UI.EventSystem>();
        var container = new Container();
        DebugPanel.AddOptionContainer(container);
        DebugPanel.Initialize();
        bound.Engine.RunFrames(1);
        return (bound, container, DebugPanel.View!);
    }

    [Fact]
    public void Members_are_listed_by_category_then_sort_value_with_their_labels_and_kinds()
    {
        var (bound, _, view) = Start();
        using var _ = bound;
        // The underscore has a higher character code (95) than A (65), so a plain ordinal sort of
        // the names would turn this order round.
        Assert.Equal(["_Zeta", "Alpha"], view.Categories);
        Assert.Equal([("Earlier", "First of all", DebugOptionKind.Action), ("Number", "Number", DebugOptionKind.Number), ("Later", "Later", DebugOptionKind.Action),
            ("Switch", "Switch", DebugOptionKind.Toggle), ("Text", "Text", DebugOptionKind.Text), ("Counter", "Counter", DebugOptionKind.Value)],
            view.Options.Select(o => (o.Option.Member, o.Option.Label, o.Option.Kind)));
        Assert.IsType<Button>(view.ControlOf(view.Find("Earlier")!));
        Assert.IsType<TextField>(view.ControlOf(view.Find("Number")!));
        Assert.IsType<Toggle>(view.ControlOf(view.Find("Switch")!));
    }

    [Fact]
    public void Controls_write_through_the_setters_and_a_notification_reads_a_value_again()
    {
        var (bound, container, view) = Start();
        using var _ = bound;
        DebugPanel.Show();
        var number = (TextField)view.ControlOf(view.Find("Number")!)!;
        // Setting the control's value stands for typing: the panel parses the text and calls the
        // property's setter.
        number.value = "1200";
        Assert.Equal(1200, container.Number);
        // What does not read as a number is kept in the field and written nowhere.
        number.value = "12x";
        Assert.Equal(1200, container.Number);
        ((Toggle)view.ControlOf(view.Find("Switch")!)!).value = true;
        Assert.True(container.Switch);
        ((TextField)view.ControlOf(view.Find("Text")!)!).value = "typed";
        Assert.Equal("typed", container.Text);

        var counter = (Label)view.ControlOf(view.Find("Counter")!)!;
        Assert.Equal("Counter: 0", counter.text);
        var heard = new List<string>();
        // Both listeners note the label's text at the moment they are called, which makes the
        // order visible: still 0 for the panel's listener, 1 for the container's, as this one was
        // added after the panel's own and runs behind it.
        DebugPanel.OptionChanged += name => heard.Add("panel " + name + " " + counter.text);
        container.PropertyChanged += (_, e) => heard.Add("container " + e.PropertyName + " " + counter.text);
        container.Bump("Counter");
        Assert.Equal("Counter: 1", counter.text);
        // The panel's own listeners first, then the container's notification, which the panel reads on.
        Assert.Equal(["panel Counter Counter: 0", "container Counter Counter: 1"], heard);

        // The category is opened first, because Click needs an element that is shown.
        view.Category("_Zeta")!.value = true;
        Click(bound, view.ControlOf(view.Find("Earlier")!)!);
        Assert.Equal(["Earlier"], container.Pressed);
    }

    [Fact]
    public void F2_and_the_trigger_open_it_and_Escape_F2_and_Close_close_it_raising_the_visibility_each_time()
    {
        var (bound, _, view) = Start();
        using var _ = bound;
        var seen = new List<bool>();
        // The handler notes each change, so a second event for the same change would show up as an
        // extra entry in the list.
        DebugPanel.VisibilityChanged += (panel, visible) =>
        {
            Assert.Same(view, panel);
            seen.Add(visible);
        };
        Assert.False(DebugPanel.IsVisible);
        Key(bound, DebugPanelView.ToggleKey);
        Assert.True(DebugPanel.IsVisible);
        Key(bound, KeyCode.Escape);
        Assert.False(DebugPanel.IsVisible);
        Click(bound, view.Trigger!);
        Assert.True(DebugPanel.IsVisible);
        Key(bound, DebugPanelView.ToggleKey);
        Assert.False(DebugPanel.IsVisible);
        DebugPanel.Show();
        Click(bound, view.CloseButton!);
        Assert.False(DebugPanel.IsVisible);
        // Escape while closed is the game's.
        Key(bound, KeyCode.Escape);
        // Three openings (F2, the trigger, Show) and three closings (Escape, F2, the close button)
        // give six entries. The last Escape adds none.
        Assert.Equal([true, false, true, false, true, false], seen);
    }

    [Fact]
    public void Without_Initialize_nothing_shows_and_a_new_engine_forgets_the_old_one()
    {
        // The inner block disposes the first engine before the second is made, so what the second
        // one sees is only what the static panel kept.
        using (var bound = new BoundEngine())
        {
            DebugPanel.AddOptionContainer(new Container());
            DebugPanel.Show();
            // Neither Show nor the toggle key creates a view: that takes Initialize.
            Key(bound, DebugPanelView.ToggleKey);
            Assert.False(DebugPanel.IsVisible);
            Assert.Null(DebugPanel.View);
        }
        using var next = new BoundEngine();
        Assert.Empty(DebugPanel.Containers);
        Assert.False(DebugPanel.IsInitialized);
    }
}
