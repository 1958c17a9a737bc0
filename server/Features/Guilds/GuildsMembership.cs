/*
 * Decides who enters, leaves and runs a guild: joining, creating, editing, inviting, requesting,
 * changing roles and kicking. A method checks its arguments, loads a guild under that guild's
 * lock, tests the rules against that locked copy, and then writes through GuildsStore and the
 * GuildCall. Actions on the caller's own guild start from LockedOwnGuildAsync, while actions on a
 * guild named by the client go through LockedGuildAsync. The loaded Guild object is changed along
 * with the tables where the reply or a later step still reads it. Rule checks belong after the
 * lock, since anything read earlier may have changed while waiting.
 */
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Guilds;

/// <summary>The membership functions. A refusal the game shows is a reply with its result code and nothing written.</summary>
public static class GuildsMembership
{
    public const string CreateFeeSource = "create_guild";

    /// <summary>The acting player's guild, whole, read under its lock; null when they are in none.</summary>
    public static async ValueTask<Guild?> LockedOwnGuildAsync(GuildCall call)
    {
        // The membership is read without the guild lock because it is what names the guild to
        // lock.
        var member = GuildsStore.Membership(call.Context, call.ActorId);
        if (member == null)
            return null;
        await call.LockGuildAsync(member.GuildId);
        var guild = GuildsStore.Find(call.Context, member.GuildId, whole: true);
        // The player may have left or been kicked while the lock was awaited, so membership is
        // tested again on the locked copy. Callers depend on this: a non-null result means
        // guild.Member(call.ActorId) is not null, which is why they use it with "!".
        return guild?.Member(call.ActorId) == null ? null : guild;
    }

    /// <summary>
    /// The id comes from the client, so the guild may not exist and the result may be null. Unlike
    /// LockedOwnGuildAsync, this says nothing about the caller being a member.
    /// </summary>
    private static async ValueTask<Guild?> LockedGuildAsync(GuildCall call, string guildId)
    {
        await call.LockGuildAsync(guildId);
        return GuildsStore.Find(call.Context, guildId, whole: true);
    }

    /// <summary>
    /// Accepts 1 to 64 characters, so a 65-character id is refused before it reaches a lock or a
    /// query. Callers use the id with "!" once this has passed.
    /// </summary>
    private static bool ValidId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= 64;

    /// <summary>
    /// On success userData comes from the guild in hand. On a refusal it comes from the stored
    /// membership instead, so a player refused by guild A while in guild B gets B's data, and a
    /// player in no guild gets UserData(null). A null guild leaves guildData null.
    /// </summary>
    private static FunctionOutcome Joined(GuildCall call, GuildsRequestResultType result, Guild? guild) => GuildCall.Reply(result, new JsonObject
    {
        ["userData"] = GuildsJson.UserData(result == GuildsRequestResultType.Success ? guild : GuildsStore.Membership(call.Context, call.ActorId) is { } m ? GuildsStore.Find(call.Context, m.GuildId, false) : null),
        ["guildData"] = guild?.ToJson(call.ActorId),
    });

    /// <summary>The requirement to join: the guilds' trophies and the guild's own points requirement, in trophies.</summary>
    private static bool MeetsRequirement(GuildCall call, PlayerCard card, Guild guild) =>
        call.PassesTrophies(card, call.Config.TrophiesRequired) && call.PassesTrophies(card, guild.PointsRequirement);

    /// <summary>
    /// Direct entry, for guilds of type Open. Other types are entered through AcceptInvite or an
    /// accepted join request.
    /// </summary>
    public static async ValueTask<FunctionOutcome> Join(GuildCall call, string? guildId)
    {
        if (!ValidId(guildId))
            return LiveOpsArgs.Invalid("guildId", "must be a guild id");
        // Any existing membership ends the call, since a player must leave one guild before
        // joining another. The two codes tell the client whether it named the guild the player is
        // already in.
        if (GuildsStore.Membership(call.Context, call.ActorId) is { } current)
            return GuildCall.Reply(current.GuildId == guildId ? GuildsRequestResultType.AlreadyInThisGuild : GuildsRequestResultType.ReqsNotPassed);
        // Runs before the lock, so a repeated attempt is turned away without making others wait
        // for this guild.
        if (call.TooFast(guildId!, GuildCall.JoinAction) is { } tooFast)
            return tooFast;
        var guild = await LockedGuildAsync(call, guildId!);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.GuildDoesntExist);
        if (guild.Type != GuildType.Open)
            return GuildCall.Reply(GuildsRequestResultType.WrongType);
        var card = call.OwnCard();
        if (!MeetsRequirement(call, card, guild))
            return GuildCall.Reply(GuildsRequestResultType.ReqsNotPassed);
        // Counted under the lock, so two players cannot both take the last place. With a maximum
        // of 30, a guild of 29 admits one more and a guild of 30 refuses.
        if (guild.Members.Count >= call.Config.MaxMembers)
            return GuildCall.Reply(GuildsRequestResultType.FullGuild);
        call.Admit(guild, call.NewMember(guild, card, GuildRole.Member));
        return Joined(call, GuildsRequestResultType.Success, guild);
    }

    public static async ValueTask<FunctionOutcome> Create(GuildCall call, string? guildData)
    {
        // Read gives either an input or a refusal, so refusal is used with "!" exactly when input
        // is null.
        var (input, refusal) = GuildRecordInput.Read(guildData, call.Rules);
        if (input == null)
            return refusal!;
        if (GuildsStore.Membership(call.Context, call.ActorId) != null)
            return Joined(call, GuildsRequestResultType.ReqsNotPassed, null);
        var card = call.OwnCard();
        if (!call.PassesTrophies(card, call.Config.TrophiesRequired))
            return Joined(call, GuildsRequestResultType.ReqsNotPassed, null);
        // The fee is skipped when acting as another player or when it is zero or less. A null from
        // TryDebit means the fee was not taken. This is the last rule check, so no refusal further
        // down returns after the debit; keep new checks above it.
        if (!call.AsOther && call.Config.CreateFee > 0 && Wallet.TryDebit(call.Context, Wallet.HardCurrency, call.Config.CreateFee) == null)
            return Joined(call, GuildsRequestResultType.ReqsNotPassed, null);
        // Eight random bytes become 16 hex characters, well within the 64 that ValidId accepts.
        // The empty texts are starting values, and the input is applied to the record before it is
        // inserted.
        var guild = new Guild
        {
            Id = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)),
            Name = "",
            Description = "",
            Country = "",
            BadgeText = "",
            Created = call.NowMs,
            LeagueId = GuildsLeague.CurrentId(call),
        };
        input.ApplyTo(guild);
        await call.LockGuildAsync(guild.Id);
        GuildsStore.InsertGuild(call.Context, guild);
        var leader = call.NewMember(guild, card, GuildRole.Leader);
        // The new guild object starts without its leader. Adding the member here as well as in the
        // table lets Save and the reply see the guild with its first member.
        guild.Members.Add(leader);
        GuildsStore.InsertMember(call.Context, leader);
        // The founder now has a guild, so invites and join requests still pending for them are
        // dropped.
        GuildsStore.DeleteInvitesOf(call.Context, call.ActorId);
        call.Save(guild);
        // The membership check above ran before any guild lock, so a competing call can still get
        // in first. This is the reply for a unique-key conflict in the writes, which then reads as
        // an ordinary refusal.
        call.Context.OnUniqueConflict = Joined(call, GuildsRequestResultType.ReqsNotPassed, null);
        return Joined(call, GuildsRequestResultType.Success, guild);
    }

    public static async ValueTask<FunctionOutcome> Update(GuildCall call, string? guildData)
    {
        var (input, refusal) = GuildRecordInput.Read(guildData, call.Rules);
        if (input == null)
            return refusal!;
        // The guild is the caller's by membership, whatever id the record names.
        var guild = await LockedOwnGuildAsync(call);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.NotInAnyGuild, new JsonObject { ["userData"] = GuildsJson.UserData(null) });
        // The refusal still carries the guild, so the client gets the unchanged record back along
        // with the code.
        if (guild.Member(call.ActorId)!.Role is not (GuildRole.Leader or GuildRole.Coleader))
            return Joined(call, GuildsRequestResultType.RoleTooLow, guild);
        // The input is applied to the copy read under the lock, so fields changed by an earlier
        // call are not overwritten from an outdated one.
        input.ApplyTo(guild);
        call.Touch(guild);
        call.Save(guild);
        return Joined(call, GuildsRequestResultType.Success, guild);
    }

    public static async ValueTask<FunctionOutcome> Leave(GuildCall call)
    {
        var guild = await LockedOwnGuildAsync(call);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.NotInAnyGuild, new JsonObject { ["userData"] = GuildsJson.UserData(null) });
        if (call.TooFast(guild.Id, GuildCall.LeaveAction) is { } tooFast)
            return tooFast;
        // Remove reports whether the guild itself is gone after this departure. If it is,
        // guildData is null; otherwise the remaining guild is written with no viewer, as the
        // caller is no longer a member.
        var gone = call.Remove(guild, guild.Member(call.ActorId)!, GuildMessage.GuildMemberLeft, call.ActorId);
        return GuildCall.Reply(GuildsRequestResultType.Success, new JsonObject
        {
            ["userData"] = GuildsJson.UserData(null),
            ["guildData"] = gone ? null : guild.ToJson(null),
        });
    }

    /// <summary>
    /// Also gates cancelling invites and answering join requests, so a change here affects all
    /// three actions.
    /// </summary>
    private static bool CanInvite(GuildRole role) => role is GuildRole.Leader or GuildRole.Coleader;

    public static async ValueTask<FunctionOutcome> SendInvite(GuildCall call, string? inviteeId)
    {
        if (!ValidId(inviteeId))
            return LiveOpsArgs.Invalid("inviteeId", "must be a player id");
        var guild = await LockedOwnGuildAsync(call);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.NotInAnyGuild);
        if (!CanInvite(guild.Member(call.ActorId)!.Role))
            return GuildCall.Reply(GuildsRequestResultType.RoleTooLow);
        // Inviting oneself gets the same answer as inviting a member, because the actor is in the
        // guild by the time this runs.
        if (inviteeId == call.ActorId || guild.Member(inviteeId!) != null)
            return GuildCall.Reply(GuildsRequestResultType.AlreadyInThisGuild);
        if (call.Context.Store.GetAccount(inviteeId!) == null)
            return GuildCall.Reply(GuildsRequestResultType.UserDoesntExist);
        // Looks at the Invite kind alone. A join request from the same player is another kind and
        // is not reported as AlreadyInvited.
        if (guild.Invites.Any(i => i.PlayerId == inviteeId && i.Kind == GuildInvite.Invite))
            return GuildCall.Reply(GuildsRequestResultType.AlreadyInvited);
        // The invite stores the invitee's card as it is now, while the actor is recorded as the
        // sender.
        var invite = new GuildInvite(guild.Id, inviteeId!, GuildInvite.Invite, call.ActorId, NextInviteTime(call, guild), call.CardOf(inviteeId!));
        GuildsStore.InsertInvite(call.Context, invite);
        guild.Invites.Add(invite);
        call.PublishInvite(guild, invite, added: true);
        call.Context.OnUniqueConflict = GuildCall.Reply(GuildsRequestResultType.AlreadyInvited);
        return GuildCall.Reply(GuildsRequestResultType.Success, new JsonObject { ["inviteData"] = GuildsJson.Invite(guild, invite) });
    }

    /// <summary>
    /// Gives a time later than every invite already in the guild, so times stay distinct and
    /// ordered within it. If the latest is at 1000 and the clock also says 1000, the result is
    /// 1001; if the clock says 1200, it is 1200. It needs the guild's invites loaded under the
    /// lock, or two calls could pick the same time.
    /// </summary>
    private static long NextInviteTime(GuildCall call, Guild guild) =>
        Math.Max(call.NowMs, guild.Invites.Count == 0 ? 0 : guild.Invites.Max(i => i.At) + 1);

    public static async ValueTask<FunctionOutcome> CancelInvite(GuildCall call, string? inviteeId)
    {
        if (!ValidId(inviteeId))
            return LiveOpsArgs.Invalid("inviteeId", "must be a player id");
        var guild = await LockedOwnGuildAsync(call);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.NotInAnyGuild);
        if (!CanInvite(guild.Member(call.ActorId)!.Role))
            return GuildCall.Reply(GuildsRequestResultType.RoleTooLow);
        // The kind is part of the match, so a player's own join request cannot be removed through
        // this path. AnswerJoinRequest handles those.
        var invite = guild.Invites.FirstOrDefault(i => i.PlayerId == inviteeId && i.Kind == GuildInvite.Invite);
        if (invite == null)
            return GuildCall.Reply(GuildsRequestResultType.UserDoesntExist);
        GuildsStore.DeleteInvite(call.Context, invite);
        call.PublishInvite(guild, invite, added: false);
        return GuildCall.Reply(GuildsRequestResultType.Success);
    }

    /// <summary>
    /// The guild's type is not tested here: the invite itself opens a closed or private guild. The
    /// trophy requirements and the member limit still apply.
    /// </summary>
    public static async ValueTask<FunctionOutcome> AcceptInvite(GuildCall call, string? guildId)
    {
        if (!ValidId(guildId))
            return LiveOpsArgs.Invalid("guildId", "must be a guild id");
        if (GuildsStore.Membership(call.Context, call.ActorId) is { } current)
            return Joined(call, current.GuildId == guildId ? GuildsRequestResultType.AlreadyInThisGuild : GuildsRequestResultType.ReqsNotPassed, null);
        if (call.TooFast(guildId!, GuildCall.JoinAction) is { } tooFast)
            return tooFast;
        var guild = await LockedGuildAsync(call, guildId!);
        if (guild == null)
            return Joined(call, GuildsRequestResultType.GuildDoesntExist, null);
        // Checked on the locked guild, so an invite cancelled while this call waited no longer
        // counts. The player's own join request does not count as an invite.
        if (!guild.Invites.Any(i => i.PlayerId == call.ActorId && i.Kind == GuildInvite.Invite))
            return Joined(call, GuildsRequestResultType.ReqsNotPassed, null);
        var card = call.OwnCard();
        if (!MeetsRequirement(call, card, guild))
            return Joined(call, GuildsRequestResultType.ReqsNotPassed, null);
        if (guild.Members.Count >= call.Config.MaxMembers)
            return Joined(call, GuildsRequestResultType.FullGuild, null);
        call.Admit(guild, call.NewMember(guild, card, GuildRole.Member));
        return Joined(call, GuildsRequestResultType.Success, guild);
    }

    /// <summary>The acting player rejects a guild's invite or cancels their own join request.</summary>
    public static async ValueTask<FunctionOutcome> Withdraw(GuildCall call, string? guildId, int kind)
    {
        if (!ValidId(guildId))
            return LiveOpsArgs.Invalid("guildId", "must be a guild id");
        var guild = await LockedGuildAsync(call, guildId!);
        if (guild == null)
        {
            GuildsStore.DeleteInvitesOf(call.Context, call.ActorId);
            return GuildCall.Reply(GuildsRequestResultType.GuildDoesntExist);
        }
        // The acting player is the invite's PlayerId in both uses; kind tells rejecting an invite
        // from cancelling a request. No membership or role is needed, as the entry concerns the
        // player themselves.
        var invite = guild.Invites.FirstOrDefault(i => i.PlayerId == call.ActorId && i.Kind == kind);
        if (invite == null)
            return GuildCall.Reply(GuildsRequestResultType.UserDoesntExist);
        GuildsStore.DeleteInvite(call.Context, invite);
        call.PublishInvite(guild, invite, added: false);
        return GuildCall.Reply(GuildsRequestResultType.Success);
    }

    public static async ValueTask<FunctionOutcome> SendJoinRequest(GuildCall call, string? guildId)
    {
        if (!ValidId(guildId))
            return LiveOpsArgs.Invalid("guildId", "must be a guild id");
        if (GuildsStore.Membership(call.Context, call.ActorId) is { } current)
            return GuildCall.Reply(current.GuildId == guildId ? GuildsRequestResultType.AlreadyInThisGuild : GuildsRequestResultType.ReqsNotPassed);
        // Requests to all guilds are gathered, because the limit below is per player and not per
        // guild. Invites received do not use it up.
        var pending = GuildsStore.InvitesOf(call.Context, call.ActorId).Where(i => i.Kind == GuildInvite.JoinRequest).ToList();
        if (pending.Any(i => i.GuildId == guildId))
            return GuildCall.Reply(GuildsRequestResultType.AlreadyJoinRequested);
        // With a limit of 5, a player with 5 open requests is refused the sixth until one is
        // cancelled or answered.
        if (pending.Count >= call.Rules.Server.MaxPendingJoinRequests)
            return GuildCall.Reply(GuildsRequestResultType.TooManyJoinRequests);
        var guild = await LockedGuildAsync(call, guildId!);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.GuildDoesntExist);
        // Requests are for private guilds only. An open guild is entered through Join, and a
        // closed one needs an invite.
        if (guild.Type != GuildType.Private)
            return GuildCall.Reply(GuildsRequestResultType.WrongType);
        var card = call.OwnCard();
        if (!MeetsRequirement(call, card, guild))
            return GuildCall.Reply(GuildsRequestResultType.ReqsNotPassed);
        // The player is both subject and sender. Their card is stored with the request, and
        // AnswerJoinRequest builds the new member from it.
        var request = new GuildInvite(guild.Id, call.ActorId, GuildInvite.JoinRequest, call.ActorId, NextInviteTime(call, guild), card);
        GuildsStore.InsertInvite(call.Context, request);
        guild.Invites.Add(request);
        call.PublishInvite(guild, request, added: true);
        call.Context.OnUniqueConflict = GuildCall.Reply(GuildsRequestResultType.AlreadyJoinRequested);
        return GuildCall.Reply(GuildsRequestResultType.Success, new JsonObject { ["inviteData"] = GuildsJson.Invite(guild, request) });
    }

    public static async ValueTask<FunctionOutcome> AnswerJoinRequest(GuildCall call, string? requesterId, bool accept)
    {
        if (!ValidId(requesterId))
            return LiveOpsArgs.Invalid("requesterId", "must be a player id");
        var guild = await LockedOwnGuildAsync(call);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.NotInAnyGuild);
        if (!CanInvite(guild.Member(call.ActorId)!.Role))
            return GuildCall.Reply(GuildsRequestResultType.RoleTooLow, new JsonObject { ["guildData"] = guild.ToJson(call.ActorId) });
        // The request must still be in the locked guild, so a second leader answering the same one
        // gets UserDoesntExist.
        var request = guild.Invites.FirstOrDefault(i => i.PlayerId == requesterId && i.Kind == GuildInvite.JoinRequest);
        if (request == null)
            return GuildCall.Reply(GuildsRequestResultType.UserDoesntExist, new JsonObject { ["guildData"] = guild.ToJson(call.ActorId) });
        // Rejecting comes before the membership and capacity checks, so a request can be turned
        // down even when the guild is full.
        if (!accept)
        {
            GuildsStore.DeleteInvite(call.Context, request);
            call.PublishInvite(guild, request, added: false);
            return GuildCall.Reply(GuildsRequestResultType.Success);
        }
        if (GuildsStore.Membership(call.Context, requesterId!) != null)
        {
            // Joined another guild meanwhile: the request is stale.
            GuildsStore.DeleteInvite(call.Context, request);
            // The reply below is built from this object, so the request must leave the list too or
            // it would still be shown.
            guild.Invites.Remove(request);
            return GuildCall.Reply(GuildsRequestResultType.ReqsNotPassed, new JsonObject { ["guildData"] = guild.ToJson(call.ActorId) });
        }
        // Nothing is deleted here, so the request stays pending and can be accepted once a place
        // is free.
        if (guild.Members.Count >= call.Config.MaxMembers)
            return GuildCall.Reply(GuildsRequestResultType.FullGuild, new JsonObject { ["guildData"] = guild.ToJson(call.ActorId) });
        // The member is made from the card saved with the request, so the requester's account data
        // is not read.
        call.Admit(guild, call.NewMember(guild, request.Card, GuildRole.Member));
        return GuildCall.Reply(GuildsRequestResultType.Success, new JsonObject { ["guildData"] = guild.ToJson(call.ActorId) });
    }

    public static async ValueTask<FunctionOutcome> ChangeRole(GuildCall call, string? memberId, int role)
    {
        if (!ValidId(memberId))
            return LiveOpsArgs.Invalid("memberId", "must be a player id");
        // Roles are numbers where a lower one ranks higher: 1 is the leader and 4 a plain member.
        // The comparisons in this method and in Kick rest on that order.
        if (role is < (int)GuildRole.Leader or > (int)GuildRole.Member)
            return LiveOpsArgs.Invalid("role", "must be 1 (leader) to 4 (member)");
        var guild = await LockedOwnGuildAsync(call);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.NotInAnyGuild);
        var actor = guild.Member(call.ActorId)!;
        var target = guild.Member(memberId!);
        if (target == null)
            return GuildCall.Reply(GuildsRequestResultType.UserDoesntExist);
        // An actor with role 2 can move a member from 4 to 3, but not to 2, since 2 is not below
        // their own rank. A plain member, at 4, fails for every target because no role is greater
        // than 4.
        var newRole = (GuildRole)role;
        // Nobody acts on themselves or on an equal or higher role; only the leader makes a leader, handing the lead over.
        if (target == actor || target.Role <= actor.Role || (newRole <= actor.Role && !(actor.Role == GuildRole.Leader && newRole == GuildRole.Leader)))
            return GuildCall.Reply(GuildsRequestResultType.RoleTooLow);
        // Setting the role a member already has succeeds without a write or a message in the feed.
        if (newRole == target.Role)
            return GuildCall.Reply(GuildsRequestResultType.Success, new JsonObject { ["guildData"] = guild.ToJson(call.ActorId) });
        // Worked out before target.Role is overwritten, as the message below needs to know the
        // direction.
        var promoted = newRole < target.Role;
        target.Role = newRole;
        GuildsStore.UpdateMember(call.Context, target);
        if (newRole == GuildRole.Leader)
        {
            // The old leader steps down in the same call, so handing over the lead does not leave
            // two leaders.
            actor.Role = GuildRole.Coleader;
            GuildsStore.UpdateMember(call.Context, actor);
        }
        // Restores the list order after the change: highest rank first, and within a rank the
        // earliest to join first. The reply uses this order.
        guild.Members.Sort((a, b) => a.Role != b.Role ? a.Role.CompareTo(b.Role) : a.Joined.CompareTo(b.Joined));
        call.AddMessage(guild, promoted ? GuildMessage.GuildMemberPromoted : GuildMessage.GuildMemberDemoted, call.ActorId, "", 0, target.PlayerId, false);
        call.Touch(guild);
        call.Save(guild);
        return GuildCall.Reply(GuildsRequestResultType.Success, new JsonObject { ["guildData"] = guild.ToJson(call.ActorId) });
    }

    public static async ValueTask<FunctionOutcome> Kick(GuildCall call, string? memberId)
    {
        if (!ValidId(memberId))
            return LiveOpsArgs.Invalid("memberId", "must be a player id");
        var guild = await LockedOwnGuildAsync(call);
        if (guild == null)
            return GuildCall.Reply(GuildsRequestResultType.NotInAnyGuild);
        var actor = guild.Member(call.ActorId)!;
        var target = guild.Member(memberId!);
        if (target == null)
            return GuildCall.Reply(GuildsRequestResultType.UserDoesntExist);
        // The target must rank strictly lower: role 2 can remove a 3 but not another 2. Leaving
        // one's own guild goes through Leave, so the actor is refused as a target.
        if (target == actor || target.Role <= actor.Role || actor.Role == GuildRole.Member)
            return GuildCall.Reply(GuildsRequestResultType.RoleTooLow);
        call.Remove(guild, target, GuildMessage.GuildMemberKicked, call.ActorId);
        return GuildCall.Reply(GuildsRequestResultType.Success, new JsonObject { ["guildData"] = guild.ToJson(call.ActorId) });
    }
}
