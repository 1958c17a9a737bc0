/*
 * Checks what time away from the game, or leaving it, does to a match. Away fires the return event
 * with a number of seconds, and the outcome depends on the mode, the round's state and the 20 s
 * limit: the clock is shortened, the match is lost, or nothing changes. Leaving is played by
 * tearing the match down. Results are read from the match state and from the reports kept by the
 * matchmaking fake, which accepts them at once.
 */
using Game.Match;
using Game.Tests.Fakes;
using Game.Tests.Match.Support;
using Project.Services;
using Tarvik.Backend.Matchmaking;
using Veltrane;

namespace Game.Tests.Match;

/// <summary>Time away from a match: a short absence comes off the clock, a long one loses a standard match once.</summary>
[Collection("Engine")]
public sealed class MatchPauseTests
{
    /// <summary>
    /// The fake is returned as well, because the tests count its reports to prove that a loss is
    /// sent once or not at all.
    /// </summary>
    private static MatchRig Rig(out FakeMatchmakingService matchmaking)
    {
        var rig = new MatchRig([typeof(FakeMatchmakingService), typeof(FakeProgressionService)]);
        // The figures a match shows come from the backend's venue table.
        Core.GetService<FakeProgressionService>()!.Venues = [new Tarvik.Backend.Progression.VenueData { trophiesPerPlace = [35, 25, 15, 0, 0, 0] }];
        matchmaking = Core.GetService<FakeMatchmakingService>()!;
        matchmaking.AcceptAtOnce = new MatchReportRewards();
        return rig;
    }

    /// <summary>
    /// The frame that handles the event also ticks a running clock, so a shortened timer loses 1/60
    /// s on top of the absence.
    /// </summary>
    private static void Away(MatchRig rig, float seconds)
    {
        rig.Bus.Fire(new ReturnFromPauseEvent { TimeInPause = seconds });
        rig.Frames(1);
    }

    /// <summary>
    /// True for any finished match, not just a forfeited one; the tests tell the two apart by
    /// place, report or commands.
    /// </summary>
    private static bool Lost(MatchRig rig) => rig.State.gameState == GameState.GAME_FINISHED;

    /// <summary>
    /// With 30 s left, 19.9 s away leaves 10.1 s and exactly 20 s still leaves 10 s. A negative
    /// second value marks a lost match; otherwise it only selects the branch, as the expected time
    /// is worked out from the timer itself.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 10.1f)]
    [InlineData(20f, 10f)]
    [InlineData(20.1f, -1f)]
    [InlineData(45f, -1f)]
    public void An_absence_in_a_running_round_with_30_s_left_shortens_the_clock_up_to_20_s_and_loses_beyond(float away, float left)
    {
        using var rig = Rig(out var matchmaking);
        rig.Start(players: 3, rounds: 3);
        rig.UntilRound(0);
        rig.Shot(1);
        rig.UntilTimer(30f);
        var before = rig.State.roundTimer;
        Away(rig, away);
        if (left >= 0f)
        {
            Assert.Equal(before - away - 1f / 60f, rig.State.roundTimer, 0.01f);
            Assert.Equal(GameState.ROUND_IN_PROGRESS, rig.State.gameState);
            return;
        }
        rig.Until(() => Lost(rig), "the lost match's end");
        // Places count from 0, so 2 is the last of three players.
        Assert.Equal(2, rig.State.GetPlayerPlace(true, false));
        Assert.Equal("2", Assert.Single(matchmaking.Reports).Params["place"]);
        // The local player scores nothing, every opponent one stroke for the round played.
        Assert.Equal([0, 1, 1], rig.State.playersRoundsData.Select(r => r.playerRoundsData.Sum(x => x.strokesNumber)));
    }

    [Fact]
    public void Away_longer_than_the_time_left_but_at_most_20_s_ends_the_round_on_the_clock_not_the_match()
    {
        using var rig = Rig(out _);
        rig.Start(players: 2, rounds: 2);
        rig.UntilRound(0);
        rig.UntilTimer(12f);
        Away(rig, 15f);
        // 12 s less 15 s would be -3 s, but the clock stops at exactly 0.
        Assert.Equal(0f, rig.State.roundTimer);
        // The clock's system runs ahead of the pause rule: it closes the round in the next frame.
        rig.Frames(1);
        Assert.Equal(GameState.ROUND_PROCESSING, rig.State.gameState);
        // Reaching round 1 shows that only the round was lost and the match goes on.
        rig.UntilRound(1);
    }

    /// <summary>
    /// In a standard match two moments are spared: before round 0 even a 25 s absence is free, and
    /// while a round closes an absence within the limit is. The other two modes are tried in the
    /// middle of a round.
    /// </summary>
    [Theory]
    [InlineData(GameModesService.StandardMode, "processing")]
    [InlineData(GameModesService.StandardMode, "before")]
    [InlineData(GameModesService.SkillshotMode, "running")]
    [InlineData(GameModesService.TutorialMode, "running")]
    public void An_absence_costs_nothing_while_a_round_closes_before_the_first_round_and_outside_standard_matches(string mode, string when)
    {
        using var rig = Rig(out var matchmaking);
        rig.Start(players: 2, rounds: 2, mode: mode);
        if (when == "before")
        {
            rig.Frames(2);
            Assert.Equal(-1, rig.State.currentRoundIndex);
            Away(rig, 25f);
            rig.UntilRound(0);
            // No strokes were charged to either player and no ball was marked as in, so the first
            // round starts untouched.
            Assert.Equal([0, 0], rig.State.playersRoundsData.Select(r => r.playerRoundsData[0].strokesNumber));
            Assert.False(rig.State.playersData.Exists(p => p.isBallInHole));
            return;
        }
        rig.UntilRound(0);
        if (when == "processing")
        {
            rig.UntilTimer(0f);
            Assert.Equal(GameState.ROUND_PROCESSING, rig.State.gameState);
            // 12 s is below the limit and the clock already stands at 0, so nothing can be taken
            // off; a longer absence at this point loses the match, as the test of a closing round
            // shows.
            Away(rig, 12f);
            rig.UntilRound(1);
            return;
        }
        var timer = rig.State.roundTimer;
        Away(rig, 25f);
        rig.Frames(30);
        Assert.Equal(GameState.ROUND_IN_PROGRESS, rig.State.gameState);
        // The comparison is exact even after 30 more frames, so in these modes the round clock
        // does not run down at all.
        Assert.Equal(timer, rig.State.roundTimer);
        Assert.Empty(matchmaking.Reports);
    }

    [Fact]
    public void A_25_s_absence_while_round_1_of_3_closes_ends_the_match_once_with_one_report_and_no_round_2()
    {
        using var rig = Rig(out var matchmaking);
        rig.Start(players: 3, rounds: 3);
        rig.UntilRound(0);
        rig.Shot(0);
        rig.Frames(1);
        rig.Hole(0);
        rig.Hole(1);
        rig.Hole(2);
        rig.UntilRound(1);
        rig.Shot(0);
        rig.Frames(1);
        rig.Hole(0);
        rig.Hole(1);
        rig.Hole(2);
        // The round is closing: its end and the change of level wait in the queue.
        rig.Frames(2);
        Assert.Equal(GameState.ROUND_PROCESSING, rig.State.gameState);
        // Clearing here limits the command checks below to what ran after the absence.
        rig.ClearExecuted();
        Away(rig, 25f);
        // The second return arrives with the loss already under way and must not cause another end
        // or report.
        Away(rig, 25f);
        rig.Until(() => Lost(rig), "the lost match's end");
        // 600 frames are 10 s of play, enough time for a command left in the queue to show up in
        // the checks that follow.
        rig.Frames(600);
        Assert.Equal(1, rig.State.currentRoundIndex);
        // The round's own end, waiting in the queue, was dropped: only the forced one ran.
        Assert.True(Assert.Single(rig.ExecutedCommandObjects.OfType<GameFinishRoundCommand>()).ForceFinishedGame);
        Assert.DoesNotContain("GameLoadNextArenaLevelCommand", rig.ExecutedCommands);
        Assert.DoesNotContain("GameStartRoundCommand", rig.ExecutedCommands);
        Assert.Single(rig.ExecutedCommands, c => c == "GameShowResultWindowCommand");
        var report = Assert.Single(matchmaking.Reports);
        Assert.Equal("2", report.Params["place"]);
        Assert.Equal("0,2,2,0,0,2,0,0", report.Params["gameData"]);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Only the standard mode forfeits; leaving either of the others must produce no report.
    /// </summary>
    [Theory]
    [InlineData(GameModesService.StandardMode, true)]
    [InlineData(GameModesService.SkillshotMode, false)]
    [InlineData(GameModesService.TutorialMode, false)]
    public void Leaving_a_started_standard_match_reports_it_lost_with_the_game_so_far(string mode, bool forfeits)
    {
        using var rig = Rig(out var matchmaking);
        rig.Start(players: 3, rounds: 3, mode: mode);
        rig.UntilRound(0);
        rig.Shot(0);
        rig.Frames(1);
        rig.Hole(0);
        rig.Hole(1);
        rig.Hole(2);
        rig.UntilRound(1);
        rig.Shot(0);
        rig.Frames(1);
        // Tearing the match down in the middle of round 1 stands for the player leaving, and the
        // report comes from this call without the match reaching its normal end.
        MatchLifecycle.TearDown(rig.Container, rig.Bus);
        rig.Frames(2);
        if (!forfeits)
        {
            Assert.Empty(matchmaking.Reports);
            return;
        }
        var report = Assert.Single(matchmaking.Reports);
        // The player is put last of three whatever the strokes so far say.
        Assert.Equal("2", report.Params["place"]);
        Assert.Equal("2,1,1,0,0,0,0,0", report.Params["gameData"]);
        Assert.Equal(["match-1"], matchmaking.ReportedMatchIds);
    }

    [Fact]
    public void Leaving_before_the_first_round_or_after_the_end_reports_nothing_more()
    {
        using var rig = Rig(out var matchmaking);
        rig.Start(players: 2, rounds: 1);
        // Two frames are still inside the opening, where the round index is -1, so there is no
        // started match to lose.
        rig.Frames(2);
        MatchLifecycle.TearDown(rig.Container, rig.Bus);
        Assert.Empty(matchmaking.Reports);

        // The same rig starts a second match after the tear-down, which also shows that the first
        // left nothing in its way.
        rig.Start(players: 2, rounds: 1);
        rig.UntilRound(0);
        rig.Hole(0);
        rig.Hole(1);
        rig.Until(() => Lost(rig), "the match's end");
        MatchLifecycle.TearDown(rig.Container, rig.Bus);
        // The fake's list covers both matches, so a single entry means that the early exit and the
        // tear-down after the end each added nothing.
        Assert.Single(matchmaking.Reports);
        Assert.Empty(rig.Errors);
    }
}
