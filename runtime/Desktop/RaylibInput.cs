using System.Numerics;
using Raylib_cs;
using Runtime.Input;
using Runtime.Rendering;

namespace Runtime.Desktop;

/// <summary>The window's mouse and keyboard as engine input: the mouse is the first touch, its origin the bottom left.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly Engine engine;
    private readonly HashSet<KeyboardKey> pressed = new();
    private Vector2? lastPosition;

    public RaylibInput(Engine engine) => this.engine = engine;

    public void Poll(int frame, List<InputEvent> events)
    {
        var position = GraphicsConventions.PointerToScreen(Raylib.GetMousePosition(), engine.Screen.Height);
        if (lastPosition != position)
        {
            events.Add(InputEvent.Move(position.X, position.Y));
            lastPosition = position;
        }
        for (var b = 0; b < Buttons.Length; b++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[b]))
                events.Add(InputEvent.Down(position.X, position.Y, b));
            if (Raylib.IsMouseButtonReleased(Buttons[b]))
                events.Add(InputEvent.Up(position.X, position.Y, b));
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            events.Add(InputEvent.Wheel(wheel.X, wheel.Y));
        // A key pressed and let go between two frames shows only in Raylib's queue of presses: report both.
        pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            pressed.Add((KeyboardKey)k);
        foreach (var (raylibKey, key) in KeyMap.Keys)
        {
            var down = pressed.Contains(raylibKey) || Raylib.IsKeyPressed(raylibKey);
            if (down)
                events.Add(InputEvent.KeyPress(key));
            if (Raylib.IsKeyReleased(raylibKey) || (down && !Raylib.IsKeyDown(raylibKey)))
                events.Add(InputEvent.KeyRelease(key));
        }
    }
}
