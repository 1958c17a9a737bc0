using System.Numerics;
using System.Security.Cryptography;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// What of a level a bake sees: its static renderers (drawn meshes that no rigid body moves; transparent ones let
/// the light through and are left out), which of them are lightmapped (all but unlit ones, which only cast shadows),
/// and a hash of that geometry in the level's own space, so a level edited after its bake is found.
/// </summary>
public static class LevelLightmapGeometry
{
    /// <summary>The level's static renderers in hierarchy order, each with whether it gets a lightmap.</summary>
    public static List<(MeshRenderer Renderer, bool Lightmapped)> StaticRenderers(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var result = new List<(MeshRenderer, bool)>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || !renderer.Visible || renderer.GetComponent<MeshFilter>()?.SharedMesh is not { VertexCount: > 0 })
                continue;
            if (MovedByPhysics(renderer.Transform, root.Transform))
                continue;
            var materials = renderer.SharedMaterials;
            if (materials.Length == 0 || materials[0] is null || materials[0]!.IsTransparent)
                continue;
            result.Add((renderer, materials.Any(m => m is { IsUnlit: false })));
        }
        return result;
    }

    /// <summary>
    /// A hash of the static geometry: every static renderer's vertices, triangles and lightmap coordinates in the
    /// level root's space, its surface colour and whether it is lightmapped. Rounded to 0.1 mm, so only real edits
    /// change it.
    /// </summary>
    public static string Hash(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toLevel);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[8];
        void Add(long value)
        {
            BitConverter.TryWriteBytes(buffer, value);
            hash.AppendData(buffer);
        }
        void AddFloat(float value) => Add((long)Math.Round(value * 10_000.0));
        var renderers = StaticRenderers(root);
        Add(renderers.Count);
        foreach (var (renderer, lightmapped) in renderers)
        {
            var mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
            var toRoot = renderer.Transform.LocalToWorldMatrix * toLevel;
            Add(lightmapped ? 1 : 0);
            Add(mesh.VertexCount);
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, toRoot);
                AddFloat(p.X);
                AddFloat(p.Y);
                AddFloat(p.Z);
            }
            var uv2 = mesh.Uv2;
            Add(uv2.Length);
            foreach (var uv in uv2)
            {
                AddFloat(uv.X);
                AddFloat(uv.Y);
            }
            var triangles = mesh.Triangles;
            Add(triangles.Length);
            foreach (var index in triangles)
                Add(index);
            var color = renderer.SharedMaterials[0]!.Color;
            AddFloat(color.R);
            AddFloat(color.G);
            AddFloat(color.B);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static bool MovedByPhysics(Transform transform, Transform root)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GetComponent<Rigidbody>() is not null)
                return true;
            if (t == root)
                break;
        }
        return false;
    }
}
