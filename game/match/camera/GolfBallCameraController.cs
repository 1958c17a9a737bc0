using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Tarvik.DIContainer;

namespace Game.Match;

/// <summary>
/// The local player's ball camera, first form: it drives the arena's camera through a follow rig of our own, which
/// keeps the resting offset in the frame of the orbital rotation around the local ball and looks at the ball plus
/// the resting tracked offset with the aim's damping. <see cref="ResetCameraDamping"/> snaps for one frame.
/// </summary>
public sealed class GolfBallCameraController : Component
{
    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    private GolfBallController? ballController;
    private Camera? golfBallCamera;
    private Vector3 restoredBodyDamping;
    private bool isInitialized;

    /// <summary>The field of view while nobody aims, in degrees.</summary>
    public const float RestingFieldOfView = 60f;

    /// <summary>The rig the camera follows; its offsets and damping are this controller's camera state.</summary>
    public BallFollowRig Rig { get; } = new();

    public bool IsInitialized => isInitialized;

    public Camera? Camera => golfBallCamera;

    /// <summary>The camera to drive; the arena's unless set before <see cref="Initialize"/>.</summary>
    public void SetCamera(Camera camera) => golfBallCamera = camera;

    public void Initialize(IDIContainer diContainer, object diContext)
    {
        if (isInitialized)
            return;
        diContainer.Fetch(this, diContext, true);
        golfBallCamera ??= Project.FlowCamera.Current();
        if (stateData is not null)
            ballController = ballsController?.GetBallController(stateData.GetPlayerID());
        if (golfBallCamera is { IsAlive: true } camera)
            camera.FieldOfView = RestingFieldOfView;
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

    /// <summary>
    /// The point the camera turns to after a reset. The levels' focus zones come with the camera configurations;
    /// without a zone it is the ball itself, so a reset keeps the heading.
    /// </summary>
    public Vector3 GetCameraFocusPoint() => ballController?.BallMoveController?.GetBallPosition() ?? Vector3.Zero;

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
