/*
 * Carries the requests and empty results for attaching a device or Google identity to a player's
 * account and for detaching it. The player is not named in any request; it follows from the
 * credentials of the inherited authentication context.
 */
namespace Vendors.PlayFab;

public sealed class LinkAndroidDeviceIDRequest : PlayFabRequestCommon
{
    public string? AndroidDeviceId { get; set; }
    public string? AndroidDevice { get; set; }
    public string? OS { get; set; }
    /// <summary>
    /// Three-state: null leaves the choice unstated, which differs from an explicit false.
    /// </summary>
    public bool? ForceLink { get; set; }
}

public sealed class LinkAndroidDeviceIDResult : PlayFabResultCommon
{
}

/// <summary>Without an id, the device identity this session logged in with is unlinked.</summary>
public sealed class UnlinkAndroidDeviceIDRequest : PlayFabRequestCommon
{
    public string? AndroidDeviceId { get; set; }
}

public sealed class UnlinkAndroidDeviceIDResult : PlayFabResultCommon
{
}

/// <summary>
/// Carries a server auth code obtained from the sign-in, not a player id.
/// </summary>
public sealed class LinkGooglePlayGamesServicesAccountRequest : PlayFabRequestCommon
{
    public string? ServerAuthCode { get; set; }
    public bool? ForceLink { get; set; }
}

public sealed class LinkGooglePlayGamesServicesAccountResult : PlayFabResultCommon
{
}

public sealed class LinkGoogleAccountRequest : PlayFabRequestCommon
{
    public string? ServerAuthCode { get; set; }
    public bool? ForceLink { get; set; }
}

public sealed class LinkGoogleAccountResult : PlayFabResultCommon
{
}

/// <summary>
/// Has no fields of its own, so the credentials alone determine whose link is removed.
/// </summary>
public sealed class UnlinkGooglePlayGamesServicesAccountRequest : PlayFabRequestCommon
{
}

public sealed class UnlinkGooglePlayGamesServicesAccountResult : PlayFabResultCommon
{
}

public sealed class UnlinkGoogleAccountRequest : PlayFabRequestCommon
{
}

public sealed class UnlinkGoogleAccountResult : PlayFabResultCommon
{
}
