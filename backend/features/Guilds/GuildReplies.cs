/*
 * Gives the guild calls' replies their shapes, one serializable record per reply. The guild
 * service gets a filled record from the backend call, applies its non-null parts to local state
 * and then hands the same object to the caller's callback. Where a record has a resultType, that
 * code and not the callback's true tells whether the operation succeeded. The nullable fields can
 * be missing from a reply, so readers check them first.
 */
using Tarvik.Backend.Inbox;

namespace Tarvik.Backend.Guilds;

[Serializable]
public class RankingGuildData
{
    public long statValue;
    public int position;
    public GuildShortData? guildShortData;
}

[Serializable]
public class RankingLeagueGuildData
{
    public long statValue;
    public int position;
    public GuildShortData? guildShortData;
}

[Serializable]
public class GuildsLeaderboardData
{
    public List<RankingGuildData>? ranking;
    /// <summary>
    /// Stands apart from the ranking list, so the own guild's place can be given even when the
    /// list's range does not reach it.
    /// </summary>
    public RankingGuildData? userGuildRanking;
}

[Serializable]
public class GuildsLeagueLeaderboardData
{
    public GuildsRequestResultType resultType;
    public List<RankingLeagueGuildData>? ranking;
    public RankingLeagueGuildData? userGuildRanking;
}

/// <summary>
/// Also built locally when a guild request is answered from the cache, so it does not prove that
/// the backend was asked.
/// </summary>
[Serializable]
public class GuildsRequestGuildResponse
{
    public GuildData? guildData;
}

[Serializable]
public class GuildsRequestGuildListResponse
{
    public List<GuildData>? guildDataList;
}

[Serializable]
public class GuildsUpdateUserDataResponse
{
    /// <summary>
    /// Null leaves the player's current membership as it is.
    /// </summary>
    public GuildUserData? userData;
}

[Serializable]
public class GuildsAcceptInviteResponse
{
    public GuildsRequestResultType resultType;
    public GuildUserData? userData;
    /// <summary>
    /// Taken into the cache whenever it is present, even beside a refusing result code.
    /// </summary>
    public GuildData? guildData;
}

[Serializable]
public class GuildsCancelInviteResponse
{
    public GuildsRequestResultType resultType;
}

[Serializable]
public class GuildsRejectInviteResponse
{
    public GuildsRequestResultType resultType;
}

[Serializable]
public class GuildsRemoveMemberResponse
{
    public GuildsRequestResultType resultType;
    public GuildData? guildData;
}

[Serializable]
public class GuildsSendInviteResponse
{
    public GuildsRequestResultType resultType;
    public GuildInviteData? inviteData;
}

[Serializable]
public class GuildsAcceptJoinRequestResponse
{
    public GuildsRequestResultType resultType;
    public GuildData? guildData;
}

[Serializable]
public class GuildsCancelJoinRequestResponse
{
    public GuildsRequestResultType resultType;
}

[Serializable]
public class GuildsRejectJoinRequestResponse
{
    public GuildsRequestResultType resultType;
}

[Serializable]
public class GuildsSendJoinRequestResponse
{
    public GuildsRequestResultType resultType;
    /// <summary>
    /// Holds a join request in spite of its name; it goes into the inbox and into the cached
    /// guild's invites.
    /// </summary>
    public GuildJoinRequestData? inviteData;
}

[Serializable]
public class GuildsChangeMemberRoleResponse
{
    public GuildsRequestResultType resultType;
    public GuildData? guildData;
}

[Serializable]
public class GuildsCreateGuildResponse
{
    public GuildsRequestResultType resultType;
    public GuildUserData? userData;
    public GuildData? guildData;
}

[Serializable]
public class GuildsUpdateGuildResponse
{
    public GuildsRequestResultType resultType;
    public GuildUserData? userData;
    public GuildData? guildData;
}

[Serializable]
public class GuildsJoinGuildResponse
{
    public GuildsRequestResultType resultType;
    public GuildUserData? userData;
    public GuildData? guildData;
}

[Serializable]
public class GuildsLeaveGuildResponse
{
    public GuildsRequestResultType resultType;
    public GuildUserData? userData;
    /// <summary>
    /// Stored as it comes, so null replaces the cached record of the guild that was left.
    /// </summary>
    public GuildData? guildData;
}

[Serializable]
public class GuildsDeleteChatMessageResponse
{
    public GuildsRequestResultType resultType;
}

[Serializable]
public class GuildsSendChatMessageResponse
{
    public GuildsRequestResultType resultType;
    public InboxMessageData? messageData;
}

/// <summary>
/// Carries no result code; the guild and the league status are each applied if present.
/// </summary>
[Serializable]
public class ReportGuildsLeagueEndShownResponse
{
    public GuildData? guildData;
    public GuildsLeagueStatusData? guildsLeagueStatusData;
}
