using System.Text.Json.Nodes;
using static Server.Tests.Guilds.GuildsRig;

namespace Server.Tests.Guilds;

/// <summary>The debug tools that fill a server with guilds: generated guilds led by filler accounts no one can sign
/// in to, filler members up to the guild's size, and league scores whose ranking is known.</summary>
[ParallelSafe]
public sealed class GuildsDebugToolsTests
{
    private static async Task<JsonNode> GuildAsync(GuildPlayer viewer, string id) =>
        (await OkAsync(viewer, "GuildsGetGuildData", Args(("guildId", id))))["guildData"]!;

    [Fact]
    public async Task Generated_guilds_fill_to_their_size_and_rank_by_the_scores_given()
    {
        await using var rig = await StartAsync(debug: true);
        var player = await rig.PlayerAsync();
        var store = rig.Backend.Services.Store;

        var ids = (await OkAsync(player, "DebugGuildsGenerateGuilds", Args(("number", 3))))["guildIds"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        Assert.Equal(3, ids.Distinct().Count());
        foreach (var id in ids)
        {
            var guild = await GuildAsync(player, id);
            var leader = Assert.Single(guild["members"]!.AsArray())!;
            Assert.Equal(1, leader["role"]!.GetValue<int>());
            var leaderId = leader["id"]!.GetValue<string>();
            Assert.NotNull(store.GetAccount(leaderId));
            Assert.Empty(store.GetIdentities(leaderId));
            Assert.InRange(guild["name"]!.GetValue<string>().Length, 3, 20);
        }

        // The two emptiest guilds take fillers up to 30 members, never past it.
        var populated = await OkAsync(player, "DebugGuildsPopulateGuilds", Args(("number", 2), ("members", 30)));
        Assert.Equal((2, 58), (populated["guilds"]!.GetValue<int>(), populated["joined"]!.GetValue<int>()));
        var sizes = new List<int>();
        foreach (var id in ids)
            sizes.Add((await GuildAsync(player, id))["members"]!.AsArray().Count);
        Assert.Equal([1, 30, 30], sizes.Order());

        // Five league scores: the three guilds there are and two made now, 10 apart from the start score.
        var scores = (await OkAsync(player, "DebugGuildsPopulateGuildsLeague", Args(("number", 5), ("startScore", 100))))["leagueScores"]!.AsObject();
        Assert.Equal(5, scores.Count);
        Assert.Superset(ids.ToHashSet(), scores.Select(s => s.Key).ToHashSet());
        var board = await OkAsync(player, "GuildsGetGlobalLeaderboard", Args(("StartPos", 0), ("MaxCount", 10), ("StatName", "leagueScore")));
        Assert.Equal([140L, 130L, 120L, 110L, 100L], board["ranking"]!.AsArray().Select(r => r!["statValue"]!.GetValue<long>()));

        // The ranges then apply to them: places 1-3 rise (each has 100 points), 4 and 5 stay.
        await OkAsync(player, "DebugGuildsForceNextLeague");
        var top = board["ranking"]!.AsArray().Select(r => r!["guildShortData"]!["id"]!.GetValue<string>()).ToList();
        var tiers = new List<int>();
        foreach (var id in top)
            tiers.Add((await GuildAsync(player, id))["leagueGuildData"]!["CurrentTierId"]!.GetValue<int>());
        Assert.Equal([1, 1, 1, 0, 0], tiers);
    }

    [Theory]
    [InlineData("DebugGuildsGenerateGuilds", """{"number": 0}""", "number")]
    [InlineData("DebugGuildsGenerateGuilds", """{"number": 101}""", "number")]
    [InlineData("DebugGuildsPopulateGuilds", """{"number": 1, "members": 31}""", "members")]
    [InlineData("DebugGuildsPopulateGuilds", """{"number": 1, "members": 0}""", "members")]
    [InlineData("DebugGuildsPopulateGuildsLeague", """{"number": 1, "startScore": -1}""", "startScore")]
    public async Task Out_of_range_counts_are_refused_with_nothing_made(string function, string parameters, string key)
    {
        await using var rig = await StartAsync(debug: true);
        var player = await rig.PlayerAsync();
        var envelope = await TestBackend.EnvelopeAsync(player.Client, function, parameters);
        Assert.False(envelope.GetProperty("success").GetBoolean());
        Assert.Equal("InvalidArgument", envelope.GetProperty("errorMessage").GetString());
        Assert.Contains(key, envelope.ToString());
        Assert.Equal("", rig.Tables());
    }
}
