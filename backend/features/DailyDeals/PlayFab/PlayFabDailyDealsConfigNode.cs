using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.DailyDeals.PlayFab;

/// <summary>The node "PlayFabDailyDealsConfig": the deal slots, their candidates and prices, and the period.</summary>
[Serializable]
[RegisteredType]
public class PlayFabDailyDealsConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabDailyDealsConfig";

    public string googleSheetUrl = "";
    public string googleSheetDailyDealsConfigDataName = "";
    public string googleSheetDailyDealsDataName = "";
    public string googleSheetDailyDealsRarityDataName = "";
    public DailyDealsConfig dailyDealsConfig = new();

    public override string Key => ConfigKey;

    // The server draws and prices the deals from this record, so it is exported as title data.
    public string JsonExportName => "DailyDealsConfig";

    public object ConfigObject => dailyDealsConfig;
}
