using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.TrophyRoad.PlayFab;

/// <summary>The node "PlayFabTrophyRoadConfig": the road's collectable rewards, each with the trophies it needs.</summary>
[Serializable]
[RegisteredType]
public class PlayFabTrophyRoadConfigNode : ConfigNode
{
    public const string ConfigKey = "PlayFabTrophyRoadConfig";

    public List<TrophyRoadRewardConfig> rewards = [];

    public override string Key => ConfigKey;
}

/// <summary>One collectable reward of the road.</summary>
[Serializable]
[RegisteredType]
public class TrophyRoadRewardConfig
{
    public int trophiesNeeded;

    public RewardData reward = new();
}
