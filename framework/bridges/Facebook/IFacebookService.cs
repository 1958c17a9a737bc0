namespace Veltrane.Facebook;

/// <summary>Facebook app events as the framework's modules send them.</summary>
[ServiceIdentifyingType]
public interface IFacebookService : ICoreService
{
    void LogEvent(string logEventName);

    /// <param name="valueToSum">The amount Facebook sums over the event, or none.</param>
    void LogEvent(string logEventName, float? valueToSum, IDictionary<string, object>? parameters);
}
