/*
 * Swaps itself in as the engine console's sink and appends the text of each message to a list the
 * caller owns, until disposal puts the earlier sink back.
 */
using Veltrane;
using Veltrane.Diagnostics;

namespace Localization.Tests;

/// <summary>Collects what the framework writes to the engine console while it is in use.</summary>
internal sealed class LogCapture : IEngineLogSink, IDisposable
{
    private readonly IEngineLogSink previous;
    private readonly List<string> entries;
    private readonly object gate = new();

    private LogCapture(List<string> entries)
    {
        this.entries = entries;
        previous = EngineConsole.Sink;
        EngineConsole.Sink = this;
    }

    public static LogCapture Start(List<string> entries) => new(entries);

    public void Write(Severity severity, string message, object? context)
    {
        lock (gate)
            entries.Add(message);
    }

    /// <summary>
    /// Captures that overlap must end in reverse order of their start, since each puts back the
    /// sink it found.
    /// </summary>
    public void Dispose() => EngineConsole.Sink = previous;
}
