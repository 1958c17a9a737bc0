using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.Skillshot;

/// <summary>One step of a mode's reward track, as the game's <c>SkillshotRewardData</c>.</summary>
public sealed class SkillshotRewardStep
{
    [JsonPropertyName("pointsThreshold")] public int PointsThreshold { get; set; }

    [JsonPropertyName("reward")] public RewardEntry? Reward { get; set; }
}

/// <summary>One mode, normal or premium, as the game's <c>SkillshotModeData</c>.</summary>
public sealed class SkillshotMode
{
    [JsonPropertyName("modeName")] public string ModeName { get; set; } = "";

    [JsonPropertyName("premium")] public bool Premium { get; set; }

    [JsonPropertyName("forcedItems")] public string ForcedItems { get; set; } = "";

    [JsonPropertyName("arenaId")] public string ArenaId { get; set; } = "";

    [JsonPropertyName("rewards")] public List<SkillshotRewardStep> Rewards { get; set; } = [];

    [JsonPropertyName("minimumTrophies")] public int MinimumTrophies { get; set; }
}

/// <summary>The title data "SkillshotConfig", exported from the game's node "PlayFabSkillshotConfig".</summary>
public sealed class SkillshotConfig
{
    public const string TitleDataKey = "SkillshotConfig";

    [JsonPropertyName("resetTime")] public int ResetTime { get; set; } = 86400;

    [JsonPropertyName("skillshotStartTimeUTC")] public string SkillshotStartTimeUtc { get; set; } = "";

    [JsonPropertyName("adCharges")] public int AdCharges { get; set; }

    [JsonPropertyName("freeAdCharges")] public int FreeAdCharges { get; set; }

    [JsonPropertyName("freePremiumCharges")] public int FreePremiumCharges { get; set; }

    /// <summary>The store product of one premium charge.</summary>
    [JsonPropertyName("singleChargeIAP")] public string? SingleChargeIap { get; set; }

    /// <summary>The store product of a pack of premium charges.</summary>
    [JsonPropertyName("packChargesIAP")] public string? PackChargesIap { get; set; }

    [JsonPropertyName("modes")] public List<SkillshotMode> Modes { get; set; } = [];

    public SkillshotMode? Mode(string name, bool premium) => Modes.FirstOrDefault(m => m.ModeName == name && m.Premium == premium);

    public DateTime Start => IsoDate.TryRead(SkillshotStartTimeUtc, out var start) ? start : DateTime.UnixEpoch;

    /// <summary>The cycle a moment falls in: whole cycles since the start, 0 before it.</summary>
    public int CycleOf(DateTime now) => now <= Start ? 0 : (int)Math.Min(int.MaxValue, (long)Math.Floor((now - Start).TotalSeconds / ResetTime));

    public DateTime CycleEnd(int cycle) => Start.AddSeconds((cycle + 1L) * ResetTime);
}

/// <summary>The reward indexes earned this cycle for one mode and flag.</summary>
public sealed class SkillshotClaimed
{
    [JsonPropertyName("modeName")] public string ModeName { get; set; } = "";

    [JsonPropertyName("premium")] public bool Premium { get; set; }

    [JsonPropertyName("rewardsIndexes")] public List<int> RewardsIndexes { get; set; } = [];
}

/// <summary>A report's reply, and the pending reward it made (the game's <c>SkillshotReportScoreResponse</c>).</summary>
public sealed class SkillshotScore
{
    [JsonPropertyName("modeName")] public string ModeName { get; set; } = "";

    [JsonPropertyName("rewardIndex")] public int RewardIndex { get; set; } = -1;

    [JsonPropertyName("premium")] public bool Premium { get; set; }

    [JsonPropertyName("reward")] public RewardEntry? Reward { get; set; }
}

/// <summary>The record as pushed ("SS_UD") and kept in the feature state "skillshot".</summary>
public sealed class SkillshotUserData
{
    [JsonPropertyName("currentSkillshotAd")] public string CurrentSkillshotAd { get; set; } = "";

    [JsonPropertyName("currentCycle")] public int CurrentCycle { get; set; }

    [JsonPropertyName("nextSkillshotTicks")] public long NextSkillshotTicks { get; set; }

    [JsonPropertyName("premiumChargesLeft")] public int PremiumChargesLeft { get; set; }

    [JsonPropertyName("adChargesLeft")] public int AdChargesLeft { get; set; }

    [JsonPropertyName("adsLeftToWatch")] public int AdsLeftToWatch { get; set; }

    [JsonPropertyName("claimedRewards")] public List<SkillshotClaimed> ClaimedRewards { get; set; } = [];

    [JsonPropertyName("pendingReward")] public SkillshotScore? PendingReward { get; set; }

    /// <summary>The entry of a mode and flag, added when it is missing.</summary>
    public SkillshotClaimed Claimed(string mode, bool premium)
    {
        var entry = ClaimedRewards.FirstOrDefault(c => c.ModeName == mode && c.Premium == premium);
        if (entry is null)
            ClaimedRewards.Add(entry = new SkillshotClaimed { ModeName = mode, Premium = premium });
        return entry;
    }
}

/// <summary>The attempt a start opened and its report closes.</summary>
public sealed class SkillshotAttempt
{
    [JsonPropertyName("mode")] public string Mode { get; set; } = "";

    [JsonPropertyName("premium")] public bool Premium { get; set; }

    [JsonPropertyName("cycle")] public int Cycle { get; set; }
}

/// <summary>The server's bookkeeping (feature state "skillshotBook"): the open attempt, if any.</summary>
public sealed class SkillshotBook
{
    [JsonPropertyName("attempt")] public SkillshotAttempt? Attempt { get; set; }
}
