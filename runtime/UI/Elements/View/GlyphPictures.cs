using System.Globalization;
using System.Text;
using Runtime.UI.Fonts;

namespace Runtime.UI.Elements;

/// <summary>
/// Draws code points the label's font lacks with pictures: "UI/Elements/Glyphs/&lt;code point in hex&gt;" (3016 for
/// U+3016), put into the canvas label's text as inline sprites. The element's own text is never changed; a code
/// point without a picture is left for the font to draw as it can.
/// </summary>
internal sealed class GlyphPictures(Content.Resources resources)
{
    public const string Folder = "UI/Elements/Glyphs/";
    private readonly Dictionary<int, string?> tags = new();
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);

    /// <summary>The text to give the canvas label: <paramref name="text"/> itself when the font has every code point.</summary>
    public string Substitute(string text, Font font)
    {
        StringBuilder? result = null;
        for (var i = 0; i < text.Length; i++)
        {
            var codePoint = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            var width = codePoint > 0xFFFF ? 2 : 1;
            var tag = codePoint > ' ' && !font.HasCharacter(codePoint) ? Tag(codePoint) : null;
            if (tag is not null)
            {
                result ??= new StringBuilder(text, 0, i, text.Length + 32);
                result.Append(tag);
            }
            else
            {
                result?.Append(text, i, width);
            }
            i += width - 1;
        }
        return result?.ToString() ?? text;
    }

    /// <summary>The picture an inline sprite tag names (also the other sprites a label's rich text names).</summary>
    public Sprite? Resolve(string name)
    {
        if (!sprites.TryGetValue(name, out var sprite))
            sprites[name] = sprite = resources.Exists(name, typeof(Sprite)) ? resources.Load<Sprite>(name) : null;
        return sprite;
    }

    private string? Tag(int codePoint)
    {
        if (tags.TryGetValue(codePoint, out var tag))
            return tag;
        var name = Folder + codePoint.ToString("X4", CultureInfo.InvariantCulture);
        tag = Resolve(name) is not null ? $"<sprite name=\"{name}\">" : null;
        tags[codePoint] = tag;
        return tag;
    }
}
