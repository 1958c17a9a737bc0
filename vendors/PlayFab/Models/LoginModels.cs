/*
 * Carries the login requests, one for each kind of identity, and the single result type they
 * share. A request may hold a GetPlayerCombinedInfoRequestParams whose flags choose extra data,
 * and that data comes back in the result's InfoResultPayload, saving separate calls after login.
 * The result also brings the session ticket and entity token that identify the player in later
 * calls. The classes hold data only and check nothing.
 */
namespace Vendors.PlayFab;

/// <summary>What a login asks the service to return with its reply.</summary>
public sealed class GetPlayerCombinedInfoRequestParams
{
    /// <summary>
    /// The flags default to false, so a newly built object asks for nothing until some are set.
    /// </summary>
    public bool GetUserAccountInfo { get; set; }
    public bool GetPlayerProfile { get; set; }
    /// <summary>
    /// Refines GetPlayerProfile by choosing the profile's parts; it asks for no profile by itself.
    /// </summary>
    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
    public bool GetTitleData { get; set; }
    /// <summary>
    /// Narrows GetTitleData to the named keys, as UserDataKeys does for GetUserData.
    /// </summary>
    public List<string>? TitleDataKeys { get; set; }
    public bool GetUserData { get; set; }
    public List<string>? UserDataKeys { get; set; }
}

/// <summary>Which parts of the player profile a reply carries.</summary>
public sealed class PlayerProfileViewConstraints
{
    public bool ShowDisplayName { get; set; }
    public bool ShowTags { get; set; }
    public bool ShowCreated { get; set; }
    public bool ShowLastLogin { get; set; }
}

public sealed class LoginWithAndroidDeviceIDRequest : PlayFabRequestCommon
{
    public string? TitleId { get; set; }
    public string? AndroidDeviceId { get; set; }
    public string? AndroidDevice { get; set; }
    public string? OS { get; set; }
    /// <summary>
    /// Nullable, so leaving it unset differs from an explicit false; the result's NewlyCreated
    /// tells whether an account was made.
    /// </summary>
    public bool? CreateAccount { get; set; }
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}

/// <summary>
/// Differs from the device login in its proof of identity: a server auth code instead of a device
/// id.
/// </summary>
public sealed class LoginWithGooglePlayGamesServicesRequest : PlayFabRequestCommon
{
    public string? TitleId { get; set; }
    public string? ServerAuthCode { get; set; }
    public bool? CreateAccount { get; set; }
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}

public sealed class LoginWithGoogleAccountRequest : PlayFabRequestCommon
{
    public string? TitleId { get; set; }
    public string? ServerAuthCode { get; set; }
    public bool? CreateAccount { get; set; }
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}

public sealed class LoginResult : PlayFabResultCommon
{
    public string PlayFabId { get; set; } = "";
    public string SessionTicket { get; set; } = "";
    public bool NewlyCreated { get; set; }
    /// <summary>
    /// Nullable, since a player may have no earlier login to report.
    /// </summary>
    public DateTime? LastLoginTime { get; set; }
    public EntityTokenResponse? EntityToken { get; set; }
    /// <summary>
    /// Null when the reply carries no combined info, so check it before reading any part.
    /// </summary>
    public GetPlayerCombinedInfoResultPayload? InfoResultPayload { get; set; }

    /// <summary>Never null: a player without experiments gets empty lists.</summary>
    public TreatmentAssignment TreatmentAssignment { get; set; } = new();
}

/// <summary>
/// The token travels with the entity it belongs to; that key is the kind the file requests take.
/// </summary>
public sealed class EntityTokenResponse
{
    public EntityKey? Entity { get; set; }
    public string EntityToken { get; set; } = "";
    public DateTime? TokenExpiration { get; set; }
}

public sealed class TreatmentAssignment
{
    /// <summary>
    /// Both lists start empty, so callers can enumerate them without null checks.
    /// </summary>
    public List<string> Variants { get; set; } = new();
    public List<Variable> Variables { get; set; } = new();
}

public sealed class Variable
{
    public string Name { get; set; } = "";
    public string? Value { get; set; }
}

/// <summary>
/// Each part is nullable on its own: test the one you need, even when the payload itself is
/// present.
/// </summary>
public sealed class GetPlayerCombinedInfoResultPayload
{
    public UserAccountInfo? AccountInfo { get; set; }
    public PlayerProfileModel? PlayerProfile { get; set; }
    public Dictionary<string, string>? TitleData { get; set; }
    /// <summary>
    /// Records rather than plain strings as in TitleData, because user data also has a change time
    /// and a permission.
    /// </summary>
    public Dictionary<string, UserDataRecord>? UserData { get; set; }

    /// <summary>0 only for an account that has never held player data of any kind.</summary>
    public uint UserDataVersion { get; set; }
}

/// <summary>
/// A null identity section means the reply holds no such identity for the account.
/// </summary>
public sealed class UserAccountInfo
{
    public string PlayFabId { get; set; } = "";
    public DateTime Created { get; set; }
    public UserTitleInfo? TitleInfo { get; set; }
    public UserAndroidDeviceInfo? AndroidDeviceInfo { get; set; }
    public UserGooglePlayGamesInfo? GooglePlayGamesInfo { get; set; }
    public UserGoogleInfo? GoogleInfo { get; set; }
}

public sealed class UserTitleInfo
{
    public string? DisplayName { get; set; }
    public DateTime Created { get; set; }
    public DateTime? LastLogin { get; set; }
}

public sealed class UserAndroidDeviceInfo
{
    public string? AndroidDeviceId { get; set; }
}

public sealed class UserGooglePlayGamesInfo
{
    public string? GooglePlayGamesPlayerId { get; set; }
    public string? GooglePlayGamesPlayerDisplayName { get; set; }
}

public sealed class UserGoogleInfo
{
    public string? GoogleId { get; set; }
    public string? GoogleName { get; set; }
}

public sealed class PlayerProfileModel
{
    public string PlayerId { get; set; } = "";
    public string? DisplayName { get; set; }
    public DateTime? Created { get; set; }
    public DateTime? LastLogin { get; set; }
    /// <summary>
    /// Null when the reply leaves the tags out, which is distinct from an empty list.
    /// </summary>
    public List<TagModel>? Tags { get; set; }
    public List<LocationModel>? Locations { get; set; }
}

/// <summary>Where the service saw the player log in from.</summary>
public sealed class LocationModel
{
    public string? CountryCode { get; set; }
}

public sealed class TagModel
{
    public string TagValue { get; set; } = "";
}
