using Runtime.Content;
using Veltrane;
using Veltrane.GameBackend;

namespace Tarvik.Backend.UserData.PlayFab;

/// <summary>
/// The player's public card as far as the login tells it: the display name of the logged-in profile (its title
/// name when the profile has none), "Player" while there is no name; the country of the profile's last location,
/// else the system's region; no avatar yet.
/// </summary>
[RegisteredType]
public class PlayFabUserDataService : BackendFeatureService, IUserDataService
{
    /// <summary>The name shown while the player has none.</summary>
    public const string DefaultUserName = "Player";

    public event Action? UserDataChanged;

    public string UserName { get; private set; } = DefaultUserName;

    /// <summary>The avatar id the server keeps ("userProfileUserData"); empty until it arrives.</summary>
    public string UserAvatar { get; private set; } = "";

    public const string SetUserNameFunction = "UserDataSetUserName";
    public const string SetAvatarFunction = "UserDataSetAvatar";
    public const string UserDataKey = "userProfileUserData";
    public const string RequestInFlight = "requestInFlight";

    private bool renaming;
    private bool choosingAvatar;

    /// <summary>Two upper-case letters: the login profile's country, else the system's region, "ZZ" when neither is known.</summary>
    public string UserCountry => NormalizeCountry(loginCountry) ?? NormalizeCountry(SystemRegion()) ?? UnknownCountry;

    /// <summary>The country code of an unknown country.</summary>
    public const string UnknownCountry = "ZZ";

    /// <summary>Where the system's region comes from; tests put their own region here.</summary>
    public Func<string?> SystemRegion { get; set; } = ReadSystemRegion;

    private string? loginCountry;

    // Not required: offline the player is simply "Player".
    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, login: OnLoginSucceeded);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!UserDataEntries.TryRead<UserProfileUserData>(userData, UserDataKey, "UserData", wholeNumbersOnly: false, out var received)
            || received.avatarId is not { Length: > 0 } avatar || avatar == UserAvatar)
            return;
        UserAvatar = avatar;
        UserDataChanged?.Invoke();
    }

    public void SetUserName(string name, Action<bool, string>? callback)
    {
        if (renaming)
        {
            callback?.Invoke(false, RequestInFlight);
            return;
        }
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, "The backend is not running.");
            return;
        }
        renaming = true;
        backend.ExecuteFunction(SetUserNameFunction, new UserNameArgs { UserName = name ?? "" }, reply =>
        {
            renaming = false;
            if (!FunctionReplies.TryRead<UserNameReply>(reply, out var response, out _) || response.UserName is not { Length: > 0 } stored)
            {
                callback?.Invoke(false, "unreadable reply");
                return;
            }
            UserName = stored;
            callback?.Invoke(true, stored);
            UserDataChanged?.Invoke();
        }, error =>
        {
            renaming = false;
            callback?.Invoke(false, error);
        });
    }

    public void SetAvatar(string avatarId, Action<bool, string>? callback)
    {
        if (choosingAvatar)
        {
            callback?.Invoke(false, RequestInFlight);
            return;
        }
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, "The backend is not running.");
            return;
        }
        choosingAvatar = true;
        backend.ExecuteFunction(SetAvatarFunction, new AvatarArgs { AvatarId = avatarId ?? "" }, reply =>
        {
            choosingAvatar = false;
            if (!FunctionReplies.TryRead<AvatarReply>(reply, out var response, out _) || response.AvatarId is not { Length: > 0 } stored)
            {
                callback?.Invoke(false, "unreadable reply");
                return;
            }
            UserAvatar = stored;
            callback?.Invoke(true, stored);
            UserDataChanged?.Invoke();
        }, error =>
        {
            choosingAvatar = false;
            callback?.Invoke(false, error);
        });
    }

    [Serializable]
    public sealed class UserProfileUserData
    {
        public string avatarId = "";
    }

    [Serializable]
    private sealed class UserNameArgs
    {
        public string UserName { get; set; } = "";
    }

    [Serializable]
    private sealed class AvatarArgs
    {
        public string AvatarId { get; set; } = "";
    }

    [Serializable]
    public sealed class UserNameReply
    {
        public string UserName = "";
    }

    [Serializable]
    public sealed class AvatarReply
    {
        public string AvatarId = "";
    }

    /// <summary>Takes the name from a login's reply.</summary>
    public void OnLoginSucceeded(ILoginResult login)
    {
        var payload = (login.GameBackendLoginResult as Vendors.PlayFab.LoginResult)?.InfoResultPayload;
        var name = FirstNamed(payload?.PlayerProfile?.DisplayName, payload?.AccountInfo?.TitleInfo?.DisplayName) ?? DefaultUserName;
        var country = payload?.PlayerProfile?.Locations?.LastOrDefault(l => NormalizeCountry(l.CountryCode) is not null)?.CountryCode;
        if (name == UserName && country == loginCountry)
            return;
        UserName = name;
        loginCountry = country;
        UserDataChanged?.Invoke();
    }

    /// <summary>Two letters in upper case, or null for anything else (the invariant culture's "IV" and "ZZ" included).</summary>
    private static string? NormalizeCountry(string? code)
    {
        var trimmed = code?.Trim();
        if (trimmed is not { Length: 2 } || !trimmed.All(char.IsAsciiLetter))
            return null;
        var upper = trimmed.ToUpperInvariant();
        return upper is "IV" or UnknownCountry ? null : upper;
    }

    private static string? ReadSystemRegion()
    {
        try
        {
            return System.Globalization.RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string? FirstNamed(params string?[] names) => names.FirstOrDefault(n => !string.IsNullOrWhiteSpace(n))?.Trim();
}
