namespace Veltrane.Firebase;

/// <summary>Firebase Analytics as the framework's modules use it: events, user id and properties, the app instance id
/// and the analytics consent. Members added after the first form have bodies that do nothing, so fakes keep compiling.</summary>
[ServiceIdentifyingType]
public interface IFirebaseService : ICoreService
{
    void LogEvent(string eventName);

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

    /// <summary>The Firebase app instance id (the attribution service's customer user id); null until known.</summary>
    string? AppInstanceId
    {
        get => null;
        set { }
    }
}
