namespace Runtime.UI.Fonts;

/// <summary>
/// A font as text uses it: the file's bytes (the desktop host rasterises them), its metrics, and an optional
/// bold face. Sizes are in pixels per em.
/// </summary>
public sealed class Font
{
    private Font(string name, byte[] data, TrueTypeFont metrics, string? filePath)
    {
        Name = name;
        Data = data;
        Metrics = metrics;
        FilePath = filePath;
    }

    public string Name { get; }

    public byte[] Data { get; }

    public string? FilePath { get; }

    public TrueTypeFont Metrics { get; }

    /// <summary>The face drawn for bold text; without one, bold is drawn by the host with a small offset.</summary>
    public Font? Bold { get; set; }

    public static Font Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot read the font file '{path}': {ex.Message}", ex);
        }
        return new Font(Path.GetFileNameWithoutExtension(path), data, TrueTypeFont.Parse(data, path), path);
    }

    public static Font FromBytes(byte[] data, string name) => new(name, data, TrueTypeFont.Parse(data, name), null);

    public float Scale(float size) => size / Metrics.UnitsPerEm;

    /// <summary>Baseline-to-baseline distance in pixels at a size.</summary>
    public float LineHeight(float size) => Metrics.LineHeightUnits * Scale(size);

    public float Ascent(float size) => Metrics.Ascender * Scale(size);

    /// <summary>Below the baseline, in pixels (negative).</summary>
    public float Descent(float size) => Metrics.Descender * Scale(size);

    public bool HasCharacter(int codePoint) => Metrics.HasCharacter(codePoint);

    public bool HasCharacter(char c) => Metrics.HasCharacter(c);

    public float Advance(int codePoint, float size) => Metrics.AdvanceWidth(Metrics.GlyphIndex(codePoint)) * Scale(size);

    /// <summary>The kerning between two characters set side by side, in pixels at a size.</summary>
    public float Kerning(int left, int right, float size) =>
        Metrics.HasKerning ? Metrics.Kerning(Metrics.GlyphIndex(left), Metrics.GlyphIndex(right)) * Scale(size) : 0f;

    public override string ToString() => Name;
}
