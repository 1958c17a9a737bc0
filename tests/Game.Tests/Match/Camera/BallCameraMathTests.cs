/*
 * Checks the ball camera's pure arithmetic without an engine: the capped approach step, the signed
 * angle, the smooth damp and the touch dial. Expected values come from closed formulas or
 * hand-worked steps. The dial is the one piece with memory, since it keeps the previous direction
 * between calls and must be reset before a fresh gesture.
 */
using System.Numerics;
using Game.Match;

namespace Game.Tests.Match.Camera;

[ParallelSafe]
public sealed class BallCameraMathTests
{
    /// <summary>
    /// The share is rate times dt, capped at 1: 4/60 of the gap of 90 gives 16, 4/30 gives 22, and
    /// 60/30 = 2 is cut to 1 and lands on 100.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 4f, 10f + 90f * 4f / 60f)]
    [InlineData(1f / 30f, 4f, 10f + 90f * 4f / 30f)]
    [InlineData(1f / 30f, 60f, 100f)]
    public void An_approach_step_takes_the_rate_times_delta_share_of_the_gap_and_never_overshoots(float dt, float rate, float expected) =>
        Assert.Equal(expected, BallCameraMath.Approach(10f, 100f, rate, dt), 3);

    /// <summary>
    /// The raw difference is wrapped by whole turns: 10 - 350 = -340 becomes 20, and -45 - 720 =
    /// -765 becomes -45. A half turn comes out as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, -45f, -45f)]
    public void The_shortest_signed_angle(float from, float to, float expected) =>
        Assert.Equal(expected, BallCameraMath.ShortestSignedAngle(from, to), 3);

    [Fact]
    public void The_focus_smooth_damp_follows_a_critically_damped_spring_within_one_percent_after_a_second()
    {
        const float smoothTime = 0.4f;
        var value = 0f;
        var velocity = 0f;
        for (var i = 0; i < 60; i++)
            value = BallCameraMath.SmoothDamp(value, 90f, ref velocity, smoothTime, 1f / 60f);
        var omega = 2.0 / smoothTime;
        // With omega = 2 / 0.4 = 5, the spring stands at 90 - 90 * 6 * e^-5, about 86.4, after one
        // second. The band of 0.9 is one percent of the 90 travelled.
        var closed = 90.0 - 90.0 * (1 + omega * 1.0) * Math.Exp(-omega * 1.0);
        Assert.InRange(value, closed - 0.9, closed + 0.9);
        Assert.True(value < 90f);
    }

    [Fact]
    public void The_dial_ignores_tiny_moves_records_its_first_direction_and_turns_a_quarter_less_its_smoothing_lag()
    {
        var dial = new CameraDial();
        var ball = new Vector2(640f, 360f);
        var screen = new Vector2(1280f, 720f);
        Vector2 At(float degrees) => ball + 200f * new Vector2(MathF.Cos(degrees / BallCameraMath.Rad2Deg), MathF.Sin(degrees / BallCameraMath.Rad2Deg));

        Assert.Equal(0f, dial.CalculateRotationDelta(new Vector2(0.49f, 0f), At(0f), ball, screen, 1f));
        Assert.Null(dial.PrevDir);
        Assert.Equal(0f, dial.CalculateRotationDelta(new Vector2(1f, 0f), At(0f), ball, screen, 1f));
        Assert.NotNull(dial.PrevDir);

        var total = 0f;
        for (var degrees = 1; degrees <= 90; degrees++)
            total += dial.CalculateRotationDelta(At(degrees) - At(degrees - 1), At(degrees), ball, screen, 1f);
        // Each frame's direction moves 15 % of the way to the finger's, so the dial trails by about 5.7 degrees.
        Assert.InRange(total, 83f, 86f);

        // A turn whose smoothed angle is under 0.002 rad gives nothing; one just over it gives its angle.
        dial.Reset();
        Assert.Null(dial.PrevDir);
        dial.CalculateRotationDelta(new Vector2(1f, 0f), At(0f), ball, screen, 2f);
        // 15 % of 0.7 degrees is 0.105 degrees, or 0.0018 rad, and is dropped; 15 % of 0.8 is 0.12
        // degrees, or 0.0021 rad, and passes, doubled by the speed of 2 to 0.24.
        Assert.Equal(0f, dial.CalculateRotationDelta(new Vector2(1f, 0f), At(0.7f), ball, screen, 2f));
        dial.Reset();
        dial.CalculateRotationDelta(new Vector2(1f, 0f), At(0f), ball, screen, 2f);
        Assert.InRange(dial.CalculateRotationDelta(new Vector2(1f, 0f), At(0.8f), ball, screen, 2f), 0.2f, 0.3f);
    }
}
