using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend;

/// <summary>One granted, offered or shown reward; <see cref="rewardType"/> is one of the <c>DefinedStrings.RewardType...</c>
/// names, and a currency reward names "SC" or "HC".</summary>
[Serializable]
public class RewardData
{
    public string? rewardType;

    /// <summary>The currency code, or the item, cosmetic, chest or other id.</summary>
    public string? name;

    public int count;

    /// <summary>Where the reward came from; not part of configuration exports.</summary>
    [DontSerializeToConfig]
    public string? source;

    /// <summary>The owned amount before the reward was added locally (set by the features that apply it; never stored).</summary>
    [DontSerializeToJson]
    public long countBeforeAdd;

    /// <summary>The owned amount after it was added.</summary>
    [DontSerializeToJson]
    public long countAfterAdd;

    public RewardData()
    {
    }

    public RewardData(string? name, int count)
    {
        this.name = name;
        this.count = count;
    }

    public RewardData(string? rewardType, string? name, int count)
    {
        this.rewardType = rewardType;
        this.name = name;
        this.count = count;
    }
}
