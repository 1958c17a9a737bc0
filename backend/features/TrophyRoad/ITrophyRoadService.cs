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

    /// <summary>Raised when the claimed flags changed: true for a push, false for a claim of this device.</summary>
    event Action<bool>? TrophyRoadUserDataUpdated { add { } remove { } }

    /// <summary>The claimed flags by collect index; with <paramref name="toLastClaimed"/> only up to the last claimed
    /// one (empty when none is).</summary>
    List<bool> GetClaimedRewards(bool toLastClaimed) => new();

    /// <summary>
    /// Runs "TrophyRoadClaimReward" {level} ("no_await"); on success grants the reply's rewards with the source
    /// "trophy_road", sets the flag at <paramref name="level"/>, calls back with true and the rewards, then raises
    /// <see cref="TrophyRoadUserDataUpdated"/>(false); else calls back with false and the failure.
    /// </summary>
    void CollectReward(int level, Action<bool, object?>? callback) => callback?.Invoke(false, "The trophy road is not running.");
}

/// <summary>The player's trophy-road record ("trophyRoadUserData").</summary>
[Serializable]
public class TrophyRoadUserData
{
    public SerializedBoolList claimedRewards = new();
}
