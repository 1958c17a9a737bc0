/*
 * Lets callers read and change the player's pending invites through one contract, whether or not a
 * real inbox is present. The abstract base answers what lies outside pending invites with fixed
 * refusals or empty results, and leaves loading, holding and announcing invites to its subclasses.
 * A working inbox fills those in, while the null variant accepts the calls and keeps nothing.
 * Callers request data, learn from OnInboxUserDataUpdated that something changed, then read the
 * list with GetInvites. The base holds no state but the IsInitialized flag.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Inbox;

/// <summary>The player's inbox: in this game, the guild invites and join requests that concern the player.</summary>
public interface IInboxService : ICoreService
{
    /// <summary>
    /// Carries no payload, so a handler reads the new state back through GetInvites.
    /// </summary>
    event Action? OnInboxUserDataUpdated;

    /// <summary>
    /// An empty list from GetInvites may mean "not loaded yet" or "loaded, with no invites"; this
    /// flag tells the two apart in an inbox that loads data.
    /// </summary>
    bool HasInboxData();
    void ToggleListenerMode(bool listen);
    void ToggleExpandedChatListenerMode(bool listen, string recipientId);
    int GetMaxChats();
    int GetMaxChatLength();
    int GetMaxMessageLength();
    int GetMaxBlockedSenders();
    int GetUnreadChatsCount();
    List<InboxChatData> GetChats();
    InboxChatData? GetChat(string recipientId);
    List<InboxMessageData> GetMessages(InboxChatData inboxChatData, bool ignoreInvites);
    List<string> GetBlacklistedSenders();
    List<string> GetBlacklistedRecipients();
    /// <summary>
    /// The callback gets a success flag and an object whose meaning depends on it: a refusal from
    /// the base class carries a text, the null inbox's success carries null. Test the flag before
    /// casting the object.
    /// </summary>
    void RequestInboxUserData(Action<bool, object?>? callbackFunction);
    void RequestInboxShortUserData(Action<bool, object?>? callbackFunction);
    void RequestChatMessages(string recipientId, Action<bool, object?>? callbackFunction);
    void SendChatMessage(string recipientId, string message, Action<bool, object?>? callbackFunction);
    void ClaimReward(long timestamp, Action<bool, object?>? callbackFunction);
    void MarkChatAsRead(string recipientId, Action<bool, object?>? callbackFunction);
    void MarkAllMessagesAsRead(Action<bool, object?>? callbackFunction);
    void BlacklistUser(string recipientId, Action<bool, object?>? callbackFunction);
    void UnBlacklistUser(string recipientId, Action<bool, object?>? callbackFunction);
    void LeaveChat(string recipientId, Action<bool, object?>? callbackFunction);
    void DeleteChatMessage(string recipientId, long timestamp, Action<bool, object?>? callbackFunction);
    void DeleteChat(string recipientId, Action<bool, object?>? callbackFunction);

    /// <summary>The invites held, as a copy.</summary>
    List<InboxInviteData> GetInvites();

    List<InboxInviteData> GetBattleInvites();
    List<string> GetFriendsIds();
    void SendInvite(string inviteeId, string message, Action<bool, object?>? callbackFunction);
    void CancelInvite(string inviteeId, Action<bool, object?>? callbackFunction);
    void RejectInvite(string inviterId, Action<bool, object?>? callbackFunction);
    void AcceptInvite(string inviterId, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// In PlayFabInboxService this changes the held list without a backend call; the next load that
    /// brings data replaces that list, so an invite the backend does not return is gone after it.
    /// </summary>
    void AddLocalInvite(InboxInviteData inboxInviteData);
    /// <summary>
    /// Pass an object taken from GetInvites: the list is a copy, but its elements are the held
    /// objects, and removal goes by Equals, which InboxInviteData leaves as reference equality.
    /// </summary>
    void RemoveLocalInvite(InboxInviteData inboxInviteData);
    void RemoveFriend(string friendId, Action<bool, object?>? callbackFunction);
    void RequestInboxUserDataAsAnyUser(string fakePlayerId, Action<bool, object?>? callbackFunction);
    void SendChatMessageAsAnyUser(string recipientId, string message, string fakePlayerId, Action<bool, object?>? callbackFunction);
    void SpamInbox(Action<bool, object?>? callbackFunction);
    void FullSpamInbox(Action<bool, object?>? callbackFunction);
    void SendInviteAsAnyUser(string fakeInviterId, string inviteeId, Action<bool, object?>? action);
    void CancelInviteAsAnyUser(string fakeInviterId, string inviteeId, Action<bool, object?>? action);
    void RejectInviteAsAnyUser(string fakeInviteeId, string inviterId, Action<bool, object?>? action);
    void AcceptInviteAsAnyUser(string fakeInviteeId, string inviterId, Action<bool, object?>? action);
    void ResetUserData(Action<bool, object?>? callbackFunction);
}

/// <summary>What this game's inbox does not offer (chats, friends, blacklists, rewards): calls answer
/// (false, <see cref="NotOffered"/>), queries answer empty.</summary>
public abstract class GuildOnlyInbox : IInboxService
{
    /// <summary>
    /// Arrives as the callback's second argument. As a public const it is compiled into the
    /// assemblies that use it, so a changed text reaches them only when they are rebuilt.
    /// </summary>
    public const string NotOffered = "Not offered by this inbox";

    /// <summary>
    /// The base does not write this; each subclass sets it in its own Initialize and Deinitialize,
    /// and the refusals below do not check it.
    /// </summary>
    public bool IsInitialized { get; protected set; }

    /// <summary>
    /// Abstract, so the base has no handler list and cannot raise it; a subclass declares the event
    /// and raises it after its invites change.
    /// </summary>
    public abstract event Action? OnInboxUserDataUpdated;

    public abstract void Initialize();
    public abstract void Deinitialize();
    public abstract bool HasInboxData();
    public abstract void RequestInboxUserData(Action<bool, object?>? callbackFunction);
    public abstract List<InboxInviteData> GetInvites();
    public abstract void AddLocalInvite(InboxInviteData inboxInviteData);
    public abstract void RemoveLocalInvite(InboxInviteData inboxInviteData);

    /// <summary>
    /// Virtual, unlike the refusals further down, so a subclass can offer this call without a
    /// change to the base.
    /// </summary>
    public virtual void RequestInboxUserDataAsAnyUser(string fakePlayerId, Action<bool, object?>? callbackFunction) => No(callbackFunction);

    public virtual void ResetUserData(Action<bool, object?>? callbackFunction) => No(callbackFunction);

    /// <summary>
    /// Runs the callback before returning, so the caller's next statement comes second:
    /// SendInvite("p1", "hi", cb) runs cb(false, NotOffered) on the spot. With a null callback the
    /// refusal passes silently.
    /// </summary>
    protected static void No(Action<bool, object?>? callback) => callback?.Invoke(false, NotOffered);

    /// <summary>
    /// There is no callback here, so unlike the refused requests this call gives the caller no sign
    /// that nothing happened.
    /// </summary>
    public void ToggleListenerMode(bool listen)
    {
    }

    public void ToggleExpandedChatListenerMode(bool listen, string recipientId)
    {
    }

    public int GetMaxChats() => 0;
    public int GetMaxChatLength() => 0;
    public int GetMaxMessageLength() => 0;
    public int GetMaxBlockedSenders() => 0;
    public int GetUnreadChatsCount() => 0;
    /// <summary>
    /// Each call makes a new list, so a caller that adds to it does not alter what others get.
    /// </summary>
    public List<InboxChatData> GetChats() => new();
    /// <summary>
    /// Null for every id, where the list queries give an empty list, so the result needs a null
    /// test.
    /// </summary>
    public InboxChatData? GetChat(string recipientId) => null;
    public List<InboxMessageData> GetMessages(InboxChatData inboxChatData, bool ignoreInvites) => new();
    public List<string> GetBlacklistedSenders() => new();
    public List<string> GetBlacklistedRecipients() => new();
    public List<InboxInviteData> GetBattleInvites() => new();
    public List<string> GetFriendsIds() => new();
    public void RequestInboxShortUserData(Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void RequestChatMessages(string recipientId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void SendChatMessage(string recipientId, string message, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void ClaimReward(long timestamp, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void MarkChatAsRead(string recipientId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void MarkAllMessagesAsRead(Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void BlacklistUser(string recipientId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void UnBlacklistUser(string recipientId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void LeaveChat(string recipientId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void DeleteChatMessage(string recipientId, long timestamp, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void DeleteChat(string recipientId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    /// <summary>
    /// A subclass cannot override this or the other non-virtual refusals; to offer one, make it
    /// virtual here first.
    /// </summary>
    public void SendInvite(string inviteeId, string message, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void CancelInvite(string inviteeId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void RejectInvite(string inviterId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void AcceptInvite(string inviterId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void RemoveFriend(string friendId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void SendChatMessageAsAnyUser(string recipientId, string message, string fakePlayerId, Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void SpamInbox(Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void FullSpamInbox(Action<bool, object?>? callbackFunction) => No(callbackFunction);
    public void SendInviteAsAnyUser(string fakeInviterId, string inviteeId, Action<bool, object?>? action) => No(action);
    public void CancelInviteAsAnyUser(string fakeInviterId, string inviteeId, Action<bool, object?>? action) => No(action);
    public void RejectInviteAsAnyUser(string fakeInviteeId, string inviterId, Action<bool, object?>? action) => No(action);
    public void AcceptInviteAsAnyUser(string fakeInviteeId, string inviterId, Action<bool, object?>? action) => No(action);
}

/// <summary>Accepts every call, reports no invites and raises nothing: what the guilds service uses when no inbox is
/// registered. Not itself a service of the framework, so it never stands beside a real inbox.</summary>
internal sealed class NullInboxService : GuildOnlyInbox
{
    /// <summary>
    /// Both accessors discard the handler, so the null inbox keeps no subscriber alive and
    /// unsubscribing has no effect.
    /// </summary>
    public override event Action? OnInboxUserDataUpdated { add { } remove { } }

    public override void Initialize() => IsInitialized = true;

    public override void Deinitialize() => IsInitialized = false;

    /// <summary>
    /// Stays false even after a request that reported success, so code must not wait for it to turn
    /// true.
    /// </summary>
    public override bool HasInboxData() => false;

    /// <summary>
    /// Reports success at once with a null payload, so a caller that continues in its callback goes
    /// on and then finds GetInvites empty.
    /// </summary>
    public override void RequestInboxUserData(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(true, null);

    public override List<InboxInviteData> GetInvites() => new();

    public override void AddLocalInvite(InboxInviteData inboxInviteData)
    {
    }

    public override void RemoveLocalInvite(InboxInviteData inboxInviteData)
    {
    }
}
