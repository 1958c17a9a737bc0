namespace Veltrane.States;

/// <summary>
/// Measures nested operations: the outermost one registered owns the root progress; an operation registered while
/// one runs becomes a child of the innermost running progress with the magnitude set just before.
/// </summary>
public class OperationsProgressTracker
{
    private readonly Semaphore operationsSemaphore = new();
    private readonly Action<float> rootChangedProgressTo;
    private readonly Action rootCompleted;
    private CumulativeProgress? rootProgress;
    private float nextSuboperationMagnitude;

    public OperationsProgressTracker(Action<float> rootChangedProgressTo, Action rootCompleted)
    {
        this.rootChangedProgressTo = rootChangedProgressTo ?? throw new ArgumentNullException(nameof(rootChangedProgressTo));
        this.rootCompleted = rootCompleted ?? throw new ArgumentNullException(nameof(rootCompleted));
    }

    /// <summary>The share of the next sub-operation; reading it resets it to 0.</summary>
    public float NextSuboperationMagnitude
    {
        get
        {
            var value = nextSuboperationMagnitude;
            nextSuboperationMagnitude = 0f;
            return value;
        }
        set => nextSuboperationMagnitude = value;
    }

    public float Progress => rootProgress?.Progress ?? 0f;

    public bool IsRunning => operationsSemaphore.IsLocked;

    public CumulativeProgress RegisterOperation()
    {
        if (rootProgress is null)
        {
            operationsSemaphore.Raise();
            rootProgress = new CumulativeProgress();
            rootProgress.ChangedTo += rootChangedProgressTo;
            rootProgress.Completed += rootCompleted;
            return rootProgress;
        }
        return (rootProgress.DeepestSubprogress ?? rootProgress).StartSubprogress(NextSuboperationMagnitude);
    }

    public void UnregisterOperation(CumulativeProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        if (progress == rootProgress)
        {
            rootProgress.ChangedTo -= rootChangedProgressTo;
            rootProgress.Completed -= rootCompleted;
            rootProgress = null;
            operationsSemaphore.Release();
            return;
        }
        // A child that its parent already finished (or replaced) must not finish the parent's current child.
        if (progress.ParentProgress is { } parent && parent.Subprogress == progress)
            parent.FinishSubprogress();
    }

    /// <summary>Unregisters the deepest running operation (the root when it has no child).</summary>
    public void UnregisterOperation()
    {
        if (rootProgress is null)
            return;
        UnregisterOperation(rootProgress.DeepestSubprogress ?? rootProgress);
    }
}
