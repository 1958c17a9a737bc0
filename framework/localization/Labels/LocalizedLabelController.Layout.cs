/*
 * Turns text into measured words, searches for the line breaks that let it shrink least, and joins
 * the result into a string again. GetLogicalTextStructure builds the paragraph, and WrapText tries
 * narrower copies of it from GetWrappedText, rating each with GetResizeScale, which compares the
 * size from CalculateBounds with the label's limits. BuildText then writes out the chosen
 * paragraph. Space width and line height come from the caller and must be the same in each step,
 * or the breaks and the scale stop matching.
 */
using System.Text;
using Runtime.UI.Fonts;
using Veltrane.Utility;

namespace Veltrane.Localization.Internal;

public sealed partial class LocalizedLabelController
{
    private const int WrapStep = 6;

    /// <summary>The text as lines of measured words; words end at spaces and line ends, and after the CJK commas and full stop they keep.</summary>
    public Paragraph GetLogicalTextStructure(string text, float spaceWidth)
    {
        var paragraph = new Paragraph();
        var font = label?.Font ?? initialFont;
        // Null counts as empty text, which gives one line without words.
        var lines = (text ?? string.Empty).Split(linesSplitStrings, StringSplitOptions.None);
        paragraph.lines = lines.Length;
        for (var l = 0; l < lines.Length; l++)
        {
            // Breaks stand between lines only, so three lines hold two of them.
            if (l > 0)
                paragraph.words.Add(Word.NewLine);
            var line = lines[l];
            var current = new StringBuilder();
            var lineWords = new List<Word>();
            for (var i = 0; i < line.Length; i++)
            {
                var c = line[i];
                if (Array.IndexOf(inclusiveWordSplitChars, c) >= 0)
                {
                    current.Append(c);
                    lineWords.Add(MeasureWord(font, current, appendSpace: false));
                }
                else if (Array.IndexOf(exclusiveWordSplitChars, c) >= 0)
                {
                    // A run of separators ends one word only, so repeated spaces shrink to a
                    // single one when the text is rebuilt.
                    if (current.Length > 0)
                        lineWords.Add(MeasureWord(font, current, appendSpace: true));
                }
                else
                {
                    current.Append(c);
                    // The last character of a line has no separator after it, so the word is
                    // closed here; otherwise it would be lost with the builder.
                    if (i == line.Length - 1)
                        lineWords.Add(MeasureWord(font, current, appendSpace: true));
                }
            }
            paragraph.words.AddRange(lineWords);
            var length = lineWords.Sum(w => w.advance) + spaceWidth * Math.Max(0, lineWords.Count - 1);
            paragraph.longestLineLength = Math.Max(paragraph.longestLineLength, (int)MathF.Round(length));
            foreach (var word in lineWords)
                paragraph.longestWordLength = Math.Max(paragraph.longestWordLength, word.advance);
        }
        return paragraph;
    }

    private Word MeasureWord(Font? font, StringBuilder raw, bool appendSpace)
    {
        var word = new Word { rawLogicalString = raw.ToString(), appendSpace = appendSpace };
        // The caller reuses this builder for its next word, so it is emptied once the string is
        // taken.
        raw.Clear();
        word.isNonWhitespace = word.rawLogicalString.Any(c => !char.IsWhiteSpace(c));
        // Blank words, and all words when there is no font, skip measuring and add no width.
        if (!word.isNonWhitespace || font is null)
            return word;
        // Tags are left out of the measured copy only; rawLogicalString keeps them for BuildText.
        var measured = label?.SupportRichText == true ? RichTextRegex.Replace(word.rawLogicalString, string.Empty) : word.rawLogicalString;
        // Right-to-left words are measured as ApplyBidiToText returns them, while the stored
        // string stays in logical order.
        if (TextUtility.IsAnyCharacterRightToLeft(measured))
            measured = ApplyBidiToText(LocalizationAccess.Running, measured);
        foreach (var c in measured)
        {
            word.advance += Advance(font, c);
            word.maxHeight = Math.Max(word.maxHeight, GlyphHeight(font, c));
        }
        return word;
    }

    /// <summary>How much the paragraph must shrink to fit the label: at most 1, 0 for no lines.</summary>
    public float GetResizeScale(Paragraph paragraph, float spaceWidth, float lineHeight)
    {
        if (paragraph.lines == 0 || label is null)
            return 0f;
        var (width, height) = CalculateBounds(label.Font ?? initialFont, paragraph, label.LineSpacing, label.FontSize, 1f, spaceWidth, lineHeight);
        // The tighter side decides: a 200 by 100 paragraph in a 150 by 50 label gives min(0.5,
        // 0.75) = 0.5. A side of zero size sets no limit.
        var scale = MathF.Min(height > 0 ? label.MaximumHeight / height : float.PositiveInfinity, width > 0 ? label.MaximumWidth / width : float.PositiveInfinity);
        return MathF.Min(scale, 1f);
    }

    /// <summary>The size of the paragraph drawn with the font: the widest line by the lines' height.</summary>
    public (float Width, float Height) CalculateBounds(Font? font, Paragraph paragraph, float lineSpacing, int fontSize, float characterSize, float spaceWidth, float lineHeight)
    {
        if (label is null || font is null)
            return (0f, 0f);
        float widest = 0f, running = 0f;
        var lineStart = true;
        foreach (var word in paragraph.words)
        {
            if (word.isNewLine)
            {
                running = 0f;
                lineStart = true;
                continue;
            }
            if (!word.isNonWhitespace)
                continue;
            if (!lineStart)
                running += spaceWidth;
            running += word.advance;
            lineStart = false;
            // Updated after each word, so the last line needs no closing step. Advances of 30 and
            // 20 with a space of 5 give 55.
            widest = MathF.Max(widest, running);
        }
        var scale = label.FontPixelScale * characterSize;
        // Every font here is dynamic: it is measured at the label's size.
        return (scale * widest, scale * (lineHeight / OwnSize) * fontSize * paragraph.lines * lineSpacing);
    }

    /// <summary>Breaks the text into narrower lines while that lets it shrink less; gives the best paragraph and its scale.</summary>
    public (Paragraph Paragraph, float Scale) WrapText(Paragraph logical, float initScale, float spaceWidth, float lineHeight)
    {
        if (wrapMode == WrapMode.NotAllowed)
            return (logical, initScale);
        var scale = GetResizeScale(logical, spaceWidth, lineHeight);
        if (scale >= 1f)
            return (logical, 1f);
        // The first try is one step narrower than the widest line, since a wider target would
        // break nothing.
        var target = logical.longestLineLength - WrapStep;
        var best = logical;
        var misses = 0;
        // One paragraph holds the best result so far while the other takes the next try.
        Paragraph[] scratch = [new Paragraph(), new Paragraph()];
        var current = 0;
        // Keeps the target above the longest word, so each word fits on a line of its own.
        while (logical.longestWordLength + WrapStep < target)
        {
            var wrapped = scratch[current];
            GetWrappedText(logical, target, spaceWidth, wrapped);
            // Existing line breaks count towards the limit, and 0 means no limit. Narrower targets
            // cannot give fewer lines, so the search ends.
            if (maxWrapLines > 0 && wrapped.lines > maxWrapLines)
                break;
            var s = GetResizeScale(wrapped, spaceWidth, lineHeight);
            if (s < scale)
            {
                misses++;
                // A worse scale may still be followed by a better one, so some misses are allowed:
                // with a longest word of 40, the eighth since the last improvement ends the
                // search. An equal scale neither counts nor resets.
                if (misses > logical.longestWordLength / WrapStep + 1)
                    break;
            }
            else if (MathF.Abs(s - scale) >= float.Epsilon)
            {
                best = wrapped;
                // Switches buffers, because GetWrappedText clears its output and would erase the
                // best paragraph.
                current = 1 - current;
                misses = 0;
                if (s >= 1f)
                {
                    scale = 1f;
                    break;
                }
                scale = s;
            }
            // Targets down to the widest line just produced would give the same breaks, so the
            // next one starts below it. The target drops by at least 6 each pass, which ends the
            // loop.
            target = Math.Min(wrapped.longestLineLength, target) - WrapStep;
        }
        return (best, scale);
    }

    /// <summary>The logical paragraph with a line break before every word that would pass the target width.</summary>
    public void GetWrappedText(Paragraph logical, int target, float spaceWidth, Paragraph output)
    {
        output.Clear();
        output.longestWordLength = logical.longestWordLength;
        output.lines = logical.words.Count > 0 ? 1 : 0;
        float w = 0f, p = 0f;
        foreach (var word in logical.words)
        {
            if (word.isNewLine)
            {
                output.words.Add(word);
                output.lines++;
                output.longestLineLength = Math.Max(output.longestLineLength, (int)MathF.Round(w));
                w = p = 0f;
                continue;
            }
            if (!word.isNonWhitespace)
                continue;
            var start = w + p;
            // With target 100, space 5 and words of 40, the second word ends at 85 and the third
            // would reach 130, so it starts a new line. A first word wider than the target would
            // get an empty line before it.
            if (word.advance + start > target)
            {
                output.words.Add(Word.NewLine);
                output.lines++;
                output.longestLineLength = Math.Max(output.longestLineLength, (int)MathF.Round(w));
                start = 0f;
            }
            output.words.Add(word);
            w = start + word.advance;
            p = word.appendSpace ? spaceWidth : 0f;
        }
        // The last line has no break after it to record its width.
        output.longestLineLength = Math.Max(output.longestLineLength, (int)MathF.Round(w));
    }

    /// <summary>The paragraph as text: "\n" between lines (with a right-to-left mark after it in a right-to-left paragraph).</summary>
    public static string BuildText(Paragraph paragraph)
    {
        // Only the first character of the first word decides the direction; a leading line break
        // or a surrogate makes it left to right.
        var rtlParagraph = paragraph.words.FirstOrDefault() is { isNewLine: false } first && first.rawLogicalString.Length > 0
            && !char.IsSurrogate(first.rawLogicalString[0]) && TextUtility.IsCharacterRAndAlCat(first.rawLogicalString, 0);
        var text = new StringBuilder();
        Word? previous = null;
        foreach (var word in paragraph.words)
        {
            if (word.isNewLine)
            {
                text.Append('\n');
                if (rtlParagraph)
                    text.Append(Sevrin.BidiChars.RLM);
            }
            else
            {
                // The space belongs after the word that had one: words that end in a CJK comma or full stop have none.
                if (previous is { isNewLine: false, appendSpace: true })
                    text.Append(' ');
                text.Append(word.rawLogicalString);
            }
            // Breaks are remembered too, so no space is written at the start of a line, and the
            // one before a break is dropped.
            previous = word;
        }
        return text.ToString();
    }
}
