/*
 * Get finds the entry stored for a renderer and either builds it, skins it again or reuses it,
 * then stamps it with the current frame number. Building and re-skinning both bake into the
 * entry's CPU arrays first, and the GPU buffers are filled from those. EndFrame advances the
 * counter behind the stamps and sweeps out stale entries, so it has to run once per frame for ages
 * to mean anything. Dispose unloads what is left.
 */
using System.Numerics;
using Raylib_cs;
using Runtime.Rendering;
using RMesh = Raylib_cs.Mesh;

namespace Runtime.Desktop;

/// <summary>
/// One dynamic GPU mesh per skinned renderer, holding its baked vertices. The renderer is skinned again and
/// the vertex and normal buffers rewritten only when a bone moved, a weight changed or the mesh changed;
/// meshes of renderers not drawn for a while are freed.
/// </summary>
internal sealed class GpuSkins : IDisposable
{
    /// <summary>
    /// Compared only on every 60th frame, so an entry last used at frame 0 survives the sweep at
    /// 600 (600 is not above 600) and goes at 660.
    /// </summary>
    private const int KeepUnusedFrames = 600;
    private readonly Dictionary<SkinnedMeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    /// <summary>Times a renderer's buffers were rewritten (uploads of new meshes included), for tests and the bench.</summary>
    public int Uploads { get; private set; }

    public IReadOnlyList<(int SubMesh, RMesh Mesh)> Get(SkinnedMeshRenderer renderer, Rendering.Mesh mesh)
    {
        entries.TryGetValue(renderer, out var entry);
        // A different mesh object or version replaces the whole entry, because Update rewrites
        // only positions and normals, never indices, UVs or vertex count.
        if (entry is null || !ReferenceEquals(entry.Source, mesh) || entry.MeshVersion != mesh.Version)
        {
            if (entry is not null)
                Unload(entry);
            entry = Create(renderer, mesh);
            entries[renderer] = entry;
            Uploads++;
        }
        else if (entry.Pose.Changed(renderer))
        {
            Bake(renderer, entry);
            foreach (var part in entry.Parts)
                Update(part, entry);
            Uploads++;
        }
        entry.LastUsed = frame;
        return entry.View;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
            return;
        // Loops over a copy because entries are removed on the way. A renderer no longer alive is
        // dropped at this sweep however recently it was used.
        foreach (var (renderer, entry) in entries.ToArray())
            if (frame - entry.LastUsed > KeepUnusedFrames || !renderer.IsAlive)
            {
                Unload(entry);
                entries.Remove(renderer);
            }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            Unload(entry);
        entries.Clear();
    }

    private static Entry Create(SkinnedMeshRenderer renderer, Rendering.Mesh mesh)
    {
        var entry = new Entry(mesh, mesh.Version, new Vector3[mesh.VertexCount], new Vector3[mesh.VertexCount]);
        // The result is ignored: the call is made for its effect on the tracker, just before the
        // first bake.
        entry.Pose.Changed(renderer);
        renderer.BakeInto(entry.Positions, entry.Normals);
        var uvs = mesh.UvData;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var source = mesh.IndexData(s);
            // Empty submeshes get no part, so a position in Parts can differ from the submesh
            // number; each part therefore carries its own.
            if (source.Length == 0)
                continue;
            var indices = new int[source.Length];
            GraphicsConventions.ToBackendWinding(source, indices);
            var (gpu, order) = GpuMeshes.UploadPart(entry.Positions, entry.Normals, uvs, indices, dynamic: true);
            entry.Parts.Add(new Part(s, gpu, order));
        }
        // Built once per entry: later updates write into the same meshes, so this list stays valid
        // until the entry is unloaded.
        entry.View = entry.Parts.Select(p => (p.SubMesh, p.Mesh)).ToList();
        return entry;
    }

    private static void Bake(SkinnedMeshRenderer renderer, Entry entry) => renderer.BakeInto(entry.Positions, entry.Normals);

    private static unsafe void Update(Part part, Entry entry)
    {
        var mesh = part.Mesh;
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        // Order[k] is the baked vertex behind GPU vertex k: if Order[5] is 2, slot 5 takes
        // Positions[2] and Normals[2].
        for (var k = 0; k < part.Order.Length; k++)
        {
            v[k] = entry.Positions[part.Order[k]];
            n[k] = entry.Normals[part.Order[k]];
        }
        // Size in bytes: a Vector3 is 12, so 100 vertices make 1200.
        var size = part.Order.Length * sizeof(Vector3);
        // Buffer 0 holds positions and buffer 2 normals, as Raylib uploads them.
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, size, 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, size, 0);
    }

    private static void Unload(Entry entry)
    {
        foreach (var part in entry.Parts)
            Raylib.UnloadMesh(part.Mesh);
    }

    private sealed record Part(int SubMesh, RMesh Mesh, int[] Order);

    private sealed class Entry(Rendering.Mesh source, int meshVersion, Vector3[] positions, Vector3[] normals)
    {
        public Rendering.Mesh Source { get; } = source;

        public int MeshVersion { get; } = meshVersion;

        public Vector3[] Positions { get; } = positions;

        public Vector3[] Normals { get; } = normals;

        public SkinnedPoseTracker Pose { get; } = new();

        public List<Part> Parts { get; } = new();

        public List<(int SubMesh, RMesh Mesh)> View { get; set; } = new();

        public int LastUsed { get; set; }
    }
}
