using System.Numerics;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

/// <summary>Lightmap coordinates: every surface point gets a texel of its own, at one texel size across the mesh.</summary>
[ParallelSafe]
public sealed class LightmapUvTests
{
    public static TheoryData<string> Shapes() => new()
    {
        "Plane", "Quad", "Cube", "Sphere", "Cylinder", "Capsule", "Box 0.2 x 0.3 x 4", "Plane 4 x 1, 4 segments",
    };

    private static Mesh Shape(string name) => name switch
    {
        "Box 0.2 x 0.3 x 4" => Primitives.Box(0.2f, 0.3f, 4f),
        "Plane 4 x 1, 4 segments" => Primitives.Plane(4f, 1f, 4),
        _ => Primitives.Create(Enum.Parse<PrimitiveType>(name)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_get_lightmap_coordinates_in_the_unit_square_that_never_overlap_at_one_texel_size(string name)
    {
        var mesh = Shape(name);

        Assert.Equal(mesh.VertexCount, mesh.Uv2.Length);
        Assert.Null(LightmapUv.FindOverlap(mesh));
        // World length per unit of each lightmap axis: the same on every triangle, so a rectangle of that aspect
        // gives square texels of one size everywhere. Rounded shapes are flattened chart by chart, which stretches
        // their triangles a little.
        var spread = name is "Sphere" or "Capsule" ? 1.2f : 1.01f;
        var scales = AxisScales(mesh);
        foreach (var axis in new[] { scales.Select(s => s.U).ToList(), scales.Select(s => s.V).ToList() })
            Assert.True(axis.Max() / axis.Min() < spread, $"{name}: texel sizes from {axis.Min()} to {axis.Max()}");
        // Packed tightly enough that the charts fill a fair share of the square (the many small charts of a rounded
        // shape lose more to the gaps between them).
        var share = name is "Sphere" or "Capsule" ? 0.25f : 0.4f;
        Assert.True(LightmapArea(mesh) > share, $"{name}: the charts cover only {LightmapArea(mesh):P0} of the square");
    }

    [Fact]
    public void Unwrapping_a_triangle_mesh_keeps_its_surface_and_submeshes_and_splits_vertices_only_at_chart_borders()
    {
        // Two submeshes of a folded strip: a floor and a wall meeting at a right angle, sharing their edge vertices.
        var mesh = new Mesh("Fold");
        mesh.Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(0, 1, 1), new(1, 1, 1)];
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(0, 2), new(1, 2)];
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles([1, 4, 5, 1, 5, 2], 1);
        mesh.RecalculateNormals();
        var before = Corners(mesh);

        LightmapUv.Generate(mesh);

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(before, Corners(mesh));
        // The shared edge (2 vertices) is split between the floor's chart and the wall's.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Null(LightmapUv.FindOverlap(mesh));
        var scales = AxisScales(mesh);
        Assert.True(scales.Max(s => s.U) / scales.Min(s => s.U) < 1.001f && scales.Max(s => s.V) / scales.Min(s => s.V) < 1.001f);
    }

    [Fact]
    public void Overlapping_or_missing_coordinates_are_reported_and_moving_meshes_are_not_unwrapped()
    {
        var quad = Primitives.Quad();
        Assert.Null(LightmapUv.FindOverlap(quad));
        quad.Uv2 = [new(0, 0), new(1, 0), new(1, 1), new(0.2f, 0.1f)];
        Assert.Contains("overlap", LightmapUv.FindOverlap(quad));
        quad.Uv2 = [new(0, 0), new(1.5f, 0), new(1, 1), new(0, 1)];
        Assert.Contains("outside [0, 1]", LightmapUv.FindOverlap(quad));
        quad.Uv2 = [];
        Assert.Contains("no lightmap coordinates", LightmapUv.FindOverlap(quad));

        var skinned = Primitives.Quad();
        skinned.BoneWeights = Enumerable.Repeat(BoneWeight.Single(0), 4).ToArray();
        Assert.Throws<InvalidOperationException>(() => LightmapUv.Generate(skinned));
    }

    /// <summary>Per triangle, the world length of one unit along each lightmap axis.</summary>
    private static List<(float U, float V)> AxisScales(Mesh mesh)
    {
        var v = mesh.Vertices;
        var uv = mesh.Uv2;
        var t = mesh.Triangles;
        var scales = new List<(float, float)>();
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 p1 = v[t[i + 1]] - v[t[i]], p2 = v[t[i + 2]] - v[t[i]];
            Vector2 d1 = uv[t[i + 1]] - uv[t[i]], d2 = uv[t[i + 2]] - uv[t[i]];
            var det = Cross(d1, d2);
            if (Vector3.Cross(p1, p2).Length() < 1e-6f)
                continue;
            scales.Add((((p1 * d2.Y - p2 * d1.Y) / det).Length(), ((p2 * d1.X - p1 * d2.X) / det).Length()));
        }
        return scales;
    }

    private static float LightmapArea(Mesh mesh)
    {
        var uv = mesh.Uv2;
        var t = mesh.Triangles;
        var sum = 0f;
        for (var i = 0; i < t.Length; i += 3)
            sum += MathF.Abs(Cross(uv[t[i + 1]] - uv[t[i]], uv[t[i + 2]] - uv[t[i]])) / 2f;
        return sum;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Every triangle as its corners' positions and texture coordinates, per submesh, order-free.</summary>
    private static List<string> Corners(Mesh mesh)
    {
        var v = mesh.Vertices;
        var uv = mesh.Uv;
        var result = new List<string>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i < t.Length; i += 3)
                result.Add($"{s}: " + string.Join(" ", t.Skip(i).Take(3).Select(k => $"{v[k]}@{uv[k]}")));
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }
}
