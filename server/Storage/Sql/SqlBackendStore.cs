using System.Data.Common;
using System.Runtime.CompilerServices;
using System.Text;

namespace Server.Storage;

/// <summary>The store's queries, written once in the SQL that SQLite and PostgreSQL both speak (named @parameters,
/// ON CONFLICT upserts, integers for times and flags). A database supplies its connections, how a write transaction
/// is taken and retried, and its schema.</summary>
public abstract partial class SqlBackendStore : IBackendStore
{
    /// <summary>Runs a read on a connection of its own.</summary>
    protected abstract T Read<T>(Func<DbConnection, T> work);

    /// <summary>An open connection for a read the caller holds open (a stream), and disposes.</summary>
    protected abstract DbConnection OpenReader();

    /// <summary>Runs a write in one transaction, committed when <paramref name="work"/> returns; the work may run again
    /// when the database asks for a retry, so it has no effect outside the transaction.</summary>
    protected abstract T Write<T>(Func<DbConnection, DbTransaction, T> work);

    /// <summary>Runs a write that changes only <paramref name="playFabId"/>'s own rows (its account row, user data,
    /// feature state, projections, call log) and reads no other player's; by default as any write.</summary>
    protected virtual T WriteOwnRows<T>(string playFabId, Func<DbConnection, DbTransaction, T> work) => Write(work);

    public abstract ValueTask<IAsyncDisposable> LockPlayerAsync(string playFabId, CancellationToken cancellation);

    public virtual bool ReadsSessionWithLock => false;

    public virtual async ValueTask<(IAsyncDisposable Lock, SessionWithAccount? Session)> LockPlayerReadingSessionAsync(string playFabId, byte[] tokenHash, string tokenKind, CancellationToken cancellation)
    {
        var held = await LockPlayerAsync(playFabId, cancellation);
        try
        {
            return (held, FindSession(tokenHash, tokenKind));
        }
        catch
        {
            await held.DisposeAsync();
            throw;
        }
    }

    public abstract void Dispose();

    protected void Write(Action<DbConnection, DbTransaction> work) => Write<bool>((c, t) =>
    {
        work(c, t);
        return true;
    });

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, IEnumerable<(string Name, object? Value)> parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    // The statements of connections that live as long as the store (the SQLite writer), each prepared once and bound
    // again for every call.
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> KeptStatements = new();

    private const int MaxKeptStatements = 256;

    /// <summary>Keeps the statements run on <paramref name="connection"/>, which only one thread uses at a time and
    /// which outlives them (disposing the connection finishes them).</summary>
    protected static void KeepStatements(DbConnection connection) => KeptStatements.AddOrUpdate(connection, new Dictionary<string, DbCommand>(StringComparer.Ordinal));

    /// <summary>A command for one call: the connection's kept statement bound afresh, or a new command that the
    /// lease disposes.</summary>
    private static StatementLease Statement(DbConnection connection, DbTransaction? transaction, string sql, IEnumerable<(string Name, object? Value)> parameters)
    {
        if (!KeptStatements.TryGetValue(connection, out var kept))
            return new StatementLease(Command(connection, transaction, sql, parameters), null);
        if (!kept.Remove(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        command.Transaction = transaction;
        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        // Taken out while it runs: the same statement run inside it (from a reader's callback) gets a command of its own.
        return new StatementLease(command, kept);
    }

    private readonly struct StatementLease(DbCommand command, Dictionary<string, DbCommand>? kept) : IDisposable
    {
        public DbCommand Command => command;

        public void Dispose()
        {
            // A bounded number: statements whose text is built per call (a list of keys, say) are not kept forever.
            if (kept is null || kept.Count >= MaxKeptStatements || !kept.TryAdd(command.CommandText, command))
            {
                command.Dispose();
                return;
            }
            command.Transaction = null;
        }
    }

    protected static int Run(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] parameters)
        => Run(connection, transaction, sql, (IEnumerable<(string, object?)>)parameters);

    protected static int Run(DbConnection connection, DbTransaction? transaction, string sql, IEnumerable<(string, object?)> parameters)
    {
        using var statement = Statement(connection, transaction, sql, parameters);
        return statement.Command.ExecuteNonQuery();
    }

    protected static object? Scalar(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        using var statement = Statement(connection, transaction, sql, parameters);
        var value = statement.Command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    protected static List<T> Query<T>(DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters)
        => Query(connection, transaction, sql, map, (IEnumerable<(string, object?)>)parameters);

    protected static List<T> Query<T>(DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> map, IEnumerable<(string, object?)> parameters)
    {
        using var statement = Statement(connection, transaction, sql, parameters);
        using var reader = statement.Command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(map(reader));
        return rows;
    }

    protected static long Ms(DateTime time) => new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    protected static DateTime FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;

    protected static string? NullableString(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);

    protected static long Bytes(string text) => Encoding.UTF8.GetByteCount(text);

    /// <summary>Binds a list of values as numbered parameters; the SQL gets only the parameter names.</summary>
    protected static (string Placeholders, (string, object?)[] Parameters) InList(IReadOnlyCollection<string> values, string prefix)
    {
        var names = new string[values.Count];
        var parameters = new (string, object?)[values.Count];
        int i = 0;
        foreach (var value in values)
        {
            names[i] = $"@{prefix}{i}";
            parameters[i] = (names[i], value);
            i++;
        }
        return (string.Join(",", names), parameters);
    }

    protected static void BumpDataVersion(DbConnection connection, DbTransaction transaction, string playFabId)
        => Run(connection, transaction, "UPDATE accounts SET data_version = data_version + 1 WHERE playfab_id = @id", ("@id", playFabId));

    public void LogFunctionCalls(IReadOnlyList<FunctionCallRecord> calls)
    {
        if (calls.Count > 0)
            Write((c, t) => InsertCalls(c, t, calls));
    }

    /// <summary>One statement, bound again for each entry, so a batch costs one parse (none on the writer, which keeps it).</summary>
    protected static void InsertCalls(DbConnection connection, DbTransaction transaction, IReadOnlyList<FunctionCallRecord> calls)
    {
        using var statement = Statement(connection, transaction, "INSERT INTO function_calls(playfab_id, function_name, at, duration_ms, success) VALUES (@p, @f, @a, @d, @s)",
            [("@p", ""), ("@f", ""), ("@a", 0L), ("@d", 0L), ("@s", 0L)]);
        var insert = statement.Command;
        foreach (var call in calls)
        {
            insert.Parameters[0].Value = call.PlayFabId;
            insert.Parameters[1].Value = call.FunctionName;
            insert.Parameters[2].Value = Ms(call.At);
            insert.Parameters[3].Value = (long)call.DurationMs;
            insert.Parameters[4].Value = call.Success ? 1L : 0L;
            insert.ExecuteNonQuery();
        }
    }

    public IReadOnlyList<T> QueryModuleTables<T>(string sql, Func<DbDataReader, T> map, IReadOnlyList<(string Name, object? Value)> parameters)
        => Read(c => Query(c, null, sql, map, parameters));

    public IReadOnlyList<T> WriteModuleTables<T>(string sql, Func<DbDataReader, T> map, IReadOnlyList<(string Name, object? Value)> parameters)
        => Write((c, t) => Query(c, t, sql, map, parameters));

    public int ExecuteModuleTables(string sql, IReadOnlyList<(string Name, object? Value)> parameters) => Write((c, t) =>
    {
        using var command = Command(c, t, sql, parameters);
        return command.ExecuteNonQuery();
    });

    public int DeleteFunctionCallsBefore(long unixMilliseconds) => Write((c, t) => Run(c, t, "DELETE FROM function_calls WHERE at < @at", ("@at", unixMilliseconds)));

    public string? GetSetting(string key)
        => Read(c => (string?)Scalar(c, null, "SELECT value FROM server_settings WHERE key = @k", ("@k", key)));

    public void SetSetting(string key, string? value) => Write((c, t) =>
    {
        if (value == null)
            Run(c, t, "DELETE FROM server_settings WHERE key = @k", ("@k", key));
        else
            Run(c, t, "INSERT INTO server_settings(key, value) VALUES (@k, @v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", ("@k", key), ("@v", value));
    });

    public string GetOrAddSetting(string key, string value) => Write((c, t) =>
    {
        Run(c, t, "INSERT INTO server_settings(key, value) VALUES (@k, @v) ON CONFLICT(key) DO NOTHING", ("@k", key), ("@v", value));
        return (string)Scalar(c, t, "SELECT value FROM server_settings WHERE key = @k", ("@k", key))!;
    });
}
