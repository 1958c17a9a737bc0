using Veltrane.Diagnostics;

namespace Veltrane.FilteredLogger.Output;

/// <summary>Writes to the engine's console log; a severity that is not exactly one level writes nothing.</summary>
public sealed class EngineConsoleOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context)
    {
        if (severity is Severity.Info or Severity.Warning or Severity.Error)
            EngineConsole.Write(severity, message?.ToString() ?? "null", context);
    }

    public void Log(object message, uint priority, Severity severity) => Log(message, priority, severity, null);
}
