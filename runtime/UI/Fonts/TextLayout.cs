using System.Numerics;
using Runtime.Rendering;

namespace Runtime.UI.Fonts;

/// <summary>A glyph placed by the layout: its pen position on the baseline, in the text's local space.</summary>
public readonly record struct PlacedGlyph(int CodePoint, Font Font, float Size, Vector2 Baseline, Color Color, bool SyntheticBold, bool Italic);

/// <summary>An inline sprite placed by the layout: its box in the text's local space.</summary>
public readonly record struct PlacedSprite(string Name, Scenes.Rect Box, Color Color);

/// <summary>One laid-out line: the source characters it holds, its baseline and width.</summary>
public readonly record struct TextLine(int Start, int End, float Baseline, float Top, float Height, float Width);

/// <summary>The result of laying out a text: glyphs, sprites, lines, caret positions and the sizes it wants.</summary>
public sealed class TextLayout
{
    internal TextLayout(List<PlacedGlyph> glyphs, List<PlacedSprite> sprites, List<TextLine> lines, Vector2[] carets, float preferredWidth, float height)
    {
        Glyphs = glyphs;
        Sprites = sprites;
        Lines = lines;
        Carets = carets;
        PreferredWidth = preferredWidth;
        Height = height;
    }

    public IReadOnlyList<PlacedGlyph> Glyphs { get; }

    public IReadOnlyList<PlacedSprite> Sprites { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>For each caret index of the source (0 to its length), the caret's point on the baseline.</summary>
    public IReadOnlyList<Vector2> Carets { get; }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth { get; }

    /// <summary>Height of all lines as wrapped (before truncation).</summary>
    public float Height { get; }

    /// <summary>The source index whose caret is nearest a local point.</summary>
    public int CaretIndexAt(Vector2 local)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Carets.Count; i++)
        {
            var line = LineOf(i);
            var dy = line is null ? 0f : local.Y > line.Value.Top ? local.Y - line.Value.Top : local.Y < line.Value.Top - line.Value.Height ? line.Value.Top - line.Value.Height - local.Y : 0f;
            var d = MathF.Abs(Carets[i].X - local.X) + dy * 1000f;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    public TextLine? LineOf(int caretIndex)
    {
        foreach (var line in Lines)
            if (caretIndex >= line.Start && caretIndex <= line.End)
                return line;
        return Lines.Count == 0 ? null : Lines[^1];
    }
}
