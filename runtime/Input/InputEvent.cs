using System.Numerics;

namespace Runtime.Input;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    Scroll,
}

/// <summary>One raw input event. Positions are pixels with the origin at the bottom left of the screen.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, int Button = 0, KeyCode Key = KeyCode.None, Vector2 Scroll = default)
{
    public static InputEvent Move(float x, float y) => new(InputEventKind.PointerMove, new Vector2(x, y));

    public static InputEvent Down(float x, float y, int button = 0) => new(InputEventKind.PointerDown, new Vector2(x, y), button);

    public static InputEvent Up(float x, float y, int button = 0) => new(InputEventKind.PointerUp, new Vector2(x, y), button);

    public static InputEvent KeyPress(KeyCode key) => new(InputEventKind.KeyDown, Key: key);

    public static InputEvent KeyRelease(KeyCode key) => new(InputEventKind.KeyUp, Key: key);

    public static InputEvent Wheel(float dx, float dy) => new(InputEventKind.Scroll, Scroll: new Vector2(dx, dy));
}

/// <summary>Something that feeds input events into the engine once a frame (a window, a script, a test).</summary>
public interface IInputSource
{
    /// <summary>Adds the events that happened before the given frame.</summary>
    void Poll(int frame, List<InputEvent> events);
}
