using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.League.PlayFab;

/// <summary>The node "PlayFabLeagueConfig": the weekly league, which the server decides by the same record.</summary>
[Serializable]
[RegisteredType]
public class PlayFabLeagueConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabLeagueConfig";

    public LeagueConfig leagueConfig = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "LeagueConfig";

    public object ConfigObject => leagueConfig;
}
