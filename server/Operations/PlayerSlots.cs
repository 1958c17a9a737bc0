namespace Server.Operations;

/// <summary>
/// At most so many of something running at once per player on this instance (large replies, downloads): a slot is
/// taken at the start and given back at the end. A player's entry lives only while one of its slots is held or
/// waited for.
/// </summary>
public sealed class PlayerSlots(int perPlayer)
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Players holding or waiting for a slot now.</summary>
    public int ActiveCount
    {
        get
        {
            lock (entries)
                return entries.Count;
        }
    }

    /// <summary>A slot of the player, waiting for one up to <paramref name="wait"/>; null when none came free.</summary>
    public async Task<IDisposable?> TryTakeAsync(string playFabId, TimeSpan wait, CancellationToken cancellation)
    {
        Entry entry;
        lock (entries)
        {
            if (!entries.TryGetValue(playFabId, out entry!))
                entries[playFabId] = entry = new Entry(new SemaphoreSlim(Math.Max(1, perPlayer)));
            entry.Users++;
        }
        var taken = false;
        try
        {
            taken = await entry.Semaphore.WaitAsync(wait, cancellation);
        }
        finally
        {
            if (!taken)
                Leave(playFabId, entry);
        }
        return taken ? new Slot(this, playFabId, entry) : null;
    }

    private void Leave(string playFabId, Entry entry)
    {
        lock (entries)
        {
            if (--entry.Users == 0)
                entries.Remove(playFabId);
        }
    }

    private sealed class Entry(SemaphoreSlim semaphore)
    {
        public SemaphoreSlim Semaphore { get; } = semaphore;
        public int Users;
    }

    private sealed class Slot(PlayerSlots owner, string playFabId, Entry entry) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) != 0)
                return;
            entry.Semaphore.Release();
            owner.Leave(playFabId, entry);
        }
    }
}
