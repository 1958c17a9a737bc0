namespace Project.Analytics;

// The menu's system windows' events.
public partial class AnalyticsEventsWrapper
{
    public const string RATE_US_GATE = "rate_us_gate";

    /// <summary>"rate_us_gate": one step of the rate-us window, by its action.</summary>
    public void RateUsGate(string action) =>
        SendEvent(RATE_US_GATE, new Dictionary<string, object?> { ["action"] = action }, AnalyticType.ALL);
}
