/*
 * Flies an intro camera along waypoints to the ball camera's framing and checks position, lens,
 * timing and the finishing callback at chosen frames. Prepare comes first and puts the camera on
 * the first waypoint; Build then sets up the tweens, which advance only as the bound engine runs
 * frames. Linear easing and a fixed step make the expected values simple fractions of a leg.
 */
using System.Numerics;
using Game.Match;
using Runtime.Maths;
using Runtime.Rendering.Rig;
using Runtime.Scenes;
using Runtime.Tweening;
using Tests.Support;

namespace Game.Tests.Match.Camera;

[Collection("Engine")]
public sealed class CameraPathFlightTests : IDisposable
{
    /// <summary>
    /// Twenty frames make one second, so frame counts below convert directly into leg times.
    /// </summary>
    private const float Dt = 0.05f;
    /// <summary>
    /// Initialised before the constructor body, which needs a bound engine to create the intro
    /// camera's object.
    /// </summary>
    private readonly BoundEngine bound = new();
    private readonly VirtualCamera intro;
    /// <summary>
    /// The flight's end: ten units past a waypoint at z = 25, with a 40 degree lens and no yaw.
    /// </summary>
    private readonly CameraState ball = new(new Vector3(0f, 0f, 35f), Rotations.Euler(10f, 0f, 0f), 40f);

    public CameraPathFlightTests() => intro = new GameObject("Intro").AddComponent<VirtualCamera>();

    public void Dispose() => bound.Dispose();

    /// <summary>
    /// Waypoints differ only along Z, in yaw, lens and pause, so one coordinate shows the progress
    /// of a leg.
    /// </summary>
    private static CameraPathWaypointData Point(float z, float fov = 60f, float pause = 0f, float yaw = 0f) =>
        new() { Position = new Vector3(0f, 0f, z), Rotation = new Vector3(0f, yaw, 0f), FieldOfView = fov, Ease = Ease.Linear, PauseAfterTween = pause };


    [Fact]
    public void A_25_unit_leg_lasts_2_5_s_then_the_final_leg_reaches_the_ball_camera_and_the_callback_runs_once()
    {
        var start = bound.Engine.Time.Time;
        var calls = 0;
        var path = new CameraPathData { CameraWaypoints = [Point(0f), Point(25f, fov: 50f)], finalEase = Ease.Linear };
        CameraPathFlight.Prepare(intro, path.CameraWaypoints);
        CameraPathFlight.Build(intro, path, path.CameraWaypoints, ball, () => calls++);
        // 25 frames are 1.25 s, half of the first leg: z = 12.5, and the lens is midway from 60 to
        // 50.
        bound.Engine.RunFrames(25, Dt);
        Assert.Equal(12.5f, intro.Transform.Position.Z, 2);
        Assert.Equal(55f, intro.FieldOfView, 2);
        bound.Engine.RunFrames(25, Dt);
        Assert.Equal(25f, intro.Transform.Position.Z, 2);
        // The final field-of-view tween starts from the first waypoint's 60, not from 50.
        bound.Engine.RunFrames(10, Dt);
        Assert.Equal(50f, intro.FieldOfView, 2);
        Assert.Equal(30f, intro.Transform.Position.Z, 2);
        // Ten frames would finish the flight; the two extra allow for frame rounding and would
        // expose a second callback.
        bound.Engine.RunFrames(12, Dt);
        Assert.Equal(1, calls);
        Assert.Equal(35f, intro.Transform.Position.Z, 3);
        Assert.False(intro.Enabled);
        Assert.InRange(bound.Engine.Time.Time - start, 3.5f, 3.6f);
    }

    [Fact]
    public void One_waypoint_flies_straight_to_the_ball_camera_after_its_pause()
    {
        var calls = 0;
        var path = new CameraPathData { CameraWaypoints = [Point(25f, pause: 1f)], finalEase = Ease.Linear };
        CameraPathFlight.Prepare(intro, path.CameraWaypoints);
        Assert.Equal(25f, intro.Transform.Position.Z);
        CameraPathFlight.Build(intro, path, path.CameraWaypoints, ball, () => calls++);
        // 0.95 s is still inside the one second pause. Eleven more frames reach 1.5 s, halfway
        // from 25 to 35, and the last twelve pass the end at 2 s.
        bound.Engine.RunFrames(19, Dt);
        Assert.Equal(25f, intro.Transform.Position.Z, 3);
        bound.Engine.RunFrames(11, Dt);
        Assert.Equal(30f, intro.Transform.Position.Z, 2);
        bound.Engine.RunFrames(12, Dt);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_zero_length_leg_jumps_to_its_rotation_and_lens_and_a_zero_pause_adds_nothing()
    {
        var calls = 0;
        var path = new CameraPathData { CameraWaypoints = [Point(25f), Point(25f, fov: 30f, yaw: 90f, pause: 0f)], finalEase = Ease.Linear };
        CameraPathFlight.Prepare(intro, path.CameraWaypoints);
        CameraPathFlight.Build(intro, path, path.CameraWaypoints, ball, () => calls++);
        // Both legs to 25 take no time: in the first frame the camera is already 5 % into the 1 s final leg from
        // the second waypoint's yaw of 90 and (as every lens tween) from the first waypoint's 60 degrees.
        bound.Engine.Frame(Dt);
        // The final leg turns from yaw 90 to 0 and the lens goes from 60 to 40, so 5 % gives 85.5
        // and 59. A pause or a timed leg before it would leave both values short of that.
        Assert.Equal(90f - 90f * Dt, Rotations.ToEuler(intro.Transform.Rotation).Y, 1);
        Assert.Equal(60f - 20f * Dt, intro.FieldOfView, 1);
        bound.Engine.RunFrames(20, Dt);
        Assert.Equal(1, calls);
    }
}
