namespace Veltrane.BusinessLogic.Configuration;

/// <summary>Revenue amounts (USD) whose passing sends events, and whether it does.</summary>
[Serializable]
public class ThresholdCalculatorConfiguration
{
    public List<float> thresholds = new();
    public bool eventsEnabled = true;

    public ThresholdCalculatorConfiguration()
    {
    }

    public ThresholdCalculatorConfiguration(IEnumerable<float> thresholds, bool eventsEnabled)
    {
        this.thresholds = thresholds.ToList();
        this.eventsEnabled = eventsEnabled;
    }

    /// <summary>Sorts the thresholds ascending, with 0 in front when the list is empty or does not start with it.</summary>
    public void Validate()
    {
        thresholds ??= new List<float>();
        thresholds.Sort();
        if (thresholds.Count == 0 || thresholds[0] != 0f)
            thresholds.Insert(0, 0f);
    }
}
