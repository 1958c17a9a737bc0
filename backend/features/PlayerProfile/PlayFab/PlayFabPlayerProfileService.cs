using Runtime.Content;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.PlayerProfile.PlayFab;

/// <summary>
/// The local player's profile: the server's match counts, taken from the pushed user-data entry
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
        if (userData.GetPropertyTree(UserDataKey) is not { } entry)
            return;
        try
        {
            // The reader leaves a value it cannot read at 0, which would wipe the counts: such an entry is refused.
            foreach (var (key, leaf) in entry.Properties)
                if (!int.TryParse(leaf.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
                    throw new FormatException($"'{key}' is '{leaf.Value}', not a whole number");
            if (Json.DeserializeFromPropertyTree<PlayerProfileUserData>(entry) is not { } received)
                return;
            var current = PlayerProfileUserData;
            if (received.matchesWon == current.matchesWon && received.matchesDraw == current.matchesDraw
                && received.matchesLost == current.matchesLost && received.currentWinStreak == current.currentWinStreak)
                return;
            PlayerProfileUserData = received;
        }
        catch (Exception e)
        {
            Log.Error("[PlayerProfile] User data parsing error. " + e.Message);
            return;
        }
        PlayerProfileUserDataUpdated?.Invoke();
    }
}
