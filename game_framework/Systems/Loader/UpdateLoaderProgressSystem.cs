using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>Reports overall progress every pass while the loader is started and a step is in progress.</summary>
public sealed class UpdateLoaderProgressSystem(IEventBus eventBus, IDIContainer diContainer) : LoaderQueueExecuteSystem(diContainer)
{
    public override void Execute()
    {
        var queue = LoaderQueue;
        var step = queue.StepInProgress;
        if (!queue.IsStarted || step is null)
            return;
        var (progress, index) = queue.GetLoaderProgress();
        eventBus.Fire(new LoaderProgressEvent
        {
            Progress = progress,
            Description = step.GetDescription(),
            CurrentStepIndex = index,
            TotalSteps = queue.Steps.Count,
        });
    }
}
