/*
 * Checks when awaited work resumes in the engine's frame loop: after a yield, a frame count, a
 * delay, or a task on a worker thread. Each flow is started from inside an update through
 * StartInFrame, so the tests can name the frame in which each step continues. Steps go into a list
 * as text with the frame number, and the frames are driven by hand.
 */
using Runtime.Scenes;

namespace Runtime.Tests.Core;

[Collection("Engine")]
public sealed class TaskTests : EngineTest
{
    private readonly List<string> steps = new();

    /// <summary>Runs an async method from inside an update, as game code starts its flows.</summary>
    private void StartInFrame(Func<Task> flow)
    {
        var spy = new GameObject("starter").AddComponent<Spy>();
        // The handler unhooks itself before it starts the flow. Otherwise every later frame would
        // start another copy and add its steps to the list.
        spy.OnUpdate = s =>
        {
            s.OnUpdate = null;
            // The flow runs synchronously up to its first unfinished await, still inside the
            // update. Its task is dropped, so an exception in it shows only through steps or
            // values that are missing.
            _ = flow();
        };
    }

    [Fact]
    public void A_wait_bounded_by_real_time_lasts_while_a_late_worker_finishes_and_gives_up_at_its_deadline()
    {
        using var release = new ManualResetEventSlim();
        var done = false;
        StartInFrame(async () =>
        {
            await Task.Run(() => release.Wait());
            done = true;
        });
        // A worker that needs 300 ms of real time: ten frames pass in far less.
        _ = Task.Run(async () =>
        {
            await Task.Delay(300);
            release.Set();
        });

        Assert.False(Engine.RunUntil(() => done, maxFrames: 10));
        Assert.True(Engine.RunUntil(() => done, TimeSpan.FromSeconds(20)));

        // The condition can't come true, so only the deadline ends this wait, and the stopwatch
        // shows it did not give up early.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(Engine.RunUntil(() => false, TimeSpan.FromMilliseconds(200)));
        Assert.True(waited.Elapsed >= TimeSpan.FromMilliseconds(200));
    }

    [Fact]
    public void Work_awaited_on_a_worker_thread_continues_on_the_main_thread_in_a_later_drain()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        using var release = new ManualResetEventSlim();
        int? continuedOn = null;
        var continuedInFrame = 0;
        StartInFrame(async () =>
        {
            await Task.Run(() => release.Wait());
            continuedOn = Environment.CurrentManagedThreadId;
            continuedInFrame = Engine.Time.FrameCount;
        });
        // Frame 1 runs the update that starts the flow, which then stays parked until the worker
        // is released.
        Engine.Frame(0.01f);
        release.Set();
        // The worker finishes in its own time; its continuation waits in the queue for a drain.
        Assert.True(SpinWait.SpinUntil(() => Engine.MainThread.Pending > 0, TimeSpan.FromSeconds(5)));
        // The continuation is queued by now but has not run, because no frame has drained the
        // queue since.
        Assert.Null(continuedOn);

        Engine.Frame(0.01f);

        Assert.Equal(mainThread, continuedOn);
        Assert.Equal(2, continuedInFrame);
    }

    [Fact]
    public void Task_yield_continues_in_the_next_frame()
    {
        StartInFrame(async () =>
        {
            steps.Add($"before {Engine.Time.FrameCount}");
            await Task.Yield();
            steps.Add($"after one yield {Engine.Time.FrameCount}");
            await Task.Yield();
            steps.Add($"after two {Engine.Time.FrameCount}");
        });

        Engine.RunFrames(4, 0.01f);

        Assert.Equal(new[] { "before 1", "after one yield 2", "after two 3" }, steps);
    }

    [Fact]
    public void Frame_waits_delays_and_cancellation_complete_in_their_frames()
    {
        using var cancel = new CancellationTokenSource();
        Task? cancelled = null;
        StartInFrame(async () =>
        {
            await Engine.Tasks.NextFrame();
            steps.Add($"next frame {Engine.Time.FrameCount}");
            await Engine.Tasks.Delay(0.5f);
            steps.Add($"half a second {Engine.Time.FrameCount}");
            await EngineTasksAll();
            steps.Add($"all {Engine.Time.FrameCount}");
        });
        async Task EngineTasksAll()
        {
            cancelled = Engine.Tasks.Delay(100f, cancellation: cancel.Token);
            await Runtime.Tasks.EngineTasks.WhenAll(Engine.Tasks.Frames(2), Engine.Tasks.Delay(0.1f, unscaled: true));
        }

        // Frame 1 starts the flow and frame 2 ends the first wait. Half a second is five frames of
        // 0.1 s, so frame 7; two more frames outlast the 0.1 s delay, so WhenAll ends in frame 9.
        Engine.RunFrames(12, 0.1f);
        cancel.Cancel();

        Assert.Equal(new[] { "next frame 2", "half a second 7", "all 9" }, steps);
        Assert.True(cancelled!.IsCanceled);
    }
}
