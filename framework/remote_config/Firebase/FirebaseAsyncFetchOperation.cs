namespace Veltrane.Firebase;

/// <summary>
/// One remote-configuration fetch, shared by every caller that asks while it is ready or running: awaitable through
/// <see cref="Task"/> (the values, or null when it failed or was cancelled) and with an event per ending, each raised
/// once. Started once: several worker tasks may try to start the same ready operation, so the start is locked.
/// </summary>
public sealed class FirebaseAsyncFetchOperation
{
    private readonly TaskCompletionSource<IReadOnlyDictionary<string, string>?> fetchToken = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action fetchDelegate;
    private readonly object fetchLock = new();
    private int status = (int)FetchStatus.Ready;

    public FirebaseAsyncFetchOperation(Action fetchDelegate)
    {
        this.fetchDelegate = fetchDelegate ?? throw new ArgumentNullException(nameof(fetchDelegate));
    }

    public event Action<IReadOnlyDictionary<string, string>> Succeeded = delegate { };

    public event Action Failed = delegate { };

    public event Action Canceled = delegate { };

    public Task<IReadOnlyDictionary<string, string>?> Task => fetchToken.Task;

    public FetchStatus Status => (FetchStatus)Volatile.Read(ref status);

    public bool IsRunning => Status == FetchStatus.Running;

    public bool IsCompleted => Status is FetchStatus.Success or FetchStatus.Fail or FetchStatus.Canceled;

    /// <summary>Asks the platform to fetch, only from <see cref="FetchStatus.Ready"/>; a second start does nothing.</summary>
    public void Start()
    {
        lock (fetchLock)
        {
            if (Status != FetchStatus.Ready)
                return;
            Volatile.Write(ref status, (int)FetchStatus.Running);
            fetchDelegate();
        }
    }

    public void SignalSuccess(IReadOnlyDictionary<string, string> values)
    {
        Volatile.Write(ref status, (int)FetchStatus.Success);
        if (fetchToken.TrySetResult(values))
            Succeeded(values);
    }

    public void SignalFail()
    {
        Volatile.Write(ref status, (int)FetchStatus.Fail);
        if (fetchToken.TrySetResult(null))
            Failed();
    }

    /// <summary>Ends a running fetch without a result; a ready or finished one is left as it is.</summary>
    public void Cancel()
    {
        if (Status != FetchStatus.Running)
            return;
        Volatile.Write(ref status, (int)FetchStatus.Canceled);
        if (fetchToken.TrySetResult(null))
            Canceled();
    }
}
