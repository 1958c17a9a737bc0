/*
 * Runs reference cases made of real characters through Paragraph and compares visual order,
 * paragraph level and display text. LoadCases unpacks the reference file and keeps the cases that
 * IsCovered accepts and that compatibility normalization leaves unchanged, so that input and
 * output positions can be compared one to one. The test then puts the direction mark in front,
 * runs the engine and lists mismatches by their line in the reference file. SevrinData.Load has to
 * come before the first Paragraph, because the engine takes its normalization mappings from static
 * data.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Veltrane.Localization.Sevrin;
using SevrinEngine = Veltrane.Localization.Sevrin.Sevrin;

namespace Localization.Tests.Bidi;

/// <summary>
/// The Unicode conformance cases (BidiCharacterTest.txt) that the algorithm without isolates and bracket pairs is
/// meant to match; the visual order is compared. A forced paragraph direction is given to the engine as a leading
/// LRM or RLM, which resolves exactly like the start of the paragraph and is removed from the output.
/// </summary>
[Collection("Engine")]
public sealed class BidiConformanceTests
{
    private static readonly Lazy<List<ConformanceCase>> Cases = new(LoadCases);

    [Fact]
    public void The_covered_conformance_cases_come_out_in_the_reference_visual_order_and_mirrored_at_odd_levels()
    {
        SevrinData.Load();
        var cases = Cases.Value;
        // The filter must leave a real sample; an empty one would pass without checking anything.
        Assert.True(cases.Count >= 100, $"only {cases.Count} conformance cases passed the filter");
        var failures = new List<string>();
        foreach (var c in cases)
        {
            // A direction of 0 forces left to right and 1 right to left. Other values add no mark,
            // so the first strong character of the text decides.
            var prefix = c.Direction switch { 0 => BidiChars.LRM.ToString(), 1 => BidiChars.RLM.ToString(), _ => "" };
            var paragraph = new SevrinEngine.Paragraph(prefix + c.Text);
            // The engine's indexes count the mark, so behind a one-character prefix its index 3 is
            // index 2 of the case.
            var actual = paragraph.BidiIndexes.Select(i => i - prefix.Length).ToArray();
            // The display text is the input in that order, mirrored where the reference level is odd.
            var expectedText = string.Concat(c.VisualOrder.Select(i => (c.Levels[i] & 1) == 1 ? BidiCharacterMirrorResolver.GetBidiCharacterMirror(c.Text[i]) : c.Text[i]));
            if (!actual.SequenceEqual(c.VisualOrder) || paragraph.EmbeddingLevel != c.ParagraphLevel || paragraph.BidiText != expectedText)
                failures.Add($"line {c.Line}: level {paragraph.EmbeddingLevel} (expected {c.ParagraphLevel}), order [{string.Join(' ', actual)}] (expected [{string.Join(' ', c.VisualOrder)}]), text {Hex(paragraph.BidiText)} (expected {Hex(expectedText)})");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {cases.Count} cases differ:\n" + string.Join('\n', failures.Take(20)));
    }

    private static string Hex(string text) => string.Join(' ', text.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));

    private static List<ConformanceCase> LoadCases()
    {
        var brackets = BracketPairs.Load(Repository.TestData("BidiBrackets.txt"));
        using var file = File.OpenRead(Repository.TestData("BidiCharacterTest.txt.gz"));
        using var reader = new StreamReader(new GZipStream(file, CompressionMode.Decompress), Encoding.UTF8);
        var cases = new List<ConformanceCase>();
        var lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.Length == 0 || line[0] == '#')
                continue;
            var fields = line.Split(';');
            var codePoints = fields[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();
            if (!IsCovered(codePoints, brackets))
                continue;
            // The cast loses nothing, because IsCovered has already rejected code points above
            // 0xFFFF.
            var text = new string(codePoints.Select(cp => (char)cp).ToArray());
            // The engine normalizes its input too. A text that changes here could grow or shrink,
            // and the reference indexes would no longer fit it.
            if (text.Normalize(NormalizationForm.FormKC) != text)
                continue;
            // The reference writes x instead of a level for characters that rule X9 removes, and
            // int.Parse would throw on it. IsCovered has dropped the cases with such characters
            // before this point.
            var levels = fields[3].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToArray();
            var order = fields[4].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(i => int.Parse(i, CultureInfo.InvariantCulture)).ToArray();
            cases.Add(new ConformanceCase(lineNumber, text, int.Parse(fields[1], CultureInfo.InvariantCulture), int.Parse(fields[2], CultureInfo.InvariantCulture), levels, order));
        }
        return cases;
    }

    private static bool IsCovered(int[] codePoints, BracketPairs brackets)
    {
        foreach (var cp in codePoints)
        {
            if (cp > 0xFFFF || cp is >= 0x2066 and <= 0x2069 || cp is >= 0x202A and <= 0x202E)
                return false;
            var type = UnicodeCharacterDataResolver.GetBidiCharacterType((char)cp);
            if (type is BidiCharacterType.BN or BidiCharacterType.B)
                return false;
            // Letters that join a neighbour come out of the engine in contextual forms, and lam
            // with alef even as one character, so the display text could not be compared with the
            // plain input.
            if (UnicodeArabicShapingResolver.GetArabicShapeJoiningType((char)cp) is ArabicShapeJoiningType.R or ArabicShapeJoiningType.L
                or ArabicShapeJoiningType.D or ArabicShapeJoiningType.C)
                return false;
        }
        // An unpaired bracket is still covered: in "a)" the closing bracket finds no opening one
        // on the stack and the case stays, while "(a)" has a pair and is left out.
        return !brackets.HasPair(codePoints);
    }

    /// <summary>
    /// Levels is indexed by logical position, while VisualOrder lists logical positions from left
    /// to right. Levels[VisualOrder[0]] is thus the level of the leftmost character.
    /// </summary>
    private sealed record ConformanceCase(int Line, string Text, int Direction, int ParagraphLevel, int[] Levels, int[] VisualOrder);
}
