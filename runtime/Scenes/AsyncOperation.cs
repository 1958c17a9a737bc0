using Runtime.Routines;

namespace Runtime.Scenes;

/// <summary>
/// Work the engine finishes over later frames (a scene load or unload, a resource request): its progress from 0
/// to 1 and whether it is done. A routine may yield one to wait until it is done.
/// </summary>
public abstract class AsyncOperation : CustomWait
{
    public abstract bool IsDone { get; }

    public abstract float Progress { get; }

    /// <summary>Why the operation failed, or null.</summary>
    public virtual string? Error => null;

    public override bool KeepWaiting => !IsDone;
}

/// <summary>
/// The completion shared by every operation: progress, the done flag, a completed event that fires once (a
/// handler added later runs at once), and a task with the result.
/// </summary>
public abstract class AsyncOperation<TSelf, TResult> : AsyncOperation
    where TSelf : AsyncOperation<TSelf, TResult>
{
    private readonly TaskCompletionSource<TResult?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<TSelf>? completed;
    // Written by loader threads, read by the main thread.
    private volatile float progress;
    private bool isDone;

    public override bool IsDone => isDone;

    public override float Progress => progress;

    public override string? Error => error;

    private string? error;

    /// <summary>Fires once when done; a handler added after that runs at once.</summary>
    public event Action<TSelf>? Completed
    {
        add
        {
            if (IsDone)
                value?.Invoke((TSelf)this);
            else
                completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>The result as a task that completes with the operation.</summary>
    public Task<TResult?> AsTask() => completion.Task;

    internal void SetProgress(float value) => progress = value;

    /// <summary>Marks the operation done, tells its handlers (their exceptions are logged), then completes the task.</summary>
    private protected void Complete(TResult? result, string? failure, Logging.EngineLog log)
    {
        if (isDone)
            return;
        error = failure;
        progress = 1f;
        isDone = true;
        var handlers = completed;
        completed = null;
        try
        {
            handlers?.Invoke((TSelf)this);
        }
        catch (Exception e)
        {
            log.Exception(e, this);
        }
        completion.TrySetResult(result);
    }
}
