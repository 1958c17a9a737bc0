using Runtime.Content;
using Veltrane;
using Veltrane.GameBackend;

namespace Tarvik.Backend.UserData.PlayFab;

/// <summary>
/// The player's public card as far as the login tells it: the display name of the logged-in profile (its title
/// name when the profile has none), "Player" while there is no name; no avatar or country yet.
/// </summary>
[RegisteredType]
public class PlayFabUserDataService : IUserDataService
{
    /// <summary>The name shown while the player has none.</summary>
    public const string DefaultUserName = "Player";

    private IBackendService? backendService;

    public bool IsInitialized { get; private set; }

    public event Action? UserDataChanged;

    public string UserName { get; private set; } = DefaultUserName;

    public string UserAvatar => "";

    public string UserCountry => "";

    public void Initialize()
    {
        // Not required: offline the player is simply "Player".
        backendService = Core.GetService<IBackendService>();
        if (backendService is not null)
            backendService.LoginSucceeded += OnLoginSucceeded;
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        if (backendService is not null)
            backendService.LoginSucceeded -= OnLoginSucceeded;
        backendService = null;
        IsInitialized = false;
    }

    /// <summary>Takes the name from a login's reply.</summary>
    public void OnLoginSucceeded(ILoginResult login)
    {
        var payload = (login.GameBackendLoginResult as Vendors.PlayFab.LoginResult)?.InfoResultPayload;
        var name = FirstNamed(payload?.PlayerProfile?.DisplayName, payload?.AccountInfo?.TitleInfo?.DisplayName) ?? DefaultUserName;
        if (name == UserName)
            return;
        UserName = name;
        UserDataChanged?.Invoke();
    }

    private static string? FirstNamed(params string?[] names) => names.FirstOrDefault(n => !string.IsNullOrWhiteSpace(n))?.Trim();
}
