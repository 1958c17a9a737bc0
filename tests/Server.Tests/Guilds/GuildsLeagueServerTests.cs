/*
 * Plays two league ends on a debug server and checks how places, points and tiers follow from the
 * guilds' trophy gains, then checks that a server without debug refuses the debug functions. A
 * score is made in two steps: TestSetTrophies changes a leader's trophies, then the same leader
 * calls GuildsGetGuildUserData before the score is read. LeagueOf reads a guild's league data as
 * one player sees it, and Standing reduces that to the three values compared after the second end.
 * In the first test each step builds on the state the last one left, so their order matters.
 */
using System.Text.Json.Nodes;
using static Server.Tests.Guilds.GuildsRig;

namespace Server.Tests.Guilds;

/// <summary>The end of a guild league: places within a tier, the promotion ranges and the result to show.</summary>
[ParallelSafe]
public sealed class GuildsLeagueServerTests
{
    /// <summary>
    /// The viewer matters as well as the guild: IsLeagueEndToShow can differ between two members of
    /// one guild, so pass the player whose view is being tested.
    /// </summary>
    private static async Task<JsonNode> LeagueOf(GuildPlayer player, string guildId) =>
        (await OkAsync(player, "GuildsGetGuildData", Args(("guildId", guildId))))["guildData"]!["leagueGuildData"]!;

    [Fact]
    public async Task Forcing_the_next_league_places_guilds_moves_tiers_by_the_ranges_and_shows_the_result_until_reported()
    {
        await using var rig = await StartAsync(debug: true);
        var leaders = new List<GuildPlayer>();
        var guilds = new List<string>();
        // Points each guild is to earn above the 1000 trophies its leader starts with: 1300
        // trophies give 300 points. They fall from first to last, so guild i ends the league at
        // place i + 1.
        var gains = new[] { 300, 200, 50, 10 };
        for (int i = 0; i < gains.Length; i++)
        {
            leaders.Add(await rig.PlayerAsync());
            guilds.Add(await CreateAsync(leaders[i], "League " + i));
        }
        var member = await rig.PlayerAsync();
        await OkAsync(member, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", guilds[0])));
        for (int i = 0; i < gains.Length; i++)
        {
            await OkAsync(leaders[i], "TestSetTrophies", $$"""{"trophies": {{1000 + gains[i]}}}""");
            await OkAsync(leaders[i], "GuildsGetGuildUserData", Args(("fakePlayerId", "")));
        }
        Assert.Equal(300, (await LeagueOf(leaders[0], guilds[0]))["CurrentScore"]!.GetValue<long>());
        // Four guilds have points, so a MaxCount of 3 must cut off the one with 10. The member
        // earned nothing, yet its own guild ranks first through the leader's 300.
        var board = await OkAsync(member, "GuildsGetGlobalLeaderboard", Args(("StartPos", 0), ("MaxCount", 3), ("StatName", "leagueScore")));
        Assert.Equal([300L, 200L, 50L], board["ranking"]!.AsArray().Select(r => r!["statValue"]!.GetValue<long>()));
        Assert.Equal(1, board["userGuildRanking"]!["position"]!.GetValue<int>());
        Assert.Equal((false, "InvalidArgument"), await CallAsync(member, "GuildsGetGlobalLeaderboard", Args(("StartPos", 0), ("MaxCount", 3), ("StatName", "wins"))));
        Assert.Equal((false, "InvalidArgument"), await CallAsync(member, "GuildsGetGlobalLeaderboard", Args(("StartPos", 0), ("MaxCount", 101), ("StatName", "score"))));

        var refresh = await OkAsync(member, "ApplicationIntervalDataRefresh", """{"flags":["GuildsLeagueStatusData","GuildData","ApplicationData"]}""");
        var before = refresh["guildsLeagueStatusData"]!["LeagueId"]!.GetValue<int>();
        Assert.Equal(guilds[0], refresh["guildData"]!["id"]!.GetValue<string>());
        // A refresh answers the flagged guild parts at the top level and must not repeat them
        // inside applicationData; the start call below carries them inside it instead.
        Assert.Null(refresh["applicationData"]!["guildsLeagueStatusData"]);
        Assert.Null(refresh["applicationData"]!["guildData"]);
        var start = await OkAsync(member, "ApplicationStartClient");
        Assert.Equal(guilds[0], start["applicationData"]!["guildData"]!["id"]!.GetValue<string>());
        Assert.Equal(guilds[0], start["userData"]!["G_UD"]!["guildId"]!.GetValue<string>());
        Assert.NotNull(start["applicationData"]!["guildsLeagueStatusData"]);
        var forced = await OkAsync(member, "DebugGuildsForceNextLeague");
        Assert.Equal(before + 1, forced["guildsLeagueStatusData"]!["LeagueId"]!.GetValue<int>());

        // Places 1-3 rise with 100 points, so the third (50 points) stays; the fourth stays by its range.
        var expected = new[] { (1, 1), (2, 1), (3, 0), (4, 0) };
        for (int i = 0; i < gains.Length; i++)
        {
            var league = await LeagueOf(leaders[i], guilds[i]);
            Assert.Equal(expected[i], (league["CurrentPosition"]!.GetValue<int>(), league["CurrentTierId"]!.GetValue<int>()));
            // LastTierId is the tier the ended league was played in, 0 for all four, and the
            // points start again from 0.
            Assert.Equal(0, league["LastTierId"]!.GetValue<int>());
            Assert.Equal(0, league["CurrentScore"]!.GetValue<long>());
            Assert.True(league["IsLeagueEndToShow"]!.GetValue<bool>());
        }
        var shown = await OkAsync(member, "GuildsReportGuildsLeagueEndShown");
        Assert.False(shown["guildData"]!["leagueGuildData"]!["IsLeagueEndToShow"]!.GetValue<bool>());
        Assert.False((await LeagueOf(member, guilds[0]))["IsLeagueEndToShow"]!.GetValue<bool>());
        // The result is marked as shown per player, not per guild: the member's report leaves it
        // still to show for the leader of the same guild.
        Assert.True((await LeagueOf(leaders[0], guilds[0]))["IsLeagueEndToShow"]!.GetValue<bool>());

        // The next end ranks the risen guilds within their new tier.
        await OkAsync(leaders[1], "TestSetTrophies", """{"trophies": 1400}""");
        await OkAsync(leaders[1], "GuildsGetGuildUserData", Args(("fakePlayerId", "")));
        await OkAsync(member, "DebugGuildsForceNextLeague");
        // Guild 1 went from 1200 to 1400 trophies, so its 200 points win tier 1 and lift it to
        // tier 2. Guild 0 gained nothing: second place lies in the range 1-3, but 0 points are
        // below its 100, so it stays in tier 1.
        Assert.Equal((1, 2, 1), await Standing(leaders[1], guilds[1]));
        Assert.Equal((2, 1, 1), await Standing(leaders[0], guilds[0]));
    }

    private static async Task<(int Position, int Tier, int LastTier)> Standing(GuildPlayer player, string guildId)
    {
        var league = await LeagueOf(player, guildId);
        return (league["CurrentPosition"]!.GetValue<int>(), league["CurrentTierId"]!.GetValue<int>(), league["LastTierId"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_debug_functions_need_a_debug_server()
    {
        await using var rig = await StartAsync(debug: false);
        var player = await rig.PlayerAsync();
        var calls = new[]
        {
            ("DebugGuildsForceNextLeague", "{}"),
            ("DebugGuildsJoinGuildAsAnyUser", """{"fakeUserId": "x", "guildId": "y"}"""),
            ("DebugGuildsGenerateGuilds", """{"number": 1}"""),
            ("DebugGuildsPopulateGuilds", """{"number": 1, "members": 1}"""),
            ("DebugGuildsPopulateGuildsLeague", """{"number": 1, "startScore": 0}"""),
        };
        foreach (var (name, parameters) in calls)
        {
            // Called through the client and not through CallAsync, because here the call itself
            // must fail; CallAsync expects an envelope to read the refusal from.
            var result = await player.Client.ExecuteFunctionAsync(new Vendors.PlayFab.ExecuteFunctionRequest { FunctionName = name, FunctionParameter = parameters });
            Assert.False(result.IsSuccess, name);
        }
        // The test makes no guild of its own, so any row at all would come from a debug function
        // that ran.
        Assert.Equal("", rig.Tables());
    }
}
