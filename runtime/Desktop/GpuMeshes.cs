using System.Numerics;
using Raylib_cs;
using Runtime.Rendering;
using RMesh = Raylib_cs.Mesh;

namespace Runtime.Desktop;

/// <summary>
/// The GPU copies of CPU meshes, one Raylib mesh per submesh, uploaded on first use and again when the mesh
/// changes; copies not drawn for a while are freed.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private const int KeepUnusedFrames = 600;
    private readonly Dictionary<Rendering.Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    /// <summary>The uploaded submeshes of a mesh (an empty submesh has no GPU copy and is left out).</summary>
    public IReadOnlyList<(int SubMesh, RMesh Mesh)> Get(Rendering.Mesh mesh)
    {
        if (entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = frame;
            return entry.Parts;
        }
        if (entry is not null)
            Unload(entry);
        entry = new Entry(mesh.Version, Upload(mesh)) { LastUsed = frame };
        entries[mesh] = entry;
        return entry.Parts;
    }

    /// <summary>Frees the copies of meshes not drawn lately; call once a frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
            return;
        foreach (var (mesh, entry) in entries.ToArray())
            if (frame - entry.LastUsed > KeepUnusedFrames)
            {
                Unload(entry);
                entries.Remove(mesh);
            }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            Unload(entry);
        entries.Clear();
    }

    private static void Unload(Entry entry)
    {
        foreach (var (_, part) in entry.Parts)
            Raylib.UnloadMesh(part);
    }

    private static List<(int, RMesh)> Upload(Rendering.Mesh mesh)
    {
        var parts = new List<(int, RMesh)>();
        var positions = mesh.VertexData;
        var normals = mesh.NormalData.Length == positions.Length ? mesh.NormalData.ToArray() : SmoothNormals(mesh);
        var uvs = mesh.UvData;
        var uv2 = mesh.Uv2Data;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var source = mesh.IndexData(s);
            if (source.Length == 0)
                continue;
            var indices = new int[source.Length];
            GraphicsConventions.ToBackendWinding(source, indices);
            parts.Add((s, UploadPart(positions, normals, uvs, indices, dynamic: false, uv2).Mesh));
        }
        return parts;
    }

    /// <summary>
    /// One submesh with its own vertices (Raylib indices are 16-bit): indexed when its vertices fit, otherwise
    /// one vertex per triangle corner. <c>Order</c> gives the source vertex of each GPU vertex, for updates of a
    /// dynamic mesh (backend winding, already applied to <paramref name="indices"/>). Lightmap coordinates, when the
    /// mesh has them, go in the second texture-coordinate set.
    /// </summary>
    internal static unsafe (RMesh Mesh, int[] Order) UploadPart(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, int[] indices, bool dynamic, ReadOnlySpan<Vector2> uv2 = default)
    {
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        foreach (var i in indices)
            if (remap.TryAdd(i, used.Count))
                used.Add(i);
        var indexed = used.Count <= ushort.MaxValue;
        var order = indexed ? used : indices.ToList();
        var gpu = new RMesh(order.Count, indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        var t = gpu.TexCoordsAs<Vector2>();
        var hasUv2 = uv2.Length == positions.Length && uv2.Length > 0;
        if (hasUv2)
            gpu.AllocTexCoords2();
        var t2 = hasUv2 ? gpu.TexCoords2As<Vector2>() : default;
        for (var k = 0; k < order.Count; k++)
        {
            var source = order[k];
            v[k] = positions[source];
            n[k] = normals[source];
            // Texture rows run top-down on the GPU; uv (0, 0) is the texture's bottom left.
            t[k] = uvs.Length > 0 ? new Vector2(uvs[source].X, 1f - uvs[source].Y) : Vector2.Zero;
            // Lightmap coordinates stay bottom-up: the shader flips them after the renderer's scale and offset.
            if (hasUv2)
                t2[k] = uv2[source];
        }
        if (indexed)
        {
            gpu.AllocIndices();
            var ix = gpu.IndicesAs<ushort>();
            for (var k = 0; k < indices.Length; k++)
                ix[k] = (ushort)remap[indices[k]];
        }
        Raylib.UploadMesh(ref gpu, dynamic);
        return (gpu, order.ToArray());
    }

    internal static Vector3[] SmoothNormals(Rendering.Mesh mesh)
    {
        var copy = mesh.Copy();
        copy.RecalculateNormals();
        return copy.NormalData.ToArray();
    }

    private sealed class Entry(int version, List<(int, RMesh)> parts)
    {
        public int Version { get; } = version;

        public List<(int SubMesh, RMesh Mesh)> Parts { get; } = parts;

        public int LastUsed { get; set; }
    }
}
