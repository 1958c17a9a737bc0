using Tarvik.Backend.Inbox;

namespace Tarvik.Backend.Guilds;

/// <summary>An invite from a guild to a player.</summary>
[Serializable]
public class GuildInviteData : InboxInviteData
{
    public GuildShortData? guildShortData;

    /// <summary>The invited player.</summary>
    public SimpleUserData? simpleUserData;
}

/// <summary>A player's request to join a guild.</summary>
[Serializable]
public class GuildJoinRequestData : InboxInviteData
{
    public GuildShortData? guildShortData;

    /// <summary>The requesting player.</summary>
    public SimpleUserData? simpleUserData;
}

/// <summary>A guild message's content, with the other player a guild event is about.</summary>
[Serializable]
public class GuildsMessageContentData : InboxMessageContentData
{
    public string? contextUserId;
}
