using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// While the local player drags a puttable ball in a running round: the camera widens, pulls back and shakes with
/// the power, and an aim to the side swings it around the ball (not during a focus turn).
/// </summary>
public sealed class GamePlayerCameraDuringAimingSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GolfBallCameraController? ballCameraController = null; // filled by the container; only with the player's views
    [DIInject] private GameplayPlayerCameraData? ballCameraData = null; // filled by the container
    [DIInject] private GameplayPlayerInputData? playerInputData = null; // filled by the container

    private GolfBallCameraConfigData? ballCameraConfigData;
    private bool isInitialized;

    public override void Initialize()
    {
        base.Initialize();
        ballCameraConfigData = BallCameraTunings.Current();
        isInitialized = true;
    }

    public void Execute()
    {
        if (!isInitialized || stateData?.gameState != GameState.ROUND_IN_PROGRESS || playerInputData is not { CanPreparePutt: true, IsDragging: true } input
            || ballCameraController is not { IsAlive: true } camera || ballCameraConfigData is not { } data)
            return;
        camera.SetDamping(data.lookAtHorizontalDamping, data.lookAtVerticalDamping);
        var noise = input.CurrentPower > data.minPowerToCameraDragEffects ? 1f : -0.5f;
        camera.UpdateCameraFollowOffset(1f);
        camera.UpdateCameraNoise(noise);
        camera.UpdateCameraFOV(1f);
        camera.UpdateTrackedObjectOffset(1f);
        if (ballCameraData?.isCameraFocusing == true)
            return;
        var x = input.CurrentDirection.X;
        if (MathF.Abs(x) <= data.minDragDistanceToRotate || !input.IsMinPower)
            return;
        var k = data.dragRotationSpeedCurve?.Evaluate(MathF.Abs(x)) ?? 1f;
        var dt = Runtime.Engine.Current.Time.DeltaTime;
        camera.SetOrbitalRotation(camera.GetOrbitalRotation() + k * x * data.cameraDragRotationSpeed * BallCameraMath.Clamp01(dt * data.cameraDragSmoothSpeed));
    }
}
