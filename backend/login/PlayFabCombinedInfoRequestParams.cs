using Vendors.PlayFab;

namespace Veltrane.PlayFab.Configuration;

/// <summary>
/// What every log-in asks the backend to return with its reply, as the configuration holds it. The client library's
/// request is a class of properties, which the framework's reader does not fill, so the node keeps these fields and
/// hands out the library's request made from them.
/// </summary>
[Serializable]
public class PlayFabCombinedInfoRequestParams
{
    public bool GetUserAccountInfo;
    public bool GetPlayerProfile;
    public PlayFabProfileConstraints? ProfileConstraints;
    public bool GetTitleData;
    public List<string>? TitleDataKeys;
    public bool GetUserData;
    public List<string>? UserDataKeys;

    public GetPlayerCombinedInfoRequestParams ToRequestParams() => new()
    {
        GetUserAccountInfo = GetUserAccountInfo,
        GetPlayerProfile = GetPlayerProfile,
        ProfileConstraints = ProfileConstraints is { } c
            ? new PlayerProfileViewConstraints { ShowDisplayName = c.ShowDisplayName, ShowTags = c.ShowTags, ShowCreated = c.ShowCreated, ShowLastLogin = c.ShowLastLogin }
            : null,
        GetTitleData = GetTitleData,
        TitleDataKeys = TitleDataKeys is null ? null : new List<string>(TitleDataKeys),
        GetUserData = GetUserData,
        UserDataKeys = UserDataKeys is null ? null : new List<string>(UserDataKeys),
    };
}

/// <summary>Which parts of the player profile a login reply carries.</summary>
[Serializable]
public class PlayFabProfileConstraints
{
    public bool ShowDisplayName;
    public bool ShowTags;
    public bool ShowCreated;
    public bool ShowLastLogin;
}
