using Server.Storage;

namespace Server.Operations;

/// <summary>One queue per player, so the calls of one player are applied in the order they arrived while different
/// players run side by side. Waiters on a SemaphoreSlim are released first come, first served. A player's entry
/// lives only while a call of that player holds or waits for it. Behind the local queue the store's player lock
/// keeps instances sharing one database from applying one player's calls at once. The entries are spread over
/// stripes, each with a lock of its own, so calls of different players rarely meet on one.</summary>
public sealed class PlayerLocks
{
    private const int StripeCount = 64;

    private readonly Dictionary<string, Gate>[] stripes;
    private readonly IBackendStore? store;

    public PlayerLocks(IBackendStore? store = null)
    {
        this.store = store;
        stripes = new Dictionary<string, Gate>[StripeCount];
        for (var i = 0; i < stripes.Length; i++)
            stripes[i] = new Dictionary<string, Gate>(StringComparer.Ordinal);
    }

    /// <summary>The players with a call holding or waiting for their queue.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var gates in stripes)
                lock (gates)
                    count += gates.Count;
            return count;
        }
    }

    private Dictionary<string, Gate> StripeOf(string playFabId) =>
        stripes[(int)((uint)StringComparer.Ordinal.GetHashCode(playFabId) % StripeCount)];

    /// <param name="shared">Also take the store's lock, which instances sharing the database hold one at a time.</param>
    public async Task<IAsyncDisposable> AcquireAsync(string playFabId, CancellationToken cancellation, bool shared = true)
    {
        Gate gate;
        var gates = StripeOf(playFabId);
        lock (gates)
        {
            if (!gates.TryGetValue(playFabId, out gate!))
                gates[playFabId] = gate = new Gate();
            gate.Users++;
        }
        try
        {
            await gate.Semaphore.WaitAsync(cancellation);
        }
        catch
        {
            Leave(playFabId, gate, release: false);
            throw;
        }
        try
        {
            var held = store == null || !shared ? null : await store.LockPlayerAsync(playFabId, cancellation);
            return new Release(this, playFabId, gate, held);
        }
        catch
        {
            Leave(playFabId, gate, release: true);
            throw;
        }
    }

    private void Leave(string playFabId, Gate gate, bool release)
    {
        if (release)
            gate.Semaphore.Release();
        var gates = StripeOf(playFabId);
        lock (gates)
        {
            if (--gate.Users == 0)
                gates.Remove(playFabId);
        }
    }

    private sealed class Gate
    {
        public readonly SemaphoreSlim Semaphore = new(1, 1);
        public int Users;
    }

    private sealed class Release(PlayerLocks owner, string playFabId, Gate gate, IAsyncDisposable? shared) : IAsyncDisposable
    {
        private int released;

        public async ValueTask DisposeAsync()
        {
            if (Interlocked.Exchange(ref released, 1) != 0)
                return;
            try
            {
                if (shared != null)
                    await shared.DisposeAsync();
            }
            finally
            {
                owner.Leave(playFabId, gate, release: true);
            }
        }
    }
}
