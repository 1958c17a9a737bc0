using Runtime;
using Runtime.Logging;
using Veltrane;
using Veltrane.Diagnostics;
using Veltrane.Platform;

namespace Tests.Support;

/// <summary>
/// Collects what is written to an engine's log (the framework's output joins it) while in use, with the
/// framework's severities. Follows the engine it is attached to; thread-safe.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly object gate = new();
    private readonly List<string>? sink;
    private Engine? engine;

    /// <summary>Captures the log of <paramref name="engine"/>.</summary>
    public LogCapture(Engine engine) => Attach(engine);

    /// <summary>Captures the log of the bound engine.</summary>
    public LogCapture() : this(EngineBinding.Engine)
    {
    }

    private LogCapture(List<string> sink, Engine engine)
    {
        this.sink = sink;
        Attach(engine);
    }

    /// <summary>Adds every message of the bound engine's log to <paramref name="messages"/>.</summary>
    public static LogCapture Start(List<string> messages) => new(messages, EngineBinding.Engine);

    public List<(Severity Severity, string Message)> Entries { get; } = [];

    public IReadOnlyList<string> Messages => Select(_ => true);

    public IReadOnlyList<string> Errors => Select(s => s == Severity.Error);

    public IReadOnlyList<string> Warnings => Select(s => s == Severity.Warning);

    /// <summary>Moves the capture to another engine (a restart), keeping what was captured.</summary>
    public void Attach(Engine target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Detach();
        engine = target;
        target.Log.Logged += OnLogged;
    }

    public void Clear()
    {
        lock (gate)
            Entries.Clear();
    }

    public void Dispose() => Detach();

    private void Detach()
    {
        if (engine is not null)
            engine.Log.Logged -= OnLogged;
        engine = null;
    }

    private void OnLogged(LogEntry entry)
    {
        lock (gate)
        {
            Entries.Add((EngineConsole.ToSeverity(entry.Type), entry.Message));
            sink?.Add(entry.Message);
        }
    }

    private string[] Select(Func<Severity, bool> which)
    {
        lock (gate)
            return Entries.Where(e => which(e.Severity)).Select(e => e.Message).ToArray();
    }
}
