using Tarvik.Backend.Inbox;

namespace Tarvik.Backend.Guilds;

/// <summary>One guild as the backend sends it. Lists the backend leaves out stay absent.</summary>
[Serializable]
public class GuildData
{
    public string? id;
    public long creationTimestamp;
    public string? name;
    public string? description;
    public GuildBadgeData? badge;
    public string? country;
    public GuildType guildType;
    public int pointsRequirement;
    public List<GuildMemberData>? members;
    public List<GuildMemberData>? recentExMembers;
    public int score;
    public LeagueGuildData? leagueGuildData;
    public List<InboxMessageData>? feed;
    public List<InboxMessageData>? announcements;
    public List<InboxInviteData>? invites;
    public List<InboxInviteData>? battleInvites;

    /// <summary>Takes the source's own values and a copy of its badge; the lists and league data stay this record's.
    /// The source must have a badge.</summary>
    public void ShallowCopyFrom(GuildData fromGuildData)
    {
        ArgumentNullException.ThrowIfNull(fromGuildData);
        var from = fromGuildData.badge ?? throw new ArgumentException("The guild to copy from has no badge.", nameof(fromGuildData));
        id = fromGuildData.id;
        creationTimestamp = fromGuildData.creationTimestamp;
        name = fromGuildData.name;
        description = fromGuildData.description;
        country = fromGuildData.country;
        guildType = fromGuildData.guildType;
        pointsRequirement = fromGuildData.pointsRequirement;
        score = fromGuildData.score;
        badge = new GuildBadgeData { text = from.text, layout = from.layout, icon = from.icon, background = from.background };
    }
}

/// <summary>A guild as lists and invites show it.</summary>
[Serializable]
public class GuildShortData
{
    public string? id;
    public string? name;
    public GuildBadgeData? badge;
    public string? country;
    public int score;
    public long leagueScore;

    public GuildShortData()
    {
    }

    /// <summary>Shares the guild's badge record; the league score is the guild's current one, 0 without league data.</summary>
    public GuildShortData(GuildData guildData)
    {
        ArgumentNullException.ThrowIfNull(guildData);
        id = guildData.id;
        name = guildData.name;
        country = guildData.country;
        score = guildData.score;
        badge = guildData.badge;
        leagueScore = guildData.leagueGuildData?.CurrentScore ?? 0;
    }
}

/// <summary>The badge's letters and the numbers that pick its art.</summary>
[Serializable]
public class GuildBadgeData
{
    public string? text;
    public int layout;
    public int icon;
    public int background;
}

[Serializable]
public class GuildMemberData
{
    public string? id;
    public GuildRole role;
    public SimpleUserData? simpleUserData;
    public long pointsEarned;

    /// <summary>Last activity, whole seconds since the Unix epoch.</summary>
    public long lastOnline;
}

/// <summary>The player's own membership ("G_UD"); an absent or empty guild id is no guild.</summary>
[Serializable]
public class GuildUserData
{
    public string? guildId;
    public string? guildName;

    public SimpleGuildUserData ToSimpleGuildUserData() => new() { guildId = guildId, guildName = guildName };
}

[Serializable]
public class LeagueGuildData
{
    public int CurrentLeagueId;
    public bool IsLeagueEndToShow;
    public long CurrentScore;
    public int CurrentPosition;
    public int CurrentTierId;
    public int LastTierId;
    public string? RankingId;
}

/// <summary>The current guild league; <see cref="LeagueEndDateTime"/> is set by the client from <see cref="LeagueEndTime"/>.</summary>
[Serializable]
public class GuildsLeagueStatusData
{
    public int LeagueId;
    public string? LeagueEndTime;
    public float HoursInterval;

    [NonSerialized]
    public DateTime LeagueEndDateTime;
}

[Serializable]
public class GuildsLeagueTierData
{
    public int Id;
    public string? LocaleKey;
    public float GemsBonus;
    public int TrophyBonus;
}

[Serializable]
public class GuildsLeaguePromotionRangeData
{
    public int FromPos;
    public int ToPos;
    public long MinPoints;
    public int TierChange;
}

[Serializable]
public class GuildsLeagueConfig
{
    public List<GuildsLeaguePromotionRangeData> PromotionRanges = new();
    public List<GuildsLeagueTierData> Tiers = new();
}
