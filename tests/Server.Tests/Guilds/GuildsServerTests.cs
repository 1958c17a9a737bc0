/*
 * Plays the guild rules through real server calls, from creating a guild to two guilds racing for
 * one player. All tests but the last start a rig of their own, make players with PlayerAsync and
 * guilds with CreateAsync, and then call as those players. ResultAsync gives the numeric result
 * code, where 0 is success, OkAsync gives the answer's content, and CallAsync gives a success flag
 * with an error name for calls refused outright. Where storage matters, the text from Tables() is
 * compared as well. The last test starts no server and only compares and checks configuration
 * files.
 */
using System.Text.Json.Nodes;
using static Server.Tests.Guilds.GuildsRig;

namespace Server.Tests.Guilds;

/// <summary>The guild module's rules against the real server: membership, invites, requests, roles and chat.</summary>
[ParallelSafe]
public sealed class GuildsServerTests
{
    /// <summary>
    /// Reads the guild as the given player sees it, which matters because the feed is missing for
    /// outsiders. The closing mark only quiets the compiler: a deleted guild comes back as null, so
    /// the test for deletion reads the answer itself.
    /// </summary>
    private static async Task<JsonNode> GuildAsync(GuildPlayer player, string guildId) =>
        (await OkAsync(player, "GuildsGetGuildData", Args(("guildId", guildId))))["guildData"]!;

    /// <summary>
    /// Keeps the order of the server's list, so a comparison with this result also checks who
    /// stands first.
    /// </summary>
    private static List<string> MemberIds(JsonNode guild) => guild["members"]!.AsArray().Select(m => m!["id"]!.GetValue<string>()).ToList();

    /// <summary>
    /// Follows one guild from its creation to its deletion. The order counts: each refusal depends
    /// on who is in a guild at that moment.
    /// </summary>
    [Fact]
    public async Task Create_join_and_leave_move_members_the_fee_and_the_lead()
    {
        await using var rig = await StartAsync();
        var leader = await rig.PlayerAsync();
        var member = await rig.PlayerAsync(trophies: 600);
        var poor = await rig.PlayerAsync(trophies: 449);

        var id = await CreateAsync(leader, "Putters");
        // The wallet is read from the store and not through a call, so this checks what was saved
        // once the guild had been paid for.
        Assert.Contains("\"HC\":150", rig.Backend.Services.Store.GetFeatureState(leader.Id, "wallet"));
        // One code, 30, answers both a player whose 449 trophies are too few and, in the next
        // call, a leader who founds a second guild while still in the first.
        Assert.Equal(30, await ResultAsync(poor, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id))));
        // GuildData returns a JSON string literal, quotes included, so it is pasted into the
        // arguments as it is. With the doubled dollar sign, single braces are plain text and
        // double braces insert a value.
        Assert.Equal(30, await ResultAsync(leader, "GuildsCreateGuild", $$"""{"fakePlayerId": "", "guildData": {{GuildData("Second")}}}"""));
        Assert.Equal(20, await ResultAsync(member, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", "0000000000000000"))));

        var joined = await OkAsync(member, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id)));
        Assert.Equal(0, joined["resultType"]!.GetValue<int>());
        Assert.Equal(id, joined["userData"]!["guildId"]!.GetValue<string>());
        Assert.Equal(24, await ResultAsync(member, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id))));
        var guild = await GuildAsync(member, id);
        // The founder comes first and the newcomer after, which is why the member is at index 0
        // once the leader has gone.
        Assert.Equal([leader.Id, member.Id], MemberIds(guild));
        // Score: 1000 x 0.5 + 600 x 0.2.
        Assert.Equal(620, guild["score"]!.GetValue<long>());
        var feed = guild["feed"]!.AsArray();
        // Single also proves that the feed has one entry, the join. Neither the creation nor the
        // refused joins left one.
        Assert.Equal(11, feed.Single()!["type"]!.GetValue<int>());
        Assert.Equal(member.Id, feed.Single()!["content"]!["contextUserId"]!.GetValue<string>());
        Assert.Empty(guild["invites"]!.AsArray());
        // Another guild's record carries no feed.
        Assert.Null((await GuildAsync(poor, id))["feed"]);

        // The leader leaves: the lead passes on; the last one out deletes the guild.
        var left = await OkAsync(leader, "GuildsLeaveGuild", Args(("fakePlayerId", "")));
        Assert.Equal("", left["userData"]!["guildId"]!.GetValue<string>());
        // The one member left now has role 1, the role of the lead, without anyone having assigned
        // it.
        Assert.Equal(1, left["guildData"]!["members"]![0]!["role"]!.GetValue<int>());
        Assert.Equal(26, await ResultAsync(leader, "GuildsLeaveGuild", Args(("fakePlayerId", ""))));
        await OkAsync(member, "GuildsLeaveGuild", Args(("fakePlayerId", "")));
        // Asking for a deleted guild is still a successful call. Only its guildData is null.
        Assert.Null((await OkAsync(member, "GuildsGetGuildData", Args(("guildId", id))))["guildData"]);
        // A line found here starts with the table's name and so can't equal the empty string. The
        // check passes only when the dump has no line for that table, which FirstOrDefault turns
        // into null and then into "".
        Assert.Equal("", rig.Tables().Split('\n').FirstOrDefault(l => l.StartsWith("guilds_guilds", StringComparison.Ordinal)) ?? "");
    }

    /// <summary>
    /// Type 2 guilds can be entered by invite only, type 1 guilds take requests, and the default
    /// type lets players join directly, as the other tests do.
    /// </summary>
    [Fact]
    public async Task Invites_and_join_requests_follow_the_guild_type_and_the_inviter_role()
    {
        await using var rig = await StartAsync();
        var leader = await rig.PlayerAsync();
        var invitee = await rig.PlayerAsync();
        var asker = await rig.PlayerAsync();
        var closed = await CreateAsync(leader, "Closed ones", type: 2);

        // The closed guild answers a join and a join request alike with 29. Accepting an invite
        // that was never sent gives 30, so the invite has to be sent before the same call can
        // succeed further down.
        Assert.Equal(29, await ResultAsync(invitee, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", closed))));
        Assert.Equal(29, await ResultAsync(invitee, "GuildsSendJoinRequest", Args(("fakePlayerId", ""), ("guildId", closed))));
        Assert.Equal(30, await ResultAsync(invitee, "GuildsAcceptInvite", Args(("fakePlayerId", ""), ("guildId", closed))));
        var sent = await OkAsync(leader, "GuildsSendInvite", Args(("fakePlayerId", ""), ("inviteeId", invitee.Id)));
        Assert.Equal("Tarvik.Backend.Guilds.GuildInviteData", sent["inviteData"]!["$type"]!.GetValue<string>());
        // Repeating an invite that is still pending gives 22, and inviting an id that belongs to
        // no player gives 21.
        Assert.Equal(22, await ResultAsync(leader, "GuildsSendInvite", Args(("fakePlayerId", ""), ("inviteeId", invitee.Id))));
        Assert.Equal(21, await ResultAsync(leader, "GuildsSendInvite", Args(("fakePlayerId", ""), ("inviteeId", "FFFFFFFFFFFFFFFF"))));

        // The invite is read from the invitee's side: it carries the guild it leads to and the
        // invitee's own data. Accepting it must also take it out of the inbox.
        var inbox = (await OkAsync(invitee, "InboxGetUserData"))["userData"]!["invites"]!.AsArray();
        Assert.Equal(closed, inbox.Single()!["guildShortData"]!["id"]!.GetValue<string>());
        Assert.Equal(invitee.Id, inbox.Single()!["simpleUserData"]!["id"]!.GetValue<string>());
        Assert.Equal(0, await ResultAsync(invitee, "GuildsAcceptInvite", Args(("fakePlayerId", ""), ("guildId", closed))));
        Assert.Empty((await OkAsync(invitee, "InboxGetUserData"))["userData"]!["invites"]!.AsArray());
        // A plain member may not invite.
        Assert.Equal(28, await ResultAsync(invitee, "GuildsSendInvite", Args(("fakePlayerId", ""), ("inviteeId", asker.Id))));

        var other = await rig.PlayerAsync();
        var privateGuild = await CreateAsync(other, "By request", type: 1);
        var request = await OkAsync(asker, "GuildsSendJoinRequest", Args(("fakePlayerId", ""), ("guildId", privateGuild)));
        Assert.Equal("Tarvik.Backend.Guilds.GuildJoinRequestData", request["inviteData"]!["$type"]!.GetValue<string>());
        Assert.Equal(23, await ResultAsync(asker, "GuildsSendJoinRequest", Args(("fakePlayerId", ""), ("guildId", privateGuild))));
        var invites = (await GuildAsync(other, privateGuild))["invites"]!.AsArray();
        Assert.Equal(asker.Id, invites.Single()!["simpleUserData"]!["id"]!.GetValue<string>());
        // The invitee never asked to join this guild, so there is no request to accept and the
        // answer is 21. Code 21 thus covers a missing request as well as an unknown player.
        Assert.Equal(21, await ResultAsync(other, "GuildsAcceptJoinRequest", Args(("fakePlayerId", ""), ("requesterId", invitee.Id))));
        Assert.Equal(0, await ResultAsync(other, "GuildsAcceptJoinRequest", Args(("fakePlayerId", ""), ("requesterId", asker.Id))));
        Assert.Contains(asker.Id, MemberIds(await GuildAsync(other, privateGuild)));
        // While the request was pending this same call gave 23. Now that the asker is a member it
        // gives 24, the code that a second join gets too.
        Assert.Equal(24, await ResultAsync(asker, "GuildsSendJoinRequest", Args(("fakePlayerId", ""), ("guildId", privateGuild))));
    }

    /// <summary>
    /// Points are the trophies gained since joining: the member joins with 1000 and then has 1150,
    /// which makes 150. The join must therefore come before the trophies are raised.
    /// </summary>
    [Fact]
    public async Task A_members_refresh_brings_their_card_and_the_guilds_points_to_their_own_data()
    {
        await using var rig = await StartAsync();
        var leader = await rig.PlayerAsync();
        var member = await rig.PlayerAsync(trophies: 1000);
        var id = await CreateAsync(leader, "Fresh cards");
        await OkAsync(member, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id)));
        await OkAsync(member, "TestSetTrophies", """{"trophies": 1150}""");

        // No guild call of the member's: the timed refresh alone, asking for nothing of the guild's.
        await OkAsync(member, "ApplicationIntervalDataRefresh", """{"flags":["CurrencyData"]}""");
        // The leader does the reading, so the new card can't be the effect of a guild call by the
        // member.
        var guild = (await OkAsync(leader, "GuildsGetGuildData", Args(("guildId", id))))["guildData"]!;
        var card = guild["members"]!.AsArray().Single(m => m!["id"]!.GetValue<string>() == member.Id)!;
        Assert.Equal((1150L, 150L), (card["simpleUserData"]!["tr"]!.GetValue<long>(), card["pointsEarned"]!.GetValue<long>()));
        // Only the member has gained trophies, so the guild's score equals that member's 150
        // points.
        Assert.Equal(150L, guild["leagueGuildData"]!["CurrentScore"]!.GetValue<long>());

        // A second refresh with nothing new changes nothing more.
        await OkAsync(member, "ApplicationStartClient");
        // Still 150 after another refresh. If the gain were added again each time, this would read
        // 300.
        guild = (await OkAsync(leader, "GuildsGetGuildData", Args(("guildId", id))))["guildData"]!;
        Assert.Equal(150L, guild["leagueGuildData"]!["CurrentScore"]!.GetValue<long>());
    }

    /// <summary>
    /// The limit is on requests that are pending, not on requests ever sent: the sixth is refused,
    /// and goes through once an earlier one is cancelled.
    /// </summary>
    [Fact]
    public async Task A_player_has_at_most_five_pending_join_requests()
    {
        await using var rig = await StartAsync();
        var asker = await rig.PlayerAsync();
        var guilds = new List<string>();
        // Every guild gets a founder of its own, since a player who is already in a guild can't
        // create another.
        for (int i = 0; i < 6; i++)
            guilds.Add(await CreateAsync(await rig.PlayerAsync(), "Private " + i, type: 1));
        for (int i = 0; i < 5; i++)
            Assert.Equal(0, await ResultAsync(asker, "GuildsSendJoinRequest", Args(("fakePlayerId", ""), ("guildId", guilds[i]))));
        // Five requests are pending, so the sixth gives 31. Cancelling the first brings the count
        // to four, and the very same request then succeeds.
        Assert.Equal(31, await ResultAsync(asker, "GuildsSendJoinRequest", Args(("fakePlayerId", ""), ("guildId", guilds[5]))));
        Assert.Equal(0, await ResultAsync(asker, "GuildsCancelJoinRequest", Args(("fakePlayerId", ""), ("guildId", guilds[0]))));
        Assert.Equal(0, await ResultAsync(asker, "GuildsSendJoinRequest", Args(("fakePlayerId", ""), ("guildId", guilds[5]))));
    }

    /// <summary>
    /// A lower number is a higher rank: 1 leads, 2 is a co-leader, 3 an elder and 4 a plain member.
    /// Each call builds on the roles left by the calls before it, so they can't be reordered
    /// freely.
    /// </summary>
    [Fact]
    public async Task Roles_change_only_below_the_acting_role_and_a_new_leader_takes_the_lead_over()
    {
        await using var rig = await StartAsync();
        var leader = await rig.PlayerAsync();
        var a = await rig.PlayerAsync();
        var b = await rig.PlayerAsync();
        var id = await CreateAsync(leader, "Ranked");
        foreach (var p in new[] { a, b })
            await OkAsync(p, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id)));

        // Has the actor give the target a role, and returns the result code.
        async Task<int> Role(GuildPlayer actor, GuildPlayer target, int role) =>
            await ResultAsync(actor, "GuildsUpdateMemberRole", Args(("fakePlayerId", ""), ("memberId", target.Id), ("role", role)));
        Assert.Equal(0, await Role(leader, a, 2));
        Assert.Equal(28, await Role(a, b, 2));   // a co-leader cannot make an equal
        // Allowed because 3 is below the acting player's own 2. The same call with 2 was refused
        // just before.
        Assert.Equal(0, await Role(a, b, 3));
        Assert.Equal(28, await Role(b, a, 4));   // nor an elder demote a co-leader
        Assert.Equal(28, await Role(a, a, 3));   // nor anyone act on themselves
        Assert.Equal(28, await Role(a, leader, 2));
        Assert.Equal(28, await ResultAsync(b, "GuildsRemoveMember", Args(("fakePlayerId", ""), ("memberId", leader.Id))));
        // Giving away role 1 changes two members: the target takes the lead and the old leader
        // drops to 2, as the roles read back below show.
        Assert.Equal(0, await Role(leader, a, 1));
        var guild = await GuildAsync(a, id);
        var roles = guild["members"]!.AsArray().ToDictionary(m => m!["id"]!.GetValue<string>(), m => m!["role"]!.GetValue<int>());
        Assert.Equal(1, roles[a.Id]);
        Assert.Equal(2, roles[leader.Id]);
        // The two joins are the entries of type 11 and the three successful role changes those of
        // type 14. The five refused calls left nothing, and the handover counts once although it
        // changed two roles.
        var types = guild["feed"]!.AsArray().Select(m => m!["type"]!.GetValue<int>()).ToList();
        Assert.Equal([11, 11, 14, 14, 14], types);
        // The removal works because this player now leads. The removed player's message then gets
        // 26, the answer for someone who was never in the guild.
        Assert.Equal(0, await ResultAsync(a, "GuildsRemoveMember", Args(("fakePlayerId", ""), ("memberId", b.Id))));
        Assert.Equal(26, await ResultAsync(b, "GuildsSendMessage", Args(("guildId", id), ("message", "still here?"), ("isAnnouncement", false))));
    }

    /// <summary>
    /// Two kinds of refusal are covered: guild rules answer with a result code, while malformed or
    /// oversized input fails the whole call with an error name. Neither may change a table.
    /// </summary>
    [Fact]
    public async Task Refused_calls_store_nothing()
    {
        await using var rig = await StartAsync();
        var leader = await rig.PlayerAsync();
        var member = await rig.PlayerAsync();
        var outsider = await rig.PlayerAsync();
        var id = await CreateAsync(leader, "Quiet club");
        await OkAsync(member, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id)));
        // Taken after all the preparation, so that any difference found later comes from the
        // refused calls alone.
        var before = rig.Tables();

        Assert.Equal(26, await ResultAsync(outsider, "GuildsSendMessage", Args(("guildId", id), ("message", "hi"), ("isAnnouncement", false))));
        Assert.Equal(28, await ResultAsync(member, "GuildsRemoveMember", Args(("fakePlayerId", ""), ("memberId", leader.Id))));
        Assert.Equal(28, await ResultAsync(member, "GuildsSendMessage", Args(("guildId", id), ("message", "hear me"), ("isAnnouncement", true))));
        Assert.Equal((false, "guildMessageTooLong"), await CallAsync(member, "GuildsSendMessage", Args(("guildId", id), ("message", new string('x', 10_000)), ("isAnnouncement", false))));
        // The message contains a control character, which is refused as an argument although the
        // text is short.
        Assert.Equal((false, "InvalidArgument"), await CallAsync(member, "GuildsSendMessage", Args(("guildId", id), ("message", "a\u0007b"), ("isAnnouncement", false))));
        // Here and in the next call the id names another player than the caller, and the call is
        // refused. The calls that succeed in these tests leave that id empty.
        Assert.Equal((false, "InvalidArgument"), await CallAsync(outsider, "GuildsJoinGuild", Args(("fakeUserId", member.Id), ("guildId", id))));
        Assert.Equal((false, "InvalidArgument"), await CallAsync(outsider, "GuildsLeaveGuild", Args(("fakePlayerId", leader.Id))));
        // GuildData is JSON inside a JSON string: Deserialize takes off the outer string, and
        // Parse then reads the guild as an object that can be altered.
        var forged = JsonNode.Parse(System.Text.Json.JsonSerializer.Deserialize<string>(GuildData("Taken over"))!)!;
        forged["members"] = new JsonArray(new JsonObject { ["id"] = outsider.Id, ["role"] = 1 });
        forged["score"] = 999999;
        Assert.Equal((false, "InvalidArgument"), await CallAsync(leader, "GuildsUpdateGuild", Args(("fakePlayerId", ""), ("guildData", forged.ToJsonString()))));
        // With the members gone, the score is the only forged field left, so this second refusal
        // shows that it is enough by itself.
        forged.AsObject().Remove("members");
        Assert.Equal((false, "InvalidArgument"), await CallAsync(leader, "GuildsUpdateGuild", Args(("fakePlayerId", ""), ("guildData", forged.ToJsonString()))));
        // This leader already has a guild, which by itself would give 30. Getting InvalidArgument
        // instead shows that the guild data is checked first.
        Assert.Equal((false, "InvalidArgument"), await CallAsync(leader, "GuildsCreateGuild", Args(("fakePlayerId", ""), ("guildData", new string(' ', 9000)))));
        Assert.Equal(before, rig.Tables());

        // Ten messages in a row are accepted and the eleventh is refused. The member's three
        // refused messages above did not use up any of the ten.
        for (int i = 0; i < 10; i++)
            Assert.Equal(0, await ResultAsync(member, "GuildsSendMessage", Args(("guildId", id), ("message", "m" + i), ("isAnnouncement", false))));
        var afterTen = rig.Tables();
        Assert.Equal((false, "guildChatTooFast"), await CallAsync(member, "GuildsSendMessage", Args(("guildId", id), ("message", "one more"), ("isAnnouncement", false))));
        Assert.Equal(afterTen, rig.Tables());
        // Sent within one millisecond or not, every message of a guild has its own timestamp.
        var stamps = (await GuildAsync(leader, id))["feed"]!.AsArray().Select(m => m!["timestamp"]!.GetValue<long>()).ToList();
        Assert.Equal(stamps.Count, stamps.Distinct().Count());
        // The limit belongs to the sender: the leader can still write right after the member was
        // stopped, and may send the announcement that gave the member 28.
        Assert.Equal(0, await ResultAsync(leader, "GuildsSendMessage", Args(("guildId", id), ("message", "news"), ("isAnnouncement", true))));
    }

    /// <summary>
    /// Four guilds differ in name, type and required points, so that each search picks out a known
    /// set. Two of the names contain characters that mean something in SQL.
    /// </summary>
    [Fact]
    public async Task A_name_search_takes_the_pattern_literally_and_filters_by_the_bounds()
    {
        await using var rig = await StartAsync();
        await CreateAsync(await rig.PlayerAsync(), "Alpha Club");
        await CreateAsync(await rig.PlayerAsync(), "ALPINE", type: 2);
        await CreateAsync(await rig.PlayerAsync(), "%' OR 1=1 --");
        // The bar of 1500 is above the searcher's trophies, which keeps this guild out of the
        // search for joinable ones. ALPINE is left out of it because its type is 2.
        await CreateAsync(await rig.PlayerAsync(2000), "Big_Ones", points: 1500);
        var searcher = await rig.PlayerAsync();

        // Sorts by character code, so the expected lists don't depend on the server's order or on
        // the culture: "%" comes before letters, and "ALPINE" before "Alpha Club" because a
        // capital L comes before a small l.
        async Task<List<string>> Names(string pattern, bool joinable = false, int type = 0) =>
            (await OkAsync(searcher, "GuildsGetGuildList", Args(("pattern", pattern), ("region", ""), ("minMembers", 0), ("maxMembers", 30), ("minScore", 0), ("maxScore", 100000), ("searchGuildType", type), ("onlyJoinable", joinable), ("onlyActive", true))))
                ["guildDataList"]!.AsArray().Select(g => g!["name"]!.GetValue<string>()).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["%' OR 1=1 --"], await Names("%' OR 1=1 --"));
        // As an SQL wildcard "%" would find all four guilds, and so would "_" in the next search.
        // Taken literally, each finds the one name that contains it.
        Assert.Equal(["%' OR 1=1 --"], await Names("%"));
        Assert.Equal(["Big_Ones"], await Names("_"));
        Assert.Equal(["ALPINE", "Alpha Club"], await Names("alp"));
        // The search's type numbers are not those of the guilds: 2 finds Alpha Club, created with
        // the default type, and leaves out ALPINE, created with type 2. The default of 0 finds
        // both.
        Assert.Equal(["Alpha Club"], await Names("alp", type: 2));
        Assert.Equal(["%' OR 1=1 --", "Alpha Club"], await Names("", joinable: true));
        Assert.Equal((false, "InvalidArgument"), await CallAsync(searcher, "GuildsGetGuildList", Args(("pattern", new string('a', 33)))));
    }

    /// <summary>
    /// The leader holds one of thirty places, so 29 of the 31 joiners get in and two are answered
    /// with 27. Without a lock around counting and adding, joins at the same moment could overfill
    /// the guild.
    /// </summary>
    [Fact]
    public async Task Thirty_one_players_joining_a_guild_of_thirty_at_once_leave_thirty_members()
    {
        await using var rig = await StartAsync();
        var leader = await rig.PlayerAsync();
        var id = await CreateAsync(leader, "Crowded");
        var joiners = new List<GuildPlayer>();
        // Players are created one after another beforehand, so that only the joins compete.
        for (int i = 0; i < 31; i++)
            joiners.Add(await rig.PlayerAsync());
        var results = await Task.WhenAll(joiners.Select(p => ResultAsync(p, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id)))));
        Assert.Equal(29, results.Count(r => r == 0));
        Assert.Equal(2, results.Count(r => r == 27));
        // Counts the stored members too, since the right number of successful answers doesn't
        // prove that no join overwrote another.
        Assert.Equal(30, MemberIds(await GuildAsync(leader, id)).Count);
    }

    /// <summary>
    /// The requester can be in one guild only, yet each guild accepts on its own, so the race is
    /// over the player and not over a guild's places.
    /// </summary>
    [Fact]
    public async Task Two_guilds_accepting_one_requester_at_once_admit_them_once_and_answer_the_other_with_a_code()
    {
        await using var rig = await StartAsync();
        // Which call wins varies from run to run. Five rounds with fresh players give both orders,
        // and both refusal codes, more chances to occur.
        for (int round = 0; round < 5; round++)
        {
            var one = await rig.PlayerAsync();
            var two = await rig.PlayerAsync();
            var asker = await rig.PlayerAsync();
            var guilds = new[] { await CreateAsync(one, "First " + round, type: 1), await CreateAsync(two, "Second " + round, type: 1) };
            foreach (var guild in guilds)
                await OkAsync(asker, "GuildsSendJoinRequest", Args(("fakePlayerId", ""), ("guildId", guild)));
            // WhenAll returns results in the order of the calls, not of their completion. Index 0
            // is therefore the first guild, and the last check can look up the winner's guild by
            // the position of the 0.
            var results = await Task.WhenAll(new[] { one, two }.Select(p => ResultAsync(p, "GuildsAcceptJoinRequest", Args(("fakePlayerId", ""), ("requesterId", asker.Id)))));
            // The later one finds the requester taken (30) or, once the first committed, the request withdrawn (21).
            Assert.Equal(1, results.Count(r => r == 0));
            Assert.Contains(results.Single(r => r != 0), new[] { 21, 30 });
            var joined = (await OkAsync(asker, "GuildsGetGuildUserData", Args(("fakePlayerId", ""))))["userData"]!["guildId"]!.GetValue<string>();
            Assert.Equal(guilds[Array.IndexOf(results, 0)], joined);
        }
    }

    /// <summary>
    /// The guild settings exist twice, in the client's config and in the server's title data. A
    /// change to one must be made in the other, or this fails.
    /// </summary>
    [Fact]
    public async Task The_packed_nodes_and_the_shipped_title_data_agree()
    {
        // Climbs from the test's output folder to the folder holding the solution file. Parent is
        // null above the top folder, which ends the loop and fails the next check.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Halvessa.slnx")))
            root = root.Parent;
        Assert.NotNull(root);
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(root.FullName, "content", "Resources", "Core", "config.json")))!;
        var titleData = JsonNode.Parse(File.ReadAllText(Path.Combine(root.FullName, "content", "server", "title-data", "guilds.json")))!;
        // DeepEquals compares values and ignores the order of properties, so the two files may be
        // laid out differently.
        Assert.True(JsonNode.DeepEquals(config["PlayFabGuildsConfig"]!["guildsConfig"], titleData["guildsConfig"]));
        Assert.True(JsonNode.DeepEquals(config["PlayFabGuildsLeagueConfig"]!["guildsLeagueConfig"], titleData["guildsLeagueConfig"]));
        // The checkers return null when they have nothing to object to. The server rules are
        // checked here only, as they are not compared with the client's config.
        Assert.Null(Features.Guilds.GuildsRules.CheckConfig(titleData["guildsConfig"]!.ToJsonString()));
        Assert.Null(Features.Guilds.GuildsRules.CheckLeague(titleData["guildsLeagueConfig"]!.ToJsonString()));
        Assert.Null(Features.Guilds.GuildsRules.CheckServer(titleData["guildsServerRules"]!.ToJsonString()));
    }
}
