/*
 * Turns the resolved levels into the display text and its map back to the input. ApplyLineLevels
 * first corrects the levels of separators and white space, ReorderLine then computes a permutation
 * without touching _text_data, and BuildDisplayText follows it to fill _bidi_text, _bidi_indexes
 * and _bidi_index_lengths. RemoveBidiMarkers comes last, because the marks and codes take part in
 * level resolution. The three results run in parallel, so a change to one must be made to all.
 */
using System.Text;

namespace Veltrane.Localization.Sevrin;

public static partial class Sevrin
{
    public sealed partial class Paragraph
    {
        /// <summary>Rule L1: separators, the white space before them and white space at the end take the paragraph level.</summary>
        private void ApplyLineLevels(BidiCharacterType[] originalTypes)
        {
            // The walk goes backwards and starts out resetting, so white space at the end of the
            // text is covered without a separator.
            var resetting = true;
            for (var i = _text_data.Length - 1; i >= 0; i--)
            {
                // The classes in _text_data are of no use here: overrides and the neutral rules
                // have already turned white space into L or R.
                var type = originalTypes[i];
                if (type is BidiCharacterType.S or BidiCharacterType.B)
                {
                    _text_data[i]._el = embedding_level;
                    resetting = true;
                }
                else if (type == BidiCharacterType.WS)
                {
                    if (resetting)
                        _text_data[i]._el = embedding_level;
                }
                else
                    resetting = false;
            }
        }

        /// <summary>Rule L2: from the highest level down to the lowest odd one, every run at that level or higher is reversed.</summary>
        private int[] ReorderLine()
        {
            var count = _text_data.Length;
            var order = new int[count];
            for (var i = 0; i < count; i++)
                order[i] = i;
            if (count == 0)
                return order;
            byte highest = 0;
            // Without an odd level this stays at 255, the loop below does not run and the logical
            // order is returned.
            var lowestOdd = byte.MaxValue;
            foreach (var unit in _text_data)
            {
                highest = Math.Max(highest, unit._el);
                if ((unit._el & 1) == 1)
                    lowestOdd = Math.Min(lowestOdd, unit._el);
            }
            // Levels 0 0 1 1 2 2 start as order 0 1 2 3 4 5. Level 2 reverses the last two, giving
            // 0 1 2 3 5 4; level 1 then reverses the last four, giving 0 1 4 5 3 2. The units of
            // level 2 are turned twice and so read forwards again.
            for (int level = highest; level >= lowestOdd && level > 0; level--)
            {
                for (var i = 0; i < count;)
                {
                    if (_text_data[order[i]]._el < level)
                    {
                        i++;
                        continue;
                    }
                    var runEnd = i;
                    while (runEnd < count && _text_data[order[runEnd]]._el >= level)
                        runEnd++;
                    Array.Reverse(order, i, runEnd - i);
                    i = runEnd;
                }
            }
            return order;
        }

        /// <summary>The units in display order, mirrored at odd levels (rule L4), with their input positions and lengths.</summary>
        private void BuildDisplayText(int[] order)
        {
            var text = new StringBuilder(order.Length);
            _bidi_indexes = new int[order.Length];
            _bidi_index_lengths = new int[order.Length];
            for (var i = 0; i < order.Length; i++)
            {
                var unit = _text_data[order[i]];
                // The final level decides on mirroring, so "(" becomes ")" at level 1 but stays as
                // it is at level 2.
                text.Append((unit._el & 1) == 1 ? BidiCharacterMirrorResolver.GetBidiCharacterMirror(unit._char) : unit._char);
                _bidi_indexes[i] = unit._idx;
                // Lengths are stored in logical order, hence the lookup through order[i] and not
                // i.
                _bidi_index_lengths[i] = _char_lengths[order[i]];
            }
            _bidi_text = text.ToString();
        }

        /// <summary>Drops the directional marks and embedding codes from the display text, with their positions and lengths.</summary>
        private void RemoveBidiMarkers()
        {
            var kept = 0;
            for (var i = 0; i < _bidi_text.Length; i++)
            {
                if (!BidiChars.IsBidiMarker(_bidi_text[i]))
                    kept++;
            }
            if (kept == _bidi_text.Length)
                return;
            // The input units that a dropped mark stood for are counted nowhere afterwards, so the
            // remaining lengths can add up to less than the input text.
            var text = new StringBuilder(kept);
            var indexes = new int[kept];
            var lengths = new int[kept];
            var write = 0;
            for (var i = 0; i < _bidi_text.Length; i++)
            {
                if (BidiChars.IsBidiMarker(_bidi_text[i]))
                    continue;
                text.Append(_bidi_text[i]);
                indexes[write] = _bidi_indexes[i];
                lengths[write] = _bidi_index_lengths[i];
                write++;
            }
            _bidi_text = text.ToString();
            _bidi_indexes = indexes;
            _bidi_index_lengths = lengths;
        }
    }
}
