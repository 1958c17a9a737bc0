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

    public string UserAvatar => "";

    /// <summary>Two upper-case letters: the login profile's country, else the system's region, "ZZ" when neither is known.</summary>
    public string UserCountry => NormalizeCountry(loginCountry) ?? NormalizeCountry(SystemRegion()) ?? UnknownCountry;

    /// <summary>The country code of an unknown country.</summary>
    public const string UnknownCountry = "ZZ";

    /// <summary>Where the system's region comes from; tests put their own region here.</summary>
    public Func<string?> SystemRegion { get; set; } = ReadSystemRegion;

    private string? loginCountry;

    // Not required: offline the player is simply "Player".
    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, login: OnLoginSucceeded);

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
