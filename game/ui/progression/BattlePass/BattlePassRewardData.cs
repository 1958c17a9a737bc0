using Tarvik.Backend;

namespace ProgressRoad;

/// <summary>One row of the battle-pass list: a level's free and premium rewards, or the repeatable reward.</summary>
[Serializable]
public class BattlePassRewardData
{
    /// <summary>The level, 0-based; also the index of the claimed lists and of the claim.</summary>
    public int rewardIndex;
    public int scrollIndex;
    public RewardData? normalReward;
    public RewardData? premiumReward;
    public bool isRepeatable;
    public int ObscuredPointsRequired;
}
