using Tarvik.DIContainer;

namespace Tarvik.Systems.Loader;

/// <summary>Finishes the step in progress once it is ready; the next step starts early in the following pass.</summary>
public sealed class FinishStepIfReadySystem(IDIContainer diContainer) : LoaderQueueExecuteSystem(diContainer)
{
    public override void Execute()
    {
        var queue = LoaderQueue;
        var step = queue.StepInProgress;
        if (!queue.IsStarted || step is null || step.IsFinished || !step.IsReady())
            return;
        step.FinishStep();
        queue.StepInProgress = null;
    }
}
