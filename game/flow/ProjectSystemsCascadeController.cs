using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Project;

/// <summary>
/// The application-wide systems cascade, on the project's bus and container: the command and loader queues, the
/// save systems and the collector's clean-up; the application flow's systems when it comes.
/// </summary>
public class ProjectSystemsCascadeController : SystemsCascadeSingleton<ProjectSystemsCascadeController>
{
    protected override SystemsCascadeData CreateSystems(IEventBus eventBus, IDIContainer diContainer) => new Systems.ProjectSystemsCascade(eventBus, diContainer);

    protected override IEventBus GetEventBus() =>
        ProjectEventBus.Instance ?? throw new InvalidOperationException("The project cascade needs a ProjectEventBus in the scene.");

    protected override IDIContainer GetDiContainer() =>
        ProjectDIContainer.Instance ?? throw new InvalidOperationException("The project cascade needs a ProjectDIContainer in the scene.");
}
