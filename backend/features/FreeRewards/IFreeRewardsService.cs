using Veltrane;

namespace Tarvik.Backend.FreeRewards;

/// <summary>The free rewards for watched videos: a row of rewards claimed in order, and a chest for enough videos.</summary>
public interface IFreeRewardsService : ICoreService
{
    /// <summary>Raised when the record changes: true for a pushed record, false for a local change or a successful call.</summary>
    event Action<bool>? FreeRewardsUserDataUpdated;

    /// <summary>The current window of rewards, rebuilt first when empty.</summary>
    List<RangedRewardData> GetCurrentRewards();

    int GetCurrentRewardsCycle();

    int GetCurrentRewardsTier();

    /// <summary>The video chest's id, or "" without one.</summary>
    string GetChestId();

    int GetRequiredVideosCount();

    /// <summary>Videos counted toward the video chest in this period, 0 without a record.</summary>
    int GetWatchedVideosCount();

    int GetClaimedRewardsCount();

    int GetCurrentRewardsCount();

    /// <summary>Claims the reward at <paramref name="id"/> of the window after its video; only the next one can be claimed.</summary>
    void VideoWatchedForFreeReward(int id, Action<bool, object?>? callback);

    void CollectVideoChest(Action<bool, object?>? callback);

    /// <summary>Counts one watched rewarded video locally; the backend's next push settles the count.</summary>
    void NotifyVideoWasWatched();

    TimeSpan GetFreeRewardsResetTimeLeft();
}
