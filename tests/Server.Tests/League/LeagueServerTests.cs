/*
 * Plays the league end to end through the server's functions, mostly on a rig whose clock moves
 * only when a test advances it. Players join by reporting matches, the clock is moved past the
 * week's end, a refresh then shows the result, and ReportLeagueEndShown pays the chest and clears
 * it. Two tests look instead at how many joining players are split into groups, one of them with
 * two servers on one database. Expected numbers come from the title data in LeagueRig, so a change
 * there has to be followed here.
 */
using System.Text.Json.Nodes;
using Server.Features.League;
using Server.Tests.LiveOps;
using static Server.Tests.League.LeagueRig;

namespace Server.Tests.League;

/// <summary>
/// The weekly league on a manual clock (it starts on Monday 2026-06-01 12:00 UTC, the start of league 22): joining by
/// match, the groups and their bots, the week's end worked out from the table, and its report granting the chest once.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class LeagueServerTests(PostgresFixture postgres)
{
    [Fact]
    public async Task A_player_joins_at_the_match_that_reaches_the_required_count_and_gains_the_places_points()
    {
        await using var rig = await LiveOpsRig.StartAsync(TitleData());
        var status = (await rig.OkAsync("ApplicationStartClient"))["applicationData"]!["leagueStatusData"]!;
        // League ids count from 1 at the configured first start, 2026-01-05. The clock stands 21
        // whole weeks later, which makes this league 22.
        Assert.Equal("""{"LeagueId":22,"LeagueEndTime":"2026-06-08T12:00:00Z"}""", status.ToJsonString());

        var first = await PlayAsync(rig.Client, 0);
        // One match of the required two: the player is in no group yet. The match's reply leaves
        // the league data out, while a refresh gives the last position, 99, and the ranking is
        // empty.
        Assert.Null(first["userData"]!["leagueUserData"]);
        Assert.Equal(99, (await UserDataAsync(rig.Client))["Position"]!.GetValue<int>());
        Assert.Empty((await RankingAsync(rig.Client))["ranking"]!.AsArray());

        var second = await PlayAsync(rig.Client, 1);
        // Joined with 8 points for place 1. Every bot still has 0 on the first day, so the player
        // stands first.
        Assert.Equal("""{"LeagueId":22,"Tier":0,"LastTier":0,"Position":0,"LeagueEndToShow":false,"RewardToClaim":null}""", second["userData"]!["leagueUserData"]!.ToJsonString());
        await PlayAsync(rig.Client, 3);
        var ranking = await RankingAsync(rig.Client);
        Assert.Equal(100, ranking["ranking"]!.AsArray().Count);
        // 8 points for place 1 and 3 for place 3. The 12 of the first match don't count, as it was
        // played before joining.
        Assert.Equal(11, ranking["userRanking"]!["statValue"]!.GetValue<long>());
        Assert.Equal(rig.PlayFabId, ranking["userRanking"]!["id"]!.GetValue<string>());

        // Bots gain their pace a whole day at a time: two days in, the ranking is by points, every bot named.
        await rig.AdvanceAsync(TimeSpan.FromDays(2));
        ranking = await RankingAsync(rig.Client);
        var rows = ranking["ranking"]!.AsArray();
        var points = rows.Select(r => r!["statValue"]!.GetValue<long>()).ToList();
        Assert.Equal(points.OrderByDescending(p => p), points);
        Assert.All(rows.Where(r => r!["id"]!.GetValue<string>().StartsWith("bot:22:0:0:")), r =>
        {
            // The pace is 2 to 14 points a day, so two days give 4 to 28. A bot keeps the same
            // pace every day, which is why the total is even.
            Assert.InRange(r!["statValue"]!.GetValue<long>(), 4, 28);
            Assert.Equal(0, r["statValue"]!.GetValue<long>() % 2);
            Assert.Contains(r["name"]!.GetValue<string>(), new[] { "Ada", "Bram", "Cleo" });
            Assert.InRange(int.Parse(r["avatarId"]!.GetValue<string>()), 1, 7);
        });
        // Position is an index from 0 into the ranking, so it can be used directly to find the
        // player's own row. The refresh must report the same number as the ranking.
        var own = ranking["userRanking"]!["position"]!.GetValue<int>();
        Assert.Equal(rig.PlayFabId, rows[own]!["id"]!.GetValue<string>());
        Assert.Equal(own, (await UserDataAsync(rig.Client))["Position"]!.GetValue<int>());
        // The same group read again gives the same bots.
        Assert.Equal(ranking.ToJsonString(), (await RankingAsync(rig.Client)).ToJsonString());
    }

    /// <summary>
    /// Runs once on a fresh Postgres database and once on the store the rig picks when given none,
    /// so both must fill groups alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Two_hundred_fifty_players_of_tier_0_fill_groups_of_100_100_and_50(bool onPostgres)
    {
        await using var rig = await LiveOpsRig.StartAsync(TitleData(matchesRequired: 1), database: onPostgres ? postgres.NewDatabase() : null);
        var players = new List<Vendors.PlayFab.PlayFabClient>();
        // Logins run ten at a time for speed, but the matches are awaited one by one. The join
        // order is thus the list's order, and players 0, 199 and 249 are known to fall in the
        // first, second and third group.
        for (var batch = 0; batch < 25; batch++)
        {
            var logins = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => rig.Backend.LoginDeviceAsync("league-" + Guid.NewGuid().ToString("N"))));
            foreach (var (client, _) in logins)
            {
                await PlayAsync(client, 5);
                players.Add(client);
            }
        }
        async Task<int> RealMembers(Vendors.PlayFab.PlayFabClient client) =>
            (await RankingAsync(client))["ranking"]!.AsArray().Count(r => !r!["id"]!.GetValue<string>().StartsWith(LeagueGroups.BotPrefix));
        Assert.Equal(100, await RealMembers(players[0]));
        Assert.Equal(100, await RealMembers(players[199]));
        var last = await RankingAsync(players[249]);
        // The bot's id holds league, tier and group number, here 22, tier 0 and group 2, the third
        // counted from 0. Its 50 real players are topped up with 50 bots.
        Assert.Equal(50, last["ranking"]!.AsArray().Count(r => r!["id"]!.GetValue<string>().StartsWith("bot:22:0:2:")));
        Assert.Equal(100, last["ranking"]!.AsArray().Count);
    }

    /// <summary>
    /// Guards the group's size against a race: both servers share one database and all joins run at
    /// once, so a seat count kept within one process would not be enough to pass.
    /// </summary>
    [Fact]
    public async Task Forty_players_joining_at_once_through_two_instances_fill_each_group_exactly_once()
    {
        var database = postgres.NewDatabase();
        var titleData = TitleData(groupSize: 10, matchesRequired: 1);
        await using var one = await TestBackend.StartAsync(titleData: titleData, database: database);
        await using var two = await TestBackend.StartAsync(titleData: titleData, database: database);
        var logins = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? one : two).LoginDeviceAsync("league-" + Guid.NewGuid().ToString("N"))));
        await Task.WhenAll(logins.Select(l => PlayAsync(l.Client, 2)));
        var groups = new Dictionary<string, int>();
        foreach (var (client, login) in logins)
        {
            // Despite its name the list holds the ids of the whole ranking. The next checks show
            // that none of them is a bot, so the group is full of real players.
            var bots = (await RankingAsync(client))["ranking"]!.AsArray().Select(r => r!["id"]!.GetValue<string>()).ToList();
            Assert.Equal(10, bots.Count);
            Assert.DoesNotContain(bots, id => id.StartsWith(LeagueGroups.BotPrefix));
            // Sorting makes the key depend on who is in the group and not on their rank. Members
            // of one group get the same key, so 40 players must give 4 keys seen 10 times each.
            var key = string.Join(",", bots.Order());
            groups[key] = groups.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(4, groups.Count);
        Assert.All(groups.Values, count => Assert.Equal(10, count));
    }

    [Fact]
    public async Task The_weeks_end_shows_the_final_position_and_chest_and_its_report_grants_it_once()
    {
        await using var rig = await LiveOpsRig.StartAsync(TitleData(matchesRequired: 1));
        // 108 points: more than a bot makes in a week (at most 14 a day), so first at the end.
        for (var i = 0; i < 9; i++)
            await PlayAsync(rig.Client, 0);
        // Nine wins at 12 points. The best possible bot reaches 7 times 14, which is 98.
        Assert.Equal(108, (await RankingAsync(rig.Client))["userRanking"]!["statValue"]!.GetValue<long>());
        // The league is still running, so there is no end to show and nothing may be paid.
        await rig.RefusedAsync("ReportLeagueEndShown", "{}", LeagueModule.NothingToShow);

        Assert.Equal(0, (await CardAsync(rig))["leagueTierId"]!.GetValue<int>());

        await rig.AdvanceAsync(TimeSpan.FromDays(7));
        var data = await UserDataAsync(rig.Client);
        // First place with at least 60 points rises two tiers, from 0 to 2. RewardToClaim only
        // announces the chest; the refresh does not pay it.
        Assert.Equal("""{"LeagueId":22,"Tier":2,"LastTier":0,"Position":0,"LeagueEndToShow":true,"RewardToClaim":{"rewardType":"Chest","name":"Gold","count":1}}""", data.ToJsonString());
        // The card takes the new tier at the first refresh after the end.
        Assert.Equal(2, (await CardAsync(rig))["leagueTierId"]!.GetValue<int>());
        var ended = (await RankingAsync(rig.Client))["ranking"]!.AsArray();
        Assert.Equal(rig.PlayFabId, ended[0]!["id"]!.GetValue<string>());
        // Seven whole days at a fixed pace make each bot's total a multiple of 7.
        Assert.All(ended.Skip(1), r => Assert.Equal(0, r!["statValue"]!.GetValue<long>() % 7));
        // Taken after the refresh, so the 70 of the Gold chest must come from the report itself.
        var balance = await rig.BalanceAsync("SC");
        var reply = await rig.OkAsync("ReportLeagueEndShown");
        Assert.Equal("""{"LeagueId":23,"LeagueEndTime":"2026-06-15T12:00:00Z"}""", reply["Status"]!.ToJsonString());
        Assert.Equal(balance + 70, await rig.BalanceAsync("SC"));
        Assert.False(reply["UserData"]!["LeagueEndToShow"]!.GetValue<bool>());
        // The player has not yet played in league 23, so the position falls back to the last place
        // of a group of 100.
        Assert.Equal(99, reply["UserData"]!["Position"]!.GetValue<int>());
        // A second report is refused, which keeps the chest from being paid twice.
        await rig.RefusedAsync("ReportLeagueEndShown", "{}", LeagueModule.NothingToShow);

        // The next match plays in the new league, in the tier the week's end gave.
        var next = (await PlayAsync(rig.Client, 4))["userData"]!["leagueUserData"]!;
        Assert.Equal(23, next["LeagueId"]!.GetValue<int>());
        Assert.Equal(data["Tier"]!.GetValue<int>(), next["Tier"]!.GetValue<int>());
        Assert.Equal(0, next["LastTier"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_player_back_after_two_weeks_away_is_shown_the_league_they_played_and_joins_the_running_one_in_its_new_tier()
    {
        await using var rig = await LiveOpsRig.StartAsync(TitleData(matchesRequired: 1));
        await PlayAsync(rig.Client, 5);
        // Three weeks pass: the rest of league 22, then 23 and 24 without a match. Any bot has at
        // least 14 points after its week, so the player's single point ends last.
        await rig.AdvanceAsync(TimeSpan.FromDays(21));
        var data = await UserDataAsync(rig.Client);
        // One point at the bottom of the group: demoted, yet tier 0 is the lowest. No chest past position 4.
        Assert.Equal("""{"LeagueId":22,"Tier":0,"LastTier":0,"Position":99,"LeagueEndToShow":true,"RewardToClaim":null}""", data.ToJsonString());
        var status = (await rig.OkAsync("ApplicationIntervalDataRefresh", """{"flags":["LeagueStatusData"]}"""))["leagueStatusData"]!;
        // The running league is told apart from the one the player is shown: status says 25 while
        // the player's data still says 22.
        Assert.Equal(25, status["LeagueId"]!.GetValue<int>());
        Assert.Empty((await rig.OkAsync("ReportLeagueEndShown"))["Rewards"]!.AsArray());
        // The player goes straight into league 25; the two missed weeks leave no league to join or
        // to show.
        Assert.Equal(25, (await PlayAsync(rig.Client, 0))["userData"]!["leagueUserData"]!["LeagueId"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_debug_end_closes_the_players_league_now_and_the_next_match_joins_the_next_one()
    {
        await using var rig = await LiveOpsRig.StartAsync(TitleData(matchesRequired: 1));
        await PlayAsync(rig.Client, 0);
        // The clock is not moved. The call alone ends league 22 for the player and makes 23 the
        // running one.
        var forced = await rig.OkAsync("DebugLeagueForceEnd");
        Assert.Equal(23, forced["leagueStatusData"]!["LeagueId"]!.GetValue<int>());
        var data = forced["userData"]!["leagueUserData"]!;
        Assert.True(data["LeagueEndToShow"]!.GetValue<bool>());
        Assert.Equal(22, data["LeagueId"]!.GetValue<int>());
        await rig.OkAsync("ReportLeagueEndShown");
        var next = (await PlayAsync(rig.Client, 0))["userData"]!["leagueUserData"]!;
        Assert.Equal(23, next["LeagueId"]!.GetValue<int>());
        Assert.Equal(0, next["Position"]!.GetValue<int>());

        // A second server with debug functions off must refuse the same call, and the message has
        // to say why.
        await using var plain = await LiveOpsRig.StartAsync(TitleData(matchesRequired: 1), debug: false);
        var refused = await Assert.ThrowsAnyAsync<Exception>(() => plain.CallAsync("DebugLeagueForceEnd"));
        Assert.Contains("debug function", refused.Message);
    }
}
