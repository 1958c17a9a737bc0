/*
 * Models guilds, members, invites and messages, turns them into the JSON the game reads, and moves
 * them to and from the database. Reads map columns by position, so the column lists, the Read
 * methods and the inserts must keep one order. Find builds a guild from its row and members,
 * adding invites and messages on request, while the search and listing methods return bare rows
 * with empty lists. ToJson relies on loaded members to tell whether the viewer belongs to the
 * guild. Saving a guild does not save its lists, so a change to one needs its own insert, update
 * or delete.
 */
using System.Data.Common;
using System.Text.Json.Nodes;
using Server.Functions;

namespace Server.Features.Guilds;

/// <summary>A player's public card, copied into the guild tables from the player's own data at their guild calls.</summary>
public sealed record PlayerCard(string Id, string Name, long Trophies, string Country)
{
    /// <summary>
    /// The same short keys appear wherever a card is nested as simpleUserData, in members and in
    /// invites, so renaming one changes both replies.
    /// </summary>
    public JsonObject ToJson() => new() { ["id"] = Id, ["nm"] = Name, ["tr"] = Trophies, ["cry"] = Country };
}

/// <summary>
/// One row of guilds_members. Membership looks a player up by id alone and takes the first row, so
/// the code counts on a player being in one guild at a time.
/// </summary>
public sealed class GuildMember
{
    public required string PlayerId { get; init; }
    public required string GuildId { get; init; }
    public GuildRole Role { get; set; }
    /// <summary>
    /// Card.Id repeats PlayerId: only the player id is stored, and ReadMember fills both from it,
    /// so a card must belong to this player.
    /// </summary>
    public required PlayerCard Card { get; set; }
    public long PointsEarned { get; set; }
    /// <summary>
    /// Kept in milliseconds and cut to whole seconds in ToJson, so 1500 is sent as 1.
    /// </summary>
    public long LastOnline { get; set; }
    public long Joined { get; init; }
    /// <summary>
    /// Raised by a league close and cleared once the player reports the result shown, both by
    /// direct updates. UpdateMember leaves the column out, so saving a member loaded earlier cannot
    /// undo either.
    /// </summary>
    public bool LeagueEndToShow { get; set; }

    public JsonObject ToJson() => new()
    {
        ["id"] = PlayerId,
        ["role"] = (int)Role,
        ["simpleUserData"] = Card.ToJson(),
        ["pointsEarned"] = PointsEarned,
        ["lastOnline"] = LastOnline / 1000,
    };
}

/// <summary>An invite (kind 0) or a join request (kind 1) of one player and one guild.</summary>
public sealed record GuildInvite(string GuildId, string PlayerId, int Kind, string SenderId, long At, PlayerCard Card)
{
    /// <summary>
    /// The kind is stored with the row and is part of what DeleteInvite matches, so an invite and a
    /// join request between the same player and guild are removed separately.
    /// </summary>
    public const int Invite = 0;
    public const int JoinRequest = 1;
}

/// <summary>
/// Announcement is not sent as a field; Guild.ToJson uses it to pick the list a message goes in. At
/// both orders the messages and, with GuildId, identifies the row in DeleteMessage, so it has to
/// differ between messages of one guild.
/// </summary>
public sealed record GuildMessage(string GuildId, long At, bool Announcement, string SenderId, int Type, string Text, int EmoteId, bool Localized, string ContextUserId)
{
    /// <summary>
    /// These numbers are stored in rows and sent to the game, so changing one changes the meaning
    /// of messages already saved.
    /// </summary>
    public const int TextMessage = 0;
    public const int GuildMemberJoined = 11;
    public const int GuildMemberLeft = 12;
    public const int GuildMemberKicked = 13;
    public const int GuildMemberPromoted = 14;
    public const int GuildMemberDemoted = 15;
    public const int Emote = 16;

    /// <summary>
    /// The timestamp goes out as stored, unlike creationTimestamp and lastOnline, which are divided
    /// by 1000. The claimed, deleted and protectUntilTimestamp values are fixed, as no column holds
    /// them.
    /// </summary>
    public JsonObject ToJson() => new()
    {
        ["senderId"] = SenderId,
        ["timestamp"] = At,
        ["type"] = Type,
        ["content"] = new JsonObject
        {
            ["$type"] = GuildsJson.MessageContentType,
            ["text"] = Text,
            ["emoteId"] = EmoteId,
            ["localized"] = Localized,
            ["contextUserId"] = ContextUserId,
        },
        ["claimed"] = false,
        ["deleted"] = false,
        ["protectUntilTimestamp"] = 0,
    };
}

/// <summary>One guild's row; its members, invites and messages are loaded by <see cref="GuildsStore"/> when asked.</summary>
public sealed class Guild
{
    public required string Id { get; init; }
    public required string Name { get; set; }
    public required string Description { get; set; }
    public required string Country { get; set; }
    public GuildType Type { get; set; }
    public int PointsRequirement { get; set; }
    public required string BadgeText { get; set; }
    public int BadgeIcon { get; set; }
    public int BadgeBackground { get; set; }
    public int BadgeLayout { get; set; }
    public long Created { get; init; }
    public long Score { get; set; }
    public long LastMessage { get; set; }
    /// <summary>
    /// InsertGuild writes this and the league fields below, but UpdateGuild leaves them out.
    /// Setting one on a loaded guild therefore changes its JSON and not its row; AddLeagueScore and
    /// the league close update the row.
    /// </summary>
    public long LeagueScore { get; set; }
    /// <summary>
    /// The place within the tier at the last close, counted from 1; a new guild has 0 unless it is
    /// set.
    /// </summary>
    public int LeaguePosition { get; set; }
    /// <summary>
    /// Counted from 0: the league close clamps it to between 0 and the number of tiers minus 1.
    /// </summary>
    public int LeagueTier { get; set; }
    public int LeagueLastTier { get; set; }
    public int LeagueId { get; set; }

    /// <summary>
    /// An empty list can mean that there are none or that they were not loaded, so check how the
    /// guild was obtained before relying on a count.
    /// </summary>
    public List<GuildMember> Members { get; set; } = [];
    public List<GuildInvite> Invites { get; set; } = [];
    public List<GuildMessage> Messages { get; set; } = [];

    /// <summary>
    /// Searches only the loaded list, so it also gives null for a real member when the guild came
    /// from a listing method.
    /// </summary>
    public GuildMember? Member(string playerId) => Members.FirstOrDefault(m => m.PlayerId == playerId);

    public JsonObject Badge() => new() { ["text"] = BadgeText, ["layout"] = BadgeLayout, ["icon"] = BadgeIcon, ["background"] = BadgeBackground };

    /// <summary>
    /// Needs nothing but the guild's own columns, which lets leaderboards and invites use it on
    /// guilds loaded without members.
    /// </summary>
    public JsonObject ShortJson() => new()
    {
        ["id"] = Id,
        ["name"] = Name,
        ["badge"] = Badge(),
        ["country"] = Country,
        ["score"] = Score,
        ["leagueScore"] = LeagueScore,
    };

    /// <summary>The guild as the game reads it. The viewer's own guild carries its feed, announcements and invites
    /// (empty rather than absent); other guilds carry none of them.</summary>
    public JsonObject ToJson(string? viewerId)
    {
        // A null viewer, or a guild whose members were not loaded, counts as someone else's guild
        // and gets the reduced reply.
        var own = viewerId != null && Member(viewerId) != null;
        // IsLeagueEndToShow comes from the viewer's own member entry and is false for outsiders.
        // RankingId is the tier as text, because guilds are ranked within their tier: tier 2 gives
        // "2".
        var json = new JsonObject
        {
            ["id"] = Id,
            ["creationTimestamp"] = Created / 1000,
            ["name"] = Name,
            ["description"] = Description,
            ["badge"] = Badge(),
            ["country"] = Country,
            ["guildType"] = (int)Type,
            ["pointsRequirement"] = PointsRequirement,
            ["members"] = new JsonArray(Members.Select(m => (JsonNode)m.ToJson()).ToArray()),
            ["score"] = Score,
            ["leagueGuildData"] = new JsonObject
            {
                ["CurrentLeagueId"] = LeagueId,
                ["IsLeagueEndToShow"] = own && Member(viewerId!)!.LeagueEndToShow,
                ["CurrentScore"] = LeagueScore,
                ["CurrentPosition"] = LeaguePosition,
                ["CurrentTierId"] = LeagueTier,
                ["LastTierId"] = LeagueLastTier,
                ["RankingId"] = LeagueTier.ToString(System.Globalization.CultureInfo.InvariantCulture),
            },
        };
        if (own)
        {
            // The one stored list is split in two here, each part keeping its time order. The
            // guild must come from Find with whole set, or the feed, announcements and invites go
            // out empty even when rows exist.
            json["feed"] = new JsonArray(Messages.Where(m => !m.Announcement).Select(m => (JsonNode)m.ToJson()).ToArray());
            json["announcements"] = new JsonArray(Messages.Where(m => m.Announcement).Select(m => (JsonNode)m.ToJson()).ToArray());
            json["invites"] = new JsonArray(Invites.Select(i => (JsonNode)GuildsJson.Invite(this, i)).ToArray());
            // The key is sent with an empty array, since the guild holds no battle invites to fill
            // it.
            json["battleInvites"] = new JsonArray();
        }
        return json;
    }
}

public static class GuildsJson
{
    /// <summary>
    /// These strings go out as $type values and belong to the wire format, so they must not follow
    /// a rename of the C# types.
    /// </summary>
    public const string InviteType = "Tarvik.Backend.Guilds.GuildInviteData";
    public const string JoinRequestType = "Tarvik.Backend.Guilds.GuildJoinRequestData";
    public const string MessageContentType = "Tarvik.Backend.Guilds.GuildsMessageContentData";
    public const string MessageEventType = "Tarvik.Backend.Guilds.GuildMessageDataEvent";
    public const string InviteEventType = "Tarvik.Backend.Guilds.GuildInviteDataEvent";
    public const string InboxInviteEventType = "Tarvik.Backend.Inbox.InboxInviteDataEvent";

    /// <summary>
    /// The guild must be the one named by the invite's GuildId, which is not compared here. Any
    /// kind other than 0 is written as a join request, with both its $type and its number: 7 for an
    /// invite, 8 for a request.
    /// </summary>
    public static JsonObject Invite(Guild guild, GuildInvite invite) => new()
    {
        ["$type"] = invite.Kind == GuildInvite.Invite ? InviteType : JoinRequestType,
        ["invite"] = new JsonObject
        {
            ["senderId"] = invite.SenderId,
            ["timestamp"] = invite.At,
            ["type"] = invite.Kind == GuildInvite.Invite ? 7 : 8,
            ["claimed"] = false,
            ["deleted"] = false,
            ["protectUntilTimestamp"] = 0,
        },
        ["guildShortData"] = guild.ShortJson(),
        ["simpleUserData"] = invite.Card.ToJson(),
    };

    /// <summary>
    /// A player without a guild gets two empty strings rather than nulls or missing keys.
    /// </summary>
    public static JsonObject UserData(Guild? guild) => new() { ["guildId"] = guild?.Id ?? "", ["guildName"] = guild?.Name ?? "" };
}

/// <summary>Reads of the guild tables. Writes go through <see cref="FunctionContext.Execute"/> and are applied with
/// the call, so a call keeps its own view of what it changed.</summary>
public static class GuildsStore
{
    /// <summary>
    /// ReadGuild takes these by index, 0 to 17, and the values in InsertGuild follow the same order
    /// with name_key added last. Search puts its own two columns after them, at 18 and 19, so a new
    /// column here moves those too.
    /// </summary>
    private const string GuildColumns = "id, name, description, country, guild_type, points_requirement, badge_text, badge_icon, badge_background, badge_layout, created, score, last_message, league_score, league_position, league_tier, league_last_tier, league_id";
    /// <summary>
    /// ReadMember and the values in InsertMember depend on this order.
    /// </summary>
    private const string MemberColumns = "player_id, guild_id, role, name, trophies, country, points_earned, last_online, joined, league_end_to_show";

    /// <summary>
    /// Ignores columns past index 17, which lets Search reuse it, and leaves the three lists empty.
    /// </summary>
    private static Guild ReadGuild(DbDataReader r) => new()
    {
        Id = r.GetString(0),
        Name = r.GetString(1),
        Description = r.GetString(2),
        Country = r.GetString(3),
        Type = (GuildType)r.GetInt32(4),
        PointsRequirement = r.GetInt32(5),
        BadgeText = r.GetString(6),
        BadgeIcon = r.GetInt32(7),
        BadgeBackground = r.GetInt32(8),
        BadgeLayout = r.GetInt32(9),
        Created = r.GetInt64(10),
        Score = r.GetInt64(11),
        LastMessage = r.GetInt64(12),
        LeagueScore = r.GetInt64(13),
        LeaguePosition = r.GetInt32(14),
        LeagueTier = r.GetInt32(15),
        LeagueLastTier = r.GetInt32(16),
        LeagueId = r.GetInt32(17),
    };

    /// <summary>
    /// Column 0 serves as both the member's id and the card's id. The flag is stored as an integer,
    /// and any value but 0 reads as true.
    /// </summary>
    private static GuildMember ReadMember(DbDataReader r) => new()
    {
        PlayerId = r.GetString(0),
        GuildId = r.GetString(1),
        Role = (GuildRole)r.GetInt32(2),
        Card = new PlayerCard(r.GetString(0), r.GetString(3), r.GetInt64(4), r.GetString(5)),
        PointsEarned = r.GetInt64(6),
        LastOnline = r.GetInt64(7),
        Joined = r.GetInt64(8),
        LeagueEndToShow = r.GetInt32(9) != 0,
    };

    /// <summary>
    /// The card takes its id from column 1, the invited or asking player, so it describes that
    /// player and not the sender.
    /// </summary>
    private static GuildInvite ReadInvite(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetInt64(4), new PlayerCard(r.GetString(1), r.GetString(5), r.GetInt64(6), r.GetString(7)));

    private const string InviteColumns = "guild_id, player_id, kind, sender_id, at, name, trophies, country";

    /// <summary>
    /// Gives null when the player is in no guild; otherwise its GuildId is what callers pass to
    /// Find.
    /// </summary>
    public static GuildMember? Membership(FunctionContext context, string playerId) =>
        context.Query($"SELECT {MemberColumns} FROM guilds_members WHERE player_id = @p", ReadMember, ("@p", playerId)).FirstOrDefault();

    /// <summary>The guild with its members (highest role first, then the earliest to join); with its invites and
    /// messages too when <paramref name="whole"/>.</summary>
    public static Guild? Find(FunctionContext context, string guildId, bool whole)
    {
        var guild = context.Query($"SELECT {GuildColumns} FROM guilds_guilds WHERE id = @g", ReadGuild, ("@g", guildId)).FirstOrDefault();
        if (guild == null)
            return null;
        // The player id settles ties between members with the same role and join time, so the
        // order is the same on each read.
        guild.Members = context.Query($"SELECT {MemberColumns} FROM guilds_members WHERE guild_id = @g ORDER BY role, joined, player_id", ReadMember, ("@g", guildId)).ToList();
        if (whole)
        {
            guild.Invites = context.Query($"SELECT {InviteColumns} FROM guilds_invites WHERE guild_id = @g ORDER BY at", ReadInvite, ("@g", guildId)).ToList();
            // These nine columns have no shared constant: this select, the reader beside it and
            // InsertMessage each spell them out and have to change together.
            guild.Messages = context.Query("SELECT guild_id, at, announcement, sender_id, type, text, emote_id, localized, context_user_id FROM guilds_messages WHERE guild_id = @g ORDER BY at",
                r => new GuildMessage(r.GetString(0), r.GetInt64(1), r.GetInt32(2) != 0, r.GetString(3), r.GetInt32(4), r.GetString(5), r.GetInt32(6), r.GetInt32(7) != 0, r.GetString(8)), ("@g", guildId)).ToList();
        }
        return guild;
    }

    /// <summary>The invites and join requests that concern the player, in every guild.</summary>
    public static IReadOnlyList<GuildInvite> InvitesOf(FunctionContext context, string playerId) =>
        context.Query($"SELECT {InviteColumns} FROM guilds_invites WHERE player_id = @p ORDER BY at", ReadInvite, ("@p", playerId));

    /// <summary>Guild rows (no members) whose lowered name contains the lowered pattern, taken literally.</summary>
    public static IReadOnlyList<(Guild Guild, int Members, long LastOnline)> Search(FunctionContext context, string pattern, string region, long minScore, long maxScore)
    {
        // Lowered with the invariant culture because name_key is written that way. For example
        // "50%_A" becomes "%50\%\_a%", where only the outer percent signs act as wildcards; an
        // empty pattern matches every name.
        var like = "%" + EscapeLike(pattern.ToLowerInvariant()) + "%";
        // An empty region turns the country filter off, and both score bounds are inclusive.
        // Counts come from subqueries, so Members stays empty on the returned guilds; a guild
        // without members gets 0 for its last online time. No row limit is applied.
        return context.Query(
            $"SELECT {GuildColumns}, (SELECT COUNT(*) FROM guilds_members m WHERE m.guild_id = g.id), (SELECT COALESCE(MAX(m.last_online), 0) FROM guilds_members m WHERE m.guild_id = g.id) " +
            "FROM guilds_guilds g WHERE g.name_key LIKE @like ESCAPE '\\' AND (@region = '' OR g.country = @region) AND g.score >= @min AND g.score <= @max ORDER BY g.score DESC, g.id",
            r => (ReadGuild(r), (int)r.GetInt64(18), r.GetInt64(19)),
            ("@like", like), ("@region", region), ("@min", minScore), ("@max", maxScore));
    }

    /// <summary>Every guild row ordered by the statistic, with its rank from 1; <paramref name="country"/> null for all.</summary>
    public static IReadOnlyList<Guild> Ranked(FunctionContext context, bool byLeague, string? country) => context.Query(
        byLeague
            ? $"SELECT {GuildColumns} FROM guilds_guilds WHERE (@c = '' OR country = @c) ORDER BY league_score DESC, id"
            : $"SELECT {GuildColumns} FROM guilds_guilds WHERE (@c = '' OR country = @c) ORDER BY score DESC, id",
        ReadGuild, ("@c", country ?? ""));

    /// <summary>
    /// The league close and the tier ranking both number guilds by this order, so equal points are
    /// settled by id in the same way in each.
    /// </summary>
    public static IReadOnlyList<Guild> InTier(FunctionContext context, int tier) =>
        context.Query($"SELECT {GuildColumns} FROM guilds_guilds WHERE league_tier = @t ORDER BY league_score DESC, id", ReadGuild, ("@t", tier));

    public static IReadOnlyList<Guild> All(FunctionContext context) =>
        context.Query($"SELECT {GuildColumns} FROM guilds_guilds ORDER BY id", ReadGuild);

    /// <summary>
    /// A message sent exactly at the given time is not counted. COUNT returns one row even when
    /// nothing matches, so Single is met and the result is 0.
    /// </summary>
    public static int MessagesSentSince(FunctionContext context, string playerId, long since) =>
        (int)context.Query("SELECT COUNT(*) FROM guilds_sent WHERE player_id = @p AND at > @s", r => r.GetInt64(0), ("@p", playerId), ("@s", since)).Single();

    /// <summary>
    /// Backslashes must be doubled first. Were "%" replaced before them, its new "\%" would become
    /// "\\%", a literal backslash followed by a live wildcard.
    /// </summary>
    public static string EscapeLike(string text) => text.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_");

    // Writes
    public static void InsertGuild(FunctionContext context, Guild g) => context.Execute(
        "INSERT INTO guilds_guilds (" + GuildColumns + ", name_key) VALUES (@id, @name, @description, @country, @type, @points, @bt, @bi, @bb, @bl, @created, @score, @last, @ls, @lp, @lt, @llt, @lid, @key)",
        GuildParameters(g));

    /// <summary>
    /// Leaves out created and the league columns, though their parameters are supplied. Score is
    /// overwritten with the value in the object, so a guild read before another call's change would
    /// put the older figure back.
    /// </summary>
    public static void UpdateGuild(FunctionContext context, Guild g) => context.Execute(
        "UPDATE guilds_guilds SET name = @name, name_key = @key, description = @description, country = @country, guild_type = @type, points_requirement = @points, badge_text = @bt, badge_icon = @bi, badge_background = @bb, badge_layout = @bl, score = @score, last_message = @last WHERE id = @id",
        GuildParameters(g));

    /// <summary>League points added, never set: a league closing meanwhile keeps its own figures.</summary>
    public static void AddLeagueScore(FunctionContext context, string guildId, long gain) =>
        context.Execute("UPDATE guilds_guilds SET league_score = league_score + @gain WHERE id = @id", ("@gain", gain), ("@id", guildId));

    /// <summary>
    /// Serves both the insert and the update. The search key is derived from the name here, so the
    /// two cannot drift apart.
    /// </summary>
    private static (string, object?)[] GuildParameters(Guild g) =>
    [
        ("@id", g.Id), ("@name", g.Name), ("@key", g.Name.ToLowerInvariant()), ("@description", g.Description), ("@country", g.Country), ("@type", (int)g.Type),
        ("@points", g.PointsRequirement), ("@bt", g.BadgeText), ("@bi", g.BadgeIcon), ("@bb", g.BadgeBackground), ("@bl", g.BadgeLayout), ("@created", g.Created),
        ("@score", g.Score), ("@last", g.LastMessage), ("@ls", g.LeagueScore), ("@lp", g.LeaguePosition), ("@lt", g.LeagueTier), ("@llt", g.LeagueLastTier), ("@lid", g.LeagueId),
    ];

    public static void DeleteGuild(FunctionContext context, string guildId)
    {
        // Dependent rows go before the guild row, so no step leaves a member, invite or message
        // pointing to a guild that is gone.
        context.Execute("DELETE FROM guilds_members WHERE guild_id = @g", ("@g", guildId));
        context.Execute("DELETE FROM guilds_invites WHERE guild_id = @g", ("@g", guildId));
        context.Execute("DELETE FROM guilds_messages WHERE guild_id = @g", ("@g", guildId));
        context.Execute("DELETE FROM guilds_guilds WHERE id = @g", ("@g", guildId));
    }

    /// <summary>
    /// Adds the row only; a caller that goes on using the guild object must add the member to its
    /// list as well.
    /// </summary>
    public static void InsertMember(FunctionContext context, GuildMember m) => context.Execute(
        "INSERT INTO guilds_members (" + MemberColumns + ") VALUES (@p, @g, @role, @name, @tr, @cry, @pts, @online, @joined, @show)",
        ("@p", m.PlayerId), ("@g", m.GuildId), ("@role", (int)m.Role), ("@name", m.Card.Name), ("@tr", m.Card.Trophies), ("@cry", m.Card.Country),
        ("@pts", m.PointsEarned), ("@online", m.LastOnline), ("@joined", m.Joined), ("@show", m.LeagueEndToShow ? 1 : 0));

    /// <summary>
    /// Matching on guild as well as player means an object from a guild the player has left updates
    /// nothing. The join time and the league flag keep their stored values.
    /// </summary>
    public static void UpdateMember(FunctionContext context, GuildMember m) => context.Execute(
        "UPDATE guilds_members SET role = @role, name = @name, trophies = @tr, country = @cry, points_earned = @pts, last_online = @online WHERE player_id = @p AND guild_id = @g",
        ("@p", m.PlayerId), ("@g", m.GuildId), ("@role", (int)m.Role), ("@name", m.Card.Name), ("@tr", m.Card.Trophies), ("@cry", m.Card.Country),
        ("@pts", m.PointsEarned), ("@online", m.LastOnline));

    public static void DeleteMember(FunctionContext context, string playerId, string guildId) =>
        context.Execute("DELETE FROM guilds_members WHERE player_id = @p AND guild_id = @g", ("@p", playerId), ("@g", guildId));

    /// <summary>
    /// The card's id is not stored but read back from player_id, so the card must be that of the
    /// invite's PlayerId.
    /// </summary>
    public static void InsertInvite(FunctionContext context, GuildInvite i) => context.Execute(
        "INSERT INTO guilds_invites (" + InviteColumns + ") VALUES (@g, @p, @k, @s, @at, @name, @tr, @cry)",
        ("@g", i.GuildId), ("@p", i.PlayerId), ("@k", i.Kind), ("@s", i.SenderId), ("@at", i.At), ("@name", i.Card.Name), ("@tr", i.Card.Trophies), ("@cry", i.Card.Country));

    public static void DeleteInvite(FunctionContext context, GuildInvite i) =>
        context.Execute("DELETE FROM guilds_invites WHERE guild_id = @g AND player_id = @p AND kind = @k", ("@g", i.GuildId), ("@p", i.PlayerId), ("@k", i.Kind));

    /// <summary>
    /// Removes both kinds in every guild, as when a player no longer needs them; invites this
    /// player sent to others stay, because sender_id is not matched.
    /// </summary>
    public static void DeleteInvitesOf(FunctionContext context, string playerId) =>
        context.Execute("DELETE FROM guilds_invites WHERE player_id = @p", ("@p", playerId));

    public static void InsertMessage(FunctionContext context, GuildMessage m) => context.Execute(
        "INSERT INTO guilds_messages (guild_id, at, announcement, sender_id, type, text, emote_id, localized, context_user_id) VALUES (@g, @at, @a, @s, @t, @text, @e, @l, @c)",
        ("@g", m.GuildId), ("@at", m.At), ("@a", m.Announcement ? 1 : 0), ("@s", m.SenderId), ("@t", m.Type), ("@text", m.Text), ("@e", m.EmoteId), ("@l", m.Localized ? 1 : 0), ("@c", m.ContextUserId));

    public static void DeleteMessage(FunctionContext context, GuildMessage m) =>
        context.Execute("DELETE FROM guilds_messages WHERE guild_id = @g AND at = @at", ("@g", m.GuildId), ("@at", m.At));
}
