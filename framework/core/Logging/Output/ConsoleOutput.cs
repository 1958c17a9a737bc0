namespace Veltrane.FilteredLogger.Output;

/// <summary>Writes each message as one line to standard output, ignoring the context.</summary>
public sealed class ConsoleOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context) => Log(message, priority, severity);

    public void Log(object message, uint priority, Severity severity)
    {
        if (severity is Severity.Info or Severity.Warning or Severity.Error)
            Console.Out.WriteLine(message?.ToString() ?? "null");
    }
}
