/*
 * Pairs the mystery-reward draw table with its config node: Key names the node, while
 * JsonExportName and ConfigObject supply the export's name and content.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.MysteryRewards.PlayFab;

/// <summary>The node "PlayfabMysteryRewardsConfig": the server's draw table; the game does not read it.</summary>
[Serializable]
[RegisteredType]
public class PlayFabMysteryRewardsConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayfabMysteryRewardsConfig";

    public string googleSheetUrl = "";
    public string googleSheetConfigName = "";
    public string googleSheetRewardsName = "";
    public MysteryRewardsConfig mysteryRewardsConfig = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "MysteryRewardsConfig";

    /// <summary>
    /// Hands over the table only; the three sheet strings stay in the node.
    /// </summary>
    public object ConfigObject => mysteryRewardsConfig;
}
