using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>
/// After a step finished, starts the next one once no step is in progress. Steps finished at once inside
/// <see cref="LoaderQueue.TryStartNextStep"/> leave their step named in progress, so they start nothing here.
/// </summary>
public sealed class ProcessLoaderStepFinishedSystem(IEventBus eventBus, IDIContainer diContainer)
    : LoaderQueueReactiveSystem<LoaderStepFinishedEvent>(eventBus, diContainer)
{
    protected override void Execute(List<LoaderStepFinishedEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        var queue = LoaderQueue;
        if (queue.IsStarted && queue.StepInProgress is null && !queue.TryStartNextStep())
            EventBus.Fire(new LoaderFinishedEvent());
    }
}
