using System.Numerics;
using Project.Services;
using Runtime.Input;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// Outside aiming: the first touch (the left mouse button on the desktop) turns the camera like a dial around the
/// ball, and the camera relaxes back to its resting framing. A press that started a drag on the ball is the aim's,
/// so turning the view never shoots.
/// </summary>
public sealed class GamePlayerCameraManuallyRotateSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GolfBallsController? ballsController = null; // filled by the container
    [DIInject] private GolfBallCameraController? ballCameraController = null; // filled by the container; only with the player's views
    [DIInject] private GameplayPlayerCameraData? ballCameraData = null; // filled by the container
    [DIInject] private GameplayPlayerInputData? playerInputData = null; // filled by the container

    private readonly CameraDial dial = new();
    private GolfBallCameraConfigData? ballCameraConfigData;
    private GolfBallMoveController? golfBallMoveController;
    private Veltrane.TesterGUI.ITesterGUIService? tester;
    private bool isInitialized;

    public CameraDial Dial => dial;

    public override void Initialize()
    {
        base.Initialize();
        ballCameraConfigData = BallCameraTunings.Current();
        tester = Veltrane.Core.GetService<Veltrane.TesterGUI.ITesterGUIService>();
        isInitialized = true;
    }

    public void Execute()
    {
        if (!isInitialized || stateData is null || ballCameraController is not { IsAlive: true } camera)
            return;
        var inHole = stateData.GetPlayerData().isBallInHole;
        if (stateData.gameState != GameState.ROUND_IN_PROGRESS && !inHole)
        {
            camera.ResetCameraEffects();
            StopTurning();
            return;
        }
        // The aim's drag, or the pointer on the tester console or a debug panel: the view does not turn.
        if (playerInputData?.IsDragging == true || tester is { IsVisible: true } || Veltrane.Core.GetService<Project.Services.DebugPanelObserverService>() is { IsDebugPanelOpened: true })
        {
            StopTurning();
            return;
        }
        Turn(camera);
        camera.ResetCameraEffects();
    }

    private void StopTurning()
    {
        if (ballCameraData is not null)
            ballCameraData.isManualRotation = false;
        dial.Reset();
    }

    private void Turn(GolfBallCameraController camera)
    {
        var engine = Runtime.Engine.Current;
        var input = engine.Input;
        var active = input.TouchCount > 0;
        var moved = false;
        var delta = Vector2.Zero;
        var position = Vector2.Zero;
        if (active)
        {
            var touch = input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled:
                    dial.Reset();
                    break;
                case TouchPhase.Moved:
                    moved = true;
                    delta = touch.DeltaPosition;
                    position = touch.Position;
                    break;
            }
        }
        if (ballCameraData is not null)
            ballCameraData.isManualRotation = active;
        if (!moved || ballCameraConfigData is not { } data)
            return;
        var dt = engine.Time.DeltaTime;
        if (LocalBall()?.IsMoving != true)
        {
            var keep = 1f - BallCameraMath.Clamp01(2f * dt);
            var damping = camera.GetDamping();
            camera.SetDamping(damping.X * keep, damping.Y * keep);
        }
        var ball = playerInputData is { } record ? new Vector2(record.BallOnScreenPosition.X, record.BallOnScreenPosition.Y) : Vector2.Zero;
        var turn = dial.CalculateRotationDelta(delta, position, ball, new Vector2(engine.Screen.Width, engine.Screen.Height), data.touchRotationSpeed);
        camera.SetOrbitalRotation(camera.GetOrbitalRotation() + turn * BallCameraMath.Clamp01(dt * data.cameraRotationSmoothSpeed));
    }

    private GolfBallMoveController? LocalBall()
    {
        if (golfBallMoveController is not { IsAlive: true } && stateData is not null)
            golfBallMoveController = ballsController?.GetBallController(stateData.GetPlayerID())?.BallMoveController;
        return golfBallMoveController;
    }
}
