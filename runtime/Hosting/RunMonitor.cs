namespace Runtime.Hosting;

/// <summary>
/// Sums up what went wrong in a host run: every error and exception the engine log received since the engine
/// started, whoever wrote it (start-up, the framework, the embedded server, the frames). A bounded run (a check,
/// a screenshot) fails on any exception.
/// </summary>
internal static class RunMonitor
{
    /// <summary>The exit code of a run that ended normally after <paramref name="frames"/> frames.</summary>
    public static int Finish(Engine engine, HostOptions options, int frames)
    {
        try
        {
            options.Shutdown?.Invoke();
        }
        catch (Exception e)
        {
            engine.Log.Exception(e);
        }
        var log = engine.Log;
        var exceptions = log.ExceptionCount;
        options.Output.WriteLine($"Ran {frames} frames; {exceptions} exceptions and {log.ErrorCount} errors logged.");
        if (options.Frames is not null && exceptions > 0)
        {
            options.Output.WriteLine($"Failed: a bounded run must log no exception; the first was: {log.FirstException}");
            return HostExitCode.Failed;
        }
        return HostExitCode.Ok;
    }
}
