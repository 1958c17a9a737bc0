using System.Numerics;
using Project.Services;
using Runtime;
using Runtime.Rendering;
using Runtime.Rendering.Rig;
using Runtime.Scenes;
using Runtime.Tweening;
using Tarvik.DIContainer;

namespace Game.Match;

/// <summary>
/// The local player's ball camera: a virtual camera of the rig that follows and looks at the local ball, with the
/// operations the camera systems drive it by (aiming steps, the relaxing step back to rest, the one-frame snap, the
/// orbital rotation, the composer's damping, the shake). The main camera shows it through its <see cref="CameraBrain"/>.
/// </summary>
public sealed class GolfBallCameraController : Component
{
    /// <summary>The stored template the match makes the ball camera from.</summary>
    public const string TemplatePath = "Game/BallCamera";

    /// <summary>The field of view without a tuning set, in degrees.</summary>
    public const float RestingFieldOfView = 60f;

    [DIInject] private GolfBallsController? ballsController = null; // filled by the container
    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GameplayPlayerInputData? playerInputData = null; // filled by the container
    [DIInject] private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container

    [SerializeField] private VirtualCamera? golfBallCamera;
    [SerializeField] private ImpulseSource? ballCameraImpulseSource;

    private GolfBallController? ballController;
    private OrbitalFollow? orbitalTransposer;
    private NoiseChannel? cameraNoise;
    private AimComposer? cameraComposer;
    private float currentAmplitude;
    private float currentFrequency;
    private GolfBallCameraConfigData? currentBallCameraData;
    private Vector3 initialBodyDamping;
    private bool isInitialized;

    public bool IsInitialized => isInitialized;

    public VirtualCamera? BallCamera => golfBallCamera;

    public ImpulseSource? ImpulseSource => ballCameraImpulseSource;

    public GolfBallCameraConfigData? CurrentBallCameraData => currentBallCameraData;

    public float CurrentAmplitude => currentAmplitude;

    public float CurrentFrequency => currentFrequency;

    /// <summary>The ball camera's follow offset, in the orbit's frame.</summary>
    public Vector3 FollowOffset => orbitalTransposer?.FollowOffset ?? Vector3.Zero;

    public Vector3 TrackedObjectOffset => cameraComposer?.TrackedObjectOffset ?? Vector3.Zero;

    public float FieldOfView => golfBallCamera?.FieldOfView ?? RestingFieldOfView;

    /// <summary>The body's X, Y and Z damping now.</summary>
    public Vector3 BodyDamping => orbitalTransposer is { } body ? new Vector3(body.XDamping, body.YDamping, body.ZDamping) : Vector3.Zero;

    /// <summary>Sets the rig's objects when the camera is made in code rather than from its template.</summary>
    public void SetRig(VirtualCamera camera, ImpulseSource? impulseSource)
    {
        golfBallCamera = camera;
        ballCameraImpulseSource = impulseSource;
    }

    public void Initialize(IDIContainer diContainer, object diContext, GolfBallCameraConfigData? ballCameraConfigData)
    {
        if (isInitialized)
            return;
        diContainer.Fetch(this, diContext, true);
        currentBallCameraData = ballCameraConfigData;
        if (stateData is not null)
            ballController = ballsController?.GetBallController(stateData.GetPlayerID());
        if (golfBallCamera is null)
        {
            Engine.Log.Error($"[{nameof(GolfBallCameraController)}] No ball camera is set: the match keeps the arena's camera where it is.");
            return;
        }
        orbitalTransposer = golfBallCamera.GetComponent<OrbitalFollow>();
        cameraNoise = golfBallCamera.GetComponent<NoiseChannel>();
        cameraComposer = golfBallCamera.GetComponent<AimComposer>();
        if (cameraNoise is not null)
        {
            // The match's seed, not the shared generator: scripted runs see the same shake whatever loading drew.
            cameraNoise.Seed = Engine.Random.Seed ^ 0x5eed;
            cameraNoise.AmplitudeGain = 0f;
            cameraNoise.FrequencyGain = 0f;
        }
        if (ballCameraConfigData is { } data)
        {
            if (orbitalTransposer is not null)
                orbitalTransposer.FollowOffset = data.minDragCameraOffset;
            if (cameraComposer is not null)
            {
                cameraComposer.TrackedObjectOffset = data.minTrackedObjectOffset;
                SetDamping(data.lookAtHorizontalDamping, data.lookAtVerticalDamping);
            }
            golfBallCamera.FieldOfView = data.minDragCameraFOV > 0f ? data.minDragCameraFOV : RestingFieldOfView;
        }
        initialBodyDamping = BodyDamping;
        if (ballController is { IsAlive: true } ball)
            SetFollowTarget(ball);
        // The main camera controller may still be flying the menu's framing; the brain shows the rig from now on.
        MainCameraController.Instance?.KillCameraSequence();
        if (Project.FlowCamera.Current() is { IsAlive: true } main && main.GetComponent<CameraBrain>() is null)
            main.GameObject.AddComponent<CameraBrain>();
        golfBallCamera.SnapNextUpdate();
        golfBallCamera.Enabled = true;
        isInitialized = true;
    }

    public void SetFollowTarget(GolfBallController target)
    {
        ballController = target;
        if (golfBallCamera is not null)
            golfBallCamera.Follow = golfBallCamera.LookAt = target.Transform;
    }

    /// <summary>One aiming step of the follow offset towards the value for the current power; the factor is not read.</summary>
    public void UpdateCameraFollowOffset(float offsetFactor)
    {
        if (Tuning() is not { } data || orbitalTransposer is null)
            return;
        var target = Vector3.Lerp(data.minDragCameraOffset, data.maxDragCameraOffset, Power());
        orbitalTransposer.FollowOffset = BallCameraMath.Approach(orbitalTransposer.FollowOffset, target, data.cameraOffsetTransitionSpeed, Dt);
    }

    /// <summary>Builds the noise up (factor +1) or lets it fade (−0.5) by the factor per second, within the tuning's caps.</summary>
    public void UpdateCameraNoise(float noiseFactor)
    {
        if (Tuning() is not { } data)
            return;
        currentAmplitude = Math.Clamp(currentAmplitude + Dt * noiseFactor, 0f, MathF.Max(0f, data.maxDragNoiseAmplitude));
        currentFrequency = Math.Clamp(currentFrequency + Dt * noiseFactor, 0f, MathF.Max(0f, data.maxDragFrequence));
        if (cameraNoise is null)
            return;
        cameraNoise.AmplitudeGain = currentAmplitude;
        cameraNoise.FrequencyGain = currentFrequency;
    }

    public void UpdateCameraFOV(float fovFactor)
    {
        if (Tuning() is not { } data || golfBallCamera is null)
            return;
        var target = data.minDragCameraFOV + (data.maxDragCameraFOV - data.minDragCameraFOV) * Power();
        golfBallCamera.FieldOfView = BallCameraMath.Approach(golfBallCamera.FieldOfView, target, data.cameraFOVTransitionSpeed, Dt);
    }

    public void UpdateTrackedObjectOffset(float offsetFactor)
    {
        if (Tuning() is not { } data || cameraComposer is null)
            return;
        var target = Vector3.Lerp(data.minTrackedObjectOffset, data.maxTrackedObjectOffset, Power());
        cameraComposer.TrackedObjectOffset = BallCameraMath.Approach(cameraComposer.TrackedObjectOffset, target, data.trackedObjectOffsetTransitionSpeed, Dt);
    }

    /// <summary>One relaxing step back to the resting framing (the ball-in-hole one once the local ball is in): the noise stops at once.</summary>
    public void ResetCameraEffects()
    {
        currentAmplitude = 0f;
        currentFrequency = 0f;
        if (cameraNoise is not null)
        {
            cameraNoise.AmplitudeGain = 0f;
            cameraNoise.FrequencyGain = 0f;
        }
        if (Tuning() is not { } data)
            return;
        var inHole = stateData?.GetPlayerData().isBallInHole == true;
        if (orbitalTransposer is not null)
            orbitalTransposer.FollowOffset = BallCameraMath.Approach(orbitalTransposer.FollowOffset,
                inHole ? data.ballInHoleCameraOffset : data.minDragCameraOffset, data.cameraOffsetTransitionSpeed, Dt);
        if (golfBallCamera is not null)
            golfBallCamera.FieldOfView = BallCameraMath.Approach(golfBallCamera.FieldOfView, data.minDragCameraFOV, data.cameraFOVTransitionSpeed, Dt);
        if (cameraComposer is not null)
            cameraComposer.TrackedObjectOffset = BallCameraMath.Approach(cameraComposer.TrackedObjectOffset,
                inHole ? data.ballInHoleCameraTrackedOffset : data.minTrackedObjectOffset, data.trackedObjectOffsetTransitionSpeed, Dt);
    }

    /// <summary>
    /// A one-frame snap: no damping, so the next change of heading shows at once. The body's damping comes back after
    /// this frame's time (unscaled) as it was at initialisation, so resets in consecutive frames cannot keep the zeros
    /// one of them found; the composer's stays off until the aiming step or the dynamic damping sets it again.
    /// </summary>
    public void ResetCameraDamping()
    {
        SetDamping(0f, 0f);
        SetBodyDamping(Vector3.Zero);
        var restore = initialBodyDamping;
        Tweens.DelayedCall(Engine.Time.DeltaTime, () => SetBodyDamping(restore), unscaled: true);
    }

    public void SetOrbitalRotation(float value)
    {
        if (orbitalTransposer is not null)
            orbitalTransposer.Heading = value;
    }

    public float GetOrbitalRotation() => orbitalTransposer?.Heading ?? 0f;

    public void SetDamping(float horizontal, float vertical)
    {
        if (cameraComposer is null)
            return;
        cameraComposer.HorizontalDamping = horizontal;
        cameraComposer.VerticalDamping = vertical;
    }

    public Vector2 GetDamping() => cameraComposer is { } aim ? new Vector2(aim.HorizontalDamping, aim.VerticalDamping) : Vector2.Zero;

    public Vector3 GetCameraPosition() => golfBallCamera?.Transform.Position ?? Vector3.Zero;

    public Vector3 GetCameraRotation() => golfBallCamera?.Transform.EulerAngles ?? Vector3.Zero;

    /// <summary>The pose and lens the rig shows for the ball camera, as of its last update.</summary>
    public CameraState GetCameraState() => golfBallCamera?.State ?? new CameraState(Vector3.Zero, Quaternion.Identity, RestingFieldOfView);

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

    /// <summary>Starts a shake from the impulse source; its duration first.</summary>
    public void Shake(Vector3 position, Vector3 velocity, float duration)
    {
        if (ballCameraImpulseSource is not { } source)
            return;
        source.ImpulseDefinition.impulseDuration = duration;
        source.GenerateImpulseAt(position, velocity);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void Deinitialize() => isInitialized = false;

    private GolfBallCameraConfigData? Tuning() => isInitialized ? currentBallCameraData : null;

    private float Power() => BallCameraMath.Clamp01(playerInputData?.CurrentPower ?? 0f);

    private float Dt => Engine.Time.DeltaTime;

    private void SetBodyDamping(Vector3 damping)
    {
        if (orbitalTransposer is null || !orbitalTransposer.IsAlive)
            return;
        orbitalTransposer.XDamping = damping.X;
        orbitalTransposer.YDamping = damping.Y;
        orbitalTransposer.ZDamping = damping.Z;
    }
}
