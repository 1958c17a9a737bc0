using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests.PlayFab;

/// <summary>The node "PlayFabABTestsConfig".</summary>
[Serializable]
public class PlayFabABTestsConfigNode : ConfigNode
{
    public const string ConfigKey = "PlayFabABTestsConfig";

    /// <summary>Where the spreadsheet import of the tests reads from (an authoring tool's; never read or written as JSON).</summary>
    [DontSerializeToJson]
    public string googleSheetUrl = "";

    [DontSerializeToJson]
    public string googleSheetABTestsConfigDataName = "";

    /// <summary>A node without this record keeps the record's defaults (the feature on).</summary>
    public ABTestsConfig abTestsConfig = new();

    public override string Key => ConfigKey;
}
