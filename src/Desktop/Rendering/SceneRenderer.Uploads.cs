using Raylib_cs;

namespace Haulroad.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    internal const int MeshIdleFrames = 600;
    private readonly Dictionary<int, CachedMesh> meshCache = [];
    private readonly List<int> idleMeshes = [];

    /// <summary>The meshes held on the GPU and their vertex and index bytes (for the memory report).</summary>
    public (int Meshes, long Bytes) UploadedMeshes()
    {
        long bytes = 0;
        foreach (var m in meshCache.Values)
            bytes += (long)m.Gpu.VertexCount * (12 + 12 + 4) + (long)m.Gpu.TriangleCount * 3 * sizeof(ushort);
        return (meshCache.Count, bytes);
    }

    private CachedMesh CacheFor(Engine.Mesh mesh)
    {
        if (!meshCache.TryGetValue(mesh.Id, out var cached))
        {
            cached = new CachedMesh(GpuMesh.Upload(mesh));
            meshCache[mesh.Id] = cached;
        }

        return cached;
    }

    /// <summary>The uploaded copy of a mesh and whether it is drawn instanced (for the benchmark's bare loop).</summary>
    internal (Raylib_cs.Mesh Gpu, bool Instanced) Uploaded(Engine.Mesh mesh)
    {
        var c = CacheFor(mesh);
        c.UsedFrame = frame;
        return (c.Gpu, c.Instanced);
    }

    /// <summary>Frees the GPU copies of meshes nothing has drawn for a while (meshes made and dropped at run time).</summary>
    private void EvictIdleMeshes()
    {
        if (frame % MeshIdleFrames != 0)
            return;

        // A live static renderer keeps its mesh even while out of view, so turning round never uploads again.
        foreach (var s in statics)
            s.Cache.UsedFrame = frame;
        foreach (var (id, m) in meshCache)
        {
            if (frame - m.UsedFrame > MeshIdleFrames)
                idleMeshes.Add(id);
        }

        foreach (var id in idleMeshes)
        {
            Raylib.UnloadMesh(meshCache[id].Gpu);
            meshCache.Remove(id);
        }

        Released += idleMeshes.Count;

        if (idleMeshes.Count > 0)
        {
            // Batches hold the evicted meshes; they are rebuilt on demand.
            batches.Clear();
            activeBatches.Clear();
        }

        idleMeshes.Clear();
    }

    internal sealed class CachedMesh(Raylib_cs.Mesh gpu)
    {
        public Raylib_cs.Mesh Gpu { get; } = gpu;

        public int UsedFrame { get; set; }

        /// <summary>Drawn instanced from now on (never plainly again).</summary>
        public bool Instanced { get; set; }
    }
}
