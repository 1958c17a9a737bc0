/*
 * Turns marked-up text into a flat list of styled characters ready for layout. Parse scans left to
 * right and at each '<' asks TryTag to split the tag body, with TryColor reading colour values. An
 * accepted tag changes the running style or adds a sprite entry; anything else falls through as
 * ordinary characters. Each entry keeps its UTF-16 index in the source, which lets TextGenerator
 * map caret positions back to the text after the tags are gone.
 */
using System.Globalization;
using Runtime.Rendering;

namespace Runtime.UI.Fonts;

/// <summary>One character (or inline sprite) of a text with the style it is drawn in.</summary>
internal readonly record struct StyledChar(int CodePoint, int SourceIndex, Color Color, bool Bold, bool Italic, float Size, string? Sprite);

/// <summary>
/// The rich-text subset: &lt;color=#RRGGBB[AA]|name&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; with their closing tags,
/// and &lt;sprite name="x"&gt; (or &lt;sprite=x&gt;). A tag it does not know, or an unbalanced closing tag, stays as text.
/// </summary>
internal static class RichText
{
    public static List<StyledChar> Parse(string text, Color color, bool bold, bool italic, float size, bool rich)
    {
        var result = new List<StyledChar>(text.Length);
        // Stacks and depth counters let nested tags unwind: after two opening b tags and one
        // closing tag the depth is 1, so text stays bold. A tag that is never closed applies to
        // the end.
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var boldDepth = 0;
        var italicDepth = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // IndexOf gives -1 when no '>' follows, which fails the first test and leaves the
                // '<' as text.
                if (close > i && TryTag(text[(i + 1)..close], out var tag, out var value))
                {
                    var handled = true;
                    switch (tag)
                    {
                        case "b": boldDepth++; break;
                        case "/b" when boldDepth > 0: boldDepth--; break;
                        case "i": italicDepth++; break;
                        case "/i" when italicDepth > 0: italicDepth--; break;
                        // The guards on these cases reject bad values and unmatched closers, which
                        // then reach default and stay visible as typed.
                        case "color" when TryColor(value, out var c): colors.Push(c); break;
                        case "/color" when colors.Count > 0: colors.Pop(); break;
                        case "size" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && float.IsFinite(s): sizes.Push(s); break;
                        case "/size" when sizes.Count > 0: sizes.Pop(); break;
                        case "sprite" when value.Length > 0:
                            // 0xFFFC is Unicode's object replacement character; it is not a space,
                            // so line breaking treats the sprite like a letter in a word.
                            result.Add(new StyledChar(0xFFFC, i, colors.Count > 0 ? colors.Peek() : color, false, false, sizes.Count > 0 ? sizes.Peek() : size, value));
                            break;
                        default: handled = false; break;
                    }
                    if (handled)
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            var codePoint = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[i + 1])
                : text[i];
            // Only the innermost colour applies, and its alpha is scaled by the base alpha: 0.5 in
            // the tag over a base of 0.5 gives 0.25, so fading the whole text also fades coloured
            // parts.
            var current = colors.Count > 0 ? colors.Peek() : color;
            if (colors.Count > 0)
                current = current with { A = current.A * color.A };
            result.Add(new StyledChar(codePoint, i, current, bold || boldDepth > 0, italic || italicDepth > 0, sizes.Count > 0 ? sizes.Peek() : size, null));
            // A surrogate pair takes two source positions but yields one entry, so SourceIndex can
            // skip a number.
            i += codePoint > 0xFFFF ? 2 : 1;
        }
        return result;
    }

    private static bool TryTag(string body, out string tag, out string value)
    {
        body = body.Trim();
        value = "";
        tag = body.ToLowerInvariant();
        // Handled before the general split, which would read the tag as "sprite name". The value
        // keeps its case, and an empty one is turned down by Parse.
        if (body.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            tag = "sprite";
            var rest = body[6..].Trim();
            if (rest.StartsWith("name", StringComparison.OrdinalIgnoreCase))
                rest = rest[4..].Trim();
            if (!rest.StartsWith('='))
                return false;
            value = rest[1..].Trim().Trim('"', '\'');
            return true;
        }
        var equals = body.IndexOf('=');
        if (equals < 0)
            return tag is "b" or "/b" or "i" or "/i" or "/color" or "/size";
        tag = body[..equals].Trim().ToLowerInvariant();
        value = body[(equals + 1)..].Trim().Trim('"', '\'');
        return tag is "color" or "size";
    }

    internal static bool TryColor(string value, out Color color)
    {
        color = default;
        if (value.StartsWith('#'))
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                return false;
            // Six digits get an opaque alpha byte: FF8000 becomes FF8000FF, so both lengths unpack
            // alike.
            if (hex.Length == 6)
                v = (v << 8) | 0xFF;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        Color? named = value.ToLowerInvariant() switch
        {
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.Yellow,
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.5f, 0f, 0.5f),
            _ => null,
        };
        color = named ?? default;
        return named is not null;
    }
}
