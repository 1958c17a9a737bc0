/*
 * Runs once per Execute while the round is in progress, choosing between a turn for a moving ball
 * and a finishing turn for a stopped one. Both read the focus point from the camera controller and
 * smooth its orbital rotation with the velocity kept in GameplayPlayerCameraData, so the finishing
 * turn carries on at the speed the rolling turn had. The isCameraFocusing flag in that data links
 * the two phases, and GamePlayerCameraDuringAimingSystem reads it to hold back its own swing.
 * Initialize must run first, as it loads the tuning.
 */
using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// While the local ball rolls, the camera turns towards the level's focus point for the ball's place, more lazily
/// for a fast ball or a large turn, and finishes the turn once the ball stops; the composer's damping follows the
/// ball's speed meanwhile. A finger on the screen or the ball in the hole stops it.
/// </summary>
public sealed class GamePlayerCameraFocusSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    public const float CompleteSmoothTime = 0.35f;

    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GolfBallsController? ballsController = null; // filled by the container
    [DIInject] private GolfBallCameraController? ballCameraController = null; // filled by the container; only with the player's views
    [DIInject] private GameplayPlayerCameraData? ballCameraData = null; // filled by the container

    private GolfBallCameraConfigData? ballCameraConfigData;
    private GolfBallMoveController? golfBallMoveController;
    private bool isInitialized;

    public override void Initialize()
    {
        base.Initialize();
        // Read only here: if it yields null, Execute returns early on every frame.
        ballCameraConfigData = BallCameraTunings.Current();
        isInitialized = true;
    }

    public void Execute()
    {
        if (!isInitialized || stateData?.gameState != GameState.ROUND_IN_PROGRESS || ballCameraData is not { } data
            || ballCameraController is not { IsAlive: true } camera || ballCameraConfigData is not { } tuning)
            return;
        // isManualRotation is written by GamePlayerCameraManuallyRotateSystem; clearing the focus
        // flag here means a stopped ball gets no finishing turn after the finger lifts.
        if (stateData.GetPlayerData().isBallInHole || data.isManualRotation)
        {
            data.isCameraFocusing = false;
            return;
        }
        if (LocalBall() is not { } ball)
            return;
        if (ball.IsMoving)
        {
            RotateToFocusPoint(camera, ball, data, tuning);
            DynamicDamping(camera, ball, tuning);
        }
        else if (data.isCameraFocusing)
        {
            CompleteRotationAfterStop(camera, ball, data);
            DynamicDamping(camera, ball, tuning);
        }
    }

    private static void RotateToFocusPoint(GolfBallCameraController camera, GolfBallMoveController ball, GameplayPlayerCameraData data, GolfBallCameraConfigData tuning)
    {
        var f = camera.GetCameraFocusPoint();
        var b = ball.GetBallPosition();
        var r = camera.GetOrbitalRotation();
        var delta = BallCameraMath.ShortestSignedAngle(r, BallCameraMath.Heading(b, f));
        // Returning here leaves isCameraFocusing as it was, so a roll that never needed a turn has
        // none to finish.
        if (Flat(f, b) || MathF.Abs(delta) < 0.1f)
            return;
        var maxVelocity = tuning.maxBallVelocity > 0f ? tuning.maxBallVelocity : 10f;
        // The larger share wins. At speed 5 of 10 and 90 degrees to go, the shares are 0.15 and
        // 0.35, so the smooth time lies 35% of the way from minimum to maximum.
        var k = MathF.Max(ball.MovingSpeed / maxVelocity * 0.3f, MathF.Abs(delta) / 180f * 0.7f);
        var t = tuning.minRotationSmoothTime + (tuning.maxRotationSmoothTime - tuning.minRotationSmoothTime) * BallCameraMath.Clamp01(k);
        // The target is r + delta, not the raw heading, so the smoothing follows the signed
        // shortest turn across the angle's wrap.
        camera.SetOrbitalRotation(BallCameraMath.SmoothDamp(r, r + delta, ref data.cameraFocusVelocity, t, Runtime.Engine.Current.Time.DeltaTime));
        data.isCameraFocusing = true;
    }

    private static void CompleteRotationAfterStop(GolfBallCameraController camera, GolfBallMoveController ball, GameplayPlayerCameraData data)
    {
        var f = camera.GetCameraFocusPoint();
        var b = ball.GetBallPosition();
        var r = camera.GetOrbitalRotation();
        var h = BallCameraMath.Heading(b, f);
        var delta = BallCameraMath.ShortestSignedAngle(r, h);
        if (Flat(f, b) || MathF.Abs(delta) < 0.25f)
        {
            EndFocus(data);
            return;
        }
        var next = BallCameraMath.SmoothDamp(r, r + delta, ref data.cameraFocusVelocity, CompleteSmoothTime, Runtime.Engine.Current.Time.DeltaTime);
        camera.SetOrbitalRotation(next);
        // Tested again after the step, so the focus ends in the frame the turn arrives.
        if (MathF.Abs(BallCameraMath.ShortestSignedAngle(h, next)) < 0.25f)
            EndFocus(data);
    }

    private static void DynamicDamping(GolfBallCameraController camera, GolfBallMoveController ball, GolfBallCameraConfigData tuning)
    {
        var speed = ball.MovingSpeed;
        // Without a curve, the fixed damping from the tuning applies.
        camera.SetDamping(tuning.lookAtHoriDampMovingCurve?.Evaluate(speed) ?? tuning.lookAtHorizontalDamping,
            tuning.lookAtVertDampMovingCurve?.Evaluate(speed) ?? tuning.lookAtVerticalDamping);
    }

    private static void EndFocus(GameplayPlayerCameraData data)
    {
        data.isCameraFocusing = false;
        // Zeroed so the next turn starts from rest.
        data.cameraFocusVelocity = 0f;
    }

    /// <summary>
    /// Compares squared horizontal distance, ignoring height: below 0.01 units there is no
    /// meaningful heading to turn to.
    /// </summary>
    private static bool Flat(System.Numerics.Vector3 f, System.Numerics.Vector3 b) => (f.X - b.X) * (f.X - b.X) + (f.Z - b.Z) * (f.Z - b.Z) < 0.0001f;

    private GolfBallMoveController? LocalBall()
    {
        // Looked up again once the cached ball is gone; a null result makes Execute skip the frame
        // and retry on the next.
        if (golfBallMoveController is not { IsAlive: true } && stateData is not null)
            golfBallMoveController = ballsController?.GetBallController(stateData.GetPlayerID())?.BallMoveController;
        return golfBallMoveController;
    }
}
