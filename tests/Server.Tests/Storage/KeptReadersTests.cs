/*
 * Tests KeptReaders, a fixed number of slots for idle SQLite connections, first alone and then
 * through SqliteBackendStore. A reader takes a connection out with TryTake, makes its own if none
 * is there, and offers it back with TryKeep, which refuses when the slots are full. The
 * connections in the first two tests are never opened and only serve as distinct objects, while
 * the last test uses a real database file.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Tests;

/// <summary>The SQLite store's kept reader connections: one connection is never handed to two reads at once, no more
/// than the slots are held, and reads one after another reuse one connection instead of opening their own.</summary>
[ParallelSafe]
public sealed class KeptReadersTests
{
    [Fact]
    public void Slots_hand_out_what_they_keep_and_refuse_more_than_they_hold()
    {
        var readers = new KeptReaders(2);
        Assert.Null(readers.TryTake());
        using SqliteConnection a = new(), b = new(), c = new();
        Assert.True(readers.TryKeep(a));
        Assert.True(readers.TryKeep(b));
        // Both slots are taken, so the third connection stays with the caller, who must dispose
        // it.
        Assert.False(readers.TryKeep(c));
        Assert.Equal(2, readers.Count);
        var taken = readers.TryTake();
        // Which of the two comes out is left open; the checks below hold for either.
        Assert.True(taken == a || taken == b);
        Assert.Equal(1, readers.Count);
        Assert.True(readers.TryKeep(c));
        // If a was taken, b and c must be left. TakeAll also empties the slots.
        Assert.Equal(new HashSet<SqliteConnection> { a, b, c }.Except([taken!]).ToHashSet(), readers.TakeAll().ToHashSet());
        Assert.Equal(0, readers.Count);
        Assert.Null(readers.TryTake());
    }

    [Fact]
    public async Task Threads_taking_and_giving_back_at_once_never_share_a_connection()
    {
        var readers = new KeptReaders(4);
        var inUse = new ConcurrentDictionary<SqliteConnection, bool>();
        var made = new ConcurrentBag<SqliteConnection>();
        var shared = 0;
        using var start = new Barrier(8);
        var threads = Enumerable.Range(0, 8).Select(k => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < 5_000; i++)
            {
                var connection = readers.TryTake();
                if (connection == null)
                {
                    connection = new SqliteConnection();
                    made.Add(connection);
                }
                // A failed add means that another thread holds this connection at this moment.
                if (!inUse.TryAdd(connection, true))
                    Interlocked.Increment(ref shared);
                Thread.SpinWait(i % 50);
                // Must come before TryKeep: once kept, the connection may be taken by another
                // thread at once, which would find it still marked.
                inUse.TryRemove(connection, out _);
                // A refused connection is simply dropped here; made still holds it for disposal at
                // the end.
                readers.TryKeep(connection);
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(threads).WaitAsync(TimeSpan.FromMinutes(2));

        Assert.Equal(0, shared);
        var kept = readers.TakeAll();
        Assert.InRange(kept.Count, 1, readers.Capacity);
        Assert.Equal(kept.Count, kept.Distinct().Count());
        Assert.Subset(made.ToHashSet(), kept.ToHashSet());
        foreach (var connection in made)
            connection.Dispose();
    }

    [Fact]
    public async Task The_store_reads_on_kept_connections()
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-readers-").FullName;
        try
        {
            using (var store = new SqliteBackendStore(Path.Combine(folder, "r.sqlite")))
            {
                store.SetSetting("k", "v");
                for (var i = 0; i < 200; i++)
                    Assert.Equal("v", store.GetSetting("k"));
                // One open for 200 reads in a row shows that the connection was reused.
                Assert.Equal(1, store.ReaderOpens);

                // Two readers at once need two connections, and keep them for the reads after.
                using var start = new Barrier(2);
                await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Factory.StartNew(() =>
                {
                    start.SignalAndWait();
                    for (var i = 0; i < 500; i++)
                        Assert.Equal("v", store.GetSetting("k"));
                }, TaskCreationOptions.LongRunning))).WaitAsync(TimeSpan.FromMinutes(2));
                // The ceiling grows with the machine, 4 on two cores and 16 on eight, against the
                // 1,000 reads made here.
                Assert.InRange(store.ReaderOpens, 1, Math.Max(4, Environment.ProcessorCount * 2));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
