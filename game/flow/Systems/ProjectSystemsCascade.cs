using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;
using Tarvik.Systems.Commands;
using Tarvik.Systems.Loader;

namespace Project.Systems;

/// <summary>
/// The application-wide systems, in order: the command queue, the loader queue, the graphics level, the save-all
/// requests, the save retry, the handed-over load handles, the start of a match (Play's request, a skillshot entry, then the switch to the match state), the menu's news hints going at the first touch, and last
/// the drop of handled events from the bus's collector; at tear-down the run-long sprites provider and fly-in canvas go. The cascade is created before any match cascade, so
/// commands run earlier in a frame than the match's systems.
/// </summary>
public sealed class ProjectSystemsCascade : SystemsCascadeData
{
    public ProjectSystemsCascade(IEventBus eventBus, IDIContainer diContainer)
    {
        Add(new CommandQueueSystems(eventBus, diContainer));
        Add(new LoaderQueueSystems(eventBus, diContainer));
        Add(new PerformanceQualitySystem(eventBus, diContainer));
        Add(new SaveAllDataReactSystem(eventBus));
        Add(new SaveDataRetrySystem());
        Add(new AddClearableOperationHandleReactSystem(eventBus, diContainer));
        Add(new StartStandardMatchmakingReactSystem(eventBus));
        Add(new StartSkillshotReactSystem(eventBus));
        Add(new StartGameReactSystem(eventBus));
        Add(new MenuHideNotificationsSystem());
        Add(new ClearDestroyedEventsSystem(eventBus, diContainer));
        Add(new ProjectDestroySingletonsSystem());
    }
}
