using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.FreeRewards.PlayFab;

/// <summary>The node "PlayFabFreeRewardsConfig": the period, the video chest and the tiers' reward queues.</summary>
[Serializable]
[RegisteredType]
public class PlayFabFreeRewardsConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabFreeRewardsConfig";

    public string googleSheetUrl = "";
    public string googleSheetFreeRewardsConfigDataName = "";
    public string googleSheetFreeRewardsTierDataName = "";
    public string googleSheetFreeRewardsTierQueueDataName = "";
    public FreeRewardsConfig freeRewardsConfig = new();

    public override string Key => ConfigKey;

    // The server chooses tiers and draws the rewards from this record, so it is exported as title data.
    public string JsonExportName => "FreeRewardsConfig";

    public object ConfigObject => freeRewardsConfig;
}
