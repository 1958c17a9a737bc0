/*
 * Checks single tweens from start to end: easing, loops, delays, time scales, the ways a tween can
 * be killed, and tweens of positions, rotations and paths. A test creates tweens through the
 * static Tweens class or a transform, then steps the engine and compares values with ones worked
 * out from the elapsed time. Callbacks are counted or logged, because how often and in what order
 * they run is part of the contract. The last test needs no frames and measures the path curve
 * itself.
 */
using System.Numerics;
using Runtime.Maths;
using Runtime.Scenes;
using Runtime.Tweening;

namespace Runtime.Tests.Tweening;

[Collection("Engine")]
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Exact in binary, so 4 frames are exactly half a second and 8 exactly one, and ends can be
    /// checked on the very frame.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly Engine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_tween_uses_out_quad_by_default_and_completes_once_at_its_duration()
    {
        var value = 0f;
        var completed = 0;
        var killed = 0;
        var tween = Tweens.To(() => value, v => value = v, 8f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        engine.RunFrames(4, Dt);
        Assert.Equal(8f * 0.75f, value, 4);
        Assert.True(tween.IsPlaying);
        // Seven frames make 0.875 s, so nothing may have completed yet. The eighth reaches 1 s,
        // and the three after it show that the callbacks do not run again.
        engine.RunFrames(3, Dt);
        Assert.Equal(0, completed);
        engine.Frame(Dt);
        Assert.Equal(8f, value);
        Assert.Equal((1, 1), (completed, killed));
        Assert.False(tween.IsActive);
        engine.RunFrames(3, Dt);
        Assert.Equal((1, 1), (completed, killed));
    }

    /// <summary>
    /// At 2.5 s the third loop from 0 to 2 is half done. Restart and Yoyo both read 1, as the third
    /// yoyo loop goes forward, while Incremental adds two finished loops: 2 + 2 + 1 = 5. After four
    /// loops Yoyo is back at 0 and Incremental has reached 4 * 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1f, 2f)]
    [InlineData(LoopType.Yoyo, 1f, 0f)]
    [InlineData(LoopType.Incremental, 5f, 8f)]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopType type, float atTwoAndAHalf, float atEnd)
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 2f, 1f).SetEase(Ease.Linear).SetLoops(4, type);
        engine.RunFrames(20, Dt);
        Assert.Equal(atTwoAndAHalf, value, 4);
        engine.RunFrames(12, Dt);
        Assert.Equal(atEnd, value, 4);
    }

    [Fact]
    public void Infinite_loops_never_complete()
    {
        var value = 0f;
        var completed = false;
        var steps = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetLoops(-1).OnComplete(() => completed = true).OnStepComplete(() => steps++);
        // 80 frames are 10 s, and 10 / 0.5 makes 20 finished loops.
        engine.RunFrames(80, Dt);
        Assert.False(completed);
        Assert.True(tween.IsPlaying);
        Assert.Equal(20, steps);
    }

    [Fact]
    public void Unscaled_tweens_play_at_time_scale_zero_while_scaled_ones_wait()
    {
        engine.Time.TimeScale = 0f;
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) is what makes this tween follow unscaled time, so it gets half way in
        // half a second although the engine's time stands still.
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        engine.RunFrames(4, Dt);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void Per_tween_and_global_time_scales_multiply()
    {
        float a = 0f, b = 0f;
        Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).SetTimeScale(2f);
        Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        // Set after both tweens exist and still applies to them. In 0.25 s the first moves by 0.25
        // * 2 * 0.5 = 0.25, the second by 0.25 * 0.5 = 0.125.
        Tweens.TimeScale = 0.5f;
        engine.RunFrames(2, Dt);
        Assert.Equal(0.25f, a, 4);
        Assert.Equal(0.125f, b, 4);
    }

    [Fact]
    public void Delay_waits_and_the_start_value_is_read_when_the_tween_starts()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        engine.RunFrames(2, Dt);
        // Changed during the delay. A start value read at creation would be 0 and give 5 at the
        // end; read when the delay is over it is 2, and half way to 10 is 6.
        value = 2f;
        engine.RunFrames(2, Dt);
        Assert.Equal(2f, value, 4);
        engine.RunFrames(4, Dt);
        Assert.Equal(6f, value, 4);
    }

    [Fact]
    public void From_plays_from_the_given_value_to_the_current_one()
    {
        var value = 3f;
        // The end value 0 given to To is replaced: From(7) plays from 7 to the 3 that the variable
        // holds.
        Tweens.To(() => value, v => value = v, 0f, 1f).SetEase(Ease.Linear).From(7f);
        // A frame of no length starts the tween without moving it on, so the setter receives
        // exactly the start value.
        engine.Frame(0f);
        Assert.Equal(7f, value);
        engine.RunFrames(4, Dt);
        Assert.Equal(5f, value, 4);
        engine.RunFrames(4, Dt);
        Assert.Equal(3f, value, 4);

        var other = 3f;
        // Without a value, From turns the tween around: it starts at the given 9 and ends at the
        // current 3, so half way is 6.
        Tweens.To(() => other, v => other = v, 9f, 1f).SetEase(Ease.Linear).From();
        engine.RunFrames(4, Dt);
        Assert.Equal(6f, other, 4);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_without_completing_them()
    {
        var target = new GameObject("Target").Transform;
        var other = new GameObject("Other").Transform;
        var log = new List<string>();
        target.TweenPosition(Vector3.One, 1f).OnComplete(() => log.Add("complete position")).OnKill(() => log.Add("kill position"));
        target.TweenScale(2f, 1f).OnComplete(() => log.Add("complete scale")).OnKill(() => log.Add("kill scale"));
        other.TweenPosition(Vector3.One, 1f);
        engine.RunFrames(2, Dt);
        var stoppedAt = target.Position;

        // The result is the number of tweens killed, here the position and the scale of the one
        // target. The tween on the other transform has to run on to its end.
        Assert.Equal(2, Tweens.Kill(target));
        engine.RunFrames(10, Dt);

        Assert.Equal(["kill position", "kill scale"], log);
        Assert.Equal(stoppedAt, target.Position);
        Assert.False(Tweens.IsTweening(target));
        Assert.Equal(Vector3.One, other.Position);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_on_complete()
    {
        var value = 0f;
        var log = new List<string>();
        var tween = Tweens.To(() => value, v => value = v, 5f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        engine.Frame(Dt);
        // The value jumps to the end inside the call, with no frame in between, and OnComplete
        // runs before OnKill.
        tween.Kill(complete: true);
        Assert.Equal(5f, value);
        Assert.Equal(["complete", "kill"], log);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_killed_and_does_not_complete()
    {
        var go = new GameObject("Doomed");
        var writes = 0;
        var log = new List<string>();
        var tween = Tweens.To(() => go.Transform.LocalScale.X, v => { writes++; go.Transform.LocalScale = new Vector3(v); }, 3f, 0.5f)
            .SetTarget(go.Transform).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        engine.Frame(Dt);
        GameObject.Destroy(go);
        // Counted after the destroy, so a single later call of the setter, which would reach for
        // the destroyed object's transform, makes the test fail.
        var writesBefore = writes;
        engine.RunFrames(10, Dt);
        Assert.Equal(["kill"], log);
        Assert.Equal(writesBefore, writes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_setter_that_throws_kills_only_its_tween_and_is_logged()
    {
        var errors = 0;
        // Counts only log entries that carry an exception. One in eight frames means that the
        // failing tween was dropped after its first throw and not tried again.
        engine.Log.Logged += e => errors += e.Exception is not null ? 1 : 0;
        var good = 0f;
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        Tweens.To(() => good, v => good = v, 1f, 1f);
        engine.RunFrames(8, Dt);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, good);
        Assert.Equal(1, errors);
    }

    [Fact]
    public void Rotation_tweens_take_the_shortest_way()
    {
        var t = new GameObject("Spinner").Transform;
        // From 350 to 10 degrees the short way is 20 degrees through 0, so half way faces 0. The
        // long way round would face 180 there.
        t.EulerAngles = new Vector3(0, 350, 0);
        t.TweenRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        engine.RunFrames(4, Dt);
        Assert.True(Rotations.Angle(t.Rotation, Quaternion.Identity) < 0.01f, $"half way it should face 0°, is {t.EulerAngles}");
    }

    [Fact]
    public void A_path_tween_passes_through_its_waypoints_at_even_speed()
    {
        var t = new GameObject("Walker").Transform;
        // The path begins at the walker's own position, the origin, which is not in the list. Its
        // length is 20, so even speed puts it at the first waypoint after half the time.
        t.TweenPath([new Vector3(10, 0, 0), new Vector3(20, 0, 0)], 1f).SetEase(Ease.Linear);
        engine.RunFrames(4, Dt);
        Assert.True(Vector3.Distance(t.Position, new Vector3(10, 0, 0)) < 0.05f, t.Position.ToString());
        engine.RunFrames(4, Dt);
        Assert.Equal(new Vector3(20, 0, 0), t.Position);
    }

    [Fact]
    public void A_catmull_rom_path_bends_through_every_point()
    {
        Vector3[] points = [Vector3.Zero, new(1, 1, 0), new(2, 0, 0), new(3, 1, 0)];
        var path = new CatmullRomPath(points);
        // A whole-number parameter stands for the point with that index, and fractions lie on the
        // curve between two points.
        for (var i = 0; i < points.Length; i++)
            Assert.True(Vector3.Distance(path.AtParameter(i), points[i]) < 1e-5f);
        // The three straight lines between the points are each √2 long, about 4.243 together, and
        // a curve through the same points cannot be shorter. The 0.01 leaves room for a measured
        // length.
        Assert.True(path.Length > 3 * MathF.Sqrt(2) - 0.01f);
        // A straight line from (0, 0) to (1, 1) would have y = 0.5 at its middle, so a higher
        // value shows that the path bends.
        Assert.True(path.AtParameter(0.5f).Y > 0.5f);
    }
}
