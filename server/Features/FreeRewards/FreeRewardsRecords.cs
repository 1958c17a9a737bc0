using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.FreeRewards;

/// <summary>A reward whose count the server draws from a range, as the game's <c>RangedRewardData</c>.</summary>
public sealed class RangedReward
{
    [JsonPropertyName("rewardType")] public string? RewardType { get; set; }

    [JsonPropertyName("name")] public string? Name { get; set; }

    [JsonPropertyName("minCount")] public int MinCount { get; set; }

    [JsonPropertyName("maxCount")] public int MaxCount { get; set; }
}

/// <summary>One tier: the arenas it serves and its reward queue, cut into windows of <c>rewardsLimit</c>.</summary>
public sealed class FreeRewardsTier
{
    [JsonPropertyName("minArena")] public int MinArena { get; set; }

    [JsonPropertyName("maxArena")] public int MaxArena { get; set; }

    [JsonPropertyName("rewardsQueue")] public List<RangedReward> RewardsQueue { get; set; } = [];
}

/// <summary>The title data "FreeRewardsConfig", exported from the game's node.</summary>
public sealed class FreeRewardsConfig
{
    public const string TitleDataKey = "FreeRewardsConfig";

    private static readonly DateTime Origin = new(1970, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [JsonPropertyName("resetTime")] public int ResetTime { get; set; } = 86400;

    [JsonPropertyName("requiredVideos")] public int RequiredVideos { get; set; }

    [JsonPropertyName("videoChestId")] public string? VideoChestId { get; set; }

    [JsonPropertyName("rewardsLimit")] public int RewardsLimit { get; set; }

    [JsonPropertyName("tierRewardsData")] public List<FreeRewardsTier> TierRewardsData { get; set; } = [];

    public long Period(DateTime now) => (long)Math.Floor((now - Origin).TotalSeconds / ResetTime);

    public DateTime PeriodStart(long period) => Origin.AddSeconds((double)period * ResetTime);

    /// <summary>The first tier whose arenas hold the venue, else the last.</summary>
    public int TierFor(int venue)
    {
        for (var i = 0; i < TierRewardsData.Count; i++)
            if (venue >= TierRewardsData[i].MinArena && venue <= TierRewardsData[i].MaxArena)
                return i;
        return TierRewardsData.Count - 1;
    }

    /// <summary>How many windows the tier's queue is cut into (at least 1).</summary>
    public int Windows(int tier)
    {
        var count = tier >= 0 && tier < TierRewardsData.Count ? TierRewardsData[tier].RewardsQueue.Count : 0;
        return Math.Max(1, (count + RewardsLimit - 1) / Math.Max(1, RewardsLimit));
    }

    /// <summary>The rewards of one window of a tier's queue, in order.</summary>
    public List<RangedReward> Window(int tier, int cycle)
    {
        if (tier < 0 || tier >= TierRewardsData.Count || RewardsLimit < 1)
            return [];
        return TierRewardsData[tier].RewardsQueue.Skip(RewardsLimit * cycle).Take(RewardsLimit).ToList();
    }
}

/// <summary>The record as pushed ("freeRewardsUserData"), as the game's <c>FreeRewardsUserData</c>.</summary>
public sealed class FreeRewardsUserData
{
    [JsonPropertyName("videosWatched")] public int VideosWatched { get; set; }

    [JsonPropertyName("currentFreeRewardsTier")] public int CurrentFreeRewardsTier { get; set; }

    [JsonPropertyName("currentFreeRewardsCycle")] public int CurrentFreeRewardsCycle { get; set; }

    [JsonPropertyName("lastFreeRewardsResetTime")] public DateTime LastFreeRewardsResetTime { get; set; }

    [JsonPropertyName("claimedRewards")] public int ClaimedRewards { get; set; }
}

/// <summary>The feature state "freeRewards": the record, its period, and whether the player ever claimed (the window moves on only after a first claim).</summary>
public sealed class FreeRewardsState
{
    [JsonPropertyName("record")] public FreeRewardsUserData Record { get; set; } = new();

    [JsonPropertyName("period")] public long Period { get; set; }

    [JsonPropertyName("claimedEver")] public bool ClaimedEver { get; set; }
}

/// <summary>The reply of both functions: what was granted and the record after it.</summary>
public sealed class FreeRewardsReply
{
    [JsonPropertyName("rewards")] public List<RewardEntry> Rewards { get; set; } = [];

    [JsonPropertyName("freeRewardsUserData")] public FreeRewardsUserData FreeRewardsUserData { get; set; } = new();
}
