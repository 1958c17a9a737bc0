using System.Globalization;
using System.IO.Compression;
using System.Text;
using Veltrane.Localization.Sevrin;
using SevrinEngine = Veltrane.Localization.Sevrin.Sevrin;

namespace Localization.Tests.Bidi;

/// <summary>
/// The cases of the Unicode BidiTest.txt made only of classes whose rules the engine shares with today's algorithm
/// (the subset is selected by tools/unicode-data/generate.py). Each class is played by a character that
/// normalization and shaping leave alone; levels and visual order are compared for every paragraph direction the
/// case lists.
/// </summary>
[Collection("Engine")]
public sealed class BidiClassConformanceTests
{
    /// <summary>
    /// The keys are the class names used in the data file and must also parse as BidiCharacterType
    /// members. A class missing here makes the lookup in the case loop throw, so a wider data file
    /// needs new entries.
    /// </summary>
    private static readonly Dictionary<string, char> Representatives = new()
    {
        ["L"] = 'a', ["R"] = '\u05D0', ["AL"] = '\u061B', ["EN"] = '1', ["ES"] = '+', ["ET"] = '$', ["AN"] = '\u0660',
        ["CS"] = ',', ["NSM"] = '\u0591', ["S"] = '\t', ["WS"] = ' ', ["ON"] = '!',
    };

    [Fact]
    public void The_representative_characters_have_their_classes_and_are_left_alone_by_normalization_and_shaping()
    {
        SevrinData.Load();
        foreach (var (name, c) in Representatives)
        {
            Assert.Equal(Enum.Parse<BidiCharacterType>(name), UnicodeCharacterDataResolver.GetBidiCharacterType(c));
            Assert.Equal(c.ToString(), new SevrinEngine.Paragraph(c.ToString()).NormalizedText);
        }
    }

    [Fact]
    public void The_covered_class_sequences_resolve_to_the_reference_levels_and_order()
    {
        SevrinData.Load();
        var failures = new List<string>();
        var checkedCases = 0;
        int[] levels = [];
        int[] order = [];
        using var file = File.OpenRead(Repository.TestData("BidiTest.covered.txt.gz"));
        using var reader = new StreamReader(new GZipStream(file, CompressionMode.Decompress), Encoding.UTF8);
        var lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.Length == 0 || line[0] == '#')
                continue;
            if (line.StartsWith("@Levels:", StringComparison.Ordinal))
            {
                levels = Numbers(line["@Levels:".Length..]);
                continue;
            }
            if (line.StartsWith("@Reorder:", StringComparison.Ordinal))
            {
                order = Numbers(line["@Reorder:".Length..]);
                continue;
            }
            var fields = line.Split(';');
            var text = new string(fields[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => Representatives[c]).ToArray());
            var directions = int.Parse(fields[1].Trim(), CultureInfo.InvariantCulture);
            // Bit 1 leaves the direction to the text; bits 2 and 4 force it with a leading mark. A
            // mask of 3 therefore runs the text twice, bare and behind an LRM.
            foreach (var (bit, prefix) in new[] { (1, ""), (2, BidiChars.LRM.ToString()), (4, BidiChars.RLM.ToString()) })
            {
                if ((directions & bit) == 0)
                    continue;
                checkedCases++;
                var paragraph = new SevrinEngine.Paragraph(prefix + text);
                // TextData has an entry for the mark, which Skip drops. BidiIndexes has none,
                // because marks do not reach the output, so its values only move down: for "R L"
                // with bit 4 the indexes 2, 1 become 1, 0.
                var actualLevels = paragraph.TextData.Skip(prefix.Length).Select(d => (int)d._el).ToArray();
                var actualOrder = paragraph.BidiIndexes.Select(i => i - prefix.Length).ToArray();
                if (!actualLevels.SequenceEqual(levels) || !actualOrder.SequenceEqual(order))
                    failures.Add($"line {lineNumber} ({fields[0].Trim()}, direction bit {bit}): levels [{string.Join(' ', actualLevels)}] (expected [{string.Join(' ', levels)}]), order [{string.Join(' ', actualOrder)}] (expected [{string.Join(' ', order)}])");
            }
        }
        // Without this floor an empty or shortened data file would pass, since no cases means no
        // mismatches.
        Assert.True(checkedCases >= 40000, $"only {checkedCases} cases were read");
        Assert.True(failures.Count == 0, $"{failures.Count} of {checkedCases} cases differ:\n" + string.Join('\n', failures.Take(20)));
    }

    private static int[] Numbers(string text) =>
        text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
}
