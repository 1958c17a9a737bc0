/*
 * Runs whole matches frame by frame and watches the bot's state flags rather than calling the
 * driver directly. AiNode supplies bot parameters with fixed timings, and StartTwoPlayers starts a
 * round with the human as player 0 and the bot as player 1. The tests then wait on the bot's flags
 * or stroke count, some of them disturbing the ball's velocity on the way. Each test owns its rig
 * and has to dispose it.
 */
using System.Numerics;
using Game.Match;
using Game.Match.AI;
using Game.Tests.Match.Support;

namespace Game.Tests.Match.AI;

/// <summary>The bots' turn driver on the real match cascade with the test arena.</summary>
[Collection("Engine")]
public sealed class AiTurnDriverTests
{
    /// <summary>
    /// Equal X and Y values turn each random draw into a fixed one, so the timings are exact. Zero
    /// deviation and one power for distances up to 1000 keep the shot simple. In this raw string
    /// only double braces are interpolated; single ones are JSON.
    /// </summary>
    private static string AiNode(float reaction, float aim) => $$"""
        "AiGameplayConfig": { "aiParamsDefault": {
          "difficultyPerTrophiesData": [ { "trophiesRange": { "X": 0, "Y": 100000 }, "aimDeviationMinMax": { "X": 0, "Y": 0 }, "maxLosingLeadForDeviation": 0, "lookAheadZonesMinMax": { "X": 1, "Y": 2 } } ],
          "moveDelayPerTrophiesData": [ { "trophiesRange": { "X": 0, "Y": 100000 }, "aimDurationIfAnyInHoleMinMax": { "X": {{aim}}, "Y": {{aim}} },
            "reactionTimePerBotMinMax": [{ "X": {{reaction}}, "Y": {{reaction}} }, { "X": {{reaction}}, "Y": {{reaction}} }], "aimDurationPerBotMinMax": [{ "X": {{aim}}, "Y": {{aim}} }, { "X": {{aim}}, "Y": {{aim}} }] } ],
          "powerPerDistance": [ { "distanceMinMax": { "X": 0, "Y": 1000 }, "powerMinMax": { "X": 0.3, "Y": 0.3 } } ] } }
        """;

    /// <summary>
    /// The caller takes over the rig. A deconstructed tuple cannot carry a using, which is why the
    /// tests bind it to a second local for disposal.
    /// </summary>
    private static (MatchRig rig, GameplayPlayerData bot, GolfBallMoveController ball) StartTwoPlayers(float reaction, float aim)
    {
        var rig = new MatchRig([typeof(FakeMatchmakingService)], nodes: AiNode(reaction, aim));
        rig.Start(players: 2, rounds: 1, bots: true);
        rig.UntilRound(0);
        return (rig, rig.State.GetPlayerData(1)!, rig.Balls.GetBallController(1)!.BallMoveController!);
    }

    [Fact]
    public void With_no_reaction_or_aim_time_the_bot_aims_the_frame_after_its_timing_plans_the_next_and_hits_at_once()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)], nodes: AiNode(0f, 0f));
        rig.Start(players: 2, rounds: 1, bots: true);
        var bot = rig.State.GetPlayerData(1)!;
        var steps = new List<string>();
        rig.Until(() =>
        {
            // Stages are tested from the latest back to the earliest, so a flag still set from an
            // earlier stage cannot hide the current one.
            steps.Add(bot.hitBallEventTime > 0 ? "hit" : bot.hitBallPrepared ? "planned" : bot.isAiming ? "aiming" : bot.isReacting ? "reacting" : "idle");
            return rig.State.GetPlayerRoundStrokes(1, 0) == 1;
        }, "the bot's hit", 10f);
        // The ball may still settle on its spawn point at the round's start, which sends the bot back to idle first.
        Assert.Equal(["idle", "reacting", "aiming", "planned", "hit"], steps.TakeLast(5));
        Assert.Equal(0, rig.State.GetPlayerRoundStrokes(0, 0));
    }

    [Fact]
    public void A_bot_does_nothing_for_0_3_s_after_its_hit_even_when_its_ball_has_not_moved()
    {
        var (rig, bot, ball) = StartTwoPlayers(0f, 0f);
        using var _rig = rig;
        rig.Until(() => rig.State.GetPlayerRoundStrokes(1, 0) == 1, "the bot's first hit", 2f);
        ball.FreezeBall(true);
        var hitTime = bot.hitBallEventTime;
        var engine = rig.Game.Engine;
        while (true)
        {
            rig.Frames(1);
            // The margin of 0.0001 absorbs rounding in the summed frame times, so the frame that
            // lands on 0.3 s ends the loop instead of being checked as too early.
            if (engine.Time.Time - hitTime >= 0.2999f)
                break;
            Assert.False(bot.shotDelayPrepared, $"prepared {engine.Time.Time - hitTime:0.000} s after the hit");
        }
        rig.Until(() => bot.shotDelayPrepared, "the next timing request", 0.1f);
        Assert.InRange(engine.Time.Time - hitTime, 0.3f, 0.32f);
    }

    [Fact]
    public void A_pushed_ball_sends_the_bot_back_to_idle_and_it_starts_over_once_the_ball_rests()
    {
        // Five seconds of reaction time keep the bot waiting long enough for the push to arrive
        // before it starts to aim.
        var (rig, bot, ball) = StartTwoPlayers(reaction: 5f, aim: 1f);
        using var _rig = rig;
        rig.Until(() => bot.isReacting, "the timing request", 1f);
        var firstStart = bot.startReactionTime;
        ball.Rigidbody!.Velocity = new Vector3(1.5f, 0f, 0f);
        rig.Frames(1);
        Assert.False(bot.shotDelayPrepared || bot.isReacting || bot.isAiming || bot.hitBallPrepared);
        rig.Until(() => bot.isReacting, "the bot to start over", 10f);
        // A later start time shows that the reaction was timed afresh and not resumed.
        Assert.True(bot.startReactionTime > firstStart + 0.1f);
        Assert.Equal(0, rig.State.GetPlayerRoundStrokes(1, 0));
    }

    [Fact]
    public void A_ball_trembling_at_rest_does_not_send_the_bot_back_to_idle()
    {
        var (rig, bot, ball) = StartTwoPlayers(reaction: 0.5f, aim: 0.5f);
        using var _rig = rig;
        // The velocity is set again on each poll. If it sent the bot back to idle, the one second
        // of reaction and aiming would never complete and the wait would run out at 3 s.
        rig.Until(() =>
        {
            // The physics leaves resting balls with velocity spikes like this one, above the ball's own threshold.
            ball.Rigidbody!.Velocity = new Vector3(0.01f, 0f, 0f);
            return rig.State.GetPlayerRoundStrokes(1, 0) == 1;
        }, "the bot's hit", 3f);
    }

    [Fact]
    public void A_match_with_the_local_player_alone_loads_no_ai_data()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)], nodes: AiNode(0f, 0f));
        rig.Start(players: 1, rounds: 1, bots: true);
        rig.UntilRound(0);
        // The extra frames give a late load time to show up before the holder is checked.
        rig.Frames(30);
        var holder = rig.Container.GetReference<GameplayAiDataDataHolder>(rig.Cascade)!;
        Assert.Null(holder.aiGameplayData);
        Assert.Empty(holder.aiZoneNodes);

    }
}
