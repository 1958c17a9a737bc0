using System.Numerics;
using Runtime.Rendering;

namespace Lightmapper;

/// <summary>
/// One static surface of a bake in world space: its triangles, lightmap coordinates and colour. Lightmapped surfaces
/// get texels; the others only cast shadows and send light on (an emissive one radiates its colour, as an unlit
/// material is drawn).
/// </summary>
public sealed class BakeSurface
{
    public required string Name { get; init; }

    public required Vector3[] Positions { get; init; }

    /// <summary>Unit normals, one per vertex.</summary>
    public required Vector3[] Normals { get; init; }

    /// <summary>The mesh's lightmap coordinates, one per vertex (empty for a surface that is not lightmapped).</summary>
    public required Vector2[] Uv2 { get; init; }

    public required int[] Triangles { get; init; }

    /// <summary>The share of light the surface reflects per channel (its material colour).</summary>
    public required Vector3 Albedo { get; init; }

    public bool Lightmapped { get; init; } = true;

    public bool Emissive { get; init; }

    /// <summary>A mesh placed by a local-to-world matrix (row vectors, as the transforms give it).</summary>
    public static BakeSurface FromMesh(string name, Mesh mesh, Matrix4x4 localToWorld, Vector3 albedo, bool lightmapped = true, bool emissive = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var normals = mesh.Normals;
        if (normals.Length != mesh.VertexCount)
        {
            var copy = mesh.Copy();
            copy.RecalculateNormals();
            normals = copy.Normals;
        }
        Matrix4x4.Invert(localToWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var positions = mesh.Vertices;
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = Vector3.Transform(positions[i], localToWorld);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            normals[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        // A mirroring transform turns the triangles inside out; swap two corners so front faces stay in front.
        var triangles = mesh.Triangles;
        if (localToWorld.GetDeterminant() < 0f)
            for (var i = 0; i + 2 < triangles.Length; i += 3)
                (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
        return new BakeSurface
        {
            Name = name,
            Positions = positions,
            Normals = normals,
            Uv2 = lightmapped ? mesh.Uv2 : [],
            Triangles = triangles,
            Albedo = albedo,
            Lightmapped = lightmapped,
            Emissive = emissive,
        };
    }
}

/// <summary>A directional light that is baked: the way it travels and its colour times its intensity.</summary>
public readonly record struct BakeSun(Vector3 Direction, Vector3 Color);

/// <summary>Everything a bake lights: the surfaces, the suns and the sky's light (what an open surface gets from it).</summary>
public sealed class BakeScene
{
    public List<BakeSurface> Surfaces { get; } = new();

    public List<BakeSun> Suns { get; } = new();

    /// <summary>The light reaching a surface open to the whole sky; each direction of the sky gives this much.</summary>
    public Vector3 Sky { get; set; }
}
