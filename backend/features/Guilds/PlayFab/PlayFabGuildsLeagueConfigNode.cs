/*
 * Holds the guild league's tiers and promotion ranges as a configuration node found by its fixed
 * key, with a default record in place until configured values are read into it.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Guilds.PlayFab;

/// <summary>The node "PlayFabGuildsLeagueConfig": the guild league's tiers and promotion ranges.</summary>
[Serializable]
[RegisteredType]
public class PlayFabGuildsLeagueConfigNode : ConfigNode
{
    public const string ConfigKey = "PlayFabGuildsLeagueConfig";

    public string googleSheetUrl = "";
    public string googleSheetGuildsLeaguePromotionRangesName = "";
    public string googleSheetGuildsLeagueTiersName = "";
    public GuildsLeagueConfig guildsLeagueConfig = new();

    public override string Key => ConfigKey;
}
