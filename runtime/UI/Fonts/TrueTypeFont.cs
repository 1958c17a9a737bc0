/*
 * Reads a TrueType font's bytes once and answers layout queries in font units. Load reads the file
 * and hands the bytes to Parse, which checks the header and table directory and then calls the
 * private constructor. The constructor fills arrays and dictionaries in a fixed order, because the
 * glyph count sizes the later tables. Later queries are lookups in those collections, except
 * GlyphBounds, which goes back to the raw bytes. While parsing, reads past the end of the array
 * surface as FormatException.
 */
using System.Buffers.Binary;

namespace Runtime.UI.Fonts;

/// <summary>
/// The metrics of a TrueType font read straight from its file: units per em, ascender, descender and line
/// gap, the character map, advance widths and glyph bounds. Enough to lay text out without a GPU; the desktop
/// host rasterises the same file.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>
    /// Kept by reference, not copied: GlyphBounds reads it after construction, so the caller must
    /// leave the array passed to Parse unchanged.
    /// </summary>
    private readonly byte[] data;
    private readonly Dictionary<int, int> characterMap;
    private readonly ushort[] advances;
    private readonly short[] leftBearings;
    /// <summary>
    /// Null when the font lacks a 'loca' or 'glyf' table; GlyphBounds then returns an empty box,
    /// while advances and the character map still work.
    /// </summary>
    private readonly uint[]? glyphOffsets;
    /// <summary>
    /// Keyed by the glyph pair packed into one number, left in the high 16 bits: left 36 and right
    /// 57 give 36 * 65536 + 57 = 2359353.
    /// </summary>
    private readonly Dictionary<uint, short> kerning = new();
    private readonly int glyfOffset;

    private TrueTypeFont(string name, byte[] data, Dictionary<string, (int Offset, int Length)> tables)
    {
        // Name and data come first because Bad puts the name in its message and the U16, S16 and
        // U32 helpers read from data.
        Name = name;
        this.data = data;
        var head = Require(tables, "head");
        UnitsPerEm = U16(head.Offset + 18);
        if (UnitsPerEm is < 16 or > 16384)
            throw Bad($"its units per em ({UnitsPerEm}) are outside 16-16384");
        var longOffsets = S16(head.Offset + 50) == 1;
        var hhea = Require(tables, "hhea");
        Ascender = S16(hhea.Offset + 4);
        Descender = S16(hhea.Offset + 6);
        LineGap = S16(hhea.Offset + 8);
        var metricCount = U16(hhea.Offset + 34);
        var maxp = Require(tables, "maxp");
        GlyphCount = U16(maxp.Offset + 4);
        // At least one metric must exist, since glyphs beyond the metric count reuse the last
        // advance below.
        if (metricCount == 0 || metricCount > GlyphCount)
            throw Bad($"it has {metricCount} horizontal metrics for {GlyphCount} glyphs");

        var hmtx = Require(tables, "hmtx");
        // Full entries take 4 bytes (advance and bearing) and the remaining glyphs only 2
        // (bearing): 3 metrics for 5 glyphs need 3 * 4 + 2 * 2 = 16 bytes.
        CheckRange(hmtx, metricCount * 4 + (GlyphCount - metricCount) * 2, "hmtx");
        advances = new ushort[GlyphCount];
        leftBearings = new short[GlyphCount];
        for (var i = 0; i < GlyphCount; i++)
        {
            if (i < metricCount)
            {
                advances[i] = U16(hmtx.Offset + i * 4);
                leftBearings[i] = S16(hmtx.Offset + i * 4 + 2);
            }
            else
            {
                // Trailing glyphs share the last stored advance, as in monospaced fonts; ascending
                // order means that entry is already filled.
                advances[i] = advances[metricCount - 1];
                leftBearings[i] = S16(hmtx.Offset + metricCount * 4 + (i - metricCount) * 2);
            }
        }

        // Must follow the reading of GlyphCount, which both map readers use to drop glyph numbers
        // the font does not have.
        characterMap = ReadCharacterMap(Require(tables, "cmap"));
        if (tables.TryGetValue("kern", out var kern))
            ReadKerning(kern);

        if (tables.TryGetValue("loca", out var loca) && tables.TryGetValue("glyf", out var glyf))
        {
            // One entry more than there are glyphs, because a glyph's data ends where the next
            // one's begins.
            CheckRange(loca, (GlyphCount + 1) * (longOffsets ? 4 : 2), "loca");
            glyphOffsets = new uint[GlyphCount + 1];
            // Short offsets are stored halved, so a stored 50 means byte 100; long ones are stored
            // as they are.
            for (var i = 0; i <= GlyphCount; i++)
                glyphOffsets[i] = longOffsets ? U32(loca.Offset + i * 4) : (uint)U16(loca.Offset + i * 2) * 2;
            glyfOffset = glyf.Offset;
        }
    }

    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>Distance from the baseline to the top of the line, in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Distance from the baseline to the bottom of the line, in font units (negative).</summary>
    public int Descender { get; }

    /// <summary>
    /// Added to ascender minus descender in LineHeightUnits: 1900 - (-500) + 67 = 2467.
    /// </summary>
    public int LineGap { get; }

    public int GlyphCount { get; }

    /// <summary>Baseline-to-baseline distance in font units.</summary>
    public int LineHeightUnits => Ascender - Descender + LineGap;

    /// <summary>The code points the font maps to glyphs.</summary>
    public IEnumerable<int> CodePoints => characterMap.Keys;

    public static TrueTypeFont Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Access-denied errors are rewrapped too, so callers see one exception type that names
            // the path for either failure; format errors from Parse pass through unchanged.
            throw new IOException($"Cannot read the font file '{path}': {ex.Message}", ex);
        }
        return Parse(bytes, path);
    }

    /// <summary>Reads a font from its bytes; a damaged or unsupported file is a <see cref="FormatException"/> naming it.</summary>
    public static TrueTypeFont Parse(byte[] bytes, string name = "font")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            if (bytes.Length < 12)
                throw new FormatException($"The font '{name}' is not a TrueType file: it is only {bytes.Length} bytes long.");
            var version = BinaryPrimitives.ReadUInt32BigEndian(bytes);
            if (version != 0x00010000 && version != 0x74727565)
                throw new FormatException($"The font '{name}' is not a TrueType file (version tag 0x{version:X8}); use a .ttf with TrueType outlines.");
            int count = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4));
            // The header takes 12 bytes and each directory entry 16, so 10 tables need 172 bytes.
            if (12 + count * 16 > bytes.Length)
                throw new FormatException($"The font '{name}' is cut short: its table directory runs past the end of the file.");
            var tables = new Dictionary<string, (int, int)>();
            for (var i = 0; i < count; i++)
            {
                var entry = 12 + i * 16;
                var tag = System.Text.Encoding.ASCII.GetString(bytes, entry, 4);
                var offset = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(entry + 8));
                var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(entry + 12));
                // The offset is tested first so that the subtraction cannot wrap below zero. In a
                // 1000-byte file, offset 900 with length 200 fails because only 100 bytes remain.
                // Passing values also fit the int casts below.
                if (offset > (uint)bytes.Length || length > (uint)bytes.Length - offset)
                    throw new FormatException($"The font '{name}' is damaged: table '{tag}' lies outside the file.");
                // If a tag is repeated, the last entry wins.
                tables[tag] = ((int)offset, (int)length);
            }
            return new TrueTypeFont(name, bytes, tables);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            throw new FormatException($"The font '{name}' is damaged: a table reads past its end.", ex);
        }
    }

    /// <summary>
    /// Both map readers leave out glyph 0, so true means that GlyphIndex returns a real glyph.
    /// </summary>
    public bool HasCharacter(int codePoint) => characterMap.ContainsKey(codePoint);

    /// <summary>The glyph of a code point, 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codePoint) => characterMap.GetValueOrDefault(codePoint);

    /// <summary>Horizontal advance of a glyph in font units.</summary>
    public int AdvanceWidth(int glyph) => glyph >= 0 && glyph < GlyphCount ? advances[glyph] : 0;

    /// <summary>
    /// In font units, and 0 for a glyph number out of range; a negative bearing puts the outline's
    /// left edge before the pen position.
    /// </summary>
    public int LeftSideBearing(int glyph) => glyph >= 0 && glyph < GlyphCount ? leftBearings[glyph] : 0;

    /// <summary>The glyph's outline box in font units (x min, y min, x max, y max); empty for blank glyphs.</summary>
    public (int XMin, int YMin, int XMax, int YMax) GlyphBounds(int glyph)
    {
        if (glyphOffsets is null || glyph < 0 || glyph >= GlyphCount)
            return default;
        var start = glyphOffsets[glyph];
        // Equal neighbouring offsets mean a glyph without an outline, such as a space.
        if (glyphOffsets[glyph + 1] <= start)
            return default;
        var at = glyfOffset + (int)start;
        // The glyph header is 10 bytes, with the four box values in its last 8.
        if (at + 10 > data.Length)
            return default;
        return (S16(at + 2), S16(at + 4), S16(at + 6), S16(at + 8));
    }

    /// <summary>The horizontal adjustment between two glyphs set side by side, in font units (negative pulls them together).</summary>
    public int Kerning(int leftGlyph, int rightGlyph) =>
        kerning.Count > 0 && kerning.TryGetValue(((uint)leftGlyph << 16) | (uint)(rightGlyph & 0xFFFF), out var value) ? value : 0;

    /// <summary>
    /// False when the font has no 'kern' table or when none of its subtables gave a usable pair.
    /// </summary>
    public bool HasKerning => kerning.Count > 0;

    /// <summary>The classic 'kern' table, format 0 pairs of horizontal subtables; other kinds are left out.</summary>
    private void ReadKerning((int Offset, int Length) table)
    {
        var end = table.Offset + table.Length;
        if (table.Length < 4 || U16(table.Offset) != 0)
            return;
        var count = U16(table.Offset + 2);
        var at = table.Offset + 4;
        for (var t = 0; t < count && at + 6 <= end; t++)
        {
            // A subtable header is 6 bytes. The high byte of coverage is the format; bit 0 marks
            // horizontal, and bits 1 and 2 mark minimum values and cross-stream kerning, which are
            // not plain pair adjustments.
            var length = U16(at + 2);
            var coverage = U16(at + 4);
            var format = coverage >> 8;
            var horizontal = (coverage & 0x1) != 0;
            var minimumOrCross = (coverage & 0x6) != 0;
            if (format == 0 && horizontal && !minimumOrCross && at + 14 <= end)
            {
                var pairs = U16(at + 6);
                // Pairs start after the 6-byte header and 8 bytes of pair count and search fields.
                // Each takes 6 bytes, and a pair repeated later overwrites the earlier value.
                var first = at + 14;
                for (var i = 0; i < pairs && first + i * 6 + 6 <= end; i++)
                {
                    var p = first + i * 6;
                    kerning[((uint)U16(p) << 16) | U16(p + 2)] = S16(p + 4);
                }
            }
            // A length smaller than the header would leave the next read inside this same
            // subtable, so reading stops and keeps the pairs found so far.
            if (length < 6)
                break;
            at += length;
        }
    }

    private Dictionary<int, int> ReadCharacterMap((int Offset, int Length) cmap)
    {
        var count = U16(cmap.Offset + 2);
        var best = -1;
        var bestScore = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Offset + 4 + i * 8;
            var platform = U16(record);
            var encoding = U16(record + 2);
            // Subtable offsets count from the start of the 'cmap' table, not from the start of the
            // file.
            var offset = cmap.Offset + (int)U32(record + 4);
            var format = U16(offset);
            // Prefer full Unicode (format 12) over the basic plane (format 4).
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, _, 4) => 2,
                _ => 0,
            };
            // The strict comparison keeps the first of equally good subtables, and a score of 0 is
            // not picked at all.
            if (score > bestScore)
            {
                bestScore = score;
                best = offset;
            }
        }
        if (best < 0)
            throw Bad("it has no Unicode character map (cmap format 4 or 12)");
        return U16(best) == 12 ? ReadFormat12(best) : ReadFormat4(best);
    }

    private Dictionary<int, int> ReadFormat4(int at)
    {
        var map = new Dictionary<int, int>();
        // The file stores twice the segment count. Four parallel arrays follow, with 2 padding
        // bytes after the first: for 3 segments, ends are at +14, starts at +22, deltas at +28 and
        // range offsets at +34.
        var segments = U16(at + 6) / 2;
        var ends = at + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(ends + s * 2);
            int start = U16(starts + s * 2);
            var delta = S16(deltas + s * 2);
            var rangeAt = rangeOffsets + s * 2;
            int rangeOffset = U16(rangeAt);
            if (start > end)
                continue;
            // 0xFFFF is left out because format 4 uses it to close the segment list, not as a
            // character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The delta wraps at 16 bits: character 65 with delta -36 gives glyph 29.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position in the file: with offset 8 and
                    // start 65, character 67 reads at rangeAt + 8 + 4.
                    var glyphAt = rangeAt + rangeOffset + (c - start) * 2;
                    // Later characters in the segment would read even further on, so the segment
                    // ends here and the map keeps what it has.
                    if (glyphAt + 2 > data.Length)
                        break;
                    glyph = U16(glyphAt);
                    // A stored 0 means no glyph and must stay 0; adding the delta would turn it
                    // into a wrong glyph.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < GlyphCount)
                    map[c] = glyph;
            }
        }
        return map;
    }

    private Dictionary<int, int> ReadFormat12(int at)
    {
        var map = new Dictionary<int, int>();
        var groups = U32(at + 12);
        // Each group takes 12 bytes, so a count too large for the remaining data is refused before
        // the loop starts.
        if (groups > (uint)(data.Length - at) / 12)
            throw Bad("its character map has more groups than the table holds");
        for (var g = 0; g < groups; g++)
        {
            var group = at + 16 + g * 12;
            var start = U32(group);
            var end = U32(group + 4);
            var glyph = U32(group + 8);
            // Skips reversed groups, groups ending beyond the last Unicode code point and groups
            // of more than 65,537 characters, which bounds the work one group can cause.
            if (end < start || end > 0x10FFFF || end - start > 0x10000)
                continue;
            // Glyph numbers rise along with the characters: a group from 0x1F600 to 0x1F602
            // starting at glyph 500 maps to 500, 501 and 502.
            for (var c = start; c <= end; c++, glyph++)
                if (glyph != 0 && glyph < GlyphCount)
                    map[(int)c] = (int)glyph;
        }
        return map;
    }

    private (int Offset, int Length) Require(Dictionary<string, (int Offset, int Length)> tables, string tag) =>
        tables.TryGetValue(tag, out var t) ? t : throw Bad($"its '{tag}' table is missing");

    private void CheckRange((int Offset, int Length) table, int needed, string tag)
    {
        if (needed > table.Length)
            throw Bad($"its '{tag}' table is shorter than its glyph count needs");
    }

    private FormatException Bad(string why) => new($"The font '{Name}' cannot be used: {why}.");

    /// <summary>
    /// Font files are big-endian. These helpers check against the whole file rather than one table,
    /// and throw ArgumentOutOfRangeException, which Parse translates during construction.
    /// </summary>
    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
