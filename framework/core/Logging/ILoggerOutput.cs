namespace Veltrane.FilteredLogger;

/// <summary>Receives the messages a configuration accepted.</summary>
public interface ILoggerOutput
{
    void Log(object message, uint priority, Severity severity, object? context);

    void Log(object message, uint priority, Severity severity);
}
