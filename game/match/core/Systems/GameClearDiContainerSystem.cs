using Project;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// Entry 36: at tear-down, destroys the match's objects (every component registered in the match context, the
/// cascade's own included, and the "GameplayControllers" object), clears the match context and the global holder,
/// and marks the start request handled so the next match reads its own.
/// </summary>
public sealed class GameClearDiContainerSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), ITearDownSystem
{
    public const string ControllersObjectName = "GameplayControllers";

    [DIInject]
    private GameplayContextsHolder? contextsHolder = null; // filled by the container (global)

    [DIInject]
    private EventCollector? eventCollector = null; // filled by the container (global)

    public void TearDown()
    {
        diContainer.Unregister(typeof(GameplayContextsHolder));
        var matchContext = contextsHolder?.GameContext ?? diContext;
        foreach (var component in diContainer.GetReferences<Component>(matchContext))
            if (component.GameObject is { IsAlive: true } owner)
                GameObject.Destroy(owner);
        if (Runtime.Engine.Current.Find(ControllersObjectName) is { } controllers)
            GameObject.Destroy(controllers);
        diContainer.ClearContext(matchContext);
        foreach (var request in eventCollector?.GetEventsWithType<StartGameRequestEvent>() ?? [])
            request.IsDestroyed = true;
    }
}
