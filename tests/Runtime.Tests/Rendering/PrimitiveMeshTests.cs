/*
 * Checks the generated primitive meshes by measuring their geometry rather than comparing stored
 * vertex lists. The data tables feed the theories by name, and Build turns a name into a mesh
 * through Primitives.Create. The size and winding theories take open shapes as well as closed
 * ones, while the volume theory needs a closed surface, so its table leaves out Plane and Quad.
 */
using System.Numerics;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

[ParallelSafe]
public sealed class PrimitiveMeshTests
{
    public static TheoryData<string, Vector3> Sizes => new()
    {
        // primitive, expected size of its bounds (the reference engine's standard sizes)
        { "Plane", new Vector3(10, 0, 10) },
        { "Quad", new Vector3(1, 1, 0) },
        { "Cube", new Vector3(1, 1, 1) },
        { "Sphere", new Vector3(1, 1, 1) },
        { "Cylinder", new Vector3(1, 2, 1) },
        { "Capsule", new Vector3(1, 2, 1) },
    };

    /// <summary>
    /// The curved shapes have radius 0.5, whose cube is the 0.125 in the sphere term. The capsule
    /// is a cylinder of height 1 between two half spheres: 0.785 + 0.524 = 1.309.
    /// </summary>
    public static TheoryData<string, float> Volumes => new()
    {
        // closed primitive, its exact volume; tessellation makes the mesh a little smaller
        { "Cube", 1f },
        { "Sphere", 4f / 3f * MathF.PI * 0.125f },
        { "Cylinder", MathF.PI * 0.25f * 2f },
        { "Capsule", MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Primitives_have_the_standard_size_unit_normals_and_texture_coordinates_in_range(string name, Vector3 size)
    {
        var mesh = Build(name);

        AssertClose(size, mesh.Bounds.Size);
        AssertClose(Vector3.Zero, mesh.Bounds.Center);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.All(mesh.Uv, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv} outside 0..1"));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_triangle_winds_clockwise_seen_from_the_side_its_normals_face(string name, Vector3 size)
    {
        // Sizes supplies two values per row, so the size must be accepted here although winding
        // does not depend on it.
        _ = size;
        var mesh = Build(name);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;

        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product points to the side the triangle faces, and its length is twice the
            // area. The area is checked first because a collapsed triangle has no direction to
            // compare.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {i / 3} has no area");
            var normals = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{name}: triangle {i / 3} winds against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Closed_primitives_enclose_their_volume_with_outward_faces(string name, float exact)
    {
        var mesh = Build(name);
        var v = mesh.Vertices;
        var t = mesh.Triangles;

        // The divergence theorem: positive only when every face turns outward; a hole or a flipped face shows.
        var volume = 0f;
        for (var i = 0; i < t.Length; i += 3)
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;

        // The lower bound leaves 3 percent for flat facets that cut inside a curve; the upper one
        // leaves room for rounding.
        Assert.InRange(volume, exact * 0.97f, exact * 1.0001f);
        // Works because these shapes are convex and centred on the origin: a cube corner (0.5,
        // 0.5, 0.5) with normal (1, 0, 0) gives 0.5.
        Assert.All(mesh.Vertices.Zip(mesh.Normals), p => Assert.True(Vector3.Dot(p.First, p.Second) > 0, $"{name}: normal {p.Second} at {p.First} points inward"));
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_a_camera_that_looks_down_plus_z()
    {
        Assert.All(Primitives.Plane().Normals, normal => Assert.Equal(Vector3.UnitY, normal));
        Assert.All(Primitives.Quad().Normals, normal => Assert.Equal(-Vector3.UnitZ, normal));
    }

    [Fact]
    public void Sizes_must_be_positive()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Box(1, 0, 1));
        // NaN makes an ordered comparison false, so a guard written as "size <= 0" would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Create((PrimitiveType)42));
    }

    private static Mesh Build(string name) => Primitives.Create(Enum.Parse<PrimitiveType>(name));

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
