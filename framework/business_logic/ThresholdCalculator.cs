using Veltrane.BusinessLogic.Configuration;

namespace Veltrane.BusinessLogic;

/// <summary>
/// Which thresholds of one destination a lifetime sum has passed. Thresholds passed before the calculator was built
/// never fire; one passed while events are off is consumed and never fires later.
/// </summary>
public sealed class ThresholdCalculator
{
    private readonly LifetimeRevenue lifetimeRevenue;
    private ThresholdCalculatorConfiguration configuration;
    private int actualThresholdIndex;

    public ThresholdCalculator(LifetimeRevenue lifetimeRevenue, ThresholdCalculatorConfiguration configuration)
    {
        this.lifetimeRevenue = lifetimeRevenue ?? throw new ArgumentNullException(nameof(lifetimeRevenue));
        this.configuration = configuration ?? new ThresholdCalculatorConfiguration();
        CalculateActualThreshold();
    }

    public ThresholdCalculatorConfiguration Configuration => configuration;

    /// <summary>The highest threshold passed; 0 for an empty list.</summary>
    public float ActualThreshold => configuration.thresholds is { Count: > 0 } list && actualThresholdIndex < list.Count ? list[actualThresholdIndex] : 0f;

    public bool EventsEnabled
    {
        get => configuration.eventsEnabled;
        set => configuration.eventsEnabled = value;
    }

    public void UpdateConfiguration(ThresholdCalculatorConfiguration newConfiguration)
    {
        configuration = newConfiguration ?? throw new ArgumentNullException(nameof(newConfiguration));
        CalculateActualThreshold();
    }

    /// <summary>Steps over every further threshold the sum has reached, in list order, reporting each while events are on.</summary>
    public void CalculateThreshold(Action<float>? thresholdReached)
    {
        var thresholds = configuration.thresholds ?? [];
        var sum = lifetimeRevenue.Revenue;
        for (var index = actualThresholdIndex + 1; index < thresholds.Count && sum >= thresholds[index]; index++)
        {
            actualThresholdIndex = index;
            if (thresholdReached is not null && configuration.eventsEnabled)
                thresholdReached(thresholds[index]);
        }
    }

    // The index is not reset: a list whose first threshold lies above the sum keeps the old one.
    private void CalculateActualThreshold()
    {
        var thresholds = configuration.thresholds ?? [];
        var sum = lifetimeRevenue.Revenue;
        for (var index = 0; index < thresholds.Count && sum >= thresholds[index]; index++)
            actualThresholdIndex = index;
    }
}
