using Project.Analytics;
using Runtime.Content;
using Runtime.Logging;
using Veltrane;

namespace Project.Services;

/// <summary>Forwards every exception the engine logs on the main thread to analytics.</summary>
[RegisteredType]
[RequiredServices(typeof(AnalyticsEventsWrapper))]
public class ExceptionsHandlerService : ICoreService
{
    private AnalyticsEventsWrapper? analyticsService;
    private Runtime.Engine? engine;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        analyticsService = Core.GetService<AnalyticsEventsWrapper>();
        engine = Runtime.Engine.CurrentOrNull;
        if (engine is not null)
            engine.Log.Logged += OnLogged;
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        if (engine is not null)
            engine.Log.Logged -= OnLogged;
        engine = null;
        IsInitialized = false;
    }

    /// <summary>The handler of one log entry (condition, stack trace, log type).</summary>
    public void HandleLog(string condition, string stackTrace, LogType logType)
    {
        if (logType == LogType.Exception)
            analyticsService?.Exception(condition, stackTrace);
    }

    private void OnLogged(LogEntry entry)
    {
        // Entries logged on other threads are not forwarded (the log raises its event on the writing thread).
        if (engine is not { } current || !current.MainThread.IsMainThread)
            return;
        HandleLog(entry.Message, entry.Exception?.StackTrace ?? "", entry.Type);
    }
}
