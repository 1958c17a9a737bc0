/*
 * Carries the wheel settings as a config node; PlayFabLuckyWheelService loads it by ConfigKey and
 * reads only luckyWheelConfig from it.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.LuckyWheel.PlayFab;

/// <summary>The node "PlayFabLuckyWheelConfig": the two wheels, the free spins and the token packs.</summary>
[Serializable]
[RegisteredType]
public class PlayFabLuckyWheelConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabLuckyWheelConfig";

    public string googleSheetUrl = "";
    public string googleSheetLuckyWheelRewardsName = "";
    public string googleSheetLuckyWheelPremiumRewardsName = "";
    public string googleSheetLuckyWheelConfigName = "";
    public LuckyWheelConfig luckyWheelConfig = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "LuckyWheelConfig";

    /// <summary>
    /// Hands out the held object itself, not a copy, so a change to it changes this node.
    /// </summary>
    public object ConfigObject => luckyWheelConfig;
}
