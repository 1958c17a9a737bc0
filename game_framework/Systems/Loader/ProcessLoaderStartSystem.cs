using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>On a start or stop, starts the next step if the loader is started now; reports the end when none is left.</summary>
public sealed class ProcessLoaderStartSystem(IEventBus eventBus, IDIContainer diContainer)
    : LoaderQueueReactiveSystem<LoaderQueueStateEvent>(eventBus, diContainer)
{
    protected override void Execute(List<LoaderQueueStateEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        var queue = LoaderQueue;
        if (queue.IsStarted && !queue.TryStartNextStep())
            EventBus.Fire(new LoaderFinishedEvent());
    }
}
