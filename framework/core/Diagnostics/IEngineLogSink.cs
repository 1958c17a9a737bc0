namespace Veltrane.Diagnostics;

/// <summary>Where the framework's engine-console output ends up: the engine's log once a runtime hosts us.</summary>
public interface IEngineLogSink
{
    void Write(Severity severity, string message, object? context);
}
