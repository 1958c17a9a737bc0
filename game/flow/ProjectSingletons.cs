using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Project;

/// <summary>The application-wide dependency container.</summary>
public sealed class ProjectDIContainer : DIContainerSingleton<ProjectDIContainer>;

/// <summary>The application-wide event bus.</summary>
public sealed class ProjectEventBus : EventBusSingleton<ProjectEventBus>;

/// <summary>
/// The application-wide systems cascade, on the project's bus and container. Its systems come with the
/// application flow; until then the cascade is empty.
/// </summary>
public class ProjectSystemsCascadeController : SystemsCascadeSingleton<ProjectSystemsCascadeController>
{
    protected override SystemsCascadeData CreateSystems(IEventBus eventBus, IDIContainer diContainer) => new();

    protected override IEventBus GetEventBus() =>
        ProjectEventBus.Instance ?? throw new InvalidOperationException("The project cascade needs a ProjectEventBus in the scene.");

    protected override IDIContainer GetDiContainer() =>
        ProjectDIContainer.Instance ?? throw new InvalidOperationException("The project cascade needs a ProjectDIContainer in the scene.");
}
