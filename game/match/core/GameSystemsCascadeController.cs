using Project;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// The match's systems cascade, a component of the object made from the template "GameSystemsCascade". It is its
/// own dependency context: every match object is registered under it, and lookups for it fall back to the global
/// context. The into-match steps initialize it; the way back to the menu deinitializes and destroys it.
/// </summary>
public class GameSystemsCascadeController : SystemsCascadeController
{
    protected override SystemsCascadeData CreateSystems(IEventBus eventBus, IDIContainer diContainer) => new GameSystemsCascadeData(eventBus, diContainer, this);

    protected override IEventBus GetEventBus() =>
        ProjectEventBus.Instance ?? throw new InvalidOperationException("The match cascade needs a ProjectEventBus in the scene.");

    protected override IDIContainer GetDiContainer() =>
        ProjectDIContainer.Instance ?? throw new InvalidOperationException("The match cascade needs a ProjectDIContainer in the scene.");
}
