using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// A named target of a mesh: per-vertex position and normal offsets reached at full weight (100). A renderer's
/// weight w moves each vertex by w / 100 of its offset.
/// </summary>
public sealed class BlendShape
{
    /// <summary>The weight at which the offsets apply in full.</summary>
    public const float FullWeight = 100f;

    internal BlendShape(string name, Vector3[] deltaVertices, Vector3[] deltaNormals)
    {
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }

    internal Vector3[] DeltaVertices { get; }

    /// <summary>One per vertex, or empty when the shape leaves normals alone.</summary>
    internal Vector3[] DeltaNormals { get; }
}
