/*
 * Plays one new player through a league week, the trophy road, the season record and the
 * leaderboards in a single long test. The server runs on title data merged from the shipped files,
 * and the fixture on the matching configuration nodes. Matches are played by calling server
 * functions directly, and their user data is handed to the services by hand or fetched by Refresh.
 * The order of steps matters, as later checks rely on the two matches, the forced week end and the
 * first road claim made before them.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.League;
using Tarvik.Backend.League.PlayFab;
using Tarvik.Backend.Seasons.PlayFab;
using Tarvik.Backend.Trophies.PlayFab;
using Tarvik.Backend.TrophyRoad.PlayFab;
using Veltrane;
using static Backend.Tests.Features.LiveOpsScriptedRunTests;

namespace Backend.Tests.Features;

/// <summary>A new player's league week, season record and trophy road over the shipped configuration and title data,
/// against an in-process server over loopback: the services read what the server writes, and claim and report
/// through it.</summary>
[Collection("Engine")]
public sealed class LeagueScriptedRunTests
{
    /// <summary>
    /// The compiler fills `here` with the path of this source file, so callers must leave the
    /// argument out. Three levels up from Features is the root that holds "content", which makes
    /// the result independent of the working directory.
    /// </summary>
    private static string Content([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    private static string AllTitleData()
    {
        var merged = new JsonObject();
        // Files are taken in sorted order, so if two hold the same key the later path wins on
        // every run. Values are cloned because a JsonNode can have just one parent.
        foreach (var file in Directory.GetFiles(Path.Combine(Content(), "server", "title-data"), "*.json", SearchOption.AllDirectories).Order())
            foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
                merged[key] = value!.DeepClone();
        return merged.ToJsonString();
    }

    private static JsonObject AllNodes()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "Resources", "Core", "config.json")))!;
        var nodes = Nodes();
        // The league and trophy road nodes come from the shipped config.json and replace any
        // entries of the same key in the shared set.
        foreach (var key in new[] { PlayFabLeagueConfigNode.ConfigKey, PlayFabTrophyRoadConfigNode.ConfigKey })
            nodes[key] = config[key]!.DeepClone();
        return nodes;
    }

    /// <summary>
    /// Runs a server function and pumps until one of the callbacks has come. An error without text
    /// is stored as "failed", since a null would look like no answer and keep the pump waiting.
    /// </summary>
    private static string Call(FacadeFixture fixture, string function, object? args = null)
    {
        string? reply = null, error = null;
        fixture.Backend.ExecuteFunction(function, args, r => reply = r, e => error = e ?? "failed");
        fixture.Pump(() => reply != null || error != null, what: function);
        Assert.True(error is null, $"{function}: {error}");
        return reply!;
    }

    /// <summary>A match given up at once (the last of three places is never too short), its reply's user data handed to every feature.</summary>
    private static void PlayLastPlace(FacadeFixture fixture)
    {
        var match = JsonNode.Parse(Call(fixture, "MatchmakingFindMatch", new Tarvik.Backend.Matchmaking.FindMatchArguments { MatchParams = { ["gameMode"] = "Standard" } }))!["matchId"]!.GetValue<string>();
        // The report must carry the id of the match just found. Places count from 0, so "2" is the
        // last of three.
        var reply = Call(fixture, "MatchmakingReportMatchResult", new Tarvik.Backend.Matchmaking.MatchReportArguments
        {
            ReportId = match,
            MatchParams = { ["gameMode"] = "Standard", ["place"] = "2", ["doubleTrophies"] = "false", ["gameData"] = "0,0,0,0,0,0,0,0" },
        });
        // The function was called past the services, so its user data is passed on here for them
        // to see the match.
        fixture.Backend.UpdateLocalUserData(JsonNode.Parse(reply)!["userData"]!.ToJsonString());
    }

    /// <summary>
    /// Forces a request for the given data flags and pumps until the league service reports new
    /// user data. That event is the signal whatever the flags are, so the league service must be
    /// part of the fixture.
    /// </summary>
    private static void Refresh(FacadeFixture fixture, params string[] flags)
    {
        // Errors logged earlier are tolerated; the refresh just must not add to them.
        var before = fixture.Log.Errors.Count;
        foreach (var flag in flags)
            fixture.Backend.IntervalDataForcedFlags.Add(flag);
        fixture.Backend.IntervalDataForceRequest = true;
        var league = Core.GetService<PlayFabLeagueService>()!;
        var heard = false;
        void Heard() => heard = true;
        league.LeagueUserDataUpdated += Heard;
        fixture.Pump(() => heard, what: "the refresh");
        league.LeagueUserDataUpdated -= Heard;
        Assert.Equal(before, fixture.Log.Errors.Count);
    }

    [Fact]
    public void Two_matches_place_the_player_in_a_group_whose_end_is_reported_once_and_the_road_claims_in_order()
    {
        using var server = TestServer.Start(AllTitleData(), content: c => TestServer.ShippedFiles(c));
        using var fixture = new FacadeFixture(server.Address, otherNodes: AllNodes(), services:
            [typeof(PlayFabTrophiesService), typeof(PlayFabSeasonsService), typeof(PlayFabLeagueService), typeof(PlayFabTrophyRoadService), typeof(Tarvik.Backend.Leaderboards.PlayFab.PlayFabLeaderboardsService),
             typeof(Tarvik.Backend.PlayerProfile.PlayFab.PlayFabPlayerProfileService)]);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        var league = Core.GetService<PlayFabLeagueService>()!;
        // A current league above 0 makes the 0 in the next check mean "not placed in a league
        // yet".
        Assert.True(league.GetCurrentLeagueId() > 0);
        // Before the first match the player has no group: league 0, position 99 and no time left.
        Assert.Equal((0, 99, 0), (league.GetUserLeagueId(), league.GetCurrentPosition(), league.GetRemainingTimeInS()));
        Assert.Equal(6, league.GetTiersData().Count);
        Assert.Equal(0.25f, league.GetTierData(5)!.CardsBonus);
        // Positions count from 0 and the samples sit around the reward steps: 0 is Gold, 1 and 4
        // are Silver, 19 is still Support and 20 gets nothing.
        Assert.Equal(["Gold", "Silver", "Silver", "Support", null], new[] { 0, 1, 4, 19, 20 }.Select(p => league.GetRewardData(p)?.name));

        PlayLastPlace(fixture);
        // One match is not enough to be placed; the second puts the player into the current
        // league.
        Assert.Equal(0, league.GetUserLeagueId());
        PlayLastPlace(fixture);
        Assert.Equal(league.GetCurrentLeagueId(), league.GetUserLeagueId());
        Assert.InRange(league.GetCurrentPosition(), 0, 99);
        // The engine of the test keeps a clock of its own, behind the server's: only the sign is the server's.
        Assert.True(league.GetRemainingTimeInS() > 0);

        var (ok, reply) = Await(fixture, league.GetRanking);
        Assert.True(ok, reply?.ToString());
        var ranking = Assert.IsType<LeaderboardData>(reply);
        Assert.Equal(100, ranking.ranking.Count);
        Assert.Equal(5, ranking.userRanking!.statValue);
        // The user's position is a zero-based index into the ranking, so the entry found there
        // must be the same player.
        Assert.Equal(ranking.userRanking.id, ranking.ranking[ranking.userRanking.position].id);

        // The week ends for this player: the end and its chest reach the service, the report is taken once.
        var current = league.GetCurrentLeagueId();
        var changed = 0;
        league.LeagueChanged += () => changed++;
        // Ends the week on the server alone; the service learns of it through the refresh of the
        // league status that follows.
        Call(fixture, "DebugLeagueForceEnd");
        Refresh(fixture, "LeagueStatusData");
        Assert.True(league.IsLeagueEndToShow());
        // The running league has moved on by one while the player still belongs to the ended one,
        // and LeagueChanged was raised once.
        Assert.Equal((current + 1, current, 1), (league.GetCurrentLeagueId(), league.GetUserLeagueId(), changed));
        // The reward to claim must be the one the table gives for the final position, or none in
        // both places.
        Assert.Equal(league.GetRewardData(league.GetCurrentPosition())?.name, league.GetRewardToClaim()?.name);
        // Any value other than -1 would do: it shows below that reporting the end resets the last
        // seen position.
        league.LastSeenPosition = 7;
        (ok, reply) = Await(fixture, league.ReportLeagueEndShown);
        Assert.True(ok, reply?.ToString());
        Assert.IsType<ReportLeagueEndShownResponse>(reply);
        Assert.False(league.IsLeagueEndToShow());
        Assert.Equal(-1, league.LastSeenPosition);
        (ok, reply) = Await(fixture, league.ReportLeagueEndShown);
        Assert.False(ok);
        // The first report used up the week's end, so the server refuses the second by name.
        Assert.Contains("leagueEndNotToShow", reply?.ToString());

        // The road: 30 trophies from the two matches reach its first reward (20) and not its second (50).
        var road = Core.GetService<PlayFabTrophyRoadService>()!;
        var updates = new List<bool>();
        road.TrophyRoadUserDataUpdated += updates.Add;
        // No claims yet. The second reward is tried first, to show that the order is checked
        // before the first one is taken.
        Assert.Equal([], road.GetClaimedRewards(true));
        (ok, reply) = Await(fixture, cb => road.CollectReward(1, cb));
        Assert.False(ok);
        Assert.Contains("trophyRoadOutOfOrder", reply?.ToString());
        (ok, reply) = Await(fixture, cb => road.CollectReward(0, cb));
        Assert.True(ok, reply?.ToString());
        Assert.Equal("SC", Assert.IsType<List<RewardData>>(reply).Single().name);
        // The claim shows in the service at once, without a refresh in between.
        Assert.Equal([true], road.GetClaimedRewards(true));
        Assert.Contains(false, updates);
        (ok, reply) = Await(fixture, cb => road.CollectReward(0, cb));
        Assert.False(ok);
        // A repeated claim is refused with an error different from the one for claiming out of
        // order.
        Assert.Contains("trophyRoadClaimed", reply?.ToString());

        var seasons = Core.GetService<PlayFabSeasonsService>()!;
        Refresh(fixture, "UserData");
        // The current season holds the 30 trophies of the two matches; -1 stands for a season that
        // has not been played.
        Assert.Equal((30, -1), (seasons.GetSimpleSeasonsUserData().CurrentSeasonScore, seasons.GetSimpleSeasonsUserData().LastSeasonScore));
        Assert.Equal(30, seasons.GetScoreAfterReset());
        // The own profile shows what the server pushed: no season ended yet, the tier the week's end gave.
        var own = Core.GetService<Tarvik.Backend.PlayerProfile.IPlayerProfileService>()!.GetLocalPlayerProfileFullData()!;
        Assert.Equal((30, -1, -1), (own.SeasonsUserData!.CurrentSeasonScore, own.SeasonsUserData.BestSeasonScore, own.SeasonsUserData.LastSeasonScore));
        Assert.Equal(league.GetCurrentLeagueTier(), own.leagueTierId);
        // Called with false, the list may go on past the first reward, so just its first entry is
        // compared.
        Assert.Equal([true], road.GetClaimedRewards(false).Take(1));

        // The boards: the player's trophies on the world's and on the country's it asks for; no past season yet.
        var boards = Core.GetService<ILeaderboardsService>()!;
        (ok, reply) = Await(fixture, cb => boards.GetGlobalLeaderboard("Trophies", 0, 100, cb));
        Assert.True(ok, reply?.ToString());
        Assert.Equal(30, Assert.IsType<LeaderboardData>(reply).userRanking!.statValue);
        (ok, reply) = Await(fixture, cb => boards.GetLocalLeaderboard("Trophies", 0, 100, "ZZ", cb));
        Assert.True(ok, reply?.ToString());
        // The player is alone on the "ZZ" board, and its id must equal the one in the league
        // ranking.
        Assert.Equal(ranking.userRanking.id, Assert.IsType<LeaderboardData>(reply).ranking.Single().id);
        (ok, reply) = Await(fixture, cb => boards.GetGlobalLeaderboard("Trophies", 0, 100, seasons.GetCurrentSeasonId() - 1, cb));
        Assert.True(ok, reply?.ToString());
        // A season before the current one is a valid request: it succeeds with an empty ranking
        // and is not an error.
        Assert.Empty(Assert.IsType<LeaderboardData>(reply).ranking);
    }
}
