using System.Numerics;
using Runtime.Animation;
using Runtime.Scenes;

namespace Runtime.Rendering;

/// <summary>
/// Draws a mesh deformed by bones and blend shapes. Bone i of <see cref="Bones"/> moves the vertices weighted
/// to bind pose i; an empty entry leaves them at the bind pose. Blend-shape weights run from 0 to 100 by shape
/// index. Clips drive a weight through the property "blendShape.NAME".
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer, IAnimatable
{
    public const string BlendShapePropertyPrefix = "blendShape.";

    [SerializeField] private Mesh? sharedMesh;
    [SerializeField] private Transform?[] bones = [];
    [SerializeField] private Transform? rootBone;
    [SerializeField] private float[] blendShapeWeights = [];
    [SerializeField] private Bounds localBounds;
    [SerializeField] private bool hasLocalBounds;
    [SerializeField] private bool skinnedMotionVectors = true;
    [SerializeField] private bool updateWhenOffscreen;

    [NonSerialized] private int weightsVersion;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            weightsVersion++;
        }
    }

    /// <summary>The bones, by bind-pose index; entries may be null. Hands out and takes copies.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            bones = (Transform?[])value.Clone();
            weightsVersion++;
        }
    }

    /// <summary>The transform the local bounds are measured from (this object when none is set).</summary>
    public Transform? RootBone
    {
        get => rootBone;
        set => rootBone = value;
    }

    /// <summary>The box around the skinned mesh in the root bone's space; the mesh's own bounds until set.</summary>
    public Bounds LocalBounds
    {
        get => hasLocalBounds ? localBounds : sharedMesh?.Bounds ?? default;
        set
        {
            localBounds = value;
            hasLocalBounds = true;
        }
    }

    public override Bounds Bounds => LocalBounds.Transformed((rootBone is { IsAlive: true } ? rootBone : Transform).LocalToWorldMatrix);

    public bool SkinnedMotionVectors { get => skinnedMotionVectors; set => skinnedMotionVectors = value; }

    public bool UpdateWhenOffscreen { get => updateWhenOffscreen; set => updateWhenOffscreen = value; }

    /// <summary>Grows whenever a weight, the bone list or the mesh is set, so drawing knows when to skin again.</summary>
    internal int WeightsVersion => weightsVersion;

    internal override Mesh? DrawnMesh => sharedMesh;

    internal IReadOnlyList<Transform?> BoneList => bones;

    public float GetBlendShapeWeight(int index)
    {
        CheckShape(index);
        return index < blendShapeWeights.Length ? blendShapeWeights[index] : 0f;
    }

    /// <summary>Sets a shape's weight, kept within 0..100; an index the mesh does not have is an error.</summary>
    public void SetBlendShapeWeight(int index, float value)
    {
        CheckShape(index);
        if (blendShapeWeights.Length < sharedMesh!.BlendShapeCount)
            Array.Resize(ref blendShapeWeights, sharedMesh.BlendShapeCount);
        var weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, BlendShape.FullWeight);
        if (blendShapeWeights[index] == weight)
            return;
        blendShapeWeights[index] = weight;
        weightsVersion++;
    }

    /// <summary>
    /// Writes the mesh as drawn now into <paramref name="mesh"/>: vertices and normals skinned on the CPU,
    /// relative to this renderer's transform, with the shared mesh's uvs and submeshes.
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        if (sharedMesh is null)
            return;
        var count = sharedMesh.VertexCount;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        BakeInto(positions, normals);
        mesh.Name = sharedMesh.Name;
        mesh.Vertices = positions;
        mesh.Normals = normals;
        mesh.Uv = sharedMesh.UvData.ToArray();
        mesh.SubMeshCount = sharedMesh.SubMeshCount;
        for (var s = 0; s < sharedMesh.SubMeshCount; s++)
            mesh.SetTriangles(sharedMesh.IndexData(s).ToArray(), s);
    }

    /// <summary>
    /// Skins the shared mesh into the spans (one entry per vertex, relative to this renderer) without making a
    /// mesh: what drawing does each time the pose changes.
    /// </summary>
    public void BakeInto(Span<Vector3> positions, Span<Vector3> normals)
    {
        if (sharedMesh is null)
            return;
        if (positions.Length < sharedMesh.VertexCount || normals.Length < sharedMesh.VertexCount)
            throw new ArgumentException($"Skinned mesh renderer '{this}': the buffers need room for {sharedMesh.VertexCount} vertices.");
        var count = sharedMesh.BindPoseData.Length;
        Span<Matrix4x4> matrices = count <= 64 ? stackalloc Matrix4x4[count] : new Matrix4x4[count];
        BoneMatrices(matrices);
        MeshSkinning.Skin(sharedMesh, blendShapeWeights, matrices, positions, normals);
    }

    /// <summary>The skinning matrix of every bind pose as the bones stand now.</summary>
    internal void BoneMatrices(Span<Matrix4x4> into)
    {
        if (sharedMesh is not null)
            MeshSkinning.BoneMatrices(sharedMesh, bones, Transform.WorldToLocalMatrix, into);
    }

    internal ReadOnlySpan<float> Weights => blendShapeWeights;

    bool IAnimatable.SetAnimatedValue(string property, float value)
    {
        if (!property.StartsWith(BlendShapePropertyPrefix, StringComparison.Ordinal) || sharedMesh is null)
            return false;
        var index = sharedMesh.GetBlendShapeIndex(property[BlendShapePropertyPrefix.Length..]);
        if (index < 0)
            return false;
        SetBlendShapeWeight(index, value);
        return true;
    }

    private void CheckShape(int index)
    {
        var count = sharedMesh?.BlendShapeCount ?? 0;
        if (index < 0 || index >= count)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"Skinned mesh renderer '{this}' has no blend shape {index}: its mesh {(sharedMesh is null ? "is not set" : $"'{sharedMesh.Name}' has {count}")}.");
    }
}
