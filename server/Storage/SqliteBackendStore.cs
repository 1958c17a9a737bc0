/*
 * Opens and checks the database, and supplies the connection, transaction and query helpers that
 * the storage methods are built on. The constructor tests the file and migrates its schema before
 * any other method can run. After that each call gets its own pooled connection from Read or Write
 * and passes it to Run, Scalar or Query, which all build their statement through Command. Times
 * are stored as UTC Unix milliseconds, converted by Ms and FromMs.
 */
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>The store on one SQLite file in WAL mode. Writers take one gate and an immediate transaction, so writes
/// never meet a busy database and each is all-or-nothing; readers run beside them.</summary>
public sealed partial class SqliteBackendStore : IBackendStore
{
    private readonly string connectionString;
    /// <summary>
    /// Orders the writers of this store object; writers on other connections are held off by the
    /// immediate transaction.
    /// </summary>
    private readonly object writeGate = new();
    /// <summary>
    /// Stays open until Dispose, so the end of a single call is never the closing of the database's
    /// last connection.
    /// </summary>
    private readonly SqliteConnection keepAlive;

    public SqliteBackendStore(string databasePath)
    {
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
        // SQLite reads a file lazily, so one that is not a database may fail at the first
        // statement and not at Open; both therefore sit in the try. Errors from Migrate are not
        // translated here.
        try
        {
            keepAlive.Open();
            check = Query(keepAlive, null, "PRAGMA quick_check;", r => r.GetString(0));
        }
        catch (SqliteException e)
        {
            keepAlive.Dispose();
            throw new InvalidDataException($"The database '{databasePath}' cannot be opened ({e.Message}): restore it from a backup or move it away to start empty.", e);
        }
        // A healthy file gives the single row "ok"; otherwise the rows describe problems, and the
        // message quotes up to three.
        if (check.Count != 1 || check[0] != "ok")
        {
            keepAlive.Dispose();
            throw new InvalidDataException($"The database '{databasePath}' is damaged ({string.Join("; ", check.Take(3))}): restore it from a backup or move it away to start empty.");
        }
        SqliteSchema.Migrate(keepAlive);
    }

    public void Dispose()
    {
        keepAlive.Dispose();
        // Disposing a pooled connection merely returns it to the pool. Pools are found by
        // connection string, so an unopened connection with the same string is enough to clear
        // this one and release the file.
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// The connection closes on return, so work must hand back finished results, not a live reader.
    /// There is no transaction here: two queries in one work could see different states.
    /// </summary>
    private T Read<T>(Func<SqliteConnection, T> work)
    {
        using var connection = Open();
        return work(connection);
    }

    /// <summary>
    /// Commits whenever work returns, including early returns with a refusal; an exception skips
    /// Commit and disposal rolls back. Do not nest calls: the lock lets the same thread in again,
    /// but the inner connection would wait for the outer transaction until it times out.
    /// </summary>
    private T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (writeGate)
        {
            using var connection = Open();
            // Takes SQLite's write lock at the start, so work that reads before it writes cannot
            // fail while upgrading from a read lock.
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
    }

    private void Write(Action<SqliteConnection, SqliteTransaction> work) => Write<bool>((c, t) =>
    {
        work(c, t);
        return true;
    });

    /// <summary>
    /// Null becomes DBNull because the provider rejects a parameter without a value. While a
    /// transaction is open on the connection, the command must carry it or the provider refuses to
    /// run. The caller disposes the command.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static int Run(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives null both for no row and for a NULL column, so callers that must tell them apart need
    /// Query.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    private static List<T> Query<T>(SqliteConnection connection, SqliteTransaction? transaction, string sql, Func<SqliteDataReader, T> map, params (string, object?)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(map(reader));
        return rows;
    }

    /// <summary>
    /// Labels the time as UTC without converting it, so callers must pass UTC: a local time would
    /// be stored off by its zone offset. Fractions of a millisecond are dropped.
    /// </summary>
    private static long Ms(DateTime time) => new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    private static DateTime FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;

    private static string? NullableString(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);

    /// <summary>Binds a list of values as numbered parameters; the SQL gets only the parameter names.</summary>
    private static (string Placeholders, (string, object?)[] Parameters) InList(IReadOnlyCollection<string> values, string prefix)
    {
        var names = new string[values.Count];
        var parameters = new (string, object?)[values.Count];
        int i = 0;
        foreach (var value in values)
        {
            // For the values a and b with prefix "k" the SQL part is "$k0,$k1", and the parameters
            // pair $k0 with a and $k1 with b.
            names[i] = $"${prefix}{i}";
            parameters[i] = (names[i], value);
            i++;
        }
        return (string.Join(",", names), parameters);
    }

    /// <summary>
    /// Runs in the caller's transaction, so the version and the data it describes commit together.
    /// An unknown id updates no row.
    /// </summary>
    private static void BumpDataVersion(SqliteConnection connection, SqliteTransaction transaction, string playFabId)
        => Run(connection, transaction, "UPDATE accounts SET data_version = data_version + 1 WHERE playfab_id = $id", ("$id", playFabId));

    public void LogFunctionCall(string playFabId, string functionName, DateTime at, int durationMs, bool success) => Write((c, t) =>
        Run(c, t, "INSERT INTO function_calls(playfab_id, function_name, at, duration_ms, success) VALUES ($p, $f, $a, $d, $s)",
            ("$p", playFabId), ("$f", functionName), ("$a", Ms(at)), ("$d", durationMs), ("$s", success ? 1 : 0)));
}
