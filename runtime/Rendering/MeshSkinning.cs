using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// CPU skinning: blend shapes are added to the bind pose first, then each vertex is moved by its weighted bones.
/// Results are in the renderer's own space, so drawing them with the renderer's transform puts them in the world.
/// </summary>
internal static class MeshSkinning
{
    /// <summary>
    /// One matrix per bind pose: bind pose, then the bone's world placement, then back into the renderer's space.
    /// A missing or destroyed bone gets the identity, which leaves its share of a vertex at the bind pose.
    /// </summary>
    public static void BoneMatrices(Mesh mesh, IReadOnlyList<Scenes.Transform?> bones, Matrix4x4 worldToRenderer, Span<Matrix4x4> into)
    {
        var bindPoses = mesh.BindPoseData;
        for (var i = 0; i < bindPoses.Length; i++)
        {
            var bone = i < bones.Count ? bones[i] : null;
            into[i] = bone is { IsAlive: true } ? bindPoses[i] * bone.LocalToWorldMatrix * worldToRenderer : Matrix4x4.Identity;
        }
    }

    /// <summary>Skins every vertex of <paramref name="mesh"/> into the two spans (each as long as the vertex count).</summary>
    public static void Skin(Mesh mesh, ReadOnlySpan<float> shapeWeights, ReadOnlySpan<Matrix4x4> boneMatrices, Span<Vector3> positions, Span<Vector3> normals)
    {
        var source = mesh.VertexData;
        var sourceNormals = mesh.NormalData;
        var hasNormals = sourceNormals.Length == source.Length;
        source.CopyTo(positions);
        if (hasNormals)
            sourceNormals.CopyTo(normals);
        else
            normals[..source.Length].Fill(Vector3.UnitY);

        for (var s = 0; s < Math.Min(shapeWeights.Length, mesh.BlendShapeCount); s++)
        {
            var amount = shapeWeights[s] / BlendShape.FullWeight;
            if (amount == 0f)
                continue;
            var shape = mesh.BlendShapeAt(s);
            for (var v = 0; v < source.Length; v++)
                positions[v] += shape.DeltaVertices[v] * amount;
            if (hasNormals && shape.DeltaNormals.Length == source.Length)
                for (var v = 0; v < source.Length; v++)
                    normals[v] += shape.DeltaNormals[v] * amount;
        }

        var weights = mesh.BoneWeightData;
        if (weights.Length == source.Length && boneMatrices.Length > 0)
        {
            for (var v = 0; v < source.Length; v++)
            {
                var w = weights[v];
                var p = positions[v];
                var n = normals[v];
                var skinned = Vector3.Zero;
                var skinnedNormal = Vector3.Zero;
                Add(ref skinned, ref skinnedNormal, p, n, w.BoneIndex0, w.Weight0, boneMatrices);
                Add(ref skinned, ref skinnedNormal, p, n, w.BoneIndex1, w.Weight1, boneMatrices);
                Add(ref skinned, ref skinnedNormal, p, n, w.BoneIndex2, w.Weight2, boneMatrices);
                Add(ref skinned, ref skinnedNormal, p, n, w.BoneIndex3, w.Weight3, boneMatrices);
                positions[v] = skinned;
                normals[v] = skinnedNormal;
            }
        }
        for (var v = 0; v < source.Length; v++)
        {
            var length = normals[v].Length();
            normals[v] = length > 1e-12f ? normals[v] / length : Vector3.UnitY;
        }
    }

    private static void Add(ref Vector3 position, ref Vector3 normal, Vector3 p, Vector3 n, int bone, float weight, ReadOnlySpan<Matrix4x4> matrices)
    {
        if (weight == 0f)
            return;
        ref readonly var m = ref bone < matrices.Length ? ref matrices[bone] : ref Identity;
        position += Vector3.Transform(p, m) * weight;
        normal += Vector3.TransformNormal(n, m) * weight;
    }

    private static readonly Matrix4x4 Identity = Matrix4x4.Identity;
}
