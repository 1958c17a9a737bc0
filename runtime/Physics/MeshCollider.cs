using System.Numerics;
using Jitter2.Collision.Shapes;
using Runtime.Rendering;

namespace Runtime.Physics;

/// <summary>
/// A surface of triangles in the object's local space: a <see cref="SharedMesh"/> (a mesh asset or the one a
/// renderer draws), or positions and indices given with <see cref="SetMesh"/> when no mesh is set. A mesh
/// collider is for static or kinematic geometry: the ground, borders and obstacles. Front faces are those whose
/// (b - a) × (c - a) points out of the solid; contacts from behind a face are dropped, and the edge filter keeps
/// a ball rolling across triangle seams from bumping.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Vector3[] positions = [];
    [SerializeField] private int[] indices = [];
    [SerializeField] private Mesh? sharedMesh;

    /// <summary>The mesh whose triangles make the surface; it takes the place of the positions and indices. Read when
    /// set and when the collider is (re)built, so a mesh changed later needs setting again.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            MarkShapeChanged();
        }
    }

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<int> Indices => indices;

    public int TriangleCount => sharedMesh is { } mesh ? mesh.Triangles.Length / 3 : indices.Length / 3;

    /// <summary>Sets the triangles; the arrays are copied. Throws when an index is out of range or the count is not a multiple of three.</summary>
    public void SetMesh(IReadOnlyList<Vector3> meshPositions, IReadOnlyList<int> meshIndices)
    {
        ArgumentNullException.ThrowIfNull(meshPositions);
        ArgumentNullException.ThrowIfNull(meshIndices);
        CheckTriangles(meshPositions.Count, meshIndices);
        positions = meshPositions.ToArray();
        indices = meshIndices.ToArray();
        sharedMesh = null;
        MarkShapeChanged();
    }

    private static void CheckTriangles(int positionCount, IReadOnlyList<int> triangleIndices)
    {
        if (triangleIndices.Count % 3 != 0)
            throw new ArgumentException($"A mesh collider needs three indices per triangle; got {triangleIndices.Count}.", nameof(triangleIndices));
        for (var i = 0; i < triangleIndices.Count; i++)
            if ((uint)triangleIndices[i] >= (uint)positionCount)
                throw new ArgumentException($"Index {triangleIndices[i]} at {i} is outside the {positionCount} positions.", nameof(triangleIndices));
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePose toBody)
    {
        var (positions, indices) = sharedMesh is { } mesh ? (mesh.Vertices, mesh.Triangles) : (this.positions, this.indices);
        // Triangles read from a content file or a mesh asset were never checked; a bad index would throw inside
        // the step and stop the whole world. The caller reports this and leaves the collider without a shape.
        CheckTriangles(positions.Length, indices);
        if (indices.Length < 3)
            return;
        var placed = new Vector3[positions.Length];
        for (var i = 0; i < positions.Length; i++)
            placed[i] = toBody.Point(positions[i] + Center);
        // Scaling by a negative factor mirrors the mesh; keep the faces pointing out.
        var mirrored = toBody.Scale.X * toBody.Scale.Y * toBody.Scale.Z < 0;
        var ordered = indices;
        if (mirrored)
        {
            ordered = (int[])indices.Clone();
            for (var t = 0; t + 2 < ordered.Length; t += 3)
                (ordered[t + 1], ordered[t + 2]) = (ordered[t + 2], ordered[t + 1]);
        }
        var triangles = TriangleMesh.Create<Vector3>(placed, ordered, ignoreDegenerated: true);
        shapes.AddRange(TriangleShape.CreateAllShapes(triangles));
    }
}
