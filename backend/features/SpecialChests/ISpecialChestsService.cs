using Veltrane;

namespace Tarvik.Backend.SpecialChests;

/// <summary>The free chests of the day: a few a day, each after a refresh time, over the server's record "specialChestsUserData".</summary>
public interface ISpecialChestsService : ICoreService
{
    /// <summary>Raised when the record changed: true for a push of the server's refresh, false for a claim's reply.</summary>
    event Action<bool>? SpecialChestsUserDataUpdated;

    SpecialChestsConfig? Config { get; }

    SpecialChestsUserData? UserData { get; }

    bool IsFreeChestReadyToClaim();

    bool AllFreeChestsClaimed();

    /// <summary>The time until the daily free-chest allowance resets.</summary>
    TimeSpan GetFreeChestsIntervalTimeLeft();

    /// <summary>The time until the next free chest.</summary>
    TimeSpan GetFreeChestRefreshTimeLeft();

    /// <summary>The chest to claim now; null past the end of the day's list.</summary>
    RewardData? GetCurrentFreeChest();

    int GetClaimedFreeChests();

    int GetMaxFreeChestsPerDay();

    /// <summary>
    /// Runs "SpecialChestsClaimFreeChest" ("no_await") when a chest is ready and some are left: the reply's record
    /// replaces the held one, its rewards are handled with the source "freeChest", then (true, reply); a failed call
    /// answers (false, error text); an unmet precondition (false, null) at once.
    /// </summary>
    void ClaimFreeChest(Action<bool, object?>? callback);

    /// <summary>A debug server's "SpecialChestsResetFreeChestUserData": the new player's record; the reply's record
    /// replaces the held one, then (true, reply text), or (false, error text).</summary>
    void ResetFreeChestUserData(Action<bool, object?>? callback) => callback?.Invoke(false, UserDataCalls.NotAvailable);

    /// <summary>A debug server's "DebugResetFreeChestUserDataSoon": the next free chest ready in that many minutes; as above.</summary>
    void ResetFreeChestUserDataSoon(Action<bool, object?>? callback, int minutesToResetParam) => callback?.Invoke(false, UserDataCalls.NotAvailable);
}
