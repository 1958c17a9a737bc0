using Veltrane;

namespace Tarvik.Backend.TrophyRoad;

/// <summary>The trophy road's collectable rewards and their thresholds, index by index.</summary>
public interface ITrophyRoadService : ICoreService
{
    List<RewardData> GetAllRewards();

    List<int> GetTrophiesNeeded();
}
