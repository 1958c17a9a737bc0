namespace Veltrane.States;

/// <summary>
/// A progress value 0..1 with at most one weighted child: the total is the own value plus the child's total times
/// its magnitude, and a finished child always adds its full magnitude.
/// </summary>
public class CumulativeProgress
{
    private float progress;
    private float cumulativeProgress;
    private readonly CumulativeProgress? parentProgress;
    private CumulativeProgress? subprogress;
    private float subprogressMagnitude;

    public CumulativeProgress()
    {
    }

    public CumulativeProgress(CumulativeProgress? parent) => parentProgress = parent;

    public event Action? Changed;

    public event Action<float>? ChangedTo;

    public event Action? Completed;

    public CumulativeProgress? ParentProgress => parentProgress;

    public CumulativeProgress? Subprogress => subprogress;

    /// <summary>The last link of the child chain, or null without a child.</summary>
    public CumulativeProgress? DeepestSubprogress
    {
        get
        {
            var deepest = subprogress;
            while (deepest?.subprogress is { } next)
                deepest = next;
            return deepest;
        }
    }

    /// <summary>The total; setting it is ignored while a child runs.</summary>
    public float Progress
    {
        get => progress + (subprogress is null ? 0f : subprogress.Progress * subprogressMagnitude);
        set
        {
            if (subprogress is not null)
                return;
            value = Math.Clamp(value, 0f, 1f);
            if (Approximately(value, progress))
                return;
            progress = value;
            UpdateTotal();
            if (progress >= 1f)
                Completed?.Invoke();
        }
    }

    public CumulativeProgress StartSubprogress(float magnitude)
    {
        if (subprogress is not null)
            FinishSubprogress();
        subprogressMagnitude = Math.Clamp(magnitude, 0f, 1f);
        subprogress = new CumulativeProgress(this);
        subprogress.Changed += UpdateTotal;
        return subprogress;
    }

    public void FinishSubprogress()
    {
        if (subprogress is null)
            return;
        subprogress.Changed -= UpdateTotal;
        subprogress = null;
        Progress = progress + subprogressMagnitude;
    }

    private void UpdateTotal()
    {
        var total = Progress;
        var changed = !Approximately(total, cumulativeProgress);
        cumulativeProgress = total;
        if (!changed)
            return;
        Changed?.Invoke();
        ChangedTo?.Invoke(total);
    }

    internal static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8);
}
