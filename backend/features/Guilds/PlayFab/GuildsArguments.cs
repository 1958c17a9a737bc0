/*
 * Defines what the guild service sends with its cloud-function calls: a service method fills one
 * record and passes it as the call's argument. The property names are the keys the backend reads,
 * so renaming one changes the message. Strings start as "" so that a field left unset is not sent
 * as null. Calls that need no input pass null instead of a record from here.
 */
namespace Tarvik.Backend.Guilds.PlayFab;

// The argument records of the guild functions, one per shape, with the backend's keys (properties: the call
// writes those). A player's own call sends the fake id empty.

[Serializable]
public class FakePlayerArgs
{
    public string fakePlayerId { get; set; } = "";
}

[Serializable]
public class GuildIdArgs
{
    public string guildId { get; set; } = "";
}

[Serializable]
public class GuildListArgs
{
    public string pattern { get; set; } = "";
    public string region { get; set; } = "";
    public int minMembers { get; set; }
    public int maxMembers { get; set; }
    public int minScore { get; set; }
    public int maxScore { get; set; }
    public SearchGuildType searchGuildType { get; set; }
    public bool onlyJoinable { get; set; }
    public bool onlyActive { get; set; }
}

/// <summary>
/// Used for joining a guild; its player key is fakeUserId, where the other records say
/// fakePlayerId.
/// </summary>
[Serializable]
public class FakeUserGuildArgs
{
    public string fakeUserId { get; set; } = "";
    public string guildId { get; set; } = "";
}

/// <summary>
/// Shared by accepting and rejecting an invite and by sending and cancelling a join request.
/// </summary>
[Serializable]
public class FakePlayerGuildArgs
{
    public string fakePlayerId { get; set; } = "";
    public string guildId { get; set; } = "";
}

/// <summary>
/// Has no guild id, although the service methods that fill it take one for their local update.
/// </summary>
[Serializable]
public class InviteeArgs
{
    public string fakePlayerId { get; set; } = "";
    public string inviteeId { get; set; } = "";
}

[Serializable]
public class RequesterArgs
{
    public string fakePlayerId { get; set; } = "";
    public string requesterId { get; set; } = "";
}

/// <summary>"guildData" is the guild record written as JSON text, not an object.</summary>
[Serializable]
public class GuildDataArgs
{
    public string fakePlayerId { get; set; } = "";
    public string guildData { get; set; } = "";
}

[Serializable]
public class MemberRoleArgs
{
    public string fakePlayerId { get; set; } = "";
    public string memberId { get; set; } = "";
    /// <summary>
    /// The role the member is to have afterwards, not the present one.
    /// </summary>
    public GuildRole role { get; set; }
}

[Serializable]
public class MemberArgs
{
    public string fakePlayerId { get; set; } = "";
    public string memberId { get; set; } = "";
}

[Serializable]
public class SendMessageArgs
{
    public string guildId { get; set; } = "";
    public string message { get; set; } = "";
    public bool isAnnouncement { get; set; }
}

[Serializable]
public class SendEmoteArgs
{
    public string guildId { get; set; } = "";
    public int emoteId { get; set; }
    public bool isAnnouncement { get; set; }
}

[Serializable]
public class DeleteMessageArgs
{
    public string guildId { get; set; } = "";
    public string senderId { get; set; } = "";
    /// <summary>
    /// Identifies the message together with the guild, as timestamps are unique within a guild.
    /// </summary>
    public long timestamp { get; set; }
    public bool isAnnouncement { get; set; }
}

/// <summary>
/// The leaderboard keys begin with a capital, unlike those of the other records; the spelling must
/// stay.
/// </summary>
[Serializable]
public class LeaderboardArgs
{
    public int StartPos { get; set; }
    public int MaxCount { get; set; }
    public string StatName { get; set; } = "";
}

[Serializable]
public class LocalLeaderboardArgs
{
    public int StartPos { get; set; }
    public int MaxCount { get; set; }
    public string StatName { get; set; } = "";
    public string Country { get; set; } = "";
}

[Serializable]
public class NumberArgs
{
    public int number { get; set; }
}

[Serializable]
public class PopulateGuildsArgs
{
    public int number { get; set; }
    public int members { get; set; }
}

[Serializable]
public class PopulateGuildsLeagueArgs
{
    public int number { get; set; }
    public long startScore { get; set; }
}
