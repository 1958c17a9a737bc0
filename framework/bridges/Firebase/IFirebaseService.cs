namespace Veltrane.Firebase;

/// <summary>Firebase Analytics as the framework's modules use it: events, user id and properties, the app instance id
/// and the analytics consent. Members added after the first form have bodies that do nothing, so fakes keep compiling.</summary>
[ServiceIdentifyingType]
public interface IFirebaseService : ICoreService
{
    void LogEvent(string eventName);

    /// <summary>Logs the event with its parameters in their kinds: int, long, float, double, bool, string (null as a null string); other types are left out.</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters);

    /// <summary>Logs the event only the first time on this device (remembered in the preference "event_" + name + "_tracked").</summary>
    void LogEventOnce(string eventName);

    /// <summary>Gives the SDK the analytics consent.</summary>
    void SetConsent(bool hasConsent)
    {
    }

    void SetUserId(string? userID)
    {
    }

    /// <summary>Sets a user property; values longer than 36 characters are cut.</summary>
    void SetUserPropertyString(string name, string? propertyString);

    /// <summary>How long the app may stay in the background before a new session starts.</summary>
    void SetSessionTimeoutDuration(long seconds)
    {
    }

    /// <summary>The Firebase app instance id (the attribution service's customer user id); null until known.</summary>
    string? AppInstanceId
    {
        get => null;
        set { }
    }
}
