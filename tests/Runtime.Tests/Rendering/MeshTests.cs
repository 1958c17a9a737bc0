/*
 * Checks the mesh container: submeshes, validation, copying, the version counter and recalculated
 * normals. Setters validate before they store, so a refused assignment leaves the previous data in
 * place. Getters return copies, so a change takes effect only when a whole array is assigned, and
 * that also raises the version.
 */
using System.Numerics;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

[ParallelSafe]
public sealed class MeshTests
{
    private static readonly Vector3[] Square = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];

    [Fact]
    public void Submeshes_keep_their_own_triangles_and_the_whole_list_joins_them()
    {
        // SubMeshCount has to be raised first, because SetTriangles refuses a submesh index that
        // does not exist yet.
        var mesh = new Mesh("two") { Vertices = Square, SubMeshCount = 2 };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);

        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        // Assigning the whole list replaces every submesh with a single one.
        mesh.Triangles = [0, 1, 2];
        Assert.Equal(1, mesh.SubMeshCount);
    }

    [Fact]
    public void Bad_data_is_refused_with_a_message_and_leaves_the_mesh_as_it_was()
    {
        var mesh = new Mesh("square") { Vertices = Square, Triangles = [0, 1, 2] };

        // Four vertices allow indices 0 to 3, so 4 is the first one out of range.
        var outside = Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 4]);
        Assert.Contains("index 4", outside.Message);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Normals = [Vector3.UnitZ]);
        // Two vertices would leave the stored index 2 pointing at nothing, so shrinking is refused
        // while the triangles need more.
        Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero, Vector3.One]);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 2], 1));

        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal([0, 1, 2], mesh.Triangles);
    }

    [Fact]
    public void Arrays_handed_out_are_copies_and_every_change_moves_the_version()
    {
        var mesh = new Mesh { Vertices = Square, Triangles = [0, 1, 2] };
        var version = mesh.Version;

        // This writes to a temporary copy, so neither the mesh nor its version changes.
        mesh.Vertices[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(version, mesh.Version);

        mesh.Uv = [Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.One];
        Assert.True(mesh.Version > version);
    }

    [Fact]
    public void Recalculated_normals_face_the_side_the_triangles_wind_clockwise_towards()
    {
        // Up, then right, seen from -z: clockwise for a viewer looking down +z, so the front faces -z.
        var mesh = new Mesh { Vertices = Square, Triangles = [0, 1, 2, 0, 2, 3] };

        mesh.RecalculateNormals();

        // For the first triangle, (0, 1, 0) x (1, 1, 0) = (0, 0, -1), which fixes the sign of the
        // cross product.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0)), mesh.Bounds);
    }

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        var mesh = Primitives.Box(Vector3.One);
        var copy = mesh.Copy();

        // Doubling vertices centred on the origin doubles the copy's size, and its bounds follow
        // without a separate call.
        copy.Vertices = copy.Vertices.Select(v => v * 2).ToArray();

        Assert.Equal(Vector3.One, mesh.Bounds.Size);
        Assert.Equal(new Vector3(2), copy.Bounds.Size);
    }
}
