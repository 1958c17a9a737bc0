using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>Fired when <see cref="LoaderQueue.IsStarted"/> changes.</summary>
public class LoaderQueueStateEvent : EventData
{
    public bool ShouldStart;
}

/// <summary>Fired by every assignment of <see cref="LoaderQueue.StepInProgress"/>, null included.</summary>
public class LoaderStepInProgressChangedEvent : EventData
{
    public LoaderStep? Step;
}

/// <summary>Fired by <see cref="LoaderStep.FinishStep"/>.</summary>
public class LoaderStepFinishedEvent : EventData;

/// <summary>Fired every pass while a step runs: overall progress, the step's text key and its number (from 1) of the total.</summary>
public class LoaderProgressEvent : EventData
{
    public float Progress;
    public string Description = "";
    public int CurrentStepIndex;
    public int TotalSteps;
}

/// <summary>Fired when no unfinished step is left.</summary>
public class LoaderFinishedEvent : EventData;

/// <summary>Fired when the loader stops after its last step, to empty it.</summary>
public class LoaderClearEvent : EventData;
