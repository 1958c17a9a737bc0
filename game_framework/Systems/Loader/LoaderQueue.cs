using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>
/// The ordered steps of one transition, run one at a time. Callers append to <see cref="Steps"/> and set
/// <see cref="IsStarted"/>; steps appended while it runs are reached in list order.
/// </summary>
public class LoaderQueue
{
    public readonly List<LoaderStep> Steps = new();

    private IEventBus? eventBus;
    private LoaderStep? stepInProgress;
    private bool isStarted;

    public LoaderQueue(IEventBus eventBus) => this.eventBus = eventBus ?? throw new ArgumentNullException(nameof(eventBus));

    /// <summary>Every assignment fires <see cref="LoaderStepInProgressChangedEvent"/> while the queue has its bus.</summary>
    public LoaderStep? StepInProgress
    {
        get => stepInProgress;
        set
        {
            stepInProgress = value;
            eventBus?.Fire(new LoaderStepInProgressChangedEvent { Step = value });
        }
    }

    /// <summary>Only a change fires <see cref="LoaderQueueStateEvent"/> (while the queue has its bus).</summary>
    public bool IsStarted
    {
        get => isStarted;
        set
        {
            if (isStarted == value)
                return;
            isStarted = value;
            eventBus?.Fire(new LoaderQueueStateEvent { ShouldStart = value });
        }
    }

    /// <summary>
    /// Performs the first unfinished step; a step ready at once is finished and the next one taken. True while a
    /// step runs, false once every step is finished. A step performed before (the loader was stopped and started
    /// again while it ran) is taken up again without being performed a second time.
    /// </summary>
    public bool TryStartNextStep()
    {
        for (var i = 0; i < Steps.Count; i++)
        {
            var step = Steps[i];
            if (step.IsFinished)
                continue;
            StepInProgress = step;
            if (!step.IsPerformed)
            {
                step.IsPerformed = true;
                step.PerformStep();
            }
            if (!step.IsReady())
                return true;
            step.FinishStep();
        }
        return false;
    }

    /// <summary>Overall progress and the number (from 1) of the first unfinished step; each step is an equal share.</summary>
    public (float Progress, int CurrentStepIndex) GetLoaderProgress()
    {
        var count = Steps.Count;
        if (count == 0)
            return (0f, 0);
        var share = 1f / count;
        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            if (!Steps[i].IsFinished)
                return (sum + share * (stepInProgress?.GetProgress() ?? 0f), i + 1);
            sum += share;
        }
        return (sum, count);
    }

    /// <summary>Drops the bus (so nothing more is fired), the steps, the step in progress and the started flag.</summary>
    public void TearDown()
    {
        eventBus = null;
        Steps.Clear();
        StepInProgress = null;
        IsStarted = false;
    }
}
