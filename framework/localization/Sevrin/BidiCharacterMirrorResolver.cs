namespace Veltrane.Localization.Sevrin;

/// <summary>The mirror glyphs drawn in right-to-left runs ("(" for ")" and the like).</summary>
public static class BidiCharacterMirrorResolver
{
    /// <summary>The unit's mirror glyph, or the unit itself when it has none.</summary>
    public static char GetBidiCharacterMirror(char c) => Mirrors.Map.TryGetValue(c, out var mirror) ? mirror : c;

    private static class Mirrors
    {
        public static readonly Dictionary<char, char> Map = Read();

        static Mirrors()
        {
        }

        private static Dictionary<char, char> Read()
        {
            var map = new Dictionary<char, char>();
            foreach (var pair in UnicodeTableReader.Tokens(UnicodeCharacterTables.Mirrors))
            {
                var colon = pair.IndexOf(':');
                map[UnicodeTableReader.ReadUnit(pair[..colon])] = UnicodeTableReader.ReadUnit(pair[(colon + 1)..]);
            }
            return map;
        }
    }
}
