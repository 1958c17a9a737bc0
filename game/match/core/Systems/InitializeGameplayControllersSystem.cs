using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 3: binds the match's controllers to the state: ball i to player i (the loading step made the balls in
/// start order), the local player's ball being the controlled one, the pause trigger to the bus, the aim view to the
/// local ball, the ball camera to its tuning set and the intro camera. The replay binds here too once it exists.
/// </summary>
public sealed class InitializeGameplayControllersSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GameplayPlayerInputData? inputData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    [DIInject]
    private GamePauseTriggerBehaviour? pauseTriggerController = null; // filled by the container

    [DIInject]
    private GolfBallDirectionViewController? ballDirectionViewController = null; // filled by the container

    [DIInject]
    private GolfBallCameraController? golfBallCameraController = null; // filled by the container

    [DIInject]
    private CameraPathController? cameraPathController = null; // filled by the container

    public GameplayPlayerInputData? InputData => inputData;

    public override void Initialize()
    {
        base.Initialize();
        if (stateData is not null && ballsController is { IsAlive: true } balls)
        {
            balls.Initialize(diContainer, diContext);
            var controllers = balls.GetBallControllers();
            for (var i = 0; i < stateData.playersData.Count; i++)
            {
                var player = stateData.playersData[i];
                if (i >= controllers.Count)
                {
                    Log.Error($"[InitializeGameplayControllersSystem] Player {player.playerID} has no ball: the loading step made {controllers.Count} balls for {stateData.playersData.Count} players.");
                    break;
                }
                controllers[i].Initialize(player.playerID, player, player.playerID == stateData.GetPlayerID(), diContainer, diContext);
            }
        }
        pauseTriggerController?.Initialize(eventBus, diContainer, diContext);
        BindAimView();
        golfBallCameraController?.Initialize(diContainer, diContext, BallCameraTunings.Current());
        cameraPathController?.Initialize(diContainer, diContext);
        if (diContainer.GetReference<ReplayController>(diContext) is { IsAlive: true } replay)
        {
            replay.Initialize(diContainer, diContext, eventBus);
            if (stateData is not null && replay.IsPlayback)
                replay.ValidatePlayback(stateData.roundsCount, ballsController?.GetBallControllers().Count ?? 0);
        }
    }

    /// <summary>The aim view rides on the local ball, at its centre.</summary>
    private void BindAimView()
    {
        if (ballDirectionViewController is not { IsAlive: true } view || inputData is null || stateData is null)
            return;
        if (ballsController?.GetBallController(stateData.GetPlayerID()) is { IsAlive: true } ball)
        {
            view.Transform.SetParent(ball.Transform, false);
            view.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        view.Initialize(diContainer, diContext, inputData);
    }
}
