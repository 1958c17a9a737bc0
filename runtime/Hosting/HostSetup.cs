using Runtime.Input;

namespace Runtime.Hosting;

/// <summary>What both hosts do before the first frame.</summary>
internal static class HostSetup
{
    /// <summary>Reads the input script of the options, if any; false (reported) when it cannot be read.</summary>
    public static bool TryLoadInputScript(Engine engine, HostOptions options, out InputScript? script)
    {
        script = null;
        if (options.InputScriptPath is null)
            return true;
        try
        {
            script = InputScript.Load(options.InputScriptPath);
            script.Attach(engine.Clock, options.ScriptWaits);
            options.Output.WriteLine($"Replaying {options.InputScriptPath} (last event at frame {script.LastFrame}).");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            options.Output.WriteLine($"Cannot replay the input script: {ex.Message}");
            return false;
        }
    }

    /// <summary>A script whose wait ran out ends the run as failed, naming its line.</summary>
    /// <summary>A script's "mark WORD" line: one line on the host's output, for a program that watches the run
    /// (a benchmark timing a start from outside) to see when the script got there.</summary>
    public static void Mark(HostOptions options, ScriptAction action)
    {
        options.Output.WriteLine($"[Script] mark {action.Argument} (line {action.Line})");
        options.Output.Flush();
    }

    public static bool ScriptFailed(InputScript? script, HostOptions options)
    {
        if (script?.Failure is not { } failure)
            return false;
        options.Output.WriteLine($"Failed: {failure}");
        return true;
    }

    /// <summary>
    /// Whether the run's frames ran out while its script still waited: what it waited for never came in the run,
    /// which fails it as a wait that runs out does (a script without waits may be longer than the run).
    /// </summary>
    public static bool ScriptStillWaiting(InputScript? script, HostOptions options)
    {
        if (script is not { IsFinished: false, WaitingLine: { } line })
            return false;
        options.Output.WriteLine($"Failed: the run ended while the input script still waited at its line {line}.");
        return true;
    }

    /// <summary>Whether this frame is the one to capture because it played the chosen line of the script.</summary>
    public static bool IsScriptCaptureFrame(InputScript? script, HostOptions options) =>
        script is not null && options.CaptureAtScriptLine is { } line && script.LastPlayedLine >= line;

    /// <summary>True when the run is over: its counted frames are done or the application quits.</summary>
    public static bool IsOver(Engine engine, HostOptions options, int counted) =>
        engine.Application.IsQuitting || (options.Frames is { } limit && counted >= limit);

    /// <summary>
    /// Whether the frame just played counts toward <see cref="HostOptions.Frames"/>: a frame the script spent
    /// holding at a wait does not, so a login or a load that takes long under a busy machine does not eat the
    /// frames meant for what comes after it; the wait's own deadline bounds the run instead.
    /// </summary>
    public static bool Counts(InputScript? script) => script?.WaitingLine is null;

    /// <summary>
    /// Ends a run that is over (its frames done, the window closed, a stop asked, the game quitting) the way a
    /// player's quit does: the pause, then the quit, while the game's services still listen, so they save.
    /// </summary>
    public static void End(Engine engine)
    {
        var app = engine.Application;
        if (app.IsQuitting)
            return;
        app.SetPaused(true);
        app.Quit();
    }

    /// <summary>A stop asked from outside (Ctrl+C, SIGTERM) ends the run like closing the window: with the pause.</summary>
    public static bool Stopped(Engine engine, StopSignal stop)
    {
        if (!stop.Requested)
            return false;
        engine.Application.SetPaused(true);
        return true;
    }
}
