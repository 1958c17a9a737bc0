/*
 * Checks font reading and text layout without building an engine: the layout tests run a short
 * string through TextGenerator.Generate and compare glyph, line, caret and sprite positions with
 * values taken from the font itself. Settings makes the request and Width the expected width, both
 * at size 20, so a change of size has to be made in both. The font is the one UiScene loads and
 * shares. Y grows upwards in the layout rectangle, so the first line has the highest baseline.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Fonts;

namespace Runtime.Tests.UI;

[ParallelSafe]
public class TextTests
{
    private static readonly Font Font = UiScene.Font;

    /// <summary>
    /// The rectangle starts at the origin, so glyph positions can be compared directly with widths.
    /// The default height of 500 leaves ample room, which lets the width alone decide the result
    /// unless a test passes a smaller height.
    /// </summary>
    private static TextSettings Settings(float width, float height = 500, TextAnchor alignment = TextAnchor.UpperLeft, bool rich = true) =>
        new(Font, 20, FontStyle.Normal, Color.White, alignment, 1f, rich, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, new Rect(0, 0, width, height));

    /// <summary>
    /// Adds plain advances and leaves kerning out, so it matches a laid-out width only when no pair
    /// in the string is kerned. The "AV" test adds the pair's kerning on top for that reason.
    /// </summary>
    private static float Width(string s) => s.Sum(c => Font.Advance(c, 20));

    [Fact]
    public void The_reader_gives_metrics_character_coverage_and_glyph_boxes()
    {
        var metrics = Font.Metrics;
        Assert.True(metrics.UnitsPerEm >= 1000);
        Assert.True(metrics.Ascender > 0 && metrics.Descender < 0);
        Assert.True(Font.HasCharacter('A') && Font.HasCharacter('é') && Font.HasCharacter('€'));
        // U+E000 is a private use code point that this font does not map, so it stands for a
        // missing character.
        Assert.False(Font.HasCharacter(0xE000));
        Assert.True(Font.Advance('m', 20) > Font.Advance('i', 20));
        var box = metrics.GlyphBounds(metrics.GlyphIndex('H'));
        // H stands on the baseline, so its box must not reach below zero.
        Assert.True(box.XMax > box.XMin && box.YMax > 0 && box.YMin >= 0);
        // A space has a glyph but no outline, which has to come out as the default box and not as
        // an error.
        Assert.Equal(default, metrics.GlyphBounds(metrics.GlyphIndex(' ')));
    }

    [Fact]
    public void Kerning_pulls_pairs_together_in_the_layout()
    {
        Assert.True(Font.Metrics.HasKerning);
        var kern = Font.Kerning('A', 'V', 20);
        Assert.True(kern < 0f);
        var layout = TextGenerator.Generate("AV", Settings(1000));
        // The kerning is negative and moves the second glyph left, so V starts before the full
        // advance of A. The same amount comes off the preferred width.
        Assert.Equal(Font.Advance('A', 20) + kern, layout.Glyphs[1].Baseline.X, 3);
        Assert.Equal(Width("AV") + kern, layout.PreferredWidth, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    [InlineData(5000)]
    public void A_damaged_font_file_is_a_clear_error(int keep)
    {
        // Keeps only the first bytes of a real font: none at all, 11 (one short of the 12-byte
        // header of a TrueType file), then two cuts further in. Each must end in a
        // FormatException, not in an index error from reading past the end.
        var bytes = File.ReadAllBytes(Path.Combine(UiScene.RepoRoot, "content", "Resources", "Fonts", "DejaVuSans.ttf"))[..keep];
        var error = Assert.Throws<FormatException>(() => TrueTypeFont.Parse(bytes, "broken.ttf"));
        Assert.Contains("broken.ttf", error.Message);
    }

    [Fact]
    public void Text_wraps_at_the_last_space_that_fits_the_measured_width()
    {
        var fits = Width("abc abc");
        // One unit to spare keeps rounding from deciding the break; one unit less, further down,
        // forces a word onto each line.
        var layout = TextGenerator.Generate("abc abc abc", Settings(fits + 1f));
        Assert.Equal(2, layout.Lines.Count);
        // The first line takes "abc abc", indices 0 to 6. The space at 7 is used up by the break,
        // so the second line starts at 8.
        Assert.Equal(8, layout.Lines[1].Start);
        Assert.Equal(Font.LineHeight(20), layout.Lines[0].Baseline - layout.Lines[1].Baseline, 3);
        // A little narrower and the second word no longer fits on the first line.
        Assert.Equal(3, TextGenerator.Generate("abc abc abc", Settings(fits - 1f)).Lines.Count);
        // The preferred width is that of the unwrapped text, although the lines here are narrower.
        Assert.Equal(Width("abc abc abc"), layout.PreferredWidth, 3);
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_between_characters_and_lines_that_do_not_fit_are_dropped()
    {
        var layout = TextGenerator.Generate("abcdefgh", Settings(Width("abc") + 0.5f));
        // Eight letters at three to a line give 3, 3 and 2. End is exclusive, as the slice shows.
        Assert.Equal(["abc", "def", "gh"], layout.Lines.Select(l => "abcdefgh"[l.Start..l.End]));
        var truncated = TextGenerator.Generate("one\ntwo\nthree", Settings(500, Font.LineHeight(20) * 2 + 1));
        Assert.Equal(2, truncated.Lines.Count);
        // Only two lines fit and are kept, yet Height still counts all three, so it tells how much
        // room the text wants.
        Assert.Equal(3 * Font.LineHeight(20), truncated.Height, 3);
    }

    [Fact]
    public void Alignment_places_lines_in_the_rectangle()
    {
        var centred = TextGenerator.Generate("hi", Settings(200, 100, TextAnchor.MiddleCenter));
        var width = Width("hi");
        Assert.Equal((200 - width) / 2, centred.Glyphs[0].Baseline.X, 3);
        // Top is measured upwards from the bottom edge: with a line height of 24, the 76 units
        // left over are halved and the top lies at 62.
        Assert.Equal(100 - (100 - Font.LineHeight(20)) / 2, centred.Lines[0].Top, 3);
        var right = TextGenerator.Generate("hi", Settings(200, 100, TextAnchor.LowerRight));
        Assert.Equal(200 - width, right.Glyphs[0].Baseline.X, 3);
    }

    [Fact]
    public void Rich_text_sets_colour_bold_and_size_and_keeps_unknown_tags_as_text()
    {
        var layout = TextGenerator.Generate("<color=#FF0000>r</color><b>b</b><size=40>s</size><wave>", Settings(1000));
        Assert.Equal(Color.Red, layout.Glyphs[0].Color);
        // Known tags produce no glyphs, so r, b and s are glyphs 0, 1 and 2, and the six
        // characters of the unknown tag follow from 3.
        Assert.Same(Font.Bold, layout.Glyphs[1].Font);
        Assert.Equal(40, layout.Glyphs[2].Size);
        Assert.Equal("<wave>", string.Concat(layout.Glyphs.Skip(3).Select(g => (char)g.CodePoint)));
        // The largest size on the line sets its height, here 40 and not the base size of 20.
        Assert.Equal(Font.LineHeight(40), layout.Height, 3);
        var plain = TextGenerator.Generate("<b>x</b>", Settings(1000, rich: false));
        Assert.Equal(8, plain.Glyphs.Count);
        // A size that is no finite number stays text, so a typed name cannot blow the layout up.
        var endless = TextGenerator.Generate("<size=Infinity>x", Settings(1000));
        // The 15 characters of the tag plus the x make 16 glyphs, and the height stays that of
        // size 20.
        Assert.Equal(16, endless.Glyphs.Count);
        Assert.Equal(Font.LineHeight(20), endless.Height, 3);
    }

    [Fact]
    public void An_inline_sprite_takes_a_box_the_size_of_the_font_and_pushes_the_text_on()
    {
        var layout = TextGenerator.Generate("a<sprite name=\"coin\">b", Settings(1000));
        var sprite = Assert.Single(layout.Sprites);
        Assert.Equal("coin", sprite.Name);
        Assert.Equal(Font.Advance('a', 20), sprite.Box.X, 3);
        Assert.Equal(20, sprite.Box.Width, 3);
        // The sprite is listed apart from the glyphs, so glyph 1 is the b, which starts where the
        // sprite's box ends.
        Assert.Equal(sprite.Box.XMax, layout.Glyphs[1].Baseline.X, 3);
    }

    [Fact]
    public void Caret_positions_follow_the_glyphs_and_a_point_finds_the_nearest()
    {
        var layout = TextGenerator.Generate("abc", Settings(1000));
        // There is one caret more than there are characters: caret 0 stands before a and caret 3
        // after c.
        Assert.Equal(4, layout.Carets.Count);
        Assert.Equal(Width("ab"), layout.Carets[2].X, 3);
        var y = layout.Lines[0].Baseline;
        Assert.Equal(1, layout.CaretIndexAt(new Vector2(Width("a") + 0.5f, y)));
        // A point far to the right of the text gives the last caret, not an index past the end.
        Assert.Equal(3, layout.CaretIndexAt(new Vector2(900, y)));
    }
}
