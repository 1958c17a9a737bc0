namespace Veltrane.Localization.Sevrin;

public static partial class Sevrin
{
    /// <summary>
    /// One paragraph converted from logical to display order. The stages run in the constructor (and again when
    /// <see cref="Text"/> is set): normalization, paragraph level, Arabic shaping, explicit levels, level runs, line
    /// levels, reordering, mirroring and the removal of the directional marks.
    /// </summary>
    public sealed partial class Paragraph
    {
        private string _original_text = string.Empty;
        private string _text = string.Empty;
        private string _bidi_text = string.Empty;
        private char _paragraph_separator = BidiChars.NotAChar;
        private byte embedding_level;
        private CharData[] _text_data = [];
        private int[] _char_lengths = [];
        private int[] _bidi_indexes = [];
        private int[] _bidi_index_lengths = [];
        private bool _hasArabic;
        private bool _hasNSMs;

        /// <param name="text">The paragraph without its separator.</param>
        /// <param name="paragraphSeparator">The unit that ended the paragraph, <see cref="BidiChars.NotAChar"/> for none.</param>
        public Paragraph(string text, char paragraphSeparator = BidiChars.NotAChar)
        {
            _paragraph_separator = paragraphSeparator;
            Text = text;
        }

        /// <summary>The paragraph's text in logical order; setting it converts it again.</summary>
        public string Text
        {
            get => _original_text;
            set
            {
                _original_text = value ?? string.Empty;
                Recalculate();
            }
        }

        /// <summary>The text after normalization and shaping, still in logical order.</summary>
        public string NormalizedText => _text;

        /// <summary>The units of <see cref="NormalizedText"/> in logical order with their resolved levels and classes.</summary>
        public IReadOnlyList<CharData> TextData => _text_data;

        /// <summary>The display text followed by the paragraph separator when there is one.</summary>
        public string BidiText => _paragraph_separator == BidiChars.NotAChar ? _bidi_text : _bidi_text + _paragraph_separator;

        public char ParagraphSeparator => _paragraph_separator;

        /// <summary>For each unit of the display text (without the separator), its position in <see cref="Text"/>.</summary>
        public IReadOnlyList<int> BidiIndexes => _bidi_indexes;

        /// <summary>For each unit of the display text, how many units of <see cref="Text"/> it stands for.</summary>
        public IReadOnlyList<int> BidiIndexLengths => _bidi_index_lengths;

        /// <summary>The paragraph level: 0 left to right, 1 right to left.</summary>
        public byte EmbeddingLevel => embedding_level;

        /// <summary>Whether the text holds a unit of class AL or AN.</summary>
        public bool HasArabic => _hasArabic;

        /// <summary>Whether the text holds a non-spacing mark.</summary>
        public bool HasNSMs => _hasNSMs;

        private void Recalculate()
        {
            _hasArabic = false;
            _hasNSMs = false;
            NormalizeText();
            RecalculateParagraphEmbeddingLevel();
            if (_hasArabic)
                PerformArabicShaping();
            var originalTypes = DetermineExplicitEmbeddingLevels();
            ResolveLevelRuns();
            ApplyLineLevels(originalTypes);
            var order = ReorderLine();
            BuildDisplayText(order);
            RemoveBidiMarkers();
        }

        /// <summary>Rule P2/P3: the first strong unit decides; left to right when there is none.</summary>
        private void RecalculateParagraphEmbeddingLevel()
        {
            embedding_level = 0;
            foreach (var c in _text)
            {
                var type = UnicodeCharacterDataResolver.GetBidiCharacterType(c);
                if (type == BidiCharacterType.L)
                    return;
                if (type is BidiCharacterType.R or BidiCharacterType.AL)
                {
                    embedding_level = 1;
                    return;
                }
            }
        }
    }
}
