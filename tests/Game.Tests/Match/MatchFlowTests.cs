using Game.Match;
using Game.Tests.Fakes;
using Game.Tests.Match.Support;
using Project.Analytics;
using Tarvik.Backend.Matchmaking;
using Veltrane;

namespace Game.Tests.Match;

/// <summary>Whole matches on the real cascade, project cascade, windows and configuration, with a matchmaking fake.</summary>
[Collection("Engine")]
public sealed class MatchFlowTests
{
    private static readonly string[] Opening =
    [
        "GamePrepareCameraPathCommand", "GameResetPlayersForNewRoundCommand", "PrepareReplayRoundCommand", "GameWaitSecondsCommand", "GameResetPlayerCameraCommand",
        "GameHideBlackWindowCommand", "GameWaitSecondsCommand", "GameShowAnnouncerWindowCommand", "GameStartCameraPathCommand", "GameStartRoundCommand",
    ];

    private static readonly string[] BetweenRounds =
    [
        "GameFinishRoundCommand", "GameHideGameplayWindowCommand", "GameShowBlackWindowCommand", "GameLoadNextArenaLevelCommand",
        "GamePrepareCameraPathCommand", "GameResetPlayersForNewRoundCommand", "PrepareReplayRoundCommand", "GameWaitSecondsCommand", "GameResetPlayerCameraCommand",
        "GameHideBlackWindowCommand", "GameWaitSecondsCommand", "GameSetGameStateCommand", "GameShowAnnouncerWindowCommand",
        "GameStartCameraPathCommand", "GameStartRoundCommand",
    ];

    /// <summary>
    /// The podium's framing, as the game's configuration has it: a three-player match ends on the podium, which logs
    /// an error without it (run alone, the test failed on that error; after certain other classes it did not).
    /// </summary>
    private const string PodiumCamera = """
        "CameraConfig": { "menuTransitionCameraData": [ { "windowKey": "ResultWindow",
          "cameraData": [ { "aspectRatio": 1.778, "Position": { "X": 0, "Y": 1.3, "Z": -5.6 }, "Rotation": { "X": 6, "Y": 0, "Z": 0 }, "FoV": 40 } ] } ] }
        """;

    private static MatchRig Rig(out FakeMatchmakingService matchmaking, TimeProvider? clock = null)
    {
        var rig = new MatchRig([typeof(FakeMatchmakingService), .. MatchRig.Presentation], clock: clock);
        matchmaking = Core.GetService<FakeMatchmakingService>()!;
        matchmaking.AcceptAtOnce = new MatchReportRewards();
        return rig;
    }

    private static List<string> Announced(MatchRig rig) =>
        rig.ExecutedCommandObjects.OfType<GameShowAnnouncerWindowCommand>().Select(c => c.AnnouncerText).ToList();

    /// <summary>Shots of the given players, then frames until the round has counted them.</summary>
    private static void Shots(MatchRig rig, params int[] players)
    {
        foreach (var id in players)
            rig.Shot(id);
        rig.Frames(1);
    }

    [Fact]
    public void Three_players_play_three_rounds_to_places_trophies_and_one_report_the_server_accepts()
    {
        using var backend = Game.Tests.Support.LocalBackend.StartNew();
        using var rig = new MatchRig([.. MatchRig.Backend, .. MatchRig.Presentation], MatchRig.BackendNodes(backend.Address) + ", " + PodiumCamera);
        rig.LogIn("device-" + Guid.NewGuid().ToString("N"));
        var accepted = new List<(PendingMatchReport Report, MatchReportReply Reply)>();
        Core.GetService<IMatchmakingService>()!.ReportAccepted += (report, reply) => accepted.Add((report, reply));
        using var analytics = new FakeAnalytics();
        rig.Start(players: 3, rounds: 3);
        rig.UntilRound(0);
        Assert.Equal(Opening, rig.ExecutedCommands);
        Assert.Equal(["Round 1 of 3"], Announced(rig));
        Assert.Equal(60f, rig.State.roundTimer, 0.05f);

        // Round 0: the first ball in at 40 s cuts the clock to 15 s; one at 10 s changes nothing; the local ball
        // stays out, so the clock closes the round with "timeOut" and the arena's penalty.
        Shots(rig, 0, 1, 2);
        rig.UntilTimer(40f);
        rig.Hole(1);
        rig.Frames(1);
        Assert.Equal(15f, rig.State.roundTimer, 0.001f);
        rig.UntilTimer(10f);
        var before = rig.State.roundTimer;
        rig.Hole(2);
        rig.Frames(1);
        Assert.Equal(before - 1f / 60f, rig.State.roundTimer, 0.001f);
        rig.ClearExecuted();
        rig.UntilRound(1);
        Assert.Equal(["timeOut", "Round 2 of 3"], Announced(rig));
        Assert.Equal(BetweenRounds, rig.ExecutedCommands.SkipWhile(c => c != "GameFinishRoundCommand").Take(BetweenRounds.Length));
        Assert.Equal([10, 1, 1], rig.State.playersRoundsData.Select(r => r.playerRoundsData[0].strokesNumber));
        Assert.Equal("Level2", rig.LevelsData.currentLevelName);

        // Round 1: every ball in, the round ends without the clock.
        Shots(rig, 0, 1, 2);
        Shots(rig, 1, 2);
        Shots(rig, 2);
        rig.Hole(0);
        rig.Hole(1);
        rig.Hole(2);
        rig.ClearExecuted();
        rig.UntilRound(2);
        Assert.Equal(["In the hole in 1!", "Round 3 of 3"], Announced(rig));

        // Round 2: the local ball is in when the clock runs out: no "timeOut"; the last bot takes the penalty.
        Shots(rig, 0, 1, 2);
        Shots(rig, 0, 1);
        rig.Hole(0);
        rig.Hole(1);
        rig.ClearExecuted();
        rig.Until(() => rig.State.gameState == GameState.GAME_FINISHED, "the match's end", 20f);
        Assert.DoesNotContain("timeOut", Announced(rig));

        var results = rig.State.playerScoreResultDatas.OrderBy(r => r.place).Select(r => (r.playerID, r.score)).ToList();
        Assert.Equal([(1, 5), (0, 13), (2, 14)], results);
        Assert.Equal(25, rig.State.playerTrophiesReward);
        Assert.Equal(13, rig.State.totalStrokes);
        var (scReward, bpReward) = (rig.State.playerScReward, rig.State.playerBpTokensReward);
        rig.UntilReal(() => rig.State.matchResultReported, "the accepted report");
        var (report, reply) = Assert.Single(accepted);
        Assert.Equal(new Dictionary<string, string> { ["gameMode"] = "Standard", ["place"] = "1", ["doubleTrophies"] = "false", ["gameData"] = "13,2,1,1,0,0,0,0" }, report.MatchParams);
        // The server decides for itself, from the same tables.
        Assert.Equal((25, scReward, bpReward), (reply.rewards.trophies, reply.rewards.softCurrency, reply.rewards.battlePassTokens));
        Assert.Equal(25, Core.GetService<Tarvik.Backend.Trophies.ITrophiesService>()!.TotalTrophies);
        var profile = Core.GetService<Tarvik.Backend.PlayerProfile.PlayFab.PlayFabPlayerProfileService>()!.PlayerProfileUserData;
        Assert.Equal((1, 0, 1, 25), (profile.matchesWon, profile.matchesLost, profile.currentWinStreak, profile.maxTrophies));
        Assert.DoesNotContain(rig.Log.Warnings, w => w.Contains("the backend's figures are shown", StringComparison.Ordinal));

        var rounds = analytics.Events.Where(e => e.Name == AnalyticsEventsWrapper.ROUND_COMPLETED_NAME).Select(e => e.Parameters).ToList();
        Assert.Equal([0, 1, 2], rounds.Select(r => (int)r["round_id"]));
        Assert.Equal(["Level1", "Level2", "Level3"], rounds.Select(r => (string)r["level_id"]));
        // Each round is reported before its own penalties: 1 stroke out, then 10 + 1 in, then 10 + 1 + 2 in.
        Assert.Equal([1, 11, 13], rounds.Select(r => (int)r["points"]));
        Assert.Equal([false, true, true], rounds.Select(r => (bool)r["is_in_hole"]));
        Assert.Equal(["StandardMode", "StandardMode", "StandardMode"], rounds.Select(r => (string)r["game_mode"]));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Holes_in_one_two_and_two_give_their_game_data_and_a_ball_in_before_its_first_stroke_scores_one()
    {
        using var rig = Rig(out var matchmaking);
        rig.Start(players: 2, rounds: 3);
        foreach (var strokes in new[] { 1, 2, 2 })
        {
            rig.UntilRound(rig.State.currentRoundIndex + 1);
            for (var i = 0; i < strokes; i++)
                Shots(rig, 0);
            rig.Hole(0);
            // The bot's ball drops in without a stroke.
            rig.Hole(1);
            rig.Frames(1);
        }
        rig.Until(() => rig.State.gameState == GameState.GAME_FINISHED, "the match's end");
        Assert.Equal([1, 1, 1], rig.State.playersRoundsData[1].playerRoundsData.Select(r => r.strokesNumber));
        Assert.Equal("5,3,1,2,0,0,0,0", Assert.Single(matchmaking.Reports).Params["gameData"]);
        // The bot's 3 beats the local 5.
        Assert.Equal("1", matchmaking.Reports[0].Params["place"]);
        // The report names the match the search opened.
        Assert.Equal(["match-1"], matchmaking.ReportedMatchIds);
    }
}
