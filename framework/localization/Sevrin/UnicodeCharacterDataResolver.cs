using System.Globalization;

namespace Veltrane.Localization.Sevrin;

/// <summary>
/// Per-unit character data of the Basic Multilingual Plane: the tables compiled in are built once on first use;
/// the decomposition and composition mappings come from the normalization resource through <see cref="Sevrin.SetData"/>.
/// </summary>
public static class UnicodeCharacterDataResolver
{
    private static volatile NormalizationMappings mappings = NormalizationMappings.Empty;

    /// <summary>The Unicode version the compiled tables were generated from.</summary>
    public static string UnicodeVersion => UnicodeCharacterTables.UnicodeVersion;

    public static BidiCharacterType GetBidiCharacterType(char c) => Tables.BidiClasses[c];

    public static UnicodeGeneralCategory GetUnicodeGeneralCategory(char c) => Tables.GeneralCategories[c];

    public static UnicodeCanonicalClass GetUnicodeCanonicalClass(char c) => Tables.CombiningClasses[c];

    public static UnicodeDecompositionType GetUnicodeDecompositionType(char c) => Tables.DecompositionTypes[c];

    /// <summary>Whether normalization data has been loaded.</summary>
    public static bool HasNormalizationData => mappings.Decompositions.Count > 0 || mappings.Compositions.Count > 0;

    /// <summary>The unit's full decomposition, applied recursively; compatibility mappings are skipped when <paramref name="canonicalOnly"/>.</summary>
    public static string GetRecursiveDecomposition(bool canonicalOnly, char c)
    {
        var current = mappings;
        if (!current.Decompositions.ContainsKey(c))
            return c.ToString();
        var builder = new System.Text.StringBuilder();
        AppendDecomposition(current, canonicalOnly, c, builder, 0);
        return builder.ToString();
    }

    /// <summary>The canonical composite of a starter and a following unit, or <see cref="BidiChars.NotAChar"/>.</summary>
    public static char GetCanonicalComposite(char starter, char combining) =>
        mappings.Compositions.TryGetValue(((uint)starter << 16) | combining, out var composite) ? composite : BidiChars.NotAChar;

    internal static void SetMappings(BidiData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var decompositions = new Dictionary<char, string>();
        foreach (var (key, value) in data.decomMapping ?? [])
        {
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) && code is >= 0 and <= 0xFFFF && !string.IsNullOrEmpty(value))
                decompositions[(char)code] = value;
        }
        var compositions = new Dictionary<uint, char>();
        foreach (var (key, value) in data.composeMapping ?? [])
        {
            if (key is { Length: 2 } && value is { Length: 1 })
                compositions[((uint)key[0] << 16) | key[1]] = value[0];
        }
        mappings = new NormalizationMappings(decompositions, compositions);
    }

    private static void AppendDecomposition(NormalizationMappings current, bool canonicalOnly, char c, System.Text.StringBuilder builder, int depth)
    {
        // Mappings of the database are at most a few levels deep; the bound only guards against a damaged resource.
        if (depth < 16 && current.Decompositions.TryGetValue(c, out var mapping)
            && (!canonicalOnly || GetUnicodeDecompositionType(c) == UnicodeDecompositionType.None))
        {
            foreach (var part in mapping)
                AppendDecomposition(current, canonicalOnly, part, builder, depth + 1);
            return;
        }
        builder.Append(c);
    }

    private sealed record NormalizationMappings(IReadOnlyDictionary<char, string> Decompositions, IReadOnlyDictionary<uint, char> Compositions)
    {
        public static readonly NormalizationMappings Empty = new(new Dictionary<char, string>(), new Dictionary<uint, char>());
    }

    // Built on first use; PreallocateSevrin touches it at start.
    private static class Tables
    {
        public static readonly BidiCharacterType[] BidiClasses =
            UnicodeTableReader.ReadRuns(UnicodeCharacterTables.BidiClasses, BidiCharacterType.L, UnicodeTableReader.ReadEnum<BidiCharacterType>);

        public static readonly UnicodeGeneralCategory[] GeneralCategories =
            UnicodeTableReader.ReadRuns(UnicodeCharacterTables.GeneralCategories, UnicodeGeneralCategory.Cn, UnicodeTableReader.ReadEnum<UnicodeGeneralCategory>);

        public static readonly UnicodeCanonicalClass[] CombiningClasses =
            UnicodeTableReader.ReadRuns(UnicodeCharacterTables.CombiningClasses, UnicodeCanonicalClass.NR,
                value => (UnicodeCanonicalClass)byte.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));

        public static readonly UnicodeDecompositionType[] DecompositionTypes =
            UnicodeTableReader.ReadRuns(UnicodeCharacterTables.DecompositionTypes, UnicodeDecompositionType.None, UnicodeTableReader.ReadEnum<UnicodeDecompositionType>);

        static Tables()
        {
        }
    }
}
