/*
 * Pins down the rules of the command worker that runs shows and hides one after another. The Show
 * and Hide helpers append "ok" or "failed" to the shared calls list, so a test can compare which
 * requests succeeded and in what order they ended. RunQueue then runs frames until the worker is
 * idle. Several tests first show a "Busy" window, because an idle worker starts a request inside
 * the call and nothing would be left waiting.
 */
using Veltrane.UI;
using Veltrane.UI.Internal;

namespace Presentation.Tests.UI;

[Collection("Engine")]
public sealed class TaskQueueTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly List<string> calls = new();

    public void Dispose() => ui.Dispose();

    private void Show(UIElement element, string name) => element.Show(() => calls.Add(name + " ok"), () => calls.Add(name + " failed"));

    private void Hide(UIElement element, string name) => element.Hide(() => calls.Add(name + " ok"), () => calls.Add(name + " failed"));

    /// <summary>
    /// Both conditions are needed: a locked worker can have no current task while others still
    /// wait, as when a show overrides a running hide.
    /// </summary>
    private void RunQueue() => ui.Engine.RunUntil(() => ui.Hierarchy.CommandWorker.CurrentTask is null && ui.Hierarchy.CommandWorker.Tasks.Count == 0, 300, UIFixture.Dt);

    [Fact]
    public void A_show_on_an_idle_queue_starts_inside_the_call()
    {
        var w = ui.Window<FreeWindow>("W");

        w.Show();

        Assert.True(w.IsShowing);
        // A task that has started no longer counts as registered in the queue; the flag covers
        // waiting shows only.
        Assert.False(w.IsRegisteredInShowQueue);
    }

    [Fact]
    public void Of_shows_A_B_A_only_the_last_show_of_A_runs_and_the_dropped_calls_end_as_failed()
    {
        var busy = ui.Window<FreeWindow>("Busy");
        var a = ui.Window<FreeWindow>("A");
        var b = ui.Window<FreeWindow>("B");
        Show(busy, "busy");
        Show(a, "A1");
        Show(b, "B");
        Show(a, "A2");
        // The running show of Busy is not counted, so the three are A1, B and A2. Superseded tasks
        // are still in the list here and are dropped only after Busy has finished.
        Assert.Equal(3, ui.Hierarchy.CommandWorker.Tasks.Count);

        RunQueue();

        Assert.True(a.IsVisible);
        Assert.True(b.IsHidden);
        // The last show of A cancels A1 and also the show of B queued between them. Both report
        // failure before A2 runs, so no caller is left without an answer.
        Assert.Equal(["busy ok", "A1 failed", "B failed", "A2 ok"], calls);
        Assert.Equal(1, ui.Events.Count(e => e == "A will show"));
        Assert.False(b.IsRegisteredInShowQueue);
    }

    [Fact]
    public void A_show_asked_for_when_a_hide_cut_the_running_show_short_still_runs()
    {
        // The menu's popup queue shows the next page of offers in the same window as soon as it was hidden.
        var w = ui.Window<FreeWindow>("W");
        Show(w, "first");
        Assert.True(w.IsShowing);
        ui.Hierarchy.WindowHidden += hidden =>
        {
            // The marker in calls makes the handler ask only once, however often the window is
            // hidden.
            if (ReferenceEquals(hidden, w) && !calls.Contains("again asked"))
            {
                calls.Add("again asked");
                Show(w, "again");
            }
        };

        Hide(w, "hide");
        RunQueue();

        Assert.True(w.IsVisible);
        // The hide ends the running show as failed. Its own success callback comes before
        // WindowHidden, and the show requested inside that event must run instead of being dropped
        // as a repeat.
        Assert.Equal(["first failed", "hide ok", "again asked", "again ok"], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_show_and_hide_of_one_element_queued_back_to_back_cancel_out(bool showFirst)
    {
        var busy = ui.Window<FreeWindow>("Busy");
        var w = ui.Window<FreeWindow>("W");
        // The hide-first case needs a visible window, so that in both cases the second request
        // leads back to the starting state.
        if (!showFirst)
            w.ShowWithoutTransition();
        Show(busy, "busy");
        if (showFirst)
        {
            Show(w, "show");
            Hide(w, "hide");
        }
        else
        {
            Hide(w, "hide");
            Show(w, "show");
        }

        RunQueue();

        // Neither request runs, so the window keeps the state it began with: hidden when the show
        // came first, visible when the hide did. Both callers are told of a failure.
        Assert.Equal(showFirst, w.IsHidden);
        Assert.Equal(!showFirst, w.IsVisible);
        Assert.Contains("show failed", calls);
        Assert.Contains("hide failed", calls);
        Assert.False(w.IsRegisteredInShowQueue || w.IsRegisteredInHideQueue);
    }

    [Fact]
    public void A_repeated_show_of_the_running_show_is_dropped_and_reported_as_failed()
    {
        var w = ui.Window<FreeWindow>("W");
        Show(w, "first");

        Show(w, "second");

        // The repeat is refused within the call, before any frame, and the show already running
        // goes on to succeed.
        Assert.Equal(["second failed"], calls);
        Assert.False(w.IsRegisteredInShowQueue);
        RunQueue();
        Assert.Equal(["second failed", "first ok"], calls);
    }

    [Fact]
    public void The_queue_waits_for_every_lock_and_the_last_unlock_starts_the_next_task_in_the_call()
    {
        var w = ui.Window<FreeWindow>("W");
        var worker = ui.Hierarchy.CommandWorker;
        // Locks are counted. Two locks and one unlock leave one, which holds the show back through
        // three frames; the second unlock starts it without waiting for a frame.
        worker.Lock();
        worker.Lock();
        w.Show();
        worker.Unlock();
        ui.Frame(3);
        Assert.True(w.IsHidden);

        worker.Unlock();

        Assert.True(w.IsShowing);
    }

    [Fact]
    public void A_show_while_hiding_overrides_the_hide_and_keeps_the_queue_locked_until_it_ends()
    {
        var w = ui.Window<FreeWindow>("W");
        var other = ui.Window<FreeWindow>("Other");
        w.ShowWithoutTransition();
        Hide(w, "hide");
        ui.Frame(5);

        // This show does not wait its turn: it ends the running hide as failed and starts within
        // the call. The worker stays locked meanwhile, so the show of Other cannot begin until
        // this one is done.
        Show(w, "show");
        Assert.Equal(["hide failed"], calls);
        Assert.True(w.IsShowing);
        Assert.True(ui.Hierarchy.CommandWorker.IsLocked);
        other.Show();
        Assert.True(other.IsHidden);

        RunQueue();

        Assert.Equal(["hide failed", "show ok"], calls);
        Assert.True(w.IsVisible && other.IsVisible);
        Assert.False(ui.Hierarchy.CommandWorker.IsLocked);
    }

    [Fact]
    public void An_element_deactivated_mid_transition_ends_its_call_and_the_queue_goes_on()
    {
        var w = ui.Window<FreeWindow>("W");
        var next = ui.Window<FreeWindow>("Next");
        Show(w, "W");
        Show(next, "Next");
        ui.Frame(4);

        w.GameObject.SetActive(false);

        // The failure is reported inside SetActive itself, as no frame has run since. Without it
        // the worker would keep waiting for a transition that can no longer finish.
        Assert.Equal(["W failed"], calls);
        RunQueue();
        Assert.True(next.IsVisible);
        Assert.Equal(["W failed", "Next ok"], calls);
        Assert.False(ui.Hierarchy.IsFocusInTransition);
    }

    [Fact]
    public void A_show_whose_transition_cannot_start_on_an_inactive_object_fails_and_the_queue_goes_on()
    {
        var parent = new Runtime.Scenes.GameObject("Closed");
        var w = ui.Window<FreeWindow>("W");
        var next = ui.Window<FreeWindow>("Next");
        // An inactive parent keeps the window inactive in the scene whatever its own flag says, so
        // its transition cannot run.
        parent.SetActive(false);
        w.Transform.SetParent(parent.Transform, false);

        Show(w, "W");
        Show(next, "Next");
        RunQueue();

        Assert.Equal(["W failed", "Next ok"], calls);
    }

    [Fact]
    public void Removing_a_window_whose_show_is_running_aborts_it_and_ends_its_call()
    {
        var w = ui.Window<FreeWindow>("W");
        var next = ui.Window<FreeWindow>("Next");
        Show(w, "W");
        Show(next, "Next");
        ui.Frame(2);

        // The abort has to free the worker as well as report the failure, or Next would never get
        // its turn.
        ui.Hierarchy.RemoveWindow("W");
        RunQueue();

        Assert.Equal(["W failed", "Next ok"], calls);
        Assert.Null(ui.Hierarchy.GetWindow("W"));
    }

    [Fact]
    public void Without_a_host_to_run_on_the_queue_cancels_its_calls_instead_of_keeping_them_waiting()
    {
        var w = ui.Window<FreeWindow>("W");
        // The delegate supplies the host the worker runs on, and here it yields none.
        var worker = new Veltrane.Worker.Worker<UITask>(() => null);
        var args = new ShowCallArgs();
        var failed = false;
        args.AddFailCallback(() => failed = true);

        // Registration still returns true: the task is accepted and then cancelled within the same
        // call, which runs its fail callback and empties the list.
        Assert.True(worker.RegisterTask(new UIShowElementTask(w, args)));

        Assert.True(failed);
        Assert.Empty(worker.Tasks);
        Assert.False(worker.IsRunning);
    }

    [Fact]
    public void Registering_the_same_task_object_twice_is_refused()
    {
        var busy = ui.Window<FreeWindow>("Busy");
        var w = ui.Window<FreeWindow>("W");
        // Keeps the worker occupied, so the task is still waiting when the same object is
        // registered again.
        busy.Show();
        var task = new UIShowElementTask(w, new ShowCallArgs());

        Assert.True(ui.Hierarchy.CommandWorker.RegisterTask(task));
        Assert.False(ui.Hierarchy.CommandWorker.RegisterTask(task));
        Assert.Single(ui.Hierarchy.CommandWorker.Tasks);
    }
}
