using System.Data.Common;
using Microsoft.Data.Sqlite;
using Server.Hosting;

namespace Server.Storage;

/// <summary>The store on one SQLite file in WAL mode, for a server that is the database's only user. Writers take
/// one gate and an immediate transaction, so writes never meet a busy database and each is all-or-nothing; readers
/// run beside them. The in-process player queue is the only player lock needed.</summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private static readonly ValueTask<IAsyncDisposable> NoLock = ValueTask.FromResult<IAsyncDisposable>(new NothingToRelease());

    private readonly string connectionString;
    private readonly object writeGate = new();
    private readonly SqliteConnection keepAlive;

    /// <param name="databasePath">Created when no file is there; an existing file must be a healthy database.</param>
    /// <param name="modules">The feature modules' tables, migrated with the store's own.</param>
    public SqliteBackendStore(string databasePath, IReadOnlyList<ModuleMigration>? modules = null)
    {
        var file = new FileInfo(databasePath);
        // SQLite takes an empty file for a new database: every account would silently be gone.
        if (file.Exists && file.Length == 0)
            throw new ServerStartupException($"The database '{databasePath}' is empty: restore it from a backup or remove it to start afresh.");
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        keepAlive = new SqliteConnection(connectionString);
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
        }
        catch
        {
            keepAlive.Dispose();
            throw;
        }
    }

    public override void Dispose()
    {
        keepAlive.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    public override ValueTask<IAsyncDisposable> LockPlayerAsync(string playFabId, CancellationToken cancellation) => NoLock;

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    protected override T Read<T>(Func<DbConnection, T> work)
    {
        using var connection = Open();
        return work(connection);
    }

    protected override T Write<T>(Func<DbConnection, DbTransaction, T> work)
    {
        lock (writeGate)
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
    }

    private sealed class NothingToRelease : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
