using Microsoft.Extensions.Logging;
using System.Data.Common;
using System.Text.Json;
using Server.Data;
using Server.Hosting;
using Server.PubSub;
using Server.Storage;

namespace Server.Functions;

/// <summary>One call of a cloud function. Writes go to the caller's own account and are applied together, in one
/// transaction, when the function succeeds; other players are read only through registered public projections.</summary>
public sealed class FunctionContext
{
    private readonly IBackendStore store;
    private readonly FunctionRegistry registry;
    private readonly SharedTitleData titleData;
    private readonly PlayerWrites writes = new();
    private readonly Func<bool>? underMaintenance;
    private readonly Operations.PlayerLocks? sharedLocks;
    private readonly List<IAsyncDisposable> heldLocks = new();

    internal FunctionContext(IBackendStore store, FunctionRegistry registry, SharedTitleData titleData, ServerOptions options, string functionName, Account caller, JsonElement parameters, DateTime now, CancellationToken cancellation, Func<bool>? underMaintenance = null, Operations.PlayerLocks? sharedLocks = null)
    {
        this.sharedLocks = sharedLocks;
        this.underMaintenance = underMaintenance;
        this.store = store;
        this.registry = registry;
        this.titleData = titleData;
        Options = options;
        FunctionName = functionName;
        Caller = caller;
        Parameters = parameters;
        Now = now;
        Cancellation = cancellation;
    }

    /// <summary>The server's log, for what a call survives but an operator should hear of; null where none is wired.</summary>
    public ILogger? Log { get; init; }

    public string FunctionName { get; }
    public Account Caller { get; }
    public string PlayFabId => Caller.PlayFabId;

    /// <summary>The caller's display name, with the one this call sets.</summary>
    public string? DisplayName => writes.DisplayName ?? Caller.DisplayName;

    /// <summary>Stores the caller's display name with the call's other writes; the function checks the name.</summary>
    public void SetDisplayName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        writes.DisplayName = name;
    }

    /// <summary>The arguments object exactly as the client wrote it ("serverVersion" and "respComp" included).</summary>
    public JsonElement Parameters { get; }

    public DateTime Now { get; }

    /// <summary>The server's settings (title id, limits, --debug); read them, never change them.</summary>
    public ServerOptions Options { get; }

    public bool IsDebug => Options.Debug;

    /// <summary>Whether the maintenance switch is on (only functions that answer during maintenance run then).</summary>
    public bool IsUnderMaintenance => underMaintenance?.Invoke() ?? false;
    public CancellationToken Cancellation { get; }

    internal PlayerWrites Writes => writes;

    /// <summary>What the modules of this server registered for the economy (reward kinds, counted actions ...).</summary>
    public Economy.EconomyHandlers Economy => registry.Economy;

    /// <summary>For the account merge, which moves data between two accounts; features write through the context.</summary>
    internal IBackendStore Store => store;

    /// <summary>The server version the client declared, 0 when absent.</summary>
    public int ServerVersion => Parameters.ValueKind == JsonValueKind.Object && Parameters.TryGetProperty("serverVersion", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;

    /// <summary>A secret of this database, shared by every instance, made at its first use (seeds draws that must
    /// come out the same on every read).</summary>
    public string SharedSecret(string key)
    {
        // A secret never changes once made, so each server reads it once (a refresh draws from it several times).
        var secrets = Secrets.GetOrCreateValue(store);
        return secrets.GetOrAdd(key, k => store.GetSetting(k) ?? store.GetOrAddSetting(k, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32))));
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IBackendStore, System.Collections.Concurrent.ConcurrentDictionary<string, string>> Secrets = new();

    /// <summary>The player's feature state as this call found it, read whole at the first read: a call reads several
    /// records (a refresh reads them all), each a round trip to a database on another machine.</summary>
    private IReadOnlyDictionary<string, string>? states;

    public string? GetState(string key)
    {
        if (writes.FeatureState.TryGetValue(key, out var pending))
            return pending;
        states ??= store.GetFeatureStates(PlayFabId);
        return states.GetValueOrDefault(key);
    }

    public void SetState(string key, string json) => writes.FeatureState[CheckKey(key)] = json;

    public void RemoveState(string key) => writes.FeatureState[CheckKey(key)] = null;

    public string? GetUserData(string key)
    {
        if (writes.UserData.TryGetValue(key, out var pending))
            return pending;
        return store.GetUserData(PlayFabId, new[] { key }).FirstOrDefault()?.Value;
    }

    public void SetUserData(string key, string value) => writes.UserData[CheckKey(key)] = value;

    public void RemoveUserData(string key) => writes.UserData[CheckKey(key)] = null;

    public IReadOnlyDictionary<string, string> GetTitleData(IReadOnlyCollection<string>? keys = null) => titleData.Get(keys);

    /// <summary>Publishes the caller's entry of a projection.</summary>
    public void SetPublicProjection(string name, string json) => writes.PublicProjections[CheckProjection(name)] = json;

    public string? GetPublicProjection(string name, string playFabId)
        => playFabId == PlayFabId && writes.PublicProjections.TryGetValue(CheckProjection(name), out var pending) ? pending : store.GetProjection(CheckProjection(name), playFabId);

    public IReadOnlyList<(string PlayFabId, string Value)> ListPublicProjection(string name, int limit)
        => store.ListProjection(CheckProjection(name), Math.Clamp(limit, 0, 1000));

    /// <summary>Reads rows of the module's own tables (as committed; this call's own <see cref="Execute"/>s are not applied yet).
    /// The SQL is constant text; values go in as @parameters only. The same read asked for again in one call answers
    /// what it found the first time (modules of a refresh each ask for the player's guild, say), until the call takes
    /// a shared lock, after which it reads again: only a read under the lock sees what the lock protects.</summary>
    public IReadOnlyList<T> Query<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] parameters)
    {
        var key = new ReadKey(sql, map, ReadKey.Values(parameters));
        if (reads.TryGetValue(key, out var found))
            return (IReadOnlyList<T>)found;
        var rows = store.QueryModuleTables(sql, map, parameters);
        reads[key] = rows;
        return rows;
    }

    private readonly Dictionary<ReadKey, object> reads = new();

    /// <summary>A read of one call: its SQL, the map it was read with (equal for the same method on the same target)
    /// and its parameters' names and values.</summary>
    private readonly record struct ReadKey(string Sql, Delegate Map, string Parameters)
    {
        public static string Values((string Name, object? Value)[] parameters)
        {
            var text = new System.Text.StringBuilder();
            foreach (var (name, value) in parameters)
            {
                var written = value switch
                {
                    null => "",
                    byte[] bytes => Convert.ToBase64String(bytes),
                    IFormattable formattable => formattable.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                    _ => value.ToString() ?? "",
                };
                // Each value led by its length: no text of one parameter can pass for another's.
                text.Append(name).Append('=').Append(value?.GetType().Name).Append(':').Append(written.Length).Append(':').Append(written).Append(';');
            }
            return text.ToString();
        }
    }

    /// <summary>A statement on the module's own tables, run in the function's transaction when it succeeds.</summary>
    public void Execute(string sql, params (string Name, object? Value)[] parameters)
        => writes.ModuleCommands.Add(new ModuleCommand(sql, parameters));

    /// <summary>Adds an account no one can sign in to (it has no login identity), written with the call's writes, and
    /// answers its player id: the filler players of the debug tools.</summary>
    public string AddAccountWithoutLogin(string displayName)
    {
        if (!IsDebug)
            throw new InvalidOperationException("Accounts without a login are made only on a server started with --debug.");
        var id = Sessions.Tokens.NewId();
        writes.ModuleCommands.Add(new ModuleCommand("INSERT INTO accounts(playfab_id, entity_id, created, display_name) VALUES (@id, @e, @now, @name)",
            [("@id", id), ("@e", Sessions.Tokens.NewId()), ("@now", new DateTimeOffset(DateTime.SpecifyKind(Now, DateTimeKind.Utc)).ToUnixTimeMilliseconds()), ("@name", displayName)]));
        return id;
    }

    /// <summary>Holds a lock on something players share (a guild, say) until this call's writes are committed, so
    /// calls of different players that read then write it run one after another, also across instances sharing a
    /// database. Take shared locks after the caller's own (which the call already holds), always in one order.</summary>
    public async ValueTask LockAsync(string name)
    {
        if (sharedLocks == null)
            throw new InvalidOperationException($"'{FunctionName}' runs where no shared lock is offered.");
        if (string.IsNullOrEmpty(name) || name.Length > 200)
            throw new ArgumentException("A lock name must be 1 to 200 characters.", nameof(name));
        heldLocks.Add(await sharedLocks.AcquireAsync("lock:" + name, Cancellation));
        reads.Clear();
    }

    /// <summary>What the call answers instead when its writes break a unique key of the module's tables (another
    /// player's call took the row first): a result code, never a server error.</summary>
    public FunctionOutcome? OnUniqueConflict { get; set; }

    internal PubSubHub? PubSub { get; init; }

    /// <summary>The hash of the caller's session ticket (absent when a debug caller acts as another player).</summary>
    internal byte[]? TokenHash { get; init; }

    internal string? TokenKind { get; init; }

    internal List<Publication> Publications { get; } = new();

    /// <summary>Sends an event to a live group once this call's writes are committed; nothing when the call fails.</summary>
    public void PublishToGroup(string group, string json) => Publications.Add(new Publication(group, null, json, null));

    /// <summary>Sends an event to every socket of one player once this call's writes are committed.</summary>
    public void PublishToPlayer(string playFabId, string json) => Publications.Add(new Publication(null, playFabId, json, null));

    /// <summary>Takes the player's sockets out of a group once this call's writes are committed.</summary>
    public void RemoveFromGroup(string playFabId, string group) => Publications.Add(new Publication(group, playFabId, null, true));

    /// <summary>A single-use address of the live socket for the caller's session; null where none is offered.</summary>
    public string? PubSubAccessUrl() => PubSub == null || TokenHash == null ? null : PubSub.AccessUrl(PlayFabId, TokenHash, TokenKind ?? Sessions.SessionService.TicketKind);

    internal async ValueTask ReleaseLocksAsync()
    {
        for (int i = heldLocks.Count - 1; i >= 0; i--)
            await heldLocks[i].DisposeAsync();
        heldLocks.Clear();
    }

    private string CheckProjection(string name)
        => registry.IsProjection(name) ? name : throw new InvalidOperationException($"'{name}' is not a registered public projection: declare it with ModuleBuilder.Projection.");

    private static string CheckKey(string key)
        => string.IsNullOrEmpty(key) || key.Length > 256 ? throw new ArgumentException("A state key must be 1 to 256 characters.", nameof(key)) : key;
}
