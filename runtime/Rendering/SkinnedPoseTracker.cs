using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// Tells drawing whether a skinned renderer must be skinned again: true on first use and whenever a bone's
/// matrix, a blend-shape weight, the bone list or the mesh changed since the last call. Moving the whole
/// character moves the renderer with its bones and changes nothing here.
/// </summary>
internal sealed class SkinnedPoseTracker
{
    private Matrix4x4[] matrices = [];
    private Mesh? mesh;
    private int meshVersion = -1;
    private int weightsVersion = -1;

    public bool Changed(SkinnedMeshRenderer renderer)
    {
        var current = renderer.SharedMesh;
        var count = current?.BindPoseData.Length ?? 0;
        Span<Matrix4x4> now = count <= 128 ? stackalloc Matrix4x4[count] : new Matrix4x4[count];
        renderer.BoneMatrices(now);
        var changed = !ReferenceEquals(current, mesh) || current?.Version != meshVersion || renderer.WeightsVersion != weightsVersion || !now.SequenceEqual(matrices);
        if (!changed)
            return false;
        mesh = current;
        meshVersion = current?.Version ?? -1;
        weightsVersion = renderer.WeightsVersion;
        if (matrices.Length != count)
            matrices = new Matrix4x4[count];
        now.CopyTo(matrices);
        return true;
    }
}
