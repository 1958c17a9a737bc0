/*
 * Checks the trophy boards and the end of a season through server calls, with a rig whose clock
 * the tests move by hand. Trophies are added by a debug call or by a match, the clock is advanced,
 * and the boards, the player's data and the card are compared with exact values. Moving the clock
 * past a season's end changes what the player is shown; the next report then closes the season,
 * which keeps the final score, lowers the trophies above the limit and settles the reward. Boards
 * of past seasons are asked for by version.
 */
using System.Text.Json.Nodes;
using Server.Tests.LiveOps;
using Vendors.PlayFab;
using static Server.Tests.League.LeagueRig;

namespace Server.Tests.League;

/// <summary>The trophy boards (global, by country, a past season's) and the season's close: its score kept, the
/// trophies above the limit reset, the season's reward by its final score.</summary>
[Collection(PostgresCollection.Name)]
public sealed class LeaderboardsServerTests(PostgresFixture postgres)
{
    /// <summary>
    /// The extra text is pasted in before the closing brace, so it must be empty or begin with a
    /// comma.
    /// </summary>
    private static string Board(int start = 0, int count = 100, string extra = "") =>
        $$"""{"StatName": "Trophies", "StartPos": {{start}}, "MaxCount": {{count}}{{extra}}}""";

    private static List<string> Ids(JsonNode board) => board["ranking"]!.AsArray().Select(r => r!["id"]!.GetValue<string>()).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_boards_rank_by_trophies_then_who_got_there_first_and_the_local_one_by_the_country_asked(bool onPostgres)
    {
        // Both cases run the same steps, once with a PostgreSQL database and once without one, so
        // the two ways of storing must rank alike.
        await using var rig = await LiveOpsRig.StartAsync(TitleData(), database: onPostgres ? postgres.NewDatabase() : null);
        var players = new List<(PlayFabClient Client, string Id)>();
        foreach (var trophies in new[] { 300, 500, 300, 100 })
        {
            var (client, login) = await rig.Backend.LoginDeviceAsync("board-" + Guid.NewGuid().ToString("N"));
            await OkAsync(client, "DebugProgressionAddTrophies", $$"""{"amount": {{trophies}}}""");
            // The name uses the count before the player is added, so it matches the index: the
            // player with 500 trophies is Player1.
            await OkAsync(client, "UserDataSetUserName", $$"""{"UserName": "Player{{players.Count}}"}""");
            players.Add((client, login.PlayFabId));
            // The second between players settles the tie at 300: player 0 got there before player
            // 2. The order is therefore 1, 0, 2, 3.
            rig.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        var board = await OkAsync(players[3].Client, "GetGlobalLeaderboard", Board());
        // The rig's own player never wrote anything: the board holds players whose trophies a call changed.
        Assert.Equal([players[1].Id, players[0].Id, players[2].Id, players[3].Id], Ids(board));
        Assert.Equal(Enumerable.Range(0, 4), board["ranking"]!.AsArray().Select(r => r!["position"]!.GetValue<int>()));
        Assert.Equal("Player1", board["ranking"]![0]!["name"]!.GetValue<string>());
        Assert.Equal(500, board["ranking"]![0]!["statValue"]!.GetValue<long>());
        // Positions count from 0, so the last of four players is at 3.
        Assert.Equal(3, board["userRanking"]!["position"]!.GetValue<int>());
        // The page skips the first place and takes two. The player's own position stays the one on
        // the whole board, 2, and not the place on the page.
        var page = await OkAsync(players[2].Client, "GetGlobalLeaderboard", Board(start: 1, count: 2));
        Assert.Equal([players[0].Id, players[2].Id], Ids(page));
        Assert.Equal(2, page["userRanking"]!["position"]!.GetValue<int>());

        // These two calls are made for their effect: asking for a country's board puts the player
        // on it.
        await OkAsync(players[0].Client, "GetLocalLeaderboard", Board(extra: ", \"Country\": \"FR\""));
        await OkAsync(players[1].Client, "GetLocalLeaderboard", Board(extra: ", \"Country\": \"DE\""));
        // Player 3 joins the French board by asking and stands behind player 0. Player 2 has asked
        // for no country and so is missing, despite having more trophies than player 3.
        var local = await OkAsync(players[3].Client, "GetLocalLeaderboard", Board(extra: ", \"Country\": \"FR\""));
        Assert.Equal([players[0].Id, players[3].Id], Ids(local));
        Assert.Equal(1, local["userRanking"]!["position"]!.GetValue<int>());
        // A player who asks another country's board moves there.
        var moved = await OkAsync(players[0].Client, "GetLocalLeaderboard", Board(extra: ", \"Country\": \"DE\""));
        // The German board now has player 1 with 500 before player 0 with 300.
        Assert.Equal([players[1].Id, players[0].Id], Ids(moved));
    }

    [Theory]
    [InlineData("""{"StatName": "Coins", "StartPos": 0, "MaxCount": 10}""", "StatName")]
    [InlineData("""{"StatName": "Trophies", "StartPos": -1, "MaxCount": 10}""", "StartPos")]
    [InlineData("""{"StatName": "Trophies", "StartPos": 0, "MaxCount": 0}""", "MaxCount")]
    [InlineData("""{"StatName": "Trophies", "StartPos": 0, "MaxCount": 101}""", "MaxCount")]
    [InlineData("""{"StatName": "Trophies", "StartPos": 0, "MaxCount": 10, "Country": "fr"}""", "Country")]
    [InlineData("""{"StatName": "Trophies", "StartPos": 0, "MaxCount": 10, "Country": "FRA"}""", "Country")]
    [InlineData("""{"StatName": "Trophies", "StartPos": 0, "MaxCount": 10}""", "Country")]
    public async Task A_board_asked_out_of_bounds_is_refused_naming_the_argument_and_writes_nothing(string parameters, string named)
    {
        // The last case shows that the local board needs a country. The first four leave it out as
        // well, yet the argument listed beside each must still be named.
        await using var rig = await LiveOpsRig.StartAsync(TitleData());
        var before = rig.Snapshot();
        var (success, text) = await rig.CallAsync("GetLocalLeaderboard", parameters);
        Assert.False(success);
        Assert.StartsWith("InvalidArgument", text);
        // Equal snapshots show that the refused call stored nothing, not even a country for the
        // player.
        Assert.Equal(before, rig.Snapshot());
        // The same call is made again to get the whole reply, in which the argument's name is
        // looked for.
        var envelope = await TestBackend.EnvelopeAsync(rig.Client, "GetLocalLeaderboard", parameters);
        Assert.Contains(named, envelope.GetRawText());
    }

    [Theory]
    [InlineData(3000, 2500)]
    [InlineData(2400, 2200)]
    [InlineData(1500, 1500)]
    [InlineData(300, 300)]
    public async Task A_season_closes_at_the_first_report_after_its_end_keeping_its_score_on_the_last_seasons_board(int trophies, int kept)
    {
        // Seasons of 28 days from 2026-05-25 12:00 UTC, the limit at 2,000, half of what passes it taken away.
        var titleData = TitleData().Replace("\"ScoreLimit\": 2000,", "\"ScoreLimit\": 2000, \"ResetScore\": true, \"ScoreResetFactor\": 0.5,");
        await using var rig = await LiveOpsRig.StartAsync(titleData);
        await rig.OkAsync("DebugProgressionAddTrophies", $$"""{"amount": {{trophies}}}""");
        // Before a season has ended for the player, the last score is -1, which cannot be taken
        // for a real score of 0.
        Assert.Equal(-1, (await rig.UserDataAsync())["seasonsUserData"]!["LastSeasonScore"]!.GetValue<int>());
        await rig.AdvanceAsync(TimeSpan.FromDays(21));
        // The end has passed but is not yet reported, and the data already shows the full final
        // score and the reward waiting to be claimed.
        var showing = (await rig.UserDataAsync())["seasonsUserData"]!;
        Assert.Equal(trophies, showing["LastSeasonScore"]!.GetValue<int>());
        // The rig's tiers: from 0 a reward of 40 coins, from 500 none.
        Assert.Equal(trophies < 500 ? "SC" : null, showing["SeasonRewardToClaim"]?["name"]?.GetValue<string>());

        var reply = await rig.OkAsync("ReportSeasonsEndShown");
        // The report closes the season: the current score is the lowered one, the last and best
        // scores keep the full one, and no reward is left to claim.
        Assert.Equal($$"""{"CurrentSeasonScore":{{kept}},"LastSeasonScore":{{trophies}},"BestSeasonScore":{{trophies}},"SeasonRewardToClaim":null}""", reply["UserData"]!.ToJsonString());
        Assert.Equal(kept, (await rig.UserDataAsync())["trophiesUserData"]!["totalTrophies"]!.GetValue<int>());
        Assert.Equal($$"""{"cS":{{kept}},"bS":{{trophies}},"lS":{{trophies}}}""", (await CardAsync(rig))["SeasonsUserData"]!.ToJsonString());
        // Version 1 is the season just closed, and its board holds the score from before the
        // reset. The board of version 2 is still empty.
        var last = await rig.OkAsync("GetGlobalLeaderboard", Board(extra: ", \"Version\": 1"));
        Assert.Equal([rig.PlayFabId], Ids(last));
        Assert.Equal(trophies, last["userRanking"]!["statValue"]!.GetValue<long>());
        Assert.Empty((await rig.OkAsync("GetGlobalLeaderboard", Board(extra: ", \"Version\": 2")))["ranking"]!.AsArray());
    }

    [Fact]
    public async Task A_match_reported_after_the_end_counts_toward_the_new_season_and_the_end_still_grants_the_old_score()
    {
        var titleData = TitleData().Replace("\"ScoreLimit\": 2000,", "\"ScoreLimit\": 2000, \"ResetScore\": true, \"ScoreResetFactor\": 0.5,");
        await using var rig = await LiveOpsRig.StartAsync(titleData);
        await rig.OkAsync("DebugProgressionAddTrophies", """{"amount": 3000}""");
        await rig.AdvanceAsync(TimeSpan.FromDays(21));
        var report = await PlayAsync(rig.Client, 0);
        // The old season is closed before the match is counted: 3,000 is first lowered to 2,500,
        // then the match adds 30. The other way round, 3,030 would give 2,515.
        Assert.Equal(2530, report["userData"]!["trophiesUserData"]!["totalTrophies"]!.GetValue<int>());
        var data = (await rig.UserDataAsync())["seasonsUserData"]!;
        Assert.Equal("""{"CurrentSeasonScore":2530,"LastSeasonScore":3000}""", new JsonObject { ["CurrentSeasonScore"] = data["CurrentSeasonScore"]!.DeepClone(), ["LastSeasonScore"] = data["LastSeasonScore"]!.DeepClone() }.ToJsonString());
        // The reward is the tier of the final score, 3,000 (the rig's second tier gives nothing).
        var reply = await rig.OkAsync("ReportSeasonsEndShown");
        Assert.Empty(reply["Rewards"]!.AsArray());
        // The match has already closed the season, so the report must not lower the trophies
        // again; a second reset would leave 2,265.
        Assert.Equal(2530, (await rig.UserDataAsync())["trophiesUserData"]!["totalTrophies"]!.GetValue<int>());
        Assert.Equal(3000, (await rig.OkAsync("GetGlobalLeaderboard", Board(extra: ", \"Version\": 1")))["userRanking"]!["statValue"]!.GetValue<long>());

        // A lower second season: the last score follows it, the best stays the first's, on the card as in the record.
        await rig.AdvanceAsync(TimeSpan.FromDays(28));
        await rig.OkAsync("ReportSeasonsEndShown");
        var second = (await rig.UserDataAsync())["seasonsUserData"]!;
        // The second close starts from 2,530: 2,000 plus half of 530 is 2,265. The last score
        // becomes 2,530, while the best stays 3,000.
        Assert.Equal((2265, 2530, 3000), (second["CurrentSeasonScore"]!.GetValue<int>(), second["LastSeasonScore"]!.GetValue<int>(), second["BestSeasonScore"]!.GetValue<int>()));
        Assert.Equal("""{"cS":2265,"bS":3000,"lS":2530}""", (await CardAsync(rig))["SeasonsUserData"]!.ToJsonString());
    }
}
