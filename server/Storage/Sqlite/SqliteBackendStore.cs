using System.Data.Common;
using Microsoft.Data.Sqlite;
using Server.Hosting;

namespace Server.Storage;

/// <summary>The store on one SQLite file in WAL mode, for a server that is the database's only user. Writes go
/// through one connection by group commit (<see cref="SqliteGroupCommit"/>): writes that arrive together share one
/// immediate transaction and one sync, each all-or-nothing, and none is acknowledged before its sync. Readers run
/// beside them on connections the store keeps open, each with its statements prepared once. The in-process player
/// queue is the only player lock needed.</summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private static readonly ValueTask<IAsyncDisposable> NoLock = ValueTask.FromResult<IAsyncDisposable>(new NothingToRelease());

    private readonly string connectionString;

    /// <summary>Keeps the database open for the store's life and is its only writer.</summary>
    private readonly SqliteConnection keepAlive;

    private readonly SqliteGroupCommit commits;

    // Open reader connections between reads, so a read neither opens a connection nor compiles its statement again.
    // Each read runs in its own statement's snapshot: a kept connection holds no transaction between reads.
    private readonly KeptReaders readers = new(Math.Max(4, Environment.ProcessorCount * 2));
    private readonly string readerConnectionString;
    private bool disposed;
    private long readerOpens;

    /// <param name="databasePath">Created when no file is there; an existing file must be a healthy database.</param>
    /// <param name="modules">The feature modules' tables, migrated with the store's own.</param>
    public SqliteBackendStore(string databasePath, IReadOnlyList<ModuleMigration>? modules = null)
    {
        var file = new FileInfo(databasePath);
        // SQLite takes an empty file for a new database: every account would silently be gone.
        if (file.Exists && file.Length == 0)
            throw new ServerStartupException($"The database '{databasePath}' is empty: restore it from a backup or remove it to start afresh.");
        var settings = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        };
        connectionString = settings.ToString();
        // Open for the store's whole life, so outside any pool: clearing the pools cannot close it under a write.
        settings.Pooling = false;
        readerConnectionString = settings.ToString();
        keepAlive = new SqliteConnection(settings.ToString());
        List<string> check;
        try
        {
            keepAlive.Open();
            check = Query(keepAlive, null, "PRAGMA quick_check;", r => r.GetString(0));
        }
        catch (SqliteException e)
        {
            keepAlive.Dispose();
            throw new ServerStartupException($"The database '{databasePath}' cannot be opened ({e.Message}): restore it from a backup or move it away to start empty.", e);
        }
        if (check.Count != 1 || check[0] != "ok")
        {
            keepAlive.Dispose();
            throw new ServerStartupException($"The database '{databasePath}' is damaged ({string.Join("; ", check.Take(3))}): restore it from a backup or move it away to start empty.");
        }
        try
        {
            SqliteSchema.Migrate(keepAlive, modules ?? Array.Empty<ModuleMigration>());
            // In WAL mode FULL syncs the log at every commit, so what a commit acknowledged survives a power loss too;
            // group commit pays that sync once for all writes that arrive together.
            Run(keepAlive, null, "PRAGMA synchronous = FULL;");
        }
        catch
        {
            keepAlive.Dispose();
            throw;
        }
        KeepStatements(keepAlive);
        commits = new SqliteGroupCommit(keepAlive);
    }

    /// <summary>Writes committed, and the commits (each one sync) that held them.</summary>
    public (long Writes, long Commits) CommitCounts => commits.Counts;

    /// <summary>Reader connections opened so far (each also compiles its statements afresh).</summary>
    public long ReaderOpens => Interlocked.Read(ref readerOpens);

    public override void Dispose()
    {
        Volatile.Write(ref disposed, true);
        foreach (var reader in readers.TakeAll())
            reader.Dispose();
        keepAlive.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    public override ValueTask<IAsyncDisposable> LockPlayerAsync(string playFabId, CancellationToken cancellation) => NoLock;

    protected override T Read<T>(Func<DbConnection, T> work)
    {
        var connection = readers.TryTake();
        if (connection == null)
        {
            Interlocked.Increment(ref readerOpens);
            connection = new SqliteConnection(readerConnectionString);
            connection.Open();
            KeepStatements(connection);
        }
        var keep = false;
        try
        {
            var result = work(connection);
            keep = true;
            return result;
        }
        finally
        {
            // A connection that failed a read is not trusted again; at most the slots' number are kept.
            if (!keep || Volatile.Read(ref disposed) || !readers.TryKeep(connection))
                connection.Dispose();
            else if (Volatile.Read(ref disposed))
            {
                // The store closed while this read ran: what it kept meanwhile closes too.
                foreach (var reader in readers.TakeAll())
                    reader.Dispose();
            }
        }
    }

    protected override T Write<T>(Func<DbConnection, DbTransaction, T> work) => commits.Run(work);

    // A connection its caller holds past one read (a streamed reply, a blob) and disposes: from the pool.
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    protected override DbConnection OpenReader() => Open();

    /// <summary>SQLite reads the blob in place, a piece at a time (its incremental blob I/O).</summary>
    public override Stream? OpenFile(string entityId, string fileName, long revision)
    {
        var connection = Open();
        try
        {
            using var find = connection.CreateCommand();
            find.CommandText = "SELECT rowid FROM files WHERE entity_id = @e AND file_name = @f AND revision = @r";
            find.Parameters.AddWithValue("@e", entityId);
            find.Parameters.AddWithValue("@f", fileName);
            find.Parameters.AddWithValue("@r", revision);
            if (find.ExecuteScalar() is not long rowid)
            {
                connection.Dispose();
                return null;
            }
            // The blob's read holds the connection; a transaction keeps the row the same while it is read.
            var transaction = connection.BeginTransaction(deferred: true);
            var blob = new SqliteBlob(connection, "files", "data", rowid, readOnly: true);
            return new OwningStream(blob, blob.Length, transaction, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private sealed class NothingToRelease : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
