using Runtime.Physics;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>Entry 33: once a frame, every ball's shadow, in the balls' order, with one shared ray buffer; none
/// once the game is over.</summary>
public sealed class GameUpdateBallsShadowSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    private readonly RaycastHit[] raycastResults = new RaycastHit[8];
    private bool isInitialized;

    public override void Initialize()
    {
        base.Initialize();
        foreach (var ball in ballsController?.GetBallControllers() ?? [])
            ball?.BallShadowController?.Initialize(raycastResults);
        isInitialized = true;
    }

    public void Execute()
    {
        if (!isInitialized || stateData is { gameState: GameState.GAME_FINISHED } || ballsController is null)
            return;
        foreach (var ball in ballsController.GetBallControllers())
            ball?.BallShadowController?.UpdateShadow();
    }
}
