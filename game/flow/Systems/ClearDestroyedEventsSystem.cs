using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Project.Systems;

/// <summary>
/// Files the project bus's collector in the global context (the match reads its start request there) and drops
/// the events marked handled from it once a frame, after every other system of the pass.
/// </summary>
public sealed class ClearDestroyedEventsSystem(IEventBus eventBus, IDIContainer diContainer) : IInitializeSystem, ICleanupSystem, ITearDownSystem
{
    private EventCollector? registered;

    private EventCollector? Collector => (eventBus as EventBus)?.GetCollector();

    public void Initialize()
    {
        if (Collector is { } collector && diContainer.GetReference<EventCollector>() is null)
        {
            diContainer.Register(collector, null, typeof(EventCollector));
            registered = collector;
        }
    }

    public void Execute() => Collector?.ClearDestroyed();

    public void TearDown()
    {
        if (registered is not null && ReferenceEquals(diContainer.GetReference<EventCollector>(), registered))
            diContainer.Unregister(typeof(EventCollector));
        registered = null;
    }
}
