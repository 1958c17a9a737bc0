using Tarvik.Backend.WebPubSub;

namespace Tarvik.Backend.Inbox;

/// <summary>Kinds of feed and inbox messages; the numbers are the backend's.</summary>
public enum InboxMessageType
{
    TextMessage = 0,
    ClaimableReward = 1,
    FriendInvite = 2,
    FriendInviteCanceled = 3,
    FriendInviteRejected = 4,
    FriendInviteAccepted = 5,
    FriendUnfriended = 6,
    GuildInvite = 7,
    GuildJoinRequest = 8,
    GuildInviteAccepted = 9,
    GuildJoinRequestAccepted = 10,
    GuildMemberJoined = 11,
    GuildMemberLeft = 12,
    GuildMemberKicked = 13,
    GuildMemberPromoted = 14,
    GuildMemberDemoted = 15,
    Emote = 16,
    FriendlyBattleInvite = 17,
    FriendlyAcceptBattleInvite = 18,
    FriendlyRejectBattleInvite = 19,
    GuildBattleInvite = 20,
    GuildAcceptBattleInvite = 21,
}

/// <summary>What a message says: a text (a localization key when <see cref="localized"/>), an emote, rewards.</summary>
[Serializable]
public class InboxMessageContentData
{
    public string? text;
    public int emoteId;
    public bool localized;
    public List<RewardData>? rewards;
}

/// <summary>One message; its sender and backend-made timestamp identify it.</summary>
[Serializable]
public class InboxMessageData
{
    public string? senderId;
    public long timestamp;
    public InboxMessageType type;
    public InboxMessageContentData? content;
    public bool claimed;
    public bool deleted;
    public long protectUntilTimestamp;
}

/// <summary>An invite, carried by its message; guild invites and join requests derive from it.</summary>
[Serializable]
public class InboxInviteData
{
    public InboxMessageData? invite;
}

public enum InboxChatType
{
    UserToUser = 0,
    ServerToUser = 1,
    GuildToUser = 2,
}

[Serializable]
public class InboxChatData
{
    public InboxChatType chatType;
    public SimpleUserData? simpleUserData;
    public List<InboxMessageData>? messages;
    public bool left;
    public bool seen;
    public bool incompleteMessageList;
}

[Serializable]
public class InboxUserData
{
    public bool somethingNew;
    public List<InboxChatData>? chats;
    public List<string>? blacklistedSenders;
    public List<string>? blacklistedRecipients;
    public List<InboxInviteData>? invites;
    public List<InboxInviteData>? battleInvites;
    public List<string>? friendsIds;
}

[Serializable]
public class InboxUpdateUserDataResponse
{
    public InboxUserData? userData;
}

[Serializable]
public class InboxConfig
{
    public int MaxMessageLength = 280;
    public int MaxChatLength = 50;
    public int MaxChats = 20;
    public int MaxBlockedSenders = 100;
    public float IntervalExpandedChatRefresh = 10f;
    public float IntervalShortDataFrequency = 3f;
    public bool SendDeletedMessages = true;
}

/// <summary>Invites and join requests added to or removed from the player's inbox.</summary>
[Serializable]
public class InboxInviteDataEvent : IWebPubSubEvent
{
    public List<InboxInviteData>? addedInvites;
    public List<InboxInviteData>? removedInvites;
}
