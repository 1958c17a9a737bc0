/*
 * Carries the battle pass's settings under a fixed key: PlayFabBattlePassService deserializes the
 * node by ConfigKey and reads battlePassConfig from it.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.BattlePass.PlayFab;

/// <summary>The node "PlayFabBattlePassConfig": the battle pass's configuration record.</summary>
[Serializable]
[RegisteredType]
public class PlayFabBattlePassConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabBattlePassConfig";

    public string googleSheetUrl = "";
    public string googleSheetBattlePassDataName = "";
    public string googleSheetFallBackRewardsName = "";
    public string googleSheetSeasonsDataName = "";
    public string googleSheetBonusMultipliersName = "";
    /// <summary>
    /// Starts as a new record, so a node created without data still yields defaults such as
    /// forceSeason -1.
    /// </summary>
    public BattlePassConfig battlePassConfig = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "BattlePassConfig";

    public object ConfigObject => battlePassConfig;
}
