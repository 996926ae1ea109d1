using System.Numerics;
using Haulroad.Engine;
using Raylib_cs;

namespace Haulroad.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>A moving mesh seen this many times in one pass is drawn instanced from then on.</summary>
    private const int InstanceThreshold = 3;

    private readonly Dictionary<(int Mesh, Color32 Tint, bool Unlit), Batch> batches = [];
    private readonly List<Batch> activeBatches = [];

    private void DrawDynamic(in Frustum frustum, bool transparent)
    {
        GatherDynamic(frustum, shadowPass: false, transparent);
        foreach (var b in activeBatches)
        {
            Stats.DynamicDrawn += b.Count;
            var tint = b.Tint.ToColor();
            if (b.Cache.Instanced)
            {
                litInstanced.SetUnlit(b.Unlit);
                litInstanced.SetTint(tint);
                Raylib.DrawMeshInstanced(b.Cache.Gpu, litInstanced.Material, b.Transforms, b.Count);
                Stats.DrawCalls++;
                continue;
            }

            lit.SetUnlit(b.Unlit);
            lit.SetTint(tint);
            for (var i = 0; i < b.Count; i++)
            {
                Raylib.DrawMesh(b.Cache.Gpu, lit.Material, b.Transforms[i]);
                Stats.DrawCalls++;
            }
        }
    }

    /// <summary>
    /// Groups the visible moving renderers of a pass by mesh and look. A mesh that shows up often enough is
    /// switched to instanced drawing for good: once raylib has drawn a mesh instanced, its vertex array keeps
    /// instance attributes that a plain draw would read from a freed buffer.
    /// </summary>
    private void GatherDynamic(in Frustum frustum, bool shadowPass, bool transparent)
    {
        foreach (var b in activeBatches)
            b.Count = 0;
        activeBatches.Clear();
        var all = MeshRenderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsStatic || r.Mesh is not { } mesh || r.Material.Transparent != transparent || (shadowPass && !r.CastShadows))
                continue;
            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            if (!frustum.Intersects(bounds))
                continue;
            // Hidden behind buildings in this view (the picture the static chunks were just tested against).
            if (!shadowPass && OcclusionCulling && occlusion.Hides(bounds))
                continue;
            var key = shadowPass ? (mesh.Id, default(Color32), false) : (mesh.Id, r.Material.Color.ToColor32(), r.Material.Unlit);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(CacheFor(mesh), key.Item2, key.Item3);
                batches[key] = batch;
            }

            if (batch.Count == 0)
                activeBatches.Add(batch);
            batch.Add(Matrix4x4.Transpose(world));
            if (!shadowPass)
                viewRecord?.AddMoving(r);
            batch.Cache.UsedFrame = frame;
        }

        foreach (var b in activeBatches)
        {
            if (b.Count >= InstanceThreshold)
                b.Cache.Instanced = true;
        }
    }

    /// <summary>The model matrices (raylib's layout) of one mesh and look in the current pass.</summary>
    private sealed class Batch(CachedMesh cache, Color32 tint, bool unlit)
    {
        public CachedMesh Cache { get; } = cache;

        public Color32 Tint { get; } = tint;

        public bool Unlit { get; } = unlit;

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[4];

        public int Count { get; set; }

        public void Add(Matrix4x4 m)
        {
            if (Count == Transforms.Length)
            {
                var grown = new Matrix4x4[Transforms.Length * 2];
                Transforms.CopyTo(grown, 0);
                Transforms = grown;
            }

            Transforms[Count++] = m;
        }
    }
}
