/*
 * Turns the raw events of input sources into a per-frame view of pointer, buttons, keys and scroll
 * that callers can query at any point in the frame. Poll runs once per frame: it drops the last
 * frame's changes, gathers events from the sources and then the injected queue, and replays them
 * in order onto the held state. Held state carries over between polls, while the down and up sets
 * and the scroll last for one. The query methods only read what the last Poll left, and touch is
 * derived from button 0 and the pointer.
 */
using System.Numerics;

namespace Runtime.Input;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>A touch: the first one is the mouse on the desktop.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Input as the frame sees it: held state and what changed since the last poll.</summary>
public sealed class InputState
{
    /// <summary>
    /// Sizes the button arrays and bounds the button checks; IsMouse must not yield an index at or
    /// above it.
    /// </summary>
    private const int Buttons = 3;
    private readonly List<IInputSource> sources = new();
    private readonly List<InputEvent> queued = new();
    private readonly List<InputEvent> events = new();
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> down = new();
    private readonly HashSet<KeyCode> up = new();
    private readonly bool[] buttonHeld = new bool[Buttons];
    private readonly bool[] buttonDown = new bool[Buttons];
    private readonly bool[] buttonUp = new bool[Buttons];
    /// <summary>
    /// Pointer position at the end of the previous poll, the base for MouseDelta.
    /// </summary>
    private Vector2 lastPosition;

    /// <summary>The pointer in pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement since the last frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public bool AnyKey => held.Count > 0 || buttonHeld.Any(b => b);

    public bool AnyKeyDown => down.Count > 0 || buttonDown.Any(b => b);

    /// <summary>The events of this frame, in order.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => events;

    public void AddSource(IInputSource source) => sources.Add(source);

    public void RemoveSource(IInputSource source) => sources.Remove(source);

    /// <summary>Queues an event for the next poll (tests and hosts without a source).</summary>
    public void Inject(InputEvent e)
    {
        lock (queued) queued.Add(e);
    }

    /// <summary>
    /// Mouse key codes are answered from the button arrays, which pointer events drive, and other
    /// keys from the key sets.
    /// </summary>
    public bool GetKey(KeyCode key) => IsMouse(key, out var b) ? buttonHeld[b] : held.Contains(key);

    public bool GetKeyDown(KeyCode key) => IsMouse(key, out var b) ? buttonDown[b] : down.Contains(key);

    public bool GetKeyUp(KeyCode key) => IsMouse(key, out var b) ? buttonUp[b] : up.Contains(key);

    public bool GetMouseButton(int button) => button is >= 0 and < Buttons && buttonHeld[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && buttonDown[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && buttonUp[button];

    /// <summary>1 while the first button is held or was released this frame.</summary>
    public int TouchCount => buttonHeld[0] || buttonUp[0] ? 1 : 0;

    /// <summary>
    /// Began is tested first, so a press and release within one poll reports Began, although button
    /// 0 is no longer held.
    /// </summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch; check TouchCount first.");
        var phase = buttonDown[0] ? TouchPhase.Began
            : buttonUp[0] ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, MousePosition, MouseDelta, phase);
    }

    internal void Poll(int frame)
    {
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        down.Clear();
        up.Clear();
        events.Clear();
        MouseScrollDelta = Vector2.Zero;
        foreach (var source in sources)
            source.Poll(frame, events);
        // Copying and clearing under one lock keeps an event injected from another thread from
        // being lost between the two steps.
        lock (queued)
        {
            events.AddRange(queued);
            queued.Clear();
        }
        var scroll = Vector2.Zero;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    MousePosition = e.Position;
                    break;
                // A button outside 0 to 2 matches no case, so its event does not move the pointer
                // either.
                case InputEventKind.PointerDown when e.Button is >= 0 and < Buttons:
                    MousePosition = e.Position;
                    if (!buttonHeld[e.Button])
                        buttonDown[e.Button] = true;
                    buttonHeld[e.Button] = true;
                    break;
                case InputEventKind.PointerUp when e.Button is >= 0 and < Buttons:
                    MousePosition = e.Position;
                    if (buttonHeld[e.Button])
                        buttonUp[e.Button] = true;
                    buttonHeld[e.Button] = false;
                    break;
                case InputEventKind.KeyDown:
                    // Add returns false for a key already held, so repeated KeyDown events give a
                    // single down.
                    if (held.Add(e.Key))
                        down.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    if (held.Remove(e.Key))
                        up.Add(e.Key);
                    break;
                case InputEventKind.Scroll:
                    scroll += e.Scroll;
                    break;
            }
        }
        MouseScrollDelta = scroll;
        // A touch that began this frame has no movement of its own yet.
        MouseDelta = buttonDown[0] ? Vector2.Zero : MousePosition - lastPosition;
        // Saved on a press frame too: after a press at (50, 50) with zero delta, a move to (53,
        // 50) next frame gives (3, 0).
        lastPosition = MousePosition;
    }

    private static bool IsMouse(KeyCode key, out int button)
    {
        // Computed for every key, but a valid index only when the method returns true; Mouse0
        // gives 0.
        button = key - KeyCode.Mouse0;
        return key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2;
    }
}
