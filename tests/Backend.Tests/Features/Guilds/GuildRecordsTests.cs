/*
 * Checks the guild data types on their own: how badge text is parsed and written, what each role
 * may do, the configuration's defaults, and how copies treat nested objects. The later tests build
 * a guild with the server's own classes, turn it into the JSON a given player would get, and read
 * that with the game's serializer. Each test that deserializes first makes a BoundEngine and
 * registers the backend types on it, and passes text with type tags through
 * TypeTags.RenameMembers.
 */
using Tarvik.Backend;
using Tarvik.Backend.Guilds;
using Tarvik.Backend.Guilds.PlayFab;
using Tarvik.Backend.Inbox;
using Tarvik.Backend.PlayFab;
using Veltrane.Serialization.Json;

namespace Backend.Tests.Features.Guilds;

/// <summary>The guild records: badge text, role tables, defaults, and the server's guild text read by the game.</summary>
[Collection("Engine")]
public sealed class GuildRecordsTests
{
    /// <summary>
    /// The parts are background, icon, letters and layout. A missing or unreadable number gives 0,
    /// missing letters give null, an empty part gives an empty text, and parts after the fourth are
    /// ignored. Letters are cut to two UTF-16 units without splitting a surrogate pair: "A" plus an
    /// emoji would need three units, so only "A" stays, while of two emoji the first fits exactly.
    /// </summary>
    [Theory]
    [InlineData("3;12;AB;1", 3, 12, "AB", 1)]
    [InlineData("3;12;ABC;1", 3, 12, "AB", 1)]
    [InlineData("7", 7, 0, null, 0)]
    [InlineData("x;5", 0, 5, null, 0)]
    [InlineData("", 0, 0, null, 0)]
    [InlineData("1;2;;3;9;9", 1, 2, "", 3)]
    [InlineData("1;2;A\U0001F600Z;3", 1, 2, "A", 3)]
    [InlineData("1;2;\U0001F600\U0001F600;3", 1, 2, "\U0001F600", 3)]
    public void A_badge_text_reads_part_by_part(string text, int background, int icon, string? letters, int layout)
    {
        var badge = GuildBadgeText.FromText(text);
        Assert.Equal((background, icon, letters, layout), (badge.background, badge.icon, badge.text, badge.layout));
    }

    [Fact]
    public void A_badge_goes_to_text_and_back()
    {
        var badge = new GuildBadgeData { background = 3, icon = 12, text = "AB", layout = 1 };
        Assert.Equal("3;12;AB;1", GuildBadgeText.ToText(badge));
        var back = GuildBadgeText.FromText(GuildBadgeText.ToText(badge));
        Assert.Equal((3, 12, "AB", 1), (back.background, back.icon, back.text, back.layout));
        // No badge is written as an empty text, which FromText reads as a badge of zeros with null
        // letters, so null does not survive the round trip.
        Assert.Equal("", GuildBadgeText.ToText(null));
    }

    [Fact]
    public void The_role_tables_hold_row_by_row()
    {
        // Ordered from the highest role down; the expected lists and the columns of the rows below
        // depend on this order.
        var roles = new[] { GuildRole.Leader, GuildRole.Coleader, GuildRole.Elder, GuildRole.Member, GuildRole.None };
        // Each role moves up one step and the leader stays leader; having no role cannot be
        // promoted into one.
        Assert.Equal([GuildRole.Leader, GuildRole.Leader, GuildRole.Coleader, GuildRole.Elder, GuildRole.None], roles.Select(GuildPermissions.GetPromotedRole));
        // Demotion stops at Member: it never takes a player out of the guild.
        Assert.Equal([GuildRole.Coleader, GuildRole.Elder, GuildRole.Member, GuildRole.Member, GuildRole.None], roles.Select(GuildPermissions.GetDemotedRole));
        // A number outside the enum gives None and does not throw.
        Assert.Equal(GuildRole.None, GuildPermissions.GetPromotedRole((GuildRole)9));

        // Rows: acting role; columns: target Leader, Coleader, Elder, Member, None.
        string Row(Func<GuildRole, GuildRole, bool> rule, GuildRole actor) => string.Concat(roles.Select(target => rule(actor, target) ? "x" : "."));
        // Below the leader, a role reaches only the roles under its own: "..xx." lets a co-leader
        // manage elders and members but not another co-leader. The leader's row includes the
        // leader's own role.
        Assert.Equal(["xxxx.", "..xx.", "...x.", ".....", "....."], roles.Select(a => Row(GuildPermissions.CanManage, a)));
        Assert.Equal(["xxxx.", "..xx.", "...x.", ".....", "....."], roles.Select(a => Row(GuildPermissions.CanKick, a)));
        Assert.Equal(["xxxx.", "..xx.", "...x.", ".....", "....."], roles.Select(a => Row(GuildPermissions.CanPromoteRole, a)));
        // The members' column is empty because there is no lower role to give them, which leaves
        // an elder with nobody to demote.
        Assert.Equal(["xxx..", "..x..", ".....", ".....", "....."], roles.Select(a => Row(GuildPermissions.CanDemoteRole, a)));
        Assert.Equal([true, true, false, false, false], roles.Select(GuildPermissions.CanInvite));
    }

    [Fact]
    public void A_fresh_configuration_has_the_defaults_and_the_packed_nodes_read()
    {
        var config = new GuildsConfig();
        Assert.Equal((true, 450, 100, 30, 1209600, 300, 3200, 280, 50), (config.EnableFeature, config.TrophiesRequired, config.CreateFee, config.MaxMembers, config.DemoteLeaderInactivity, config.OnlineActivityBuffer, config.MaxRequiredPoints, config.MaxMessageLength, config.MaxChatLength));
        Assert.Equal((0.5f, 0.4f, 0.3f, 0.2f, 5, 20, true, 30), (config.ScoreWeightLeader, config.ScoreWeightColeader, config.ScoreWeightElder, config.ScoreWeightMember, config.IntervalGuildDataFrequency, config.MaxSearchResults, config.EnableFriendlyBattles, config.BattleInviteExpiration));

        using var bound = new BoundEngine();
        BackendTypes.Register(bound.Engine);
        // Four steps up from the Guilds folder lead to the repository's root.
        var tree = Json.GetPropertyTreeFromJson(File.ReadAllText(Path.Combine(Here(), "..", "..", "..", "..", "content", "Resources", "Core", "config.json")));
        var packed = Json.DeserializeFromPropertyTree<PlayFabGuildsConfigNode>(tree.GetPropertyTree(PlayFabGuildsConfigNode.ConfigKey)!)!.guildsConfig;
        // Compared as serialised text, so every serialised setting counts: a default changed in
        // the class needs the same change in the packed configuration, and the other way round.
        Assert.Equal(Json.SerializeToString(config), Json.SerializeToString(packed));
        var league = Json.DeserializeFromPropertyTree<PlayFabGuildsLeagueConfigNode>(tree.GetPropertyTree(PlayFabGuildsLeagueConfigNode.ConfigKey)!)!.guildsLeagueConfig;
        Assert.Equal([0, 2, 4, 6, 8], league.Tiers.Select(t => t.TrophyBonus));
        Assert.Equal(0.2f, league.Tiers[^1].GemsBonus);
        Assert.Equal(["guildLeagueTier0", "guildLeagueTier1", "guildLeagueTier2", "guildLeagueTier3", "guildLeagueTier4"], league.Tiers.Select(t => t.LocaleKey));
        // The ranges join without a gap: places 1 to 3 go up a tier, 4 to 10 stay, and from 11 on,
        // with no upper end, players go down one.
        Assert.Equal([(1, 3, 1), (4, 10, 0), (11, int.MaxValue, -1)], league.PromotionRanges.Select(r => (r.FromPos, r.ToPos, r.TierChange)));
    }

    /// <summary>
    /// The compiler passes this file's path, so the configuration is found whatever the working
    /// folder is.
    /// </summary>
    private static string Here([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void Copies_keep_their_own_lists_and_short_data_shares_the_badge()
    {
        var source = new GuildData { id = "g", name = "n", score = 7, badge = new GuildBadgeData { text = "AB", icon = 2 }, members = new() };
        var target = new GuildData { members = new() { new GuildMemberData { id = "m" } }, feed = new(), invites = new() };
        var feed = target.feed;
        target.ShallowCopyFrom(source);
        Assert.Equal(("g", "n", 7, "AB", 2), (target.id, target.name, target.score, target.badge!.text, target.badge.icon));
        // The badge's values are taken over into an object of the target's own, so a later edit of
        // one guild's badge does not show in the other.
        Assert.NotSame(source.badge, target.badge);
        // The source's member list is empty but not null, and still the target keeps its own: the
        // copy leaves lists alone.
        Assert.Equal("m", target.members!.Single().id);
        Assert.Same(feed, target.feed);
        // A source left at its defaults is refused and not copied over the filled target.
        Assert.Throws<ArgumentException>(() => target.ShallowCopyFrom(new GuildData()));

        var shortData = new GuildShortData(source);
        // Unlike the copy above, the short form refers to the same badge object, so an edit of it
        // shows in both.
        Assert.Same(source.badge, shortData.badge);
        // The source has no league data yet, which gives a score of 0 and no exception; once the
        // data is set, a new short form takes its CurrentScore.
        Assert.Equal(0, shortData.leagueScore);
        source.leagueGuildData = new LeagueGuildData { CurrentScore = 40 };
        Assert.Equal(40, new GuildShortData(source).leagueScore);
    }

    /// <summary>The server's own guild text, as it answers a member, read by the game's records.</summary>
    [Fact]
    public void The_game_reads_the_servers_guild_with_its_invites_messages_and_cards()
    {
        var guild = new Server.Features.Guilds.Guild
        {
            Id = "G1", Name = "Putters", Description = "d", Country = "FI", BadgeText = "AB", BadgeIcon = 3, Type = Server.Features.Guilds.GuildType.Private, LeagueScore = 12,
        };
        var card = new Server.Features.Guilds.PlayerCard("P1", "Pia", 900, "FI");
        // The server's time of 61000 is read by the game as 61, so the text divides it by a
        // thousand on the way.
        guild.Members.Add(new Server.Features.Guilds.GuildMember { PlayerId = "P1", GuildId = "G1", Role = Server.Features.Guilds.GuildRole.Coleader, Card = card, PointsEarned = 5, LastOnline = 61_000 });
        guild.Invites.Add(new Server.Features.Guilds.GuildInvite("G1", "P2", Server.Features.Guilds.GuildInvite.Invite, "P1", 100, card with { Id = "P2" }));
        // Player and sender are both P3: a join request comes from the player who wants in, while
        // the invite above was sent to P2 by P1.
        guild.Invites.Add(new Server.Features.Guilds.GuildInvite("G1", "P3", Server.Features.Guilds.GuildInvite.JoinRequest, "P3", 101, card with { Id = "P3" }));
        guild.Messages.Add(new Server.Features.Guilds.GuildMessage("G1", 200, false, "P1", 11, "", 0, false, "P3"));
        // The argument is the player who asks. P1 is a member, so the text includes the feed and
        // the invites.
        var text = TypeTags.RenameMembers(guild.ToJson("P1").ToJsonString());

        using var bound = new BoundEngine();
        BackendTypes.Register(bound.Engine);
        var read = Json.DeserializeFromString<GuildData>(text)!;
        Assert.Equal(("G1", GuildType.Private, "AB", 3, 12L), (read.id, read.guildType, read.badge!.text, read.badge.icon, read.leagueGuildData!.CurrentScore));
        var member = read.members!.Single();
        Assert.Equal((GuildRole.Coleader, "Pia", 900L, 5L, 61L), (member.role, member.simpleUserData!.name, member.simpleUserData.trophies, member.pointsEarned, member.lastOnline));
        // Invites and join requests share one list, and each element must come out as its own
        // class, chosen by the type tag in the text.
        var invite = Assert.IsType<GuildInviteData>(read.invites![0]);
        Assert.Equal(("P2", "G1", InboxMessageType.GuildInvite), (invite.simpleUserData!.id, invite.guildShortData!.id, invite.invite!.type));
        var request = Assert.IsType<GuildJoinRequestData>(read.invites[1]);
        Assert.Equal("P3", request.simpleUserData!.id);
        var content = Assert.IsType<GuildsMessageContentData>(read.feed!.Single().content);
        Assert.Equal("P3", content.contextUserId);
        // The only message is an ordinary one, so it lands in the feed, and the announcements are
        // an empty list and not null.
        Assert.Empty(read.announcements!);

        // P9 is no member of this guild, so the server leaves out the feed and the invites, and
        // the game reads them as null.
        var other = Json.DeserializeFromString<GuildData>(TypeTags.RenameMembers(guild.ToJson("P9").ToJsonString()))!;
        Assert.Null(other.feed);
        Assert.Null(other.invites);
        // A list the text does not mention stays null, so readers must tell it apart from an empty
        // one.
        Assert.Null(Json.DeserializeFromString<GuildData>("""{"id": "x"}""")!.members);
    }

    [Fact]
    public void A_type_name_outside_the_declared_element_type_is_not_taken()
    {
        using var bound = new BoundEngine();
        BackendTypes.Register(bound.Engine);
        // The tag names a real backend type, but not one that fits a list of invites.
        var text = TypeTags.RenameMembers("""{"invites": [{"$type": "Tarvik.Backend.Guilds.GuildData", "id": "x"}]}""");
        // Both outcomes are kept so that one assert can show them: the exception's name comes
        // before the bar and the element's type after it, so nothing before the bar means that no
        // exception was thrown.
        Exception? error = null;
        GuildData? read = null;
        try
        {
            read = Json.DeserializeFromString<GuildData>(text);
        }
        catch (Exception e)
        {
            error = e;
        }
        // A type that is no invite is not made: the element is read as the declared type.
        Assert.Equal("|InboxInviteData", error?.GetType().Name + "|" + string.Join(",", read?.invites?.Select(i => i?.GetType().Name ?? "null") ?? []));
    }
}
