/*
 * Checks how badges count and when they show, using sources with settable counts and windows the
 * tests show and hide by hand. A NotificatorView adds its notificators to the last counts of its
 * nested views, and an update in a source or child travels up to the views that listen. Initialize
 * and Deinitialize open and close those subscriptions, so most steps here depend on their order.
 * The owner-counted badge and the toggle are tested apart from that chain. Helpers at the end
 * build the labels, sources and views.
 */
using Runtime;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;
using UI.Windows;
using Veltrane.Localization;
using Veltrane.UI;

namespace Game.Tests.Widgets;

/// <summary>News badges adding up their sources and nested badges, hiding under windows, and the owner-counted badge.</summary>
[Collection("Engine")]
public sealed class BadgeTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions());

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(new int[0], "", false, "")]
    [InlineData(new[] { 3 }, "", true, "3")]
    [InlineData(new[] { 2, 0, 5 }, "", true, "7")]
    [InlineData(new[] { 3 }, "!", true, "!")]
    [InlineData(new[] { 0 }, "!", false, "")]
    [InlineData(new[] { 1200 }, "", true, "1200")]
    public void A_view_adds_its_sources_and_shows_the_frame_only_above_zero(int[] counts, string custom, bool shown, string text)
    {
        var view = View(counts.Select(c => Source(c)).ToArray());
        view.customCountLabelText = custom;

        view.Initialize(updateNotifications: true);

        // The sum decides whether the frame shows, and the custom text only replaces the number:
        // counts of 2, 0 and 5 give "7", while a count of 0 with "!" stays hidden and leaves the
        // label empty.
        Assert.Equal(shown, view.frame!.ActiveSelf);
        Assert.Equal(counts.Sum(), view.GetCurrentNotificationsCount());
        Assert.Equal(text, view.countLabel!.Text.Value);
    }

    [Fact]
    public void A_child_recount_reaches_the_parent_and_a_shared_source_is_initialized_once()
    {
        // Counts as 1 for two views, parent and other. The child has a source of its own that
        // counts as 2, so each total tells which sources went into it.
        var shared = Source(1);
        var child = View(Source(2));
        var parent = View(shared);
        parent.notificatorViews.Add(child);
        var other = View(shared);
        var parentUpdates = 0;
        parent.NotifcatorViewUpdated += () => parentUpdates++;

        // Without an update the parent only subscribes and keeps its frame hidden, so its first
        // count must come from the child's initialize below.
        parent.Initialize(updateNotifications: false);
        other.Initialize(updateNotifications: false);
        Assert.False(parent.frame!.ActiveSelf);
        child.Initialize(updateNotifications: true);

        // The child's 2 reaches the parent, which adds its own 1: text "3" after a single update.
        Assert.Equal(("3", 1), (parent.countLabel!.Text.Value, parentUpdates));
        Assert.Equal(1, shared.Initializations);

        // Both views follow the shared source; the parent adds the child's last count without recounting it.
        shared.Count = 4;
        shared.UpdateNotifications();
        // The parent has the new 4 plus the child's remembered 2, and the other view has the 4
        // alone.
        Assert.Equal((6, 4), (parent.GetCurrentNotificationsCount(), other.GetCurrentNotificationsCount()));
        Assert.Equal(1, ((CountingSource)child.notificators[0]).Counted);

        // A second initialize hides the frame, recounts when asked, and doubles no subscription.
        parent.Initialize(updateNotifications: false);
        Assert.False(parent.frame.ActiveSelf);
        parentUpdates = 0;
        shared.UpdateNotifications();
        // One update of the source raises one update of the parent; a subscription made twice
        // would give 2.
        Assert.Equal((1, true), (parentUpdates, parent.frame.ActiveSelf));

        parent.Deinitialize();
        Assert.False(shared.isInitialized);
        // After Deinitialize neither the shared source nor the child may reach the parent, so its
        // counter stays at the 1 from before.
        shared.UpdateNotifications();
        child.UpdateNotifications();
        Assert.Equal(1, parentUpdates);
    }

    [Fact]
    public void A_badge_stays_hidden_while_any_listed_window_is_on_screen_and_follows_them_again_after_reinitializing()
    {
        var view = View(Source(1));
        // The badge hides for windows A and B only; window C is shown first to prove that an
        // unlisted one leaves it visible.
        view.openingWindowKeys.AddRange(["A", "B"]);
        view.canvasGroup = view.GameObject.AddComponent<CanvasGroup>();
        view.Initialize(updateNotifications: true);
        var a = TestWindow.Create("A");
        var b = TestWindow.Create("B");
        var other = TestWindow.Create("C");
        var alphas = new List<float>();

        void Show(TestWindow w)
        {
            // The window is handed to the view before it appears, so that the view is already
            // following it when the will-show hook runs.
            view.SetNotificatorVisibilitySystem(w);
            w.Appear();
            alphas.Add(view.canvasGroup.Alpha);
        }

        void Hide(TestWindow w)
        {
            w.Vanish();
            alphas.Add(view.canvasGroup.Alpha);
        }

        Show(other);
        Show(a);
        Show(b);
        Hide(a);
        Hide(b);
        Show(a);
        Hide(a);

        // In order: C leaves the badge visible, A hides it, B keeps it hidden, and hiding A
        // changes nothing while B is still up. Hiding B brings it back, and the last pair repeats
        // this with A, which is handed over a second time.
        Assert.Equal([1f, 0f, 0f, 0f, 1f, 0f, 1f], alphas);
        // A key leaves this list once its window has been handed over. Deinitialize puts the keys
        // back and drops the windows, which lets the view take them in again later.
        Assert.Empty(view.openingWindowKeys);

        view.Deinitialize();
        // The view no longer follows A, so its appearing must leave the alpha at 1.
        a.Appear();
        Assert.Equal(1f, view.canvasGroup.Alpha);
        Assert.Equal(["A", "B"], view.openingWindowKeys);
        Assert.Empty(view.OpeningWindows);

        view.Initialize(updateNotifications: true);
        Show(b);
        Assert.Equal(0f, view.canvasGroup.Alpha);
        Assert.Equal([b], view.OpeningWindows);
    }

    [Theory]
    [InlineData(0, false, "old")]
    [InlineData(-2, false, "old")]
    [InlineData(5, true, "5")]
    public void The_owner_counted_badge_shows_from_one_and_keeps_its_old_text_below(int completed, bool shown, string text)
    {
        var button = new GameObject("Missions").AddComponent<NotificationButton>();
        button.completionIndicator = new GameObject("Indicator");
        button.completedLabel = Label("Completed");
        // A marker text: if it is still there afterwards, the label was not written to. This is
        // how counts of 0 and -2 are told apart from a label set to a number.
        button.completedLabel.Text.SetRawString("old");

        button.RefreshNotifications(completed);

        Assert.Equal((shown, text), (button.completionIndicator.ActiveSelf, button.completedLabel.Text.Value));
    }

    [Fact]
    public void A_toggle_draws_its_state_at_start_and_ignores_the_state_it_already_has()
    {
        var toggle = new GameObject("Toggle").AddComponent<CustomToggle>();
        toggle.onTransform = new GameObject("On");
        toggle.offTransform = new GameObject("Off");
        toggle.label = Label("Caption");
        toggle.onLabelColor = new Runtime.Rendering.Color(0f, 1f, 0f);
        toggle.offLabelColor = new Runtime.Rendering.Color(1f, 0f, 0f);
        // The toggle draws itself only once a frame runs, so the off state is checked after one.
        engine.RunFrames(1, 1f / 60f);
        Assert.Equal((false, true), (toggle.onTransform.ActiveSelf, toggle.offTransform.ActiveSelf));
        Assert.Equal(toggle.offLabelColor, toggle.label.TextComponent!.Color);

        toggle.SetState(true);
        Assert.Equal((true, false, toggle.onLabelColor), (toggle.onTransform.ActiveSelf, toggle.offTransform.ActiveSelf, toggle.label.TextComponent.Color));

        // Puts the off object out of step with the state on purpose. A repeated SetState(true)
        // that redrew would switch it off again, so finding it active proves that the call
        // returned early.
        toggle.offTransform.SetActive(true);
        toggle.SetState(true);
        Assert.True(toggle.offTransform.ActiveSelf);

        toggle.ChangeState();
        Assert.Equal((false, false, true), (toggle.IsOn, toggle.onTransform.ActiveSelf, toggle.offTransform.ActiveSelf));
    }

    /// <summary>
    /// The Label and the LocalizedTextLabel share one object, since the localized label passes its
    /// text and colour on to the Label.
    /// </summary>
    private static LocalizedTextLabel Label(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Label>();
        return go.AddComponent<LocalizedTextLabel>();
    }

    private static CountingSource Source(int count)
    {
        var source = new GameObject("Source").AddComponent<CountingSource>();
        source.Count = count;
        return source;
    }

    private static NotificatorView View(params CountingSource[] sources)
    {
        var view = new GameObject("Badge").AddComponent<NotificatorView>();
        view.frame = new GameObject("Frame");
        view.countLabel = Label("Count");
        view.notificators.AddRange(sources);
        return view;
    }

    private sealed class CountingSource : Notificator
    {
        public int Count;
        public int Initializations;
        public int Counted;

        public override int GetNotificationsCount()
        {
            // Counts the queries, which lets a test prove that a parent used a child's remembered
            // count without asking the source again.
            Counted++;
            return Count;
        }

        protected override void OnInitialize() => Initializations++;

        protected override void OnDeinitialize()
        {
        }
    }

    private sealed class TestWindow : Window
    {
        public static TestWindow Create(string key)
        {
            var window = new GameObject(key).AddComponent<TestWindow>();
            window.SetKeyInternal(key);
            return window;
        }

        /// <summary>
        /// The flag goes up before the hook, so a listener that reads IsVisible during the call
        /// finds the window shown.
        /// </summary>
        public void Appear()
        {
            IsVisible = true;
            OnWillShow();
        }

        // The framework clears the visible flag before it raises the will-hide event.
        public void Vanish()
        {
            IsVisible = false;
            OnWillHide();
        }
    }
}
