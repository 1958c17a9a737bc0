using Veltrane;

namespace Tarvik.Backend.FreeRewards;

/// <summary>The free rewards for watched videos.</summary>
public interface IFreeRewardsService : ICoreService
{
    /// <summary>Counts one watched rewarded video locally.</summary>
    void NotifyVideoWasWatched();
}
