using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// Triangle mesh data on the CPU: positions, normals, texture coordinates and one index list per submesh (each
/// submesh is drawn with the renderer's material of the same number). Front faces wind clockwise seen from the
/// front, as in the game's left-handed data: for a front triangle (a, b, c), Cross(b - a, c - a) points outward.
/// A skinned mesh also has per-vertex bone weights, one bind pose per bone and named blend shapes.
/// Getters hand out copies; set the arrays back to change the mesh.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Vector2[] uv2 = [];
    private BoneWeight[] boneWeights = [];
    private Matrix4x4[] bindPoses = [];
    private readonly List<BlendShape> blendShapes = [];
    private readonly List<int[]> subMeshes = [[]];

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Grows on every change, so a renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Length;

    /// <summary>The positions. Normals, texture and lightmap coordinates of another length than the new positions are dropped.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var highest = HighestIndex();
            if (highest >= value.Length)
                throw new ArgumentException($"Mesh '{Name}': the triangles use vertex {highest} but only {value.Length} vertices were given; set the triangles first or pass enough vertices.", nameof(value));
            vertices = (Vector3[])value.Clone();
            if (normals.Length != 0 && normals.Length != vertices.Length)
                normals = [];
            if (uv.Length != 0 && uv.Length != vertices.Length)
                uv = [];
            if (uv2.Length != 0 && uv2.Length != vertices.Length)
                uv2 = [];
            if (boneWeights.Length != 0 && boneWeights.Length != vertices.Length)
                boneWeights = [];
            blendShapes.RemoveAll(b => b.DeltaVertices.Length != vertices.Length);
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>One per vertex, or empty.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set
        {
            normals = PerVertex(value, nameof(Normals));
            Version++;
        }
    }

    /// <summary>One per vertex, or empty; (0, 0) is the bottom left of a texture.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set
        {
            uv = PerVertex(value, nameof(Uv));
            Version++;
        }
    }

    /// <summary>
    /// The lightmap coordinates: one per vertex, or empty. Charts of the surface laid out in [0, 1] without
    /// overlapping, so every point of the surface has a texel of its own in a lightmap.
    /// </summary>
    public Vector2[] Uv2
    {
        get => (Vector2[])uv2.Clone();
        set
        {
            uv2 = PerVertex(value, nameof(Uv2));
            Version++;
        }
    }

    /// <summary>
    /// One per vertex, or empty for a mesh that no bones move. Each vertex's weights must sum to 1 (within
    /// 1e-3) and be 0 or more; bone indices must not be negative and, once bind poses are set, must name one.
    /// </summary>
    public BoneWeight[] BoneWeights
    {
        get => (BoneWeight[])boneWeights.Clone();
        set
        {
            var checkedValue = PerVertex(value, nameof(BoneWeights));
            for (var i = 0; i < checkedValue.Length; i++)
                CheckWeight(checkedValue[i], i, bindPoses.Length);
            boneWeights = checkedValue;
            Version++;
        }
    }

    /// <summary>
    /// Per bone, the matrix from the mesh's space into that bone's space at bind time (row vectors): the
    /// inverse of the bone's placement relative to the mesh when the weights were painted.
    /// </summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])bindPoses.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > 0)
                for (var i = 0; i < boneWeights.Length; i++)
                    CheckWeight(boneWeights[i], i, value.Length);
            bindPoses = (Matrix4x4[])value.Clone();
            Version++;
        }
    }

    public int BlendShapeCount => blendShapes.Count;

    /// <summary>
    /// Adds a blend shape with its one frame, at weight 100: an offset per vertex for positions and for normals
    /// (the normals may be null). Names are unique.
    /// </summary>
    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals)
    {
        if (string.IsNullOrEmpty(shapeName))
            throw new ArgumentException($"Mesh '{Name}': a blend shape needs a name.", nameof(shapeName));
        if (GetBlendShapeIndex(shapeName) >= 0)
            throw new ArgumentException($"Mesh '{Name}' already has a blend shape \"{shapeName}\"; each name is used once.", nameof(shapeName));
        if (frameWeight != BlendShape.FullWeight)
            throw new ArgumentOutOfRangeException(nameof(frameWeight), frameWeight, $"Mesh '{Name}' blend shape \"{shapeName}\": a shape has one frame, at weight {BlendShape.FullWeight}.");
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}' blend shape \"{shapeName}\": {deltaVertices.Length} position offsets for {vertices.Length} vertices; give one per vertex.", nameof(deltaVertices));
        deltaNormals ??= [];
        if (deltaNormals.Length != 0 && deltaNormals.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}' blend shape \"{shapeName}\": {deltaNormals.Length} normal offsets for {vertices.Length} vertices; give one per vertex or none.", nameof(deltaNormals));
        blendShapes.Add(new BlendShape(shapeName, (Vector3[])deltaVertices.Clone(), (Vector3[])deltaNormals.Clone()));
        Version++;
    }

    public string GetBlendShapeName(int shapeIndex) => Shape(shapeIndex).Name;

    /// <summary>The index of the named shape, or -1.</summary>
    public int GetBlendShapeIndex(string shapeName) => blendShapes.FindIndex(b => b.Name == shapeName);

    /// <summary>Copies the offsets of a shape's frame (always frame 0) into the given arrays (each may be null).</summary>
    public void GetBlendShapeFrameVertices(int shapeIndex, int frameIndex, Vector3[]? deltaVertices, Vector3[]? deltaNormals)
    {
        var shape = Shape(shapeIndex);
        if (frameIndex != 0)
            throw new ArgumentOutOfRangeException(nameof(frameIndex), frameIndex, $"Mesh '{Name}' blend shape \"{shape.Name}\" has one frame (0).");
        if (deltaVertices is not null)
            shape.DeltaVertices.AsSpan().CopyTo(deltaVertices);
        if (deltaNormals is not null)
        {
            if (shape.DeltaNormals.Length == 0)
                Array.Clear(deltaNormals, 0, Math.Min(deltaNormals.Length, vertices.Length));
            else
                shape.DeltaNormals.AsSpan().CopyTo(deltaNormals);
        }
    }

    public void ClearBlendShapes()
    {
        blendShapes.Clear();
        Version++;
    }

    /// <summary>The indices of every submesh, one after another. Setting it makes a single submesh.</summary>
    public int[] Triangles
    {
        get => subMeshes.SelectMany(s => s).ToArray();
        set
        {
            var checkedValue = CheckTriangles(value, 0);
            subMeshes.Clear();
            subMeshes.Add(checkedValue);
            Version++;
        }
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh has at least one submesh.");
            while (subMeshes.Count < value)
                subMeshes.Add([]);
            if (subMeshes.Count > value)
                subMeshes.RemoveRange(value, subMeshes.Count - value);
            Version++;
        }
    }

    /// <summary>Sets the index list of one submesh; three indices per triangle, each below the vertex count.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        CheckSubMesh(subMesh);
        subMeshes[subMesh] = CheckTriangles(triangles, subMesh);
        Version++;
    }

    public int[] GetTriangles(int subMesh)
    {
        CheckSubMesh(subMesh);
        return (int[])subMeshes[subMesh].Clone();
    }

    public int GetIndexCount(int subMesh)
    {
        CheckSubMesh(subMesh);
        return subMeshes[subMesh].Length;
    }

    /// <summary>Removes all data.</summary>
    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        uv2 = [];
        boneWeights = [];
        bindPoses = [];
        blendShapes.Clear();
        subMeshes.Clear();
        subMeshes.Add([]);
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles, each face weighted by its area; shared vertices are averaged.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        foreach (var indices in subMeshes)
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        for (var i = 0; i < sums.Length; i++)
            sums[i] = sums[i].LengthSquared() > 0 ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
        normals = sums;
        Version++;
    }

    /// <summary>A deep copy, as a renderer's own instance of a shared mesh.</summary>
    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            uv2 = (Vector2[])uv2.Clone(),
            boneWeights = (BoneWeight[])boneWeights.Clone(),
            bindPoses = (Matrix4x4[])bindPoses.Clone(),
            Bounds = Bounds,
        };
        // Shapes never change once added, so copies may share them.
        copy.blendShapes.AddRange(blendShapes);
        copy.subMeshes.Clear();
        foreach (var s in subMeshes)
            copy.subMeshes.Add((int[])s.Clone());
        return copy;
    }

    public override string ToString() => $"Mesh '{Name}' ({vertices.Length} vertices, {subMeshes.Sum(s => s.Length) / 3} triangles)";

    // Views without copies for the renderer, which only reads.
    internal ReadOnlySpan<Vector3> VertexData => vertices;

    internal ReadOnlySpan<Vector3> NormalData => normals;

    internal ReadOnlySpan<Vector2> UvData => uv;

    internal ReadOnlySpan<Vector2> Uv2Data => uv2;

    internal ReadOnlySpan<int> IndexData(int subMesh) => subMeshes[subMesh];

    internal ReadOnlySpan<BoneWeight> BoneWeightData => boneWeights;

    internal ReadOnlySpan<Matrix4x4> BindPoseData => bindPoses;

    internal BlendShape BlendShapeAt(int index) => blendShapes[index];

    private T[] PerVertex<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {what} has {value.Length} entries but the mesh has {vertices.Length} vertices; give one per vertex.", what);
        return (T[])value.Clone();
    }

    private BlendShape Shape(int shapeIndex) =>
        shapeIndex >= 0 && shapeIndex < blendShapes.Count
            ? blendShapes[shapeIndex]
            : throw new ArgumentOutOfRangeException(nameof(shapeIndex), shapeIndex, $"Mesh '{Name}' has {blendShapes.Count} blend shapes (0 to {blendShapes.Count - 1}).");

    private void CheckWeight(BoneWeight w, int vertex, int boneCount)
    {
        ReadOnlySpan<(int Bone, float Weight)> parts = [(w.BoneIndex0, w.Weight0), (w.BoneIndex1, w.Weight1), (w.BoneIndex2, w.Weight2), (w.BoneIndex3, w.Weight3)];
        foreach (var (bone, weight) in parts)
        {
            if (!(weight >= 0f) || bone < 0)
                throw new ArgumentException($"Mesh '{Name}' vertex {vertex}: bone {bone} with weight {weight}; weights are 0 or more and bones not negative.", nameof(BoneWeights));
            if (weight > 0f && boneCount > 0 && bone >= boneCount)
                throw new ArgumentException($"Mesh '{Name}' vertex {vertex}: bone {bone} is weighted but the mesh has {boneCount} bind poses.", nameof(BoneWeights));
        }
        if (MathF.Abs(w.Sum - 1f) > 1e-3f)
            throw new ArgumentException($"Mesh '{Name}' vertex {vertex}: its bone weights sum to {w.Sum}, not 1.", nameof(BoneWeights));
    }

    private int[] CheckTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' submesh {subMesh}: {triangles.Length} indices is not a whole number of triangles (three per triangle).", nameof(triangles));
        foreach (var index in triangles)
            if (index < 0 || index >= vertices.Length)
                throw new ArgumentException($"Mesh '{Name}' submesh {subMesh}: index {index} is outside the {vertices.Length} vertices; set the vertices first.", nameof(triangles));
        return (int[])triangles.Clone();
    }

    private void CheckSubMesh(int subMesh)
    {
        if (subMesh < 0 || subMesh >= subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {subMeshes.Count} submeshes; raise SubMeshCount first.");
    }

    private int HighestIndex()
    {
        var highest = -1;
        foreach (var s in subMeshes)
            foreach (var i in s)
                highest = Math.Max(highest, i);
        return highest;
    }
}
