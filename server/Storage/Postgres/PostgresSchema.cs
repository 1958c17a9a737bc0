/*
 * Brings a database up to the tables the SQL store queries; PostgresBackendStore calls Migrate
 * from its constructor, before any other query. Migrate reads the 'core' version, runs the entries
 * of Steps from that index on, records the new count and then has ModuleMigrations apply the
 * modules' steps. Run and Scalar put every statement on Migrate's one connection and transaction,
 * so a failure anywhere undoes core and module changes together. Modules come last because the
 * first core step creates module_schema, the table their versions are kept in.
 */
using Npgsql;

namespace Server.Storage;

/// <summary>The schema on PostgreSQL, as steps counted in the table schema_versions. Every instance migrates at start
/// inside one transaction under an advisory lock, so instances starting together migrate once and the others find
/// the work done.</summary>
internal static class PostgresSchema
{
    /// <summary>The advisory lock of migrations, in the two-number key space (player locks use the one-number space).</summary>
    private const int LockClass = 0x48414C56, LockMigrations = 1;

    /// <summary>
    /// An entry's position is its version: a database at version 1 has run Steps[0] and still needs
    /// Steps[1]. New changes therefore go at the end as a new entry; editing or reordering entries
    /// does not reach a database that has already counted them.
    /// </summary>
    private static readonly string[] Steps =
    {
        """
        CREATE TABLE accounts (
            playfab_id TEXT COLLATE "C" PRIMARY KEY,
            entity_id TEXT COLLATE "C" NOT NULL UNIQUE,
            created BIGINT NOT NULL,
            display_name TEXT,
            data_version BIGINT NOT NULL DEFAULT 0,
            merged_into TEXT,
            last_login BIGINT,
            user_data_bytes BIGINT NOT NULL DEFAULT 0);
        CREATE TABLE identities (
            kind TEXT COLLATE "C" NOT NULL,
            value TEXT COLLATE "C" NOT NULL,
            playfab_id TEXT COLLATE "C" NOT NULL REFERENCES accounts(playfab_id),
            display_name TEXT,
            PRIMARY KEY (kind, value));
        CREATE UNIQUE INDEX identities_one_per_kind ON identities(playfab_id, kind);
        CREATE TABLE tags (
            playfab_id TEXT COLLATE "C" NOT NULL REFERENCES accounts(playfab_id),
            tag TEXT COLLATE "C" NOT NULL,
            PRIMARY KEY (playfab_id, tag));
        CREATE TABLE link_conflicts (
            caller_id TEXT COLLATE "C" NOT NULL,
            owner_id TEXT COLLATE "C" NOT NULL,
            recorded BIGINT NOT NULL,
            PRIMARY KEY (caller_id, owner_id));
        CREATE TABLE sessions (
            token_hash BYTEA NOT NULL,
            kind TEXT COLLATE "C" NOT NULL,
            playfab_id TEXT COLLATE "C" NOT NULL,
            login_kind TEXT,
            login_value TEXT,
            last_used BIGINT NOT NULL,
            expires BIGINT NOT NULL,
            PRIMARY KEY (token_hash, kind));
        CREATE INDEX sessions_expiry ON sessions(expires);
        CREATE TABLE user_data (
            playfab_id TEXT COLLATE "C" NOT NULL,
            key TEXT COLLATE "C" NOT NULL,
            value TEXT NOT NULL,
            permission TEXT NOT NULL,
            last_updated BIGINT NOT NULL,
            size BIGINT NOT NULL DEFAULT 0,
            PRIMARY KEY (playfab_id, key));
        CREATE TABLE feature_state (
            playfab_id TEXT COLLATE "C" NOT NULL,
            key TEXT COLLATE "C" NOT NULL,
            value TEXT NOT NULL,
            updated BIGINT NOT NULL,
            PRIMARY KEY (playfab_id, key));
        CREATE TABLE public_projections (
            name TEXT COLLATE "C" NOT NULL,
            playfab_id TEXT COLLATE "C" NOT NULL,
            value TEXT NOT NULL,
            updated BIGINT NOT NULL,
            PRIMARY KEY (name, playfab_id));
        CREATE TABLE title_data (
            key TEXT COLLATE "C" PRIMARY KEY,
            value TEXT NOT NULL);
        CREATE TABLE files (
            entity_id TEXT COLLATE "C" NOT NULL,
            file_name TEXT COLLATE "C" NOT NULL,
            data BYTEA NOT NULL,
            size BIGINT NOT NULL,
            checksum TEXT NOT NULL,
            last_modified BIGINT NOT NULL,
            revision BIGINT NOT NULL DEFAULT 0,
            PRIMARY KEY (entity_id, file_name));
        CREATE TABLE file_uploads (
            entity_id TEXT COLLATE "C" NOT NULL,
            file_name TEXT COLLATE "C" NOT NULL,
            started BIGINT NOT NULL,
            data BYTEA,
            size BIGINT NOT NULL DEFAULT 0,
            token_hash BYTEA UNIQUE,
            PRIMARY KEY (entity_id, file_name));
        CREATE TABLE gs_players (
            player_id TEXT COLLATE "C" PRIMARY KEY,
            secret_hash BYTEA NOT NULL,
            display_name TEXT NOT NULL,
            google_account_id TEXT COLLATE "C" NOT NULL UNIQUE);
        CREATE TABLE gs_codes (
            code_hash BYTEA PRIMARY KEY,
            player_id TEXT NOT NULL,
            expires BIGINT NOT NULL);
        CREATE TABLE function_calls (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            playfab_id TEXT NOT NULL,
            function_name TEXT NOT NULL,
            at BIGINT NOT NULL,
            duration_ms BIGINT NOT NULL,
            success BIGINT NOT NULL);
        CREATE TABLE server_settings (
            key TEXT COLLATE "C" PRIMARY KEY,
            value TEXT NOT NULL);
        CREATE TABLE module_schema (
            module TEXT COLLATE "C" PRIMARY KEY,
            version BIGINT NOT NULL);
        """,
        // The sweeper removes old call log entries by their time; a player's sessions are counted and the oldest
        // ended; a player's logins are counted by the minute.
        """
        CREATE INDEX function_calls_at ON function_calls(at);
        ALTER TABLE sessions ADD COLUMN created BIGINT NOT NULL DEFAULT 0;
        CREATE INDEX sessions_player ON sessions(playfab_id, kind, created);
        ALTER TABLE accounts ADD COLUMN login_window BIGINT NOT NULL DEFAULT 0, ADD COLUMN login_count BIGINT NOT NULL DEFAULT 0;
        """,
    };

    /// <summary>The steps of this server's schema.</summary>
    public static int Version => Steps.Length;

    /// <summary>
    /// Works from any starting version: a new database counts as 0 and runs every step, one at 1
    /// runs only the second, one at 2 runs none, and one at 3 is refused because this code cannot
    /// know what its tables look like.
    /// </summary>
    public static void Migrate(NpgsqlConnection connection, IReadOnlyList<ModuleMigration> modules)
    {
        // PostgreSQL creates and alters tables transactionally, so leaving this method by an
        // exception rolls back the steps already run.
        using var transaction = connection.BeginTransaction();
        // Held until the transaction ends. A second instance waits here, and since each statement
        // under the default read committed level sees what was committed before it began, its
        // version read below finds the first one's result.
        Run(connection, transaction, $"SELECT pg_advisory_xact_lock({LockClass}, {LockMigrations})");
        // Created here and not in Steps, because the version must be readable before the first
        // step has run. It comes after the lock, as two sessions creating the same table at once
        // can collide even with IF NOT EXISTS.
        Run(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_versions (part TEXT PRIMARY KEY, version BIGINT NOT NULL)");
        // No row gives null and so 0. The column must stay BIGINT: a value of another type would
        // fail the cast to long, read as 0 and run the steps from the start again.
        long current = Scalar(connection, transaction, "SELECT version FROM schema_versions WHERE part = 'core'") as long? ?? 0;
        // Checked before any step, as the loop below would simply run nothing and the write after
        // it would lower the recorded version.
        if (current > Steps.Length)
            throw new Hosting.ServerStartupException($"The database has schema version {current}, newer than this server's {Steps.Length}: run a newer server or use another database.");
        // The version is the number of steps done, hence also the index of the next one.
        for (int step = (int)current; step < Steps.Length; step++)
            Run(connection, transaction, Steps[step]);
        // Runs on every start, also when no step was due; it then writes the same number again.
        // The cast to long matches the BIGINT column.
        Run(connection, transaction, "INSERT INTO schema_versions(part, version) VALUES ('core', @v) ON CONFLICT(part) DO UPDATE SET version = excluded.version", ("@v", (long)Steps.Length));
        // The three callbacks read a module's version (0 without a row), run one step's PostgreSQL
        // text and record the version reached. All use this transaction, so a module's tables and
        // its version row appear together or not at all.
        ModuleMigrations.Apply(modules,
            module => Scalar(connection, transaction, "SELECT version FROM module_schema WHERE module = @m", ("@m", module)) as long? ?? 0,
            step => Run(connection, transaction, step.Postgres),
            (module, version) => Run(connection, transaction, "INSERT INTO module_schema(module, version) VALUES (@m, @v) ON CONFLICT(module) DO UPDATE SET version = excluded.version", ("@m", module), ("@v", (long)version)));
        // Makes all steps and version rows visible at once and releases the advisory lock, letting
        // a waiting instance go on.
        transaction.Commit();
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons, which is how a whole entry of
    /// Steps runs in one call.
    /// </summary>
    private static void Run(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, params (string, object)[] parameters)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row; the callers turn that
    /// null into version 0.
    /// </summary>
    private static object? Scalar(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, params (string, object)[] parameters)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command.ExecuteScalar();
    }
}
