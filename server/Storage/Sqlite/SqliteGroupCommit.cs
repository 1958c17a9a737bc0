using System.Data.Common;
using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>Group commit on the store's one writer connection: writes that arrive while a commit is under way wait,
/// and the next of them to lead runs them all in one transaction, each inside a savepoint of its own, and commits
/// them with one sync. A caller returns only after the commit holding its write is synced, so an acknowledged write
/// is on disk. One write's failure rolls back its savepoint only; a transaction that cannot go on or cannot commit
/// is undone whole and each of its writes is run again alone, so every caller gets its own outcome.</summary>
internal sealed class SqliteGroupCommit
{
    /// <summary>Bounds one transaction's size, and what the last caller of a batch waits for.</summary>
    private const int MaxBatch = 128;

    private readonly SqliteConnection connection;
    private readonly object gate = new();
    private readonly Queue<PendingWrite> queue = new();
    private bool leading;
    private long writes;
    private long commits;

    /// <summary>Set while this thread runs writes; a write started inside one would wait for itself.</summary>
    [ThreadStatic]
    private static bool inWrite;

    /// <param name="connection">An open connection used by nothing else while this commits.</param>
    public SqliteGroupCommit(SqliteConnection connection) => this.connection = connection;

    /// <summary>Writes committed, and the commits (syncs) that held them.</summary>
    public (long Writes, long Commits) Counts => (Interlocked.Read(ref writes), Interlocked.Read(ref commits));

    /// <summary>Writes waiting for their commit, for tests that hold a commit open.</summary>
    internal int Waiting
    {
        get
        {
            lock (gate)
                return queue.Count;
        }
    }

    public T Run<T>(Func<DbConnection, DbTransaction, T> work)
    {
        if (inWrite)
            throw new InvalidOperationException("A write cannot start inside another write.");
        var write = new PendingWrite<T>(work);
        bool lead;
        lock (gate)
        {
            queue.Enqueue(write);
            lead = !leading;
            leading = true;
        }
        if (lead || write.WaitForTurn())
            Lead();
        return write.Result;
    }

    /// <summary>Commits the writes at the head of the queue (the leader's own first among them), then hands the lead
    /// to the next waiting write, which gathers everything that arrived meanwhile.</summary>
    private void Lead()
    {
        var batch = new List<PendingWrite>();
        lock (gate)
        {
            while (batch.Count < MaxBatch && queue.Count > 0)
                batch.Add(queue.Dequeue());
        }
        inWrite = true;
        try
        {
            if (batch.Count == 1 || !TryCommitTogether(batch))
            {
                foreach (var write in batch)
                    CommitAlone(write);
            }
        }
        finally
        {
            inWrite = false;
            PendingWrite? next = null;
            lock (gate)
            {
                if (queue.Count > 0)
                    next = queue.Peek();
                else
                    leading = false;
            }
            next?.Promote();
            foreach (var write in batch)
                write.Complete();
        }
    }

    private bool TryCommitTogether(List<PendingWrite> batch)
    {
        SqliteTransaction? transaction = null;
        try
        {
            transaction = connection.BeginTransaction(deferred: false);
            foreach (var write in batch)
            {
                transaction.Save("w");
                try
                {
                    write.Execute(connection, transaction);
                    transaction.Release("w");
                }
                catch (Exception e) when (InTransaction())
                {
                    transaction.Rollback("w");
                    transaction.Release("w");
                    write.Fail(e);
                }
            }
            transaction.Commit();
            Interlocked.Add(ref writes, batch.Count);
            Interlocked.Increment(ref commits);
            return true;
        }
        catch (Exception)
        {
            // Nothing of this transaction is kept (SQLite undid it, or the rollback below does).
            try
            {
                transaction?.Rollback();
            }
            catch (Exception)
            {
                // Already rolled back by the database.
            }
            EndOpenTransaction();
            foreach (var write in batch)
                write.Reset();
            return false;
        }
        finally
        {
            transaction?.Dispose();
        }
    }

    private void CommitAlone(PendingWrite write)
    {
        try
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            write.Execute(connection, transaction);
            transaction.Commit();
            Interlocked.Increment(ref writes);
            Interlocked.Increment(ref commits);
        }
        catch (Exception e)
        {
            EndOpenTransaction();
            write.Fail(e);
        }
    }

    /// <summary>A failed commit can leave the transaction open behind a finished transaction object; the next batch
    /// needs the connection out of it.</summary>
    private void EndOpenTransaction()
    {
        try
        {
            if (!InTransaction())
                return;
            using var rollback = connection.CreateCommand();
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        catch (Exception)
        {
            // The connection is broken; the next write reports it.
        }
    }

    /// <summary>False once SQLite has ended the transaction itself (a full disk, an I/O error, a RAISE(ROLLBACK)).</summary>
    private bool InTransaction() => SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0;

    private abstract class PendingWrite
    {
        /// <summary>True when the write's caller must lead the next batch, false once the write is committed. Waiting
        /// on a task (rather than a monitor) tells the thread pool that the thread is blocked, so it adds threads
        /// for the requests behind and a group of waiting writes never starves the server.</summary>
        private readonly TaskCompletionSource<bool> turn = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public abstract void Execute(DbConnection connection, DbTransaction transaction);
        public abstract void Fail(Exception error);
        public abstract void Reset();

        /// <summary>Blocks until the write is committed (false) or its caller must lead the next batch (true).</summary>
        public bool WaitForTurn() => turn.Task.Result;

        public void Promote() => turn.TrySetResult(true);

        public void Complete() => turn.TrySetResult(false);
    }

    private sealed class PendingWrite<T>(Func<DbConnection, DbTransaction, T> work) : PendingWrite
    {
        private T result = default!;
        private ExceptionDispatchInfo? error;

        public T Result
        {
            get
            {
                error?.Throw();
                return result;
            }
        }

        public override void Execute(DbConnection connection, DbTransaction transaction)
        {
            error = null;
            result = work(connection, transaction);
        }

        public override void Fail(Exception e) => error = ExceptionDispatchInfo.Capture(e);

        public override void Reset()
        {
            result = default!;
            error = null;
        }
    }
}
