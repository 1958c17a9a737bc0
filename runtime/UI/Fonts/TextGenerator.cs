/*
 * Places styled characters from RichText.Parse into lines inside a rectangle whose y axis points
 * up. Generate measures an advance for each character, has BreakLines cut the list into ranges,
 * sizes each line box, then walks down from the top edge placing glyphs, sprites and carets. The
 * advances array runs parallel to the character list and is shared by breaking, width measurement
 * and placement, so all three agree. Carets are indexed by source position, not by character,
 * because tags and surrogate pairs make the two differ.
 */
using System.Numerics;
using Runtime.Scenes;

namespace Runtime.UI.Fonts;

/// <summary>
/// Lays text out in a rectangle with the font's real metrics: wraps at spaces (or inside a word longer than
/// the line), honours explicit line breaks, aligns lines, and drops lines that do not fit when truncating.
/// Each line box is the font's line height (ascent, descent and gap) times the line spacing.
/// </summary>
public static class TextGenerator
{
    /// <summary>Inline sprites are as wide as this share of the font size (square at 1).</summary>
    public const float SpriteWidthEm = 1f;

    public static TextLayout Generate(string text, in TextSettings settings)
    {
        var font = settings.Font;
        var bold = settings.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = settings.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        var chars = RichText.Parse(text ?? "", settings.Color, bold, italic, settings.FontSize, settings.RichText);
        // Kerning is stored in the left character's advance, so nothing later has to handle it
        // separately.
        var advances = new float[chars.Count];
        for (var i = 0; i < chars.Count; i++)
        {
            advances[i] = Advance(font, chars[i]);
            // Kerning between neighbours drawn with the same face at the same size.
            if (i + 1 < chars.Count && SameRun(chars[i], chars[i + 1]))
                advances[i] += Face(font, chars[i]).Kerning(chars[i].CodePoint, chars[i + 1].CodePoint, chars[i].Size);
        }

        var wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var maxWidth = settings.Rect.Width;
        var breaks = BreakLines(chars, advances, wrap ? maxWidth : float.PositiveInfinity);
        // A second pass without a width limit breaks only at newlines, so the preferred width does
        // not depend on the current rectangle.
        var unwrapped = wrap ? BreakLines(chars, advances, float.PositiveInfinity) : breaks;
        var preferredWidth = 0f;
        foreach (var (s, e) in unwrapped)
            preferredWidth = MathF.Max(preferredWidth, Width(chars, advances, s, e));

        // Line boxes.
        var lineHeights = new float[breaks.Count];
        var lineAscents = new float[breaks.Count];
        var total = 0f;
        for (var l = 0; l < breaks.Count; l++)
        {
            // Starting from the base size gives empty lines a height and keeps a line of smaller
            // text from shrinking below it; one larger character raises the whole line.
            var size = settings.FontSize;
            for (var i = breaks[l].Start; i < breaks[l].End; i++)
                size = MathF.Max(size, chars[i].Size);
            lineHeights[l] = font.LineHeight(size) * settings.LineSpacing;
            // Splits the leftover height evenly above and below the text. With ascent 8, descent
            // -2 and a line height of 12, the spare 2 puts the baseline 8 + 1 = 9 below the top of
            // the line.
            lineAscents[l] = font.Ascent(size) + (lineHeights[l] - (font.Ascent(size) - font.Descent(size))) / 2f;
            total += lineHeights[l];
        }

        var rect = settings.Rect;
        // Relies on TextAnchor's numbering in rows of three: MiddleRight is 5, so 5 / 3 = 1 is the
        // middle row and 5 % 3 = 2 the right column.
        var vertical = (int)settings.Alignment / 3;
        var horizontal = (int)settings.Alignment % 3;
        // The top edge of the first line. For a height of 100 and a total of 40, middle alignment
        // starts 30 below YMax.
        var top = vertical switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (rect.Height - total) / 2f,
            _ => rect.Y + total,
        };

        var glyphs = new List<PlacedGlyph>();
        var sprites = new List<PlacedSprite>();
        var lines = new List<TextLine>();
        var sourceLength = (text ?? "").Length;
        var carets = new Vector2[sourceLength + 1];
        var caretSet = new bool[sourceLength + 1];
        var y = top;
        for (var l = 0; l < breaks.Count; l++)
        {
            var (start, end) = breaks[l];
            // Stops at the first line whose bottom is over half a pixel below the rectangle. The
            // first line is placed even when it does not fit.
            if (settings.VerticalOverflow == VerticalWrapMode.Truncate && y - lineHeights[l] < rect.Y - 0.5f && lines.Count > 0)
                break;
            var baseline = y - lineAscents[l];
            // Trailing spaces are left out of this width, so they do not shift centred or
            // right-aligned lines.
            var width = Width(chars, advances, start, end);
            var x = horizontal switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2f,
                _ => rect.XMax - width,
            };
            for (var i = start; i < end; i++)
            {
                var c = chars[i];
                SetCaret(carets, caretSet, c.SourceIndex, new Vector2(x, baseline));
                if (c.Sprite is not null)
                {
                    var h = font.Ascent(c.Size) - font.Descent(c.Size);
                    // The sprite box runs from descent to ascent around the baseline, measured
                    // with the regular face.
                    sprites.Add(new PlacedSprite(c.Sprite, new Rect(x, baseline + font.Descent(c.Size), c.Size * SpriteWidthEm, h), c.Color));
                }
                else if (!IsSpace(c.CodePoint) && c.CodePoint != '\n')
                {
                    var face = c.Bold && font.Bold is not null ? font.Bold : font;
                    // The flag before italic asks for imitated bold, set only when bold is wanted
                    // and the font has no bold face.
                    glyphs.Add(new PlacedGlyph(c.CodePoint, face, c.Size, new Vector2(x, baseline), c.Color, c.Bold && font.Bold is null, c.Italic));
                }
                x += advances[i];
            }
            // The caret after a line's last character. A wrapped line shares this index with the
            // first character of the next line, and as SetCaret keeps the first write, the caret
            // stays at the end of the upper line. A line ended by a newline uses the newline's own
            // index, leaving the next index to the line below.
            var endSource = end < chars.Count ? chars[end].SourceIndex : sourceLength;
            if (end > start && end <= chars.Count && end > 0 && chars[end - 1].CodePoint == '\n')
                endSource = chars[end - 1].SourceIndex;
            SetCaret(carets, caretSet, Math.Min(endSource, sourceLength), new Vector2(x, baseline));
            lines.Add(new TextLine(start < chars.Count ? chars[start].SourceIndex : sourceLength, endSource, baseline, y, lineHeights[l], width));
            y -= lineHeights[l];
        }
        if (lines.Count == 0)
        {
            var h = font.LineHeight(settings.FontSize) * settings.LineSpacing;
            var x = horizontal switch { 0 => rect.X, 1 => rect.X + rect.Width / 2f, _ => rect.XMax };
            var lineTop = vertical switch { 0 => rect.YMax, 1 => rect.YMax - (rect.Height - h) / 2f, _ => rect.Y + h };
            var baseline = lineTop - font.Ascent(settings.FontSize) - (h - (font.Ascent(settings.FontSize) - font.Descent(settings.FontSize))) / 2f;
            SetCaret(carets, caretSet, 0, new Vector2(x, baseline));
            lines.Add(new TextLine(0, 0, baseline, lineTop, h, 0f));
        }
        // Characters hidden inside tags or cut off take the caret of the next visible one.
        for (var i = sourceLength; i >= 0; i--)
            if (!caretSet[i])
                carets[i] = i < sourceLength ? carets[i + 1] : lines[^1] is var last ? new Vector2(rect.X + last.Width, last.Baseline) : default;
        // The total still counts lines dropped by truncation, so it is the height of the full
        // wrapped text.
        return new TextLayout(glyphs, sprites, lines, carets, preferredWidth, total);
    }

    private static void SetCaret(Vector2[] carets, bool[] set, int index, Vector2 at)
    {
        // The first position written for an index wins; later writes and indexes out of range are
        // ignored.
        if (index < 0 || index >= carets.Length || set[index])
            return;
        carets[index] = at;
        set[index] = true;
    }

    private static float Advance(Font font, StyledChar c)
    {
        if (c.CodePoint == '\n')
            return 0f;
        if (c.Sprite is not null)
            return c.Size * SpriteWidthEm;
        var face = c.Bold && font.Bold is not null ? font.Bold : font;
        return face.Advance(c.CodePoint, c.Size);
    }

    /// <summary>
    /// Italic and colour are not compared, so a change in either leaves kerning in place.
    /// </summary>
    private static bool SameRun(StyledChar a, StyledChar b) =>
        a.Sprite is null && b.Sprite is null && a.Size == b.Size && a.Bold == b.Bold && a.CodePoint != '\n' && b.CodePoint != '\n';

    private static Font Face(Font font, StyledChar c) => c.Bold && font.Bold is not null ? font.Bold : font;

    /// <summary>
    /// Counting '\r' as a space means a "\r\n" ending draws no glyph for it and adds nothing to the
    /// measured line width.
    /// </summary>
    private static bool IsSpace(int c) => c is ' ' or '\t' or '\r' or 0x3000 or 0xA0;

    /// <summary>Width of a line without its trailing spaces.</summary>
    private static float Width(List<StyledChar> chars, float[] advances, int start, int end)
    {
        while (end > start && (IsSpace(chars[end - 1].CodePoint) || chars[end - 1].CodePoint == '\n'))
            end--;
        var w = 0f;
        for (var i = start; i < end; i++)
            w += advances[i];
        return w;
    }

    /// <summary>Lines as [start, end) ranges of characters; a break after '\n' or before a word that does not fit.</summary>
    private static List<(int Start, int End)> BreakLines(List<StyledChar> chars, float[] advances, float maxWidth)
    {
        var lines = new List<(int, int)>();
        var lineStart = 0;
        var lineWidth = 0f;
        var i = 0;
        // A little slack so a text laid out at exactly its preferred width does not wrap from rounding.
        var limit = maxWidth + 0.01f;
        while (i < chars.Count)
        {
            if (chars[i].CodePoint == '\n')
            {
                // The newline belongs to the line it ends, so the ranges cover the list without
                // gaps.
                lines.Add((lineStart, i + 1));
                lineStart = i + 1;
                lineWidth = 0f;
                i++;
                continue;
            }
            // The next word and the spaces after it.
            var wordEnd = i;
            var wordWidth = 0f;
            while (wordEnd < chars.Count && !IsSpace(chars[wordEnd].CodePoint) && chars[wordEnd].CodePoint != '\n')
                wordWidth += advances[wordEnd++];
            var spacesEnd = wordEnd;
            var spaceWidth = 0f;
            while (spacesEnd < chars.Count && IsSpace(chars[spacesEnd].CodePoint))
                spaceWidth += advances[spacesEnd++];
            // Only the word has to fit; the spaces after it may hang past the limit. When wordEnd
            // equals i there are just spaces here, which are taken without a test so the loop
            // moves on.
            if (lineWidth + wordWidth <= limit || wordEnd == i)
            {
                lineWidth += wordWidth + spaceWidth;
                i = spacesEnd;
                continue;
            }
            if (i > lineStart)
            {
                // The word goes to the next line.
                lines.Add((lineStart, i));
                lineStart = i;
                lineWidth = 0f;
                // Leaves i on the word, so the next pass measures it again on the empty line; a
                // word too long even for that falls through to be split.
                if (wordWidth <= limit)
                    continue;
            }
            // A word longer than the whole line breaks between characters.
            while (i < wordEnd)
            {
                // Requiring i > lineStart puts at least one character on each line, even when the
                // limit is narrower than a glyph. With a limit of 10 and five advances of 4, the
                // word splits into 2, 2 and 1.
                if (lineWidth + advances[i] > limit && i > lineStart)
                {
                    lines.Add((lineStart, i));
                    lineStart = i;
                    lineWidth = 0f;
                }
                lineWidth += advances[i++];
            }
            lineWidth += spaceWidth;
            i = spacesEnd;
        }
        // Added even when empty, so empty text yields one line and text ending in a newline yields
        // a blank last line for the caret.
        lines.Add((lineStart, chars.Count));
        return lines;
    }
}
