using System.Numerics;
using Haulroad.Engine;
using Raylib_cs;
using BoundingBox = Haulroad.Engine.BoundingBox;

namespace Haulroad.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private readonly List<StaticDraw> statics = [];
    private int builtStaticVersion = int.MinValue;
    private readonly Matrix4x4[] single = new Matrix4x4[1];
    private int[] drawOrder = [];
    private float[] drawKeys = [];
    private int[] drawVertices = [];
    private Vector3 viewPosition;
    private float detailScale = 1f;

    // Occluder boxes of the live statics: eight world corners each, and their world bounds.
    private readonly List<Vector3> occluderCorners = [];
    private readonly List<BoundingBox> occluderBounds = [];
    private readonly OcclusionBuffer occlusion = new();
    private readonly Vector3[] corners = new Vector3[8];

    /// <summary>Whether solid boxes hide the static chunks behind them (on by default; off to compare).</summary>
    public bool OcclusionCulling { get; set; } = true;

    /// <summary>
    /// The share of the opaque chunks' vertices after which the queued 3D is handed to the GL, or 0 to hand it over only
    /// at the end. Software GL sets up vertices on this thread and rasterises nothing before a hand-over, so one
    /// hand-over part-way lets its raster threads shade the nearest chunks while the rest are still being set up.
    /// </summary>
    public float HandOverShare { get; set; } = 0.4f;

    /// <summary>
    /// The draw after which to hand a pass over: the first at which the running vertex count reaches
    /// <paramref name="share"/> of the pass's, or -1 when none is worth it (no share, or nothing would be left after it).
    /// </summary>
    internal static int HandOverAfter(ReadOnlySpan<int> vertices, float share)
    {
        if (share <= 0f || share >= 1f || vertices.Length < 2)
            return -1;
        long total = 0;
        foreach (var v in vertices)
            total += v;
        var reach = total * share;
        long running = 0;
        for (var k = 0; k < vertices.Length - 1; k++)
        {
            running += vertices[k];
            if (running >= reach)
                return k;
        }

        return -1;
    }

    /// <summary>
    /// Whether a static renderer is within its draw distance of the view and, for a stand-in, beyond the distance it is
    /// drawn from. Both are measured to the nearest point of its bounds; a stand-in lies inside its model's bounds, so
    /// where the model is not drawn its stand-in is.
    /// </summary>
    internal static bool WithinDrawDistance(in BoundingBox bounds, float drawDistance, float scale, Vector3 from, float drawFrom = 0f)
    {
        if (drawDistance <= 0f && drawFrom <= 0f)
            return true;
        var nearest = Vector3.Clamp(from, bounds.Min, bounds.Max);
        var d2 = Vector3.DistanceSquared(nearest, from);
        var start = drawFrom * scale;
        if (drawFrom > 0f && d2 <= start * start)
            return false;
        var limit = drawDistance * scale;
        return drawDistance <= 0f || d2 <= limit * limit;
    }

    /// <summary>
    /// Draws the static renderers in view. Opaque ones go nearest first, so the depth test rejects most hidden
    /// pixels before they are shaded (pixel work is most of a frame under software rendering).
    /// </summary>
    private void DrawChunks(in Frustum frustum, bool transparent)
    {
        var n = 0;
        if (drawOrder.Length < statics.Count)
        {
            drawOrder = new int[statics.Count];
            drawKeys = new float[statics.Count];
            drawVertices = new int[statics.Count];
        }

        // The opaque pass fills the occlusion picture; the transparent pass of the same view reuses it.
        if (!transparent)
            FillOcclusion(frustum);
        var occlude = OcclusionCulling && occlusion.Active;
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.Transparent != transparent || !frustum.Intersects(c.Bounds) || !WithinDrawDistance(c.Bounds, c.DrawDistance, detailScale, viewPosition, c.DrawFrom))
                continue;
            if (occlude && occlusion.Hides(c.Bounds))
            {
                Stats.ChunksOccluded++;
                continue;
            }

            drawOrder[n] = i;
            drawKeys[n] = Vector3.DistanceSquared(Vector3.Clamp(viewPosition, c.Bounds.Min, c.Bounds.Max), viewPosition);
            // Flat ground (what casts no shadow) goes after everything that stands on it: the walls and props drawn
            // first leave the ground behind them to the depth test, unshaded.
            if (!c.CastShadows)
                drawKeys[n] += GroundLast;
            n++;
        }

        var handOverAfter = -1;
        if (!transparent)
        {
            Array.Sort(drawKeys, drawOrder, 0, n);
            for (var k = 0; k < n; k++)
                drawVertices[k] = statics[drawOrder[k]].VertexCount;
            handOverAfter = HandOverAfter(drawVertices.AsSpan(0, n), HandOverShare);
        }

        for (var k = 0; k < n; k++)
        {
            var c = statics[drawOrder[k]];
            c.Cache.UsedFrame = frame;
            if (c.Cache.Instanced)
            {
                litInstanced.SetUnlit(c.Unlit);
                litInstanced.SetTint(c.Tint);
                single[0] = c.Model;
                Raylib.DrawMeshInstanced(c.Cache.Gpu, litInstanced.Material, single, 1);
            }
            else if (c.TranslationOnly)
            {
                // World-space vertices plus an offset: no model or normal matrix per vertex (vertex work runs on the CPU here).
                litWorld.SetUnlit(c.Unlit);
                litWorld.SetTint(c.Tint);
                litWorld.SetOffset(c.Offset);
                Raylib.DrawMesh(c.Cache.Gpu, litWorld.Material, c.Model);
            }
            else
            {
                lit.SetUnlit(c.Unlit);
                lit.SetTint(c.Tint);
                Raylib.DrawMesh(c.Cache.Gpu, lit.Material, c.Model);
            }

            Stats.DrawCalls++;
            if (k == handOverAfter)
                GpuSync.Flush();
            Stats.ChunksDrawn++;
            Stats.ChunkVertices += c.VertexCount;
            viewRecord?.AddStatic(drawOrder[k]);
        }
    }

    // Past any squared draw distance, yet small enough that a float keeps the ground's own order.
    private const float GroundLast = 1e7f;

    private void FillOcclusion(in Frustum frustum)
    {
        occlusion.Begin(frustum.Matrix);
        if (!OcclusionCulling)
            return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(occluderCorners);
        for (var i = 0; i < occluderBounds.Count; i++)
        {
            if (frustum.Intersects(occluderBounds[i]))
                occlusion.AddOccluder(span.Slice(i * 8, 8));
        }
    }

    /// <summary>
    /// Takes the live static renderers when the set changed. Static renderers never move, so their placement and
    /// bounds are taken once; their meshes are uploaded on first sight and found in the cache after a reload.
    /// </summary>
    private void SyncStatics()
    {
        var version = RenderSettings.StaticVersion;
        if (version == builtStaticVersion)
            return;
        builtStaticVersion = version;
        statics.Clear();
        occluderCorners.Clear();
        occluderBounds.Clear();
        var all = MeshRenderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsStatic || r.Mesh is not { } mesh || mesh.Indices.Length == 0)
                continue;
            var world = r.Transform.LocalToWorld;
            var cache = CacheFor(mesh);
            cache.UsedFrame = frame;
            var translationOnly = IsTranslation(world);
            foreach (var box in r.Occluders)
            {
                for (var k = 0; k < 8; k++)
                    corners[k] = box.Corner(k, world);
                occluderCorners.AddRange(corners);
                occluderBounds.Add(BoundingBox.FromPoints(corners));
            }

            statics.Add(new StaticDraw(cache, Matrix4x4.Transpose(world), mesh.Bounds.Transformed(world), mesh.Vertices.Length)
            {
                Tint = r.Material.Color,
                Unlit = r.Material.Unlit,
                Transparent = r.Material.Transparent,
                CastShadows = r.CastShadows,
                DrawDistance = r.DrawDistance,
                DrawFrom = r.DrawFrom,
                TranslationOnly = translationOnly,
                Offset = world.Translation,
            });
        }
    }

    private static bool IsTranslation(in Matrix4x4 m) =>
        m.M11 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M22 == 1f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f && m.M33 == 1f
        && m.M14 == 0f && m.M24 == 0f && m.M34 == 0f && m.M44 == 1f;

    /// <summary>A static renderer as drawn: its uploaded mesh, placement (raylib's layout), world bounds and look.</summary>
    internal sealed class StaticDraw(CachedMesh cache, Matrix4x4 model, BoundingBox bounds, int vertexCount)
    {
        public CachedMesh Cache { get; } = cache;

        public Raylib_cs.Mesh Mesh => Cache.Gpu;

        public Matrix4x4 Model { get; } = model;

        public BoundingBox Bounds { get; } = bounds;

        public int VertexCount { get; } = vertexCount;

        public Engine.Color Tint { get; init; }

        public bool Unlit { get; init; }

        public bool Transparent { get; init; }

        public bool CastShadows { get; init; }

        public float DrawDistance { get; init; }

        public float DrawFrom { get; init; }

        public bool TranslationOnly { get; init; }

        public Vector3 Offset { get; init; }
    }
}
