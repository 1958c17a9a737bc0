/*
 * Checks the skinning data of a mesh: bone weights validated against the bind poses, and blend
 * shapes looked up by name or index. Weights and bind poses constrain each other, so the order of
 * assignment matters and either setter can refuse. Blend shapes hold one delta per vertex and so
 * depend on the vertex count.
 */
using System.Numerics;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

[ParallelSafe]
public sealed class MeshSkinDataTests
{
    /// <summary>
    /// Vertices come before Triangles because indices are checked against the vertices already
    /// present.
    /// </summary>
    private static Mesh Triangle() => new("tri") { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], Triangles = [0, 1, 2] };

    /// <summary>
    /// The fourth case sums to 1, as 1.5 - 0.5, and is still refused for its negative weight. In
    /// the last, two bind poses allow only bones 0 and 1.
    /// </summary>
    public static TheoryData<BoneWeight, string> BadWeights => new()
    {
        { new BoneWeight(0, 0.5f), "sum to 0.5" },
        { new BoneWeight(0, 0.7f, 1, 0.7f), "sum to 1.4" },
        { new BoneWeight(-1, 1f), "bone -1" },
        { new BoneWeight(0, 1.5f, 1, -0.5f), "weight -0.5" },
        { new BoneWeight(2, 1f), "bone 2 is weighted but the mesh has 2 bind poses" },
    };

    [Theory]
    [MemberData(nameof(BadWeights))]
    public void Bone_weights_that_do_not_sum_to_1_or_name_no_bone_are_refused_with_the_vertex(BoneWeight bad, string reason)
    {
        var mesh = Triangle();
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];

        var error = Assert.Throws<ArgumentException>(() => mesh.BoneWeights = [BoneWeight.Single(0), bad, BoneWeight.Single(1)]);

        Assert.Contains("vertex 1", error.Message);
        Assert.Contains(reason, error.Message);
        // A refused array is not stored even in part, although vertex 0 was valid.
        Assert.Empty(mesh.BoneWeights);
        mesh.BoneWeights = [BoneWeight.Single(0), new BoneWeight(0, 0.25f, 1, 0.75f), BoneWeight.Single(1)];
        // The stored weights use bone 1, so cutting the bind poses to one would leave it without a
        // pose.
        Assert.Throws<ArgumentException>(() => mesh.BindPoses = [Matrix4x4.Identity]);
    }

    [Fact]
    public void Blend_shapes_are_found_by_name_and_index_and_travel_with_copies()
    {
        var mesh = Triangle();
        mesh.AddBlendShapeFrame("bodySize", 100, [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        mesh.AddBlendShapeFrame("smile", 100, [Vector3.Zero, Vector3.UnitY, Vector3.Zero], null);

        Assert.Equal(2, mesh.BlendShapeCount);
        Assert.Equal(1, mesh.GetBlendShapeIndex("smile"));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("Smile"));
        Assert.Equal("bodySize", mesh.GetBlendShapeName(0));
        var normals = new Vector3[3];
        // Null skips the position deltas, so a caller can fetch the normals alone.
        mesh.GetBlendShapeFrameVertices(0, 0, null, normals);
        Assert.Equal(Vector3.UnitZ, normals[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetBlendShapeName(2));
        // These three are refused for a name already taken, a frame weight of 50, and two deltas
        // for three vertices.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("smile", 100, new Vector3[3], null));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.AddBlendShapeFrame("frown", 50, new Vector3[3], null));
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("frown", 100, new Vector3[2], null));

        var copy = mesh.Copy();
        Assert.Equal(1, copy.GetBlendShapeIndex("smile"));
        // Going from three to four vertices drops the copy's blend shapes, whose deltas no longer
        // match; the source keeps its own.
        copy.Vertices = [Vector3.Zero, Vector3.One, Vector3.UnitZ, Vector3.UnitX];
        Assert.Equal(0, copy.BlendShapeCount);
        Assert.Equal(2, mesh.BlendShapeCount);
    }
}
