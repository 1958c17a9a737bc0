namespace Server.Storage;

/// <summary>Everything the server keeps. Each method is one transaction; nothing here trusts its caller to have
/// validated more than types and sizes. Kept as one interface so a shared deployment can put it on another database.</summary>
public interface IBackendStore : IDisposable
{
    // Accounts and identities
    Account? GetAccount(string playFabId);
    Account? GetAccountByEntity(string entityId);
    Identity? FindIdentity(IdentityKind kind, string value);
    IReadOnlyList<Identity> GetIdentities(string playFabId);

    /// <summary>The account of the identity, created with it when missing and <paramref name="create"/> is set;
    /// null when missing and not created.</summary>
    (Account Account, bool Created)? LoginOrCreate(IdentityKind kind, string value, string? displayName, bool create, Func<(string PlayFabId, string EntityId)> newIds, DateTime now);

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
    /// between them was recorded since <paramref name="conflictSince"/> and the target holds none.</summary>
    MergeOutcome Merge(string fromId, string toId, DateTime conflictSince, DateTime now);

    // Sessions (only hashes of tokens are stored)
    void SaveSession(byte[] tokenHash, string tokenKind, string playFabId, IdentityKind? loginKind, string? loginValue, DateTime now, DateTime expires);
    SessionRecord? FindSession(byte[] tokenHash, string tokenKind);
    void TouchSession(byte[] tokenHash, DateTime now, DateTime expires);
    int DeleteExpiredSessions(DateTime now);

    // User data
    IReadOnlyList<StoredUserData> GetUserData(string playFabId, IReadOnlyCollection<string>? keys);

    /// <summary>Sets and removes keys in one write and returns the account's new data version.</summary>
    uint UpdateUserData(string playFabId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, string permission, DateTime now);

    // Feature state and public projections, written by cloud functions
    string? GetFeatureState(string playFabId, string key);
    string? GetProjection(string name, string playFabId);
    IReadOnlyList<(string PlayFabId, string Value)> ListProjection(string name, int limit);
    void ApplyPlayerWrites(string playFabId, PlayerWrites writes, DateTime now);

    // Title data
    void ReplaceTitleData(IReadOnlyDictionary<string, string> data);
    void SetTitleData(string key, string? value);
    IReadOnlyDictionary<string, string> GetTitleData(IReadOnlyCollection<string>? keys);

    // Entity files
    IReadOnlyList<StoredFile> ListFiles(string entityId);
    byte[]? ReadFile(string entityId, string fileName);
    UploadOutcome InitiateUploads(string entityId, IReadOnlyList<string> fileNames, DateTime now, DateTime pendingSince);
    void AbortUploads(string entityId, IReadOnlyList<string> fileNames);
    bool StoreUpload(string entityId, string fileName, byte[] bytes, DateTime pendingSince);
    FinalizeOutcome FinalizeUploads(string entityId, IReadOnlyList<string> fileNames, DateTime now, DateTime pendingSince);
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
    void LogFunctionCall(string playFabId, string functionName, DateTime at, int durationMs, bool success);
}
