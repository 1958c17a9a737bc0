/*
 * Holds the IFirebaseService given to the constructor and passes both calls on through a
 * null-conditional call, so AnalyticsHandler can report without checking whether the service
 * exists.
 */
using Veltrane.Firebase;

namespace Veltrane.WebConfigurator;

/// <summary>The diff client's way to Firebase Analytics; does nothing without that service.</summary>
public class AnalyticsWrapper
{
    private readonly IFirebaseService? firebaseService;

    public AnalyticsWrapper(IFirebaseService? firebaseService)
    {
        this.firebaseService = firebaseService;
    }

    public void SetUserProperty(string propertyName, string propertyValue) => firebaseService?.SetUserPropertyString(propertyName, propertyValue);

    public void TrackEvent(string eventName, IReadOnlyDictionary<string, object>? parameters) => firebaseService?.LogEvent(eventName, parameters);
}
