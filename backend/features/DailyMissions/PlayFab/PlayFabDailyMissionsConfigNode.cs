/*
 * Carries the missions configuration as a config node, which the missions service loads by
 * ConfigKey to take the inner record from it.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.DailyMissions.PlayFab;

/// <summary>The node "DailyMissionsConfig": slots, missions and the weekly challenge.</summary>
[Serializable]
[RegisteredType]
public class PlayFabDailyMissionsConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "DailyMissionsConfig";

    public string googleSheetUrl = "";
    public string googleSheetWeeklyRewardsDataName = "";
    public string googleSheetDailySlotsDataName = "";
    public string googleSheetDailyMissionsDataName = "";
    public string googleSheetSeasonalSlotsDataName = "";
    public string googleSheetSeasonalMissionsDataName = "";
    public DailyMissionsConfig config = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "DailyMissionsConfig";

    /// <summary>
    /// Hands out the inner record alone, so the sheet settings above are not part of it.
    /// </summary>
    public object ConfigObject => config;
}
