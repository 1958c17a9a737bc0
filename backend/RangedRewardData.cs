/*
 * Carries a reward type and name with the two bounds of its count; both bounds are stored exactly
 * as given, so their order rests with the caller.
 */
namespace Tarvik.Backend.FreeRewards;

/// <summary>A reward whose count is drawn from a range.</summary>
[Serializable]
public class RangedRewardData
{
    public string? rewardType;
    public string? name;
    public int minCount;
    public int maxCount;

    public RangedRewardData()
    {
    }

    public RangedRewardData(string? rewardType, string? name, int minCount, int maxCount)
    {
        this.rewardType = rewardType;
        this.name = name;
        this.minCount = minCount;
        this.maxCount = maxCount;
    }
}
