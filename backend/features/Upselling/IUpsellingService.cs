using Veltrane;

namespace Tarvik.Backend.Upselling;

/// <summary>The recharge ("upselling") offer: a ladder of reward levels sold through one store product; every level
/// past the first is unlocked by buying gems in the store.</summary>
public interface IUpsellingService : ICoreService
{
    UpsellingUserData? UpsellingUserData { get; }

    /// <summary>Stored: the offer window was shown; null until the data container is ready.</summary>
    SmartProperty<bool>? upsellingOfferWindowSeen { get; }

    /// <summary>Stored: a level mark of the screens; null until the data container is ready.</summary>
    SmartProperty<int>? seenLevel { get; }

    /// <summary>The offer was activated by this client.</summary>
    event Action? OfferActivated;

    /// <summary>The local gem count changed.</summary>
    event Action? GemsToRechargeChanged;

    /// <summary>A claim took the last level.</summary>
    event Action? UpsellingFinished;

    /// <summary>Activates the offer (debug tools only: the store's purchase activates it).</summary>
    void ActivateOffer(Action<bool, object?>? callback);

    void ResetUserData(Action<bool, object?>? callback);

    void ClaimNextRewards(Action<bool, object?>? callback);

    void AddGemsToRecharge(int gemsCount, Action<bool, object?>? callback);

    void AddGemsToRechargeLocal(int gemsCount);

    /// <summary>The current level; null past the ladder.</summary>
    UpsellingRewards? GetCurrentRewards();

    List<UpsellingRewards> GetAllRewards();

    bool IsOfferActive();

    /// <summary>The current level's gems to buy; 0 past the ladder.</summary>
    int GetGemsToRechargeForCurrentLevel();

    /// <summary>The current level's gems minus those bought (negative once more was bought); 0 past the ladder.</summary>
    int GetGemsLeftToRecharge();

    /// <summary>The current level's name, whatever <paramref name="initial"/>; "" past the ladder.</summary>
    string GetCurrentOfferName(bool initial);

    int GetMatchesCountForPopup();

    /// <summary>The store catalogue item of the offer.</summary>
    string GetOfferKeyStore();

    bool AllRewardsClaimed();

    bool IsRewardReady();

    /// <summary>The current level's shown value; 0 past the ladder.</summary>
    int GetCurrentOfferValue();
}
