using Microsoft.Data.Sqlite;
using Server.Hosting;

namespace Server.Storage;

/// <summary>The database's schema as a list of steps; the database's user_version counts the steps applied, so a
/// newer server migrates an older file at start and never runs a step twice.</summary>
internal static class SqliteSchema
{
    private static readonly string[] Steps =
    {
        """
        CREATE TABLE accounts (
            playfab_id TEXT PRIMARY KEY,
            entity_id TEXT NOT NULL UNIQUE,
            created INTEGER NOT NULL,
            display_name TEXT,
            data_version INTEGER NOT NULL DEFAULT 0,
            merged_into TEXT,
            last_login INTEGER);
        CREATE TABLE identities (
            kind TEXT NOT NULL,
            value TEXT NOT NULL,
            playfab_id TEXT NOT NULL REFERENCES accounts(playfab_id),
            display_name TEXT,
            PRIMARY KEY (kind, value));
        CREATE UNIQUE INDEX identities_one_per_kind ON identities(playfab_id, kind);
        CREATE TABLE tags (
            playfab_id TEXT NOT NULL REFERENCES accounts(playfab_id),
            tag TEXT NOT NULL,
            PRIMARY KEY (playfab_id, tag));
        CREATE TABLE link_conflicts (
            caller_id TEXT NOT NULL,
            owner_id TEXT NOT NULL,
            recorded INTEGER NOT NULL,
            PRIMARY KEY (caller_id, owner_id));
        CREATE TABLE sessions (
            token_hash BLOB NOT NULL,
            kind TEXT NOT NULL,
            playfab_id TEXT NOT NULL,
            login_kind TEXT,
            login_value TEXT,
            last_used INTEGER NOT NULL,
            expires INTEGER NOT NULL,
            PRIMARY KEY (token_hash, kind));
        CREATE INDEX sessions_expiry ON sessions(expires);
        CREATE TABLE user_data (
            playfab_id TEXT NOT NULL,
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            permission TEXT NOT NULL,
            last_updated INTEGER NOT NULL,
            PRIMARY KEY (playfab_id, key));
        CREATE TABLE feature_state (
            playfab_id TEXT NOT NULL,
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            updated INTEGER NOT NULL,
            PRIMARY KEY (playfab_id, key));
        CREATE TABLE public_projections (
            name TEXT NOT NULL,
            playfab_id TEXT NOT NULL,
            value TEXT NOT NULL,
            updated INTEGER NOT NULL,
            PRIMARY KEY (name, playfab_id));
        CREATE TABLE title_data (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        CREATE TABLE files (
            entity_id TEXT NOT NULL,
            file_name TEXT NOT NULL,
            data BLOB NOT NULL,
            size INTEGER NOT NULL,
            checksum TEXT NOT NULL,
            last_modified INTEGER NOT NULL,
            PRIMARY KEY (entity_id, file_name));
        CREATE TABLE file_uploads (
            entity_id TEXT NOT NULL,
            file_name TEXT NOT NULL,
            started INTEGER NOT NULL,
            data BLOB,
            PRIMARY KEY (entity_id, file_name));
        CREATE TABLE gs_players (
            player_id TEXT PRIMARY KEY,
            secret_hash BLOB NOT NULL,
            display_name TEXT NOT NULL,
            google_account_id TEXT NOT NULL);
        CREATE TABLE gs_codes (
            code_hash BLOB PRIMARY KEY,
            player_id TEXT NOT NULL,
            expires INTEGER NOT NULL);
        CREATE TABLE function_calls (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            playfab_id TEXT NOT NULL,
            function_name TEXT NOT NULL,
            at INTEGER NOT NULL,
            duration_ms INTEGER NOT NULL,
            success INTEGER NOT NULL);
        """,
        // One Google account belongs to one game-services player, or a newcomer could claim another's account.
        """
        CREATE UNIQUE INDEX gs_players_google ON gs_players(google_account_id);
        """,
        // Caps on a player's data, file revisions for download addresses, upload addresses and settings kept in the
        // database (so servers sharing one see them), and the feature modules' own table versions.
        """
        ALTER TABLE user_data ADD COLUMN size INTEGER NOT NULL DEFAULT 0;
        UPDATE user_data SET size = length(CAST(key AS BLOB)) + length(CAST(value AS BLOB));
        ALTER TABLE accounts ADD COLUMN user_data_bytes INTEGER NOT NULL DEFAULT 0;
        UPDATE accounts SET user_data_bytes = (SELECT COALESCE(SUM(size), 0) FROM user_data WHERE user_data.playfab_id = accounts.playfab_id);
        ALTER TABLE files ADD COLUMN revision INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE file_uploads ADD COLUMN size INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE file_uploads ADD COLUMN token_hash BLOB;
        CREATE UNIQUE INDEX file_uploads_token ON file_uploads(token_hash);
        CREATE TABLE server_settings (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        CREATE TABLE module_schema (
            module TEXT PRIMARY KEY,
            version INTEGER NOT NULL);
        """,
        // The sweeper removes old call log entries by their time; a player's sessions are counted and the oldest
        // ended; a player's logins are counted by the minute.
        """
        CREATE INDEX function_calls_at ON function_calls(at);
        ALTER TABLE sessions ADD COLUMN created INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX sessions_player ON sessions(playfab_id, kind, created);
        ALTER TABLE accounts ADD COLUMN login_window INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE accounts ADD COLUMN login_count INTEGER NOT NULL DEFAULT 0;
        """,
    };

    public static int Version => Steps.Length;

    public static void Migrate(SqliteConnection connection, IReadOnlyList<ModuleMigration> modules)
    {
        Execute(connection, "PRAGMA journal_mode=WAL;");
        long current;
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "PRAGMA user_version;";
            current = (long)read.ExecuteScalar()!;
        }
        if (current > Steps.Length)
            throw new ServerStartupException($"The database has schema version {current}, newer than this server's {Steps.Length}: run a newer server or point --data at another folder.");
        for (int step = (int)current; step < Steps.Length; step++)
        {
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Steps[step] + $"\nPRAGMA user_version = {step + 1};";
            command.ExecuteNonQuery();
            transaction.Commit();
        }
        using (var transaction = connection.BeginTransaction())
        {
            ModuleMigrations.Apply(modules,
                module => Scalar(connection, transaction, "SELECT version FROM module_schema WHERE module = @m", ("@m", module)) as long? ?? 0,
                step => Scalar(connection, transaction, step.Sqlite),
                (module, version) => Scalar(connection, transaction, "INSERT INTO module_schema(module, version) VALUES (@m, @v) ON CONFLICT(module) DO UPDATE SET version = excluded.version", ("@m", module), ("@v", (long)version)));
            transaction.Commit();
        }
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction transaction, string sql, params (string, object)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
