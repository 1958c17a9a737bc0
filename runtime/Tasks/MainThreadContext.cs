using System.Collections.Concurrent;
using Runtime.Logging;

namespace Runtime.Tasks;

/// <summary>
/// The main thread's synchronization context. Work posted from another thread runs in the next drain; work
/// the main thread posts during a frame (a Task.Yield(), a continuation) runs in the next frame's drain, so
/// Task.Yield() always means "next frame".
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<Item> queue = new();
    private readonly List<Item> deferred = new();
    private readonly EngineLog log;
    private readonly int mainThreadId;
    private readonly Func<int> currentFrame;

    internal MainThreadContext(EngineLog log, int mainThreadId, Func<int> currentFrame)
    {
        this.currentFrame = currentFrame;
        this.log = log;
        this.mainThreadId = mainThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Work items waiting for the next drain.</summary>
    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) =>
        queue.Enqueue(new Item(d, state, IsMainThread ? currentFrame() : int.MinValue));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                error = ex;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error is not null)
            throw new InvalidOperationException("Work sent to the main thread failed.", error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before the drain began.</summary>
    internal void Drain(int frame)
    {
        var count = queue.Count;
        deferred.Clear();
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            if (item.Frame >= frame)
            {
                deferred.Add(item);
                continue;
            }
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                log.Exception(ex, this);
            }
        }
        foreach (var item in deferred)
            queue.Enqueue(item with { Frame = int.MinValue });
        deferred.Clear();
    }

    private readonly record struct Item(SendOrPostCallback Callback, object? State, int Frame);
}
