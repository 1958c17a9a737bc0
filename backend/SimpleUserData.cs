/*
 * Plain records of player data in which SerializeToJsonAs sets short JSON names apart from the
 * field names, so a field can be renamed freely while a changed attribute no longer matches data
 * already written.
 */
using Veltrane.Serialization.Json;

namespace Tarvik.Backend;

/// <summary>The public card of a player, in guild, inbox and leaderboard data.</summary>
[Serializable]
public class SimpleUserData
{
    /// <summary>
    /// Has no attribute, so its JSON name follows the field itself.
    /// </summary>
    public string? id;

    [SerializeToJsonAs("nm")]
    public string? name;

    [SerializeToJsonAs("av")]
    public string? avatarId;

    [SerializeToJsonAs("np")]
    public string? nicknamePreset;

    [SerializeToJsonAs("tr")]
    public long trophies;

    [SerializeToJsonAs("acc")]
    public string? lastAccessTime;

    [SerializeToJsonAs("cry")]
    public string? country;

    [SerializeToJsonAs("gud")]
    public SimpleGuildUserData? guildUserData;

    [SerializeToJsonAs("lud")]
    public SimpleLeagueUserData? leagueUserData;
}

[Serializable]
public class SimpleGuildUserData
{
    [SerializeToJsonAs("gid")]
    public string? guildId;

    [SerializeToJsonAs("gn")]
    public string? guildName;
}

[Serializable]
public class SimpleLeagueUserData
{
    /// <summary>
    /// Without a short name here, renaming this field also changes its JSON name.
    /// </summary>
    public int CurrentTierId;
}

[Serializable]
public class SimpleSeasonsUserData
{
    [SerializeToJsonAs("cS")]
    public int CurrentSeasonScore;

    [SerializeToJsonAs("bS")]
    public int BestSeasonScore;

    [SerializeToJsonAs("lS")]
    public int LastSeasonScore;
}
