using System.Numerics;
using Runtime.Rendering;

namespace Lightmapper;

/// <summary>
/// A finished bake: the atlas's light per texel (rows from the bottom), where each surface lies in it, and what it
/// cost. <see cref="Encode"/> stores it as the runtime reads lightmaps: light / 2 per channel in 8 bits.
/// </summary>
public sealed class LightmapBake
{
    private readonly BakeScene scene;
    private readonly AtlasLayout layout;
    private readonly TexelSet texels;
    private readonly Vector3[] light;

    internal LightmapBake(BakeScene scene, AtlasLayout layout, TexelSet texels, Vector3[] light, long rays, TimeSpan elapsed)
    {
        this.scene = scene;
        this.layout = layout;
        this.texels = texels;
        this.light = light;
        Rays = rays;
        Elapsed = elapsed;
    }

    public int AtlasWidth => layout.Width;

    public int AtlasHeight => layout.Height;

    /// <summary>Texels that some surface covers.</summary>
    public int CoveredTexels => texels.Count;

    public long Rays { get; }

    public TimeSpan Elapsed { get; }

    /// <summary>Where a surface's lightmap coordinates lie in the atlas (scale x, scale y, offset x, offset y).</summary>
    public Vector4 ScaleOffset(int surface) => layout.ScaleOffset(surface);

    /// <summary>About how long one of the surface's texels is in the world.</summary>
    public float TexelWorldSize(int surface) => layout.TexelWorldSize[surface];

    /// <summary>The baked light of the atlas texel (x, y), counted from the bottom left.</summary>
    public Vector3 Texel(int x, int y) => light[y * layout.Width + x];

    /// <summary>The atlas texel a point of a lightmapped surface falls in, found through the triangle it lies on.</summary>
    public (int X, int Y) TexelAt(int surface, Vector3 point)
    {
        var s = scene.Surfaces[surface];
        var best = float.PositiveInfinity;
        var uv = Vector2.Zero;
        for (var t = 0; t + 2 < s.Triangles.Length; t += 3)
        {
            var (a, b, c) = (s.Positions[s.Triangles[t]], s.Positions[s.Triangles[t + 1]], s.Positions[s.Triangles[t + 2]]);
            var (wa, wb, wc) = Barycentric(point, a, b, c);
            if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f)
                continue;
            var distance = MathF.Abs(Vector3.Dot(point - a, Vector3.Normalize(Vector3.Cross(b - a, c - a))));
            if (distance >= best)
                continue;
            best = distance;
            uv = s.Uv2[s.Triangles[t]] * wa + s.Uv2[s.Triangles[t + 1]] * wb + s.Uv2[s.Triangles[t + 2]] * wc;
        }
        if (float.IsPositiveInfinity(best))
            throw new ArgumentException($"{point} does not lie on the surface '{s.Name}'.", nameof(point));
        var p = layout.ToAtlas(surface, uv);
        return ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }

    /// <summary>The baked light at a point of a lightmapped surface (its texel's value).</summary>
    public Vector3 LightAt(int surface, Vector3 point)
    {
        var (x, y) = TexelAt(surface, point);
        return Texel(x, y);
    }

    /// <summary>The atlas as a texture: each channel holds light / 2 (the range [0, 2] in 8 bits), alpha opaque.</summary>
    public Texture2D Encode(string name)
    {
        var texture = new Texture2D(layout.Width, layout.Height, name);
        for (var y = 0; y < layout.Height; y++)
            for (var x = 0; x < layout.Width; x++)
            {
                var v = light[y * layout.Width + x] / LightmapSettings.EncodedRange;
                texture.SetPixel(x, y, new Pixel(Byte(v.X), Byte(v.Y), Byte(v.Z), 255));
            }
        return texture;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static (float, float, float) Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var v0 = b - a;
        var v1 = c - a;
        var v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        var denominator = d00 * d11 - d01 * d01;
        if (MathF.Abs(denominator) < 1e-20f)
            return (-1f, -1f, -1f);
        var v = (d11 * d20 - d01 * d21) / denominator;
        var w = (d00 * d21 - d01 * d20) / denominator;
        return (1f - v - w, v, w);
    }
}
