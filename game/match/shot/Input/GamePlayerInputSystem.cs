using System.Numerics;
using Project.Services;
using Runtime.Physics;
using Runtime.Rendering;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 28: the local player's pull-back shot from the primary touch (the mouse on the desktop). Once a frame it
/// keeps the shared input record up to date for the aim view, the HUD gauge and the cameras: a drag starts when
/// the pointer's ray meets the aim view's input collider, its power and directions follow the pointer, and a
/// release fires <see cref="GameHitBallEvent"/> when the ball has settled and the power is above the minimum.
/// Runs after the hit reaction, so a release reaches the ball in the next frame.
/// </summary>
public sealed class GamePlayerInputSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem, ITearDownSystem
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GameplayPlayerInputData? inputData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    [DIInject]
    private GolfBallDirectionViewController? ballDirectionViewController = null; // filled by the container

    private GolfBallController? ballController;
    private Camera? currentCamera;
    private ReplayService? replayService;
    private Veltrane.TesterGUI.ITesterGUIService? tester;
    private Runtime.Engine? engine;
    private bool isInitialized;
    private float lastHitTime = float.NegativeInfinity;
    private float lastBallMoveTime = float.NegativeInfinity;
    private bool dialPress;

    /// <summary>The camera the pointer's rays come from; the arena's unless a test sets another.</summary>
    public Camera? CurrentCamera { get => currentCamera; set => currentCamera = value; }

    public override void Initialize()
    {
        base.Initialize();
        engine = Runtime.Engine.Current;
        replayService = Core.GetService<ReplayService>();
        tester = Core.GetService<Veltrane.TesterGUI.ITesterGUIService>();
        if (stateData is not null)
            ballController = ballsController?.GetBallController(stateData.GetPlayerID());
        currentCamera ??= Project.FlowCamera.Current();
        UpdateMaxPowerLength(engine.Screen.Width, engine.Screen.Height);
        // The desktop window can be resized: full power follows the screen's height.
        engine.Application.Resized += UpdateMaxPowerLength;
        isInitialized = true;
    }

    public void TearDown()
    {
        if (engine is not null)
            engine.Application.Resized -= UpdateMaxPowerLength;
        isInitialized = false;
    }

    public void Execute()
    {
        if (!isInitialized || inputData is not { } input || stateData is not { } state || engine is null)
            return;
        if (replayService is { } replay && replay.IsReplayEnabled() && !replay.IsRecordMode())
            return;
        if (tester is { IsVisible: true } || Core.GetService<Project.Services.DebugPanelObserverService>() is { IsDebugPanelOpened: true })
        {
            // The pointer is the tester console's: a drag under way ends without a shot, and a press held from
            // the console does not start one when it closes.
            ResetInput(input, forceNoPutt: true);
            dialPress |= engine.Input.GetMouseButton(0);
            return;
        }
        var held = engine.Input.GetMouseButton(0);
        if (!held)
            dialPress = false;
        if (state.gameState is not (GameState.ROUND_READY or GameState.ROUND_IN_PROGRESS) || ballController?.BallMoveController is not { } mover)
        {
            ResetInput(input, forceNoPutt: true);
            return;
        }
        var now = engine.Time.Time;
        if (mover.IsMoving)
        {
            input.CanPreparePutt = false;
            lastBallMoveTime = now;
        }
        else
        {
            input.CanPreparePutt = ShotInputMath.CanPreparePutt(now, lastBallMoveTime);
        }
        input.CanPutt = CanPutt(now);
        if (!input.CanPutt)
        {
            ResetInput(input, forceNoPutt: true);
            return;
        }
        input.PreviousMousePosition = input.CurrentMousePosition;
        var pointer = engine.Input.MousePosition;
        input.CurrentMousePosition = new Vector3(pointer, 0f);
        if (currentCamera is { IsAlive: true } camera)
            input.BallOnScreenPosition = camera.WorldToScreenPoint(mover.GetBallPosition());
        input.IsMinPower = input.CurrentPower >= ShotInputMath.MinShotPower;
        if (held && !input.IsDragging)
        {
            // A press that misses the ball when it could start a drag turns the view until it is let go, so
            // sliding onto the ball while turning never shoots.
            if (!dialPress)
                TryStartDrag(input);
            dialPress = !input.IsDragging;
        }
        else if (held)
            ContinueDrag(input, mover);
        else if (input.IsDragging)
            EndDrag(input, now);
    }

    private bool CanPutt(float now)
    {
        var player = stateData?.GetPlayerData();
        return ShotInputMath.CanPutt(now, lastHitTime, player?.isBallInHole == true, player?.isBallInResetZone == true, ballController?.BallMoveController?.IsHeld == true);
    }

    private void TryStartDrag(GameplayPlayerInputData input)
    {
        if (currentCamera is not { IsAlive: true } camera || ballDirectionViewController is not { IsAlive: true } view || view.InputCollider is not { IsAlive: true } target)
            return;
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(input.CurrentMousePosition.X, input.CurrentMousePosition.Y));
        if (engine!.Physics.Raycast(origin, direction, out var hit, ShotInputMath.PointerRayLength, view.LayerMask, QueryTriggerInteraction.Collide) && hit.Collider == target)
        {
            input.IsDragging = true;
            input.CurrentWorldDirection = Vector2.Zero;
        }
    }

    private void ContinueDrag(GameplayPlayerInputData input, GolfBallMoveController mover)
    {
        var ball = new Vector2(input.BallOnScreenPosition.X, input.BallOnScreenPosition.Y);
        var pointer = new Vector2(input.CurrentMousePosition.X, input.CurrentMousePosition.Y);
        input.CurrentPower = ShotInputMath.Power(ball, pointer, input.MaxPowerLength);
        input.CurrentDirection = ShotInputMath.ScreenDirection(ball, pointer);
        if (currentCamera is { IsAlive: true } camera)
            input.CurrentWorldDirection = ShotInputMath.WorldDirection(camera, mover.GetBallPosition(), ball, pointer, input.CurrentWorldDirection);
    }

    private void EndDrag(GameplayPlayerInputData input, float now)
    {
        if (ShotInputMath.ReleaseShoots(input.CanPreparePutt, input.CurrentPower, input.CurrentWorldDirection) && input.CanPutt)
            Shoot(input, now);
        ResetInput(input, forceNoPutt: false);
    }

    private void Shoot(GameplayPlayerInputData input, float now)
    {
        var player = stateData!.GetPlayerData();
        eventBus.Fire(new GameHitBallEvent
        {
            playerID = stateData.GetPlayerID(),
            worldDirection = new Vector3(input.CurrentWorldDirection.X, 0f, input.CurrentWorldDirection.Y),
            sightArrowFactor = player.sightArrowFactor,
            power = input.CurrentPower,
        });
        lastHitTime = now;
        input.CanPutt = false;
    }

    private void ResetInput(GameplayPlayerInputData input, bool forceNoPutt)
    {
        input.CurrentDirection = Vector2.Zero;
        input.CurrentWorldDirection = Vector2.Zero;
        input.CurrentPower = 0f;
        input.IsMinPower = false;
        input.IsDragging = false;
        input.CanPreparePutt = false;
        input.CanPutt = !forceNoPutt && engine is not null && CanPutt(engine.Time.Time);
    }

    private void UpdateMaxPowerLength(int width, int height)
    {
        if (inputData is not null)
            inputData.MaxPowerLength = ShotInputMath.MaxPowerLength(height);
    }
}
