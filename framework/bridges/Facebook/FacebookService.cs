using Vendors.Analytics;

namespace Veltrane.Facebook;

/// <summary>Facebook app events on the desktop: they go to the analytics stand-in's "facebook" stream.</summary>
public class FacebookService : CoreService, IFacebookService
{
    public const string Stream = "facebook";

    /// <summary>The parameter that carries the value to sum, as the SDK names it.</summary>
    public const string ValueToSumParameter = "_valueToSum";

    /// <summary>The stand-in SDK; tests swap its sink for a memory one.</summary>
    public AnalyticsClient? Client { get; private set; }

    protected override void Initialize() => Client = AnalyticsStreams.Open(Stream, nameof(FacebookService));

    protected override void Deinitialize() => Client = null;

    public void LogEvent(string logEventName) => LogEvent(logEventName, null, null);

    public void LogEvent(string logEventName, float? valueToSum, IDictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(logEventName))
            return;
        var values = new List<KeyValuePair<string, object>>();
        if (valueToSum is { } sum)
            values.Add(new(ValueToSumParameter, (double)sum));
        foreach (var (key, value) in parameters ?? new Dictionary<string, object>())
            values.Add(new(key, AnalyticsStreams.ToWireValue(value)));
        Client?.CustomEvent(logEventName, values);
    }
}
