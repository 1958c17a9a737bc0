using Project;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// The match's systems cascade, registered in its own match context. Its systems come with the match; until then
/// the cascade is empty.
/// </summary>
public class GameSystemsCascadeController : SystemsCascadeController
{
    protected override SystemsCascadeData CreateSystems(IEventBus eventBus, IDIContainer diContainer) => new();

    protected override IEventBus GetEventBus() =>
        ProjectEventBus.Instance ?? throw new InvalidOperationException("The match cascade needs a ProjectEventBus in the scene.");

    protected override IDIContainer GetDiContainer() =>
        ProjectDIContainer.Instance ?? throw new InvalidOperationException("The match cascade needs a ProjectDIContainer in the scene.");
}

/// <summary>Names the running match's context (its cascade controller); registered globally while a match exists.</summary>
public sealed class GameplayContextsHolder
{
    public object? GameContext;
}
