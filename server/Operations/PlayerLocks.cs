using System.Collections.Concurrent;

namespace Server.Operations;

/// <summary>One queue per player, so the calls of one player are applied in the order they arrived while different
/// players run side by side. Waiters on a SemaphoreSlim are released first come, first served.</summary>
public sealed class PlayerLocks
{
    private readonly ConcurrentDictionary<string, SemaphoreSlim> gates = new(StringComparer.Ordinal);

    public async Task<IDisposable> AcquireAsync(string playFabId, CancellationToken cancellation)
    {
        var gate = gates.GetOrAdd(playFabId, _ => new SemaphoreSlim(1, 1));
        await gate.WaitAsync(cancellation);
        return new Release(gate);
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
                gate.Release();
        }
    }
}
