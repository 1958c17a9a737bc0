using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// Triangle mesh data on the CPU: positions, normals, texture coordinates and one index list per submesh (each
/// submesh is drawn with the renderer's material of the same number). Front faces wind clockwise seen from the
/// front, as in the game's left-handed data: for a front triangle (a, b, c), Cross(b - a, c - a) points outward.
/// Getters hand out copies; set the arrays back to change the mesh.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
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

    /// <summary>The positions. Normals and texture coordinates of another length than the new positions are dropped.</summary>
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
            Bounds = Bounds,
        };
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

    internal ReadOnlySpan<int> IndexData(int subMesh) => subMeshes[subMesh];

    private T[] PerVertex<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {what} has {value.Length} entries but the mesh has {vertices.Length} vertices; give one per vertex.", what);
        return (T[])value.Clone();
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
