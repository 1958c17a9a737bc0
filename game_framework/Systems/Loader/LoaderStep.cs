using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>
/// One step of a loading sequence. The loader performs it once, polls <see cref="IsReady"/> and
/// <see cref="GetProgress"/> once a pass, and finishes it when it is ready; a finished step is never performed again.
/// </summary>
public abstract class LoaderStep
{
    protected readonly IEventBus eventBus;
    private bool isFinished;

    protected LoaderStep(IEventBus eventBus) => this.eventBus = eventBus ?? throw new ArgumentNullException(nameof(eventBus));

    public bool IsFinished => isFinished;

    /// <summary>Whether <see cref="PerformStep"/> has been called; the loader never calls it twice.</summary>
    public bool IsPerformed { get; internal set; }

    /// <summary>The step's work is done.</summary>
    public abstract bool IsReady();

    /// <summary>Progress within the step, 0 to 1.</summary>
    public abstract float GetProgress();

    /// <summary>The localization key of the text shown while the step runs.</summary>
    public abstract string GetDescription();

    /// <summary>Starts the work.</summary>
    public abstract void PerformStep();

    /// <summary>Marks the step finished and reports it. Overrides release their own resources and call the base.</summary>
    public virtual void FinishStep()
    {
        isFinished = true;
        eventBus.Fire(new LoaderStepFinishedEvent());
    }
}
