using System.Numerics;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Tarvik.DIContainer;

namespace Game.Match;

/// <summary>
/// The local player's ball camera, first form: it drives the main camera through a follow rig of our own, which
/// keeps the tuning set's resting offset in the frame of the orbital rotation around the local ball and looks at the
/// ball plus the resting tracked offset with the set's damping. <see cref="ResetCameraDamping"/> snaps for one frame.
/// </summary>
public sealed class GolfBallCameraController : Component
{
    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container

    private GolfBallController? ballController;
    private Camera? golfBallCamera;
    private Vector3 restoredBodyDamping;
    private bool isInitialized;

    /// <summary>The field of view while nobody aims without a tuning set, in degrees.</summary>
    public const float RestingFieldOfView = 60f;

    /// <summary>The rig the camera follows; its offsets and damping are this controller's camera state.</summary>
    public BallFollowRig Rig { get; } = new();

    public bool IsInitialized => isInitialized;

    public Camera? Camera => golfBallCamera;

    /// <summary>The camera to drive; the arena's unless set before <see cref="Initialize"/>.</summary>
    public void SetCamera(Camera camera) => golfBallCamera = camera;

    public void Initialize(IDIContainer diContainer, object diContext, GolfBallCameraConfigData? ballCameraConfigData)
    {
        if (isInitialized)
            return;
        diContainer.Fetch(this, diContext, true);
        golfBallCamera ??= Project.FlowCamera.Current();
        if (stateData is not null)
            ballController = ballsController?.GetBallController(stateData.GetPlayerID());
        var fieldOfView = RestingFieldOfView;
        if (ballCameraConfigData is { } data)
        {
            Rig.FollowOffset = data.minDragCameraOffset;
            Rig.TrackedObjectOffset = data.minTrackedObjectOffset;
            Rig.AimDamping = new Vector2(data.lookAtHorizontalDamping, data.lookAtVerticalDamping);
            if (data.minDragCameraFOV > 0f)
                fieldOfView = data.minDragCameraFOV;
        }
        // The main camera controller may still be flying the menu's framing.
        Project.Services.MainCameraController.Instance?.KillCameraSequence();
        if (golfBallCamera is { IsAlive: true } camera)
            camera.FieldOfView = fieldOfView;
        restoredBodyDamping = Rig.BodyDamping;
        isInitialized = true;
        SnapToBall();
    }

    public void SetFollowTarget(GolfBallController target) => ballController = target;

    public void SetOrbitalRotation(float value) => Rig.OrbitalRotation = value;

    public float GetOrbitalRotation() => Rig.OrbitalRotation;

    public void SetDamping(float horizontal, float vertical) => Rig.AimDamping = new Vector2(horizontal, vertical);

    public Vector2 GetDamping() => Rig.AimDamping;

    public Vector3 GetCameraPosition() => golfBallCamera?.Transform.Position ?? Vector3.Zero;

    public Vector3 GetCameraRotation() => golfBallCamera?.Transform.EulerAngles ?? Vector3.Zero;

    /// <summary>The focus point for the local ball's place: the level's focus zone holding it, else the ball itself (a reset then keeps the heading).</summary>
    public Vector3 GetCameraFocusPoint()
    {
        var mover = ballController?.BallMoveController;
        if (mover is null)
            return Vector3.Zero;
        var level = arenaLevelsData?.currentLevel;
        if (level is not { IsAlive: true } || Veltrane.Core.GetService<GameplayConfigsProviderService>()?.cameraFocusConfig?.GetCameraFocusData(arenaLevelsData!.currentLevelName) is not { } focus)
            return mover.GetBallPosition();
        focus.LevelTransform = level.Transform;
        return focus.GetCurrentFocusPoint(mover.GetRelativeBallPosition(level.Transform));
    }

    /// <summary>
    /// One frame without damping, so the next change of heading shows at once; the body's damping comes back after
    /// the frame's time (unscaled), the aim's stays off until something sets it again.
    /// </summary>
    public void ResetCameraDamping()
    {
        if (Rig.BodyDamping != Vector3.Zero)
            restoredBodyDamping = Rig.BodyDamping;
        Rig.AimDamping = Vector2.Zero;
        Rig.BodyDamping = Vector3.Zero;
        var restore = restoredBodyDamping;
        Tweens.DelayedCall(Engine.Time.DeltaTime, () => Rig.BodyDamping = restore, unscaled: true);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void Deinitialize() => isInitialized = false;

    protected override void LateUpdate()
    {
        if (!isInitialized || golfBallCamera is not { IsAlive: true } camera || ballController?.BallMoveController is not { } mover)
            return;
        var (position, rotation) = Rig.Step(camera.Transform.Position, camera.Transform.Rotation, mover.GetBallPosition(), Engine.Time.DeltaTime);
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
    }

    private void SnapToBall()
    {
        if (golfBallCamera is not { IsAlive: true } camera || ballController?.BallMoveController is not { } mover)
            return;
        var (position, rotation) = Rig.Desired(mover.GetBallPosition());
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
    }
}
