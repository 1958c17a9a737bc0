/*
 * Fires slow-motion requests on the match's bus, pumps frames and reads the engine's time scale
 * back. A request with a target scale of 1 is a return to normal speed, or stop, and the match
 * sends one itself when a slow-down lasts too long. The later two tests therefore listen on the
 * same bus and count stops, whoever sent them.
 */
using Game.Match;
using Game.Tests.Match.Support;
using Runtime.Tweening;

namespace Game.Tests.Match.Camera;

/// <summary>Slow motion on the match cascade: requests, their guard outside the round, and the 0.21 s limit in game time.</summary>
[Collection("Engine")]
public sealed class SlowMotionTests
{
    /// <summary>
    /// The caller owns the rig and disposes it. The match is already in round 0 on return, which a
    /// slow-down needs in order to be applied.
    /// </summary>
    private static MatchRig StartRound()
    {
        var rig = new MatchRig([typeof(FakeMatchmakingService)]);
        rig.Start(players: 1, rounds: 2);
        rig.UntilRound(0);
        return rig;
    }

    private static GameSlowMotionEvent Slow(float scale, float duration, Ease ease = Ease.InQuad) =>
        new() { targetTimeScale = scale, duration = duration, ease = ease };

    [Fact]
    public void The_last_request_of_a_frame_counts_and_a_slow_down_outside_the_round_is_ignored_while_a_return_is_applied()
    {
        using var rig = StartRound();
        var time = rig.Game.Engine.Time;
        rig.Bus.Fire(Slow(0.2f, 0f));
        // Both requests are fired before a frame runs; 0.5 afterwards shows that the second
        // replaced the first.
        rig.Bus.Fire(Slow(0.5f, 0f));
        rig.Frames(1);
        Assert.Equal(0.5f, time.TimeScale);

        // Leaves the round by setting the state directly. The return to 1 still gets through,
        // while the 0.2 sent next leaves the scale at 1.
        rig.State.gameState = GameState.ROUND_PROCESSING;
        rig.Bus.Fire(Slow(1f, 0f));
        rig.Frames(1);
        Assert.Equal(1f, time.TimeScale);
        rig.Bus.Fire(Slow(0.2f, 0f));
        rig.Frames(1);
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void A_one_second_trigger_slow_down_is_cut_after_0_21_s_of_game_time_and_the_stop_is_not_lost()
    {
        using var rig = StartRound();
        var engine = rig.Game.Engine;
        var stops = 0;
        rig.Bus.Register<GameSlowMotionEvent>(e =>
        {
            if (e.targetTimeScale == 1f)
                stops++;
        });
        rig.Bus.Fire(Slow(0.18f, 1f));
        rig.Until(() => engine.Time.TimeScale < 0.99f, "the slow down", 1f);
        // Game time runs slower while the scale is down, so the limit is measured on this clock
        // and not on the unscaled one.
        var start = engine.Time.Time;
        rig.Until(() => stops == 1, "the stop", 10f);
        Assert.InRange(engine.Time.Time - start, 0.21f, 0.24f);
        // The stop's 0.21 s tween wins over the rest of the 1 s slow-down.
        var stopped = engine.Time.UnscaledTime;
        rig.Until(() => engine.Time.TimeScale == 1f, "normal time", 2f);
        // The way back is measured in unscaled time, where it takes about 0.21 s however slow the
        // game was.
        Assert.InRange(engine.Time.UnscaledTime - stopped, 0.2f, 0.26f);
        // Enough frames for the remainder of the 1 s slow-down to pull the scale down again, or
        // for a second stop to arrive, if either were still pending.
        rig.Frames(60);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_sender_that_returns_in_time_clears_the_slow_motion_without_a_second_stop()
    {
        using var rig = StartRound();
        var engine = rig.Game.Engine;
        var stops = 0;
        rig.Bus.Register<GameSlowMotionEvent>(e =>
        {
            if (e.targetTimeScale == 1f)
                stops++;
        });
        rig.Bus.Fire(Slow(0.5f, 0f));
        rig.Frames(3);
        rig.Bus.Fire(Slow(1f, 0f));
        // Runs well past the 0.21 s limit. The one stop counted is the test's own; a limit still
        // armed would add a second.
        rig.Frames(60);
        Assert.Equal(1, stops);
        Assert.Equal(1f, engine.Time.TimeScale);
    }
}
