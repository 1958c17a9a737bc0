/*
 * Passes reads and writes straight to raylib, keeping no text itself.
 */
using Raylib_cs;
using Runtime.UI;

namespace Runtime.Desktop.UI;

/// <summary>The window's clipboard.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    /// <summary>
    /// Null becomes empty text in both directions.
    /// </summary>
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}
