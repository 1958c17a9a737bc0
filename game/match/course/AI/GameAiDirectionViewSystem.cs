using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match.AI;

/// <summary>Entry 17: visits the players in a running round; bots show no aim direction, so nothing is drawn.</summary>
public sealed class GameAiDirectionViewSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GolfBallsController? ballsController = null; // filled by the container

    private bool isInitialized;

    public override void Initialize()
    {
        base.Initialize();
        isInitialized = true;
    }

    public void Execute()
    {
        if (!isInitialized || stateData is not { gameState: GameState.ROUND_IN_PROGRESS } state)
            return;
        foreach (var player in state.playersData)
            ShowDirectionView(player);
    }

    public void ShowDirectionView(GameplayPlayerData playerData)
    {
        _ = ballsController;
    }
}
