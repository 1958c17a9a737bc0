namespace Veltrane.Diagnostics;

/// <summary>The sink used until an engine plugs its own: errors and warnings to stderr, the rest to stdout.</summary>
public sealed class ConsoleLogSink : IEngineLogSink
{
    private readonly object gate = new();

    public void Write(Severity severity, string message, object? context)
    {
        var text = context is null ? message : $"{message} ({context})";
        lock (gate)
        {
            if (severity == Severity.Info)
                Console.Out.WriteLine(text);
            else
                Console.Error.WriteLine(text);
        }
    }
}
