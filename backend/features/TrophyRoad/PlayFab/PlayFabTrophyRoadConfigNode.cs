using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.TrophyRoad.PlayFab;

/// <summary>The node "PlayFabTrophyRoadConfig": the road's collectable rewards, each with the trophies it needs; the
/// server grants them by the same record ("TrophyRoadConfig").</summary>
[Serializable]
[RegisteredType]
public class PlayFabTrophyRoadConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabTrophyRoadConfig";

    public List<TrophyRoadRewardConfig> rewards = [];

    public override string Key => ConfigKey;

    public string JsonExportName => "TrophyRoadConfig";

    public object ConfigObject => new TrophyRoadConfig { rewards = rewards };
}

/// <summary>The road as the server reads it.</summary>
[Serializable]
public class TrophyRoadConfig
{
    public List<TrophyRoadRewardConfig> rewards = [];
}

/// <summary>One collectable reward of the road.</summary>
[Serializable]
[RegisteredType]
public class TrophyRoadRewardConfig
{
    public int trophiesNeeded;

    public RewardData reward = new();
}
