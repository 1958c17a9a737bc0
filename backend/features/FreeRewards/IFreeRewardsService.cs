using Veltrane;

namespace Tarvik.Backend.FreeRewards;

/// <summary>The free rewards for watched videos.</summary>
public interface IFreeRewardsService : ICoreService
{
    /// <summary>Raised when the record changes: true for a pushed record, false for a local change.</summary>
    event Action<bool>? FreeRewardsUserDataUpdated;

    /// <summary>Videos counted toward the video chest in this period, 0 without a record.</summary>
    int GetWatchedVideosCount();

    /// <summary>Counts one watched rewarded video locally; the backend's next push settles the count.</summary>
    void NotifyVideoWasWatched();
}
