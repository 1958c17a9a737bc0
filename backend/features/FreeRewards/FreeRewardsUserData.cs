namespace Tarvik.Backend.FreeRewards;

/// <summary>The player's free-rewards record, pushed as "freeRewardsUserData".</summary>
[Serializable]
public class FreeRewardsUserData : IEquatable<FreeRewardsUserData>
{
    /// <summary>Videos counted toward the video chest in this period.</summary>
    public int videosWatched;

    /// <summary>Index into the configuration's <c>tierRewardsData</c>.</summary>
    public int currentFreeRewardsTier;

    /// <summary>Which window of the tier's queue is current.</summary>
    public int currentFreeRewardsCycle;

    public DateTime lastFreeRewardsResetTime;

    /// <summary>Rewards of the window already claimed: also the index of the next one.</summary>
    public int claimedRewards;

    public bool Equals(FreeRewardsUserData? other) =>
        other is not null && videosWatched == other.videosWatched && currentFreeRewardsTier == other.currentFreeRewardsTier
        && currentFreeRewardsCycle == other.currentFreeRewardsCycle && lastFreeRewardsResetTime == other.lastFreeRewardsResetTime
        && claimedRewards == other.claimedRewards;

    public override bool Equals(object? obj) => Equals(obj as FreeRewardsUserData);

    public override int GetHashCode() => HashCode.Combine(videosWatched, currentFreeRewardsTier, currentFreeRewardsCycle, lastFreeRewardsResetTime, claimedRewards);
}
