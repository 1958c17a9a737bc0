using Runtime.Logging;

namespace Runtime.Hosting;

/// <summary>Counts what went wrong in a host run: a bounded run (a check, a screenshot) fails on any logged exception.</summary>
internal sealed class RunMonitor : IDisposable
{
    private readonly Engine engine;

    public RunMonitor(Engine engine)
    {
        this.engine = engine;
        engine.Log.Logged += OnLogged;
    }

    public int Exceptions { get; private set; }

    public int Errors { get; private set; }

    public string? FirstException { get; private set; }

    public void Dispose() => engine.Log.Logged -= OnLogged;

    /// <summary>The exit code of a run that ended normally after <paramref name="frames"/> frames.</summary>
    public int Finish(HostOptions options, int frames)
    {
        options.Output.WriteLine($"Ran {frames} frames; {Exceptions} exceptions and {Errors} errors logged.");
        if (options.Frames is not null && Exceptions > 0)
        {
            options.Output.WriteLine($"Failed: a bounded run must log no exception; the first was: {FirstException}");
            return HostExitCode.Failed;
        }
        return HostExitCode.Ok;
    }

    private void OnLogged(LogEntry entry)
    {
        if (entry.Type == LogType.Exception)
        {
            Exceptions++;
            FirstException ??= entry.Exception?.ToString() ?? entry.Message;
        }
        else if (entry.Type is LogType.Error or LogType.Assert)
            Errors++;
    }
}
