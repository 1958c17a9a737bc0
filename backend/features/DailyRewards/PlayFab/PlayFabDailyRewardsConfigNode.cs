/*
 * Holds the daily reward settings as one config node, which the service loads by ConfigKey;
 * ConfigObject exposes only the inner record, so the sheet address and sheet names beside it are
 * not part of that object.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.DailyRewards.PlayFab;

/// <summary>The node "PlayFabDailyRewardsConfig": the days, variants and rewards of the daily login reward.</summary>
[Serializable]
[RegisteredType]
public class PlayFabDailyRewardsConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabDailyRewardsConfig";

    public string googleSheetUrl = "";
    public string googleSheetDailyRewardsRewardsName = "";
    public string googleSheetDailyRewardsVariantsName = "";
    public string googleSheetDailyRewardsConfigName = "";
    public DailyRewardsConfig dailyRewardsConfig = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "DailyRewardsConfig";

    public object ConfigObject => dailyRewardsConfig;
}
