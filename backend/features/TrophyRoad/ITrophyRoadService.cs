using Veltrane;

namespace Tarvik.Backend.TrophyRoad;

/// <summary>The trophy road's collectable rewards and their thresholds, index by index.</summary>
public interface ITrophyRoadService : ICoreService
{
    List<RewardData> GetAllRewards();

    List<int> GetTrophiesNeeded();

    /// <summary>The trophies the home page last showed the player (stored); null where the road keeps none.</summary>
    SmartProperty<int>? LastSeenTrophies => null;

    /// <summary>Marks the current trophies as shown.</summary>
    void UpdateLastSeenTrophies()
    {
    }
}
