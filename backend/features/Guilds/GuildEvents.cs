using Tarvik.Backend.Inbox;
using Tarvik.Backend.WebPubSub;

namespace Tarvik.Backend.Guilds;

/// <summary>A new message of the guild's feed or announcements.</summary>
[Serializable]
public class GuildMessageDataEvent : IWebPubSubEvent
{
    public InboxMessageData? data;
    public bool isAnnouncement;
}

/// <summary>Invites and join requests added to or removed from the guild.</summary>
[Serializable]
public class GuildInviteDataEvent : IWebPubSubEvent
{
    public List<InboxInviteData>? addedInvites;
    public List<InboxInviteData>? removedInvites;
}

/// <summary>Friendly-battle invites added to or removed from the guild.</summary>
[Serializable]
public class GuildBattleInviteDataEvent : IWebPubSubEvent
{
    public List<InboxInviteData>? addedInvites;
    public List<InboxInviteData>? removedInvites;
}
