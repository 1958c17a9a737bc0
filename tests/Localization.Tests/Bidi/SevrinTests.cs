/*
 * Pins the engine's behaviour with small hand-made inputs, from whole strings through
 * LogicalToVisual down to the fields of a Paragraph and the character tables. A Paragraph exposes
 * the stages separately: NormalizedText is normalized and shaped but still in logical order, while
 * BidiText is in display order, with BidiIndexes and BidiIndexLengths leading back to the input.
 * The mappings behind normalization are static and replaceable, so they are loaded again before
 * each test.
 */
using Veltrane.Localization.Sevrin;
using SevrinEngine = Veltrane.Localization.Sevrin.Sevrin;

namespace Localization.Tests.Bidi;

[Collection("Engine")]
public sealed class SevrinTests
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each one starts from the
    /// committed mappings whatever an earlier test has set.
    /// </summary>
    public SevrinTests() => SevrinData.Load();

    public static TheoryData<string, string, string> DisplayOrderCases => new()
    {
        { "left-to-right text is only normalized", "\uFB01ne caf\u0065\u0301", "fine caf\u00E9" },
        { "Hebrew after Latin is reversed in place", "abc\u05D0\u05D1\u05D2", "abc\u05D2\u05D1\u05D0" },
        { "parentheses in a right-to-left run are mirrored", "\u05D0(\u05D1)\u05D2", "\u05D2(\u05D1)\u05D0" },
        { "numbers keep their order inside right-to-left text", "\u05D0\u05D1 123 \u05D2", "\u05D2 123 \u05D1\u05D0" },
        { "each paragraph separator stays at the end of its paragraph", "\u05D0\u05D1\r\n\u05D2\u05D3\u2029x", "\u05D1\u05D0\r\n\u05D3\u05D2\u2029x" },
        { "a carriage return and line feed make an empty second paragraph", "\r\n", "\r\n" },
        { "directional marks alone give nothing", "\u200E\u200F\u202A\u202B\u202C\u202D\u202E", "" },
        { "an embedding reverses its right-to-left content and its codes vanish", "ab\u202B\u05D0\u05D1\u202Ccd", "ab\u05D1\u05D0cd" },
        { "an override turns Latin letters right to left", "ab\u202Ecd\u202Cef", "abdcef" },
        { "a PDF without an open embedding is ignored", "a\u202Cb", "ab" },
        { "trailing white space goes back to the paragraph level", "a\u202B\u05D0\u05D1  ", "a\u05D1\u05D0  " },
        { "a mark that only normalization brings in stays with its base", "\u05D0 \u0958", "\u0915\u093C \u05D0" },
        { "lam alef at the start of a word becomes the isolated ligature", "\u0644\u0627", "\uFEFB" },
        { "a word is shaped and drawn right to left", "\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3" },
        { "a lone letter takes its isolated form", "\u0628", "\uFE8F" },
    };

    [Theory]
    [MemberData(nameof(DisplayOrderCases))]
    public void Logical_text_comes_out_in_display_order(string because, string logical, string display)
    {
        // The strings are shown as code units because a console may reorder or join right-to-left
        // text and hide the difference.
        Assert.True(SevrinEngine.LogicalToVisual(logical) == display, $"{because}: got {Hex(SevrinEngine.LogicalToVisual(logical))}, expected {Hex(display)}");
    }

    [Theory]
    [InlineData("\u0644\u0627", "\uFEFB")]
    [InlineData("\u0644\u0623", "\uFEF7")]
    [InlineData("\u0644\u0625", "\uFEF9")]
    [InlineData("\u0644\u0622", "\uFEF5")]
    [InlineData("\u0628\u0644\u0627", "\uFE91\uFEFC")]
    [InlineData("\u0644\u064E\u0627", "\uFEFB\u064E")]
    [InlineData("\u0644 \u0627", "\uFEDD \uFE8D")]
    [InlineData("\u0644\u0627\u0645", "\uFEFB\uFEE1")]
    [InlineData("\u0643\u062A\u0628", "\uFEDB\uFE98\uFE90")]
    public void Arabic_letters_take_their_contextual_forms_and_lam_alef_becomes_one_ligature(string logical, string shaped)
    {
        var paragraph = new SevrinEngine.Paragraph(logical);
        Assert.Equal(Hex(shaped), Hex(paragraph.NormalizedText));
    }

    [Fact]
    public void The_ligature_stands_for_both_letters_in_the_display_positions()
    {
        var paragraph = new SevrinEngine.Paragraph("\u0633\u0644\u0627\u0645");
        Assert.Equal("\uFEE1\uFEFC\uFEB3", paragraph.BidiText);
        // Display runs from the last letter to the first: meem is input index 3, the ligature
        // starts at 1 and covers 1 and 2, and seen is 0. The lengths 1, 2, 1 add up to the four
        // input characters.
        Assert.Equal([3, 1, 0], paragraph.BidiIndexes);
        Assert.Equal([1, 2, 1], paragraph.BidiIndexLengths);
    }

    [Fact]
    public void A_composed_character_points_at_the_first_of_the_units_it_replaces()
    {
        var paragraph = new SevrinEngine.Paragraph("xe\u0301\uFB01");
        Assert.Equal("x\u00E9fi", paragraph.BidiText);
        // Here e and its accent at 1 and 2 become one character of length 2. The fi ligature at 3
        // becomes two characters that both point at 3, the first with length 0 and the last with
        // length 1, so the lengths still sum to the input's 4.
        Assert.Equal([0, 1, 3, 3], paragraph.BidiIndexes);
        Assert.Equal([1, 2, 0, 1], paragraph.BidiIndexLengths);
    }

    [Fact]
    public void Marks_are_put_in_canonical_order_before_composition()
    {
        // a + dot below (220) + grave (230) in either order is the same text.
        Assert.Equal(SevrinEngine.LogicalToVisual("a\u0323\u0300"), SevrinEngine.LogicalToVisual("a\u0300\u0323"));
        // Dot below has the lower combining class, so it is sorted next to the letter and composes
        // with it; the grave stays separate.
        Assert.Equal("\u1EA1\u0300", SevrinEngine.LogicalToVisual("a\u0300\u0323"));
    }

    [Theory]
    [InlineData('\u202B', '\u05D0', 61)]
    [InlineData('\u202A', 'a', 60)]
    public void Embeddings_stop_deepening_at_the_depth_limits(char code, char letter, int deepest)
    {
        var paragraph = new SevrinEngine.Paragraph(new string(code, 40) + letter + new string('\u202C', 40) + letter);
        var letters = paragraph.TextData.Where(d => d._char == letter).ToArray();
        Assert.Equal(deepest, letters[0]._el);
        // The closing codes beyond the open embeddings are ignored: the text after them is back at the paragraph level.
        Assert.Equal(paragraph.EmbeddingLevel, letters[1]._el);
    }

    [Fact]
    public void The_paragraph_level_follows_the_first_strong_character()
    {
        // Digits, spaces and punctuation are not strong, so they are passed over; a text without a
        // strong character gets level 0.
        Assert.Equal(1, new SevrinEngine.Paragraph("123 \u05D0 abc").EmbeddingLevel);
        Assert.Equal(0, new SevrinEngine.Paragraph("123 abc \u05D0").EmbeddingLevel);
        Assert.Equal(0, new SevrinEngine.Paragraph("123 !").EmbeddingLevel);
    }

    [Fact]
    public void Paragraphs_split_at_every_separator_and_keep_a_non_empty_remainder()
    {
        var paragraphs = SevrinEngine.SplitStringToParagraphs("a\r\nb");
        // A carriage return and line feed count as two separators, which gives the empty paragraph
        // between them. The last one has no separator and reports NotAChar, and a text that ends
        // in a separator gets no empty paragraph after it.
        Assert.Equal(["a", "", "b"], paragraphs.Select(p => p.Text));
        Assert.Equal(['\r', '\n', BidiChars.NotAChar], paragraphs.Select(p => p.ParagraphSeparator));
        Assert.Single(SevrinEngine.SplitStringToParagraphs("a\n"));
        Assert.Equal("", SevrinEngine.LogicalToVisual(""));
    }

    [Fact]
    public void Set_data_replaces_the_mappings_and_skips_keys_that_are_not_numbers()
    {
        try
        {
            var data = new BidiData();
            data.decomMapping["65"] = "b";
            data.decomMapping["not a number"] = "c";
            data.composeMapping["xy"] = "z";
            SevrinEngine.SetData(data);
            Assert.Equal("bz\uFB01", SevrinEngine.LogicalToVisual("Axy\uFB01"));
        }
        finally
        {
            // The mappings are static, so leaving the test data in place would change the results
            // of later tests. The assertion below also shows that loading drops the test entries
            // instead of merging them.
            SevrinData.Load();
        }
        Assert.Equal("Axyfi", SevrinEngine.LogicalToVisual("Axy\uFB01"));
    }

    [Fact]
    public void The_character_data_answers_from_the_generated_tables()
    {
        Assert.Equal(BidiCharacterType.AL, UnicodeCharacterDataResolver.GetBidiCharacterType('\u0627'));
        Assert.Equal(BidiCharacterType.NSM, UnicodeCharacterDataResolver.GetBidiCharacterType('\u064E'));
        Assert.Equal(BidiCharacterType.L, UnicodeCharacterDataResolver.GetBidiCharacterType('\uE000'));
        Assert.Equal(UnicodeGeneralCategory.Cn, UnicodeCharacterDataResolver.GetUnicodeGeneralCategory('\u0378'));
        Assert.Equal(UnicodeCanonicalClass.A, UnicodeCharacterDataResolver.GetUnicodeCanonicalClass('\u0301'));
        Assert.Equal(UnicodeDecompositionType.Compat, UnicodeCharacterDataResolver.GetUnicodeDecompositionType('\uFB01'));
        Assert.Equal(UnicodeDecompositionType.None, UnicodeCharacterDataResolver.GetUnicodeDecompositionType('\u00E9'));
        Assert.Equal(')', BidiCharacterMirrorResolver.GetBidiCharacterMirror('('));
        Assert.Equal('a', BidiCharacterMirrorResolver.GetBidiCharacterMirror('a'));
        Assert.Equal(ArabicShapeJoiningType.D, UnicodeArabicShapingResolver.GetArabicShapeJoiningType('\u0644'));
        Assert.Equal(ArabicShapeJoiningType.R, UnicodeArabicShapingResolver.GetArabicShapeJoiningType('\u0627'));
        Assert.Equal(ArabicShapeJoiningType.T, UnicodeArabicShapingResolver.GetArabicShapeJoiningType('\u064E'));
        Assert.Equal(ArabicShapeJoiningType.U, UnicodeArabicShapingResolver.GetArabicShapeJoiningType('a'));
        Assert.Equal('\uFEDF', UnicodeArabicShapingResolver.GetArabicCharacterByLetterForm('\u0644', LetterForm.Initial));
        // Alef has no initial form, so the letter itself comes back instead of an error or an
        // empty character.
        Assert.Equal('\u0627', UnicodeArabicShapingResolver.GetArabicCharacterByLetterForm('\u0627', LetterForm.Initial));
    }

    private static string Hex(string text) => string.Join(' ', text.Select(c => ((int)c).ToString("X4")));
}
