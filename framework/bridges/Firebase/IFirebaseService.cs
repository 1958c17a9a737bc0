namespace Veltrane.Firebase;

/// <summary>Firebase Analytics as the framework's modules use it: events and user properties.</summary>
[ServiceIdentifyingType]
public interface IFirebaseService : ICoreService
{
    void LogEvent(string eventName);

    void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters);

    /// <summary>Logs the event only the first time on this device (remembered in the preference "event_" + name + "_tracked").</summary>
    void LogEventOnce(string eventName);

    /// <summary>Sets a user property; values longer than 36 characters are cut.</summary>
    void SetUserPropertyString(string name, string? propertyString);
}
