using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Guilds.PlayFab;

/// <summary>The node "PlayFabGuildsConfig": the guild rules. The server's title data "guildsConfig" is the same record
/// (a test keeps them equal), not exported from here, since it shares its file with rules only the server reads.</summary>
[Serializable]
[RegisteredType]
public class PlayFabGuildsConfigNode : ConfigNode
{
    public const string ConfigKey = "PlayFabGuildsConfig";

    public string googleSheetUrl = "";
    public string googleSheetGuildsConfigDataName = "";
    public GuildsConfig guildsConfig = new();

    public override string Key => ConfigKey;
}
