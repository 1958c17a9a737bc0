using Server.Storage;

namespace Server.Features.Firebase;

/// <summary>
/// Waits for the template version of the stand-in's values to move past the one a caller holds. A change made on
/// this instance wakes the waiters at once; one made on another instance sharing the database is seen at the next
/// look at the store, every <see cref="StoreCheckInterval"/>.
/// </summary>
public sealed class FirebaseTemplateWatch
{
    public static readonly TimeSpan StoreCheckInterval = TimeSpan.FromSeconds(1);

    private readonly IBackendStore store;
    private readonly string versionKey;
    private readonly TimeProvider time;
    private TaskCompletionSource changed = New();

    public FirebaseTemplateWatch(IBackendStore store, string versionKey, TimeProvider time)
    {
        this.store = store;
        this.versionKey = versionKey;
        this.time = time;
    }

    public string Current => store.GetSetting(versionKey) ?? "1";

    /// <summary>Wakes every waiter; called after a change of the values on this instance.</summary>
    public void Changed() => Interlocked.Exchange(ref changed, New()).TrySetResult();

    /// <summary>True as soon as the version differs from <paramref name="known"/>, false when <paramref name="longest"/> passed first.</summary>
    public async Task<bool> WaitPastAsync(string known, TimeSpan longest, CancellationToken cancellation)
    {
        using var overall = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        var deadline = Task.Delay(longest, time, overall.Token);
        try
        {
            while (true)
            {
                var wake = Volatile.Read(ref changed).Task;
                if (Current != known)
                    return true;
                var look = Task.Delay(StoreCheckInterval, time, overall.Token);
                var first = await Task.WhenAny(wake, look, deadline).ConfigureAwait(false);
                cancellation.ThrowIfCancellationRequested();
                if (first == deadline)
                    return Current != known;
            }
        }
        finally
        {
            overall.Cancel();
        }
    }

    private static TaskCompletionSource New() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
