using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// Lightmap coordinates (<see cref="Mesh.Uv2"/>): charts of a surface, each flat in its own plane, laid into the
/// unit square at one scale (so texels are the same size on every chart; a layout of long charts is stretched along
/// one axis, and its lightmap rectangle with it) with a gap between them that a baker fills past each chart's edge,
/// so bilinear sampling never mixes two charts.
/// </summary>
public static class LightmapUv
{
    /// <summary>The gap between two charts, and twice the margin at the edges, as a share of the short side of the
    /// rectangle the charts are laid out in.</summary>
    public const float Padding = 1f / 16f;

    /// <summary>The largest angle between a triangle and its chart's first triangle when <see cref="Generate"/> grows charts.</summary>
    public const float MaxChartAngle = 30f;

    /// <summary>
    /// Gives a triangle mesh lightmap coordinates of its own: triangles are grouped into charts across shared edges
    /// (by position, so seams of the texture coordinates do not split a chart) while they face within
    /// <see cref="MaxChartAngle"/> of the chart's first one and do not overlap it when flattened; vertices on chart
    /// borders are split. Submeshes, normals and texture coordinates are kept. Meshes with bones or blend shapes
    /// are refused: they move, so nothing bakes them.
    /// </summary>
    public static void Generate(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.BoneWeights.Length > 0 || mesh.BlendShapeCount > 0)
            throw new InvalidOperationException($"Mesh '{mesh.Name}' has bones or blend shapes: a mesh that moves is not lightmapped.");
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uv;
        var triangles = new List<(int A, int B, int C, int SubMesh)>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < indices.Length; i += 3)
                triangles.Add((indices[i], indices[i + 1], indices[i + 2], s));
        }
        var charts = GrowCharts(positions, triangles);

        // One new vertex per original vertex and chart it appears in.
        var newPositions = new List<Vector3>();
        var newNormals = new List<Vector3>();
        var newUvs = new List<Vector2>();
        var flat = new List<List<Vector2>>();
        var subMeshes = Enumerable.Range(0, mesh.SubMeshCount).Select(_ => new List<int>()).ToArray();
        foreach (var chart in charts)
        {
            var (tangent, bitangent) = Basis(chart.Normal);
            var points = new List<Vector2>();
            var remap = new Dictionary<int, int>();
            var first = newPositions.Count;
            int Vertex(int source)
            {
                if (remap.TryGetValue(source, out var existing))
                    return existing;
                var index = newPositions.Count;
                remap[source] = index;
                newPositions.Add(positions[source]);
                if (normals.Length > 0)
                    newNormals.Add(normals[source]);
                if (uvs.Length > 0)
                    newUvs.Add(uvs[source]);
                points.Add(new Vector2(Vector3.Dot(positions[source], tangent), Vector3.Dot(positions[source], bitangent)));
                return index;
            }
            foreach (var t in chart.Triangles)
            {
                var (a, b, c, subMesh) = triangles[t];
                subMeshes[subMesh].AddRange([Vertex(a), Vertex(b), Vertex(c)]);
            }
            flat.Add(points);
        }
        var uv2 = Pack(flat);

        var name = mesh.Name;
        var subMeshCount = mesh.SubMeshCount;
        mesh.Clear();
        mesh.Name = name;
        mesh.Vertices = newPositions.ToArray();
        mesh.Normals = newNormals.ToArray();
        mesh.Uv = newUvs.ToArray();
        mesh.Uv2 = uv2;
        mesh.SubMeshCount = subMeshCount;
        for (var s = 0; s < subMeshCount; s++)
            mesh.SetTriangles(subMeshes[s].ToArray(), s);
    }

    /// <summary>
    /// Lays charts (each its points in its own plane, in world units) into the unit square, tallest first on
    /// shelves, at the largest common scale that fits; returns every chart's points in order, one after another.
    /// Long charts would leave most of a square empty, so the layout is made in the box of the aspect (1:1, 2:1, 4:1
    /// either way) it fills best and then stretched onto the square: a renderer's lightmap then takes a rectangle
    /// of that aspect, and its texels stay square.
    /// </summary>
    public static Vector2[] Pack(IReadOnlyList<IReadOnlyList<Vector2>> charts)
    {
        ArgumentNullException.ThrowIfNull(charts);
        var boxes = new (Vector2 Min, Vector2 Size, bool Turned)[charts.Count];
        var area = 0f;
        for (var i = 0; i < charts.Count; i++)
        {
            var points = charts[i];
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            if (points.Count == 0)
                min = max = Vector2.Zero;
            var size = max - min;
            // Lying down packs tighter on shelves.
            boxes[i] = (min, size.Y > size.X ? new Vector2(size.Y, size.X) : size, size.Y > size.X);
            area += size.X * size.Y;
        }
        var order = Enumerable.Range(0, boxes.Length).OrderByDescending(i => boxes[i].Size.Y).ThenBy(i => i).ToArray();
        var best = (Box: Vector2.One, Scale: 0f, Places: new Vector2[boxes.Length], Fill: -1f);
        foreach (var aspect in Aspects)
        {
            // The box's short side is 1, so the padding is the same share of a renderer's short side whatever the aspect.
            var box = aspect >= 1f ? new Vector2(aspect, 1f) : new Vector2(1f, 1f / aspect);
            var places = new Vector2[boxes.Length];
            var scale = LargestScale(boxes, order, box, places);
            var fill = area * scale * scale / (box.X * box.Y);
            if (fill > best.Fill * 1.05f)
                best = (box, scale, places, fill);
        }

        var result = new List<Vector2>();
        for (var i = 0; i < charts.Count; i++)
        {
            var (min, _, turned) = boxes[i];
            foreach (var p in charts[i])
            {
                var local = (p - min) * best.Scale;
                result.Add((best.Places[i] + (turned ? new Vector2(local.Y, local.X) : local)) / best.Box);
            }
        }
        return result.ToArray();
    }

    /// <summary>The aspects of box tried, squarest first, so a square wins a tie.</summary>
    private static readonly float[] Aspects = [1f, 2f, 0.5f, 4f, 0.25f];

    private static float LargestScale((Vector2 Min, Vector2 Size, bool Turned)[] boxes, int[] order, Vector2 box, Vector2[] places)
    {
        var largest = boxes.Length == 0 ? 1f : boxes.Max(b => Math.Max(b.Size.X, b.Size.Y));
        if (!(largest > 0f))
            largest = 1f;
        // Fitting only gets easier as the scale shrinks, so halve the interval.
        float low = 0f, high = (Math.Max(box.X, box.Y) - Padding) / largest;
        for (var step = 0; step < 40; step++)
        {
            var scale = (low + high) / 2f;
            if (Shelve(boxes, order, scale, box, null))
                low = scale;
            else
                high = scale;
        }
        Shelve(boxes, order, low, box, places);
        return low;
    }

    /// <summary>
    /// The first two triangles whose lightmap coordinates overlap (sharing an edge or a corner is not overlapping),
    /// or null; also reports coordinates outside [0, 1] and a mesh without them.
    /// </summary>
    public static string? FindOverlap(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var uv2 = mesh.Uv2;
        if (uv2.Length == 0)
            return $"mesh '{mesh.Name}' has no lightmap coordinates";
        for (var i = 0; i < uv2.Length; i++)
            if (!(uv2[i].X >= 0f && uv2[i].X <= 1f && uv2[i].Y >= 0f && uv2[i].Y <= 1f))
                return $"mesh '{mesh.Name}' vertex {i} has lightmap coordinates {uv2[i]}, outside [0, 1]";
        var indices = mesh.Triangles;
        const int cells = 64;
        var grid = new Dictionary<int, List<int>>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var (min, max) = Box(uv2[indices[t]], uv2[indices[t + 1]], uv2[indices[t + 2]]);
            var candidates = new HashSet<int>();
            for (var y = Cell(min.Y); y <= Cell(max.Y); y++)
                for (var x = Cell(min.X); x <= Cell(max.X); x++)
                {
                    var key = y * cells + x;
                    if (!grid.TryGetValue(key, out var list))
                        grid[key] = list = new List<int>();
                    foreach (var other in list)
                        if (candidates.Add(other) && Overlap(uv2[indices[t]], uv2[indices[t + 1]], uv2[indices[t + 2]], uv2[indices[other]], uv2[indices[other + 1]], uv2[indices[other + 2]]))
                            return $"mesh '{mesh.Name}': triangles {other / 3} and {t / 3} overlap in the lightmap";
                    list.Add(t);
                }
        }
        return null;

        static int Cell(float v) => Math.Clamp((int)(v * cells), 0, cells - 1);
    }

    private sealed class Chart(Vector3 normal)
    {
        public Vector3 Normal { get; } = normal;
        public List<int> Triangles { get; } = new();
        public List<(Vector2 A, Vector2 B, Vector2 C)> Flat { get; } = new();
    }

    private static List<Chart> GrowCharts(Vector3[] positions, List<(int A, int B, int C, int SubMesh)> triangles)
    {
        // Weld by position so the seams of the texture coordinates still join triangles.
        var weld = new Dictionary<(long, long, long), int>();
        var welded = new int[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var key = ((long)MathF.Round(positions[i].X * 1e5f), (long)MathF.Round(positions[i].Y * 1e5f), (long)MathF.Round(positions[i].Z * 1e5f));
            if (!weld.TryGetValue(key, out var id))
                weld[key] = id = weld.Count;
            welded[i] = id;
        }
        var edges = new Dictionary<(int, int), List<int>>();
        var faceNormals = new Vector3[triangles.Count];
        var areas = new float[triangles.Count];
        for (var t = 0; t < triangles.Count; t++)
        {
            var (a, b, c, _) = triangles[t];
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            areas[t] = cross.Length() / 2f;
            faceNormals[t] = areas[t] > 1e-12f ? Vector3.Normalize(cross) : Vector3.Zero;
            foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = welded[u] < welded[v] ? (welded[u], welded[v]) : (welded[v], welded[u]);
                if (!edges.TryGetValue(key, out var list))
                    edges[key] = list = new List<int>();
                list.Add(t);
            }
        }
        var chartOf = Enumerable.Repeat(-1, triangles.Count).ToArray();
        var charts = new List<Chart>();
        var cosLimit = MathF.Cos(MaxChartAngle * MathF.PI / 180f);
        foreach (var seed in Enumerable.Range(0, triangles.Count).OrderByDescending(t => areas[t]).ThenBy(t => t))
        {
            if (chartOf[seed] >= 0)
                continue;
            var normal = faceNormals[seed] == Vector3.Zero ? Vector3.UnitY : faceNormals[seed];
            var chart = new Chart(normal);
            var (tangent, bitangent) = Basis(normal);
            var queue = new Queue<int>();
            queue.Enqueue(seed);
            chartOf[seed] = charts.Count;
            while (queue.Count > 0)
            {
                var t = queue.Dequeue();
                var (a, b, c, _) = triangles[t];
                Vector2 Flat(int v) => new(Vector3.Dot(positions[v], tangent), Vector3.Dot(positions[v], bitangent));
                var flatTriangle = (Flat(a), Flat(b), Flat(c));
                if (t != seed && chart.Flat.Any(f => Overlap(f.A, f.B, f.C, flatTriangle.Item1, flatTriangle.Item2, flatTriangle.Item3)))
                {
                    chartOf[t] = -1;
                    continue;
                }
                chart.Triangles.Add(t);
                chart.Flat.Add(flatTriangle);
                foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
                {
                    var key = welded[u] < welded[v] ? (welded[u], welded[v]) : (welded[v], welded[u]);
                    foreach (var next in edges[key])
                        if (chartOf[next] < 0 && (faceNormals[next] == Vector3.Zero || Vector3.Dot(faceNormals[next], normal) >= cosLimit))
                        {
                            chartOf[next] = charts.Count;
                            queue.Enqueue(next);
                        }
                }
            }
            charts.Add(chart);
        }
        return charts;
    }

    /// <summary>Two axes across a plane with this normal.</summary>
    private static (Vector3 Tangent, Vector3 Bitangent) Basis(Vector3 normal)
    {
        var helper = MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
        var tangent = Vector3.Normalize(Vector3.Cross(helper, normal));
        return (tangent, Vector3.Cross(normal, tangent));
    }

    private static bool Shelve((Vector2 Min, Vector2 Size, bool Turned)[] boxes, int[] order, float scale, Vector2 box, Vector2[]? places)
    {
        float x = 0f, y = 0f, shelf = 0f;
        foreach (var i in order)
        {
            var w = boxes[i].Size.X * scale + Padding;
            var h = boxes[i].Size.Y * scale + Padding;
            if (w > box.X)
                return false;
            if (x + w > box.X)
            {
                y += shelf;
                x = 0f;
                shelf = 0f;
            }
            if (y + h > box.Y)
                return false;
            if (places is not null)
                places[i] = new Vector2(x + Padding / 2f, y + Padding / 2f);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }

    private static (Vector2 Min, Vector2 Max) Box(Vector2 a, Vector2 b, Vector2 c) => (Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)));

    /// <summary>Whether two triangles share interior area (separating-axis test; touching does not count).</summary>
    internal static bool Overlap(Vector2 a0, Vector2 a1, Vector2 a2, Vector2 b0, Vector2 b1, Vector2 b2)
    {
        ReadOnlySpan<Vector2> a = [a0, a1, a2];
        ReadOnlySpan<Vector2> b = [b0, b1, b2];
        var scale = Math.Max(Extent(a), Extent(b));
        var epsilon = 1e-5f * Math.Max(scale, 1e-6f);
        return !(Separated(a, b, epsilon) || Separated(b, a, epsilon));
    }

    private static float Extent(ReadOnlySpan<Vector2> t) =>
        Math.Max(Vector2.Distance(t[0], t[1]), Math.Max(Vector2.Distance(t[1], t[2]), Vector2.Distance(t[2], t[0])));

    private static bool Separated(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other, float epsilon)
    {
        for (var i = 0; i < 3; i++)
        {
            var d = edges[(i + 1) % 3] - edges[i];
            var axis = new Vector2(-d.Y, d.X);
            var length = axis.Length();
            if (length < 1e-12f)
                continue;
            axis /= length;
            float minA = float.PositiveInfinity, maxA = float.NegativeInfinity, minB = float.PositiveInfinity, maxB = float.NegativeInfinity;
            foreach (var p in edges)
            {
                var v = Vector2.Dot(p, axis);
                minA = Math.Min(minA, v);
                maxA = Math.Max(maxA, v);
            }
            foreach (var p in other)
            {
                var v = Vector2.Dot(p, axis);
                minB = Math.Min(minB, v);
                maxB = Math.Max(maxB, v);
            }
            if (maxA <= minB + epsilon || maxB <= minA + epsilon)
                return true;
        }
        return false;
    }
}
