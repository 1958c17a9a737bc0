/*
 * Answers guild queries from memory and keeps that memory current as replies, pushes and live
 * events arrive. Initialize comes first: it loads the configuration and, only when the feature is
 * on, attaches the handlers that Deinitialize later removes. Membership and cached guild records
 * correct each other: an arriving record is stored, announced, then checked against the
 * membership, which may switch it and with it the pub-sub group. Live events patch the cached
 * record of the player's own guild in place. GetIntervalDataRefreshFlags looks at what is held,
 * missing or expired to decide what the next refresh asks for.
 */
using System.Globalization;
using Runtime.Content;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Inbox;
using Tarvik.Backend.WebPubSub;
using Veltrane;
using Veltrane.Serialization.Json;
using Veltrane.ServerTime;

namespace Tarvik.Backend.Guilds.PlayFab;

/// <summary>
/// The client side of guilds: the player's membership ("G_UD"), a cache of guild records by id, the league status,
/// and the guilds that invited the player or that the player asked to join. Pushes, refresh replies, the replies
/// of its own calls and live events from the pub-sub group of the player's guild all update it; the inbox rebuilds
/// its invite lists.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ServerDateTimeService))]
public partial class PlayFabGuildsService : IGuildsService
{
    public const string GuildUserDataPropertyKey = "G_UD";
    public const string GuildDataPropertyKey = "guildData";
    public const string GuildsLeagueStatusDataPropertyKey = "guildsLeagueStatusData";
    public const string GuildWebPubSubGroupPrefix = "Guild_";
    private const string Tag = "Guilds";

    /// <summary>
    /// Keyed by guild id. The refresh logic tests only whether a key is present, so a key stored
    /// with a null value would count as a held record.
    /// </summary>
    private readonly Dictionary<string, GuildData?> cachedGuildData = new(StringComparer.Ordinal);
    /// <summary>
    /// One list, cleared and refilled on each GetIntervalDataRefreshFlags call and handed out
    /// directly; a caller that keeps it across calls must copy it.
    /// </summary>
    private readonly List<string> intervalDataFlags = new();
    /// <summary>
    /// The inbox handler replaces this list and the next one instead of clearing them, so its
    /// rebuild does not disturb a list already handed out.
    /// </summary>
    private List<string> receivedInvites = new();
    private List<string> sentJoinRequests = new();
    private IBackendService? backendService;
    /// <summary>
    /// The null implementations let UpdateGuildUserData and the inbox handler run without null
    /// checks before Initialize, or with the feature off.
    /// </summary>
    private IWebPubSubService webPubSubService = new NullWebPubSubService();
    private IInboxService inboxService = new NullInboxService();
    private ServerDateTimeService? serverDateTimeService;
    private ICurrencyService? currencyService;
    private BackendHooks? hooks;
    private PlayFabGuildsConfigNode guildsConfigNode = new();
    private PlayFabGuildsLeagueConfigNode guildsLeagueConfigNode = new();
    /// <summary>
    /// Null means the membership is not known yet, and refreshes ask for it. A record with an empty
    /// guildId means the player is known to be in no guild. Keep the two states apart.
    /// </summary>
    private GuildUserData? guildUserData;
    private GuildsLeagueStatusData? guildsLeagueStatusData;
    private bool listenerMode;
    /// <summary>
    /// Counts the throttled refreshes that passed without asking for guild data; runs from 0 to
    /// frequency - 1.
    /// </summary>
    private int intervalGuildDataRefreshCounter;
    /// <summary>
    /// Remembers that Initialize attached the handlers, so Deinitialize does not depend on the
    /// feature switch and a second call does nothing.
    /// </summary>
    private bool subscribed;

    public bool IsInitialized { get; private set; }

    public event Action? OnGuildUserDataUpdated;
    public event Action<string, GuildData?>? OnGuildDataUpdated;
    public event Action? OnGuildInvitesUpdated;
    public event Action<string, GuildData?>? OnGuildMemberUpdated;

    private GuildsConfig Config => guildsConfigNode.guildsConfig ?? new GuildsConfig();

    public void Initialize()
    {
        backendService = Core.GetService<IBackendService>();
        serverDateTimeService = Core.GetService<ServerDateTimeService>();
        currencyService = Core.GetService<ICurrencyService>();
        // The configuration has to be read before IsFeatureEnabled is asked, because the switch is
        // part of it.
        guildsConfigNode = Core.Config?.GetDeserializedPropertyTree<PlayFabGuildsConfigNode>(PlayFabGuildsConfigNode.ConfigKey) ?? new PlayFabGuildsConfigNode();
        guildsConfigNode.guildsConfig ??= new GuildsConfig();
        guildsLeagueConfigNode = Core.Config?.GetDeserializedPropertyTree<PlayFabGuildsLeagueConfigNode>(PlayFabGuildsLeagueConfigNode.ConfigKey) ?? new PlayFabGuildsLeagueConfigNode();
        // The league getters read this member directly, with no fallback like the one in Config,
        // so it must be filled here.
        guildsLeagueConfigNode.guildsLeagueConfig ??= new GuildsLeagueConfig();
        if (IsFeatureEnabled())
        {
            webPubSubService = Core.GetService<IWebPubSubService>() ?? Missing<IWebPubSubService>(new NullWebPubSubService());
            inboxService = Core.GetService<IInboxService>() ?? Missing<IInboxService>(new NullInboxService());
            // One handler serves both application and interval replies, since OnLeagueAndGuildData
            // acts on whichever keys a reply contains.
            hooks = BackendHooks.Attach(backendService, OnUserDataEntryReceived, GetIntervalDataRefreshFlags,
                applicationData: OnLeagueAndGuildData, intervalData: OnLeagueAndGuildData);
            webPubSubService.OnEventReceived += OnEventReceived;
            inboxService.OnInboxUserDataUpdated += OnInboxUserDataUpdated;
            subscribed = true;
        }
        // Set with the feature off too: the service then counts as ready, and its queries answer
        // from defaults and whatever is held.
        IsInitialized = true;
    }

    /// <summary>With the feature on, the live services are needed; without one, events of that kind never arrive.</summary>
    private static T Missing<T>(T fallback)
    {
        Log.Error($"[{Tag}] No {typeof(T).Name} is registered; guild events will not arrive live");
        return fallback;
    }

    /// <summary>
    /// Removes the handlers only; the membership and the cached records stay, so queries keep
    /// answering from them.
    /// </summary>
    public void Deinitialize()
    {
        IsInitialized = false;
        if (!subscribed)
            return;
        subscribed = false;
        hooks?.Detach();
        hooks = null;
        webPubSubService.OnEventReceived -= OnEventReceived;
        inboxService.OnInboxUserDataUpdated -= OnInboxUserDataUpdated;
    }

    /// <summary>
    /// Must give UTC, because the result is compared with Unix timestamps and with the league end,
    /// both held as UTC.
    /// </summary>
    private DateTime Now() => serverDateTimeService?.CurrentOrLocal ?? Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime;

    private string OwnId => backendService?.PlayerId ?? "";

    // Queries

    public bool IsFeatureEnabled() => Config.EnableFeature;

    public bool AreFriendlyBattlesEnabled() => Config.EnableFriendlyBattles;

    public void ToggleListenerMode(bool listen) => listenerMode = listen;

    public int GetTrophiesRequired() => Config.TrophiesRequired;

    public int GetMaxMembers() => Config.MaxMembers;

    public int GetCreateFee() => Config.CreateFee;

    public int GetMaxRequiredPoints() => Config.MaxRequiredPoints;

    public GuildUserData? GetGuildUserData() => guildUserData;

    public SimpleGuildUserData? GetSimpleGuildUserData() => guildUserData?.ToSimpleGuildUserData();

    /// <summary>
    /// An empty string covers both an unknown membership and no guild; use GetGuildUserData to tell
    /// them apart.
    /// </summary>
    public string GetGuildId() => guildUserData?.guildId ?? "";

    /// <summary>
    /// Null also when the player has a guild whose record has not arrived yet.
    /// </summary>
    public GuildData? GetGuildData()
    {
        var id = GetGuildId();
        return id.Length > 0 && cachedGuildData.TryGetValue(id, out var guild) ? guild : null;
    }

    /// <summary>
    /// A record that is null or has no id is ignored. The cache is written before the events fire,
    /// so a handler calling GetGuildData sees the new record; validation comes last because it may
    /// change the membership.
    /// </summary>
    public void UpdateLocalGuildData(GuildData? guildData)
    {
        if (string.IsNullOrEmpty(guildData?.id))
            return;
        cachedGuildData[guildData.id] = guildData;
        OnGuildDataUpdated?.Invoke(guildData.id, guildData);
        // Compared with the membership as it stands before validation, so a record that only now
        // makes the player a member leads to the membership event, not this one.
        if (guildData.id == GetGuildId())
            OnGuildInvitesUpdated?.Invoke();
        ValidateGuildUserData(guildData);
    }

    public int GetOnlineMembersCount(GuildData guildData) => guildData?.members?.Count(IsMemberOnline) ?? 0;

    /// <summary>
    /// The player's own entry is online whatever its timestamp; the length test stops an entry with
    /// an empty id from matching while the player id is unknown. For others the limit is inclusive:
    /// with a buffer of 300, exactly 300 seconds ago is online and 301 is not. A lastOnline ahead
    /// of the clock gives a negative span and counts as online.
    /// </summary>
    public bool IsMemberOnline(GuildMemberData guildMemberData) =>
        guildMemberData.id == OwnId && OwnId.Length > 0 || GetTimeSpanSinceMemberOnline(guildMemberData).TotalSeconds <= Config.OnlineActivityBuffer;

    public TimeSpan GetTimeSpanSinceMemberOnline(GuildMemberData guildMemberData) => Now() - TimeStampToUtcDateTime(guildMemberData.lastOnline);

    /// <summary>
    /// Takes whole seconds since the Unix epoch: 90 gives one and a half minutes past it, in UTC. A
    /// present-day value in milliseconds would pass DateTime's range and throw.
    /// </summary>
    public static DateTime TimeStampToUtcDateTime(long ts) => DateTime.UnixEpoch.AddSeconds(ts);

    public List<string> GetReceivedInvites() => receivedInvites;

    public List<string> GetSentJoinRequests() => sentJoinRequests;

    /// <summary>
    /// Membership is tested before invites, so an invite left over for someone who has since joined
    /// does not hide that they are in. Among invites the first match in list order decides. Default
    /// also covers having no guild record to look in.
    /// </summary>
    public GuildCandidateStatus GetCandidateStatus(string candidateId)
    {
        var guild = GetGuildData();
        if (guild == null)
            return GuildCandidateStatus.Default;
        if (guild.members?.Any(m => m.id == candidateId) == true)
            return GuildCandidateStatus.SameGuild;
        if (guild.invites == null)
            return GuildCandidateStatus.Default;
        foreach (var invite in guild.invites)
        {
            if (invite is GuildInviteData i && i.simpleUserData?.id == candidateId)
                return GuildCandidateStatus.InvitedToJoin;
            if (invite is GuildJoinRequestData r && r.simpleUserData?.id == candidateId)
                return GuildCandidateStatus.RequestedToJoin;
        }
        return GuildCandidateStatus.Default;
    }

    public GuildRole GetRole() => GetRole(OwnId);

    public GuildRole GetRole(string memberId) => GetRole(memberId, GetGuildData());

    /// <summary>
    /// None means the id is not among the members, or that no record or member list is held.
    /// </summary>
    public GuildRole GetRole(string memberId, GuildData? guildData) => guildData?.members?.FirstOrDefault(m => m.id == memberId)?.role ?? GuildRole.None;

    public long GetMemberScore() => GetMemberScore(OwnId);

    public long GetMemberScore(string memberId) => GetMemberScore(memberId, GetGuildData());

    /// <summary>
    /// Zero is returned both for a member without points and for an id that is not listed.
    /// </summary>
    public long GetMemberScore(string memberId, GuildData? guildData) => guildData?.members?.FirstOrDefault(m => m.id == memberId)?.pointsEarned ?? 0;

    public GuildRole GetPromotedRole(GuildRole role) => GuildPermissions.GetPromotedRole(role);

    public GuildRole GetDemotedRole(GuildRole role) => GuildPermissions.GetDemotedRole(role);

    public bool CanManage(GuildRole managerRole, GuildRole memberRole) => GuildPermissions.CanManage(managerRole, memberRole);

    public bool CanPromoteRole(GuildRole promoterRole, GuildRole memberRole) => GuildPermissions.CanPromoteRole(promoterRole, memberRole);

    public bool CanDemoteRole(GuildRole demoterRole, GuildRole memberRole) => GuildPermissions.CanDemoteRole(demoterRole, memberRole);

    public bool CanInvite(GuildRole inviterRole) => GuildPermissions.CanInvite(inviterRole);

    public bool CanKick(GuildRole kickerRole, GuildRole memberRole) => GuildPermissions.CanKick(kickerRole, memberRole);

    public string GuildBadgeDataToString(GuildBadgeData? guildBadgeData) => GuildBadgeText.ToText(guildBadgeData);

    public GuildBadgeData StringToGuildBadgeData(string? guildBadgeString) => GuildBadgeText.FromText(guildBadgeString);

    // Pushes and refresh replies

    /// <summary>Every push carrying "G_UD" applies it; an unreadable one keeps what is held (an empty record when
    /// nothing was).</summary>
    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        // A push without the key says nothing about membership, so what is held stays.
        if (!userData.ContainsKey(GuildUserDataPropertyKey))
            return;
        if (userData.GetPropertyTree(GuildUserDataPropertyKey) is null)
            Log.Error($"[{Tag}] User data parsing error. {GuildUserDataPropertyKey} is not a record.");
        else if (UserDataEntries.TryRead<GuildUserData>(userData, GuildUserDataPropertyKey, Tag, wholeNumbersOnly: false, out var record))
        {
            UpdateGuildUserData(record);
            return;
        }
        // Set directly, so no event is raised and no group changes. From here on the membership
        // counts as known, and refreshes stop asking for "UserData".
        if (guildUserData == null)
            guildUserData = new GuildUserData();
    }

    /// <summary>The membership update: the pub-sub group follows the guild id.</summary>
    public void UpdateGuildUserData(GuildUserData? userData)
    {
        // Read before the field is overwritten. A null record and an empty id both become "", so
        // going from unknown to no guild touches no group.
        var old = guildUserData?.guildId ?? "";
        var now = userData?.guildId ?? "";
        guildUserData = userData;
        if (!string.Equals(old, now, StringComparison.Ordinal))
        {
            // Moving from guild A to B leaves "Guild_A" and then joins "Guild_B"; with an
            // unchanged id neither call is made, and the subscription stays.
            if (old.Length > 0)
                webPubSubService.LeaveGroup(GuildWebPubSubGroupPrefix + old);
            if (now.Length > 0)
                webPubSubService.JoinGroup(GuildWebPubSubGroupPrefix + now);
        }
        // Raised even when the id is the same, since other fields of the record may differ.
        OnGuildUserDataUpdated?.Invoke();
    }

    public void OnLeagueAndGuildData(PropertyTree data)
    {
        // Arguments are evaluated left to right, so ok already holds ReadTree's result when it is
        // passed on. A bad league status does not stop the guild record below from being handled.
        if (data.ContainsKey(GuildsLeagueStatusDataPropertyKey))
            StoreLeagueStatus(ReadTree<GuildsLeagueStatusData>(data, GuildsLeagueStatusDataPropertyKey, out var ok), ok);
        if (!data.ContainsKey(GuildDataPropertyKey))
            return;
        var guild = ReadTree<GuildData>(data, GuildDataPropertyKey, out var read);
        if (!read || string.IsNullOrEmpty(guild?.id))
            return;
        // Records of other guilds are cached too, not just the player's. Storing comes before the
        // events so that handlers read the new record.
        cachedGuildData[guild.id] = guild;
        OnGuildDataUpdated?.Invoke(guild.id, guild);
        OnGuildInvitesUpdated?.Invoke();
        ValidateGuildUserData(guild);
    }

    /// <summary>
    /// Separates two kinds of null: with ok true, there was no tree under the key; with ok false,
    /// reading it threw. StoreLeagueStatus keeps the held status in the first case and drops it in
    /// the second.
    /// </summary>
    private static T? ReadTree<T>(PropertyTree data, string key, out bool ok) where T : class
    {
        try
        {
            ok = true;
            return data.GetPropertyTree(key) is { } tree ? Json.DeserializeFromPropertyTree<T>(tree) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{Tag}] {key} cannot be read. {e.Message}");
            ok = false;
            return null;
        }
    }

    /// <summary>The end time is read as universal time (an offset, when given, is honoured); an unreadable one leaves
    /// no status, so the next refresh asks again.</summary>
    private void StoreLeagueStatus(GuildsLeagueStatusData? status, bool readable)
    {
        if (!readable)
        {
            guildsLeagueStatusData = null;
            return;
        }
        if (status == null)
            return;
        // With these styles "10:00" stays 10:00 UTC and "10:00+02:00" becomes 08:00 UTC. A null
        // end time fails to parse and takes the same path as a malformed one.
        if (!DateTime.TryParse(status.LeagueEndTime, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var end))
        {
            Log.Error($"[{Tag}] LeagueEndTime '{status.LeagueEndTime}' is not a date.");
            guildsLeagueStatusData = null;
            return;
        }
        status.LeagueEndDateTime = end;
        guildsLeagueStatusData = status;
    }

    /// <summary>Keeps the membership in step with a guild record that just arrived. A record without a member list
    /// says nothing about who is in it, so it changes nothing.</summary>
    public void ValidateGuildUserData(GuildData? guildData)
    {
        // While the membership is unknown there is nothing to correct, so a guild record alone
        // never creates one.
        if (guildData?.members == null || guildUserData == null)
            return;
        // With membership in A: a record of A that omits the player empties the membership, and a
        // record of B that lists the player switches it to B. A record of A listing the player, or
        // of B without them, changes nothing.
        var listed = guildData.members.Any(m => m.id == OwnId);
        GuildUserData? next = null;
        if (guildData.id == guildUserData.guildId)
        {
            if (!listed)
                next = new GuildUserData();
        }
        else if (listed)
            next = new GuildUserData { guildId = guildData.id, guildName = guildData.name };
        if (next == null)
            return;
        // Applied locally first, so the group and listeners follow at once; the request comes
        // after because next carries at most the guild's id and name.
        UpdateGuildUserData(next);
        RequestGuildUserData(null);
    }

    // Live events and the inbox

    public void OnEventReceived(IWebPubSubEvent? evt)
    {
        // Live events only patch a record already held; without a membership or its cached record
        // they are dropped.
        if (evt == null || string.IsNullOrEmpty(guildUserData?.guildId) || GetGuildData() is not { } guild)
            return;
        switch (evt)
        {
            case GuildMessageDataEvent message:
                // The same message can arrive more than once, for instance by a reply and by the
                // group, so one already in the list is skipped. A record without the matching list
                // ignores the message.
                var list = message.isAnnouncement ? guild.announcements : guild.feed;
                if (list == null || message.data == null || list.Any(m => SameMessage(m, message.data)))
                    return;
                list.Add(message.data);
                OnGuildDataUpdated?.Invoke(guild.id!, guild);
                break;
            case GuildInviteDataEvent invites:
                if (MergeInvites(guild.invites, invites.addedInvites, invites.removedInvites) is { } merged)
                {
                    // Assigned even when nothing changed, because the merge may return a newly
                    // sorted list instead of the one passed in.
                    guild.invites = merged.List;
                    if (merged.Changed)
                        OnGuildDataUpdated?.Invoke(guild.id!, guild);
                }
                break;
            case GuildBattleInviteDataEvent battles:
                if (MergeInvites(guild.battleInvites, battles.addedInvites, battles.removedInvites) is { } battleMerged)
                {
                    guild.battleInvites = battleMerged.List;
                    if (battleMerged.Changed)
                        OnGuildDataUpdated?.Invoke(guild.id!, guild);
                }
                break;
        }
    }

    /// <summary>
    /// Identity is sender plus timestamp; the content is not compared. Null equals nothing, not
    /// even null, so invites without message data never match each other.
    /// </summary>
    public static bool SameMessage(InboxMessageData? a, InboxMessageData? b) =>
        a != null && b != null && a.senderId == b.senderId && a.timestamp == b.timestamp;

    private static bool SameInvite(InboxInviteData? a, InboxInviteData? b) => SameMessage(a?.invite, b?.invite);

    /// <summary>Removals take out one held invite each; additions already held are dropped, the rest appended and the
    /// list sorted by time (stable). Null when the list is absent; Changed when an event is due.</summary>
    private static (List<InboxInviteData>? List, bool Changed)? MergeInvites(List<InboxInviteData>? target, List<InboxInviteData>? added, List<InboxInviteData>? removed)
    {
        if (target == null)
            return (null, false);
        var changed = false;
        // The index moves on only when the entry stays, since RemoveAt shifts the next one into
        // its place. Matches are also taken out of the event's own added and removed lists, so an
        // event can be merged only once. Removal is tried first: an invite in both lists is taken
        // out, then appended again below.
        for (int i = 0; i < target.Count;)
        {
            var t = target[i];
            var r = removed?.FindIndex(x => SameInvite(x, t)) ?? -1;
            if (r >= 0)
            {
                removed!.RemoveAt(r);
                target.RemoveAt(i);
                changed = true;
                continue;
            }
            var a = added?.FindIndex(x => SameInvite(x, t)) ?? -1;
            if (a >= 0)
                added!.RemoveAt(a);
            i++;
        }
        var list = target;
        if (added != null)
        {
            // Only additions not already held are left by now. Held times 10 and 30 with additions
            // 20 and the same 30 give 10, 20, 30. An entry without message data sorts as time 0.
            target.AddRange(added);
            list = target.OrderBy(x => x.invite?.timestamp ?? 0).ToList();
        }
        if (!changed && (added == null || added.Count == 0))
            return (list, false);
        return (list, true);
    }

    public void OnInboxUserDataUpdated()
    {
        // Fresh lists are built from the whole inbox, so invites that have gone disappear. An
        // invite without guild data still adds an empty id, keeping one entry per invite of these
        // two kinds.
        receivedInvites = new List<string>();
        sentJoinRequests = new List<string>();
        foreach (var invite in inboxService.GetInvites())
        {
            if (invite is GuildJoinRequestData request)
                sentJoinRequests.Add(request.guildShortData?.id ?? "");
            else if (invite is GuildInviteData guildInvite)
                receivedInvites.Add(guildInvite.guildShortData?.id ?? "");
        }
    }

    // Refresh flags

    public List<string>? GetIntervalDataRefreshFlags()
    {
        intervalDataFlags.Clear();
        // An expired status is asked for again but stays available to the league queries until a
        // reply replaces it.
        if (guildsLeagueStatusData == null || guildsLeagueStatusData.LeagueEndDateTime < Now())
            intervalDataFlags.Add("GuildsLeagueStatusData");
        if (guildUserData == null)
            intervalDataFlags.Add("UserData");
        var id = guildUserData?.guildId ?? "";
        // Only a known membership with nothing missing, outside listener mode, is throttled. In
        // listener mode, with the membership unknown, or with the guild's record not cached,
        // "GuildData" is asked for on each call.
        if (!listenerMode && guildUserData != null && (id.Length == 0 || cachedGuildData.ContainsKey(id)))
        {
            var frequency = Config.IntervalGuildDataFrequency;
            // Without a guild there is no record to fetch, and a frequency of zero or less turns
            // off periodic refreshes of a held one.
            if (id.Length == 0 || frequency <= 0)
                return intervalDataFlags;
            // With a frequency of 3 the counter goes 0 to 1, then 1 to 2, and the third call adds
            // the flag and resets it. A frequency of 1 adds it on each throttled call.
            if (intervalGuildDataRefreshCounter < frequency - 1)
                intervalGuildDataRefreshCounter++;
            else
            {
                intervalDataFlags.Add("GuildData");
                intervalGuildDataRefreshCounter = 0;
            }
        }
        else
            intervalDataFlags.Add("GuildData");
        return intervalDataFlags;
    }

    // League queries

    public int GetRemainingTimeInS() => guildsLeagueStatusData == null ? 0 : (int)(guildsLeagueStatusData.LeagueEndDateTime - Now()).TotalSeconds;

    public List<GuildsLeagueTierData> GetLeagueTiers() => guildsLeagueConfigNode.guildsLeagueConfig.Tiers;

    public List<GuildsLeaguePromotionRangeData> GetLeaguePromotionRanges() => guildsLeagueConfigNode.guildsLeagueConfig.PromotionRanges;

    /// <summary>
    /// False as well when no guild record is held or it has no league part.
    /// </summary>
    public bool IsLeagueEndToShow() => GetGuildData()?.leagueGuildData?.IsLeagueEndToShow ?? false;

    public GuildsLeagueStatusData? GetLeagueStatus() => guildsLeagueStatusData;
}
