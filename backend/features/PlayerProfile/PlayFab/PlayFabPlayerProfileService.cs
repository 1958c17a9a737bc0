using Runtime.Content;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.League;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.Trophies;
using Tarvik.Backend.UserData;
using Veltrane;

namespace Tarvik.Backend.PlayerProfile.PlayFab;

/// <summary>
/// The local player's profile: the server's match counts, win streaks and best trophies, taken from the pushed user-data entry
/// "profileUserData" when the backend sends one, zeros until then.
/// </summary>
[RegisteredType]
public class PlayFabPlayerProfileService : BackendFeatureService, IPlayerProfileService
{
    public const string UserDataKey = "profileUserData";

    /// <summary>The player's current counts; never null.</summary>
    public PlayerProfileUserData PlayerProfileUserData { get; private set; } = new();

    private bool serverDataReceived;

    public PlayerProfileUserData? GetPlayerProfileServerData() => serverDataReceived ? PlayerProfileUserData : null;

    /// <summary>Raised after a push changed the counts.</summary>
    public event Action? PlayerProfileUserDataUpdated;

    // Not declared as required: without a backend the counts stay at zero.
    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived);

    public const string GetPlayerProfileFunction = "GetPlayerProfile";

    public bool IsPayer => PlayerProfileUserData.moneySpent > 0;

    /// <summary>The local player's record from the services that hold each part (the league tier and season scores as
    /// the server last pushed them); the soft currency ever credited is
    /// negative, shown as not known, until the server has pushed its count.</summary>
    public PlayerProfileFullData? GetLocalPlayerProfileFullData()
    {
        var trophies = Core.GetService<ITrophiesService>();
        var currency = Core.GetService<ICurrencyService>();
        return new PlayerProfileFullData
        {
            userDisplayName = Core.GetService<IUserDataService>()?.UserName ?? "",
            ProfileUserData = PlayerProfileUserData.Copy(),
            currentTrophies = trophies?.TotalTrophies ?? 0,
            leagueTierId = Core.GetService<ILeagueService>()?.GetCurrentLeagueTier() ?? 0,
            SeasonsUserData = Core.GetService<ISeasonsService>()?.GetSimpleSeasonsUserData(),
            currentSoft = currency?.SoftCurrency ?? 0,
            totalSoft = currency?.GetTotalCredited(CurrencyDefinedStrings.SoftCurrency) ?? -1,
            InventoryUserData = Core.GetService<IInventoryService>()?.InventoryUserData,
        };
    }

    public void GetPlayerProfileFullData(string playerID, Action<bool, object?> callback)
    {
        if (Backend is null)
        {
            callback?.Invoke(false, "The backend is not running.");
            return;
        }
        Backend.ExecuteFunction<PlayerProfileFullData>(GetPlayerProfileFunction, new PlayerProfileRequest { playerID = playerID },
            reply => callback?.Invoke(reply is not null, reply),
            error => callback?.Invoke(false, error),
            DefinedStrings.FunctionAwaitType_NO_AWAIT);
    }

    /// <summary>Takes the profile entry of pushed user data (a reply's "userData" object, one member per feature).</summary>
    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        // The counts are checked by their fields' types; the money spent is a price.
        if (!UserDataEntries.TryRead<PlayerProfileUserData>(userData, UserDataKey, "PlayerProfile", wholeNumbersOnly: false, out var received))
            return;
        serverDataReceived = true;
        if (received.Equals(PlayerProfileUserData))
            return;
        PlayerProfileUserData = received!;
        PlayerProfileUserDataUpdated?.Invoke();
    }
}
