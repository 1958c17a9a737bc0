using Server.Storage;

namespace Server.Data;

/// <summary>Title data as the database holds it, read at most once per cache lifetime: instances sharing one database
/// see an admin change within that time, the instance that made it at once.</summary>
public sealed class SharedTitleData
{
    private readonly IBackendStore store;
    private readonly TimeProvider time;
    private readonly TimeSpan cacheLifetime;
    private readonly object gate = new();
    private IReadOnlyDictionary<string, string>? snapshot;
    private long readAt;

    public SharedTitleData(IBackendStore store, TimeProvider time, TimeSpan cacheLifetime)
    {
        this.store = store;
        this.time = time;
        this.cacheLifetime = cacheLifetime;
    }

    /// <summary>The keys asked for that exist (every key when null).</summary>
    public IReadOnlyDictionary<string, string> Get(IReadOnlyCollection<string>? keys)
    {
        var all = Snapshot();
        if (keys == null)
            return all;
        var picked = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (all.TryGetValue(key, out var value))
                picked[key] = value;
        }
        return picked;
    }

    public void Set(string key, string? value)
    {
        store.SetTitleData(key, value);
        Invalidate();
    }

    public void Replace(IReadOnlyDictionary<string, string> data)
    {
        store.ReplaceTitleData(data);
        Invalidate();
    }

    private IReadOnlyDictionary<string, string> Snapshot()
    {
        lock (gate)
        {
            if (snapshot != null && time.GetElapsedTime(readAt) < cacheLifetime)
                return snapshot;
        }
        var read = store.GetTitleData(null);
        lock (gate)
        {
            snapshot = read;
            readAt = time.GetTimestamp();
            return read;
        }
    }

    private void Invalidate()
    {
        lock (gate)
            snapshot = null;
    }
}
