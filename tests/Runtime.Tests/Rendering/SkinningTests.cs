/*
 * Bakes a small rigged mesh on the CPU and compares vertices with simple rotations about the
 * joint. Bar makes the mesh, Rig puts it on a renderer with two bones, and Baked returns the
 * skinned result, so a test only has to pose the rig in between. A vertex first takes its blend
 * shape offset and then follows its weighted bones, and the result is relative to the renderer.
 * The last tests cover the renderer's bounds and when drawing has to skin again.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Rendering;

/// <summary>CPU skinning against positions worked out by hand on a two-bone bar.</summary>
[Collection("Engine")]
public sealed class SkinningTests : IDisposable
{
    private const float Tolerance = 1e-5f;
    private readonly Engine engine = new(new EngineOptions());

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A bar up the y axis from 0 to 2: the lower bone at the origin, the upper at y = 1. Vertices: the foot on
    /// the lower bone, the middle shared half and half, the top and a point beside the upper half on the upper
    /// bone, and a point beside the joint shared half and half.
    /// </summary>
    private static readonly Vector3[] BarVertices = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(0.1f, 1.5f, 0), new(0.1f, 1, 0)];

    private static Mesh Bar()
    {
        var mesh = new Mesh("bar") { Vertices = BarVertices, Triangles = [0, 3, 1, 1, 3, 2, 1, 4, 3] };
        mesh.Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX];
        // A bind pose takes a vertex from mesh space into its bone's space at rest. The upper bone
        // sits at y = 1, so its matrix moves down by 1: the top (0, 2, 0) becomes (0, 1, 0)
        // relative to the joint.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)];
        mesh.BoneWeights =
        [
            BoneWeight.Single(0), new BoneWeight(0, 0.5f, 1, 0.5f), BoneWeight.Single(1), BoneWeight.Single(1), new BoneWeight(0, 0.5f, 1, 0.5f),
        ];
        // Shape "bodySize" pushes every vertex 0.2 along +x.
        mesh.AddBlendShapeFrame("bodySize", 100f, Enumerable.Repeat(new Vector3(0.2f, 0, 0), 5).ToArray(), null);
        return mesh;
    }

    /// <summary>
    /// Builds the root with the lower bone and the body as siblings, and the upper bone under the
    /// lower one. Because the body is not below a bone, posing the bones leaves the renderer in
    /// place and baked positions can be read directly. The bone order must match the indices in the
    /// mesh's weights and bind poses.
    /// </summary>
    private static (SkinnedMeshRenderer Renderer, Transform Lower, Transform Upper) Rig(Vector3 at)
    {
        var root = new GameObject("Rig").Transform;
        root.LocalPosition = at;
        var lower = new GameObject("Lower").Transform;
        lower.SetParent(root, false);
        var upper = new GameObject("Upper").Transform;
        upper.SetParent(lower, false);
        upper.LocalPosition = new Vector3(0, 1, 0);
        var body = new GameObject("Body");
        body.Transform.SetParent(root, false);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = Bar();
        renderer.Bones = [lower, upper];
        renderer.RootBone = lower;
        return (renderer, lower, upper);
    }

    /// <summary>
    /// Bakes into a new mesh on each call, so an earlier result can still be read after the rig is
    /// posed again.
    /// </summary>
    private static Mesh Baked(SkinnedMeshRenderer renderer)
    {
        var mesh = new Mesh();
        renderer.BakeMesh(mesh);
        return mesh;
    }

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void A_bar_bent_90_degrees_skins_to_the_positions_worked_out_by_hand()
    {
        // The rig stands away from the origin: baked vertices are relative to the renderer, so it must not show.
        var (renderer, _, upper) = Rig(new Vector3(5, 0, 3));
        upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        var baked = Baked(renderer);
        var v = baked.Vertices;

        // The upper bone turns (x, y) about its joint into (-y, x).
        Near(new Vector3(0, 0, 0), v[0], "foot, lower bone only");
        Near(new Vector3(0, 1, 0), v[1], "joint, both bones agree");
        Near(new Vector3(-1, 1, 0), v[2], "top, one unit up the upper bone, now one unit along -x");
        // Relative to the joint the vertex is (0.1, 0.5), which turns into (-0.5, 0.1); adding the
        // joint's height of 1 gives (-0.5, 1.1).
        Near(new Vector3(-0.5f, 1.1f, 0), v[3], "beside the upper half");
        Near(new Vector3(0.05f, 1.05f, 0), v[4], "beside the joint, half of (0.1, 1) and half of (0, 1.1)");
        Near(Vector3.UnitY, baked.Normals[2], "the top's normal turns with its bone");
        Assert.Equal(Bar().Triangles, baked.Triangles);
    }

    [Fact]
    public void At_the_bind_pose_every_vertex_stays_where_the_mesh_has_it()
    {
        var (renderer, _, _) = Rig(new Vector3(-2, 4, 1));

        var v = Baked(renderer).Vertices;

        for (var i = 0; i < BarVertices.Length; i++)
            Near(BarVertices[i], v[i], $"vertex {i}");
    }

    [Fact]
    public void Blend_shape_0_at_50_moves_half_its_delta_before_the_bones_move_the_vertex()
    {
        var (renderer, _, upper) = Rig(Vector3.Zero);
        renderer.SetBlendShapeWeight(0, 50);

        var atRest = Baked(renderer).Vertices;
        // Weight 50 of a frame defined at 100 gives half of its 0.2 offset.
        Near(new Vector3(0.1f, 2, 0), atRest[2], "the top moves 0.1 along x at half weight");

        upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // (0.1, 1) above the joint turns into (-1, 1.1).
        Near(new Vector3(-1, 1.1f, 0), Baked(renderer).Vertices[2], "the offset turns with the bone");
    }

    [Fact]
    public void An_empty_bone_leaves_its_vertices_at_the_bind_pose()
    {
        var (renderer, lower, upper) = Rig(Vector3.Zero);
        // The upper bone is bent before it is taken out of the list, so the vertices would show it
        // if they still followed it.
        upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        renderer.Bones = [lower, null];

        var v = Baked(renderer).Vertices;

        Near(BarVertices[2], v[2], "top");
        Near(BarVertices[3], v[3], "beside the upper half");
        GameObject.Destroy(lower.GameObject);
        Near(BarVertices[0], Baked(renderer).Vertices[0], "a destroyed bone counts as empty");
    }

    [Fact]
    public void Blend_shape_weights_stay_within_0_and_100_and_a_shape_the_mesh_lacks_is_an_error_naming_both()
    {
        var (renderer, _, _) = Rig(Vector3.Zero);

        // Weights outside the range are clamped without an error, unlike a shape index outside the
        // mesh. The bar has one shape, so index 0 is the only valid one.
        renderer.SetBlendShapeWeight(0, 250);
        Assert.Equal(100, renderer.GetBlendShapeWeight(0));
        renderer.SetBlendShapeWeight(0, -5);
        Assert.Equal(0, renderer.GetBlendShapeWeight(0));

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetBlendShapeWeight(1, 10));
        Assert.Contains("'Body", error.Message);
        Assert.Contains("blend shape 1", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.GetBlendShapeWeight(-1));
    }

    [Fact]
    public void A_copy_of_a_rig_skins_with_its_own_bones_and_weights()
    {
        var (renderer, _, _) = Rig(Vector3.Zero);
        renderer.SetBlendShapeWeight(0, 100);
        // The whole rig is instantiated, not just the body, so that the copied renderer's bones
        // can point to the copied transforms.
        var rigCopy = engine.Instantiate(renderer.Transform.Parent!.GameObject);
        var copy = rigCopy.GetComponentInChildren<SkinnedMeshRenderer>()!;

        Assert.Same(rigCopy.Transform.Find("Lower/Upper"), copy.Bones[1]);
        // The weight is cleared on the copy only: its top then bends to exactly (-1, 1, 0), while
        // the source keeps the full 0.2 offset and stays upright.
        copy.SetBlendShapeWeight(0, 0);
        Assert.Equal(100, renderer.GetBlendShapeWeight(0));
        rigCopy.Transform.Find("Lower/Upper")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Near(new Vector3(-1, 1, 0), Baked(copy).Vertices[2], "the copy bends");
        Near(new Vector3(0.2f, 2, 0), Baked(renderer).Vertices[2], "the original does not");
    }

    [Fact]
    public void Local_bounds_follow_the_root_bone_and_can_be_set()
    {
        var (renderer, lower, _) = Rig(new Vector3(10, 0, 0));

        // The bar spans x from 0 to 0.1 and y from 0 to 2, so its centre is (0.05, 1, 0) before
        // the root bone's x of 10 is added.
        Assert.Equal(new Vector3(10.05f, 1, 0), renderer.Bounds.Center);
        renderer.LocalBounds = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        lower.LocalPosition = new Vector3(0, 3, 0);
        // Bounds set by hand are placed by the root bone too: their centre is the bone's position,
        // and a move without rotation keeps their size.
        Assert.Equal(new Vector3(10, 3, 0), renderer.Bounds.Center);
        Assert.Equal(new Vector3(2, 2, 2), renderer.Bounds.Size);
    }

    [Fact]
    public void Drawing_skins_again_only_after_a_bone_a_weight_or_the_mesh_changed()
    {
        var (renderer, lower, upper) = Rig(Vector3.Zero);
        // Changed compares the renderer with what the tracker saw at the previous call and
        // remembers the new state. Each true result is therefore used up by the call that returns
        // it, and the order of the calls below matters.
        var tracker = new SkinnedPoseTracker();

        Assert.True(tracker.Changed(renderer), "the first draw skins");
        Assert.False(tracker.Changed(renderer));
        renderer.Transform.Parent!.Position = new Vector3(4, 0, 0);
        Assert.False(tracker.Changed(renderer), "moving the whole rig moves renderer and bones together");
        upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        Assert.True(tracker.Changed(renderer));
        Assert.False(tracker.Changed(renderer));
        renderer.SetBlendShapeWeight(0, 30);
        Assert.True(tracker.Changed(renderer));
        renderer.SetBlendShapeWeight(0, 30);
        Assert.False(tracker.Changed(renderer), "the same weight again is no change");
        // Assigning new texture coordinates counts as a mesh change, although they do not move a
        // vertex.
        renderer.SharedMesh!.Uv = new Vector2[5];
        Assert.True(tracker.Changed(renderer));
        renderer.Bones = [lower, null];
        Assert.True(tracker.Changed(renderer));
    }
}
