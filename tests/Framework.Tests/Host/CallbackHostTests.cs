/*
 * Exercises the callback host service against a live engine: delayed calls, routines, application
 * events, and work handed between threads. Field initializers build the engine before the
 * constructor initializes the host, and Dispose undoes the two in reverse order. The tests
 * register callbacks, push time forward by hand with engine frames, and then assert on what
 * captured lists and counters recorded. FramesFired serves the delay tests by registering from
 * within a frame and noting the frame numbers at which the callback ran.
 */
using System.Collections;
using Runtime;
using Veltrane;
using Veltrane.Engine;
using Veltrane.Utility;

namespace Framework.Tests.Host;

/// <summary>
/// Sharing the "Engine" collection keeps xUnit from running this class in parallel with the others
/// in that collection, and xUnit builds a new instance per test case, so no callback registered in
/// one case reaches the next.
/// </summary>
[Collection("Engine")]
public sealed class CallbackHostTests : IDisposable
{
    private readonly BoundEngine bound = new();

    private Engine engine => bound.Engine;
    private readonly CallbackHostService host = new();

    public CallbackHostTests() => ((ICoreServiceBase)host).Initialize();

    public void Dispose()
    {
        ((ICoreServiceBase)host).Deinitialize();
        bound.Dispose();
    }

    /// <summary>Registers inside a frame, as game code does, and returns the frame numbers (after registration) at which it fired.</summary>
    private List<int> FramesFired(Action<Action> register, int frames, float dt)
    {
        var fired = new List<int>();
        var frame = 0;
        // The lambda captures the variable and not its value, so it records whatever number the
        // loop below has reached when the callback runs.
        Action callback = () => fired.Add(frame);
        void Once()
        {
            // Unsubscribing first makes the registration happen in frame 0 and not again in later
            // frames.
            host.EveryFrame -= Once;
            register(callback);
        }
        host.EveryFrame += Once;
        engine.Frame(dt);
        for (frame = 1; frame <= frames; frame++)
            engine.Frame(dt);
        return fired;
    }

    /// <summary>
    /// Frame n starts with n × dt elapsed since registration: 4 × 0.25 reaches 1.0 in frame 4, and
    /// 5 × 0.1 reaches 0.5 in frame 5. A zero delay gives frame 1, so the callback does not run
    /// within the registering frame.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.25f, 4)]
    [InlineData(0f, 0.25f, 1)]
    [InlineData(0.5f, 0.1f, 5)]
    public void InvokeAfter_fires_in_the_first_frame_whose_start_has_the_delay_accumulated(float delay, float dt, int expectedFrame)
    {
        Assert.Equal([expectedFrame], FramesFired(cb => host.InvokeAfter(cb, delay), 10, dt));
    }

    [Fact]
    public void A_scaled_wait_stops_with_time_scale_zero_and_a_realtime_wait_does_not()
    {
        engine.Time.TimeScale = 0f;
        // Ten frames of 0.25 seconds go far past the 0.5 second delay, so an empty list means the
        // scaled clock stood still.
        Assert.Empty(FramesFired(cb => host.InvokeAfter(cb, 0.5f), 10, 0.25f));
        Assert.NotEmpty(FramesFired(cb => host.InvokeAfterRealtime(cb, 0.5f), 10, 0.25f));
        // A negative delay is not taken as already due: the callback stays silent for all ten
        // frames.
        Assert.Empty(FramesFired(cb => host.InvokeAfterRealtime(cb, -1f), 10, 0.25f));
    }

    [Fact]
    public void InvokeAfter_twice_fires_both_and_cancel_stops_only_the_later()
    {
        var count = 0;
        Action callback = () => count++;
        host.InvokeAfter(callback, 0.1f);
        host.InvokeAfter(callback, 0.1f);
        engine.RunFrames(5, 0.1f);
        Assert.Equal(2, count);

        count = 0;
        host.InvokeAfter(callback, 0.1f);
        host.InvokeAfter(callback, 0.3f);
        host.CancelInvokeAfter(callback);
        host.CancelInvokeAfter(() => { });
        // Six frames cover 0.6 seconds, past both delays, so a count of 1 means one of the two
        // registrations was removed and cancelling the unrelated lambda removed nothing.
        engine.RunFrames(6, 0.1f);
        Assert.Equal(1, count);
    }

    [Fact]
    public void A_routine_with_a_callback_reports_its_end_and_a_stopped_one_never_does()
    {
        IEnumerator TwoFrames()
        {
            yield return null;
            yield return null;
        }
        var ended = new List<IEnumerator>();
        var finishing = TwoFrames();
        Assert.NotNull(host.StartRoutine(finishing, ended.Add));
        var stopped = TwoFrames();
        host.StartRoutine(stopped, ended.Add);
        host.StopRoutine(stopped);
        // Four frames outlast the two yields. Comparing with the enumerator itself shows which
        // routine reported its end.
        engine.RunFrames(4);
        Assert.Equal([finishing], ended);
    }

    /// <summary>
    /// Dispose deinitializes the host again afterwards, so Deinitialize has to tolerate a second
    /// call.
    /// </summary>
    [Fact]
    public void After_deinitialize_no_routine_starts()
    {
        ((ICoreServiceBase)host).Deinitialize();
        var ran = false;
        // Calling Body() merely creates the iterator; ran turns true once something advances it.
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
        Assert.Null(host.StartRoutine(Body()));
        Assert.Null(host.StartRoutine(Body(), _ => { }));
        host.StopRoutine(Body());
        Assert.False(ran);
    }

    [Fact]
    public void Host_object_survives_scene_loads_and_reports_disable_when_destroyed()
    {
        var disabled = 0;
        host.Disable += () => disabled++;
        Assert.Equal(Runtime.Scenes.SceneManager.KeepSceneName, host.Behaviour!.GameObject.Scene.Name);
        Runtime.Scenes.GameObject.Destroy(host.Behaviour.GameObject);
        engine.Frame(0.1f);
        Assert.Equal(1, disabled);
        Assert.Null(host.Behaviour);
    }

    [Fact]
    public void Pause_focus_and_quit_reach_listeners_once()
    {
        var calls = new List<string>();
        host.ApplicationPause += p => calls.Add($"pause {p}");
        host.ApplicationFocus += f => calls.Add($"focus {f}");
        host.ApplicationQuit += () => calls.Add("quit");
        // Events follow changes of state and not calls: the repeated SetPaused(true) and the
        // second Quit add nothing, so six calls give four entries.
        engine.Application.SetPaused(true);
        engine.Application.SetPaused(true);
        engine.Application.SetFocused(false);
        engine.Application.SetPaused(false);
        engine.Application.Quit();
        engine.Application.Quit();
        Assert.Equal(["pause True", "focus False", "pause False", "quit"], calls);
    }

    [Fact]
    public void Work_from_a_worker_runs_right_after_the_EveryFrame_handlers_in_queuing_order()
    {
        var order = new List<string>();
        host.EveryFrame += () => order.Add("frame");
        var worker = new Thread(() =>
        {
            ThreadUtility.ExecuteOnMainThread(() => order.Add("first"));
            // A throwing callback must not keep the ones queued behind it from running.
            ThreadUtility.ExecuteOnMainThread(() => throw new InvalidOperationException("one bad callback"));
            ThreadUtility.ExecuteOnMainThread(() => order.Add("second"));
        });
        worker.Start();
        // Joining first proves the work was queued and not run on the worker, and makes the list
        // safe to read here.
        worker.Join();
        Assert.Empty(order);
        engine.Frame(0.1f);
        Assert.Equal(["frame", "first", "second"], order);
    }

    [Fact]
    public void ExecuteOnMainThread_on_the_main_thread_runs_at_once()
    {
        var ran = false;
        ThreadUtility.ExecuteOnMainThread(() => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void Worker_threads_log_failures_and_still_call_back()
    {
        var entries = new List<string>();
        using var capture = LogCapture.Start(entries);
        using var done = new ManualResetEventSlim();
        var thread = ThreadUtility.RunMethodInThread(Explode, done.Set);
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        // The event is set by the callback, so the thread may still be finishing; joining waits
        // until it has ended before the log entries are read.
        thread.Join();
        Assert.Equal(nameof(Explode), thread.Name);
        Assert.Contains(entries, e => e.StartsWith("Exception while executing thread:\n", StringComparison.Ordinal) && e.Contains("boom"));
    }

    private static void Explode() => throw new InvalidOperationException("boom");
}
