/*
 * Runs the ball camera's systems against hand-set input, state and camera data, and reads the
 * results off the camera. The constructor registers these shared objects under a private context,
 * initialises the ball, the camera and then the systems, and hooks the systems to a component that
 * executes them once per engine frame. A test changes the shared data or fires a bus event,
 * advances frames and compares the camera with values worked out from the shipped tuning. Nothing
 * moves until frames run, so baselines are read before the first one.
 */
using System.Numerics;
using Game.Match;
using Game.Tests.Match.Support;
using Project.Services;
using Runtime.Rendering.Rig;
using Runtime.Scenes;
using Tarvik.Systems;

namespace Game.Tests.Match.Camera;

using Camera = Runtime.Rendering.Camera;

/// <summary>
/// The ball camera's six systems on their own, over a fake input record and the engine's manual clock: a context of
/// their own with a local ball, the ball camera from its template and the shipped tuning, run once a frame.
/// </summary>
[Collection("Engine")]
public sealed class BallCameraSystemsTests : IDisposable
{
    /// <summary>
    /// One focus point at (4, 0, 4) for a ball within -1 to 1 on X and Z. It is keyed by level
    /// name, so it takes effect just in the tests that set the current level to FocusLevel.
    /// </summary>
    private const string FocusNode = """
        "CameraFocusConfig": { "CameraFocusDatas": [ { "Name": "FocusLevel", "CameraFocusData": [
          { "CameraFocusPosition": { "X": 4, "Y": 0, "Z": 4 }, "LimitX": true, "MinX": -1, "MaxX": 1, "LimitZ": true, "MinZ": -1, "MaxZ": 1 } ] } ] }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time the
    /// constructor creates game objects.
    /// </summary>
    private readonly MatchRig rig = new([], nodes: FocusNode);
    private readonly GameplayArenaLevelsData levels = new();
    /// <summary>
    /// A key of its own keeps these registrations apart from those the rig makes under another
    /// context.
    /// </summary>
    private readonly object context = new();
    private readonly GameplayStateData state = new() { gameState = GameState.ROUND_IN_PROGRESS };
    private readonly GameplayPlayerInputData input = new();
    private readonly GameplayPlayerCameraData cameraData = new();
    private readonly GolfBallCameraController camera;
    private readonly GolfBallController ball;
    private readonly List<IExecuteSystem> systems = new();
    private readonly List<GamePlayerCameraRotateToEvent> rotateTos = new();
    private readonly GolfBallCameraConfigData tuning;

    public BallCameraSystemsTests()
    {
        new GameObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Expected values throughout are derived from this tuning, so a missing table stops the
        // setup here rather than in an unrelated assertion.
        tuning = BallCameraTunings.Current() ?? throw new InvalidOperationException("The shipped ball camera tuning is missing.");
        // The local player is number 0 and the same object sits in the player list, so a flag set
        // on playerData is seen through either route.
        state.playerData.playerID = 0;
        state.playersData.Add(state.playerData);
        var balls = new GameObject("Balls").AddComponent<GolfBallsController>();
        ball = MatchRig.BuildBall(0);
        // Kinematic keeps physics from moving the ball, so the camera is the one thing changing.
        // The tests that roll it switch this off first.
        ball.ballMoveController!.rb!.IsKinematic = true;
        balls.AddBallController(ball);
        var container = rig.Container;
        // The shared data goes in before the ball, camera and systems are initialised, since those
        // are handed the container and context to look it up with.
        container.Register(state, context);
        container.Register(input, context);
        container.Register(cameraData, context);
        container.Register(balls, context);
        container.Register(levels, context);
        ball.Initialize(0, state.playerData, true, container, context);
        camera = MatchLifecycle.CreateBallCamera(rig.Engine);
        container.Register(camera, context);
        camera.Initialize(container, context, tuning);
        var cascade = new GamePlayerCameraSystems(rig.Bus, container, context);
        // Initialize has to run on the systems before the driver's first Execute.
        cascade.InitializeSystems.ForEach(s => s.Initialize());
        systems.AddRange(cascade.ExecuteSystems);
        rig.Bus.Register<GamePlayerCameraRotateToEvent>(rotateTos.Add);
        new GameObject("Driver").AddComponent<Driver>().Tick = () => systems.ForEach(s => s.Execute());
        // One settling frame, so start-up effects are over before a test reads its baseline.
        Frames(1);
    }

    public void Dispose() => rig.Dispose();

    private void Frames(int count, float dt = 1f / 60f) => rig.Engine.RunFrames(count, dt);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Puts the input record into a drag that stays in force until a test changes it. The direction
    /// has unit length and points down the screen: x = 0.6 gives (0.6, -0.8). The Max keeps the
    /// root from going negative when rounding or a large x takes x * x above 1.
    /// </summary>
    private void Aim(float power, float x = 0f, bool minPower = true)
    {
        input.CanPreparePutt = true;
        input.IsDragging = true;
        input.CurrentPower = power;
        input.CurrentDirection = new Vector2(x, -MathF.Sqrt(MathF.Max(0f, 1f - x * x)));
        input.IsMinPower = minPower;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void An_aiming_frame_moves_offset_lens_and_tracked_offset_by_one_approach_step(float dt)
    {
        // The starting values are captured before the frame, because the expected step is a share
        // of the gap from them to the target at 80 % power.
        var offset = camera.FollowOffset;
        var fov = camera.FieldOfView;
        var tracked = camera.TrackedObjectOffset;
        Aim(0.8f);
        Frames(1, dt);

        Near(BallCameraMath.Approach(offset, Vector3.Lerp(tuning.minDragCameraOffset, tuning.maxDragCameraOffset, 0.8f), tuning.cameraOffsetTransitionSpeed, dt), camera.FollowOffset);
        Assert.Equal(BallCameraMath.Approach(fov, tuning.minDragCameraFOV + (tuning.maxDragCameraFOV - tuning.minDragCameraFOV) * 0.8f, tuning.cameraFOVTransitionSpeed, dt), camera.FieldOfView, 3);
        Near(BallCameraMath.Approach(tracked, Vector3.Lerp(tuning.minTrackedObjectOffset, tuning.maxTrackedObjectOffset, 0.8f), tuning.trackedObjectOffsetTransitionSpeed, dt), camera.TrackedObjectOffset);
        // Damping is compared with the configured value itself: it is set outright in the aiming
        // frame, not approached.
        Assert.Equal(new Vector2(tuning.lookAtHorizontalDamping, tuning.lookAtVerticalDamping), camera.GetDamping());
    }

    /// <summary>
    /// Amplitude and frequency grow by 1 per second strictly above the threshold, so six frames
    /// give 0.1. At the threshold they fall by 0.5 per second, so six more leave 0.05, and the
    /// following second would take off 0.5 but stops at zero.
    /// </summary>
    [Fact]
    public void The_noise_builds_one_a_second_above_the_threshold_and_fades_half_a_second_at_exactly_it()
    {
        // Growth to 0.1 must stay clear of the cap, or the test would measure the cap and not the
        // rate.
        Assert.True(tuning.maxDragNoiseAmplitude > 0.2f, "the table needs room under the cap");
        Aim(tuning.minPowerToCameraDragEffects + 0.01f);
        Frames(6); // 0.1 s
        Assert.Equal(0.1f, camera.CurrentAmplitude, 3);
        Assert.Equal(0.1f, camera.CurrentFrequency, 3);
        Assert.Equal(0.1f, camera.BallCamera!.GetComponent<NoiseChannel>()!.AmplitudeGain, 3);

        Aim(tuning.minPowerToCameraDragEffects);
        Frames(6);
        Assert.Equal(0.05f, camera.CurrentAmplitude, 3);

        Frames(60);
        Assert.Equal(0f, camera.CurrentAmplitude);
    }

    [Theory]
    [InlineData(0f, true, false, true)]     // straight ahead
    [InlineData(0.15f, true, false, false)]  // exactly the minimum: no turn
    [InlineData(0.6f, false, false, false)]  // below the minimum power
    [InlineData(0.6f, true, true, false)]    // a focus turn is running
    [InlineData(0.6f, true, false, true)]    // turns
    [InlineData(-0.6f, true, false, true)]
    public void Aiming_to_the_side_swings_the_camera_only_past_the_minimum_with_power_and_no_focus_turn(float x, bool minPower, bool focusing, bool zeroOrTurns)
    {
        // The 0.15 row tests the exact boundary, so it means something only while the tuning holds
        // this value.
        Assert.Equal(0.15f, tuning.minDragDistanceToRotate);
        cameraData.isCameraFocusing = focusing;
        var offset = camera.FollowOffset;
        Aim(0.8f, x, minPower);
        Frames(1);

        var turned = camera.GetOrbitalRotation();
        // The flag is true both for "straight ahead" and for "turns", so x = 0 is sorted out here
        // and expects no rotation either way.
        if (x == 0f || !zeroOrTurns)
            Assert.Equal(0f, turned);
        else
        {
            // The curve is read with the size of x and the sign comes back through the factor x,
            // so left and right turn by equal amounts in opposite directions. The smoothing share
            // for one frame at 60 per second is clamped to 1.
            var k = tuning.dragRotationSpeedCurve!.Evaluate(MathF.Abs(x));
            Assert.Equal(k * x * tuning.cameraDragRotationSpeed * Math.Clamp(tuning.cameraDragSmoothSpeed / 60f, 0f, 1f), turned, 3);
        }
        // The other aiming effects move in every row.
        Assert.NotEqual(offset, camera.FollowOffset);
    }

    [Fact]
    public void Outside_aiming_the_camera_relaxes_to_rest_and_the_noise_stops_at_once()
    {
        Aim(1f);
        Frames(30);
        Assert.True(camera.CurrentAmplitude > 0f);
        input.IsDragging = false;
        input.CurrentPower = 0f;
        // A single frame is enough to tell an immediate stop from the gradual fade that applies
        // while still dragging.
        Frames(1);
        Assert.Equal(0f, camera.CurrentAmplitude);
        Assert.Equal(0f, camera.BallCamera!.GetComponent<NoiseChannel>()!.AmplitudeGain);
        // Four seconds let the proportional approach close the gap to within the tolerance; it
        // slows as it nears the target, so it is compared with a margin.
        Frames(240);
        Assert.True(Vector3.Distance(camera.FollowOffset, tuning.minDragCameraOffset) < 1e-3f);
        Assert.Equal(tuning.minDragCameraFOV, camera.FieldOfView, 2);

        // In the hole the rest is the ball-in-hole framing, and it holds after the round has left "in progress".
        state.playerData.isBallInHole = true;
        // Leaving ROUND_IN_PROGRESS here shows that the in-hole framing depends on the player's
        // flag and not on the round still running.
        state.gameState = GameState.ROUND_PROCESSING;
        Frames(240);
        Assert.True(Vector3.Distance(camera.FollowOffset, tuning.ballInHoleCameraOffset) < 1e-3f);
    }

    [Fact]
    public void Three_resets_in_a_frame_give_one_rotate_to_and_resets_in_two_frames_keep_the_configured_damping()
    {
        var configured = camera.BodyDamping;
        // With a configured damping of zero, the later checks that it is restored would pass
        // without proving anything.
        Assert.NotEqual(Vector3.Zero, configured);
        // Drops whatever the constructor's frame raised, so Single counts this frame's resets
        // alone.
        rotateTos.Clear();
        for (var i = 0; i < 3; i++)
            rig.Bus.Fire(new GameResetPlayerCameraEvent());
        Frames(1);
        Assert.Single(rotateTos);
        // No focus zone holds the ball: the point is the ball itself, so the heading and the damping stay.
        Assert.Equal(ball.Transform.Position, rotateTos[0].RotateTo);
        Assert.Equal(0f, camera.GetOrbitalRotation());
        Assert.Equal(configured, camera.BodyDamping);

        // A reset snaps; the next frame's reset finds zeros, yet the damping comes back as configured.
        camera.ResetCameraDamping();
        Assert.Equal(Vector3.Zero, camera.BodyDamping);
        Assert.Equal(Vector2.Zero, camera.GetDamping());
        Frames(1);
        camera.ResetCameraDamping();
        // The damping is restored by later frames, not by the reset call itself, so the frames
        // must pass before it is compared.
        Frames(3);
        Assert.Equal(configured, camera.BodyDamping);
    }

    [Fact]
    public void A_rotate_to_turns_the_camera_to_face_the_point_from_the_ball_at_once()
    {
        var b = ball.Transform.Position;
        // Yaw is measured from +Z towards +X, so a point three units along X means a heading of 90
        // degrees, reached in one frame without smoothing.
        rig.Bus.Fire(new GamePlayerCameraRotateToEvent { RotateTo = b + new Vector3(3f, 0f, 0f) });
        Frames(1);
        Assert.Equal(90f, camera.GetOrbitalRotation(), 3);
        // A point on the ball itself changes nothing.
        rig.Bus.Fire(new GamePlayerCameraRotateToEvent { RotateTo = b });
        Frames(1);
        Assert.Equal(90f, camera.GetOrbitalRotation(), 3);
    }

    [Fact]
    public void A_shake_batch_after_the_cooldown_shakes_twice_for_the_local_player_and_never_for_others()
    {
        var shake = BallCameraTunings.Shake()!;
        Assert.True(shake.enableShakeCamera);
        GameShakeCameraEfectEvent Hit(int player) => new() { playerID = player, strength = 5f, direction = Vector3.UnitX, position = ball.Transform.Position };

        // Player 1 is not local. Sending this hit alone first shows it makes no impulse and does
        // not start the cooldown, since the next frame's local hits still shake.
        rig.Bus.Fire(Hit(1));
        Frames(1);
        Assert.Empty(rig.Engine.CameraRig.Impulses);

        rig.Bus.Fire(Hit(0));
        rig.Bus.Fire(Hit(0));
        rig.Bus.Fire(Hit(1));
        Frames(1);
        // Both local hits of the batch count although they share a frame, so the cooldown holds
        // back later frames and not the second hit of the same one.
        Assert.Equal(2, rig.Engine.CameraRig.Impulses.Count);
        Assert.All(rig.Engine.CameraRig.Impulses, i => Assert.Equal(shake.shakeDuration, i.Duration));

        // Within the cooldown nothing more.
        rig.Bus.Fire(Hit(0));
        Frames(1);
        // Counts impulses that are still running: the batch's two must remain and the hit just
        // fired must not add a third.
        Assert.Equal(2, rig.Engine.CameraRig.Impulses.Count(i => !i.HasEnded(rig.Engine.Time.Time)));
    }

    [Fact]
    public void A_finger_outside_aiming_turns_the_view_like_a_dial_and_holds_off_the_focus_turn()
    {
        // The dial turns around the ball's place on screen, so the finger path is a circle of
        // radius 200 about this same point. Aim is not called, which leaves the input outside
        // aiming.
        input.BallOnScreenPosition = new Vector3(640f, 360f, 0f);
        var events = rig.Engine.Input;
        Vector2 At(float degrees) => new Vector2(640f, 360f) + 200f * new Vector2(MathF.Cos(degrees / BallCameraMath.Rad2Deg), MathF.Sin(degrees / BallCameraMath.Rad2Deg));
        // The pointer is moved into place before it goes down, so the touch does not begin with a
        // jump.
        events.Inject(Runtime.Input.InputEvent.Move(At(0f).X, At(0f).Y));
        events.Inject(Runtime.Input.InputEvent.Down(At(0f).X, At(0f).Y));
        Frames(1);
        Assert.True(cameraData.isManualRotation);
        // Thirty steps of two degrees keep each smoothed step, at least 0.3 degrees, above the
        // dial's cut-off of 0.002 rad.
        for (var degrees = 2; degrees <= 60; degrees += 2)
        {
            events.Inject(Runtime.Input.InputEvent.Move(At(degrees).X, At(degrees).Y));
            Frames(1);
        }
        var turned = camera.GetOrbitalRotation();
        Assert.NotEqual(0f, turned);
        // The sweep runs towards growing angles, so the sign of the turn comes from the tuned
        // speed; changing that sign in the tuning reverses the view without failing here.
        Assert.True(MathF.Sign(turned) == MathF.Sign(tuning.touchRotationSpeed), $"turned {turned}");
        events.Inject(Runtime.Input.InputEvent.Up(At(60f).X, At(60f).Y));
        Frames(2);
        Assert.False(cameraData.isManualRotation);
    }

    [Fact]
    public void A_rolling_ball_turns_the_camera_towards_its_zones_focus_point_and_the_turn_ends_once_it_stops()
    {
        // The name selects the focus table and the level object marks a level as loaded; both are
        // set before the ball starts to roll.
        levels.currentLevelName = "FocusLevel";
        levels.currentLevel = new GameObject("FocusLevel").AddComponent<Level>();
        var body = ball.ballMoveController!.rb!;
        // The body must be dynamic to roll, and without gravity it keeps its height and its speed
        // of 0.3. In six frames it covers 0.03 units, small against the zone's width of 2.
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 0.3f);
        Frames(6);
        Assert.True(cameraData.isCameraFocusing);
        var rolling = camera.GetOrbitalRotation();
        // The turn has begun but is not finished: seen from the origin, the focus point lies at 45
        // degrees.
        Assert.InRange(rolling, 0.1f, 45f);
        // The composer's damping follows the ball's speed while it focuses.
        Assert.Equal(tuning.lookAtHoriDampMovingCurve!.Evaluate(0.3f), camera.GetDamping().X, 3);

        // The velocity is cleared while the body is still dynamic, then the body is frozen so that
        // nothing starts it again during the wait.
        body.Velocity = Vector3.Zero;
        body.IsKinematic = true;
        rig.Until(() => !cameraData.isCameraFocusing, "the focus turn's end", 5f);
        var b = ball.Transform.Position;
        // The heading is taken from where the ball stopped, and precision 0 compares whole degrees
        // because the turn ends near its target, not exactly on it.
        Assert.Equal(BallCameraMath.Heading(b, new Vector3(4f, 0f, 4f)), camera.GetOrbitalRotation(), 0);
        Assert.Equal(0f, cameraData.cameraFocusVelocity);
    }

    [Fact]
    public void A_finger_on_the_screen_or_the_ball_in_the_hole_holds_off_the_focus_turn()
    {
        levels.currentLevelName = "FocusLevel";
        levels.currentLevel = new GameObject("FocusLevel").AddComponent<Level>();
        var body = ball.ballMoveController!.rb!;
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 0.3f);
        // The roll is the same as in the test above, which does start a focus turn, so this flag
        // accounts for the camera staying at zero.
        state.playerData.isBallInHole = true;
        Frames(6);
        Assert.False(cameraData.isCameraFocusing);
        Assert.Equal(0f, camera.GetOrbitalRotation());
    }

    private sealed class Driver : Component
    {
        public Action? Tick;

        /// <summary>
        /// Tick is assigned after the component is added, so it may be null until then and the call
        /// is skipped.
        /// </summary>
        protected override void Update() => Tick?.Invoke();
    }
}
