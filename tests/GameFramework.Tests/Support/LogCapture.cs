/*
 * Puts itself in place of the engine console's sink when created and puts the former sink back
 * when disposed, so nested captures must be disposed in reverse order.
 */
using Veltrane;
using Veltrane.Diagnostics;

namespace GameFramework.Tests.Support;

/// <summary>Catches what the framework's logger writes to the engine console, for the life of one test.</summary>
public sealed class LogCapture : IEngineLogSink, IDisposable
{
    private readonly IEngineLogSink previous;

    public LogCapture()
    {
        previous = EngineConsole.Sink;
        EngineConsole.Sink = this;
    }

    public List<(Severity Severity, string Message)> Entries { get; } = new();

    /// <summary>
    /// Filtered anew at each enumeration, so entries written later are included.
    /// </summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Severity == Severity.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Severity == Severity.Warning).Select(e => e.Message);

    /// <summary>
    /// Nothing is passed on to the former sink, and the context is dropped.
    /// </summary>
    public void Write(Severity severity, string message, object? context) => Entries.Add((severity, message));

    public void Dispose() => EngineConsole.Sink = previous;
}
