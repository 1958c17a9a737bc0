namespace Tarvik.Backend.FreeRewards;

/// <summary>The free rewards' configuration: the period, the video chest and the tiers' reward queues.</summary>
[Serializable]
public class FreeRewardsConfig
{
    /// <summary>Length of one period in seconds.</summary>
    public int resetTime = 86400;

    /// <summary>Watched videos that open the video chest.</summary>
    public int requiredVideos;

    public string? videoChestId;

    /// <summary>Rewards in one window (one cycle) of a tier's queue.</summary>
    public int rewardsLimit;

    public List<TierFreeRewardsData> tierRewardsData = new();
}

[Serializable]
public class TierFreeRewardsData
{
    // The server chooses the tier by these; the game does not read them.
    public int minArena;
    public int maxArena;
    public List<RangedRewardData> rewardsQueue = new();
}

[Serializable]
public class FreeRewardsResponse
{
    public List<RewardData>? rewards;
    public FreeRewardsUserData? freeRewardsUserData;
}

[Serializable]
public class FreeRewardsVideoWatchedArgs
{
    public int cycle { get; set; }

    public int rewardId { get; set; }
}
