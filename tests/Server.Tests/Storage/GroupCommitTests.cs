/*
 * Tests that SqliteGroupCommit puts writes arriving during a commit into one shared transaction,
 * while each caller still gets its own value or exception. HoldFirstCommitWhile sets up the race:
 * it blocks the first write inside its transaction, waits until the others have queued, then
 * releases it and gathers the outcomes. The group's writes go through the one writer connection,
 * and Committed reads on a second one, so it sees only what was really committed. xUnit builds a
 * new instance per test, so each has its own folder and database.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Tests;

/// <summary>The SQLite store's group commit, with its first commit held open so the writes behind it gather.</summary>
[ParallelSafe]
public sealed class GroupCommitTests : IDisposable
{
    /// <summary>
    /// Bounds the waits below, so a deadlock shows as a failed test and not as a hung run.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-group-").FullName;
    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly SqliteGroupCommit commits;

    public GroupCommitTests()
    {
        // Without pooling, disposing a connection closes the file, which the folder's deletion in
        // Dispose relies on.
        connectionString = new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "g.sqlite"), Pooling = false }.ToString();
        writer = new SqliteConnection(connectionString);
        writer.Open();
        // WAL lets Committed read while a write transaction is open. The trigger's RAISE(ROLLBACK)
        // ends the whole transaction and not just the statement, so inserting id 666 plays the
        // write that breaks its group.
        Exec(writer, """
            PRAGMA journal_mode=WAL;
            CREATE TABLE rows (id INTEGER PRIMARY KEY);
            CREATE TRIGGER refuse_666 BEFORE INSERT ON rows WHEN NEW.id = 666 BEGIN SELECT RAISE(ROLLBACK, 'refused'); END;
            """);
        commits = new SqliteGroupCommit(writer);
    }

    private static void Exec(DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns id * 10 so that a result can be traced to its write: id 12 gives 120.
    /// </summary>
    private static int Insert(DbConnection c, DbTransaction t, int id)
    {
        Exec(c, $"INSERT INTO rows(id) VALUES ({id})", t);
        return id * 10;
    }

    /// <summary>The rows as another connection sees them: committed ones only.</summary>
    private List<long> Committed()
    {
        using var reader = new SqliteConnection(connectionString);
        reader.Open();
        using var command = reader.CreateCommand();
        command.CommandText = "SELECT id FROM rows ORDER BY id";
        using var rows = command.ExecuteReader();
        var ids = new List<long>();
        while (rows.Read())
            ids.Add(rows.GetInt64(0));
        return ids;
    }

    /// <summary>Runs a first write that waits inside its transaction until <paramref name="writes"/> have queued
    /// behind it, then lets it commit; returns each queued write's outcome (its value, or its exception). The queued
    /// writes join in any order.</summary>
    private async Task<object[]> HoldFirstCommitWhile(params Func<DbConnection, DbTransaction, int>[] writes)
    {
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var first = Task.Run(() => commits.Run((c, t) =>
        {
            Insert(c, t, 1);
            inside.Set();
            // Keeps the transaction open, and with it the first commit, until the queue has
            // filled.
            release.Wait(Deadline);
            return 0;
        }));
        Assert.True(inside.Wait(Deadline), "the first write did not start");
        var queued = writes.Select(work => Task.Run(() =>
        {
            try
            {
                // Boxed, so a value and an exception can travel in the same tuple; the check
                // further down tells them apart by type.
                object value = commits.Run(work);
                // Acknowledged means committed: another connection already sees what this write kept.
                return (value, Committed());
            }
            catch (Exception e)
            {
                return ((object)e, Committed());
            }
        })).ToArray();
        // Waiting must reach the exact number before the release, or a late write would fall into
        // a later group and change the commit count.
        var until = DateTime.UtcNow + Deadline;
        while (commits.Waiting < writes.Length && DateTime.UtcNow < until)
            await Task.Delay(5);
        Assert.Equal(writes.Length, commits.Waiting);
        Assert.All(queued, task => Assert.False(task.IsCompleted));
        release.Set();
        await first.WaitAsync(Deadline);
        var outcomes = await Task.WhenAll(queued).WaitAsync(Deadline);
        // Undoes Insert's factor: a value of 120 means row 12 must already be in the snapshot
        // taken right after Run returned. Exceptions are skipped.
        for (int i = 0; i < outcomes.Length; i++)
        {
            if (outcomes[i].Item1 is int value)
                Assert.Contains((long)(value / 10), outcomes[i].Item2);
        }
        return outcomes.Select(o => o.Item1).ToArray();
    }

    [Fact]
    public async Task Writes_arriving_during_a_commit_share_the_next_one_and_each_gets_its_own_result()
    {
        var outcomes = await HoldFirstCommitWhile(Enumerable.Range(10, 12).Select(id => (Func<DbConnection, DbTransaction, int>)((c, t) =>
        {
            var result = Insert(c, t, id);
            // The group's last write takes its time, so a write acknowledged before the commit would be caught unseen.
            if (id == 21)
                Thread.Sleep(300);
            return result;
        })).ToArray());

        // Outcomes follow the order of the tasks, not the order of joining: 100, 110 and so on to
        // 210.
        Assert.Equal(Enumerable.Range(10, 12).Select(id => (object)(id * 10)), outcomes);
        // One held write plus 12 queued ones make 13 writes in 2 commits.
        Assert.Equal((13L, 2L), commits.Counts);
        Assert.Equal(new long[] { 1 }.Concat(Enumerable.Range(10, 12).Select(id => (long)id)), Committed());
    }

    [Fact]
    public async Task A_failing_write_in_a_group_loses_only_its_own_changes()
    {
        var outcomes = await HoldFirstCommitWhile(
            (c, t) => Insert(c, t, 10),
            (c, t) =>
            {
                Insert(c, t, 11);
                throw new InvalidOperationException("the cap");
            },
            (c, t) => Insert(c, t, 1),  // taken by the first commit: a constraint failure ends the statement, not the transaction
            (c, t) => Insert(c, t, 12));

        Assert.Equal(100, outcomes[0]);
        Assert.Equal("the cap", Assert.IsType<InvalidOperationException>(outcomes[1]).Message);
        Assert.IsType<SqliteException>(outcomes[2]);
        Assert.Equal(120, outcomes[3]);
        Assert.Equal(new long[] { 1, 10, 12 }, Committed());
        // The two failures cost no further commit: the first write has one, the surviving group
        // the other.
        Assert.Equal(2L, commits.Counts.Commits);
    }

    [Fact]
    public async Task A_write_that_ends_the_transaction_fails_alone_and_the_others_of_its_group_are_kept()
    {
        var outcomes = await HoldFirstCommitWhile(
            (c, t) => Insert(c, t, 10),
            (c, t) => Insert(c, t, 666),
            (c, t) => Insert(c, t, 12));

        Assert.Equal(100, outcomes[0]);
        Assert.Contains("refused", Assert.IsType<SqliteException>(outcomes[1]).Message);
        Assert.Equal(120, outcomes[2]);
        // Row 10 or 12 may have been inserted before the trigger rolled everything back; in that
        // case keeping it means its write had to be run again.
        Assert.Equal(new long[] { 1, 10, 12 }, Committed());
    }

    [Fact]
    public async Task A_write_started_inside_a_write_is_refused_instead_of_waiting_for_itself()
    {
        // Run as a task so that a write waiting for itself would end in a timeout here instead of
        // blocking the test.
        var nested = Task.Run(() => commits.Run((c, t) => commits.Run((c2, t2) => Insert(c2, t2, 5))));
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => nested.WaitAsync(Deadline));
        Assert.Contains("inside another write", error.Message);
        // The refusal must leave the committer usable, and the refused insert of 5 must leave no
        // row.
        Assert.Equal(7, commits.Run((c, t) => 7));
        Assert.Empty(Committed());
    }

    public void Dispose()
    {
        writer.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
