/*
 * Answers how a letter joins its neighbours and which glyph it takes, from two dictionaries parsed
 * out of compiled text tables. Both lookups go through the nested Shaping class, so the first call
 * to either builds both dictionaries. A unit missing from the joining table is classified by its
 * general category instead, and a letter without a presentation form comes back unchanged, so
 * callers need no failure path.
 */
namespace Veltrane.Localization.Sevrin;

/// <summary>Arabic joining types and the presentation forms of joining letters.</summary>
public static class UnicodeArabicShapingResolver
{
    /// <summary>The unit's joining type; units the shaping data does not list are transparent when they are marks or format units, else non-joining.</summary>
    public static ArabicShapeJoiningType GetArabicShapeJoiningType(char c)
    {
        if (Shaping.JoiningTypes.TryGetValue(c, out var type))
            return type;
        // Spacing marks (Mc) are not among these categories and so count as non-joining unless
        // listed.
        return UnicodeCharacterDataResolver.GetUnicodeGeneralCategory(c) is UnicodeGeneralCategory.Mn or UnicodeGeneralCategory.Me or UnicodeGeneralCategory.Cf
            ? ArabicShapeJoiningType.T
            : ArabicShapeJoiningType.U;
    }

    /// <summary>The presentation form of the letter in that form, or the letter itself when there is none.</summary>
    public static char GetArabicCharacterByLetterForm(char ch, LetterForm form)
    {
        if (!Shaping.LetterForms.TryGetValue(ch, out var forms))
            return ch;
        // The array is indexed by the enum's number, so the table's column order must match the
        // values of LetterForm.
        var presentation = forms[(int)form];
        return presentation == BidiChars.NotAChar ? ch : presentation;
    }

    private static class Shaping
    {
        public static readonly Dictionary<char, ArabicShapeJoiningType> JoiningTypes = ReadJoiningTypes();
        public static readonly Dictionary<char, char[]> LetterForms = ReadLetterForms();

        /// <summary>
        /// An explicit static constructor makes the runtime build the tables at the first access to
        /// this class, not at some earlier moment of its choosing.
        /// </summary>
        static Shaping()
        {
        }

        private static Dictionary<char, ArabicShapeJoiningType> ReadJoiningTypes()
        {
            var map = new Dictionary<char, ArabicShapeJoiningType>();
            var tokens = UnicodeTableReader.Tokens(UnicodeCharacterTables.JoiningTypes).ToArray();
            for (var i = 0; i + 1 < tokens.Length; i += 2)
            {
                var range = tokens[i];
                var dash = range.IndexOf('-');
                var first = UnicodeTableReader.ReadUnit(dash < 0 ? range : range[..dash]);
                var last = UnicodeTableReader.ReadUnit(dash < 0 ? range : range[(dash + 1)..]);
                var type = UnicodeTableReader.ReadEnum<ArabicShapeJoiningType>(tokens[i + 1]);
                // The counter is an int because a char would wrap from FFFF to 0 and a range
                // ending there would never finish.
                for (var c = (int)first; c <= last; c++)
                    map[(char)c] = type;
            }
            return map;
        }

        private static Dictionary<char, char[]> ReadLetterForms()
        {
            var map = new Dictionary<char, char[]>();
            foreach (var entry in UnicodeTableReader.Tokens(UnicodeCharacterTables.LetterForms))
            {
                var colon = entry.IndexOf(':');
                // An entry "0628:FE8F,-" would give key 0628 the forms FE8F and NotAChar; the dash
                // keeps later columns in place.
                var forms = entry[(colon + 1)..].Split(',').Select(f => f == "-" ? BidiChars.NotAChar : UnicodeTableReader.ReadUnit(f)).ToArray();
                map[UnicodeTableReader.ReadUnit(entry[..colon])] = forms;
            }
            return map;
        }
    }
}
