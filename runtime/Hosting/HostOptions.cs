namespace Runtime.Hosting;

/// <summary>How a host runs the engine: how many frames, what input to replay, what to capture.</summary>
public sealed record HostOptions
{
    /// <summary>Stop after this many frames, not counting those an input script spends waiting; null runs until the
    /// application quits (or the window closes).</summary>
    public int? Frames { get; init; }

    /// <summary>A recorded input script to replay (see <see cref="Input.InputScript"/>); on the desktop it replaces the mouse and keyboard.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>Where to save the picture of the last frame (desktop only; needs <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>What answers the input script's waits (the game's states, windows and events); none fails a wait.</summary>
    public Input.IScriptWaits? ScriptWaits { get; init; }

    /// <summary>With an input script, the picture is taken at the end of the frame that plays this line of it.</summary>
    public int? CaptureAtScriptLine { get; init; }

    /// <summary>Draw collider outlines and contacts over the scene (desktop only).</summary>
    public bool PhysicsDebug { get; init; }

    /// <summary>The delta of each headless frame, in seconds.</summary>
    public float HeadlessDelta { get; init; } = 1f / 60f;

    public string Title { get; init; } = "Halvessa";

    /// <summary>With <see cref="ScreenshotPath"/>: the frame to capture is the first after which this holds (the run
    /// then ends there); when it never holds, the last frame is captured.</summary>
    public Func<bool>? CaptureWhen { get; init; }

    /// <summary>An extra check of the captured frame: returns what is wrong with it, or null when it is right.</summary>
    public Func<FrameCapture, string?>? CaptureCheck { get; init; }

    /// <summary>
    /// The smallest picture <see cref="CaptureCheck"/> can judge, or null for any size: below it the pixels a check
    /// reads blur into their surroundings or leave the picture, so a smaller capture is refused with that reason
    /// instead of being judged wrong.
    /// </summary>
    public (int Width, int Height)? CaptureCheckMinimum { get; init; }

    /// <summary>Where the host reports what it did and what went wrong.</summary>
    public TextWriter Output { get; init; } = Console.Out;

    /// <summary>
    /// The shut-down after the quit (the last saves, the services, an embedded server): run before the closing line,
    /// so the line is the run's last and counts what the shut-down logged too.
    /// </summary>
    public Action? Shutdown { get; init; }
}
