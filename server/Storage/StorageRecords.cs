namespace Server.Storage;

/// <summary>The kinds of identity an account can be reached by; the names are stored.</summary>
public enum IdentityKind
{
    AndroidDevice,
    GooglePlayGames,
    Google,
}

public sealed record Account(string PlayFabId, string EntityId, DateTime Created, string? DisplayName, uint DataVersion, string? MergedInto, DateTime? LastLogin);

public sealed record Identity(IdentityKind Kind, string Value, string PlayFabId, string? DisplayName);

public sealed record SessionRecord(string PlayFabId, IdentityKind? LoginKind, string? LoginValue, DateTime LastUsed, DateTime Expires);

public sealed record StoredUserData(string Key, string Value, string Permission, DateTime LastUpdated);

public sealed record StoredFile(string FileName, int Size, string Checksum, DateTime LastModified);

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
}

public enum FinalizeOutcome
{
    Finalized,
    NotUploaded,
}

/// <summary>What one cloud function wrote for its caller, applied in one transaction when it succeeds.</summary>
public sealed class PlayerWrites
{
    public Dictionary<string, string?> FeatureState { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string?> UserData { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string?> PublicProjections { get; } = new(StringComparer.Ordinal);

    public bool IsEmpty => FeatureState.Count == 0 && UserData.Count == 0 && PublicProjections.Count == 0;
}
