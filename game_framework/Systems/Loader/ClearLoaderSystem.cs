/*
 * Answers the LoaderClearEvent that ProcessLoaderFinishSystem fires after stopping the loader, and
 * drops the steps whether finished or not.
 */
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>Empties the loader for the next transition.</summary>
public sealed class ClearLoaderSystem(IEventBus eventBus, IDIContainer diContainer)
    : LoaderQueueReactiveSystem<LoaderClearEvent>(eventBus, diContainer)
{
    protected override void Execute(List<LoaderClearEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        var queue = LoaderQueue;
        queue.Steps.Clear();
        // The setter also fires LoaderStepInProgressChangedEvent with a null Step.
        queue.StepInProgress = null;
    }
}
