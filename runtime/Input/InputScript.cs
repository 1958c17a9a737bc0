using System.Globalization;

namespace Runtime.Input;

/// <summary>
/// A recorded input script replayed frame by frame. One event per line: "FRAME EVENT ARGS", where EVENT is
/// move X Y | down X Y [BUTTON] | up X Y [BUTTON] | key NAME down|up | scroll DX DY. '#' starts a comment.
/// Coordinates are pixels with the origin at the bottom left.
/// A line "close popups [SECONDS]" is a wait of kind "close" that the game answers by closing its popups.
/// A line "wait KIND NAME [SECONDS]" holds the script until the game reports the condition (see
/// <see cref="IScriptWaits"/>: "state", "window", "event"), at most SECONDS of real time (30 by default), after the
/// events above it have played; the frame numbers below it count from the frame the wait ended, so a script does
/// not depend on how many frames a login or a load takes. A wait that runs out fails the run with its line.
/// Two actions go to the host instead of the game: "FRAME screenshot FILE" saves and checks the frame played then
/// (FILE relative to the working folder), and "FRAME quit" ends the run as the player's quit does.
/// </summary>
public sealed class InputScript : IInputSource
{
    /// <summary>The deadline of a wait that names none, in seconds of real time.</summary>
    public const double DefaultWaitSeconds = 30;

    private readonly string sourceName;
    private readonly List<Segment> segments;
    private TimeProvider clock = TimeProvider.System;
    private IScriptWaits? waits;
    private int current;
    private int baseFrame;
    private Func<bool>? waiting;
    private long waitStarted;
    private readonly List<ScriptAction> pendingActions = new();

    private InputScript(string sourceName, List<Segment> segments)
    {
        this.sourceName = sourceName;
        this.segments = segments;
    }

    /// <summary>The last event's frame when the script has no waits; with waits, the last frame of its first part.</summary>
    public int LastFrame => segments[0].LastFrame;

    /// <summary>Why the script stopped: a wait that ran out or that nothing can answer; null while it goes on.</summary>
    public string? Failure { get; private set; }

    /// <summary>Every event has been played.</summary>
    public bool IsFinished => current >= segments.Count;

    /// <summary>The line of the last event played (0 before the first).</summary>
    public int LastPlayedLine { get; private set; }

    /// <summary>The line of the wait the script holds at, or null.</summary>
    /// <summary>A quit line has played: the host ends the run after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The host actions played in the last poll ("screenshot FILE"), handed over once.</summary>
    public IReadOnlyList<ScriptAction> TakeActions()
    {
        var taken = pendingActions.ToList();
        pendingActions.Clear();
        return taken;
    }

    public int? WaitingLine => !IsFinished && segments[current].Wait is { } wait && waiting is not null ? wait.Line : null;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Parses a script; errors name the source and the line.</summary>
    public static InputScript Parse(string text, string sourceName = "input script")
    {
        var segments = new List<Segment> { new(null) };
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
                continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Fail(string why) => throw new FormatException($"{sourceName}:{lineNumber}: {why} (line \"{line}\").");
            if (parts[0].Equals("wait", StringComparison.OrdinalIgnoreCase))
            {
                segments.Add(new Segment(ParseWait(parts, lineNumber, Fail)));
                continue;
            }
            // "close popups [SECONDS]": a wait the game answers by closing what its popup queue shows.
            if (parts[0].Equals("close", StringComparison.OrdinalIgnoreCase))
            {
                segments.Add(new Segment(ParseWait(["wait", .. parts], lineNumber, Fail)));
                continue;
            }
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                Fail("expected a frame number from 1 and an event, or 'wait state|window|event NAME [SECONDS]'");
            if (parts[1].Equals("screenshot", StringComparison.OrdinalIgnoreCase) || parts[1].Equals("quit", StringComparison.OrdinalIgnoreCase)
                || parts[1].Equals("mark", StringComparison.OrdinalIgnoreCase))
            {
                var kind = parts[1].ToLowerInvariant();
                if (kind == "screenshot" && (parts.Length != 3 || !parts[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
                    Fail("expected 'FRAME screenshot FILE.png'");
                if (kind == "quit" && parts.Length != 2)
                    Fail("expected 'FRAME quit'");
                if (kind == "mark" && parts.Length != 3)
                    Fail("expected 'FRAME mark WORD'");
                segments[^1].AddAction(frame, new ScriptAction(kind, kind == "quit" ? "" : parts[2], lineNumber));
                continue;
            }
            float Num(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.Parse(Fail($"argument {i} must be a number"));
            int Button(int i) => i < parts.Length ? (int)Num(i) : 0;
            InputEvent e = parts[1].ToLowerInvariant() switch
            {
                "move" => InputEvent.Move(Num(2), Num(3)),
                "down" => InputEvent.Down(Num(2), Num(3), Button(4)),
                "up" => InputEvent.Up(Num(2), Num(3), Button(4)),
                "scroll" => InputEvent.Wheel(Num(2), Num(3)),
                "key" => Key(parts, Fail),
                _ => throw new FormatException($"{sourceName}:{lineNumber}: unknown event '{parts[1]}'; use move, down, up, key, scroll, screenshot or quit."),
            };
            segments[^1].Add(frame, e, lineNumber);
        }
        return new InputScript(sourceName, segments);
    }

    /// <summary>
    /// The clock that bounds the waits (the engine's, so real time in the application) and what answers them;
    /// without an answerer a wait fails the run.
    /// </summary>
    public void Attach(TimeProvider timeProvider, IScriptWaits? answerer)
    {
        clock = timeProvider ?? throw new ArgumentNullException(nameof(timeProvider));
        waits = answerer;
    }

    public void Poll(int frame, List<InputEvent> events)
    {
        while (Failure is null && !IsFinished)
        {
            var segment = segments[current];
            if (segment.Wait is { } wait && !segment.WaitEnded)
            {
                if (!Waited(wait, frame))
                    return;
                segment.WaitEnded = true;
                baseFrame = frame;
                if (segment.LastFrame == 0)
                {
                    current++;
                    continue;
                }
                return;
            }
            var relative = frame - baseFrame;
            if (segment.Events.TryGetValue(relative, out var list))
            {
                foreach (var (e, line) in list)
                {
                    events.Add(e);
                    LastPlayedLine = Math.Max(LastPlayedLine, line);
                }
            }
            if (segment.Actions.TryGetValue(relative, out var actions))
            {
                foreach (var action in actions)
                {
                    pendingActions.Add(action);
                    QuitRequested |= action.Kind == "quit";
                    LastPlayedLine = Math.Max(LastPlayedLine, action.Line);
                }
            }
            // The next wait starts watching from the next frame, once these events have had their effect.
            if (relative >= segment.LastFrame)
            {
                current++;
                baseFrame = frame;
            }
            return;
        }
    }

    private bool Waited(Wait wait, int frame)
    {
        if (waiting is null)
        {
            waiting = waits?.Begin(wait.Kind, wait.Name);
            if (waiting is null)
            {
                Failure = $"{sourceName}:{wait.Line}: nothing answers 'wait {wait.Kind} {wait.Name}' ({(waits is null ? "this run has no game to ask" : "the kind is unknown; use state, window, event or one the game adds")}).";
                return false;
            }
            waitStarted = clock.GetTimestamp();
        }
        if (waiting())
        {
            waiting = null;
            return true;
        }
        if (clock.GetElapsedTime(waitStarted).TotalSeconds > wait.Seconds)
            Failure = $"{sourceName}:{wait.Line}: 'wait {wait.Kind} {wait.Name}' was not met within {wait.Seconds.ToString(CultureInfo.InvariantCulture)} s of real time (frame {frame}).";
        return false;
    }

    private static Wait ParseWait(string[] parts, int lineNumber, Func<string, string> fail)
    {
        if (parts.Length is < 3 or > 4)
            fail("expected 'wait state|window|event NAME [SECONDS]'");
        var seconds = DefaultWaitSeconds;
        if (parts.Length == 4 && (!double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || seconds <= 0 || !double.IsFinite(seconds)))
            fail("the deadline must be a number of seconds above 0");
        return new Wait(parts[1].ToLowerInvariant(), parts[2], seconds, lineNumber);
    }

    private static InputEvent Key(string[] parts, Func<string, string> fail)
    {
        var key = KeyCode.None;
        if (parts.Length < 4 || !Enum.TryParse(parts[2], true, out key) || !Enum.IsDefined(key))
            fail("expected 'key NAME down|up' with a key name such as Escape or A");
        return parts[3].ToLowerInvariant() switch
        {
            "down" => InputEvent.KeyPress(key),
            "up" => InputEvent.KeyRelease(key),
            _ => throw new FormatException(fail("the key state must be down or up")),
        };
    }

    private sealed record Wait(string Kind, string Name, double Seconds, int Line);

    /// <summary>The events after one wait (or before the first), by frame counted from where the wait ended.</summary>
    private sealed class Segment(Wait? wait)
    {
        public Wait? Wait { get; } = wait;

        public Dictionary<int, List<(InputEvent Event, int Line)>> Events { get; } = new();

        public Dictionary<int, List<ScriptAction>> Actions { get; } = new();

        public int LastFrame { get; private set; }

        public bool WaitEnded { get; set; }

        public void AddAction(int frame, ScriptAction action)
        {
            if (!Actions.TryGetValue(frame, out var list))
                Actions[frame] = list = new List<ScriptAction>();
            list.Add(action);
            LastFrame = Math.Max(LastFrame, frame);
        }

        public void Add(int frame, InputEvent e, int line)
        {
            if (!Events.TryGetValue(frame, out var list))
                Events[frame] = list = new List<(InputEvent, int)>();
            list.Add((e, line));
            LastFrame = Math.Max(LastFrame, frame);
        }
    }
}

/// <summary>A line of the script for the host: "screenshot" with its file, or "quit".</summary>
public sealed record ScriptAction(string Kind, string Argument, int Line);
