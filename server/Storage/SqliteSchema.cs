/*
 * Creates and upgrades the tables, keys and indexes that the store's statements depend on. The
 * store's constructor calls Migrate once on its long-lived connection, before other reads or
 * writes. Migrate switches the journal mode, reads the stored version, refuses a database from a
 * newer server, and then runs the missing steps in order. Each step commits together with its new
 * version number, so an interrupted upgrade resumes where it stopped.
 */
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>The database's schema as a list of steps; the database's user_version counts the steps applied, so a
/// newer server migrates an older file at start and never runs a step twice.</summary>
internal static class SqliteSchema
{
    /// <summary>
    /// A step's position is its meaning: the entry at index 0 takes a database from version 0 to 1.
    /// Add changes at the end, because an edited or reordered step is not run again on databases
    /// that already passed it. The primary keys here are also the targets of the store's ON
    /// CONFLICT clauses, so changing one means changing those statements too. The INTEGER time
    /// columns hold Unix milliseconds.
    /// </summary>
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
    };

    /// <summary>
    /// The version a database has after Migrate: with the two steps above, 2.
    /// </summary>
    public static int Version => Steps.Length;

    /// <summary>
    /// Expects an open connection with no transaction running, since it begins its own for each
    /// step.
    /// </summary>
    public static void Migrate(SqliteConnection connection)
    {
        // SQLite cannot change into WAL mode inside a transaction, so this comes before the steps.
        // The mode is kept in the file, and repeating the statement on later starts changes
        // nothing.
        Execute(connection, "PRAGMA journal_mode=WAL;");
        long current;
        using (var read = connection.CreateCommand())
        {
            // A newly created database reports 0, so it goes through all the steps just like an
            // old one. The value arrives as a boxed long.
            read.CommandText = "PRAGMA user_version;";
            current = (long)read.ExecuteScalar()!;
        }
        // Stops before any step could run against tables this server does not know. An equal
        // version passes and leaves the loop below with nothing to do.
        if (current > Steps.Length)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server's {Steps.Length}: run a newer server or point --data at another folder.");
        // The stored version doubles as the index of the next step: a database at 1 starts at
        // index 1, creates the Google account index and is then marked 2.
        for (int step = (int)current; step < Steps.Length; step++)
        {
            // One transaction per step keeps the finished steps when a later one fails. For
            // example, if two players already share a Google account id, the unique index cannot
            // be built, the exception ends the start, and the database stays at version 1.
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Steps[step] + $"\nPRAGMA user_version = {step + 1};";
            command.ExecuteNonQuery();
            transaction.Commit();
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
