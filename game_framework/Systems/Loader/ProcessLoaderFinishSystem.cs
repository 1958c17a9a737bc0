using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>When the steps are done, stops the loader and asks for it to be emptied.</summary>
public sealed class ProcessLoaderFinishSystem(IEventBus eventBus, IDIContainer diContainer)
    : LoaderQueueReactiveSystem<LoaderFinishedEvent>(eventBus, diContainer)
{
    protected override void Execute(List<LoaderFinishedEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        var queue = LoaderQueue;
        if (!queue.IsStarted)
            return;
        queue.IsStarted = false;
        EventBus.Fire(new LoaderClearEvent());
    }
}
