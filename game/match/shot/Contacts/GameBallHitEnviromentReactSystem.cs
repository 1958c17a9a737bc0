using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>Entry 21: a ball's knock on the scenery sounds once per batch.</summary>
public sealed class GameBallHitEnviromentReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameBallHitEnviromentEvent>(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    public GameplayStateData? StateData => stateData;

    protected override void Execute(List<GameBallHitEnviromentEvent> events)
    {
        events[0].IsDestroyed = true;
        MatchPresentation.PlaySound("hitBall");
    }
}
