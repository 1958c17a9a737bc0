using System.Numerics;

namespace Lightmapper;

/// <summary>
/// Where each lightmapped surface lies in the atlas: a square sized so its texels cover the same world area as every
/// other surface's (the texel density), at least <see cref="BakeSettings.MinRendererSize"/> texels, packed tallest
/// first on shelves into the smallest atlas (sides powers of two from 128 to 2,048) that holds them all.
/// </summary>
internal sealed class AtlasLayout
{
    private AtlasLayout(int width, int height, (int X, int Y, int Side)[] rects, float[] texelWorldSize)
    {
        Width = width;
        Height = height;
        Rects = rects;
        TexelWorldSize = texelWorldSize;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Per surface its square (side 0 for a surface that is not lightmapped).</summary>
    public (int X, int Y, int Side)[] Rects { get; }

    /// <summary>Per surface, about how long a texel is in world units.</summary>
    public float[] TexelWorldSize { get; }

    /// <summary>The (scale x, scale y, offset x, offset y) that takes a surface's lightmap coordinates into the atlas.</summary>
    public Vector4 ScaleOffset(int surface)
    {
        var (x, y, side) = Rects[surface];
        return new Vector4(side / (float)Width, side / (float)Height, x / (float)Width, y / (float)Height);
    }

    public static AtlasLayout Plan(IReadOnlyList<BakeSurface> surfaces, float texelsPerUnit, string level)
    {
        var sides = new int[surfaces.Count];
        var texel = new float[surfaces.Count];
        for (var s = 0; s < surfaces.Count; s++)
        {
            var surface = surfaces[s];
            if (!surface.Lightmapped)
                continue;
            var (world, uv) = Areas(surface);
            if (!(uv > 0f) || !(world > 0f))
                throw new BakeException($"{level}: the renderer '{surface.Name}' has lightmap coordinates that cover no area; give its mesh lightmap coordinates (Runtime.Rendering.LightmapUv.Generate).");
            var needed = texelsPerUnit * MathF.Sqrt(world / uv);
            if (needed > BakeSettings.MaxAtlasSize)
                throw new BakeException($"{level}: the renderer '{surface.Name}' alone needs {needed:0} x {needed:0} texels at {texelsPerUnit} texels per unit, more than an atlas of {BakeSettings.MaxAtlasSize} x {BakeSettings.MaxAtlasSize}; lower --texels or split it.");
            sides[s] = Math.Max(BakeSettings.MinRendererSize, (int)MathF.Ceiling(needed));
            texel[s] = MathF.Sqrt(world / uv) / sides[s];
        }
        var order = Enumerable.Range(0, surfaces.Count).Where(s => sides[s] > 0).OrderByDescending(s => sides[s]).ThenBy(s => s).ToArray();
        AtlasLayout? best = null;
        for (var width = 128; width <= BakeSettings.MaxAtlasSize; width *= 2)
        {
            var rects = new (int X, int Y, int Side)[surfaces.Count];
            if (Shelve(order, sides, width, rects) is not { } used)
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
        var total = order.Sum(s => (long)sides[s] * sides[s]);
        throw new BakeException($"{level}: its {order.Length} lightmapped renderers need {total} texels at {texelsPerUnit} texels per unit, more than an atlas of {BakeSettings.MaxAtlasSize} x {BakeSettings.MaxAtlasSize} holds; lower --texels or split the level.");
    }

    /// <summary>Shelves the squares into a strip of this width; the height used, or null when one is too wide.</summary>
    private static int? Shelve(int[] order, int[] sides, int width, (int X, int Y, int Side)[] rects)
    {
        var gap = BakeSettings.RendererGap;
        int x = gap, y = gap, shelf = 0;
        foreach (var s in order)
        {
            var side = sides[s];
            if (x + side + gap > width)
            {
                y += shelf + gap;
                x = gap;
                shelf = 0;
            }
            if (x + side + gap > width)
                return null;
            rects[s] = (x, y, side);
            x += side + gap;
            shelf = Math.Max(shelf, side);
        }
        return y + shelf + gap;
    }

    private static (float World, float Uv) Areas(BakeSurface surface)
    {
        float world = 0f, uv = 0f;
        var t = surface.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var (a, b, c) = (t[i], t[i + 1], t[i + 2]);
            world += Vector3.Cross(surface.Positions[b] - surface.Positions[a], surface.Positions[c] - surface.Positions[a]).Length() / 2f;
            var ab = surface.Uv2[b] - surface.Uv2[a];
            var ac = surface.Uv2[c] - surface.Uv2[a];
            uv += MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) / 2f;
        }
        return (world, uv);
    }
}
