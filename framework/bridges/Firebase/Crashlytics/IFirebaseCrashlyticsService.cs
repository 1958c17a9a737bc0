namespace Veltrane.Firebase;

/// <summary>Crash reports: custom keys, log lines, the user id and non-fatal reports, sent while collection is on.</summary>
[ServiceIdentifyingType]
public interface IFirebaseCrashlyticsService : ICoreService
{
    void SetCustomKey(string key, string value);

    void SetCustomKey(string key, int value);

    void SetCustomKey(string key, float value);

    void SetCustomKey(string key, bool value);

    void LogMessage(string message);

    void SetUserId(string identifier);

    /// <summary>Does nothing: an exception object is not reported (its text can go through the other form).</summary>
    void LogException(Exception ex);

    void LogException(string exceptionMessage);

    void SetCrashlyticsCollectionEnabled(bool enabled);
}
