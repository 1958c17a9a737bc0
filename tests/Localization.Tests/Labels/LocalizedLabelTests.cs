/*
 * Drives localized labels through a running engine and localization service, and reads back the
 * text, font and scale they end up with. LocalizationSetup supplies the service with the
 * translations in LongTexts, and CreateLabel builds a label on a canvas and runs a frame so that
 * its first update has happened. Later language changes and controller calls are checked without a
 * further frame. The last two theories skip the display and call the controller's steps directly:
 * splitting a text into words, wrapping them at a width and building the string again.
 */
using System.Numerics;
using Localization.Tests.Service;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using Veltrane.Localization;
using Veltrane.Localization.Internal;
using Veltrane.Utility;

namespace Localization.Tests.Labels;

[Collection("Engine")]
public sealed class LocalizedLabelTests
{
    /// <summary>
    /// These are members of a JSON object without the enclosing braces, so a test can append
    /// further members after a comma. Arabic has no "long" entry.
    /// </summary>
    private const string LongTexts = """
        "languages": [ { "name": "English", "cultureInfoName": "en-US" }, { "name": "Hebrew", "rightToLeft": true, "cultureInfoName": "he-IL" },
                       { "name": "Arabic", "rightToLeft": true, "cultureInfoName": "ar-SA" } ],
        "languageTranslationsCollection": {
          "english": { "long": "The quick brown fox jumps over the lazy dog again and again", "title": "Hello", "score": "Score {0}" },
          "hebrew": { "long": "אחת שתיים שלוש ארבע חמש שש שבע שמונה תשע עשר", "title": "שלום עולם", "score": "ניקוד {0}" },
          "arabic": { "title": "مرحبا بالعالم", "score": "النتيجة {0}" }
        }
        """;

    [Fact]
    public void A_label_shows_its_translation_and_the_right_to_left_languages_in_display_order()
    {
        using var setup = new LocalizationSetup(LongTexts);
        var label = CreateLabel(setup, "title", 600, 100);
        Assert.Equal("Hello", label.TextLabel.Text);
        setup.Service.SetActiveLanguage("Hebrew");
        // The last word comes first and its letters run backwards, because the label receives the
        // text already in display order.
        Assert.Equal("\u05DD\u05DC\u05D5\u05E2 \u05DD\u05D5\u05DC\u05E9", label.TextLabel.Text);
        setup.Service.SetActiveLanguage("Arabic");
        // Shaped and right to left: the last word (with its lam alef ligature) comes first.
        Assert.Equal("\uFEE2\uFEDF\uFE8E\uFECC\uFEDF\uFE8E\uFE91 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3", label.TextLabel.Text.Replace("\u200F", ""));
        Assert.Equal(1f, label.AppliedScale);
    }

    [Fact]
    public void A_text_too_wide_for_the_label_wraps_into_lines_that_fit_the_measured_font()
    {
        using var setup = new LocalizationSetup(LongTexts);
        var label = CreateLabel(setup, "long", 300, 200);
        var text = label.TextLabel.Text;
        var lines = text.Split('\n');
        Assert.True(lines.Length > 1, text);
        // Each break replaces one space, so joining the lines with spaces must give back the whole
        // text; a lost or doubled word would show here.
        Assert.Equal("The quick brown fox jumps over the lazy dog again and again", string.Join(' ', lines));
        var font = label.Font!;
        // The width is measured at size 24, before scaling, so it is multiplied by the applied
        // scale. The extra half unit allows for rounding.
        foreach (var line in lines)
            Assert.True(Width(font, line, 24) * label.AppliedScale <= 300.5f, $"'{line}' is wider than the label at scale {label.AppliedScale}");
        Assert.True(label.Controller.PreferredHeight * label.AppliedScale <= 200.5f);
        Assert.Equal(24 * label.AppliedScale, label.TextLabel.FontSize, 3);

        // Without wrapping the one line only shrinks: to a smaller scale than the wrapped text needs.
        var single = CreateLabel(setup, "long", 300, 200, WrapMode.NotAllowed);
        Assert.DoesNotContain('\n', single.TextLabel.Text);
        // A single line has to fit the whole sentence into 300 units, so it must shrink further
        // than the wrapped text does.
        Assert.True(single.AppliedScale < label.AppliedScale);
        Assert.True(Width(font, single.TextLabel.Text, 24) * single.AppliedScale <= 300.5f);
    }

    [Fact]
    public void The_wrap_line_limit_and_a_label_that_does_not_resize_keep_the_text_on_fewer_lines()
    {
        using var setup = new LocalizationSetup(LongTexts);
        var limited = CreateLabel(setup, "long", 300, 200, maxWrapLines: 2);
        Assert.True(limited.TextLabel.Text.Split('\n').Length <= 2, limited.TextLabel.Text);
        // With resizing off the label keeps scale 1 and one line, even though wrapping is allowed
        // and the sentence is too wide.
        var fixedSize = CreateLabel(setup, "long", 300, 200, resize: false);
        Assert.DoesNotContain('\n', fixedSize.TextLabel.Text);
        Assert.Equal(1f, fixedSize.AppliedScale);
    }

    [Fact]
    public void Wrapped_right_to_left_text_reverses_each_line_and_keeps_the_lines_in_reading_order()
    {
        using var setup = new LocalizationSetup(LongTexts);
        setup.Service.SetActiveLanguage("Hebrew");
        var label = CreateLabel(setup, "long", 250, 200);
        var lines = label.TextLabel.Text.Replace("\u200F", "").Split('\n');
        Assert.True(lines.Length > 1);
        // Undoes the display order line by line: "dc ba" is split, its words are reversed to "ba",
        // "dc", and then their letters, giving "ab cd". This works because the text is just Hebrew
        // letters and spaces. Had the whole text been reversed before wrapping, the joined lines
        // would come out in the wrong order.
        var logicalLines = lines.Select(l => string.Join(' ', l.Split(' ').Reverse().Select(w => new string(w.Reverse().ToArray())))).ToArray();
        Assert.Equal("\u05D0\u05D7\u05EA \u05E9\u05EA\u05D9\u05D9\u05DD \u05E9\u05DC\u05D5\u05E9 \u05D0\u05E8\u05D1\u05E2 \u05D7\u05DE\u05E9 \u05E9\u05E9 \u05E9\u05D1\u05E2 \u05E9\u05DE\u05D5\u05E0\u05D4 \u05EA\u05E9\u05E2 \u05E2\u05E9\u05E8", string.Join(' ', logicalLines));
    }

    [Fact]
    public void Parameters_case_and_plain_text_fill_as_set()
    {
        using var setup = new LocalizationSetup(LongTexts);
        var label = CreateLabel(setup, "score", 600, 100);
        label.Controller.SetParameterValue(0, "12");
        Assert.Equal("Score 12", label.TextLabel.Text);
        label.CaseFormat = TextCaseFormat.UpperCase;
        label.Controller.SetText("score", "3");
        Assert.Equal("SCORE 3", label.TextLabel.Text);
        label.CaseFormat = TextCaseFormat.Raw;
        // One value for two placeholders does not throw: the text is shown unformatted and a
        // message is logged, which still names the last string key. Supplying both values
        // afterwards fills the text.
        label.Controller.SetNonLocalizedText("{0} of {1}", "1");
        Assert.Equal("{0} of {1}", label.TextLabel.Text);
        Assert.Contains(setup.Log, l => l.StartsWith("Incorrect parameters count (1) in label using translated string key \"score\".", StringComparison.Ordinal));
        label.Controller.SetParameters(["a", "b"]);
        Assert.Equal("a of b", label.TextLabel.Text);
        // Passing fewer values overwrites from the start and keeps the rest, so "b" stays at index
        // 1.
        label.Controller.SetParameters("c");
        Assert.Equal(["c", "b"], label.Controller.Parameters);
        Assert.Throws<ArgumentException>(() => label.Controller.SetParameterValue(-1, "x"));
    }

    [Fact]
    public void A_font_that_cannot_show_the_language_is_replaced_by_the_default_font()
    {
        // The bold font is declared unsuitable for Hebrew by configuration, so the replacement
        // follows from the language entry and not from the glyphs of the text.
        using var setup = new LocalizationSetup(LongTexts + ", \"fontsConfiguration\": [ { \"fontName\": \"DejaVuSans-Bold\", \"unsupportedLanguages\": [ \"Hebrew\" ] } ]");
        var bold = Font.Load(Path.Combine(Repository.Resources, "Fonts", "DejaVuSans-Bold.ttf"));
        var label = CreateLabel(setup, "title", 600, 100, font: bold);
        Assert.Same(bold, label.Font);
        Assert.False(label.Controller.UsingReplacementFont);
        setup.Service.SetActiveLanguage("Hebrew");
        Assert.Same(setup.Engine.UI.DefaultFont, label.Font);
        Assert.True(label.Controller.UsingReplacementFont);
        setup.Service.SetActiveLanguage("English");
        // The controller must remember the font the label was given, or the replacement would stay
        // after the language changes back.
        Assert.Same(bold, label.Font);
    }

    [Fact]
    public void An_inactive_label_stays_dirty_and_updates_when_it_is_enabled()
    {
        using var setup = new LocalizationSetup(LongTexts);
        var label = CreateLabel(setup, "title", 600, 100);
        label.GameObject.SetActive(false);
        setup.Service.SetActiveLanguage("Hebrew");
        // The language change reaches the inactive label just as a dirty mark; the old text stays
        // until activation triggers the update.
        Assert.True(label.Controller.IsDirty);
        Assert.Equal("Hello", label.TextLabel.Text);
        label.GameObject.SetActive(true);
        Assert.False(label.Controller.IsDirty);
        Assert.Equal("\u05DD\u05DC\u05D5\u05E2 \u05DD\u05D5\u05DC\u05E9", label.TextLabel.Text);
    }

    [Fact]
    public void A_label_made_before_the_framework_started_shows_its_text_once_it_has()
    {
        using var setup = new LocalizationSetup(LongTexts, start: false);
        var label = CreateLabel(setup, "title", 600, 100);
        // CreateLabel has already run a frame, yet the label is still dirty because there is no
        // started service to translate its key. Starting the framework then updates it without
        // another frame.
        Assert.True(label.Controller.IsDirty);
        setup.Start();
        Assert.Equal("Hello", label.TextLabel.Text);
        Assert.True(label.Controller.RegisteredInLocalizationService);
    }

    /// <summary>
    /// Repeated spaces collapse, so "a b  c" builds back with single ones. The CJK text breaks
    /// after its full-width comma and is joined again without a space. Line breaks are words of
    /// their own, printed as \\n, so two in a row keep an empty line, and \r\n comes back as \n.
    /// </summary>
    [Theory]
    [InlineData("a b  c", new[] { "a", "b", "c" }, "a b c")]
    [InlineData("\u4F60\u597D\uFF0C\u4E16\u754C", new[] { "\u4F60\u597D\uFF0C", "\u4E16\u754C" }, "\u4F60\u597D\uFF0C\u4E16\u754C")]
    [InlineData("one\r\ntwo\n\nthree", new[] { "one", "\\n", "two", "\\n", "\\n", "three" }, "one\ntwo\n\nthree")]
    public void Text_splits_into_words_at_spaces_lines_and_cjk_punctuation_and_builds_back(string text, string[] words, string built)
    {
        using var setup = new LocalizationSetup(LongTexts);
        var label = CreateLabel(setup, "title", 600, 100);
        var paragraph = label.Controller.GetLogicalTextStructure(text, 7f);
        Assert.Equal(words, paragraph.words.Select(w => w.ToString()));
        // Counted on the raw text, with \r\n as one break: the third case has three breaks and so
        // four lines.
        Assert.Equal(text.Split(["\r\n", "\n"], StringSplitOptions.None).Length, paragraph.lines);
        Assert.Equal(built, LocalizedLabelController.BuildText(paragraph));
    }

    [Theory]
    [InlineData(90)]
    [InlineData(120)]
    [InlineData(250)]
    public void Wrapping_at_a_width_fills_each_line_until_the_next_word_would_pass_it(int target)
    {
        using var setup = new LocalizationSetup(LongTexts);
        var label = CreateLabel(setup, "title", 600, 100);
        const float space = 7f;
        var logical = label.Controller.GetLogicalTextStructure("The quick brown fox jumps over the lazy dog again and again", space);
        // A precondition of the checks below: a word wider than the target could not satisfy the
        // width limit on any line.
        Assert.True(logical.longestWordLength < target, "every word must fit the width on its own");
        var wrapped = new Paragraph();
        label.Controller.GetWrappedText(logical, target, space, wrapped);

        // Starts with one open line, so two break words give three lists, the same way
        // wrapped.lines counts.
        var lines = new List<List<Word>> { new() };
        foreach (var word in wrapped.words)
        {
            if (word.isNewLine)
                lines.Add(new List<Word>());
            else
                lines[^1].Add(word);
        }
        Assert.Equal(lines.Count, wrapped.lines);
        Assert.Equal(logical.words.Select(w => w.ToString()), lines.SelectMany(l => l).Select(w => w.ToString()));
        // Spaces stand just between words: advances of 30, 40 and 20 with a space of 7 measure 90
        // + 14 = 104. Math.Max keeps a line without words at zero instead of minus one space.
        float LineWidth(IEnumerable<Word> words) => words.Sum(w => w.advance) + space * Math.Max(0, words.Count() - 1);
        for (var i = 0; i < lines.Count; i++)
        {
            Assert.NotEmpty(lines[i]);
            Assert.True(LineWidth(lines[i]) <= target, $"line {i} is {LineWidth(lines[i])} wide, more than {target}");
            // Proves the filling is greedy: a break is right only if the next line's first word,
            // with its space, would have passed the target.
            if (i + 1 < lines.Count)
                Assert.True(LineWidth(lines[i].Append(lines[i + 1][0])) > target, $"the first word of line {i + 1} still fits on line {i}");
        }
        Assert.Equal((int)MathF.Round(lines.Max(l => LineWidth(l))), wrapped.longestLineLength);
    }

    /// <summary>
    /// Rounds each advance before adding, so two characters of 7.4 measure 14 and not 15. Rounding
    /// the sum instead would give widths that drift from these.
    /// </summary>
    private static float Width(Font font, string text, float size) => text.Sum(c => MathF.Round(font.Advance(c, size)));

    /// <summary>
    /// The defaults allow wrapping and resizing, and a maxWrapLines of 0 does not hold the text to
    /// one line. With a null font the label finds one itself.
    /// </summary>
    private static LocalizedLabel CreateLabel(LocalizationSetup setup, string key, float width, float height, WrapMode wrap = WrapMode.Allowed,
        int maxWrapLines = 0, bool resize = true, Font? font = null)
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var item = GameObject.CreateUI("Label");
        var rect = item.RectTransform!;
        rect.SetParent(canvas.RectTransform!, false);
        // With both anchors at the same point the size does not stretch with the canvas, so width
        // and height are the label's own.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(width, height);
        var text = item.AddComponent<Label>();
        text.Font = font;
        var label = item.AddComponent<LocalizedLabel>();
        label.WrapMode = wrap;
        label.MaxWrapLines = maxWrapLines;
        label.Resize = resize;
        label.LocalizedStringKey = key;
        // Runs after the key and the options are set, so the first update sees them all and the
        // caller can assert at once.
        setup.Engine.Frame(1f / 60f);
        return label;
    }
}
