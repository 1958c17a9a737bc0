/*
 * Rewrites _text with the contextual shapes of Arabic letters, for paragraphs where normalization
 * found Arabic. AssignLetterForms works out each unit's form from the joining types, and
 * PerformArabicShaping then emits the shaped units, asking LamAlefLigature whether a lam and the
 * alef after it merge. _text and _char_lengths are replaced together and stay parallel. This has
 * to happen before the explicit levels are determined, since _text_data is built from both.
 */
namespace Veltrane.Localization.Sevrin;

public static partial class Sevrin
{
    public sealed partial class Paragraph
    {
        /// <summary>Replaces Arabic letters by their contextual presentation forms and lam followed by alef by one ligature.</summary>
        private void PerformArabicShaping()
        {
            var count = _text.Length;
            var types = new ArabicShapeJoiningType[count];
            var forms = new LetterForm[count];
            for (var i = 0; i < count; i++)
                types[i] = UnicodeArabicShapingResolver.GetArabicShapeJoiningType(_text[i]);
            AssignLetterForms(types, forms);

            var units = new List<char>(count);
            var lengths = new List<int>(count);
            for (var i = 0; i < count; i++)
            {
                var c = _text[i];
                // An initial or medial lam is joined to a following letter, so only these forms
                // can start a ligature. The scan below skips transparent units, so marks on the
                // lam do not hide the alef.
                if (c == BidiChars.ARABIC_LAM && forms[i] is LetterForm.Initial or LetterForm.Medial)
                {
                    var alef = i + 1;
                    while (alef < count && types[alef] == ArabicShapeJoiningType.T)
                        alef++;
                    if (alef < count && LamAlefLigature(_text[alef], forms[i]) is var ligature && ligature != BidiChars.NotAChar)
                    {
                        // The ligature takes the lam's place and stands for both letters; marks between them follow it.
                        units.Add(ligature);
                        // The sum of the lengths is preserved: lam, mark, alef with lengths 1, 1,
                        // 1 become a ligature of 2 and a mark of 1.
                        lengths.Add(_char_lengths[i] + _char_lengths[alef]);
                        for (var mark = i + 1; mark < alef; mark++)
                        {
                            units.Add(UnicodeArabicShapingResolver.GetArabicCharacterByLetterForm(_text[mark], forms[mark]));
                            lengths.Add(_char_lengths[mark]);
                        }
                        // The loop's own increment then steps past the alef, which the ligature
                        // already covers.
                        i = alef;
                        continue;
                    }
                }
                units.Add(UnicodeArabicShapingResolver.GetArabicCharacterByLetterForm(c, forms[i]));
                lengths.Add(_char_lengths[i]);
            }
            // Replaced only now, because the loop reads _text and _char_lengths by their old
            // positions.
            _text = new string(units.ToArray());
            _char_lengths = lengths.ToArray();
        }

        /// <summary>
        /// Fills forms in one pass by correcting the previous letter once the next one proves to
        /// join it. For D D R the first letter goes from Isolated to Initial, the second from Final
        /// to Medial, and the third ends as Final.
        /// </summary>
        private static void AssignLetterForms(ArabicShapeJoiningType[] types, LetterForm[] forms)
        {
            // Starting with a non-joining type keeps the first letter from joining backwards, so
            // forms[-1] is never read.
            var previousType = ArabicShapeJoiningType.U;
            var previous = -1;
            for (var i = 0; i < types.Length; i++)
            {
                var type = types[i];
                forms[i] = LetterForm.Isolated;
                // Leaves previousType and previous alone, so letters join across the marks between
                // them.
                if (type == ArabicShapeJoiningType.T)
                    continue;
                if (type is ArabicShapeJoiningType.R or ArabicShapeJoiningType.D or ArabicShapeJoiningType.C
                    && previousType is ArabicShapeJoiningType.L or ArabicShapeJoiningType.D or ArabicShapeJoiningType.C)
                {
                    forms[i] = LetterForm.Final;
                    // A join-causing unit lets its neighbours join but does not become Initial or
                    // Medial itself.
                    if (forms[previous] == LetterForm.Isolated && previousType != ArabicShapeJoiningType.C)
                        forms[previous] = LetterForm.Initial;
                    else if (forms[previous] == LetterForm.Final && previousType == ArabicShapeJoiningType.D)
                        forms[previous] = LetterForm.Medial;
                }
                previousType = type;
                previous = i;
            }
        }

        /// <summary>The lam-alef ligature for the alef: isolated after an initial lam, final after a medial one.</summary>
        private static char LamAlefLigature(char alef, LetterForm lamForm)
        {
            // A medial lam is also joined to the letter before it, and the ligature must keep that
            // join, hence the final shape. Any unit other than the four alefs gives NotAChar, and
            // the caller shapes the lam as an ordinary letter.
            var isolated = lamForm == LetterForm.Initial;
            return alef switch
            {
                BidiChars.ARABIC_ALEF_MADDA_ABOVE => isolated ? BidiChars.ARABIC_LAM_ALEF_MADDA_ABOVE_ISOLATED : BidiChars.ARABIC_LAM_ALEF_MADDA_ABOVE_FINAL,
                BidiChars.ARABIC_ALEF_HAMZA_ABOVE => isolated ? BidiChars.ARABIC_LAM_ALEF_HAMZA_ABOVE_ISOLATED : BidiChars.ARABIC_LAM_ALEF_HAMZA_ABOVE_FINAL,
                BidiChars.ARABIC_ALEF_HAMZA_BELOW => isolated ? BidiChars.ARABIC_LAM_ALEF_HAMZA_BELOW_ISOLATED : BidiChars.ARABIC_LAM_ALEF_HAMZA_BELOW_FINAL,
                BidiChars.ARABIC_ALEF => isolated ? BidiChars.ARABIC_LAM_ALEF_ISOLATED : BidiChars.ARABIC_LAM_ALEF_FINAL,
                _ => BidiChars.NotAChar,
            };
        }
    }
}
