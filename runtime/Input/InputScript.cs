using System.Globalization;

namespace Runtime.Input;

/// <summary>
/// A recorded input script replayed frame by frame. One event per line: "FRAME EVENT ARGS", where EVENT is
/// move X Y | down X Y [BUTTON] | up X Y [BUTTON] | key NAME down|up | scroll DX DY. '#' starts a comment.
/// Coordinates are pixels with the origin at the bottom left.
/// </summary>
public sealed class InputScript : IInputSource
{
    private readonly Dictionary<int, List<InputEvent>> byFrame;

    private InputScript(Dictionary<int, List<InputEvent>> byFrame) => this.byFrame = byFrame;

    public int LastFrame => byFrame.Count == 0 ? 0 : byFrame.Keys.Max();

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Parses a script; errors name the source and the line.</summary>
    public static InputScript Parse(string text, string sourceName = "input script")
    {
        var byFrame = new Dictionary<int, List<InputEvent>>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
                continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Fail(string why) => throw new FormatException($"{sourceName}:{lineNumber}: {why} (line \"{line}\").");
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                Fail("expected a frame number from 1 and an event");
            float Num(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.Parse(Fail($"argument {i} must be a number"));
            int Button(int i) => i < parts.Length ? (int)Num(i) : 0;
            InputEvent e = parts[1].ToLowerInvariant() switch
            {
                "move" => InputEvent.Move(Num(2), Num(3)),
                "down" => InputEvent.Down(Num(2), Num(3), Button(4)),
                "up" => InputEvent.Up(Num(2), Num(3), Button(4)),
                "scroll" => InputEvent.Wheel(Num(2), Num(3)),
                "key" => Key(parts, Fail),
                _ => throw new FormatException($"{sourceName}:{lineNumber}: unknown event '{parts[1]}'; use move, down, up, key or scroll."),
            };
            if (!byFrame.TryGetValue(frame, out var list))
                byFrame[frame] = list = new List<InputEvent>();
            list.Add(e);
        }
        return new InputScript(byFrame);
    }

    public void Poll(int frame, List<InputEvent> events)
    {
        if (byFrame.TryGetValue(frame, out var list))
            events.AddRange(list);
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
}
