namespace Veltrane.Localization.Sevrin;

public static partial class Sevrin
{
    public sealed partial class Paragraph
    {
        /// <summary>
        /// Full decomposition (compatibility included), canonical ordering of marks and canonical composition:
        /// in effect Normalization Form KC. Every result unit keeps how many input units it stands for.
        /// </summary>
        private void NormalizeText()
        {
            var units = new List<char>(_original_text.Length);
            var lengths = new List<int>(_original_text.Length);
            foreach (var c in _original_text)
            {
                var type = UnicodeCharacterDataResolver.GetBidiCharacterType(c);
                if (type is BidiCharacterType.AL or BidiCharacterType.AN)
                    _hasArabic = true;
                else if (type == BidiCharacterType.NSM)
                    _hasNSMs = true;
                var decomposed = UnicodeCharacterDataResolver.GetRecursiveDecomposition(false, c);
                // The parts of one input unit all point at it: only the last part counts the unit.
                for (var i = 0; i < decomposed.Length; i++)
                {
                    units.Add(decomposed[i]);
                    lengths.Add(i == decomposed.Length - 1 ? 1 : 0);
                }
            }
            PutMarksInCanonicalOrder(units, lengths);
            ComposeCanonically(units, lengths);
            _text = new string(units.ToArray());
            _char_lengths = lengths.ToArray();
        }

        private static void PutMarksInCanonicalOrder(List<char> units, List<int> lengths)
        {
            for (var i = 1; i < units.Count; i++)
            {
                for (var j = i; j > 0; j--)
                {
                    var current = (byte)UnicodeCharacterDataResolver.GetUnicodeCanonicalClass(units[j]);
                    var previous = (byte)UnicodeCharacterDataResolver.GetUnicodeCanonicalClass(units[j - 1]);
                    if (current == 0 || previous <= current)
                        break;
                    (units[j], units[j - 1]) = (units[j - 1], units[j]);
                    (lengths[j], lengths[j - 1]) = (lengths[j - 1], lengths[j]);
                }
            }
        }

        /// <summary>Joins each starter with every following unit it is not blocked from, when the pair has a canonical composite.</summary>
        private static void ComposeCanonically(List<char> units, List<int> lengths)
        {
            if (units.Count < 2)
                return;
            var starterPosition = 0;
            var starter = units[0];
            // A text that starts with a mark has no starter to compose with until the first one.
            var lastClass = (int)UnicodeCharacterDataResolver.GetUnicodeCanonicalClass(starter);
            if (lastClass != 0)
                lastClass = 256;
            var write = 1;
            for (var read = 1; read < units.Count; read++)
            {
                var c = units[read];
                var length = lengths[read];
                var cClass = (int)UnicodeCharacterDataResolver.GetUnicodeCanonicalClass(c);
                var composite = UnicodeCharacterDataResolver.GetCanonicalComposite(starter, c);
                if (composite != BidiChars.NotAChar && (lastClass < cClass || lastClass == 0)
                    && UnicodeCharacterDataResolver.GetUnicodeDecompositionType(composite) == UnicodeDecompositionType.None)
                {
                    units[starterPosition] = composite;
                    lengths[starterPosition] += length;
                    starter = composite;
                    continue;
                }
                if (cClass == 0)
                {
                    starterPosition = write;
                    starter = c;
                }
                lastClass = cClass;
                units[write] = c;
                lengths[write] = length;
                write++;
            }
            units.RemoveRange(write, units.Count - write);
            lengths.RemoveRange(write, lengths.Count - write);
        }
    }
}
