/*
 * Connects guilds to the server: it registers the tables, title data checks, profile and reply
 * members, live-group rules and callable functions, and holds the handlers for reading, searching
 * and chat. Functions registered through Twin pass through Run, which opens a GuildCall, closes an
 * ended league and then calls the handler, mostly in GuildsMembership. Handlers registered
 * directly open their own GuildCall when they need one. Handlers that change a guild first take
 * its lock, while the data members, the search and the inbox read without it.
 */
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Guilds;

/// <summary>
/// Guilds: membership, roles, invites and join requests, chat and the guild league. Every rule is decided here; a
/// member's card is copied from that player's own data at their own guild calls, so no call reads another account's
/// data. Each call changing a guild holds that guild's lock (after the caller's own) until its writes are committed.
/// </summary>
public sealed class GuildsModule : IServerModule
{
    /// <summary>
    /// These three are the names under which guild data appears in player data and replies.
    /// GuildDataMember and LeagueStatusMember are each registered twice below, as application data
    /// and as a reply member, so the two places stay in step.
    /// </summary>
    public const string UserDataMember = "G_UD";
    public const string GuildDataMember = "guildData";
    public const string LeagueStatusMember = "guildsLeagueStatusData";

    /// <summary>The player's guild on the public profile card: {"gid": the guild id, empty outside a guild}.</summary>
    public const string ProfileCardMemberName = "guildUserData";
    /// <summary>
    /// Chat limits use such codes with FunctionOutcome.Fail, which differs from the
    /// GuildsRequestResultType replies used for refusals such as a role that is too low.
    /// </summary>
    public const string MessageTooLong = "guildMessageTooLong";
    public const string ChatTooFast = "guildChatTooFast";
    public const string ActionTooFast = "guildActionTooFast";

    /// <summary>
    /// Shared by the debug functions and the debug half of each Twin. A debug function registered
    /// without it would not be marked DebugOnly.
    /// </summary>
    private static readonly FunctionOptions Debug = new() { DebugOnly = true };

    public string Name => "Guilds";

    public void Register(ModuleBuilder module)
    {
        GuildsTables.Declare(module)
            .TitleData(GuildsConfig.TitleDataKey, GuildsRules.CheckConfig)
            .TitleData(GuildsLeagueConfig.TitleDataKey, GuildsRules.CheckLeague)
            .TitleData(GuildsServerRules.TitleDataKey, GuildsRules.CheckServer)
            .UserDataMember(UserDataMember, context => GuildsJson.UserData(OwnGuild(context, whole: false)))
            // A refresh asking for the member's own flag gets it at the top level only, never twice in one reply.
            .ApplicationDataMember(GuildDataMember, context => Asked(context, "GuildData") ? null : OwnGuild(context, whole: true)?.ToJson(context.PlayFabId))
            .ApplicationDataMember(LeagueStatusMember, context => Asked(context, "GuildsLeagueStatusData") ? null : GuildsLeague.StatusJson(context, GuildsRules.Read(context)))
            .ReplyMember(GuildDataMember, "GuildData", atStart: false, context => OwnGuild(context, whole: true)?.ToJson(context.PlayFabId))
            .ReplyMember(LeagueStatusMember, "GuildsLeagueStatusData", atStart: false, context => GuildsLeague.StatusJson(context, GuildsRules.Read(context)))
            .AtRefresh(RefreshCard)
            // Membership is public in the guild tables, and other players' calls change it: read when a card is answered.
            .PublicProfileCardMember(ProfileCardMemberName, (context, playerId) => new JsonObject { ["gid"] = GuildsStore.Membership(context, playerId)?.GuildId ?? "" })
            // Only a member joins a guild's live group; a member going offline is last seen then (at most once a minute).
            .Routes((_, services) =>
            {
                // This runs outside any function call, so membership is read straight from the
                // table. A player in no guild gives no row and is refused, and a member is let
                // into the group of their own guild and no other.
                services.PubSub.RegisterJoinRule(GuildCall.GroupPrefix, (player, group) =>
                    services.Store.QueryModuleTables("SELECT guild_id FROM guilds_members WHERE player_id = @p", r => r.GetString(0), [("@p", player)])
                        .FirstOrDefault() is { } guildId && group == GuildCall.Group(guildId));
                services.PubSub.OnDisconnected((player, now) =>
                {
                    // The time is marked as UTC before conversion; an unspecified kind would be
                    // taken as local time and shifted by the server's offset.
                    var ms = new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
                    var writes = new Storage.PlayerWrites();
                    // The condition keeps reconnecting players from causing constant writes. With
                    // last_online at 100000, a disconnect at 150000 changes nothing, as 100000 is
                    // later than 90000; one at 160000 writes. A player in no guild matches no row.
                    writes.ModuleCommands.Add(new Storage.ModuleCommand("UPDATE guilds_members SET last_online = @now WHERE player_id = @p AND last_online <= @since",
                        [("@now", ms), ("@p", player), ("@since", ms - 60_000)]));
                    services.Store.ApplyPlayerWrites(player, writes, now, long.MaxValue);
                });
            })
            .Function<GuildIdArgs>("GuildsGetGuildData", GetGuildData)
            .Function<GuildListArgs>("GuildsGetGuildList", GetGuildList)
            .Function("GuildsResetUserData", ResetUserData)
            .Function("InboxGetUserData", InboxUserData)
            .Function<MessageArgs>("GuildsSendMessage", (c, a) => SendMessage(c, a.FakePlayerId, a.GuildId, a.Message, -1, a.IsAnnouncement))
            .Function<MessageArgs>("DebugGuildsSendMessageAsAnyUser", (c, a) => SendMessage(c, a.FakePlayerId, a.GuildId, a.Message, -1, a.IsAnnouncement), Debug)
            .Function<EmoteArgs>("GuildsSendEmote", (c, a) => SendMessage(c, null, a.GuildId, null, a.EmoteId, a.IsAnnouncement))
            .Function<DeleteMessageArgs>("GuildsDeleteMessage", DeleteMessage)
            .Function<DeleteMessageArgs>("DebugGuildsDeleteMessageAsAnyUser", DeleteMessage, Debug)
            .Function<LeaderboardArgs>("GuildsGetGlobalLeaderboard", (c, a) => GuildsLeague.Leaderboard(c, a, local: false))
            .Function<LeaderboardArgs>("GuildsGetLocalLeaderboard", (c, a) => GuildsLeague.Leaderboard(c, a, local: true))
            .Function("GuildsGetLeagueRanking", GuildsLeague.Ranking)
            .Function("GuildsReportGuildsLeagueEndShown", GuildsLeague.ReportEndShown)
            .Function("DebugGuildsForceNextLeague", GuildsLeague.ForceNext, Debug)
            .Function<NumberArgs>("DebugGuildsForceReportGuildsLeagueEndShown", GuildsLeague.ForceReportShown, Debug)
            .Function<NumberArgs>("DebugGuildsGenerateGuilds", GuildsDebug.GenerateGuilds, Debug)
            .Function<PopulateGuildsArgs>("DebugGuildsPopulateGuilds", GuildsDebug.PopulateGuilds, Debug)
            .Function<PopulateGuildsLeagueArgs>("DebugGuildsPopulateGuildsLeague", GuildsDebug.PopulateGuildsLeague, Debug);

        // From here on, a line registers a function and its debug twin together. The selector
        // picks which argument holds the player to act for.
        Twin<FakeArgs>(module, "GuildsGetGuildUserData", "DebugGuildsGetGuildUserDataAsAnyUser", a => a.FakePlayerId, GetGuildUserData);
        Twin<JoinArgs>(module, "GuildsJoinGuild", "DebugGuildsJoinGuildAsAnyUser", a => a.FakeUserId, (call, a) => GuildsMembership.Join(call, a.GuildId));
        Twin<InviteeArgs>(module, "GuildsSendInvite", "DebugGuildsSendInviteAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.SendInvite(call, a.InviteeId));
        Twin<InviteeArgs>(module, "GuildsCancelInvite", "DebugGuildsCancelInviteAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.CancelInvite(call, a.InviteeId));
        Twin<GuildIdArgs>(module, "GuildsAcceptInvite", "DebugGuildsAcceptInviteAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.AcceptInvite(call, a.GuildId));
        // Rejecting an invite and cancelling a join request share Withdraw, and the kind passed
        // here decides which entry is removed.
        Twin<GuildIdArgs>(module, "GuildsRejectInvite", "DebugGuildsRejectInviteAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.Withdraw(call, a.GuildId, GuildInvite.Invite));
        Twin<GuildIdArgs>(module, "GuildsSendJoinRequest", "DebugGuildsSendJoinRequestAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.SendJoinRequest(call, a.GuildId));
        Twin<GuildIdArgs>(module, "GuildsCancelJoinRequest", "DebugGuildsCancelJoinRequestAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.Withdraw(call, a.GuildId, GuildInvite.JoinRequest));
        // Rejecting and accepting share AnswerJoinRequest, so the role and lookup checks are the
        // same for both.
        Twin<RequesterArgs>(module, "GuildsRejectJoinRequest", "DebugGuildsRejectJoinRequestAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.AnswerJoinRequest(call, a.RequesterId, accept: false));
        Twin<RequesterArgs>(module, "GuildsAcceptJoinRequest", "DebugGuildsAcceptJoinRequestAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.AnswerJoinRequest(call, a.RequesterId, accept: true));
        Twin<FakeArgs>(module, "GuildsLeaveGuild", "DebugGuildsLeaveGuildAsAnyUser", a => a.FakePlayerId, (call, _) => GuildsMembership.Leave(call));
        Twin<GuildDataArgs>(module, "GuildsCreateGuild", "DebugGuildsCreateGuildAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.Create(call, a.GuildData));
        Twin<GuildDataArgs>(module, "GuildsUpdateGuild", "DebugGuildsUpdateGuildAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.Update(call, a.GuildData));
        Twin<RoleArgs>(module, "GuildsUpdateMemberRole", "DebugGuildsUpdateMemberRoleAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.ChangeRole(call, a.MemberId, a.Role));
        Twin<MemberArgs>(module, "GuildsRemoveMember", "DebugGuildsKickMemberAsAnyUser", a => a.FakePlayerId, (call, a) => GuildsMembership.Kick(call, a.MemberId));
    }

    /// <summary>A player function and its debug twin: one handler, the twin acting for the player it names.</summary>
    private static void Twin<TArgs>(ModuleBuilder module, string name, string debugName, Func<TArgs, string?> fakeId, Func<GuildCall, TArgs, ValueTask<FunctionOutcome>> handler)
        where TArgs : class
    {
        // The name of the argument holding the acted-for player, handed to Begin with its value.
        // JoinArgs calls it FakeUserId, unlike the other argument types, so this must match the
        // selector given to Twin.
        var key = name == "GuildsJoinGuild" ? "fakeUserId" : "fakePlayerId";
        // Both registrations pass the same arguments through the same Run. The difference is the
        // Debug option on the second.
        module.Function<TArgs>(name, (context, args) => Run(context, fakeId(args), key, call => handler(call, args)));
        module.Function<TArgs>(debugName, (context, args) => Run(context, fakeId(args), key, call => handler(call, args)), Debug);
    }

    /// <summary>
    /// The common way into the twinned handlers. Begin yields either a call or a refusal, so a
    /// handler never sees a null call.
    /// </summary>
    private static async ValueTask<FunctionOutcome> Run(FunctionContext context, string? fakeId, string key, Func<GuildCall, ValueTask<FunctionOutcome>> body)
    {
        var (call, refusal) = GuildCall.Begin(context, fakeId, key);
        if (call == null)
            return refusal!;
        // Runs before the handler so that it works on the state after an ended league has been
        // closed. GetGuildData does not come through here and makes the same call itself.
        await GuildsLeague.CloseIfEndedAsync(call);
        return await body(call);
    }

    /// <summary>A member's start or refresh brings their card to their own data, as their guild calls do; the guild's
    /// lock is taken only when that changes something.</summary>
    private static async ValueTask RefreshCard(FunctionContext context)
    {
        // Most refreshes stop at one of the checks before the lock: no guild, no call, or a card
        // that is still current. A refusal from Begin is dropped here, so it does not turn into a
        // reply of its own.
        var member = GuildsStore.Membership(context, context.PlayFabId);
        if (member == null)
            return;
        var (call, _) = GuildCall.Begin(context, null, "fakePlayerId");
        if (call == null || !call.IsStale(member))
            return;
        await call.LockGuildAsync(member.GuildId);
        // Read again under the lock, since the guild may have been removed while waiting; in that
        // case there is nothing to update.
        if (GuildsStore.Find(context, member.GuildId, whole: false) is { } guild)
            call.Touch(guild);
    }

    /// <summary>
    /// True when the call's parameters list this flag, as in {"flags": ["GuildData"]}. The kinds
    /// are checked first because reading a property, an array or a string from another kind of JSON
    /// value throws. Missing or malformed flags count as not asked, and case matters.
    /// </summary>
    private static bool Asked(FunctionContext context, string flag) =>
        context.Parameters.ValueKind == System.Text.Json.JsonValueKind.Object && context.Parameters.TryGetProperty("flags", out var flags) && flags.ValueKind == System.Text.Json.JsonValueKind.Array
        && flags.EnumerateArray().Any(f => f.ValueKind == System.Text.Json.JsonValueKind.String && f.GetString() == flag);

    /// <summary>
    /// Reads without a lock, which suits the data members it feeds. Code that changes the guild
    /// must use LockedOwnGuildAsync instead.
    /// </summary>
    private static Guild? OwnGuild(FunctionContext context, bool whole) =>
        GuildsStore.Membership(context, context.PlayFabId) is { } member ? GuildsStore.Find(context, member.GuildId, whole) : null;

    private static async ValueTask<FunctionOutcome> GetGuildUserData(GuildCall call, FakeArgs _)
    {
        // Although this answers a read, Touch may change the guild, so the guild is loaded under
        // its lock. Outside a guild the reply holds UserData(null).
        var guild = await GuildsMembership.LockedOwnGuildAsync(call);
        if (guild != null)
            call.Touch(guild);
        return FunctionOutcome.Ok(new JsonObject { ["userData"] = GuildsJson.UserData(guild) });
    }

    private static async ValueTask<FunctionOutcome> GetGuildData(FunctionContext context, GuildIdArgs args)
    {
        // A named player is refused outright instead of being ignored, so a caller cannot mistake
        // their own view for that player's.
        if (!string.IsNullOrEmpty(args.FakePlayerId))
            return LiveOpsArgs.Invalid("fakePlayerId", "is not read by this function");
        if (string.IsNullOrEmpty(args.GuildId) || args.GuildId.Length > 64)
            return LiveOpsArgs.Invalid("guildId", "must be a guild id");
        var (call, refusal) = GuildCall.Begin(context, null, "fakePlayerId");
        if (call == null)
            return refusal!;
        await GuildsLeague.CloseIfEndedAsync(call);
        var own = GuildsStore.Membership(context, context.PlayFabId);
        Guild? guild;
        // The caller's own guild is locked and loaded whole because the steps below may change it.
        // Another guild is only read, so it takes no lock and is not loaded whole. A caller in no
        // guild has a null id here, which cannot equal the checked argument.
        if (own?.GuildId == args.GuildId)
        {
            await call.LockGuildAsync(args.GuildId);
            guild = GuildsStore.Find(context, args.GuildId, whole: true);
            if (guild != null)
            {
                call.DemoteInactiveLeader(guild);
                call.Touch(guild);
            }
        }
        else
            guild = GuildsStore.Find(context, args.GuildId, whole: false);
        // An unknown guild is not an error: the reply is Ok with no guildData member.
        var reply = new JsonObject();
        if (guild != null)
            reply["guildData"] = guild.ToJson(context.PlayFabId);
        return FunctionOutcome.Ok(reply);
    }

    private static ValueTask<FunctionOutcome> GetGuildList(FunctionContext context, GuildListArgs args)
    {
        var rules = GuildsRules.Read(context);
        var pattern = args.Pattern ?? "";
        if (pattern.Length > 32)
            return ValueTask.FromResult(LiveOpsArgs.Invalid("pattern", "must be at most 32 characters"));
        if (args.SearchGuildType is < 0 or > 2)
            return ValueTask.FromResult(LiveOpsArgs.Invalid("searchGuildType", "must be 0 (any), 1 (open and request) or 2 (open)"));
        var region = args.Region ?? "";
        if (region.Length > 8)
            return ValueTask.FromResult(LiveOpsArgs.Invalid("region", "must be a country code"));
        var caller = PlayerEconomy.Trophies(context);
        // 72 hours in milliseconds, 259200000, before now. With OnlyActive, a guild whose
        // lastOnline is earlier than this is left out.
        var activeSince = new DateTimeOffset(DateTime.SpecifyKind(context.Now, DateTimeKind.Utc)).ToUnixTimeMilliseconds() - 72L * 3600 * 1000;
        var found = new JsonArray();
        // Search narrows by pattern, region and score; the remaining filters run here on the
        // member count and last activity it returns. The region is upper-cased first, so "de"
        // searches as "DE".
        foreach (var (guild, members, lastOnline) in GuildsStore.Search(context, pattern, region.ToUpperInvariant(), args.MinScore, args.MaxScore))
        {
            // The cap counts guilds that passed the filters, not rows looked at, so skipped guilds
            // do not shorten the list.
            if (found.Count >= rules.Config.MaxSearchResults)
                break;
            if (members < args.MinMembers || members > args.MaxMembers)
                continue;
            // Type 1 drops closed guilds and keeps open and private ones; type 2 keeps open ones
            // only; 0 skips both tests.
            if (args.SearchGuildType == 1 && guild.Type == GuildType.Closed || args.SearchGuildType == 2 && guild.Type != GuildType.Open)
                continue;
            // A private guild counts as joinable, since the player can send it a request. Trophies
            // equal to a requirement are enough: 500 passes a requirement of 500 and 499 does not.
            if (args.OnlyJoinable && (members >= rules.Config.MaxMembers || guild.Type == GuildType.Closed || caller < guild.PointsRequirement || caller < rules.Config.TrophiesRequired))
                continue;
            if (args.OnlyActive && lastOnline < activeSince)
                continue;
            // Members are loaded after the filters, so the extra query is spent only on guilds
            // that go into the reply. A guild that vanished in between is listed with no members.
            guild.Members = GuildsStore.Find(context, guild.Id, whole: false)?.Members ?? [];
            found.Add(guild.ToJson(null));
        }
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["guildDataList"] = found }));
    }

    /// <summary>Leaves the guild and withdraws the player's requests; grants nothing.</summary>
    private static async ValueTask<FunctionOutcome> ResetUserData(FunctionContext context)
    {
        var (call, refusal) = GuildCall.Begin(context, null, "fakePlayerId");
        if (call == null)
            return refusal!;
        var guild = await GuildsMembership.LockedOwnGuildAsync(call);
        // A player in no guild skips this step but still has their pending entries cleared below.
        if (guild != null && guild.Member(call.ActorId) is { } member)
            call.Remove(guild, member, GuildMessage.GuildMemberLeft, call.ActorId);
        GuildsStore.DeleteInvitesOf(context, call.ActorId);
        return FunctionOutcome.Ok(new JsonObject { ["userData"] = GuildsJson.UserData(null) });
    }

    /// <summary>The inbox as guilds use it: the caller's pending invites and join requests.</summary>
    private static ValueTask<FunctionOutcome> InboxUserData(FunctionContext context)
    {
        var invites = new JsonArray();
        // Entries whose guild can no longer be found are left out, and somethingNew is set from
        // what remains. The other lists are sent empty so that the reply has every member in
        // place.
        foreach (var invite in GuildsStore.InvitesOf(context, context.PlayFabId))
            if (GuildsStore.Find(context, invite.GuildId, whole: false) is { } guild)
                invites.Add(GuildsJson.Invite(guild, invite));
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["userData"] = new JsonObject
            {
                ["somethingNew"] = invites.Count > 0,
                ["chats"] = new JsonArray(),
                ["blacklistedSenders"] = new JsonArray(),
                ["blacklistedRecipients"] = new JsonArray(),
                ["invites"] = invites,
                ["battleInvites"] = new JsonArray(),
                ["friendsIds"] = new JsonArray(),
            },
        }));
    }

    /// <summary>A text (<paramref name="emoteId"/> -1) or an emote to the feed or the announcements.</summary>
    private static async ValueTask<FunctionOutcome> SendMessage(FunctionContext context, string? fakeId, string? guildId, string? text, int emoteId, bool announcement)
    {
        var (call, refusal) = GuildCall.Begin(context, fakeId, "fakePlayerId");
        if (call == null)
            return refusal!;
        var rules = call.Rules;
        // Texts arrive with -1. A negative id sent to GuildsSendEmote also lands here, where its
        // null text is refused.
        if (emoteId < 0)
        {
            // Trimming comes first, so spaces at the ends do not count towards the length and a
            // message of spaces alone is refused as empty.
            text = text?.Trim();
            if (string.IsNullOrEmpty(text))
                return LiveOpsArgs.Invalid("message", "must hold a text");
            if (text.Length > rules.Config.MaxMessageLength)
                return FunctionOutcome.Fail(MessageTooLong, $"At most {rules.Config.MaxMessageLength} characters.");
            // This also refuses line breaks and tabs inside the text; those at the ends are
            // already trimmed away.
            if (text.Any(char.IsControl))
                return LiveOpsArgs.Invalid("message", "must hold no control characters");
        }
        else if (emoteId > rules.Server.MaxEmoteId)
            return LiveOpsArgs.Invalid("emoteId", $"must be 0 to {rules.Server.MaxEmoteId}");
        var guild = await GuildsMembership.LockedOwnGuildAsync(call);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.NotInAnyGuild);
        // The guild is found by membership, and the id sent must agree with it. A client still
        // showing a former guild is refused instead of posting into the new one.
        if (guild.Id != guildId)
            return GuildCall.Reply(GuildsRequestResultType.NotInThisGuild);
        var member = guild.Member(call.ActorId)!;
        if (announcement && member.Role is not (GuildRole.Leader or GuildRole.Coleader))
            return GuildCall.Reply(GuildsRequestResultType.RoleTooLow);
        // Checked before anything is written. With a limit of 10, a player with 10 counted
        // messages in the last 60 seconds is refused the next one.
        if (GuildsStore.MessagesSentSince(context, call.ActorId, call.NowMs - 60_000) >= rules.Server.MessagesPerMinute)
            return FunctionOutcome.Fail(ChatTooFast, $"At most {rules.Server.MessagesPerMinute} messages a minute.");
        call.Touch(guild);
        // The two kinds fill different fields: a text goes with emote 0, and an emote goes with an
        // empty text.
        var message = emoteId < 0
            ? call.AddMessage(guild, GuildMessage.TextMessage, call.ActorId, text!, 0, "", announcement)
            : call.AddMessage(guild, GuildMessage.Emote, call.ActorId, "", emoteId, "", announcement);
        // Rows older than the one-minute window are cleared as the player sends, so the table does
        // not grow with their whole history. The new row then counts against their next messages.
        context.Execute("DELETE FROM guilds_sent WHERE player_id = @p AND at <= @old", ("@p", call.ActorId), ("@old", call.NowMs - 60_000));
        context.Execute("INSERT INTO guilds_sent (player_id, at) VALUES (@p, @at)", ("@p", call.ActorId), ("@at", call.NowMs));
        call.Save(guild);
        return GuildCall.Reply(GuildsRequestResultType.Success, new JsonObject { ["messageData"] = message.ToJson() });
    }

    /// <summary>Senders delete their own messages; leaders and co-leaders any.</summary>
    private static async ValueTask<FunctionOutcome> DeleteMessage(FunctionContext context, DeleteMessageArgs args)
    {
        var (call, refusal) = GuildCall.Begin(context, args.FakePlayerId, "fakePlayerId");
        if (call == null)
            return refusal!;
        var guild = await GuildsMembership.LockedOwnGuildAsync(call);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.NotInAnyGuild);
        if (guild.Id != args.GuildId)
            return GuildCall.Reply(GuildsRequestResultType.NotInThisGuild);
        // A message is identified by its time and by whether it is an announcement. The feed and
        // the announcements are therefore told apart even when the times are equal.
        var message = guild.Messages.FirstOrDefault(m => m.At == args.Timestamp && m.Announcement == args.IsAnnouncement);
        if (message == null)
            return GuildCall.Reply(GuildsRequestResultType.UnknownError);
        var role = guild.Member(call.ActorId)!.Role;
        // The role matters only for someone else's message, so a plain member can still delete
        // their own, announcements included.
        if (message.SenderId != call.ActorId && role is not (GuildRole.Leader or GuildRole.Coleader))
            return GuildCall.Reply(GuildsRequestResultType.RoleTooLow);
        // Removed from the loaded guild and from the table, so the two agree for the rest of the
        // call.
        guild.Messages.Remove(message);
        GuildsStore.DeleteMessage(context, message);
        return GuildCall.Reply(GuildsRequestResultType.Success);
    }
}
