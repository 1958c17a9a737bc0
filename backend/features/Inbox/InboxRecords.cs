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

/// <summary>How an invite (friend, battle) was taken; the numbers are the backend's.</summary>
public enum InboxRequestResultType
{
    UnknownError = -1,
    Success = 0,
    InviteeBlacklisted = 1,
    InviterBlacklisted = 2,
    InviteeTooManyFriends = 3,
    InviterTooManyFriends = 4,
    InviteeSameAsInviter = 5,
    InviteeDoesntExist = 6,
    InviteeAlreadyInvited = 7,
    InviterAlreadyInvited = 8,
    AlreadyFriends = 9,
    TooManyBattleInvites = 10,
    InvalidBattleInvite = 11,
}

/// <summary>How a chat message was taken; the numbers are the backend's.</summary>
public enum InboxSendChatMessageResultType
{
    Success = 0,
    RecipientBlacklisted = 1,
    SenderBlacklisted = 2,
    MessageTooLong = 3,
    RecipientSameAsSender = 4,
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

/// <summary>A chat as the inbox's list shows it: the other side, the last message and the count.</summary>
[Serializable]
public class InboxShortChatData
{
    public InboxChatType chatType;
    public SimpleUserData? simpleUserData;
    public InboxMessageData? lastMessage;
    public int messageCount;
    public bool seen;
    public bool left;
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

/// <summary>The inbox without its messages: the chats' short records beside the lists of <see cref="InboxUserData"/>.</summary>
[Serializable]
public class InboxShortUserData
{
    public List<InboxShortChatData>? shortChats;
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
public class InboxUpdateShortUserDataResponse
{
    public InboxShortUserData? inboxShortUserData;
    public InboxUserData? optionalUserData;
}

/// <summary>The rewards of a claimed message.</summary>
[Serializable]
public class InboxClaimRewardResponse
{
    public List<RewardData>? rewards;
    public InboxUserData? optionalUserData;
}

/// <summary>A chat's messages: all of them, or only what changed since the last request.</summary>
[Serializable]
public class InboxRequestChatMessagesResponse
{
    public List<InboxMessageData>? messages;
    public bool diffOnly;
    public InboxUserData? optionalUserData;
}

[Serializable]
public class InboxSendChatMessageResponse
{
    public InboxSendChatMessageResultType resultType;
    public InboxMessageData? messageData;
    public SimpleUserData? optionalSimpleUserData;
    public InboxUserData? optionalInboxUserData;
}

[Serializable]
public class InboxSendInviteResponse
{
    public InboxRequestResultType resultType;
    public InboxInviteData? inviteData;
    public InboxUserData? optionalUserData;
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

/// <summary>A new message in one of the player's chats.</summary>
[Serializable]
public class InboxMessageDataEvent : IWebPubSubEvent
{
    public InboxMessageData? data;
}

/// <summary>A chat of the player's changed as a whole.</summary>
[Serializable]
public class InboxChatDataEvent : IWebPubSubEvent
{
    public InboxChatData? data;
}

/// <summary>Battle invites added to or removed from the player's inbox.</summary>
[Serializable]
public class InboxBattleInviteDataEvent : IWebPubSubEvent
{
    public List<InboxInviteData>? addedInvites;
    public List<InboxInviteData>? removedInvites;
}

/// <summary>The player's whole inbox, sent again.</summary>
[Serializable]
public class InboxUserDataSyncEvent : IWebPubSubEvent
{
    public InboxUserData? data;
}
