using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>Entry 26: puts a ball at a position, stopped, and shows it again.</summary>
public sealed class GameSetPlayerPositionReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameSetPlayerPositionEvent>(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    public GameplayStateData? StateData => stateData;

    protected override void Execute(List<GameSetPlayerPositionEvent> events)
    {
        foreach (var e in events)
        {
            e.IsDestroyed = true;
            if (ballsController?.GetBallController(e.playerID) is not { } ball)
                continue;
            ball.BallMoveController?.SetPosition(e.position, resetVelocity: true);
            ball.EnableGolfBallController(true);
        }
    }
}
