using System.Numerics;
using Raylib_cs;
using Runtime.UI;
using RColor = Raylib_cs.Color;

namespace Runtime.Desktop.UI;

/// <summary>
/// Draws the canvases after the cameras, bottom first: each canvas's draw list with its alpha, masks as
/// scissor rectangles, and glyphs rasterised for the code points each text needs and placed where the
/// runtime laid them out. World-space canvases are projected through their camera. It also gives the UI the
/// window's clipboard and typed characters. The host registers <see cref="Draw"/> as a draw hook after the
/// scene renderer's.
/// </summary>
public sealed class UIDrawer : IDisposable
{
    private readonly Engine engine;
    private readonly GpuTextures textures;
    private readonly UIFontCache fonts = new();
    private readonly IClipboard previousClipboard;

    private readonly TypedText? typedText;

    // Raylib's default vertex shader feeds it; the texel times the vertex colour, turned to its luminance.
    private const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(y, y, y, c.a);
        }
        """;

    private Shader? grayscale;

    /// <param name="readTypedText">Whether the window's typed characters reach input fields; off while a script replays the input.</param>
    public UIDrawer(Engine engine, bool readTypedText = true)
    {
        this.engine = engine;
        // The scene's filtering rules too, so a texture both draw is not switched back and forth.
        textures = new GpuTextures(engine.Quality);
        previousClipboard = engine.UI.Clipboard;
        engine.UI.Clipboard = new RaylibClipboard();
        if (readTypedText)
        {
            // Read with the frame's input, so a key press and its character arrive in the same frame.
            typedText = new TypedText(engine);
            engine.Input.AddSource(typedText);
            engine.UI.HostProvidesTextInput = true;
        }
    }

    public void Draw()
    {
        var height = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            var order = engine.UI.CanvasesInDrawOrder();
            for (var c = 0; c < order.Count; c++)
            {
                var canvas = order[c];
                List<UIDrawItem> items;
                try
                {
                    items = UIDrawList.Build(canvas, GraphicRaycaster.ProjectionFor(canvas.RootCanvas));
                }
                catch (Exception ex)
                {
                    engine.Log.Exception(ex, canvas);
                    continue;
                }
                Scenes.Rect? clip = null;
                foreach (var item in items)
                {
                    if (item.Clip != clip)
                    {
                        SetScissor(item.Clip, height);
                        clip = item.Clip;
                    }
                    var grey = item.IsGrayscale;
                    if (grey)
                        Raylib.BeginShaderMode(Grayscale());
                    DrawMesh(item, height);
                    DrawGlyphs(item, height);
                    if (grey)
                        Raylib.EndShaderMode();
                }
                if (clip is not null)
                    Raylib.EndScissorMode();
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        if (grayscale is { } shader)
            Raylib.UnloadShader(shader);
        grayscale = null;
        fonts.Dispose();
        textures.Dispose();
        if (engine.UI.Clipboard is RaylibClipboard)
            engine.UI.Clipboard = previousClipboard;
        if (typedText is not null)
        {
            engine.Input.RemoveSource(typedText);
            engine.UI.HostProvidesTextInput = false;
        }
    }

    private Shader Grayscale() => grayscale ??= Raylib.LoadShaderFromMemory(null, GrayscaleFragment);

    private static void SetScissor(Scenes.Rect? clip, int height)
    {
        if (clip is not { } c)
        {
            Raylib.EndScissorMode();
            return;
        }
        var x = (int)MathF.Floor(c.X);
        var top = (int)MathF.Floor(height - c.YMax);
        Raylib.BeginScissorMode(x, top, Math.Max(0, (int)MathF.Ceiling(c.XMax) - x), Math.Max(0, (int)MathF.Ceiling(height - c.Y) - top));
    }

    private void DrawMesh(UIDrawItem item, int height)
    {
        if (item.Indices.Length == 0)
            return;
        uint textureId;
        if (item.RenderTexture is { } target)
            textureId = textures.Target(target).Texture.Id;
        else if (item.Texture is { } texture)
            textureId = textures.Get(texture).Id;
        else
            textureId = Rlgl.GetTextureIdDefault();
        // Render textures are stored bottom row first; image textures top row first.
        var flipV = item.RenderTexture is null;
        // Triangles go out as quads with the last corner doubled: rlgl keeps a texture only across
        // quads (beginning another primitive mode resets the batch's texture to the default one).
        Rlgl.CheckRenderBatchLimit(item.Indices.Length / 3 * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 2 < item.Indices.Length; i += 3)
        {
            Vertex(item.Vertices[item.Indices[i]], height, flipV);
            Vertex(item.Vertices[item.Indices[i + 1]], height, flipV);
            Vertex(item.Vertices[item.Indices[i + 2]], height, flipV);
            Vertex(item.Vertices[item.Indices[i + 2]], height, flipV);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(UIVertex v, int height, bool flipV)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    private void DrawGlyphs(UIDrawItem item, int height)
    {
        if (item.Glyphs.Count == 0)
            return;
        foreach (var run in item.Glyphs.GroupBy(g => (g.Font, Size: (int)MathF.Round(RasterSize(g)))))
        {
            var face = fonts.Get(run.Key.Font, run.Key.Size, run.Select(g => g.CodePoint).Distinct());
            foreach (var glyph in run)
            {
                var metrics = glyph.Font.Metrics;
                // The raster face's scale is size / (ascent - descent); drawn at this size it matches the em size we laid out with.
                var drawSize = RasterSize(glyph);
                var emScale = glyph.PixelSize / metrics.UnitsPerEm;
                var position = new Vector2(glyph.Baseline.X, height - glyph.Baseline.Y - metrics.Ascender * emScale);
                var tint = Tint(glyph.Color);
                var bottom = glyph.BottomColor is { } shade ? Tint(shade) : tint;
                var baseline = height - glyph.Baseline.Y;
                DrawGlyph(face, glyph.CodePoint, position, drawSize, tint, bottom, glyph.Italic, baseline);
                if (glyph.SyntheticBold)
                    DrawGlyph(face, glyph.CodePoint, position + new Vector2(MathF.Max(1f, glyph.PixelSize / 24f), 0), drawSize, tint, bottom, glyph.Italic, baseline);
            }
        }
    }

    private static RColor Tint(Runtime.Rendering.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>Where raylib would draw the glyph; italic slants it about the baseline (no oblique face is shipped), and a
    /// bottom colour other than the top one shades the glyph's quad from top to bottom.</summary>
    private static unsafe void DrawGlyph(Font face, int codePoint, Vector2 position, float size, RColor tint, RColor bottom, bool italic, float baseline)
    {
        var shaded = bottom.R != tint.R || bottom.G != tint.G || bottom.B != tint.B || bottom.A != tint.A;
        if (!italic && !shaded)
        {
            Raylib.DrawTextCodepoint(face, codePoint, position, size, tint);
            return;
        }
        var index = Raylib.GetGlyphIndex(face, codePoint);
        var rec = face.Recs[index];
        var info = face.Glyphs[index];
        var scale = size / face.BaseSize;
        var pad = face.GlyphPadding;
        var x0 = position.X + (info.OffsetX - pad) * scale;
        var y0 = position.Y + (info.OffsetY - pad) * scale;
        var x1 = x0 + (rec.Width + 2 * pad) * scale;
        var y1 = y0 + (rec.Height + 2 * pad) * scale;
        float u0 = (rec.X - pad) / face.Texture.Width, v0 = (rec.Y - pad) / face.Texture.Height;
        float u1 = (rec.X + rec.Width + pad) / face.Texture.Width, v1 = (rec.Y + rec.Height + pad) / face.Texture.Height;
        var slant = italic ? 0.2f : 0f;
        float Slant(float y) => (baseline - y) * slant;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(face.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Screen y grows downwards here: y0 is the glyph's top edge.
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0 + Slant(y0), y0);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0 + Slant(y1), y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1 + Slant(y1), y1);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1 + Slant(y0), y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float RasterSize(ScreenGlyph glyph)
    {
        var m = glyph.Font.Metrics;
        return glyph.PixelSize * (m.Ascender - m.Descender) / m.UnitsPerEm;
    }
}
