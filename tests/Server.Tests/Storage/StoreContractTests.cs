/*
 * Runs one set of tests against two stores, SqliteBackendStore and PostgresBackendStore, to hold
 * both to the same behaviour. The abstract class contains the shared tests and reaches the
 * database through NewDatabase, Open, Shared and Analyze, which the subclasses fill in. A typical
 * test opens a store, creates players with NewAccount, then checks the returned outcomes against
 * what the store reads back. Times are passed in from the fixed Now, so expiry and time windows
 * don't depend on the real clock. The PostgreSQL class adds a test of several instances migrating
 * one database together.
 */
using System.Security.Cryptography;
using Server.Hosting;
using Server.Storage;

namespace Server.Tests;

/// <summary>What every store must do, run on SQLite and on a real PostgreSQL: the server above it cannot tell them apart.</summary>
public abstract class StoreContractTests
{
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A test module's table, in both databases' SQL.</summary>
    protected static readonly ModuleMigration ScoresTable = new("Scores", 1,
        "CREATE TABLE scores_entries (playfab_id TEXT NOT NULL, points INTEGER NOT NULL, PRIMARY KEY (playfab_id))",
        "CREATE TABLE scores_entries (playfab_id TEXT NOT NULL, points BIGINT NOT NULL, PRIMARY KEY (playfab_id))");

    /// <summary>
    /// Needs ScoresTable applied first, since it alters the table which that step creates.
    /// </summary>
    protected static readonly ModuleMigration ScoresSecondStep = new("Scores", 2,
        "ALTER TABLE scores_entries ADD COLUMN note TEXT",
        "ALTER TABLE scores_entries ADD COLUMN note TEXT");

    /// <summary>A new, empty database; the same name opens it again.</summary>
    protected abstract string NewDatabase();

    /// <summary>
    /// The caller disposes the store; modules lists the table steps this instance knows.
    /// </summary>
    protected abstract IBackendStore Open(string database, params ModuleMigration[] modules);

    /// <summary>True where several instances share the database, so the player lock is real.</summary>
    protected abstract bool Shared { get; }

    /// <summary>Brings the database's statistics up to date, as its background work does on a live one.</summary>
    protected virtual void Analyze(string database)
    {
    }

    private IBackendStore OpenNew(params ModuleMigration[] modules) => Open(NewDatabase(), modules);

    /// <summary>
    /// Shared by both subclasses, whose tests may run in parallel, hence the Interlocked increment
    /// that keeps ids unique across the run.
    /// </summary>
    private static int ids;

    private static Account NewAccount(IBackendStore store, string device)
    {
        var n = Interlocked.Increment(ref ids);
        // The factory returns the player id and the entity id as 16 hex digits: n = 10 gives
        // 000000000000000A and 000000000000100A. The create flag is true, so a result is expected
        // and not null.
        return store.LoginOrCreate(IdentityKind.AndroidDevice, device, null, true, () => ($"{n:X16}", $"{n + 0x1000:X16}"), Now)!.Value.Account;
    }

    [Fact]
    public async Task Players_writing_their_data_at_once_all_succeed_and_keep_their_own_totals()
    {
        var database = NewDatabase();
        using var store = Open(database);
        var players = Enumerable.Range(0, 32).Select(i => NewAccount(store, $"busy-{i}").PlayFabId).ToArray();
        // This write gives each player version 1, which the version check below builds on.
        foreach (var player in players)
            store.UpdateUserData(player, new Dictionary<string, string> { ["progress"] = "" }, [], "Private", Now);
        // Small tables, as a live database's statistics show them: read whole rather than through an index.
        Analyze(database);
        const int rounds = 40;
        // The barrier releases the writers together, and LongRunning asks for a thread each, as
        // blocked pool threads could starve the rest.
        using var start = new Barrier(players.Length);
        var writers = players.Select(player => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            for (int round = 0; round < rounds; round++)
            {
                // Each round lengthens progress by one character, adds its own key and removes the
                // key of the round before, so two rows remain after it.
                var set = new Dictionary<string, string> { ["progress"] = new string('p', round + 1), [$"round{round}"] = player };
                var (version, outcome) = store.UpdateUserData(player, set, round > 0 ? [$"round{round - 1}"] : [], "Private", Now, new UserDataCaps(10_000, 100));
                Assert.Equal(PlayerWriteOutcome.Applied, outcome);
                // Round 0 is the player's second write and returns 2; round 39 returns 41.
                Assert.Equal((uint)(round + 2), version);
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(writers).WaitAsync(TimeSpan.FromMinutes(2));
        foreach (var player in players)
        {
            var rows = store.GetUserData(player, null);
            // Rows come back in key order: progress with 40 letters, then round39.
            Assert.Equal([("progress", new string('p', rounds)), ($"round{rounds - 1}", player)], rows.Select(r => (r.Key, r.Value)));
            // Length equals bytes because the text is ASCII: 8 + 40 for progress and 7 + 16 for
            // round39, 71 in all.
            Assert.Equal(rows.Sum(r => r.Key.Length + r.Value.Length), store.UserDataBytes(player, null));
        }
    }

    /// <summary>Writes of one player that miss the player lock (two instances, or a caller that skips it) still see
    /// each other: the byte total is the sum of the rows and the cap holds.</summary>
    [Fact]
    public async Task Writes_of_one_player_at_once_keep_the_byte_total_and_the_cap()
    {
        using var store = OpenNew();
        var player = NewAccount(store, "one-busy").PlayFabId;
        // 8 writers with 10 tries each make 80 attempts, so 60 must be refused.
        const int writers = 8, cap = 1_000;
        int applied = 0;
        using var start = new Barrier(writers);
        var tasks = Enumerable.Range(0, writers).Select(w => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < 10; i++)
            {
                // 2 + 48 bytes each: at most 20 fit under the cap.
                var set = new Dictionary<string, string> { [$"{w}{i}"] = new string('v', 48) };
                // Keys such as 37 (writer 3, try 7) don't repeat, so each applied write adds a
                // full 50 bytes.
                if (store.UpdateUserData(player, set, [], "Private", Now, UserDataCaps.Bytes(cap)).Outcome == PlayerWriteOutcome.Applied)
                    Interlocked.Increment(ref applied);
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(tasks).WaitAsync(TimeSpan.FromMinutes(2));
        var rows = store.GetUserData(player, null);
        // Exactly 20, not just at most: 20 * 50 = 1,000 meets the cap without passing it, so a
        // refusal before that point fails the test too.
        Assert.Equal(20, applied);
        Assert.Equal(20, rows.Count);
        Assert.Equal(rows.Sum(r => r.Key.Length + r.Value.Length), store.UserDataBytes(player, null));
    }

    [Fact]
    public void A_login_creates_one_account_and_finds_it_again()
    {
        using var store = OpenNew();
        // Without the create flag an unknown identity gives null and no account.
        Assert.Null(store.LoginOrCreate(IdentityKind.AndroidDevice, "dev", null, false, () => ("A", "B"), Now));
        var first = store.LoginOrCreate(IdentityKind.AndroidDevice, "dev", "Name", true, () => ("00000000000000A1", "00000000000000E1"), Now)!.Value;
        Assert.True(first.Created);
        // The throwing factory proves that ids are asked for only when an account is created.
        var again = store.LoginOrCreate(IdentityKind.AndroidDevice, "dev", null, true, () => throw new InvalidOperationException("no new ids for a known identity"), Now.AddMinutes(1))!.Value;
        Assert.False(again.Created);
        Assert.Equal("00000000000000A1", again.Account.PlayFabId);
        // The account returned carries the time of the login before, not of the one just made a
        // minute later.
        Assert.Equal(Now, again.Account.LastLogin);
        Assert.Equal("00000000000000A1", store.GetAccountByEntity("00000000000000E1")!.PlayFabId);
        Assert.Equal("dev", store.GetIdentities("00000000000000A1").Single().Value);
        store.SetTags("00000000000000A1", new[] { "b", "a", "b" });
        Assert.Equal(new[] { "a", "b" }, store.GetTags("00000000000000A1"));
    }

    [Fact]
    public void A_recorded_link_conflict_allows_one_merge_that_moves_the_data_and_its_size()
    {
        using var store = OpenNew();
        var owner = NewAccount(store, "owner-device");
        var caller = NewAccount(store, "caller-device");
        Assert.Equal(LinkOutcome.Linked, store.Link(owner.PlayFabId, IdentityKind.Google, "g-1", "G", false, Now).Outcome);
        store.UpdateUserData(caller.PlayFabId, new Dictionary<string, string> { ["CombinedData"] = "progress" }, Array.Empty<string>(), "Private", Now);
        // 12 bytes of key and 8 of value, 20 in all, which must turn up at the owner after the
        // merge.
        var bytes = store.UserDataBytes(caller.PlayFabId, null);

        // No link attempt has collided yet, so a merge has nothing to rest on.
        Assert.Equal(MergeOutcome.NoRecentConflict, store.Merge(caller.PlayFabId, owner.PlayFabId, Now.AddMinutes(-10), Now));
        // This refused link is what records the conflict; it names the owner, and its time lies
        // inside the ten-minute window passed to Merge.
        Assert.Equal((LinkOutcome.ClaimedByAnother, owner.PlayFabId), store.Link(caller.PlayFabId, IdentityKind.Google, "g-1", "G", false, Now));
        Assert.Equal(MergeOutcome.Merged, store.Merge(caller.PlayFabId, owner.PlayFabId, Now.AddMinutes(-10), Now));
        // The conflict is still recent, yet a second merge must not run.
        Assert.Equal(MergeOutcome.AlreadyMerged, store.Merge(caller.PlayFabId, owner.PlayFabId, Now.AddMinutes(-10), Now));
        Assert.Equal("progress", store.GetUserData(owner.PlayFabId, null).Single().Value);
        Assert.Equal(bytes, store.UserDataBytes(owner.PlayFabId, null));
        Assert.Equal(0, store.UserDataBytes(caller.PlayFabId, null));
        // The owner never wrote data itself, so a version above 0 comes from the merge.
        Assert.True(store.GetAccount(owner.PlayFabId)!.DataVersion > 0);
    }

    [Fact]
    public void User_data_keeps_its_byte_total_and_a_write_past_the_cap_changes_nothing()
    {
        using var store = OpenNew();
        var player = NewAccount(store, "data-device").PlayFabId;
        // "é" takes two bytes: the cap counts UTF-8 bytes of keys and values.
        var v1 = store.UpdateUserData(player, new Dictionary<string, string> { ["a"] = "12345", ["é"] = "é" }, Array.Empty<string>(), "Private", Now, 100);
        Assert.Equal(1 + 5 + 2 + 2, store.UserDataBytes(player, null));
        // Only a counts, 1 + 5; an absent key adds nothing.
        Assert.Equal(6, store.UserDataBytes(player, new[] { "a", "missing" }));
        // 10 + 1 + 100 = 111 would pass the cap of 100. With a plain number as the cap, a refusal
        // comes back as a null version.
        Assert.Null(store.UpdateUserData(player, new Dictionary<string, string> { ["b"] = new string('x', 100) }, Array.Empty<string>(), "Private", Now, 100));
        Assert.Equal(v1, store.GetAccount(player)!.DataVersion);
        Assert.Equal(new[] { "a", "é" }, store.GetUserData(player, null).Select(d => d.Key));

        // Replacing and removing count what they free.
        var v2 = store.UpdateUserData(player, new Dictionary<string, string> { ["a"] = new string('y', 95) }, new[] { "é" }, "Public", Now, 100);
        // The 96 new bytes fit only because the 10 old ones are freed: 10 + 96 = 106 would pass
        // the cap.
        Assert.True(v2 > v1);
        Assert.Equal(96, store.UserDataBytes(player, null));
        Assert.Equal("Public", store.GetUserData(player, new[] { "a" }).Single().Permission);
        // A write that shrinks the data is allowed even under a cap it already passes.
        Assert.NotNull(store.UpdateUserData(player, new Dictionary<string, string> { ["a"] = "z" }, Array.Empty<string>(), "Private", Now, 10));
        Assert.Equal(2, store.UserDataBytes(player, null));
    }

    [Fact]
    public void A_functions_writes_apply_together_with_its_log_entry_or_not_at_all()
    {
        using var store = OpenNew(ScoresTable);
        var player = NewAccount(store, "function-device").PlayFabId;
        // One batch spans feature state, user data, a projection and a module's table; the store
        // must apply it in one piece.
        var writes = new PlayerWrites();
        writes.FeatureState["coins"] = "5";
        writes.UserData["shown"] = "x";
        writes.PublicProjections["board"] = "5";
        writes.ModuleCommands.Add(new ModuleCommand("INSERT INTO scores_entries(playfab_id, points) VALUES (@p, @n)", new (string, object?)[] { ("@p", player), ("@n", 7L) }));
        Assert.True(store.ApplyPlayerWrites(player, writes, Now, 1000, new FunctionCallRecord(player, "Earn", Now, 3, true)));
        Assert.Equal("5", store.GetFeatureState(player, "coins"));
        Assert.Equal("5", store.GetProjection("board", player));
        Assert.Equal(new[] { 7L }, store.QueryModuleTables("SELECT points FROM scores_entries WHERE playfab_id = @p", r => r.GetInt64(0), new (string, object?)[] { ("@p", player) }));
        var version = store.GetAccount(player)!.DataVersion;

        var tooBig = new PlayerWrites();
        tooBig.FeatureState["coins"] = "6";
        // 3 + 2,000 bytes exceed the cap of 1,000, and this one part must bring down the whole
        // batch.
        tooBig.UserData["big"] = new string('b', 2000);
        tooBig.ModuleCommands.Add(new ModuleCommand("UPDATE scores_entries SET points = 8 WHERE playfab_id = @p", new (string, object?)[] { ("@p", player) }));
        Assert.False(store.ApplyPlayerWrites(player, tooBig, Now, 1000, new FunctionCallRecord(player, "Spend", Now, 4, true)));
        Assert.Equal("5", store.GetFeatureState(player, "coins"));
        Assert.Equal(7L, store.QueryModuleTables("SELECT points FROM scores_entries", r => r.GetInt64(0), Array.Empty<(string, object?)>()).Single());
        Assert.Equal(version, store.GetAccount(player)!.DataVersion);
        Assert.True(store.HasPlayerData(player));

        // Calls can also be logged on their own, without a batch of writes. This Spend is marked
        // failed, which tells it from the refused one above.
        store.LogFunctionCalls([new(player, "Spend", Now, 4, false), new(player, "Look", Now.AddSeconds(1), 0, true)]);
        // A single Spend with success 0 proves that the refused batch left no log entry, as that
        // one would show 1. Success is read as a number in both databases.
        Assert.Equal(new[] { ("Earn", 3L, 1L), ("Spend", 4L, 0L), ("Look", 0L, 1L) },
            store.QueryModuleTables("SELECT function_name, duration_ms, success FROM function_calls ORDER BY id", r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2)), Array.Empty<(string, object?)>()));
    }

    /// <summary>
    /// Writes of 16 players overlap, and each caller must still get the version of its own write.
    /// ToArray inside the task makes the lazy Select run there, one write after the next, so a
    /// player's versions go from 1 to 20 without gap or repeat.
    /// </summary>
    [Fact]
    public async Task Concurrent_writes_of_many_players_each_get_their_own_result()
    {
        using var store = OpenNew();
        var players = Enumerable.Range(0, 16).Select(i => NewAccount(store, $"busy-{i}").PlayFabId).ToArray();
        const int Writes = 20;
        // Each player's writes run one after another, as the player queue has them; the players run side by side.
        var versions = await Task.WhenAll(players.Select(player => Task.Run(() => Enumerable.Range(0, Writes)
            .Select(n => store.UpdateUserData(player, new Dictionary<string, string> { [$"k{n}"] = $"v{n}" }, Array.Empty<string>(), "Private", Now))
            .ToArray())));
        foreach (var (player, returned) in players.Zip(versions))
        {
            Assert.Equal(Enumerable.Range(1, Writes).Select(n => (uint)n), returned);
            Assert.Equal(Writes, store.GetUserData(player, null).Count);
        }
    }

    [Fact]
    public void Entity_files_take_a_new_revision_at_each_finalize_and_keep_within_their_caps()
    {
        using var store = OpenNew();
        var entity = store.GetAccount(NewAccount(store, "file-device").PlayFabId)!.EntityId;
        // Cut-off for open uploads, 15 minutes back; uploads begun at Now lie after it and count
        // as open.
        var since = Now.AddMinutes(-15);
        var token = RandomNumberGenerator.GetBytes(32);
        Assert.Equal(UploadOutcome.Started, store.InitiateUploads(entity, new[] { ("save", token) }, Now, since, 2));
        Assert.Equal(UploadOutcome.OperationPending, store.InitiateUploads(entity, new[] { ("save", RandomNumberGenerator.GetBytes(32)) }, Now, since, 2));
        Assert.True(store.IsUploadOpen(token, since));
        // 101 bytes against a limit of 100. The refusal leaves the upload open, as the next call
        // stores on the same token.
        Assert.Equal(StoreUploadOutcome.TooLarge, store.StoreUpload(token, new byte[101], since, 100));
        Assert.Equal(StoreUploadOutcome.Stored, store.StoreUpload(token, new byte[] { 1, 2 }, since, 100));
        Assert.Equal(StoreUploadOutcome.NotOpen, store.StoreUpload(token, new byte[] { 3 }, since, 100));
        Assert.False(store.IsUploadOpen(token, since));
        Assert.Equal(FinalizeOutcome.Finalized, store.FinalizeUploads(entity, new[] { "save" }, Now, since, 2, 100));
        var first = store.ListFiles(entity).Single();
        Assert.Equal(new byte[] { 1, 2 }, store.ReadFile(entity, "save", first.Revision));

        var again = RandomNumberGenerator.GetBytes(32);
        store.InitiateUploads(entity, new[] { ("save", again) }, Now, since, 2);
        store.StoreUpload(again, new byte[] { 9 }, since, 100);
        store.FinalizeUploads(entity, new[] { "save" }, Now, since, 2, 100);
        var second = store.ListFiles(entity).Single();
        Assert.NotEqual(first.Revision, second.Revision);
        // The old revision can't be read once a new one has replaced it.
        Assert.Null(store.ReadFile(entity, "save", first.Revision));
        Assert.Equal(new byte[] { 9 }, store.ReadFile(entity, "save", second.Revision));

        // A pending upload counts against the number of files, and a finalize past the total is refused whole.
        var other = RandomNumberGenerator.GetBytes(32);
        Assert.Equal(UploadOutcome.Started, store.InitiateUploads(entity, new[] { ("other", other) }, Now, since, 2));
        // The files save and other fill the limit of 2, so third would be one too many.
        Assert.Equal(UploadOutcome.TooManyFiles, store.InitiateUploads(entity, new[] { ("third", RandomNumberGenerator.GetBytes(32)) }, Now, since, 2));
        Assert.Equal(StoreUploadOutcome.Stored, store.StoreUpload(other, new byte[60], since, 100));
        // 1 byte in save plus 60 in other is 61: past 50, but within the 100 of the retry below,
        // which works because the refusal kept the upload.
        Assert.Equal(FinalizeOutcome.TooLarge, store.FinalizeUploads(entity, new[] { "other" }, Now, since, 2, 50));
        Assert.Single(store.ListFiles(entity));
        Assert.Equal(FinalizeOutcome.Finalized, store.FinalizeUploads(entity, new[] { "other" }, Now, since, 2, 100));
        Assert.Equal(new[] { "other", "save" }, store.ListFiles(entity).Select(f => f.FileName));
    }

    [Fact]
    public void Sessions_one_time_codes_title_data_and_settings_round_trip()
    {
        using var store = OpenNew();
        var player = NewAccount(store, "session-device").PlayFabId;
        var hash = RandomNumberGenerator.GetBytes(32);
        store.SaveSession(hash, "ticket", player, IdentityKind.AndroidDevice, "session-device", Now, Now.AddHours(1));
        // The hash alone isn't enough: the kind it was saved under must match.
        Assert.Null(store.FindSession(hash, "entity"));
        store.TouchSession(hash, Now.AddMinutes(5), Now.AddHours(2));
        var found = store.FindSession(hash, "ticket")!;
        Assert.Equal(Now.AddHours(2), found.Session.Expires);
        Assert.Equal(player, found.Account!.PlayFabId);
        // The touch moved the expiry from one hour to two, so three hours on the session is due
        // for deletion.
        Assert.Equal(1, store.DeleteExpiredSessions(Now.AddHours(3)));

        Assert.True(store.AddGameServicesPlayer(new GameServicesPlayer("gs-1", new byte[] { 1 }, "One", "google-1")));
        // A different id with the same google-1 is refused, so that value is unique among these
        // players.
        Assert.False(store.AddGameServicesPlayer(new GameServicesPlayer("gs-2", new byte[] { 2 }, "Two", "google-1")));
        var code = RandomNumberGenerator.GetBytes(32);
        store.SaveAuthCode(code, "gs-1", Now.AddMinutes(5));
        Assert.Equal("One", store.RedeemAuthCode(code, Now)!.DisplayName);
        // A code works once; the second try finds nothing, though its time isn't up.
        Assert.Null(store.RedeemAuthCode(code, Now));

        store.ReplaceTitleData(new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" });
        // Null removes the key, so after adding c only b and c are left.
        store.SetTitleData("a", null);
        store.SetTitleData("c", "3");
        Assert.Equal(new[] { "b", "c" }, store.GetTitleData(null).Keys.Order());
        // Names that don't exist are left out, not returned with a null value.
        Assert.Equal("3", store.GetTitleData(new[] { "c", "none" }).Single().Value);

        Assert.Null(store.GetSetting("k"));
        Assert.Equal("first", store.GetOrAddSetting("k", "first"));
        Assert.Equal("first", store.GetOrAddSetting("k", "second"));
        store.SetSetting("k", null);
        Assert.Null(store.GetSetting("k"));
    }

    /// <summary>
    /// Walks one database through three openings: step 1, then steps 1 and 2, then step 1 alone.
    /// The last must fail, as the database has recorded step 2 and that instance knows only step 1.
    /// </summary>
    [Fact]
    public void A_modules_table_steps_run_once_and_a_database_ahead_of_the_server_is_refused()
    {
        var database = NewDatabase();
        using (var store = Open(database, ScoresTable))
            Assert.Empty(store.QueryModuleTables("SELECT points FROM scores_entries", r => r.GetInt64(0), Array.Empty<(string, object?)>()));
        // Opening again runs nothing twice (a second CREATE TABLE would fail); a new step is applied.
        using (var store = Open(database, ScoresTable, ScoresSecondStep))
            Assert.Empty(store.QueryModuleTables("SELECT note FROM scores_entries", r => r.GetString(0), Array.Empty<(string, object?)>()));
        var error = Assert.Throws<ServerStartupException>(() => Open(database, ScoresTable).Dispose());
        Assert.Contains("'Scores'", error.Message);
    }

    [Fact]
    public async Task The_player_lock_holds_a_second_instance_until_released()
    {
        var database = NewDatabase();
        using var one = Open(database);
        using var two = Open(database);
        var held = await one.LockPlayerAsync("00000000000000AA", CancellationToken.None);
        // Kept as a task and not awaited, because it may finish only after the first lock is
        // released.
        var waiting = two.LockPlayerAsync("00000000000000AA", CancellationToken.None).AsTask();
        // Another player's lock is free meanwhile.
        await (await two.LockPlayerAsync("00000000000000BB", CancellationToken.None).AsTask().WaitAsync(TimeSpan.FromSeconds(20))).DisposeAsync();
        // Without a shared database two instances needn't exclude each other, so the wait is
        // checked only on PostgreSQL.
        if (Shared)
            Assert.False(waiting.IsCompleted, "the second instance took a player lock the first still held");
        await held.DisposeAsync();
        await (await waiting.WaitAsync(TimeSpan.FromSeconds(20))).DisposeAsync();
    }
}

/// <summary>
/// SQLite side of the contract: databases are files in a folder of this instance, removed after
/// each test.
/// </summary>
[ParallelSafe]
public sealed class SqliteStoreContractTests : StoreContractTests, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-store-").FullName;

    protected override bool Shared => false;

    /// <summary>
    /// Only a path is made here; the file appears when a store opens it, and a GUID keeps the names
    /// apart.
    /// </summary>
    protected override string NewDatabase() => Path.Combine(folder, Guid.NewGuid().ToString("N") + ".sqlite");

    protected override IBackendStore Open(string database, params ModuleMigration[] modules) => new SqliteBackendStore(database, modules);

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>
/// PostgreSQL side of the contract, on databases handed out by the fixture; the database string is
/// a connection string, as Analyze shows.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresStoreContractTests(PostgresFixture postgres) : StoreContractTests
{
    protected override bool Shared => true;

    protected override string NewDatabase() => postgres.NewDatabase();

    protected override IBackendStore Open(string database, params ModuleMigration[] modules) => new PostgresBackendStore(database, modules);

    /// <summary>
    /// The planner's choice between a table scan and an index rests on these statistics, so the
    /// busy-players test runs with the plans of a small live table.
    /// </summary>
    protected override void Analyze(string database)
    {
        using var connection = new Npgsql.NpgsqlConnection(database);
        connection.Open();
        using var analyze = new Npgsql.NpgsqlCommand("ANALYZE", connection);
        analyze.ExecuteNonQuery();
    }

    [Fact]
    public void Instances_starting_together_on_a_new_database_migrate_it_once()
    {
        var database = NewDatabase();
        var stores = new IBackendStore[6];
        // Six instances race to migrate. A step run twice would fail on its CREATE TABLE or ADD
        // COLUMN, and Parallel.For would throw.
        Parallel.For(0, stores.Length, i => stores[i] = Open(database, ScoresTable, ScoresSecondStep));
        foreach (var store in stores)
            store.Dispose();
        using var check = new Npgsql.NpgsqlConnection(database);
        check.Open();
        // Two subqueries give one row: the core schema's version and the last step of Scores, here
        // 2.
        using var versions = new Npgsql.NpgsqlCommand("SELECT (SELECT version FROM schema_versions WHERE part = 'core'), (SELECT version FROM module_schema WHERE module = 'Scores')", check);
        using var reader = versions.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal(PostgresSchema.Version, reader.GetInt64(0));
        Assert.Equal(2L, reader.GetInt64(1));
    }
}
