using Tarvik.Backend;

namespace UI.Progression;

/// <summary>One milestone of the trophy road; each kind fills only its own fields.</summary>
[Serializable]
public class TrophyRoadRewardData
{
    /// <summary>The position on the road.</summary>
    public int roadIndex;

    public int trophiesRequired;

    /// <summary>A reward of the trophy-road feature (the other kinds are arena unlocks and season tiers).</summary>
    public bool isCollectable;

    /// <summary>The position in the feature's reward and claim lists.</summary>
    public int collectIndex;

    public RewardData? rewardData;

    /// <summary>The venue index of an arena unlock.</summary>
    public int venueId;

    public string unlockedArenaName = "";

    public string seasonTierName = "";
}
