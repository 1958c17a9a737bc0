using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.PlayerProfile.PlayFab;

/// <summary>
/// The local player's profile: the server's match counts, win streaks and best trophies, taken from the pushed user-data entry
/// "profileUserData" when the backend sends one, zeros until then.
/// </summary>
[RegisteredType]
public class PlayFabPlayerProfileService : IPlayerProfileService
{
    public const string UserDataKey = "profileUserData";

    private IBackendService? backendService;

    public bool IsInitialized { get; private set; }

    /// <summary>The player's current counts; never null.</summary>
    public PlayerProfileUserData PlayerProfileUserData { get; private set; } = new();

    /// <summary>Raised after a push changed the counts.</summary>
    public event Action? PlayerProfileUserDataUpdated;

    public void Initialize()
    {
        // Not declared as required: without a backend the counts stay at zero.
        backendService = Core.GetService<IBackendService>();
        if (backendService is not null)
            backendService.UserDataEntryReceived += OnUserDataEntryReceived;
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        if (backendService is not null)
            backendService.UserDataEntryReceived -= OnUserDataEntryReceived;
        backendService = null;
        IsInitialized = false;
    }

    public PlayerProfileFullData? GetLocalPlayerProfileFullData() => new() { ProfileUserData = PlayerProfileUserData.Copy() };

    /// <summary>Takes the profile entry of pushed user data (a reply's "userData" object, one member per feature).</summary>
    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!UserDataEntries.TryRead<PlayerProfileUserData>(userData, UserDataKey, "PlayerProfile", wholeNumbersOnly: true, out var received)
            || received.Equals(PlayerProfileUserData))
            return;
        PlayerProfileUserData = received!;
        PlayerProfileUserDataUpdated?.Invoke();
    }
}
