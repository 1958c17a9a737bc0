/*
 * Covers the life of a single element: initialization, showing with and without a transition, and
 * the callbacks that report the result. The tests record events and callbacks in local variables
 * and compare their order. ShowWithoutTransition completes inside the call, while Show passes
 * through the hierarchy's worker and needs frames to finish. An element that belongs to no
 * hierarchy has no queue to wait in.
 */
using Veltrane.UI;

namespace Presentation.Tests.UI;

[Collection("Engine")]
public sealed class UIElementTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void ShowWithoutTransition_reaches_visible_and_enabled_within_the_call()
    {
        var w = ui.Window<FreeWindow>("W");
        var order = new List<string>();
        w.WillShow += () => order.Add("will show");
        w.Shown += () => order.Add("shown");
        w.Enabled += () => order.Add("enabled");

        w.ShowWithoutTransition(() => order.Add("success"), () => order.Add("fail"));

        // The success callback runs after Shown but before Enabled, so code in it must not count
        // on Enabled having been raised.
        Assert.Equal(["will show", "shown", "success", "enabled"], order);
        Assert.True(w.IsVisible && w.IsEnabled && w.GameObject.ActiveSelf);
        Assert.True(w.CanvasGroup!.Interactable && w.CanvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void A_second_show_of_a_visible_element_fails_inside_the_call()
    {
        var w = ui.Window<FreeWindow>("W");
        w.ShowWithoutTransition();
        var failed = false;

        w.Show(null, () => failed = true);

        Assert.True(failed);
        Assert.True(w.IsVisible);
    }

    [Fact]
    public void A_queued_show_fails_when_its_turn_comes_and_the_element_is_already_visible()
    {
        var busy = ui.Window<FreeWindow>("Busy");
        var w = ui.Window<FreeWindow>("W");
        busy.Show();
        var failed = false;
        w.Show(null, () => failed = true);
        // Overtakes the show that is waiting behind Busy. When that one's turn comes the window is
        // already visible, so it fails and changes nothing.
        w.ShowWithoutTransition();

        ui.Engine.RunUntil(() => ui.Hierarchy.CommandWorker.CurrentTask is null, 60, UIFixture.Dt);

        Assert.True(failed);
        Assert.True(w.IsVisible);
    }

    [Fact]
    public void Initialization_runs_once_and_visibleOnActivation_shows_at_once()
    {
        var w = ui.Window<FreeWindow>("W", x => x.visibleOnActivation = true);
        var count = 0;
        // The handler is attached after the fixture has already initialized the window, so a count
        // of 0 proves that another TryInitialize does nothing.
        w.Initialized += () => count++;

        w.TryInitialize();

        Assert.Equal(0, count);
        Assert.True(w.IsInitialized && w.IsVisible);
        w.TryDeinitialize();
        Assert.False(w.IsInitialized);
    }

    [Fact]
    public void A_show_without_transition_during_a_hide_ends_the_hide_as_failed_and_leaves_the_element_visible()
    {
        var w = ui.Window<FreeWindow>("W");
        w.ShowWithoutTransition();
        var calls = new List<string>();
        w.Hide(() => calls.Add("hide ok"), () => calls.Add("hide failed"));
        // A few frames leave the hide part of the way through, so the next call has to interrupt
        // it.
        ui.Frame(4);

        w.ShowWithoutTransition(() => calls.Add("show ok"), () => calls.Add("show failed"));
        // Runs well past the interrupted hide; if any of it were still active, it would turn the
        // window invisible or add another callback.
        ui.Frame(30);

        Assert.Equal(["hide failed", "show ok"], calls);
        Assert.True(w.IsVisible && w.GameObject.ActiveSelf && w.IsEnabled);
        Assert.False(ui.Hierarchy.CommandWorker.IsLocked);
        Assert.False(ui.Hierarchy.IsFocusInTransition);
    }

    [Fact]
    public void An_element_outside_any_hierarchy_runs_its_calls_at_once()
    {
        var go = Runtime.Scenes.GameObject.CreateUI("Loose");
        var w = go.AddComponent<FreeWindow>();
        w.TryInitialize();

        // With no worker to queue on, the show starts directly, but its transition still takes
        // frames.
        w.Show();
        ui.Engine.RunUntil(() => w.IsVisible, 60, UIFixture.Dt);

        Assert.True(w.IsVisible && w.IsEnabled);
    }
}
