/*
 * Checks the rules that turn a drag into a shot: its power, its direction on the ground, and
 * whether aiming and releasing are allowed. The timing and power rules are called with plain
 * numbers around their thresholds. The direction tests place a real camera, project the ball to
 * the screen and move the pointer from there, so they need the engine that is created for each
 * test and disposed after it.
 */
using System.Numerics;
using Game.Match;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Tests.Match.Shot;

using Camera = Runtime.Rendering.Camera;

/// <summary>The pull-back shot's power, directions and release rules on a 720-pixel screen seen by a test camera.</summary>
[Collection("Engine")]
public sealed class ShotInputMathTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(172.8f, 1f)]
    [InlineData(300f, 1f)]
    [InlineData(86.4f, 0.5f)]
    [InlineData(0f, 0f)]
    public void Power_grows_with_the_drag_up_to_a_quarter_of_the_screen_height(float dragPixels, float power)
    {
        // The full length is 0.24 of the screen height: 720 gives 172.8 and 960 gives 230.4. A
        // drag of 86.4 pixels is then half power, and 300 is capped at 1.
        var full = ShotInputMath.MaxPowerLength(engine.Screen.Height);
        var ball = new Vector2(640, 360);

        Assert.Equal(172.8f, full, 3);
        Assert.Equal(power, ShotInputMath.Power(ball, ball - new Vector2(0, dragPixels), full), 4);
        Assert.Equal(230.4f, ShotInputMath.MaxPowerLength(960), 3);
    }

    /// <summary>
    /// The threshold is exclusive: exactly 0.3 does not shoot and 0.3001 does. A zero vector stands
    /// for having no direction.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f, true, false)]
    [InlineData(true, 0.3001f, true, true)]
    [InlineData(false, 1f, true, false)]
    [InlineData(true, 1f, false, false)]
    public void A_release_shoots_only_above_the_minimum_power_once_settled_and_with_a_direction(bool settled, float power, bool hasDirection, bool shoots) =>
        Assert.Equal(shoots, ShotInputMath.ReleaseShoots(settled, power, hasDirection ? Vector2.UnitY : Vector2.Zero));

    /// <summary>
    /// The second time is about one 60 Hz frame after the limit of 0.2 seconds, which itself does
    /// not yet count as settled.
    /// </summary>
    [Theory]
    [InlineData(10.2f, false)]
    [InlineData(10.2167f, true)]
    public void The_ball_must_have_been_still_for_more_than_a_fifth_of_a_second(float now, bool settled) =>
        Assert.Equal(settled, ShotInputMath.CanPreparePutt(now, lastBallMoveTime: 10f));

    /// <summary>
    /// With the last hit at 5, aiming opens at 5.5, that is half a second later and inclusive. Each
    /// of the three flags blocks it alone, however long ago the hit was.
    /// </summary>
    [Theory]
    [InlineData(5.4f, false, false, false, false)]
    [InlineData(5.5f, false, false, false, true)]
    [InlineData(9f, true, false, false, false)]
    [InlineData(9f, false, true, false, false)]
    [InlineData(9f, false, false, true, false)]
    public void Aiming_waits_for_the_cooldown_and_a_free_ball(float now, bool inHole, bool inResetZone, bool held, bool canPutt) =>
        Assert.Equal(canPutt, ShotInputMath.CanPutt(now, lastHitTime: 5f, inHole, inResetZone, held));

    [Fact]
    public void Pulling_back_shoots_away_from_the_pointer_on_the_ground()
    {
        // The camera is behind the ball and looks towards positive Z, so a pointer below the ball
        // meets the ground on the near side and the shot goes to positive Z. The returned vector
        // holds world X and Z.
        var camera = CameraAt(new Vector3(0, 5, -5));
        var ball = Vector3.Zero;
        var onScreen = Flat(camera.WorldToScreenPoint(ball));

        var forward = ShotInputMath.WorldDirection(camera, ball, onScreen, onScreen - new Vector2(0, 100), Vector2.Zero);
        var right = ShotInputMath.WorldDirection(camera, ball, onScreen, onScreen - new Vector2(100, 0), Vector2.Zero);

        AssertClose(new Vector2(0, 1), forward);
        AssertClose(new Vector2(1, 0), right);
        AssertClose(new Vector2(0, -1), ShotInputMath.ScreenDirection(new Vector2(0, 0), new Vector2(0, 50)));
    }

    [Fact]
    public void A_pointer_above_the_horizon_keeps_the_last_direction_and_a_drag_that_never_met_the_ground_has_none()
    {
        // Nearly level, so the top of the screen looks at the sky.
        var camera = CameraAt(new Vector3(0, 2, -10));
        var ball = Vector3.Zero;
        var onScreen = Flat(camera.WorldToScreenPoint(ball));
        var sky = new Vector2(onScreen.X + 40, engine.Screen.Height - 1);

        Assert.False(ShotInputMath.TryGroundPoint(camera, sky, ball.Y, out _));
        // Differs from what a fresh calculation could be mistaken for, so getting it back
        // unchanged shows that the last direction was kept.
        var last = Vector2.Normalize(new Vector2(0.3f, -1));
        Assert.Equal(last, ShotInputMath.WorldDirection(camera, ball, onScreen, sky, last));
        Assert.Equal(Vector2.Zero, ShotInputMath.WorldDirection(camera, ball, onScreen, sky, Vector2.Zero));
        // Even settled and at full power, the missing direction alone stops the shot.
        Assert.False(ShotInputMath.ReleaseShoots(true, 1f, ShotInputMath.WorldDirection(camera, ball, onScreen, sky, Vector2.Zero)));
    }

    private static Camera CameraAt(Vector3 position)
    {
        var camera = new GameObject("Test camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.LookAt(Vector3.Zero);
        return camera;
    }

    /// <summary>
    /// Drops the depth that WorldToScreenPoint returns in Z.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Projecting to the screen and back loses some precision, so directions are compared by
    /// distance.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
