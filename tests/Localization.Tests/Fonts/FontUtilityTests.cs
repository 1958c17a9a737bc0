/*
 * Checks which characters a font counts as able to show, and when FontUtility.ValidateText swaps a
 * font for the engine's default one. The fonts are loaded from the repository's resources. The
 * last test needs a bound engine, because the default font belongs to its UI.
 */
using Runtime;
using Runtime.UI.Fonts;
using Veltrane.Utility;

namespace Localization.Tests.Fonts;

[Collection("Engine")]
public sealed class FontUtilityTests
{
    private static readonly Font DejaVu = Font.Load(Path.Combine(Repository.Resources, "Fonts", "DejaVuSans.ttf"));

    [Theory]
    [InlineData('\uFEFB')] // lam-alef ligature
    [InlineData('\uFE8D')] // alef, isolated form
    [InlineData('\u05D0')] // Hebrew alef
    [InlineData('a')]
    public void The_default_font_draws_the_shaped_arabic_and_hebrew_output(char c) => Assert.True(FontUtility.FontHasCharacter(DejaVu, c));

    [Fact]
    public void Layout_characters_count_as_present_without_asking_the_font()
    {
        // Shows that the font itself lacks the line feed, so the positive answer in the loop below
        // has to come from FontUtility and not from the font.
        Assert.False(DejaVu.HasCharacter('\n'));
        foreach (var c in "\t\n\r\u007F\u00A0\u2019")
            Assert.True(FontUtility.FontHasCharacter(DejaVu, c));
        Assert.False(FontUtility.FontHasCharacter(DejaVu, '\u65E5'));
    }

    [Fact]
    public void A_text_the_font_cannot_show_gets_the_default_font()
    {
        using var bound = new BoundEngine();
        var engine = bound.Engine;
        engine.UI.ResourcesFolder = Repository.Resources;
        var other = Font.Load(Path.Combine(Repository.Resources, "Fonts", "DejaVuSans-Bold.ttf"));
        Assert.Same(other, FontUtility.ValidateText(other, "Hello \u05D0 \uFEFB \U0001F600"));
        // These characters are missing from the font, so the default font is returned in its
        // place.
        Assert.Same(engine.UI.DefaultFont, FontUtility.ValidateText(other, "\u65E5\u672C"));
        Assert.Same(engine.UI.DefaultFont, FontUtility.DefaultFont);
    }
}
