/*
 * Wraps the skillshot settings as a config node: the skillshot service loads it by ConfigKey and
 * takes skillshotConfig, the same object ConfigObject returns, so the three googleSheet fields
 * stay outside that object.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Skillshot.PlayFab;

/// <summary>The node "PlayFabSkillshotConfig": the skillshot's cycle, charges, products and modes.</summary>
[Serializable]
[RegisteredType]
public class PlayFabSkillshotConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabSkillshotConfig";

    public string googleSheetUrl = "";
    public string googleSheetConfigName = "";
    public string googleSheetModesName = "";
    public SkillshotConfig skillshotConfig = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "SkillshotConfig";

    public object ConfigObject => skillshotConfig;
}
