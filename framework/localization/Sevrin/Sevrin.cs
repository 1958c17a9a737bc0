using System.Text;

namespace Veltrane.Localization.Sevrin;

/// <summary>
/// Turns text in logical order into the order a strictly left-to-right renderer must draw: normalization (in effect
/// NFKC), Arabic shaping into presentation forms, the bidirectional algorithm without isolates, line reordering,
/// mirroring, and removal of the directional marks. Works on 16-bit code units.
/// </summary>
public static partial class Sevrin
{
    /// <summary>The text in display order, paragraph by paragraph, each paragraph separator kept at the end of its paragraph.</summary>
    public static string LogicalToVisual(string logicalString)
    {
        if (string.IsNullOrEmpty(logicalString))
            return string.Empty;
        var result = new StringBuilder(logicalString.Length);
        foreach (var paragraph in SplitStringToParagraphs(logicalString))
            result.Append(paragraph.BidiText);
        return result.ToString();
    }

    /// <summary>Replaces the normalization data (decomposition and composition mappings).</summary>
    public static void SetData(BidiData data) => UnicodeCharacterDataResolver.SetMappings(data);

    /// <summary>Builds the static tables now, at start, rather than at the first conversion.</summary>
    public static void PreallocateSevrin()
    {
        _ = UnicodeCharacterDataResolver.GetBidiCharacterType(' ');
        _ = UnicodeArabicShapingResolver.GetArabicShapeJoiningType(' ');
        _ = BidiCharacterMirrorResolver.GetBidiCharacterMirror(' ');
    }

    /// <summary>One paragraph per unit of class B (which ends it as its separator), and a last one for a non-empty remainder.</summary>
    public static List<Paragraph> SplitStringToParagraphs(string logicalString)
    {
        var paragraphs = new List<Paragraph>();
        var start = 0;
        for (var i = 0; i < logicalString.Length; i++)
        {
            if (UnicodeCharacterDataResolver.GetBidiCharacterType(logicalString[i]) != BidiCharacterType.B)
                continue;
            paragraphs.Add(new Paragraph(logicalString[start..i], logicalString[i]));
            start = i + 1;
        }
        if (start < logicalString.Length)
            paragraphs.Add(new Paragraph(logicalString[start..], BidiChars.NotAChar));
        return paragraphs;
    }
}
