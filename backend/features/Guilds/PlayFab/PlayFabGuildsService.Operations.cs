/*
 * Carries out the guild operations by calling cloud functions and bringing the local state in line
 * with their replies. The public overloads lead to one method per operation, where an empty
 * fakePlayerId means the player's own call. That method sends its arguments through Call, and its
 * reply handler lets HandleGenericResponseResult deal with a lost guild or membership before it
 * applies the rest. The handlers share the guild cache, the player's membership, the two pending
 * lists and the inbox, and raise events once these are changed. The caller's callback comes last,
 * so it sees the updated state.
 */
using Tarvik.Backend.Inbox;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.Guilds.PlayFab;

// The membership operations: each one cloud function; a reply always ends with (true, reply) after its local steps,
// a failed call with (false, message) and no change.
public partial class PlayFabGuildsService
{
    /// <summary>
    /// Names the reason for the fee when it is booked on the local currency state.
    /// </summary>
    public const string CreateGuildSource = "create_guild";

    /// <summary>
    /// The path for the calls with typed replies. The apply step may be null for calls that change
    /// nothing locally, and it can receive a null reply, so handlers check for that first.
    /// </summary>
    private void Call<T>(string function, object? args, Action<T?>? apply, Action<bool, object?>? callbackFunction) where T : class =>
        BackendHooks.Call<T>(backendService, function, args, reply => apply?.Invoke(reply), callbackFunction);

    /// <summary>
    /// Chooses between the own function and its debug twin. For joining, "" gives "GuildsJoinGuild"
    /// and "P7" gives "DebugGuildsJoinGuildAsAnyUser".
    /// </summary>
    private static string Pick(string? fakePlayerId, string own, string debug) => string.IsNullOrEmpty(fakePlayerId) ? own : debug;

    /// <summary>
    /// Tests the same condition as Pick, so the choice of function and the decision to touch the
    /// player's own state agree. Null counts as the player's own call.
    /// </summary>
    private static bool Own(string? fakePlayerId) => string.IsNullOrEmpty(fakePlayerId);

    /// <summary>The three codes that describe the caller: the guild is dropped and, where it was the player's, the
    /// membership cleared in place.</summary>
    public void HandleGenericResponseResult(GuildsRequestResultType resultType, string guildId)
    {
        // Other codes, Success included, change nothing here, so reply handlers can call this
        // before they look at the result themselves.
        if (resultType is not (GuildsRequestResultType.NotInAnyGuild or GuildsRequestResultType.NotInThisGuild or GuildsRequestResultType.GuildDoesntExist))
            return;
        // The key is removed, not set to null: a null entry would count as a cached answer, while
        // a missing one makes the next request ask the backend.
        cachedGuildData.Remove(guildId);
        OnGuildDataUpdated?.Invoke(guildId, null);
        // GuildDoesntExist ends here: it drops the record but leaves the membership fields alone.
        if (guildUserData == null || resultType == GuildsRequestResultType.GuildDoesntExist)
            return;
        // A refusal about a foreign guild says nothing about the own one. A player in guild A who
        // gets NotInThisGuild for B loses the cached B but stays in A. NotInAnyGuild needs no such
        // comparison.
        if (resultType == GuildsRequestResultType.NotInThisGuild && guildUserData.guildId != guildId)
            return;
        // The fields are emptied on the existing object, so code that holds a reference to it sees
        // the change. The event follows when both are cleared.
        guildUserData.guildId = "";
        guildUserData.guildName = "";
        OnGuildUserDataUpdated?.Invoke();
    }

    /// <summary>
    /// Order matters: the cache is written first so that event handlers read the new record, and
    /// the membership is checked against it last. The guild may be null, which leaves the key in
    /// the cache with a null value.
    /// </summary>
    private void StoreAndAnnounce(string key, GuildData? guild)
    {
        cachedGuildData[key] = guild;
        OnGuildDataUpdated?.Invoke(key, guild);
        ValidateGuildUserData(guild);
    }

    /// <summary>
    /// A reply without user data means no news about the membership, so the present one is kept.
    /// </summary>
    private void ApplyMembership(GuildUserData? userData)
    {
        if (userData != null)
            UpdateGuildUserData(userData);
    }

    /// <summary>
    /// Clears what is pending between the player and one guild from the three places that hold it:
    /// received invites, sent requests and the inbox. Entries of other guilds stay. The event is
    /// raised once at the end, even if nothing matched.
    /// </summary>
    private void ForgetInvitesOf(string guildId)
    {
        receivedInvites.RemoveAll(id => id == guildId);
        sentJoinRequests.RemoveAll(id => id == guildId);
        // Both kinds of entry are matched by guild id; an entry without guildShortData fails the
        // pattern and is left alone.
        foreach (var invite in inboxService.GetInvites())
            if (invite is GuildInviteData { guildShortData.id: var a } && a == guildId || invite is GuildJoinRequestData { guildShortData.id: var b } && b == guildId)
                inboxService.RemoveLocalInvite(invite);
        OnGuildInvitesUpdated?.Invoke();
    }

    /// <summary>
    /// Gives null both for an unknown id and for an id stored with null, so callers need a single
    /// check before they change a record.
    /// </summary>
    private GuildData? Cached(string guildId) => cachedGuildData.TryGetValue(guildId, out var guild) ? guild : null;

    /// <summary>
    /// For a record that is already in the cache or was changed in place; StoreAndAnnounce is the
    /// variant that also stores it.
    /// </summary>
    private void Announce(string guildId, GuildData? guild)
    {
        OnGuildDataUpdated?.Invoke(guildId, guild);
        ValidateGuildUserData(guild);
    }

    public void RequestGuildUserData(Action<bool, object?>? callbackFunction) => RequestGuildUserData("", callbackFunction);

    public void RequestGuildUserDataAsAnyUser(string fakePlayerId, Action<bool, object?>? callbackFunction) => RequestGuildUserData(fakePlayerId, callbackFunction);

    public void RequestGuildUserData(string fakePlayerId, Action<bool, object?>? callbackFunction) =>
        Call<GuildsUpdateUserDataResponse>(Pick(fakePlayerId, "GuildsGetGuildUserData", "DebugGuildsGetGuildUserDataAsAnyUser"), new FakePlayerArgs { fakePlayerId = fakePlayerId }, reply =>
        {
            // Another player's data must not overwrite the own membership; it reaches the caller
            // through the callback alone.
            if (Own(fakePlayerId))
                ApplyMembership(reply?.userData);
        }, callbackFunction);

    /// <summary>
    /// Asks for the guild the player is in at the moment of the call.
    /// </summary>
    public void RequestGuildData(bool forceRefresh, Action<bool, object?>? callbackFunction) => RequestGuildData(GetGuildId(), forceRefresh, callbackFunction);

    public void RequestGuildData(string guildId, bool forceRefresh, Action<bool, object?>? callbackFunction)
    {
        // The test is on the key, not the record: an id stored with null is also a hit, and the
        // reply then has a null guildData. Passing forceRefresh gets past that.
        if (!forceRefresh && cachedGuildData.TryGetValue(guildId, out var cached))
        {
            // Wrapped in the same reply type the backend call gives, so the caller need not know
            // where the answer came from. The callback runs before this method returns, and no
            // event is raised.
            callbackFunction?.Invoke(true, new GuildsRequestGuildResponse { guildData = cached });
            return;
        }
        // Stored under the requested id even when the reply brings no guild, so that the listeners
        // of this id learn of it.
        Call<GuildsRequestGuildResponse>("GuildsGetGuildData", new GuildIdArgs { guildId = guildId }, reply => StoreAndAnnounce(guildId, reply?.guildData), callbackFunction);
    }

    public void RequestGuildList(string pattern, string region, int minMembers, int maxMembers, int minScore, int maxScore, SearchGuildType searchGuildType, bool onlyJoinable, bool onlyActive, Action<bool, object?>? callbackFunction) =>
        Call<GuildsRequestGuildListResponse>("GuildsGetGuildList", new GuildListArgs
        {
            pattern = pattern, region = region, minMembers = minMembers, maxMembers = maxMembers, minScore = minScore, maxScore = maxScore,
            searchGuildType = searchGuildType, onlyJoinable = onlyJoinable, onlyActive = onlyActive,
        }, reply =>
        {
            // A missing list is treated as an empty one. Guilds without an id are skipped because
            // the cache has no key for them.
            foreach (var guild in reply?.guildDataList ?? new List<GuildData>())
                if (guild?.id is { } id)
                    StoreAndAnnounce(id, guild);
        }, callbackFunction);

    public void JoinGuild(string guildId, Action<bool, object?>? callbackFunction) => JoinGuild("", guildId, callbackFunction);

    public void JoinGuildAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction) => JoinGuild(fakePlayerId, guildId, callbackFunction);

    /// <summary>
    /// The handler applies the generic codes first, then leaves local state alone unless the player
    /// himself has joined.
    /// </summary>
    public void JoinGuild(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction) =>
        Call<GuildsJoinGuildResponse>(Pick(fakePlayerId, "GuildsJoinGuild", "DebugGuildsJoinGuildAsAnyUser"), new FakeUserGuildArgs { fakeUserId = fakePlayerId, guildId = guildId }, reply =>
        {
            if (reply == null)
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            if (reply.resultType != GuildsRequestResultType.Success || !Own(fakePlayerId))
                return;
            // The membership goes first, so that it is in place when the guild event is raised and
            // the record is checked against it.
            ApplyMembership(reply.userData);
            StoreAndAnnounce(guildId, reply.guildData);
            // Once the player is a member, an invite from this guild or a request to it is no
            // longer pending.
            ForgetInvitesOf(guildId);
        }, callbackFunction);

    public void SendInvite(string guildId, string inviteeId, Action<bool, object?>? callbackFunction) => SendInvite("", guildId, inviteeId, callbackFunction);

    public void SendInviteAsAnyUser(string fakePlayerId, string guildId, string inviteeId, Action<bool, object?>? callbackFunction) => SendInvite(fakePlayerId, guildId, inviteeId, callbackFunction);

    public void SendInvite(string fakePlayerId, string guildId, string inviteeId, Action<bool, object?>? callbackFunction) =>
        Call<GuildsSendInviteResponse>(Pick(fakePlayerId, "GuildsSendInvite", "DebugGuildsSendInviteAsAnyUser"), new InviteeArgs { fakePlayerId = fakePlayerId, inviteeId = inviteeId }, reply =>
        {
            if (reply == null)
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            if (reply.resultType != GuildsRequestResultType.Success || !Own(fakePlayerId))
                return;
            // The own record is extended only while the player has a guild and the given guild is
            // cached. Otherwise the invites event below is the sole local effect.
            if (GetGuildId().Length > 0 && Cached(guildId) != null && GetGuildData() is { } own)
            {
                // The list may be null on a record that had no invites yet, so it is created on
                // first use.
                if (reply.inviteData != null)
                    (own.invites ??= new List<InboxInviteData>()).Add(reply.inviteData);
                Announce(guildId, own);
            }
            OnGuildInvitesUpdated?.Invoke();
        }, callbackFunction);

    public void CancelInvite(string guildId, string inviteeId, Action<bool, object?>? callbackFunction) => CancelInvite("", guildId, inviteeId, callbackFunction);

    public void CancelInviteAsAnyUser(string fakePlayerId, string guildId, string inviteeId, Action<bool, object?>? callbackFunction) => CancelInvite(fakePlayerId, guildId, inviteeId, callbackFunction);

    public void CancelInvite(string fakePlayerId, string guildId, string inviteeId, Action<bool, object?>? callbackFunction) =>
        Call<GuildsCancelInviteResponse>(Pick(fakePlayerId, "GuildsCancelInvite", "DebugGuildsCancelInviteAsAnyUser"), new InviteeArgs { fakePlayerId = fakePlayerId, inviteeId = inviteeId }, reply =>
        {
            if (reply == null)
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            // Without an own guild record there is no invite list to shorten.
            if (reply.resultType != GuildsRequestResultType.Success || !Own(fakePlayerId) || GetGuildData() is not { } own)
                return;
            // Removes invites by the invited player's id. A join request from the same player is
            // another type and stays in the list.
            own.invites?.RemoveAll(i => i is GuildInviteData g && g.simpleUserData?.id == inviteeId);
            Announce(guildId, own);
        }, callbackFunction);

    public void AcceptInvite(string guildId, Action<bool, object?>? callbackFunction) => AcceptInvite("", guildId, callbackFunction);

    public void AcceptInviteAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction) => AcceptInvite(fakePlayerId, guildId, callbackFunction);

    public void AcceptInvite(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction)
    {
        // An invite has to be held before it can be accepted. The callback gets false with null,
        // not an error text, and no call is made.
        if (!receivedInvites.Contains(guildId))
        {
            callbackFunction?.Invoke(false, null);
            return;
        }
        Call<GuildsAcceptInviteResponse>(Pick(fakePlayerId, "GuildsAcceptInvite", "DebugGuildsAcceptInviteAsAnyUser"), new FakePlayerGuildArgs { fakePlayerId = fakePlayerId, guildId = guildId }, reply =>
        {
            if (reply == null || !Own(fakePlayerId))
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            // The membership and the pending entries change on success alone; a refused invite
            // stays pending.
            if (reply.resultType == GuildsRequestResultType.Success)
            {
                ApplyMembership(reply.userData);
                ForgetInvitesOf(guildId);
            }
            // Independent of the result code: a refusal such as FullGuild that brings a record
            // still refreshes the cached guild.
            if (reply.guildData != null)
            {
                StoreAndAnnounce(guildId, reply.guildData);
                // The new member is the player himself, hence OwnId.
                OnGuildMemberUpdated?.Invoke(OwnId, reply.guildData);
            }
        }, callbackFunction);
    }

    public void RejectInvite(string guildId, Action<bool, object?>? callbackFunction) => RejectInvite("", guildId, callbackFunction);

    public void RejectInviteAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction) => RejectInvite(fakePlayerId, guildId, callbackFunction);

    /// <summary>
    /// Rejecting and cancelling follow the same steps, so both go through Withdraw. The small
    /// function reads the result code, as the reply types have no common base to read it from.
    /// </summary>
    public void RejectInvite(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction) =>
        Withdraw<GuildsRejectInviteResponse>(Pick(fakePlayerId, "GuildsRejectInvite", "DebugGuildsRejectInviteAsAnyUser"), invite: true, fakePlayerId, guildId, r => r.resultType, callbackFunction);

    public void SendJoinRequest(string guildId, Action<bool, object?>? callbackFunction) => SendJoinRequest("", guildId, callbackFunction);

    public void SendJoinRequestAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction) => SendJoinRequest(fakePlayerId, guildId, callbackFunction);

    public void SendJoinRequest(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction)
    {
        // Stops a second request to the same guild without a call. The list holds the player's own
        // requests, so it is not consulted for another player.
        if (Own(fakePlayerId) && sentJoinRequests.Contains(guildId))
        {
            callbackFunction?.Invoke(false, null);
            return;
        }
        Call<GuildsSendJoinRequestResponse>(Pick(fakePlayerId, "GuildsSendJoinRequest", "DebugGuildsSendJoinRequestAsAnyUser"), new FakePlayerGuildArgs { fakePlayerId = fakePlayerId, guildId = guildId }, reply =>
        {
            if (reply == null)
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            if (reply.resultType != GuildsRequestResultType.Success)
                return;
            // The guild may have entered the list while the call was running; the check keeps it
            // there once.
            if (!sentJoinRequests.Contains(guildId))
                sentJoinRequests.Add(guildId);
            // Keeps the inbox to one join request per guild: the entry is added only if none for
            // this guild is there.
            if (reply.inviteData != null && !inboxService.GetInvites().Any(i => i is GuildJoinRequestData { guildShortData.id: var id } && id == guildId))
                inboxService.AddLocalInvite(reply.inviteData);
            var guild = Cached(guildId);
            // The cached guild lists its join requests among its invites, so the new one goes
            // there as well.
            if (guild != null && reply.inviteData != null)
                (guild.invites ??= new List<InboxInviteData>()).Add(reply.inviteData);
            OnGuildInvitesUpdated?.Invoke();
            // A guild not cached has no record to announce or check.
            if (guild != null)
                Announce(guildId, guild);
        }, callbackFunction);
    }

    public void CancelJoinRequest(string guildId, Action<bool, object?>? callbackFunction) => CancelJoinRequest("", guildId, callbackFunction);

    public void CancelJoinRequestAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction) => CancelJoinRequest(fakePlayerId, guildId, callbackFunction);

    /// <summary>
    /// Passing false for invite makes Withdraw work on the sent requests and match
    /// GuildJoinRequestData entries.
    /// </summary>
    public void CancelJoinRequest(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction) =>
        Withdraw<GuildsCancelJoinRequestResponse>(Pick(fakePlayerId, "GuildsCancelJoinRequest", "DebugGuildsCancelJoinRequestAsAnyUser"), invite: false, fakePlayerId, guildId, r => r.resultType, callbackFunction);

    /// <summary>
    /// The player takes back a pending entry with a guild: an invite the guild sent (<paramref name="invite"/>, it is
    /// rejected) or the own join request (it is cancelled). The entry leaves the cached guild, the pending list and the inbox.
    /// </summary>
    private void Withdraw<T>(string function, bool invite, string fakePlayerId, string guildId, Func<T, GuildsRequestResultType> result, Action<bool, object?>? callbackFunction)
        where T : class
    {
        // Refers to the list itself, not a copy, so the removal in the reply handler below changes
        // the service's pending list.
        var pending = invite ? receivedInvites : sentJoinRequests;
        // With nothing pending for this guild there is nothing to take back, so the callback gets
        // (false, null) without a call.
        if (!pending.Contains(guildId))
        {
            callbackFunction?.Invoke(false, null);
            return;
        }
        Call<T>(function, new FakePlayerGuildArgs { fakePlayerId = fakePlayerId, guildId = guildId }, reply =>
        {
            if (reply == null)
                return;
            var resultType = result(reply);
            HandleGenericResponseResult(resultType, guildId);
            // On a refusal the entry stays in the three places, as it is still pending as far as
            // the reply tells.
            if (resultType != GuildsRequestResultType.Success || !Own(fakePlayerId))
                return;
            if (Cached(guildId) is { } guild)
            {
                // A guild's list also has entries of other players, so the player's id decides.
                // With entries for P1 and P2, a withdrawal by P1 leaves that of P2. Entry gives
                // null for the other kind, which then does not match.
                guild.invites?.RemoveAll(i => Entry(i, invite) is { Player: var player } && player == OwnId);
                Announce(guildId, guild);
            }
            pending.RemoveAll(id => id == guildId);
            // Here the guild's id decides, because the inbox can hold entries from several guilds.
            foreach (var entry in inboxService.GetInvites())
                if (Entry(entry, invite) is { Guild: var id } && id == guildId)
                    inboxService.RemoveLocalInvite(entry);
            // Raised after the three places are cleared, so that handlers do not find the
            // withdrawn entry.
            OnGuildInvitesUpdated?.Invoke();
        }, callbackFunction);
    }

    /// <summary>The guild and the player of an invite (<paramref name="invite"/>) or of a join request; null for an entry of the other kind.</summary>
    private static (string? Guild, string? Player)? Entry(InboxInviteData? entry, bool invite) => entry switch
    {
        GuildInviteData i when invite => (i.guildShortData?.id, i.simpleUserData?.id),
        GuildJoinRequestData r when !invite => (r.guildShortData?.id, r.simpleUserData?.id),
        _ => null,
    };

    public void RejectJoinRequest(string guildId, string requesterId, Action<bool, object?>? callbackFunction) => RejectJoinRequest("", guildId, requesterId, callbackFunction);

    public void RejectJoinRequestAsAnyUser(string fakePlayerId, string guildId, string requesterId, Action<bool, object?>? callbackFunction) => RejectJoinRequest(fakePlayerId, guildId, requesterId, callbackFunction);

    /// <summary>
    /// The backend gets the requester's id; the guildId is used for the generic codes and the
    /// cached record.
    /// </summary>
    public void RejectJoinRequest(string fakePlayerId, string guildId, string requesterId, Action<bool, object?>? callbackFunction) =>
        Call<GuildsRejectJoinRequestResponse>(Pick(fakePlayerId, "GuildsRejectJoinRequest", "DebugGuildsRejectJoinRequestAsAnyUser"), new RequesterArgs { fakePlayerId = fakePlayerId, requesterId = requesterId }, reply =>
        {
            if (reply == null)
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            // The list is changed if the player has a guild and this one is cached; otherwise the
            // callback alone reports the outcome.
            if (reply.resultType != GuildsRequestResultType.Success || !Own(fakePlayerId) || GetGuildId().Length == 0 || Cached(guildId) is not { } guild)
                return;
            // Removes the requester's join requests and leaves an invite sent to the same player
            // in place.
            guild.invites?.RemoveAll(i => i is GuildJoinRequestData r && r.simpleUserData?.id == requesterId);
            Announce(guildId, guild);
        }, callbackFunction);

    public void AcceptJoinRequest(string guildId, string requesterId, Action<bool, object?>? callbackFunction) => AcceptJoinRequest("", guildId, requesterId, callbackFunction);

    public void AcceptJoinRequestAsAnyUser(string fakePlayerId, string guildId, string requesterId, Action<bool, object?>? callbackFunction) => AcceptJoinRequest(fakePlayerId, guildId, requesterId, callbackFunction);

    public void AcceptJoinRequest(string fakePlayerId, string guildId, string requesterId, Action<bool, object?>? callbackFunction) =>
        Call<GuildsAcceptJoinRequestResponse>(Pick(fakePlayerId, "GuildsAcceptJoinRequest", "DebugGuildsAcceptJoinRequestAsAnyUser"), new RequesterArgs { fakePlayerId = fakePlayerId, requesterId = requesterId }, reply =>
        {
            if (reply == null)
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            // There is no success check: a guild record in the reply is taken over whatever the
            // code says.
            if (!Own(fakePlayerId) || reply.guildData == null)
                return;
            // Stored under the record's own id before the announcement below, which names the
            // guildId the caller passed.
            if (reply.guildData.id is { } id)
                cachedGuildData[id] = reply.guildData;
            Announce(guildId, reply.guildData);
            // The member concerned is the requester, not the player who accepted.
            OnGuildMemberUpdated?.Invoke(requesterId, reply.guildData);
        }, callbackFunction);

    public void LeaveGuild(string guildId, Action<bool, object?>? callbackFunction) => LeaveGuild("", guildId, callbackFunction);

    public void LeaveGuildAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction) => LeaveGuild(fakePlayerId, guildId, callbackFunction);

    /// <summary>
    /// The call names no guild, only the player; the guildId tells which local record to replace.
    /// </summary>
    public void LeaveGuild(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction) =>
        Call<GuildsLeaveGuildResponse>(Pick(fakePlayerId, "GuildsLeaveGuild", "DebugGuildsLeaveGuildAsAnyUser"), new FakePlayerArgs { fakePlayerId = fakePlayerId }, reply =>
        {
            if (reply == null)
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            if (reply.resultType != GuildsRequestResultType.Success)
                return;
            // Applied before the guild is announced, so that the listeners do not meet the old
            // membership.
            ApplyMembership(reply.userData);
            // The guild may be null here; the key then stays in the cache with no record.
            StoreAndAnnounce(guildId, reply.guildData);
            // Names the one who left: the player for an own call, otherwise the player the debug
            // call acted for.
            OnGuildMemberUpdated?.Invoke(Own(fakePlayerId) ? OwnId : fakePlayerId, reply.guildData);
        }, callbackFunction);

    /// <summary>
    /// Builds the record for the overloads that take single values. Creation passes a null id
    /// because the guild has none yet, while an update passes the id of the guild to change. Fields
    /// not set here keep their defaults and are serialized with the rest.
    /// </summary>
    private static GuildData NewRecord(string? guildId, string name, string description, string country, int pointsRequirement, GuildType guildType, string badgeText, int badgeIcon, int badgeBackground, int badgeLayout) => new()
    {
        id = guildId,
        name = name,
        description = description,
        country = country,
        guildType = guildType,
        pointsRequirement = pointsRequirement,
        badge = new GuildBadgeData { text = badgeText, icon = badgeIcon, background = badgeBackground, layout = badgeLayout },
    };

    public void CreateGuild(GuildData guildData, Action<bool, object?>? callbackFunction) => CreateGuild("", guildData, callbackFunction);

    public void CreateGuild(string name, string description, string country, int pointsRequirement, GuildType guildType, string badgeText, int badgeIcon, int badgeBackground, int badgeLayout, Action<bool, object?>? callbackFunction) =>
        CreateGuild("", NewRecord(null, name, description, country, pointsRequirement, guildType, badgeText, badgeIcon, badgeBackground, badgeLayout), callbackFunction);

    public void CreateGuildAsAnyUser(string fakePlayerId, GuildData guildData, Action<bool, object?>? callbackFunction) => CreateGuild(fakePlayerId, guildData, callbackFunction);

    public void CreateGuildAsAnyUser(string fakePlayerId, string name, string description, string country, int pointsRequirement, GuildType guildType, string badgeText, int badgeIcon, int badgeBackground, int badgeLayout, Action<bool, object?>? callbackFunction) =>
        CreateGuild(fakePlayerId, NewRecord(null, name, description, country, pointsRequirement, guildType, badgeText, badgeIcon, badgeBackground, badgeLayout), callbackFunction);

    /// <summary>
    /// Sends the guild as JSON text inside the arguments. The handler skips the generic codes,
    /// since there is no guild id yet whose record could be dropped.
    /// </summary>
    public void CreateGuild(string fakePlayerId, GuildData guildData, Action<bool, object?>? callbackFunction) =>
        Call<GuildsCreateGuildResponse>(Pick(fakePlayerId, "GuildsCreateGuild", "DebugGuildsCreateGuildAsAnyUser"), new GuildDataArgs { fakePlayerId = fakePlayerId, guildData = Json.SerializeToString(guildData) }, reply =>
        {
            if (reply == null || !Own(fakePlayerId) || reply.resultType != GuildsRequestResultType.Success)
                return;
            // Books the fee on the local state with a minus sign: a fee of 100 is added as -100.
            // Without a currency service the step is left out and the membership is still applied.
            currencyService?.AddCurrencyToLocalState("HC", -GetCreateFee(), CreateGuildSource);
            // The reply's guild is not cached here; the callback receives it.
            ApplyMembership(reply.userData);
        }, callbackFunction);

    public void UpdateGuild(GuildData guildData, Action<bool, object?>? callbackFunction) => UpdateGuild("", guildData, callbackFunction);

    public void UpdateGuild(string guildId, string name, string description, string country, int pointsRequirement, GuildType guildType, string badgeText, int badgeIcon, int badgeBackground, int badgeLayout, Action<bool, object?>? callbackFunction) =>
        UpdateGuild("", NewRecord(guildId, name, description, country, pointsRequirement, guildType, badgeText, badgeIcon, badgeBackground, badgeLayout), callbackFunction);

    public void UpdateGuildAsAnyUser(string fakePlayerId, GuildData guildData, Action<bool, object?>? callbackFunction) => UpdateGuild(fakePlayerId, guildData, callbackFunction);

    public void UpdateGuildAsAnyUser(string fakePlayerId, string guildId, string name, string description, string country, int pointsRequirement, GuildType guildType, string badgeText, int badgeIcon, int badgeBackground, int badgeLayout, Action<bool, object?>? callbackFunction) =>
        UpdateGuild(fakePlayerId, NewRecord(guildId, name, description, country, pointsRequirement, guildType, badgeText, badgeIcon, badgeBackground, badgeLayout), callbackFunction);

    /// <summary>
    /// Takes the whole record, not a set of changes, and sends it as JSON text.
    /// </summary>
    public void UpdateGuild(string fakePlayerId, GuildData guildData, Action<bool, object?>? callbackFunction) =>
        Call<GuildsUpdateGuildResponse>(Pick(fakePlayerId, "GuildsUpdateGuild", "DebugGuildsUpdateGuildAsAnyUser"), new GuildDataArgs { fakePlayerId = fakePlayerId, guildData = Json.SerializeToString(guildData) }, reply =>
        {
            if (reply == null)
                return;
            // The id may be null on a record passed in by the caller; the cache does not take a
            // null key, so "" stands in.
            HandleGenericResponseResult(reply.resultType, guildData.id ?? "");
            // Uses the id from the reply as the key and needs no success code, so a record sent
            // with a refusal also refreshes the cache.
            if (reply.guildData?.id is { } id)
                StoreAndAnnounce(id, reply.guildData);
            ApplyMembership(reply.userData);
        }, callbackFunction);

    public void ChangeMemberRole(string guildId, string memberId, GuildRole role, Action<bool, object?>? callbackFunction) => ChangeMemberRole("", guildId, memberId, role, callbackFunction);

    public void ChangeMemberRoleAsAnyUser(string fakePlayerId, string guildId, string memberId, GuildRole role, Action<bool, object?>? callbackFunction) => ChangeMemberRole(fakePlayerId, guildId, memberId, role, callbackFunction);

    /// <summary>
    /// The role in the arguments is the target role. The function names say UpdateMemberRole and
    /// must stay as the backend knows them.
    /// </summary>
    public void ChangeMemberRole(string fakePlayerId, string guildId, string memberId, GuildRole role, Action<bool, object?>? callbackFunction) =>
        Call<GuildsChangeMemberRoleResponse>(Pick(fakePlayerId, "GuildsUpdateMemberRole", "DebugGuildsUpdateMemberRoleAsAnyUser"), new MemberRoleArgs { fakePlayerId = fakePlayerId, memberId = memberId, role = role }, reply =>
        {
            if (reply == null)
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            // Both are needed: success without a record gives nothing to show, and a record with a
            // refusal is not taken over here.
            if (reply.resultType != GuildsRequestResultType.Success || reply.guildData == null)
                return;
            // The cache must hold the new roles before the two events below, as their handlers may
            // read it.
            if (reply.guildData.id is { } id)
                cachedGuildData[id] = reply.guildData;
            Announce(guildId, reply.guildData);
            // Follows the guild event, so a handler for one member runs when the whole guild is up
            // to date.
            OnGuildMemberUpdated?.Invoke(memberId, reply.guildData);
        }, callbackFunction);

    public void RemoveMember(string guildId, string memberId, Action<bool, object?>? callbackFunction) => RemoveMember("", guildId, memberId, callbackFunction);

    public void RemoveMemberAsAnyUser(string fakePlayerId, string guildId, string memberId, Action<bool, object?>? callbackFunction) => RemoveMember(fakePlayerId, guildId, memberId, callbackFunction);

    /// <summary>
    /// The debug function says Kick where the own one says Remove; both strings are names the
    /// backend looks up.
    /// </summary>
    public void RemoveMember(string fakePlayerId, string guildId, string memberId, Action<bool, object?>? callbackFunction) =>
        Call<GuildsRemoveMemberResponse>(Pick(fakePlayerId, "GuildsRemoveMember", "DebugGuildsKickMemberAsAnyUser"), new MemberArgs { fakePlayerId = fakePlayerId, memberId = memberId }, reply =>
        {
            if (reply == null)
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            if (reply.resultType != GuildsRequestResultType.Success || reply.guildData == null)
                return;
            // The reply's record replaces the cached one as a whole; the member is not taken out
            // of the old list by hand.
            StoreAndAnnounce(guildId, reply.guildData);
            // The record passed along is the guild after the removal, so the member's id may no
            // longer be found in it.
            OnGuildMemberUpdated?.Invoke(memberId, reply.guildData);
        }, callbackFunction);

    /// <summary>
    /// Sends no arguments; the membership in the reply becomes the local one.
    /// </summary>
    public void ResetUserData(Action<bool, object?>? callbackFunction) =>
        Call<GuildsUpdateUserDataResponse>("GuildsResetUserData", null, reply => ApplyMembership(reply?.userData), callbackFunction);

    // Debug operations: they change nothing locally and hand the reply text on.

    private void Text(string function, object? args, Action<bool, object?>? callbackFunction)
    {
        // The backend service can be absent, so this case is reported through the callback like a
        // failed call.
        if (backendService is null)
        {
            callbackFunction?.Invoke(false, "The backend is not running.");
            return;
        }
        // The reply stays plain text and is not parsed, so the callback's second value is a string
        // in both outcomes.
        backendService.ExecuteFunction(function, args, text => callbackFunction?.Invoke(true, text), error => callbackFunction?.Invoke(false, error));
    }

    public void CreateGuilds(int number, Action<bool, object?>? callbackFunction) => Text("DebugGuildsGenerateGuilds", new NumberArgs { number = number }, callbackFunction);

    /// <summary>
    /// The two numbers are passed on as given, with no range check on this side.
    /// </summary>
    public void PopulateGuilds(int number, int members, Action<bool, object?>? callbackFunction) => Text("DebugGuildsPopulateGuilds", new PopulateGuildsArgs { number = number, members = members }, callbackFunction);

    public void PopulateGuildsLeague(int number, long startScore, Action<bool, object?>? callbackFunction) => Text("DebugGuildsPopulateGuildsLeague", new PopulateGuildsLeagueArgs { number = number, startScore = startScore }, callbackFunction);

    /// <summary>
    /// Adapts the callback's type: the bool is boxed, and a null text becomes "" because this
    /// callback does not accept null.
    /// </summary>
    public void ForceNextLeague(Action<object, object> callbackFunction) => Text("DebugGuildsForceNextLeague", null, (ok, text) => callbackFunction?.Invoke(ok, text ?? ""));

    public void ForceReportGuildsLeagueEndShown(int number, Action<bool, object?>? callbackFunction) => Text("DebugGuildsForceReportGuildsLeagueEndShown", new NumberArgs { number = number }, callbackFunction);
}
