/*
 * Rasterize lays a grid of points over each surface's atlas rectangle, lets triangles claim the
 * points they contain, then packs the claimed points into flat arrays. Two numberings result:
 * arrays such as AtlasIndex and Centers go by covered texel, while Positions and Normals go by
 * point, with SampleStart and SampleCount linking them. LightmapBaker shoots its rays from the
 * points and filters with the centres.
 */
using System.Numerics;

namespace Lightmapper;

/// <summary>
/// The texels the lightmapped surfaces cover in the atlas, each with the points of its surface it stands for: a
/// k x k grid of points across the texel, those that fall inside one of the surface's triangles (in lightmap
/// coordinates), with their world positions and normals.
/// </summary>
internal sealed class TexelSet
{
    public required int AtlasWidth { get; init; }

    public required int AtlasHeight { get; init; }

    /// <summary>Per atlas texel (row from the bottom times the width plus column) the covered texel's number, or -1.</summary>
    public required int[] TexelAt { get; init; }

    /// <summary>
    /// The way back from TexelAt: a covered texel's place in the atlas, row times width plus
    /// column. LightmapBaker also seeds its sampling with it.
    /// </summary>
    public required int[] AtlasIndex { get; init; }

    /// <summary>
    /// Index into the surface list given to Rasterize, which the layout's per-surface arrays share.
    /// </summary>
    public required int[] SurfaceOf { get; init; }

    /// <summary>
    /// Where the texel's run begins in Positions and Normals; runs follow one another without gaps.
    /// </summary>
    public required int[] SampleStart { get; init; }

    /// <summary>
    /// From 1 to perSide squared. It is never 0, which LightmapBaker relies on when it divides by
    /// it or takes a remainder.
    /// </summary>
    public required int[] SampleCount { get; init; }

    public required Vector3[] Positions { get; init; }

    public required Vector3[] Normals { get; init; }

    /// <summary>Per texel the mean of its points and of their normals, for the filters.</summary>
    public required Vector3[] Centers { get; init; }

    /// <summary>
    /// Unit length if the points' normals are. Where they cancel out, the first point's normal
    /// stands in.
    /// </summary>
    public required Vector3[] CenterNormals { get; init; }

    public int Count => AtlasIndex.Length;

    /// <summary>
    /// Needs perSide of at least 1; 4 gives 16 points per texel. Texels are numbered by surface,
    /// then row, then column, so the same input gives the same numbers.
    /// </summary>
    public static TexelSet Rasterize(IReadOnlyList<BakeSurface> surfaces, AtlasLayout layout, int perSide)
    {
        var width = layout.Width;
        var texelAt = new int[width * layout.Height];
        // 0 is a valid texel number, so empty has to be -1.
        Array.Fill(texelAt, -1);
        var atlasIndex = new List<int>();
        var surfaceOf = new List<int>();
        var sampleStart = new List<int>();
        var sampleCount = new List<int>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var points = perSide * perSide;
        for (var s = 0; s < surfaces.Count; s++)
        {
            var surface = surfaces[s];
            var (x0, y0, w, h) = layout.Rects[s];
            // Nothing is read from a surface without a rectangle, so it may lack lightmap
            // coordinates.
            if (w == 0)
                continue;
            // Which triangle each point of the square takes, first come first served along shared edges.
            var claimed = new bool[w * h * points];
            var claimPosition = new Vector3[w * h * points];
            var claimNormal = new Vector3[w * h * points];
            // Takes lightmap coordinates to texels within the rectangle: at w = 10, 0.25 becomes
            // 2.5, in column 2.
            var scale = new Vector2(w, h);
            var t = surface.Triangles;
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                var (a, b, c) = (t[i], t[i + 1], t[i + 2]);
                var pa = surface.Uv2[a] * scale;
                var pb = surface.Uv2[b] * scale;
                var pc = surface.Uv2[c] * scale;
                // Twice the signed area. Its sign cancels in the divisions below, so either
                // winding works; slivers near zero are skipped because they would divide by almost
                // nothing.
                var area = Cross(pb - pa, pc - pa);
                if (MathF.Abs(area) < 1e-12f)
                    continue;
                var min = Vector2.Min(pa, Vector2.Min(pb, pc));
                var max = Vector2.Max(pa, Vector2.Max(pb, pc));
                // Clamped to the rectangle: a corner at exactly 10 with w = 10 would otherwise
                // reach column 10, past the last one.
                var xFrom = Math.Max(0, (int)MathF.Floor(min.X));
                var xTo = Math.Min(w - 1, (int)MathF.Floor(max.X));
                var yFrom = Math.Max(0, (int)MathF.Floor(min.Y));
                var yTo = Math.Min(h - 1, (int)MathF.Floor(max.Y));
                for (var y = yFrom; y <= yTo; y++)
                    for (var x = xFrom; x <= xTo; x++)
                        for (var k = 0; k < points; k++)
                        {
                            var slot = (y * w + x) * points + k;
                            if (claimed[slot])
                                continue;
                            // Centres of the grid's cells, with k running along rows: at perSide
                            // 2, k = 3 is column 1, row 1, so (0.75, 0.75) into the texel.
                            var q = new Vector2(x + (k % perSide + 0.5f) / perSide, y + (k / perSide + 0.5f) / perSide);
                            // Barycentric weights from area ratios. With corners (0,0), (4,0),
                            // (0,4) the area is 16, and the point (1,1) gets wb = 4/16, wc = 4/16
                            // and wa = 0.5.
                            var wb = Cross(q - pa, pc - pa) / area;
                            var wc = Cross(pb - pa, q - pa) / area;
                            var wa = 1f - wb - wc;
                            // Slightly below zero, so rounding cannot make both triangles at a
                            // shared edge refuse a point. The claim keeps it from counting twice.
                            const float tolerance = -1e-5f;
                            if (wa < tolerance || wb < tolerance || wc < tolerance)
                                continue;
                            claimed[slot] = true;
                            claimPosition[slot] = surface.Positions[a] * wa + surface.Positions[b] * wb + surface.Positions[c] * wc;
                            // Blending shortens normals that differ, hence the normalizing; a
                            // blend of zero length falls back to the first corner's.
                            var n = surface.Normals[a] * wa + surface.Normals[b] * wb + surface.Normals[c] * wc;
                            claimNormal[slot] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : surface.Normals[a];
                        }
            }
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var first = positions.Count;
                    for (var k = 0; k < points; k++)
                    {
                        var slot = (y * w + x) * points + k;
                        if (!claimed[slot])
                            continue;
                        positions.Add(claimPosition[slot]);
                        normals.Add(claimNormal[slot]);
                    }
                    // A texel without points gets no number and stays -1, leaving it to be filled
                    // by dilation.
                    if (positions.Count == first)
                        continue;
                    var index = (y0 + y) * width + x0 + x;
                    // The number is read before the lists grow, so these additions must stay
                    // together, one per list.
                    texelAt[index] = atlasIndex.Count;
                    atlasIndex.Add(index);
                    surfaceOf.Add(s);
                    sampleStart.Add(first);
                    sampleCount.Add(positions.Count - first);
                }
        }
        var centers = new Vector3[atlasIndex.Count];
        var centerNormals = new Vector3[atlasIndex.Count];
        for (var i = 0; i < atlasIndex.Count; i++)
        {
            Vector3 p = default, n = default;
            for (var k = sampleStart[i]; k < sampleStart[i] + sampleCount[i]; k++)
            {
                p += positions[k];
                n += normals[k];
            }
            // The mean covers claimed points only, so at a chart's edge it leans towards the
            // covered side.
            centers[i] = p / sampleCount[i];
            centerNormals[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : normals[sampleStart[i]];
        }
        return new TexelSet
        {
            AtlasWidth = width,
            AtlasHeight = layout.Height,
            TexelAt = texelAt,
            AtlasIndex = atlasIndex.ToArray(),
            SurfaceOf = surfaceOf.ToArray(),
            SampleStart = sampleStart.ToArray(),
            SampleCount = sampleCount.ToArray(),
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Centers = centers,
            CenterNormals = centerNormals,
        };
    }

    /// <summary>
    /// Positive when b lies counterclockwise from a.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
