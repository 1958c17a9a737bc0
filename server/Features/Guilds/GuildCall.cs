using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Guilds;

/// <summary>One guild call: the rules, the acting player (the caller, or under --debug the player a twin names) and
/// the shared steps of the module's functions.</summary>
public sealed class GuildCall
{
    private GuildCall(FunctionContext context, GuildsRules rules, string actorId, bool asOther)
    {
        Context = context;
        Rules = rules;
        ActorId = actorId;
        AsOther = asOther;
        NowMs = new DateTimeOffset(DateTime.SpecifyKind(context.Now, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
    }

    public FunctionContext Context { get; }
    public GuildsRules Rules { get; }
    public GuildsConfig Config => Rules.Config;
    public string ActorId { get; }

    /// <summary>A debug twin acting for another player: no wallet, no trophy requirement (its data is not ours to read).</summary>
    public bool AsOther { get; }

    public long NowMs { get; }

    /// <summary>The call, or the failed envelope that ends it: a non-empty fake id outside --debug, a fake id of no
    /// account.</summary>
    public static (GuildCall? Call, FunctionOutcome? Refusal) Begin(FunctionContext context, string? fakePlayerId, string fakeKey)
    {
        var rules = GuildsRules.Read(context);
        if (!rules.Config.EnableFeature)
            return (null, FunctionOutcome.Fail("guildsDisabled"));
        if (string.IsNullOrEmpty(fakePlayerId) || fakePlayerId == context.PlayFabId)
            return (new GuildCall(context, rules, context.PlayFabId, false), null);
        if (!context.IsDebug)
            return (null, LiveOpsArgs.Invalid(fakeKey, "must be empty: acting for another player needs a server started with --debug"));
        if (fakePlayerId.Length > 64 || context.Store.GetAccount(fakePlayerId) == null)
            return (null, LiveOpsArgs.Invalid(fakeKey, "names no player"));
        return (new GuildCall(context, rules, fakePlayerId, true), null);
    }

    public static FunctionOutcome Reply(GuildsRequestResultType result, JsonObject? members = null)
    {
        var json = new JsonObject { ["resultType"] = (int)result };
        if (members != null)
            foreach (var (key, value) in members.ToList())
            {
                members.Remove(key);
                json[key] = value;
            }
        return FunctionOutcome.Ok(json);
    }

    /// <summary>The acting player's card from their own data (a twin's player: the card the guild tables hold).</summary>
    public PlayerCard OwnCard(PlayerCard? held = null)
    {
        if (AsOther)
            return held ?? new PlayerCard(ActorId, Context.Store.GetAccount(ActorId)?.DisplayName ?? "", 0, "");
        var trophies = PlayerEconomy.Trophies(Context);
        return new PlayerCard(ActorId, Context.Caller.DisplayName ?? "", trophies, held?.Country ?? "");
    }

    /// <summary>A card of another player for an invite: the one a guild holds, else the account's name alone.</summary>
    public PlayerCard CardOf(string playerId) =>
        GuildsStore.Membership(Context, playerId)?.Card ?? new PlayerCard(playerId, Context.Store.GetAccount(playerId)?.DisplayName ?? "", 0, "");

    public bool PassesTrophies(PlayerCard card, int required) => AsOther || card.Trophies >= required;

    public ValueTask LockGuildAsync(string guildId) => Context.LockAsync("guild:" + guildId);

    /// <summary>Brings the acting member's card to their own data: trophies gained since the last card count for the
    /// member's points and the guild's league score; the last-online time moves at most once a minute.</summary>
    public void Touch(Guild guild)
    {
        var member = guild.Member(ActorId);
        if (member == null)
            return;
        if (!IsStale(member))
            return;
        var card = OwnCard(member.Card);
        var gained = Math.Max(0, card.Trophies - member.Card.Trophies);
        member.Card = card;
        member.PointsEarned += gained;
        guild.LeagueScore += gained;
        if (gained > 0)
            GuildsStore.AddLeagueScore(Context, guild.Id, gained);
        if (NowMs - member.LastOnline >= 60_000)
            member.LastOnline = NowMs;
        GuildsStore.UpdateMember(Context, member);
        Save(guild);
    }

    /// <summary>Whether <see cref="Touch"/> would change the member: a card unlike their own data, or a last-online
    /// time a minute old.</summary>
    public bool IsStale(GuildMember member) => OwnCard(member.Card) != member.Card || NowMs - member.LastOnline >= 60_000;

    /// <summary>Writes the guild row with its score made again from its members.</summary>
    public void Save(Guild guild)
    {
        guild.Score = (long)Math.Round(guild.Members.Sum(m => m.Card.Trophies * (double)Config.Weight(m.Role)));
        GuildsStore.UpdateGuild(Context, guild);
    }

    /// <summary>A message with a timestamp unique within the guild (milliseconds, one more on a tie); the list keeps its
    /// last <c>MaxChatLength</c>.</summary>
    public GuildMessage AddMessage(Guild guild, int type, string senderId, string text, int emoteId, string contextUserId, bool announcement, bool localized = false)
    {
        var at = Math.Max(NowMs, guild.LastMessage + 1);
        guild.LastMessage = at;
        var message = new GuildMessage(guild.Id, at, announcement, senderId, type, text, emoteId, localized, contextUserId);
        guild.Messages.Add(message);
        GuildsStore.InsertMessage(Context, message);
        Context.PublishToGroup(Group(guild.Id), new JsonObject { ["$type"] = GuildsJson.MessageEventType, ["data"] = message.ToJson(), ["isAnnouncement"] = announcement }.ToJsonString());
        var list = guild.Messages.Where(m => m.Announcement == announcement).ToList();
        foreach (var old in list.Take(Math.Max(0, list.Count - Config.MaxChatLength)))
        {
            guild.Messages.Remove(old);
            GuildsStore.DeleteMessage(Context, old);
        }
        return message;
    }

    public const string GroupPrefix = "Guild_";

    public static string Group(string guildId) => GroupPrefix + guildId;

    /// <summary>An invite or request added or removed: to the guild's group and to the player it concerns.</summary>
    public void PublishInvite(Guild guild, GuildInvite invite, bool added)
    {
        var list = new JsonArray(GuildsJson.Invite(guild, invite));
        var member = added ? "addedInvites" : "removedInvites";
        Context.PublishToGroup(Group(guild.Id), new JsonObject { ["$type"] = GuildsJson.InviteEventType, [member] = list }.ToJsonString());
        Context.PublishToPlayer(invite.PlayerId, new JsonObject { ["$type"] = GuildsJson.InboxInviteEventType, [member] = list.DeepClone() }.ToJsonString());
    }

    public GuildMember NewMember(Guild guild, PlayerCard card, GuildRole role) => new()
    {
        PlayerId = card.Id,
        GuildId = guild.Id,
        Role = role,
        Card = card,
        LastOnline = NowMs,
        Joined = NowMs,
    };

    /// <summary>Adds a member with the join message; their invites and requests everywhere are withdrawn.</summary>
    /// <summary>A join of the guild (kind 0) or a leave of it (kind 1) by the acting player.</summary>
    public const int JoinAction = 0, LeaveAction = 1;

    /// <summary>Null when the acting player may join (or leave) the guild now; else the refusal: at most one of each
    /// a minute per guild, so a player cannot flood the guild's feed and its members' sockets by coming and going.</summary>
    public FunctionOutcome? TooFast(string guildId, int action)
    {
        var last = Context.Query("SELECT at FROM guilds_actions WHERE player_id = @p AND guild_id = @g AND kind = @k",
            r => r.GetInt64(0), ("@p", ActorId), ("@g", guildId), ("@k", action));
        return last.Count > 0 && last[0] > NowMs - 60_000
            ? FunctionOutcome.Fail(GuildsModule.ActionTooFast, $"A player {(action == JoinAction ? "joins" : "leaves")} a guild at most once a minute.")
            : null;
    }

    private void Acted(string guildId, int action) =>
        Context.Execute("INSERT INTO guilds_actions (player_id, guild_id, kind, at) VALUES (@p, @g, @k, @at) ON CONFLICT (player_id, guild_id, kind) DO UPDATE SET at = excluded.at",
            ("@p", ActorId), ("@g", guildId), ("@k", action), ("@at", NowMs));

    /// <summary>The feed keeps one join or leave of a player an hour: the others change the members, not the feed.</summary>
    private void AddComing(Guild guild, int type, string senderId, string playerId)
    {
        if (guild.Messages.Any(m => m.Type is GuildMessage.GuildMemberJoined or GuildMessage.GuildMemberLeft && m.ContextUserId == playerId && m.At > NowMs - 3_600_000))
            return;
        AddMessage(guild, type, senderId, "", 0, playerId, false);
    }

    public void Admit(Guild guild, GuildMember member)
    {
        guild.Members.Add(member);
        GuildsStore.InsertMember(Context, member);
        foreach (var invite in guild.Invites.Where(i => i.PlayerId == member.PlayerId).ToList())
            PublishInvite(guild, invite, added: false);
        guild.Invites.RemoveAll(i => i.PlayerId == member.PlayerId);
        GuildsStore.DeleteInvitesOf(Context, member.PlayerId);
        if (member.PlayerId == ActorId)
            Acted(guild.Id, JoinAction);
        AddComing(guild, GuildMessage.GuildMemberJoined, member.PlayerId, member.PlayerId);
        Save(guild);
        // Another guild may take the same player first; the unique member key then refuses this one.
        Context.OnUniqueConflict = Reply(GuildsRequestResultType.ReqsNotPassed);
    }

    /// <summary>Takes a member out; the lead passes to the highest role, then the most points; the last one out
    /// deletes the guild. True when the guild is gone.</summary>
    public bool Remove(Guild guild, GuildMember member, int messageType, string senderId)
    {
        guild.Members.Remove(member);
        GuildsStore.DeleteMember(Context, member.PlayerId, guild.Id);
        Context.RemoveFromGroup(member.PlayerId, Group(guild.Id));
        if (guild.Members.Count == 0)
        {
            GuildsStore.DeleteGuild(Context, guild.Id);
            return true;
        }
        if (member.Role == GuildRole.Leader)
            HandLeadOver(guild);
        if (member.PlayerId == ActorId)
            Acted(guild.Id, LeaveAction);
        if (messageType == GuildMessage.GuildMemberLeft)
            AddComing(guild, messageType, senderId, member.PlayerId);
        else
            AddMessage(guild, messageType, senderId, "", 0, member.PlayerId, false);
        Save(guild);
        return false;
    }

    public void HandLeadOver(Guild guild)
    {
        var next = guild.Members.Where(m => m.Role != GuildRole.Leader).OrderBy(m => m.Role).ThenByDescending(m => m.PointsEarned).ThenBy(m => m.Joined).FirstOrDefault();
        if (next == null)
            return;
        next.Role = GuildRole.Leader;
        GuildsStore.UpdateMember(Context, next);
    }

    /// <summary>A leader away longer than <c>DemoteLeaderInactivity</c> hands the lead over (becoming a co-leader).</summary>
    public void DemoteInactiveLeader(Guild guild)
    {
        var leader = guild.Members.FirstOrDefault(m => m.Role == GuildRole.Leader);
        if (leader == null || guild.Members.Count < 2 || NowMs - leader.LastOnline < Config.DemoteLeaderInactivity * 1000L)
            return;
        leader.Role = GuildRole.Coleader;
        GuildsStore.UpdateMember(Context, leader);
        HandLeadOver(guild);
        guild.Members.Sort((a, b) => a.Role.CompareTo(b.Role));
        Save(guild);
    }

    public static JsonElement? Json(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
