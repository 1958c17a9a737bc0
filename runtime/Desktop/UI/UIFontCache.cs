using Raylib_cs;
using UIFont = Runtime.UI.Fonts.Font;

namespace Runtime.Desktop.UI;

/// <summary>
/// Rasterised faces of the UI's fonts, one per font and whole pixel size, holding the code points the texts
/// drawn so far needed; a text with new code points rebuilds that face with them added.
/// </summary>
internal sealed class UIFontCache : IDisposable
{
    private readonly Dictionary<(UIFont Font, int Size), Face> faces = new();

    /// <summary>The face for a font at a raster size, able to draw every code point in <paramref name="codePoints"/> the font has.</summary>
    public Font Get(UIFont font, int size, IEnumerable<int> codePoints)
    {
        size = Math.Clamp(size, 4, 256);
        if (!faces.TryGetValue((font, size), out var face))
        {
            face = new Face();
            // Printable ASCII and Latin-1 up front, so most texts never rebuild.
            for (var c = 32; c < 127; c++)
                face.CodePoints.Add(c);
            for (var c = 160; c < 256; c++)
                face.CodePoints.Add(c);
            faces[(font, size)] = face;
        }
        var added = false;
        foreach (var c in codePoints)
            if (font.HasCharacter(c) && face.CodePoints.Add(c))
                added = true;
        if (added || !face.Loaded)
        {
            if (face.Loaded)
                Raylib.UnloadFont(face.Raster);
            var points = face.CodePoints.Where(font.HasCharacter).Order().ToArray();
            face.Raster = Raylib.LoadFontFromMemory(".ttf", font.Data, size, points, points.Length);
            Raylib.SetTextureFilter(face.Raster.Texture, TextureFilter.Bilinear);
            face.Loaded = true;
        }
        return face.Raster;
    }

    public void Dispose()
    {
        foreach (var face in faces.Values)
            if (face.Loaded)
                Raylib.UnloadFont(face.Raster);
        faces.Clear();
    }

    private sealed class Face
    {
        public HashSet<int> CodePoints { get; } = new();
        public Font Raster { get; set; }
        public bool Loaded { get; set; }
    }
}
