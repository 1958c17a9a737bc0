using Runtime.UI.Fonts;

namespace Veltrane.Utility;

/// <summary>Font coverage checks, and the framework's default font: the engine's built-in UI font.</summary>
public static class FontUtility
{
    /// <summary>The engine's built-in font (DejaVu Sans), the one labels without a font of their own use.</summary>
    public static Font DefaultFont
    {
        get => Runtime.Engine.Current.UI.DefaultFont;
        set => Runtime.Engine.Current.UI.DefaultFont = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Whether the font draws the unit. Tab, line feed, carriage return, delete, no-break space and the right single
    /// quotation mark count as present without asking: layout handles them, or every font has a form of them.
    /// </summary>
    public static bool FontHasCharacter(Font font, char c)
    {
        ArgumentNullException.ThrowIfNull(font);
        return c is '\t' or '\n' or '\r' or '\u007F' or '\u00A0' or '\u2019' || font.HasCharacter(c);
    }

    /// <summary><paramref name="sourceFont"/> when it has every unit of the text (surrogates aside), else <see cref="DefaultFont"/>.</summary>
    public static Font ValidateText(Font sourceFont, string? text)
    {
        ArgumentNullException.ThrowIfNull(sourceFont);
        foreach (var c in text ?? string.Empty)
        {
            if (!char.IsSurrogate(c) && !FontHasCharacter(sourceFont, c))
                return DefaultFont;
        }
        return sourceFont;
    }
}
