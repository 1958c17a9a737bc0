using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.SpecialChests.PlayFab;

/// <summary>The node "PlayFabSpecialChestsConfig": the free chests of the day and their times.</summary>
[Serializable]
[RegisteredType]
public class PlayFabSpecialChestsConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabSpecialChestsConfig";

    public SpecialChestsConfig specialChestsConfig = new();

    public override string Key => ConfigKey;

    // The server grants the chests and keeps their clock by this record, so it is exported as title data.
    public string JsonExportName => "SpecialChestsConfig";

    public object ConfigObject => specialChestsConfig;
}
