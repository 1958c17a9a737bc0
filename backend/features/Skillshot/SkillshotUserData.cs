namespace Tarvik.Backend.Skillshot;

/// <summary>The player's skillshot state, user-data key "SS_UD".</summary>
[Serializable]
public class SkillshotUserData : IEquatable<SkillshotUserData>
{
    /// <summary>Shown only by the debug panel.</summary>
    public string currentSkillshotAd = "";

    /// <summary>Number of the current cycle; the match picks the cycle's level by it.</summary>
    public int currentCycle;

    /// <summary>The end of the current cycle as date-time ticks (UTC); 0 or below means none.</summary>
    public long nextSkillshotTicks;

    public int premiumChargesLeft;
    public int adChargesLeft;

    /// <summary>Rewarded videos still allowed for ad charges in this cycle.</summary>
    public int adsLeftToWatch;

    public List<SkillshotClaimedRewards>? claimedRewards = new();

    /// <summary>The reward of the last report, not yet claimed; null when none.</summary>
    public SkillshotReportScoreResponse? pendingReward;

    /// <summary>The indexes earned this cycle for the mode and flag; a new empty list (not added) when there is no entry.</summary>
    public List<int> GetClaimedRewards(string modeName, bool premium)
    {
        var entry = claimedRewards?.FirstOrDefault(c => c is not null && c.modeName == modeName && c.premium == premium);
        return entry is null ? new List<int>() : entry.rewardsIndexes ??= new List<int>();
    }

    /// <summary>Equal when everything but <see cref="currentCycle"/> is equal.</summary>
    public bool Equals(SkillshotUserData? other) =>
        other is not null && currentSkillshotAd == other.currentSkillshotAd && nextSkillshotTicks == other.nextSkillshotTicks
        && premiumChargesLeft == other.premiumChargesLeft && adChargesLeft == other.adChargesLeft && adsLeftToWatch == other.adsLeftToWatch
        && SkillshotReportScoreResponse.Same(pendingReward, other.pendingReward) && SameList(claimedRewards, other.claimedRewards);

    public override bool Equals(object? obj) => Equals(obj as SkillshotUserData);

    public override int GetHashCode() => HashCode.Combine(nextSkillshotTicks, premiumChargesLeft, adChargesLeft, adsLeftToWatch);

    internal static bool SameList<T>(List<T>? a, List<T>? b) => a is null ? b is null : b is not null && a.SequenceEqual(b);
}

/// <summary>The reward indexes earned this cycle for one mode and flag.</summary>
[Serializable]
public class SkillshotClaimedRewards : IEquatable<SkillshotClaimedRewards>
{
    public string modeName = "";
    public bool premium;
    public List<int>? rewardsIndexes = new();

    public bool Equals(SkillshotClaimedRewards? other) =>
        other is not null && modeName == other.modeName && premium == other.premium && SkillshotUserData.SameList(rewardsIndexes, other.rewardsIndexes);

    public override bool Equals(object? obj) => Equals(obj as SkillshotClaimedRewards);

    public override int GetHashCode() => HashCode.Combine(modeName, premium);
}

/// <summary>The reply of a start.</summary>
[Serializable]
public class SkillshotStartResponse
{
    public bool premium;
    public string modeName = "";
}

/// <summary>The reply of a report, and the pending reward it made; without a <see cref="reward"/> the report earned nothing.</summary>
[Serializable]
public class SkillshotReportScoreResponse : IEquatable<SkillshotReportScoreResponse>
{
    public string modeName = "";

    /// <summary>Index in the mode's reward track.</summary>
    public int rewardIndex;

    public bool premium;
    public RewardData? reward;

    public bool Equals(SkillshotReportScoreResponse? other) =>
        other is not null && modeName == other.modeName && rewardIndex == other.rewardIndex && premium == other.premium
        && (reward is null ? other.reward is null
            : other.reward is not null && reward.rewardType == other.reward.rewardType && reward.count == other.reward.count && reward.name == other.reward.name);

    public override bool Equals(object? obj) => Equals(obj as SkillshotReportScoreResponse);

    public override int GetHashCode() => HashCode.Combine(modeName, rewardIndex, premium);

    /// <summary>Both absent, or both present and equal.</summary>
    public static bool Same(SkillshotReportScoreResponse? a, SkillshotReportScoreResponse? b) => a is null ? b is null : a.Equals(b);
}

/// <summary>The reply of a claim: the claimed reward and everything granted (a chest's contents after it).</summary>
[Serializable]
public class SkillshotRewardResponse
{
    public RewardData? reward;
    public List<RewardData>? rewards = new();
}
