/*
 * Checks the pull handle's offset, angle and size as pure calculations, without an engine.
 */
using System.Numerics;
using UI.Windows;

namespace Game.Tests.Match.Shot;

[ParallelSafe]
public sealed class PullHandleMathTests
{
    /// <summary>
    /// The last case is 500 pixels long, so it is scaled by 172.8 / 500 = 0.3456, which keeps its
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(0f, -100f, 0f, -100f)]
    [InlineData(0f, -400f, 0f, -172.8f)]
    [InlineData(300f, 400f, 103.68f, 138.24f)]
    public void The_handle_follows_the_pointer_and_is_held_on_the_full_power_circle(float dx, float dy, float x, float y)
    {
        var ball = new Vector2(640, 360);

        var offset = PullHandleMath.Offset(ball, ball + new Vector2(dx, dy), maxPowerLength: 172.8f);

        Assert.Equal(x, offset.X, 2);
        Assert.Equal(y, offset.Y, 2);
    }

    /// <summary>
    /// Straight up may come out as plus or minus 180, so only there is the sign ignored.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, 1f, 180f)]
    public void The_handle_turns_from_the_screens_down_vector(float x, float y, float degrees) =>
        Assert.Equal(degrees, MathF.Abs(degrees) == 180f ? MathF.Abs(PullHandleMath.Angle(new Vector2(x, y))) : PullHandleMath.Angle(new Vector2(x, y)), 3);

    /// <summary>
    /// Halfway between 200 and 370 is 285; power 2 is clamped to 1.
    /// </summary>
    [Fact]
    public void The_size_grows_with_power_and_stops_at_full_power() =>
        Assert.Equal([200f, 285f, 370f, 370f], new[] { 0f, 0.5f, 1f, 2f }.Select(p => PullHandleMath.ByPower(new Vector2(200, 370), p)));
}
