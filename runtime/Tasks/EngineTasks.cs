using System.Buffers;

namespace Runtime.Tasks;

/// <summary>
/// Awaitable frame waits. Each completes in the frame phase it names, and awaiting code on the main thread
/// continues right there, in that phase.
/// </summary>
public sealed class EngineTasks
{
    private readonly Engine engine;
    private readonly List<Pending> frameWaits = new();
    private readonly List<Pending> fixedWaits = new();
    private readonly List<Pending> endOfFrameWaits = new();
    private readonly HashSet<Task> workers = new();

    internal EngineTasks(Engine engine) => this.engine = engine;

    /// <summary>Completes in the next frame.</summary>
    public Task NextFrame(CancellationToken cancellation = default)
    {
        var frame = engine.Time.FrameCount;
        return Add(frameWaits, () => engine.Time.FrameCount > frame, cancellation);
    }

    /// <summary>Completes after this many frames.</summary>
    public Task Frames(int count, CancellationToken cancellation = default)
    {
        var target = engine.Time.FrameCount + Math.Max(1, count);
        return Add(frameWaits, () => engine.Time.FrameCount >= target, cancellation);
    }

    /// <summary>Completes once this many seconds of game time (or real time when unscaled) have passed.</summary>
    public Task Delay(float seconds, bool unscaled = false, CancellationToken cancellation = default)
    {
        var frame = engine.Time.FrameCount;
        if (unscaled)
        {
            var target = engine.Clock.GetTimestamp() + (long)Math.Round(seconds * (double)engine.Clock.TimestampFrequency);
            return Add(frameWaits, () => engine.Time.FrameCount > frame && engine.Clock.GetTimestamp() >= target, cancellation);
        }
        var scaledTarget = engine.Time.TimeTicks + Time.EngineTime.ToTicks(seconds);
        return Add(frameWaits, () => engine.Time.FrameCount > frame && engine.Time.TimeTicks >= scaledTarget, cancellation);
    }

    /// <summary>Completes in the first frame the predicate holds.</summary>
    public Task WaitUntil(Func<bool> predicate, CancellationToken cancellation = default) =>
        Add(frameWaits, predicate, cancellation);

    /// <summary>Completes after the physics step of the next fixed step.</summary>
    public Task FixedStep(CancellationToken cancellation = default) => Add(fixedWaits, null, cancellation);

    public Task EndOfFrame(CancellationToken cancellation = default) => Add(endOfFrameWaits, null, cancellation);

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    /// <summary>
    /// Runs work on the thread pool and keeps its task until it ends, so a host or a test can wait for the work
    /// itself (<see cref="WhenWorkersIdle"/>) instead of for an amount of time. Safe on any thread.
    /// </summary>
    public Task RunOnWorker(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var task = Task.Run(work);
        lock (workers)
            workers.Add(task);
        task.ContinueWith(done =>
        {
            lock (workers)
                workers.Remove(done);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>Completes when every work item started by <see cref="RunOnWorker"/> so far has ended (faulted ones included).</summary>
    public Task WhenWorkersIdle()
    {
        Task[] running;
        lock (workers)
            running = workers.ToArray();
        return Task.WhenAll(running).ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    internal void ResumeFrameWaits() => Resume(frameWaits);

    internal void ResumeFixedWaits() => Resume(fixedWaits);

    internal void ResumeEndOfFrame() => Resume(endOfFrameWaits);

    internal void CancelAll()
    {
        foreach (var list in new[] { frameWaits, fixedWaits, endOfFrameWaits })
        {
            foreach (var pending in list.ToArray())
                pending.Source.TrySetCanceled();
            list.Clear();
        }
    }

    private Task Add(List<Pending> list, Func<bool>? ready, CancellationToken cancellation)
    {
        var source = new TaskCompletionSource();
        if (cancellation.IsCancellationRequested)
        {
            source.SetCanceled(cancellation);
            return source.Task;
        }
        var pending = new Pending(source, ready);
        if (cancellation.CanBeCanceled)
            pending.Registration = cancellation.Register(() => source.TrySetCanceled(cancellation));
        list.Add(pending);
        return source.Task;
    }

    private void Resume(List<Pending> list)
    {
        var count = list.Count;
        if (count == 0)
            return;
        // A pooled copy: a wait that lasts frames is walked every frame, and completions may add or remove waits.
        var copy = ArrayPool<Pending>.Shared.Rent(count);
        list.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
                Resume(list, copy[i]);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Pending>.Shared.Return(copy);
        }
    }

    private static void Resume(List<Pending> list, Pending pending)
    {
        if (pending.Source.Task.IsCompleted)
        {
            list.Remove(pending);
            pending.Registration.Dispose();
            return;
        }
        bool ready;
        try
        {
            ready = pending.Ready?.Invoke() ?? true;
        }
        catch (Exception ex)
        {
            list.Remove(pending);
            pending.Source.TrySetException(ex);
            return;
        }
        if (ready)
        {
            list.Remove(pending);
            pending.Registration.Dispose();
            pending.Source.TrySetResult();
        }
    }

    private sealed class Pending(TaskCompletionSource source, Func<bool>? ready)
    {
        public TaskCompletionSource Source { get; } = source;
        public Func<bool>? Ready { get; } = ready;
        public CancellationTokenRegistration Registration { get; set; }
    }
}
