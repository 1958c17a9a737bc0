using System.Data.Common;

namespace Server.Storage;

/// <summary>Everything the server keeps. Each method is one transaction; nothing here trusts its caller to have
/// validated more than types and sizes. One implementation per database: SQLite in the data folder for one server,
/// PostgreSQL for several servers sharing one database, so nothing another instance must see lives in memory.</summary>
public interface IBackendStore : IDisposable
{
    /// <summary>Holds the player's lock until disposed, so instances sharing the database apply one player's calls one
    /// at a time; free where the database has only one server.</summary>
    ValueTask<IAsyncDisposable> LockPlayerAsync(string playFabId, CancellationToken cancellation);

    // Accounts and identities
    Account? GetAccount(string playFabId);
    Account? GetAccountByEntity(string entityId);
    Identity? FindIdentity(IdentityKind kind, string value);
    IReadOnlyList<Identity> GetIdentities(string playFabId);

    /// <summary>The account of the identity, created with it when missing and <paramref name="create"/> is set;
    /// null when missing and not created.</summary>
    (Account Account, bool Created)? LoginOrCreate(IdentityKind kind, string value, string? displayName, bool create, Func<(string PlayFabId, string EntityId)> newIds, DateTime now)
        => Login(kind, value, displayName, create, newIds, now, null) is { } outcome ? (outcome.Account, outcome.Created) : null;

    /// <summary>As <see cref="LoginOrCreate"/>, and in the same transaction the login's sessions are saved and its
    /// limits kept (<paramref name="grant"/>): a login past the minute's allowance changes nothing and says when to
    /// come back.</summary>
    LoginOutcome? Login(IdentityKind kind, string value, string? displayName, bool create, Func<(string PlayFabId, string EntityId)> newIds, DateTime now, LoginGrant? grant);

    /// <summary>Links an identity to the account. A conflict with another account is recorded, so that account's
    /// owner may later merge into it; a forced link moves the identity over.</summary>
    (LinkOutcome Outcome, string? OwnerId) Link(string playFabId, IdentityKind kind, string value, string? displayName, bool force, DateTime now);

    /// <summary>Removes the identity from the account; false when the account has no such identity.</summary>
    bool Unlink(string playFabId, IdentityKind kind, string? value);

    IReadOnlyList<string> GetTags(string playFabId);
    void SetTags(string playFabId, IReadOnlyList<string> tags);

    /// <summary>True when the account holds user data, entity files or feature state.</summary>
    bool HasPlayerData(string playFabId);

    /// <summary>Moves all player data of <paramref name="fromId"/> into <paramref name="toId"/> when a link conflict
    /// between them was recorded since <paramref name="conflictSince"/> and the target holds none. The identities of
    /// kinds the target lacks move too, the source's sessions end, and logins through what stays on the source land in
    /// the target.</summary>
    MergeOutcome Merge(string fromId, string toId, DateTime conflictSince, DateTime now);

    // Sessions (only hashes of tokens are stored)
    void SaveSession(byte[] tokenHash, string tokenKind, string playFabId, IdentityKind? loginKind, string? loginValue, DateTime now, DateTime expires);
    /// <summary>The session and its account, in one read.</summary>
    SessionWithAccount? FindSession(byte[] tokenHash, string tokenKind);
    void TouchSession(byte[] tokenHash, DateTime now, DateTime expires);
    int DeleteExpiredSessions(DateTime now);

    // User data
    IReadOnlyList<StoredUserData> GetUserData(string playFabId, IReadOnlyCollection<string>? keys);

    /// <summary>The user data of these keys (all when null), in key order, read one row at a time as the caller takes
    /// them: a reply written as it is read holds one value in memory, never the whole 16 MB.</summary>
    IAsyncEnumerable<StoredUserData> StreamUserData(string playFabId, IReadOnlyCollection<string>? keys, CancellationToken cancellation);

    /// <summary>The UTF-8 bytes of the keys and values a read of these keys (all when null) would return.</summary>
    long UserDataBytes(string playFabId, IReadOnlyCollection<string>? keys);

    /// <summary>Sets and removes keys in one write and returns the account's new data version; null, with nothing
    /// changed, when the player's keys and values would then pass <paramref name="maxBytes"/>.</summary>
    uint? UpdateUserData(string playFabId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, string permission, DateTime now, long maxBytes)
        => UpdateUserData(playFabId, set, remove, permission, now, UserDataCaps.Bytes(maxBytes)).Version;

    /// <summary>Sets and removes keys in one write within the player's caps: the new data version, or, with nothing
    /// changed, the cap it would pass (a change that shrinks the data always passes).</summary>
    (uint? Version, PlayerWriteOutcome Outcome) UpdateUserData(string playFabId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, string permission, DateTime now, UserDataCaps caps);

    /// <summary>Sets and removes keys with no cap on the player's total.</summary>
    uint UpdateUserData(string playFabId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, string permission, DateTime now)
        => UpdateUserData(playFabId, set, remove, permission, now, long.MaxValue)!.Value;

    // Feature state and public projections, written by cloud functions
    string? GetFeatureState(string playFabId, string key);

    /// <summary>Every feature state of the player, in one read (a call that reads several reads them once).</summary>
    IReadOnlyDictionary<string, string> GetFeatureStates(string playFabId);
    string? GetProjection(string name, string playFabId);
    IReadOnlyList<(string PlayFabId, string Value)> ListProjection(string name, int limit);

    /// <summary>Applies what one function wrote, all or nothing, with the call's log entry when given (so a function
    /// that writes costs no second write for its log); false, with nothing written, when its user data would take
    /// the player past <paramref name="maxUserDataBytes"/>.</summary>
    bool ApplyPlayerWrites(string playFabId, PlayerWrites writes, DateTime now, long maxUserDataBytes, FunctionCallRecord? call = null)
        => ApplyPlayerWrites(playFabId, writes, now, UserDataCaps.Bytes(maxUserDataBytes), call) == PlayerWriteOutcome.Applied;

    /// <summary>As above, within both caps of the player's user data.</summary>
    PlayerWriteOutcome ApplyPlayerWrites(string playFabId, PlayerWrites writes, DateTime now, UserDataCaps caps, FunctionCallRecord? call = null);

    /// <summary>Rows of a feature module's own tables. The SQL is the module's constant text; values only as @parameters.</summary>
    IReadOnlyList<T> QueryModuleTables<T>(string sql, Func<DbDataReader, T> map, IReadOnlyList<(string Name, object? Value)> parameters);

    /// <summary>Runs a feature module's statement in a write transaction of its own and answers the rows it returns
    /// ("DELETE ... RETURNING" takes a row once, whichever instance asks). The SQL is the module's constant text.</summary>
    IReadOnlyList<T> WriteModuleTables<T>(string sql, Func<DbDataReader, T> map, IReadOnlyList<(string Name, object? Value)> parameters);

    /// <summary>Runs a feature module's statement in a write transaction of its own and answers the rows it changed
    /// (the sweeper's deletes). The SQL is the module's constant text.</summary>
    int ExecuteModuleTables(string sql, IReadOnlyList<(string Name, object? Value)> parameters);

    // Title data
    void ReplaceTitleData(IReadOnlyDictionary<string, string> data);
    void SetTitleData(string key, string? value);
    IReadOnlyDictionary<string, string> GetTitleData(IReadOnlyCollection<string>? keys);

    // Settings every instance shares (the maintenance switch, the key of the download addresses)
    string? GetSetting(string key);
    void SetSetting(string key, string? value);

    /// <summary>The stored value, or <paramref name="value"/> stored now when there was none (the first instance wins).</summary>
    string GetOrAddSetting(string key, string value);

    // Entity files
    IReadOnlyList<StoredFile> ListFiles(string entityId);

    /// <summary>The bytes of the file as it was at <paramref name="revision"/>; null once it was replaced or deleted.</summary>
    byte[]? ReadFile(string entityId, string fileName, long revision);

    /// <summary>The file as it was at <paramref name="revision"/>, read from the database as the stream is read (its
    /// length known), or null once it was replaced or deleted. Disposing the stream ends the read.</summary>
    Stream? OpenFile(string entityId, string fileName, long revision);

    /// <summary>Starts uploads whose addresses carry the given token hashes, replacing older pending ones (and their addresses).</summary>
    UploadOutcome InitiateUploads(string entityId, IReadOnlyList<(string FileName, byte[] TokenHash)> uploads, DateTime now, DateTime pendingSince, int maxFiles);

    void AbortUploads(string entityId, IReadOnlyList<string> fileNames);

    /// <summary>True when the token opens an upload that is still pending and not yet filled.</summary>
    bool IsUploadOpen(byte[] tokenHash, DateTime pendingSince);

    /// <summary>Fills a pending upload; its address then works no more.</summary>
    StoreUploadOutcome StoreUpload(byte[] tokenHash, byte[] bytes, DateTime pendingSince, long maxTotalBytes);

    FinalizeOutcome FinalizeUploads(string entityId, IReadOnlyList<string> fileNames, DateTime now, DateTime pendingSince, int maxFiles, long maxTotalBytes);
    void DeleteFiles(string entityId, IReadOnlyList<string> fileNames, DateTime now);

    // Game-services sign-in stand-in
    GameServicesPlayer? GetGameServicesPlayer(string playerId);

    /// <summary>Registers a player; false when its player id or its Google-account id is already taken.</summary>
    bool AddGameServicesPlayer(GameServicesPlayer player);

    void RenameGameServicesPlayer(string playerId, string displayName);
    void SaveAuthCode(byte[] codeHash, string playerId, DateTime expires);

    /// <summary>Consumes a one-time code: the player it was issued to, or null when unknown, used or expired.</summary>
    GameServicesPlayer? RedeemAuthCode(byte[] codeHash, DateTime now);

    // Function call log
    /// <summary>Appends entries of the call log in one write.</summary>
    void LogFunctionCalls(IReadOnlyList<FunctionCallRecord> calls);

    /// <summary>Removes the call log's entries from before <paramref name="unixMilliseconds"/>; answers how many.</summary>
    int DeleteFunctionCallsBefore(long unixMilliseconds);
}
