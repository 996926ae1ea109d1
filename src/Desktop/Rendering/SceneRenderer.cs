using System.Numerics;
using Haulroad.Engine;
using Raylib_cs;
using EngineCamera = Haulroad.Engine.Camera;
using BoundingBox = Haulroad.Engine.BoundingBox;
using RlColor = Raylib_cs.Color;

namespace Haulroad.Desktop.Rendering;

/// <summary>Draws extra world content inside each camera's 3D pass, after opaque geometry (particle systems, debug shapes).</summary>
internal interface IWorldDrawer
{
    void Draw(EngineCamera camera, in Frustum frustum, QualityProfile quality);
}

/// <summary>Counters of the last frame, for the benchmark and diagnostics.</summary>
internal struct RenderStats
{
    public int DrawCalls;
    public int ChunksDrawn;
    public int ChunksTotal;
    public int DynamicDrawn;
    public int ChunkVertices;
}

/// <summary>
/// Draws every live camera in depth order: static renderers (the game merges its static geometry into
/// cell meshes before they get here) culled against the view and their draw distance, moving renderers
/// one mesh each or instanced, a lit shader with sun, hemisphere ambient and fog, and a shadow map from
/// quality 2 up. Cameras with a partial viewport (or a reduced render scale) draw into render textures
/// first, because render textures do not nest. Uploaded meshes are kept while anything draws them, so
/// reloading a scene over the same map uploads nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 10;

    /// <summary>A moving mesh seen this many times in one pass is drawn instanced from then on.</summary>
    private const int InstanceThreshold = 3;

    private readonly LitProgram lit;
    private readonly LitProgram litWorld;
    private readonly LitProgram litInstanced;
    private readonly LitProgram depth;
    private readonly LitProgram depthInstanced;

    private readonly List<StaticDraw> statics = [];
    private int builtStaticVersion = int.MinValue;
    private const int MeshIdleFrames = 600;
    private readonly Matrix4x4[] single = new Matrix4x4[1];
    private int[] drawOrder = [];
    private float[] drawKeys = [];
    private Vector3 viewPosition;
    private float detailScale = 1f;

    private readonly Dictionary<int, CachedMesh> meshCache = [];
    private readonly List<int> idleMeshes = [];
    private readonly List<Target> targets = [];
    private readonly Dictionary<(int Mesh, Color32 Tint, bool Unlit), Batch> batches = [];
    private readonly List<Batch> activeBatches = [];

    private readonly ParticleDrawer particles;
    private uint shadowFbo;
    private uint shadowDepthId;
    private int shadowSize;
    private Matrix4x4 lightVP = Matrix4x4.Identity;
    private bool shadowReady;
    private int frame;

    public SceneRenderer()
    {
        lit = new LitProgram(Shaders.LitVertex, Shaders.LitFragment, instanced: false);
        litWorld = new LitProgram(Shaders.LitWorldVertex, Shaders.LitFragment, instanced: false);
        litInstanced = new LitProgram(Shaders.LitInstancedVertex, Shaders.LitFragment, instanced: true);
        depth = new LitProgram(Shaders.DepthVertex, Shaders.DepthFragment, instanced: false);
        depthInstanced = new LitProgram(Shaders.DepthInstancedVertex, Shaders.DepthFragment, instanced: true);
        if (!lit.Compiled || !litWorld.Compiled || !litInstanced.Compiled || !depth.Compiled || !depthInstanced.Compiled)
            Engine.Debug.LogWarning("The lit shaders did not compile (OpenGL 3.3 needed); the scene is drawn without lighting.");
        particles = new ParticleDrawer();
        WorldDrawers.Add(particles);
    }

    /// <summary>Scales the 3D resolution of full-window cameras (1 = native). Pixel cost only; off by default.</summary>
    public float RenderScale { get; set; } = 1f;

    public List<IWorldDrawer> WorldDrawers { get; } = [];

    public RenderStats Stats;

    /// <summary>The static renderers as uploaded (the benchmark's bare loop draws the same meshes).</summary>
    public IReadOnlyList<StaticDraw> Statics => statics;

    /// <summary>The shader the merged chunks are drawn with.</summary>
    public Shader LitShader => litWorld.Shader;

    /// <summary>Before BeginDrawing: rebuilds merged statics if the scene changed, draws the shadow map and the off-screen cameras.</summary>
    public void Prepare(int width, int height)
    {
        frame++;
        Stats = default;
        SyncStatics();
        Stats.ChunksTotal = statics.Count;
        var quality = QualityProfile.For(QualitySettings.EffectiveLevel);
        detailScale = quality.DetailScale;
        var cameras = EngineCamera.All;
        shadowReady = false;
        var sun = Light.Sun;
        var main = EngineCamera.Main;
        if (quality.Shadows && sun is { Shadows: true } && main is not null)
            DrawShadowMap(main, sun, quality);

        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!NeedsTarget(cam))
                continue;
            var px = PixelRect(cam.Viewport, width, height);
            var tw = Math.Max(1, (int)(px.Width * (cam.IsFullWindow ? RenderScale : 1f)));
            var th = Math.Max(1, (int)(px.Height * (cam.IsFullWindow ? RenderScale : 1f)));
            var rt = TargetFor(cam, tw, th);
            Raylib.BeginTextureMode(rt);
            DrawView(cam, quality, alwaysClear: true);
            Raylib.EndTextureMode();
        }

        ReleaseUnusedTargets();
        EvictIdleMeshes();
    }

    /// <summary>Inside BeginDrawing: draws the cameras in depth order onto the window.</summary>
    public void Compose(int width, int height)
    {
        var quality = QualityProfile.For(QualitySettings.EffectiveLevel);
        var cameras = EngineCamera.All;
        if (cameras.Count == 0 || !(cameras[0].IsFullWindow && cameras[0].ClearsBackground))
            Raylib.ClearBackground(RlColor.Black);
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (NeedsTarget(cam))
            {
                var t = FindTarget(cam);
                if (t is null)
                    continue;
                var tex = t.Texture.Texture;
                var dest = PixelRect(cam.Viewport, width, height);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, RlColor.White);
                Stats.DrawCalls++;
            }
            else
            {
                DrawView(cam, quality, alwaysClear: false);
            }
        }
    }

    private bool NeedsTarget(EngineCamera cam) => !cam.IsFullWindow || RenderScale < 0.999f;

    private void DrawView(EngineCamera cam, QualityProfile quality, bool alwaysClear)
    {
        if (cam.ClearsBackground || alwaysClear)
        {
            Raylib.ClearBackground(ToRl(RenderSettings.SkyColor));
        }
        else
        {
            // An overlay camera keeps the picture but not the depth of the cameras before it (a clear with colour writes off).
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        var t = cam.Transform;
        var pos = t.Position;
        var near = Math.Max(0.01f, cam.NearClip);
        var far = Math.Max(near + 1f, Math.Min(cam.FarClip, quality.DrawDistance));
        Rlgl.SetClipPlanes(near, far);
        var c3 = new Camera3D(pos, pos + t.Forward, t.Up, Math.Clamp(cam.FieldOfView, 1f, 170f), CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        var vp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var frustum = new Frustum(vp);
        viewPosition = pos;

        SetSceneUniforms(pos, quality);
        if (shadowReady)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowDepthId);
            Rlgl.ActiveTextureSlot(0);
        }

        DrawChunks(frustum, transparent: false);
        DrawDynamic(frustum, transparent: false);
        DrawChunks(frustum, transparent: true);
        DrawDynamic(frustum, transparent: true);

        foreach (var d in WorldDrawers)
            d.Draw(cam, frustum, quality);

        Raylib.EndMode3D();
        if (shadowReady)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private void SetSceneUniforms(Vector3 viewPos, QualityProfile quality)
    {
        var sun = Light.Sun;
        var dir = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)) : SafeNormalize(sun.Direction);
        var sc = sun is null ? new Vector3(0.9f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var density = quality.Fog ? Math.Max(0f, RenderSettings.FogDensity) : 0f;
        lit.SetScene(viewPos, dir, sc, density, shadowReady, shadowSize, lightVP, ShadowSlot);
        litWorld.SetScene(viewPos, dir, sc, density, shadowReady, shadowSize, lightVP, ShadowSlot);
        litInstanced.SetScene(viewPos, dir, sc, density, shadowReady, shadowSize, lightVP, ShadowSlot);
    }

    /// <summary>Whether a static renderer with a draw distance is close enough to the view to be drawn.</summary>
    internal static bool WithinDrawDistance(in BoundingBox bounds, float drawDistance, float scale, Vector3 from)
    {
        if (drawDistance <= 0f)
            return true;
        var limit = drawDistance * scale;
        var nearest = Vector3.Clamp(from, bounds.Min, bounds.Max);
        return Vector3.DistanceSquared(nearest, from) <= limit * limit;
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
        }

        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.Transparent != transparent || !frustum.Intersects(c.Bounds) || !WithinDrawDistance(c.Bounds, c.DrawDistance, detailScale, viewPosition))
                continue;
            drawOrder[n] = i;
            drawKeys[n] = Vector3.DistanceSquared(Vector3.Clamp(viewPosition, c.Bounds.Min, c.Bounds.Max), viewPosition);
            n++;
        }

        if (!transparent)
            Array.Sort(drawKeys, drawOrder, 0, n);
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
            Stats.ChunksDrawn++;
            Stats.ChunkVertices += c.VertexCount;
        }
    }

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
            if (!frustum.Intersects(mesh.Bounds.Transformed(world)))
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
            batch.Cache.UsedFrame = frame;
        }

        foreach (var b in activeBatches)
        {
            if (b.Count >= InstanceThreshold)
                b.Cache.Instanced = true;
        }
    }

    private void DrawShadowMap(EngineCamera main, Light sun, QualityProfile quality)
    {
        EnsureShadowTarget(quality.ShadowMapSize);
        if (shadowFbo == 0)
            return;
        var dir = SafeNormalize(sun.Direction);
        var ct = main.Transform;
        var flat = new Vector3(ct.Forward.X, 0f, ct.Forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var extent = quality.ShadowExtent;

        // Around the player's vehicle when there is one (a little ahead of it as seen), else ahead of the camera.
        var vehicle = VehicleKit.PlayerRegistry.ActiveVehicle;
        var followVehicle = vehicle is { ActiveInHierarchy: true } && Vector3.Distance(vehicle.Transform.Position, ct.Position) < extent * 0.5f;
        var centre = followVehicle
            ? vehicle!.Transform.Position + (flat * extent * 0.2f)
            : ct.Position + (flat * extent * 0.35f);
        centre.Y = followVehicle ? vehicle!.Transform.Position.Y : 0f;

        // Snap the centre to whole texels so the shadow edges do not crawl as the camera moves.
        var texelWorld = extent / shadowSize;
        centre.X = MathF.Round(centre.X / texelWorld) * texelWorld;
        centre.Z = MathF.Round(centre.Z / texelWorld) * texelWorld;

        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var eye = centre - (dir * 150f);
        var lightCam = new Camera3D(eye, centre, up, extent, CameraProjection.Orthographic);
        var rt = new RenderTexture2D
        {
            Id = shadowFbo,
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = shadowSize, Height = shadowSize, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = shadowDepthId, Width = shadowSize, Height = shadowSize, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(RlColor.White);
        Rlgl.SetClipPlanes(1.0, 320.0);
        Raylib.BeginMode3D(lightCam);
        lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var frustum = new Frustum(lightVP);

        // Back faces only: the casters' fronts then never shadow themselves (no acne), and flat ground casts nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        var from = ct.Position;
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (!c.CastShadows || c.Transparent || !frustum.Intersects(c.Bounds) || !WithinDrawDistance(c.Bounds, c.DrawDistance, quality.DetailScale, from))
                continue;
            if (c.Cache.Instanced)
            {
                single[0] = c.Model;
                Raylib.DrawMeshInstanced(c.Cache.Gpu, depthInstanced.Material, single, 1);
            }
            else
            {
                Raylib.DrawMesh(c.Cache.Gpu, depth.Material, c.Model);
            }

            Stats.DrawCalls++;
        }

        GatherDynamic(frustum, shadowPass: true, transparent: false);
        foreach (var b in activeBatches)
        {
            if (b.Cache.Instanced)
            {
                Raylib.DrawMeshInstanced(b.Cache.Gpu, depthInstanced.Material, b.Transforms, b.Count);
                Stats.DrawCalls++;
                continue;
            }

            for (var i = 0; i < b.Count; i++)
            {
                Raylib.DrawMesh(b.Cache.Gpu, depth.Material, b.Transforms[i]);
                Stats.DrawCalls++;
            }
        }

        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        shadowReady = true;
    }

    private void EnsureShadowTarget(int size)
    {
        if (shadowFbo != 0 && shadowSize == size)
            return;
        ReleaseShadowTarget();
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
            return;
        Rlgl.EnableFramebuffer(fbo);
        var depthId = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depthId);
            Engine.Debug.LogWarning($"Shadow map {size}x{size} could not be created; drawing without shadows.");
            return;
        }

        shadowFbo = fbo;
        shadowDepthId = depthId;
        shadowSize = size;
    }

    private void ReleaseShadowTarget()
    {
        if (shadowFbo == 0)
            return;
        Rlgl.UnloadFramebuffer(shadowFbo);
        Rlgl.UnloadTexture(shadowDepthId);
        shadowFbo = 0;
        shadowDepthId = 0;
        shadowSize = 0;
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
            statics.Add(new StaticDraw(cache, Matrix4x4.Transpose(world), mesh.Bounds.Transformed(world), mesh.Vertices.Length)
            {
                Tint = r.Material.Color,
                Unlit = r.Material.Unlit,
                Transparent = r.Material.Transparent,
                CastShadows = r.CastShadows,
                DrawDistance = r.DrawDistance,
                TranslationOnly = translationOnly,
                Offset = world.Translation,
            });
        }
    }

    private static bool IsTranslation(in Matrix4x4 m) =>
        m.M11 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M22 == 1f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f && m.M33 == 1f
        && m.M14 == 0f && m.M24 == 0f && m.M34 == 0f && m.M44 == 1f;

    private CachedMesh CacheFor(Engine.Mesh mesh)
    {
        if (!meshCache.TryGetValue(mesh.Id, out var cached))
        {
            cached = new CachedMesh(GpuMesh.Upload(mesh));
            meshCache[mesh.Id] = cached;
        }

        return cached;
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

        if (idleMeshes.Count > 0)
        {
            // Batches hold the evicted meshes; they are rebuilt on demand.
            batches.Clear();
            activeBatches.Clear();
        }

        idleMeshes.Clear();
    }

    private RenderTexture2D TargetFor(EngineCamera cam, int w, int h)
    {
        var t = FindTarget(cam);
        if (t is not null && (t.Texture.Texture.Width != w || t.Texture.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(t.Texture);
            targets.Remove(t);
            t = null;
        }

        if (t is null)
        {
            var rt = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            t = new Target(cam, rt);
            targets.Add(t);
        }

        t.UsedFrame = frame;
        return t.Texture;
    }

    private Target? FindTarget(EngineCamera cam)
    {
        foreach (var t in targets)
        {
            if (t.Camera == cam)
                return t;
        }

        return null;
    }

    private void ReleaseUnusedTargets()
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].UsedFrame == frame)
                continue;
            Raylib.UnloadRenderTexture(targets[i].Texture);
            targets.RemoveAt(i);
        }
    }

    internal static Rect PixelRect(Rect viewport, int width, int height)
    {
        var x = Math.Clamp(viewport.X, 0f, 1f) * width;
        var y = Math.Clamp(viewport.Y, 0f, 1f) * height;
        var w = Math.Clamp(viewport.Width, 0f, 1f) * width;
        var h = Math.Clamp(viewport.Height, 0f, 1f) * height;
        return new Rect(MathF.Round(x), MathF.Round(y), Math.Max(1f, MathF.Round(w)), Math.Max(1f, MathF.Round(h)));
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    internal static RlColor ToRl(Engine.Color c)
    {
        var c32 = c.ToColor32();
        return new RlColor(c32.R, c32.G, c32.B, c32.A);
    }

    public void Dispose()
    {
        statics.Clear();
        foreach (var m in meshCache.Values)
            Raylib.UnloadMesh(m.Gpu);
        meshCache.Clear();
        foreach (var t in targets)
            Raylib.UnloadRenderTexture(t.Texture);
        targets.Clear();
        ReleaseShadowTarget();
        particles.Dispose();
        lit.Dispose();
        litWorld.Dispose();
        litInstanced.Dispose();
        depth.Dispose();
        depthInstanced.Dispose();
    }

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

        public bool TranslationOnly { get; init; }

        public Vector3 Offset { get; init; }
    }

    internal sealed class CachedMesh(Raylib_cs.Mesh gpu)
    {
        public Raylib_cs.Mesh Gpu { get; } = gpu;

        public int UsedFrame { get; set; }

        /// <summary>Drawn instanced from now on (never plainly again).</summary>
        public bool Instanced { get; set; }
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

    private sealed class Target(EngineCamera camera, RenderTexture2D texture)
    {
        public EngineCamera Camera { get; } = camera;

        public RenderTexture2D Texture { get; } = texture;

        public int UsedFrame { get; set; }
    }
}
