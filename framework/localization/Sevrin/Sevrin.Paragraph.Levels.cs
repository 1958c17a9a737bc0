/*
 * Gives each unit of a paragraph its embedding level, by the bidirectional algorithm without
 * isolates. DetermineExplicitEmbeddingLevels must run first, since it builds _text_data from _text
 * and _char_lengths; ResolveLevelRuns then cuts that array into runs and takes each through the
 * weak, neutral and implicit rules. These steps rewrite the classes in place, so each depends on
 * what the one before it left there. The classes returned by the first step are kept apart for
 * ApplyLineLevels, which needs them as they were before the rewriting.
 */
namespace Veltrane.Localization.Sevrin;

public static partial class Sevrin
{
    public sealed partial class Paragraph
    {
        /// <summary>
        /// A right-to-left code takes effect only below this level: at 59 it gives (59 + 1) | 1 =
        /// 61, the highest level a code can set. ResolveImplicitLevels adds at most 1 to 61 and 2
        /// to 60, so levels end at 62 or lower and fit a byte.
        /// </summary>
        private const byte MaxRightToLeftStart = 60;
        private const byte MaxLeftToRightStart = 59;

        /// <summary>
        /// Rules X1-X8 over the normalized text. Every unit, the explicit codes included, takes the level in effect
        /// where it stands; the codes then change the level of what follows. Returns each unit's class from the
        /// character data, before overrides and resolution.
        /// </summary>
        private BidiCharacterType[] DetermineExplicitEmbeddingLevels()
        {
            var count = _text.Length;
            _text_data = new CharData[count];
            var originalTypes = new BidiCharacterType[count];
            var stack = new Stack<(byte Level, BidiCharacterType? Override)>();
            var level = embedding_level;
            BidiCharacterType? directionOverride = null;
            var index = 0;
            for (var i = 0; i < count; i++)
            {
                var c = _text[i];
                var type = UnicodeCharacterDataResolver.GetBidiCharacterType(c);
                originalTypes[i] = type;
                switch (type)
                {
                    case BidiCharacterType.RLE or BidiCharacterType.RLO:
                        _text_data[i] = new CharData(c, level, type, index);
                        if (level < MaxRightToLeftStart)
                        {
                            // Level and override are saved together, because a PDF has to bring
                            // back both.
                            stack.Push((level, directionOverride));
                            // The next higher odd level: 0 gives 1, and 1 gives 3.
                            level = (byte)((level + 1) | 1);
                            // Null also suspends an outer override: after an RLE inside an RLO,
                            // units have their own class again.
                            directionOverride = type == BidiCharacterType.RLO ? BidiCharacterType.R : null;
                        }
                        break;
                    case BidiCharacterType.LRE or BidiCharacterType.LRO:
                        _text_data[i] = new CharData(c, level, type, index);
                        if (level < MaxLeftToRightStart)
                        {
                            stack.Push((level, directionOverride));
                            // The next higher even level: 0 and 1 both give 2.
                            level = (byte)((level + 2) & ~1);
                            directionOverride = type == BidiCharacterType.LRO ? BidiCharacterType.L : null;
                        }
                        break;
                    case BidiCharacterType.PDF:
                        _text_data[i] = new CharData(c, level, type, index);
                        // A PDF with nothing to close changes neither level nor override.
                        if (stack.Count > 0)
                            (level, directionOverride) = stack.Pop();
                        break;
                    default:
                        // An override replaces the class used for resolution, so a digit after an
                        // RLO counts as R here while originalTypes still has its own class.
                        _text_data[i] = new CharData(c, level, directionOverride ?? type, index);
                        break;
                }
                // The position is the sum of the lengths before the unit: lengths 2, 1, 1 give
                // positions 0, 2, 3. A unit of length 0 shares its position with the next one.
                index += _char_lengths[i];
            }
            return originalTypes;
        }

        /// <summary>Rule X10 and the rules W1-W7, N1-N2 and I1-I2 over each maximal run of equal level.</summary>
        private void ResolveLevelRuns()
        {
            var count = _text_data.Length;
            var start = 0;
            while (start < count)
            {
                var level = _text_data[start]._el;
                var end = start + 1;
                // The scan looks only ahead, at levels that ResolveImplicitLevels has not raised
                // yet, so raising levels in one run cannot split the next.
                while (end < count && _text_data[end]._el == level)
                    end++;
                // At either end of the text the paragraph level stands in for the missing
                // neighbour. A last run of level 1 in a left-to-right paragraph gets Max(1, 0) =
                // 1, so its eor is R.
                var before = start == 0 ? embedding_level : _text_data[start - 1]._el;
                var after = end == count ? embedding_level : _text_data[end]._el;
                var sor = DirectionOfLevel(Math.Max(level, before));
                var eor = DirectionOfLevel(Math.Max(level, after));
                ResolveWeakTypes(start, end, sor, eor);
                ResolveNeutralTypes(start, end, sor, eor, level);
                ResolveImplicitLevels(start, end, level);
                start = end;
            }
        }

        /// <summary>
        /// Resolves marks, numbers and number punctuation within one run. The rules run in this
        /// order because each reads classes left by the earlier ones; afterwards the run holds no
        /// NSM, AL, ES, ET or CS, which is what the neutral and implicit rules count on.
        /// </summary>
        private void ResolveWeakTypes(int start, int end, BidiCharacterType sor, BidiCharacterType eor)
        {
            var data = _text_data;
            // W1. Not skipped for texts without input marks: a compatibility decomposition (U+00A8) can bring one in.
            for (var i = start; i < end; i++)
            {
                // Going left to right lets a row of marks all take the class of the unit before
                // the first of them.
                if (data[i]._ct == BidiCharacterType.NSM)
                    data[i]._ct = i == start ? sor : data[i - 1]._ct;
            }
            // W2, W3
            var lastStrong = sor;
            // This pass needs AL still in place, so it comes before the one that turns AL into R:
            // a number after AL becomes AN, while a number after R stays EN.
            for (var i = start; i < end; i++)
            {
                var type = data[i]._ct;
                if (type is BidiCharacterType.L or BidiCharacterType.R or BidiCharacterType.AL)
                    lastStrong = type;
                else if (type == BidiCharacterType.EN && lastStrong == BidiCharacterType.AL)
                    data[i]._ct = BidiCharacterType.AN;
            }
            for (var i = start; i < end; i++)
            {
                if (data[i]._ct == BidiCharacterType.AL)
                    data[i]._ct = BidiCharacterType.R;
            }
            // W4
            for (var i = start + 1; i < end - 1; i++)
            {
                // Only a single separator between two numbers of the same kind joins them: EN CS
                // EN becomes three EN, but in EN CS CS EN neither separator changes. The first and
                // last units of the run are left out, as they lack a neighbour inside it.
                var type = data[i]._ct;
                var previous = data[i - 1]._ct;
                var next = data[i + 1]._ct;
                if (type is BidiCharacterType.ES or BidiCharacterType.CS && previous == BidiCharacterType.EN && next == BidiCharacterType.EN)
                    data[i]._ct = BidiCharacterType.EN;
                else if (type == BidiCharacterType.CS && previous == BidiCharacterType.AN && next == BidiCharacterType.AN)
                    data[i]._ct = BidiCharacterType.AN;
            }
            // W5
            for (var i = start; i < end;)
            {
                if (data[i]._ct != BidiCharacterType.ET)
                {
                    i++;
                    continue;
                }
                var sequenceEnd = i;
                while (sequenceEnd < end && data[sequenceEnd]._ct == BidiCharacterType.ET)
                    sequenceEnd++;
                var before = i == start ? sor : data[i - 1]._ct;
                var after = sequenceEnd == end ? eor : data[sequenceEnd]._ct;
                // One number on either side converts the whole sequence: ET ET EN becomes three
                // EN. Since sor and eor are L or R, a run's edge never counts as a number, and
                // numbers that W2 made AN do not count either.
                if (before == BidiCharacterType.EN || after == BidiCharacterType.EN)
                {
                    for (var j = i; j < sequenceEnd; j++)
                        data[j]._ct = BidiCharacterType.EN;
                }
                i = sequenceEnd;
            }
            // W6
            for (var i = start; i < end; i++)
            {
                if (data[i]._ct is BidiCharacterType.ES or BidiCharacterType.ET or BidiCharacterType.CS)
                    data[i]._ct = BidiCharacterType.ON;
            }
            // W7
            lastStrong = sor;
            // A number that follows L, or starts a run whose sor is L, becomes L. It then stays at
            // level 0 in left-to-right text, where an EN would be raised to 2.
            for (var i = start; i < end; i++)
            {
                var type = data[i]._ct;
                if (type is BidiCharacterType.L or BidiCharacterType.R)
                    lastStrong = type;
                else if (type == BidiCharacterType.EN && lastStrong == BidiCharacterType.L)
                    data[i]._ct = BidiCharacterType.L;
            }
        }

        /// <summary>
        /// Gives every sequence of neutrals one direction. It relies on ResolveWeakTypes having
        /// turned leftover separators and terminators into ON, so that they are handled together
        /// with white space.
        /// </summary>
        private void ResolveNeutralTypes(int start, int end, BidiCharacterType sor, BidiCharacterType eor, byte level)
        {
            var data = _text_data;
            for (var i = start; i < end;)
            {
                if (!IsNeutral(data[i]._ct))
                {
                    i++;
                    continue;
                }
                var sequenceEnd = i;
                while (sequenceEnd < end && IsNeutral(data[sequenceEnd]._ct))
                    sequenceEnd++;
                var before = i == start ? sor : StrongDirection(data[i - 1]._ct);
                var after = sequenceEnd == end ? eor : StrongDirection(data[sequenceEnd]._ct);
                // Neighbours that agree pass on their direction; otherwise the level decides. In a
                // run of level 0, R WS EN gives the space R, while R WS L gives it L. Two
                // neighbours without a direction are both null and therefore equal, hence the null
                // check.
                var resolved = before == after && before is not null ? before.Value : DirectionOfLevel(level);
                for (var j = i; j < sequenceEnd; j++)
                    data[j]._ct = resolved;
                i = sequenceEnd;
            }
        }

        /// <summary>
        /// Raises units whose direction differs from the run's, and numbers, so that ReorderLine
        /// can turn them separately. At level 0, R goes to 1 and a remaining EN to 2, so digits
        /// among right-to-left letters still read left to right; at level 1, L and numbers go to 2.
        /// </summary>
        private void ResolveImplicitLevels(int start, int end, byte level)
        {
            var data = _text_data;
            var even = (level & 1) == 0;
            for (var i = start; i < end; i++)
            {
                var type = data[i]._ct;
                if (even)
                {
                    if (type == BidiCharacterType.R)
                        data[i]._el = (byte)(level + 1);
                    else if (type is BidiCharacterType.AN or BidiCharacterType.EN)
                        data[i]._el = (byte)(level + 2);
                }
                else if (type is BidiCharacterType.L or BidiCharacterType.EN or BidiCharacterType.AN)
                    data[i]._el = (byte)(level + 1);
            }
        }

        private static bool IsNeutral(BidiCharacterType type) =>
            type is BidiCharacterType.B or BidiCharacterType.S or BidiCharacterType.WS or BidiCharacterType.ON;

        /// <summary>The direction a neighbour gives neutrals: numbers count as right to left; other classes give none.</summary>
        private static BidiCharacterType? StrongDirection(BidiCharacterType type) => type switch
        {
            BidiCharacterType.L => BidiCharacterType.L,
            BidiCharacterType.R or BidiCharacterType.EN or BidiCharacterType.AN => BidiCharacterType.R,
            _ => null,
        };

        private static BidiCharacterType DirectionOfLevel(int level) => (level & 1) == 0 ? BidiCharacterType.L : BidiCharacterType.R;
    }
}
