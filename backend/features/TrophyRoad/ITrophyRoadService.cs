using Veltrane;

namespace Tarvik.Backend.TrophyRoad;

/// <summary>The trophy road's collectable rewards and their thresholds, index by index.</summary>
public interface ITrophyRoadService : ICoreService
{
    List<RewardData> GetAllRewards();

    List<int> GetTrophiesNeeded();

    /// <summary>The trophies the player last saw counted on screen (saved); null until the player's data is open.</summary>
    SmartProperty<int>? LastSeenTrophies { get; }

    /// <summary>Sets <see cref="LastSeenTrophies"/> to the current trophies and saves.</summary>
    void UpdateLastSeenTrophies();
}
