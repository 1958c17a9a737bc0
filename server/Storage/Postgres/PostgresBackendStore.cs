using System.Data;
using System.Data.Common;
using System.Globalization;
using Npgsql;
using Server.Hosting;

namespace Server.Storage;

/// <summary>The store on a PostgreSQL database that several server instances share. Writes run serializable and are
/// retried when the database reports a conflict, so each is as if the writes ran one after another (a write of one
/// player's own rows runs under its account row's lock instead); the player lock
/// is a transaction-scoped advisory lock held on a connection of its own for the length of a call. Commits are
/// grouped by the database itself: one flush of its log writes every commit ready at that moment, and each
/// transaction's commit returns only once its own record is flushed.</summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    private const int MaxAttempts = 30;

    private readonly NpgsqlDataSource dataSource;

    /// <summary>Player locks hold their connections for a whole call, so they draw from a pool of their own: a call
    /// holding a lock always finds a connection for its work.</summary>
    private readonly NpgsqlDataSource lockSource;

    /// <param name="connectionString">An Npgsql connection string: "Host=...;Database=...;Username=...".</param>
    /// <param name="modules">The feature modules' tables, migrated with the store's own.</param>
    public PostgresBackendStore(string connectionString, IReadOnlyList<ModuleMigration>? modules = null)
    {
        NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new ServerStartupException($"The database setting is not a PostgreSQL connection string such as \"Host=127.0.0.1;Database=halvessa;Username=halvessa\": {e.Message}");
        }
        // The server runs the same few statements again and again: prepared once per connection, each later run
        // skips the parse and plan. A connection string that sets its own figure keeps it.
        if (settings.MaxAutoPrepare == 0)
            settings.MaxAutoPrepare = 128;
        // The server keeps no session state on a connection, so a pooled one needs no reset (which would also drop
        // its prepared statements) each time it goes back to the pool.
        settings.NoResetOnClose = true;
        // Each statement blocks a thread for its trip to the database, and the thread pool adds threads only slowly
        // once all are blocked: calls would queue behind a few. Threads enough for a pool's connections are there at once.
        ThreadPool.GetMinThreads(out var workers, out var completions);
        if (workers < settings.MaxPoolSize)
            ThreadPool.SetMinThreads(settings.MaxPoolSize, completions);
        dataSource = NpgsqlDataSource.Create(settings);
        lockSource = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(settings.ConnectionString) { ApplicationName = "halvessa player locks" });
        try
        {
            using var connection = dataSource.OpenConnection();
            PostgresSchema.Migrate(connection, modules ?? Array.Empty<ModuleMigration>());
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            Dispose();
            throw new ServerStartupException($"The database {Describe(settings)} cannot be used: {FirstLine(e.Message)}", e);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Names a database for a message without its password.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder settings)
        => $"'{settings.Database ?? settings.Username}' on {settings.Host ?? "localhost"}:{settings.Port.ToString(CultureInfo.InvariantCulture)}";

    public override void Dispose()
    {
        dataSource.Dispose();
        lockSource.Dispose();
    }

    public override async ValueTask<IAsyncDisposable> LockPlayerAsync(string playFabId, CancellationToken cancellation)
    {
        var connection = await lockSource.OpenConnectionAsync(cancellation);
        try
        {
            var transaction = await connection.BeginTransactionAsync(cancellation);
            await using (var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@k)", connection, transaction))
            {
                command.Parameters.AddWithValue("@k", LockKey(playFabId));
                await command.ExecuteNonQueryAsync(cancellation);
            }
            return new PlayerLock(connection, transaction);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    public override bool ReadsSessionWithLock => true;

    protected override bool ChangesInOneStatement => true;

    /// <summary>The lock and the session's read go in one batch: one round trip, the session read once the lock is held.</summary>
    public override async ValueTask<(IAsyncDisposable Lock, SessionWithAccount? Session)> LockPlayerReadingSessionAsync(string playFabId, byte[] tokenHash, string tokenKind, CancellationToken cancellation)
    {
        var connection = await lockSource.OpenConnectionAsync(cancellation);
        try
        {
            var transaction = await connection.BeginTransactionAsync(cancellation);
            SessionWithAccount? session = null;
            await using (var batch = new NpgsqlBatch(connection, transaction))
            {
                batch.BatchCommands.Add(new NpgsqlBatchCommand("SELECT pg_advisory_xact_lock(@k)") { Parameters = { new NpgsqlParameter("@k", LockKey(playFabId)) } });
                batch.BatchCommands.Add(new NpgsqlBatchCommand(FindSessionSql) { Parameters = { new NpgsqlParameter("@h", tokenHash), new NpgsqlParameter("@k", tokenKind) } });
                await using var reader = await batch.ExecuteReaderAsync(cancellation);
                // The lock's own row first, then the session's.
                await reader.NextResultAsync(cancellation);
                if (await reader.ReadAsync(cancellation))
                    session = MapSession(reader);
                while (await reader.NextResultAsync(cancellation))
                {
                }
            }
            return (new PlayerLock(connection, transaction), session);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>Player ids are 16 hex digits, so the id itself is the 64-bit key: no two players share a lock.</summary>
    private static long LockKey(string playFabId)
        => ulong.TryParse(playFabId, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var key) && playFabId.Length == 16
            ? unchecked((long)key)
            : BitConverter.ToInt64(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(playFabId)));

    protected override T Read<T>(Func<DbConnection, T> work)
    {
        using var connection = dataSource.OpenConnection();
        return work(connection);
    }

    protected override DbConnection OpenReader() => dataSource.OpenConnection();

    /// <summary>PostgreSQL sends the column as the stream is read (a sequential reader).</summary>
    public override Stream? OpenFile(string entityId, string fileName, long revision)
    {
        var connection = dataSource.OpenConnection();
        try
        {
            var command = new NpgsqlCommand("SELECT size, data FROM files WHERE entity_id = @e AND file_name = @f AND revision = @r", connection);
            command.Parameters.AddWithValue("@e", entityId);
            command.Parameters.AddWithValue("@f", fileName);
            command.Parameters.AddWithValue("@r", revision);
            var reader = command.ExecuteReader(CommandBehavior.SequentialAccess);
            if (!reader.Read())
            {
                reader.Dispose();
                command.Dispose();
                connection.Dispose();
                return null;
            }
            var size = reader.GetInt64(0);
            return new OwningStream(reader.GetStream(1), size, reader, command, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    protected override T Write<T>(Func<DbConnection, DbTransaction, T> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            using var connection = dataSource.OpenConnection();
            using var transaction = connection.BeginTransaction(IsolationLevel.Serializable);
            try
            {
                var result = work(connection, transaction);
                transaction.Commit();
                return result;
            }
            catch (PostgresException e) when (attempt < MaxAttempts && e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected)
            {
                // Another transaction met this one; running it again sees what that one committed. Small tables keep
                // their rows on one page, which the database's conflict check watches whole, so writes of different
                // players meet too: a random pause, growing with the attempts, keeps them from meeting again at once.
                BackOff(attempt);
            }
        }
    }

    /// <summary>Serializable would watch what each statement scans, and a small table is scanned whole: every player's
    /// write would meet every other's and abort it (and on a large table, the neighbours sharing an index page). A
    /// player's own rows need no such watch. The account's row is locked first, so writes of one player (from two
    /// instances, or a caller without the player lock) run one after another, each statement reading what the one
    /// before committed; every write of a player's user data changes that row, so a serializable one meets it too.</summary>
    protected override T WriteOwnRows<T>(string playFabId, Func<DbConnection, DbTransaction, T> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            using var connection = dataSource.OpenConnection();
            using var transaction = connection.BeginTransaction(IsolationLevel.ReadCommitted);
            try
            {
                Run(connection, transaction, "SELECT 1 FROM accounts WHERE playfab_id = @id FOR UPDATE", ("@id", playFabId));
                var result = work(connection, transaction);
                transaction.Commit();
                return result;
            }
            catch (PostgresException e) when (attempt < MaxAttempts && e.SqlState is PostgresErrorCodes.DeadlockDetected)
            {
                BackOff(attempt);
            }
        }
    }

    private static void BackOff(int attempt)
    {
        var most = Math.Min(1 << Math.Min(attempt, 6), 50);
        using var pause = Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * most), TimeProvider.System);
        pause.Wait();
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }

    private sealed class PlayerLock(NpgsqlConnection connection, NpgsqlTransaction transaction) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            try
            {
                await transaction.CommitAsync();
            }
            catch (NpgsqlException)
            {
                // The connection broke: the database released the lock with it.
            }
            finally
            {
                await transaction.DisposeAsync();
                await connection.DisposeAsync();
            }
        }
    }
}
