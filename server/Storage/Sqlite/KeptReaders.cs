using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>The reader connections kept open between reads: a fixed number of slots taken and filled by atomic
/// exchanges, so a read takes no lock shared with the other reads (a bag's count, say, freezes the whole bag). A
/// read that finds every slot empty opens a connection of its own, and one given back to full slots is closed, so
/// at most <see cref="Capacity"/> are held, each with its page cache.</summary>
internal sealed class KeptReaders
{
    private readonly SqliteConnection?[] slots;

    public KeptReaders(int capacity) => slots = new SqliteConnection?[Math.Max(1, capacity)];

    public int Capacity => slots.Length;

    /// <summary>Connections held now (a moment's count: others take and give back meanwhile).</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < slots.Length; i++)
            {
                if (Volatile.Read(ref slots[i]) != null)
                    count++;
            }
            return count;
        }
    }

    /// <summary>A kept connection, or null when none is free.</summary>
    public SqliteConnection? TryTake()
    {
        // Threads start at different slots, so they rarely meet on one.
        var start = Start();
        for (var i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[(start + i) % slots.Length];
            if (Volatile.Read(ref slot) != null && Interlocked.Exchange(ref slot, null) is { } connection)
                return connection;
        }
        return null;
    }

    /// <summary>Keeps <paramref name="connection"/> in a free slot; false when every slot is full (the caller closes it).</summary>
    public bool TryKeep(SqliteConnection connection)
    {
        var start = Start();
        for (var i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[(start + i) % slots.Length];
            if (Volatile.Read(ref slot) == null && Interlocked.CompareExchange(ref slot, connection, null) == null)
                return true;
        }
        return false;
    }

    /// <summary>Takes every kept connection out, for closing.</summary>
    public List<SqliteConnection> TakeAll()
    {
        var all = new List<SqliteConnection>();
        for (var i = 0; i < slots.Length; i++)
        {
            if (Interlocked.Exchange(ref slots[i], null) is { } connection)
                all.Add(connection);
        }
        return all;
    }

    private int Start() => (int)((uint)Environment.CurrentManagedThreadId % (uint)slots.Length);
}
