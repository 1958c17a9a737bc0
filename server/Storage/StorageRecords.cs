namespace Server.Storage;

/// <summary>The kinds of identity an account can be reached by; the names are stored.</summary>
public enum IdentityKind
{
    AndroidDevice,
    GooglePlayGames,
    Google,
}

/// <param name="UserDataBytes">The bytes of the account's user-data keys and values as the row was read, so a read of
/// all of them is bounded without another trip to the database.</param>
public sealed record Account(string PlayFabId, string EntityId, DateTime Created, string? DisplayName, uint DataVersion, string? MergedInto, DateTime? LastLogin, long UserDataBytes = 0);

public sealed record Identity(IdentityKind Kind, string Value, string PlayFabId, string? DisplayName);

/// <summary>The sessions a login opens (only their tokens' hashes), and the limits it is held to: at most
/// <paramref name="MaxSessions"/> live sessions a player (the oldest end), at most <paramref name="MaxLoginsPerMinute"/>
/// logins a player a minute.</summary>
public sealed record LoginGrant(byte[] TicketHash, byte[] EntityTokenHash, DateTime Expires, int MaxSessions, int MaxLoginsPerMinute);

/// <summary>A login's account; or, when the player logged in too often, when the next login is allowed.</summary>
public sealed record LoginOutcome(Account Account, bool Created, TimeSpan? RetryAfter);

public sealed record SessionRecord(string PlayFabId, IdentityKind? LoginKind, string? LoginValue, DateTime LastUsed, DateTime Expires);

/// <summary>A session with its account, read together; the account is null when it no longer exists.</summary>
public sealed record SessionWithAccount(SessionRecord Session, Account? Account);

/// <summary>One entry of the cloud-function call log.</summary>
public sealed record FunctionCallRecord(string PlayFabId, string FunctionName, DateTime At, int DurationMs, bool Success);

/// <summary>What one player may keep in user data: bytes of keys and values, and keys.</summary>
public sealed record UserDataCaps(long MaxBytes, int MaxKeys)
{
    public static UserDataCaps Bytes(long maxBytes) => new(maxBytes, int.MaxValue);
}

/// <summary>How a write of a player's data ended: applied, or refused whole for passing a cap.</summary>
public enum PlayerWriteOutcome
{
    Applied,
    TooLarge,
    TooManyKeys,
}

public sealed record StoredUserData(string Key, string Value, string Permission, DateTime LastUpdated);

/// <summary>A stored entity file; its revision changes at every finalize, so an address issued for one revision never serves the next.</summary>
public sealed record StoredFile(string FileName, int Size, string Checksum, DateTime LastModified, long Revision);

public sealed record GameServicesPlayer(string PlayerId, byte[] SecretHash, string DisplayName, string GoogleAccountId);

public enum LinkOutcome
{
    Linked,
    AlreadyLinkedToCaller,
    CallerHasAnother,
    ClaimedByAnother,
}

public enum MergeOutcome
{
    Merged,
    AlreadyMerged,
    UnknownAccount,
    NoRecentConflict,
    TargetHoldsData,
    AlreadyMergedElsewhere,
}

public enum UploadOutcome
{
    Started,
    OperationPending,
    TooManyFiles,
}

public enum StoreUploadOutcome
{
    Stored,
    NotOpen,
    TooLarge,
}

public enum FinalizeOutcome
{
    Finalized,
    NotUploaded,
    TooLarge,
}

/// <summary>What one cloud function wrote for its caller, applied in one transaction when it succeeds.</summary>
public sealed class PlayerWrites
{
    public Dictionary<string, string?> FeatureState { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string?> UserData { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string?> PublicProjections { get; } = new(StringComparer.Ordinal);

    /// <summary>Statements on feature modules' own tables, run in order after the writes above.</summary>
    public List<ModuleCommand> ModuleCommands { get; } = new();

    /// <summary>The account's new display name; null leaves it.</summary>
    public string? DisplayName { get; set; }

    public bool IsEmpty => FeatureState.Count == 0 && UserData.Count == 0 && PublicProjections.Count == 0 && ModuleCommands.Count == 0 && DisplayName == null;
}

/// <summary>One statement on a module's table: constant SQL text with its values bound as @parameters.</summary>
public sealed record ModuleCommand(string Sql, IReadOnlyList<(string Name, object? Value)> Parameters);
