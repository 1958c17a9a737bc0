/*
 * Keeps the player's pending guild invites in one in-memory list fed from three sides. A full
 * load, started by a login, a connection or a caller, replaces the list; pushed events and local
 * calls then change single entries. Each path raises OnInboxUserDataUpdated after its change, and
 * readers get copies of the list. Initialize must run first, since it fetches the services and
 * subscribes the handlers that Deinitialize removes.
 */
using Runtime.Content;
using Tarvik.Backend.WebPubSub;
using Veltrane;
using Veltrane.GameBackend;

namespace Tarvik.Backend.Inbox.PlayFab;

/// <summary>The node "PlayFabInboxConfig".</summary>
[Serializable]
[RegisteredType]
public class PlayFabInboxConfigNode : ConfigNode
{
    public const string ConfigKey = "PlayFabInboxConfig";

    public InboxConfig inboxConfig = new();

    public override string Key => ConfigKey;
}

/// <summary>
/// The inbox as guilds use it: the player's pending guild invites and join requests, read with "InboxGetUserData" at
/// every login and every pub-sub connection, and changed by the player's own channel's invite events and by the
/// guilds service. Chats, friends, blacklists and rewards are not offered.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabInboxService : GuildOnlyInbox
{
    private readonly List<InboxInviteData> invites = new();
    private IBackendService? backendService;
    private IWebPubSubService? webPubSubService;
    private BackendHooks? hooks;
    private bool hasData;

    public override event Action? OnInboxUserDataUpdated;

    public override void Initialize()
    {
        backendService = Core.GetService<IBackendService>();
        webPubSubService = Core.GetService<IWebPubSubService>();
        hooks = BackendHooks.Attach(backendService, login: OnLoginSucceeded);
        if (webPubSubService is not null)
        {
            webPubSubService.OnConnected += OnConnected;
            webPubSubService.OnEventReceived += OnEventReceived;
        }
        IsInitialized = true;
        // The login may have succeeded before the hook above was attached; without this request
        // the list would then wait for the next login or connection.
        if (backendService?.IsReady == true)
            RequestInboxUserData(null);
    }

    public override void Deinitialize()
    {
        IsInitialized = false;
        hooks?.Detach();
        hooks = null;
        if (webPubSubService is not null)
        {
            webPubSubService.OnConnected -= OnConnected;
            webPubSubService.OnEventReceived -= OnEventReceived;
        }
    }

    private void OnLoginSucceeded(ILoginResult _) => RequestInboxUserData(null);

    private void OnConnected() => RequestInboxUserData(null);

    public override bool HasInboxData() => hasData;

    public override List<InboxInviteData> GetInvites() => new(invites);

    public override void RequestInboxUserData(Action<bool, object?>? callbackFunction) =>
        BackendHooks.Call<InboxUpdateUserDataResponse>(backendService, "InboxGetUserData", null, reply =>
        {
            // A reply without user data leaves the held invites and hasData as they were and
            // raises nothing.
            if (reply?.userData is { } data)
            {
                invites.Clear();
                // A null list counts as empty: with two invites held, such a reply leaves none.
                // Null entries are dropped because Same reads the invite of each held entry.
                invites.AddRange(data.invites?.Where(i => i != null) ?? []);
                // Set before the event, so handlers already see HasInboxData as true.
                hasData = true;
                OnInboxUserDataUpdated?.Invoke();
            }
        }, callbackFunction);

    public override void AddLocalInvite(InboxInviteData inboxInviteData)
    {
        if (inboxInviteData == null)
            return;
        invites.Add(inboxInviteData);
        OnInboxUserDataUpdated?.Invoke();
    }

    public override void RemoveLocalInvite(InboxInviteData inboxInviteData)
    {
        if (invites.Remove(inboxInviteData))
            OnInboxUserDataUpdated?.Invoke();
    }

    /// <summary>Two invites are the same when their messages have one sender and one timestamp.</summary>
    private static bool Same(InboxInviteData a, InboxInviteData b) =>
        a.invite != null && b.invite != null && a.invite.senderId == b.invite.senderId && a.invite.timestamp == b.invite.timestamp;

    public void OnEventReceived(IWebPubSubEvent evt)
    {
        if (evt is not InboxInviteDataEvent change)
            return;
        var changed = false;
        // Removals come before additions, so an invite named in both lists ends up held once; in
        // the other order the addition would be skipped as a duplicate and the removal would then
        // delete it.
        foreach (var removed in change.removedInvites ?? [])
        {
            // Matched by sender and timestamp, since a pushed invite is a different object from
            // the held one.
            var index = removed == null ? -1 : invites.FindIndex(i => Same(i, removed));
            if (index >= 0)
            {
                invites.RemoveAt(index);
                changed = true;
            }
        }
        foreach (var added in change.addedInvites ?? [])
        {
            // Skips an invite already held, for example one that AddLocalInvite put in before the
            // push with the same sender and timestamp arrived.
            if (added == null || invites.Any(i => Same(i, added)))
                continue;
            invites.Add(added);
            changed = true;
        }
        // One notification covers the whole event, and an event that changed nothing stays silent.
        if (changed)
            OnInboxUserDataUpdated?.Invoke();
    }
}
