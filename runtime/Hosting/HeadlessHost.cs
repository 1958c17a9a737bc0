namespace Runtime.Hosting;

/// <summary>
/// Runs the engine with no window, no GPU and no sound device: fixed frames of <see cref="HostOptions.HeadlessDelta"/>
/// on the engine's clock, as fast as they go on a manual clock and at the pace of real time on the wall clock.
/// Replays the input script like the desktop host; frames the script spends waiting do not count toward
/// <see cref="HostOptions.Frames"/>.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public int Run(Engine engine, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.ScreenshotPath is not null)
        {
            options.Output.WriteLine("A screenshot needs the desktop host: run without --headless.");
            return HostExitCode.Usage;
        }
        if (options.Frames is < 0)
        {
            options.Output.WriteLine($"The frame count must be zero or more, not {options.Frames}.");
            return HostExitCode.Usage;
        }
        if (!HostSetup.TryLoadInputScript(engine, options, out var script))
            return HostExitCode.Usage;
        if (script is not null)
            engine.Input.AddSource(script);
        using var stop = new StopSignal();
        var frames = 0;
        var counted = 0;
        // On the wall clock the fixed frames keep pace with real time, so time-outs and delays mean real seconds;
        // on a manual clock they run as fast as they go.
        var paced = engine.ManualClock is null;
        var started = engine.Clock.GetTimestamp();
        try
        {
            while (!HostSetup.IsOver(engine, options, counted) && !HostSetup.Stopped(engine, stop))
            {
                engine.Frame(options.HeadlessDelta);
                frames++;
                if (HostSetup.Counts(script))
                    counted++;
                if (HostSetup.ScriptFailed(script, options))
                    return HostExitCode.Failed;
                foreach (var action in script?.TakeActions() ?? [])
                {
                    if (action.Kind == "screenshot")
                        options.Output.WriteLine($"No picture for 'screenshot {action.Argument}' (line {action.Line}): a screenshot needs the desktop host.");
                    else if (action.Kind == "mark")
                        HostSetup.Mark(options, action);
                }
                if (script is { QuitRequested: true })
                    break;
                if (paced && TimeSpan.FromSeconds(frames * (double)options.HeadlessDelta) - engine.Clock.GetElapsedTime(started) is { Ticks: > 0 } ahead)
                    Thread.Sleep(ahead);
            }
        }
        catch (Exception ex)
        {
            options.Output.WriteLine($"Failed in frame {frames + 1}: {ex}");
            return HostExitCode.Failed;
        }
        if (!engine.Application.IsQuitting && HostSetup.ScriptStillWaiting(script, options))
            return HostExitCode.Failed;
        HostSetup.End(engine);
        return RunMonitor.Finish(engine, options, frames);
    }
}
