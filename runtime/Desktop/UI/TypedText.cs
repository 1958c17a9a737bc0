using Raylib_cs;
using Runtime.Input;

namespace Runtime.Desktop.UI;

/// <summary>The window's typed characters, handed to the UI when the frame polls its input.</summary>
internal sealed class TypedText(Engine engine) : IInputSource
{
    public void Poll(int frame, List<InputEvent> events)
    {
        var typed = new System.Text.StringBuilder();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF)
                typed.Append(char.ConvertFromUtf32(c));
        engine.UI.EnqueueText(typed.ToString());
    }
}
