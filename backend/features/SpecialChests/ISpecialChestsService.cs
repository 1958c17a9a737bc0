using Veltrane;

namespace Tarvik.Backend.SpecialChests;

/// <summary>The free chests of the day.</summary>
public interface ISpecialChestsService : ICoreService
{
    bool IsFreeChestReadyToClaim();

    bool AllFreeChestsClaimed();

    /// <summary>The time until the daily free-chest allowance resets.</summary>
    TimeSpan GetFreeChestsIntervalTimeLeft();

    /// <summary>The time until the next free chest.</summary>
    TimeSpan GetFreeChestRefreshTimeLeft();
}
