// One list for the game and the server, which compiles this file into its own namespace: the numbers travel bare
// (a member's role, a guild's type, a call's "resultType").
#if HALVESSA_SERVER
namespace Server.Features.Guilds;
#else
namespace Tarvik.Backend.Guilds;
#endif

/// <summary>A member's rank: a lower non-zero number is a higher rank.</summary>
public enum GuildRole
{
    None = 0,
    Leader = 1,
    Coleader = 2,
    Elder = 3,
    Member = 4,
}

/// <summary>A guild's entry rule.</summary>
public enum GuildType
{
    Open = 0,
    Private = 1,
    Closed = 2,
}

/// <summary>A player seen from the own guild.</summary>
public enum GuildCandidateStatus
{
    Default = 0,
    InvitedToJoin = 1,
    RequestedToJoin = 2,
    SameGuild = 3,
}

/// <summary>The guild-type filter of a search.</summary>
public enum SearchGuildType
{
    Any = 0,
    OpenAndRequest = 1,
    Open = 2,
}

/// <summary>The outcome of a guild operation, as the backend states it.</summary>
public enum GuildsRequestResultType
{
    UnknownError = -1,
    Success = 0,
    GuildDoesntExist = 20,
    UserDoesntExist = 21,
    AlreadyInvited = 22,
    AlreadyJoinRequested = 23,
    AlreadyInThisGuild = 24,
    NotInThisGuild = 25,
    NotInAnyGuild = 26,
    FullGuild = 27,
    RoleTooLow = 28,
    WrongType = 29,
    ReqsNotPassed = 30,
    TooManyJoinRequests = 31,
}
