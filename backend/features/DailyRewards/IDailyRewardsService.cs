using Veltrane;

namespace Tarvik.Backend.DailyRewards;

/// <summary>The daily login reward.</summary>
public interface IDailyRewardsService : ICoreService
{
    bool IsDailyRewardReadyToClaim();

    bool WasDailyRewardSeenToday();
}
