using System.Numerics;

namespace Lightmapper;

/// <summary>
/// Where each lightmapped surface lies in the atlas: a rectangle sized so its texels are squares of one world size
/// on every surface (the texel density; the rectangle takes the aspect its mesh's lightmap layout was made for), with
/// a short side of at least <see cref="BakeSettings.MinRendererSize"/> texels, packed tallest first on shelves into
/// the smallest atlas (sides powers of two from 128 to 2,048) that holds them all.
/// </summary>
internal sealed class AtlasLayout
{
    private AtlasLayout(int width, int height, (int X, int Y, int W, int H)[] rects, float[] texelWorldSize)
    {
        Width = width;
        Height = height;
        Rects = rects;
        TexelWorldSize = texelWorldSize;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Per surface its rectangle in texels (empty for a surface that is not lightmapped).</summary>
    public (int X, int Y, int W, int H)[] Rects { get; }

    /// <summary>Per surface, about how long a texel is in world units.</summary>
    public float[] TexelWorldSize { get; }

    /// <summary>The (scale x, scale y, offset x, offset y) that takes a surface's lightmap coordinates into the atlas.</summary>
    public Vector4 ScaleOffset(int surface)
    {
        var (x, y, w, h) = Rects[surface];
        return new Vector4(w / (float)Width, h / (float)Height, x / (float)Width, y / (float)Height);
    }

    /// <summary>The atlas texel position (x, y from the bottom left) of a surface's lightmap coordinates.</summary>
    public Vector2 ToAtlas(int surface, Vector2 uv2)
    {
        var (x, y, w, h) = Rects[surface];
        return new Vector2(x + uv2.X * w, y + uv2.Y * h);
    }

    public static AtlasLayout Plan(IReadOnlyList<BakeSurface> surfaces, float texelsPerUnit, string level)
    {
        var sizes = new (int W, int H)[surfaces.Count];
        var texel = new float[surfaces.Count];
        for (var s = 0; s < surfaces.Count; s++)
        {
            var surface = surfaces[s];
            if (!surface.Lightmapped)
                continue;
            var (u, v) = AxisLengths(surface);
            if (!(u > 0f && v > 0f) || float.IsInfinity(u) || float.IsInfinity(v))
                throw new BakeException($"{level}: the renderer '{surface.Name}' has lightmap coordinates that cover no area; give its mesh lightmap coordinates (Runtime.Rendering.LightmapUv.Generate).");
            // Small surfaces get a few more texels than their size asks, so the gaps between their charts stay wide enough.
            var boost = Math.Max(1f, BakeSettings.MinRendererSize / (texelsPerUnit * Math.Min(u, v)));
            var w = texelsPerUnit * u * boost;
            var h = texelsPerUnit * v * boost;
            if (w > BakeSettings.MaxAtlasSize || h > BakeSettings.MaxAtlasSize)
                throw new BakeException($"{level}: the renderer '{surface.Name}' alone needs {w:0} x {h:0} texels at {texelsPerUnit} texels per unit, more than an atlas of {BakeSettings.MaxAtlasSize} x {BakeSettings.MaxAtlasSize}; lower --texels or split it.");
            sizes[s] = ((int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
            texel[s] = 1f / (texelsPerUnit * boost);
        }
        var order = Enumerable.Range(0, surfaces.Count).Where(s => sizes[s].W > 0)
            .OrderByDescending(s => sizes[s].H).ThenByDescending(s => sizes[s].W).ThenBy(s => s).ToArray();
        AtlasLayout? best = null;
        for (var width = 128; width <= BakeSettings.MaxAtlasSize; width *= 2)
        {
            var rects = new (int X, int Y, int W, int H)[surfaces.Count];
            if (Shelve(order, sizes, width, rects) is not { } used)
                continue;
            var height = 128;
            while (height < used)
                height *= 2;
            if (height > BakeSettings.MaxAtlasSize)
                continue;
            // The least area; of two alike, the squarer.
            if (best is null || (long)width * height < (long)best.Width * best.Height
                || (long)width * height == (long)best.Width * best.Height && Math.Abs(width - height) < Math.Abs(best.Width - best.Height))
                best = new AtlasLayout(width, height, rects, texel);
        }
        if (best is not null)
            return best;
        var total = order.Sum(s => (long)sizes[s].W * sizes[s].H);
        throw new BakeException($"{level}: its {order.Length} lightmapped renderers need {total} texels at {texelsPerUnit} texels per unit, more than an atlas of {BakeSettings.MaxAtlasSize} x {BakeSettings.MaxAtlasSize} holds; lower --texels or split the level.");
    }

    /// <summary>Shelves the rectangles into a strip of this width; the height used, or null when one is too wide.</summary>
    private static int? Shelve(int[] order, (int W, int H)[] sizes, int width, (int X, int Y, int W, int H)[] rects)
    {
        var gap = BakeSettings.RendererGap;
        int x = gap, y = gap, shelf = 0;
        foreach (var s in order)
        {
            var (w, h) = sizes[s];
            if (x + w + gap > width)
            {
                y += shelf + gap;
                x = gap;
                shelf = 0;
            }
            if (x + w + gap > width)
                return null;
            rects[s] = (x, y, w, h);
            x += w + gap;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf + gap;
    }

    /// <summary>
    /// The world length one unit of each lightmap axis stands for on the surface, averaged over its triangles by
    /// area (each triangle's mapping from lightmap to world, column by column).
    /// </summary>
    private static (float U, float V) AxisLengths(BakeSurface surface)
    {
        double u = 0, v = 0, weight = 0;
        var t = surface.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var (a, b, c) = (t[i], t[i + 1], t[i + 2]);
            var p1 = surface.Positions[b] - surface.Positions[a];
            var p2 = surface.Positions[c] - surface.Positions[a];
            var d1 = surface.Uv2[b] - surface.Uv2[a];
            var d2 = surface.Uv2[c] - surface.Uv2[a];
            var det = d1.X * d2.Y - d1.Y * d2.X;
            var area = Vector3.Cross(p1, p2).Length() / 2f;
            if (MathF.Abs(det) < 1e-12f || area <= 0f)
                continue;
            u += ((p1 * d2.Y - p2 * d1.Y) / det).Length() * area;
            v += ((p2 * d1.X - p1 * d2.X) / det).Length() * area;
            weight += area;
        }
        return weight > 0 ? ((float)(u / weight), (float)(v / weight)) : (0f, 0f);
    }
}
