using System.Numerics;
using Haulroad.Engine;
using Raylib_cs;
using EngineCamera = Haulroad.Engine.Camera;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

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
}

/// <summary>
/// Draws every live camera in depth order: static geometry as merged chunk meshes culled against the
/// view, moving renderers one mesh each, a lit shader with sun, hemisphere ambient and fog, and a
/// shadow map from quality 2 up. Cameras with a partial viewport (or a reduced render scale) draw into
/// render textures first, because render textures do not nest.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 10;

    private readonly Shader lit;
    private readonly Shader depth;
    private RlMaterial litMaterial;
    private RlMaterial depthMaterial;
    private readonly int locSunDir, locSunColor, locAmbSky, locAmbGround, locFogColor, locFogDensity, locViewPos, locUnlit, locShadowsOn, locShadowTexel, locShadowMap, locLightVP;

    private readonly List<GpuChunk> chunks = [];
    private readonly StaticCells staticCells = new();
    private int builtStaticVersion = int.MinValue;
    private const int MeshIdleFrames = 600;

    private readonly Dictionary<int, CachedMesh> meshCache = [];
    private readonly List<int> idleMeshes = [];
    private readonly List<Target> targets = [];

    private readonly ParticleDrawer particles;
    private uint shadowFbo;
    private uint shadowDepthId;
    private int shadowSize;
    private Matrix4x4 lightVP = Matrix4x4.Identity;
    private bool shadowReady;
    private int currentUnlit = -1;
    private int frame;

    public SceneRenderer()
    {
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (lit.Id == Rlgl.GetShaderIdDefault() || depth.Id == Rlgl.GetShaderIdDefault())
            Engine.Debug.LogWarning("The lit shader did not compile (OpenGL 3.3 needed); the scene is drawn without lighting.");
        SetDefaultLocations(lit);
        SetDefaultLocations(depth);
        locSunDir = Raylib.GetShaderLocation(lit, "sunDir");
        locSunColor = Raylib.GetShaderLocation(lit, "sunColor");
        locAmbSky = Raylib.GetShaderLocation(lit, "ambientSky");
        locAmbGround = Raylib.GetShaderLocation(lit, "ambientGround");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogDensity = Raylib.GetShaderLocation(lit, "fogDensity");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locUnlit = Raylib.GetShaderLocation(lit, "unlit");
        locShadowsOn = Raylib.GetShaderLocation(lit, "shadowsOn");
        locShadowTexel = Raylib.GetShaderLocation(lit, "shadowTexel");
        locShadowMap = Raylib.GetShaderLocation(lit, "shadowMap");
        locLightVP = Raylib.GetShaderLocation(lit, "lightVP");
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        particles = new ParticleDrawer();
        WorldDrawers.Add(particles);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
    }

    /// <summary>Scales the 3D resolution of full-window cameras (1 = native). Pixel cost only; off by default.</summary>
    public float RenderScale { get; set; } = 1f;

    public List<IWorldDrawer> WorldDrawers { get; } = [];

    public RenderStats Stats;

    /// <summary>The merged static chunks as uploaded (the benchmark's bare loop draws the same meshes).</summary>
    public IReadOnlyList<GpuChunk> Chunks => chunks;

    public Shader LitShader => lit;

    public int ParticlesDrawn => particles.LastDrawn;

    /// <summary>Before BeginDrawing: rebuilds merged statics if the scene changed, draws the shadow map and the off-screen cameras.</summary>
    public void Prepare(int width, int height)
    {
        frame++;
        Stats = default;
        SyncStatics();
        Stats.ChunksTotal = chunks.Count;
        var quality = QualityProfile.For(QualitySettings.EffectiveLevel);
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

        SetSceneUniforms(pos, quality);
        if (shadowReady)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowDepthId);
            var slot = ShadowSlot;
            Raylib.SetShaderValue(lit, locShadowMap, &slot, ShaderUniformDataType.Int);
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
        var sc = sun is null ? new Vector3(0.9f) : ToVec3(sun.Color) * sun.Intensity;
        SetVec3(locSunDir, dir);
        SetVec3(locSunColor, sc);
        SetVec3(locAmbSky, ToVec3(RenderSettings.AmbientSky));
        SetVec3(locAmbGround, ToVec3(RenderSettings.AmbientGround));
        SetVec3(locFogColor, ToVec3(RenderSettings.FogColor));
        var density = quality.Fog ? Math.Max(0f, RenderSettings.FogDensity) : 0f;
        Raylib.SetShaderValue(lit, locFogDensity, &density, ShaderUniformDataType.Float);
        SetVec3(locViewPos, viewPos);
        var on = shadowReady ? 1 : 0;
        Raylib.SetShaderValue(lit, locShadowsOn, &on, ShaderUniformDataType.Int);
        var texel = shadowSize > 0 ? 1f / shadowSize : 0f;
        Raylib.SetShaderValue(lit, locShadowTexel, &texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(lit, locLightVP, lightVP);
        currentUnlit = -1;
    }

    private void SetUnlit(bool unlit)
    {
        var v = unlit ? 1 : 0;
        if (v == currentUnlit)
            return;
        currentUnlit = v;
        Raylib.SetShaderValue(lit, locUnlit, &v, ShaderUniformDataType.Int);
    }

    private void DrawChunks(in Frustum frustum, bool transparent)
    {
        SetTint(Engine.Color.White);
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Kind.Transparent != transparent || !frustum.Intersects(c.Bounds))
                continue;
            SetUnlit(c.Kind.Unlit);
            Raylib.DrawMesh(c.Mesh, litMaterial, Matrix4x4.Identity);
            Stats.DrawCalls++;
            Stats.ChunksDrawn++;
        }
    }

    private void DrawDynamic(in Frustum frustum, bool transparent)
    {
        var all = MeshRenderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsStatic || r.Mesh is not { } mesh || r.Material.Transparent != transparent)
                continue;
            var world = r.Transform.LocalToWorld;
            if (!frustum.Intersects(mesh.Bounds.Transformed(world)))
                continue;
            SetUnlit(r.Material.Unlit);
            SetTint(r.Material.Color);
            Raylib.DrawMesh(MeshFor(mesh), litMaterial, Matrix4x4.Transpose(world));
            Stats.DrawCalls++;
            Stats.DynamicDrawn++;
        }
    }

    private void SetTint(Engine.Color c) => litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);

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
        var centre = ct.Position + (flat * extent * 0.35f);
        centre.Y = 0f;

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
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (!c.Kind.CastShadows || c.Kind.Transparent || !frustum.Intersects(c.Bounds))
                continue;
            Raylib.DrawMesh(c.Mesh, depthMaterial, Matrix4x4.Identity);
            Stats.DrawCalls++;
        }

        var all = MeshRenderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsStatic || !r.CastShadows || r.Material.Transparent || r.Mesh is not { } mesh)
                continue;
            var world = r.Transform.LocalToWorld;
            if (!frustum.Intersects(mesh.Bounds.Transformed(world)))
                continue;
            Raylib.DrawMesh(MeshFor(mesh), depthMaterial, Matrix4x4.Transpose(world));
            Stats.DrawCalls++;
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

    private void SyncStatics()
    {
        var version = RenderSettings.StaticVersion;
        if (version == builtStaticVersion)
            return;
        builtStaticVersion = version;
        var statics = new List<MeshRenderer>();
        var all = MeshRenderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].IsStatic)
                statics.Add(all[i]);
        }

        foreach (var (cell, members) in staticCells.Update(statics))
        {
            for (var i = chunks.Count - 1; i >= 0; i--)
            {
                if (chunks[i].Cell != cell)
                    continue;
                Raylib.UnloadMesh(chunks[i].Mesh);
                chunks.RemoveAt(i);
            }

            foreach (var g in StaticBatcher.Build(members))
            {
                if (g.VertexCount > 0)
                    chunks.Add(new GpuChunk(GpuMesh.Upload(g), g.Bounds, g.Kind, g.VertexCount, cell));
            }
        }
    }

    private Raylib_cs.Mesh MeshFor(Engine.Mesh mesh)
    {
        if (!meshCache.TryGetValue(mesh.Id, out var cached))
        {
            cached = new CachedMesh(GpuMesh.Upload(mesh));
            meshCache[mesh.Id] = cached;
        }

        cached.UsedFrame = frame;
        return cached.Gpu;
    }

    /// <summary>Frees the GPU copies of meshes nothing has drawn for a while (meshes made and dropped at run time).</summary>
    private void EvictIdleMeshes()
    {
        if (frame % MeshIdleFrames != 0)
            return;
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

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(lit, loc, &v, ShaderUniformDataType.Vec3);

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    private static Vector3 ToVec3(Engine.Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Engine.Color c)
    {
        var c32 = c.ToColor32();
        return new RlColor(c32.R, c32.G, c32.B, c32.A);
    }

    private static void SetDefaultLocations(Shader s)
    {
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(s, "mvp");
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(s, "matModel");
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(s, "matNormal");
        s.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(s, "colDiffuse");
    }

    public void Dispose()
    {
        foreach (var c in chunks)
            Raylib.UnloadMesh(c.Mesh);
        chunks.Clear();
        foreach (var m in meshCache.Values)
            Raylib.UnloadMesh(m.Gpu);
        meshCache.Clear();
        foreach (var t in targets)
            Raylib.UnloadRenderTexture(t.Texture);
        targets.Clear();
        ReleaseShadowTarget();
        particles.Dispose();
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
    }

    internal sealed record GpuChunk(Raylib_cs.Mesh Mesh, Engine.BoundingBox Bounds, ChunkKind Kind, int VertexCount, (int X, int Z) Cell);

    private sealed class CachedMesh(Raylib_cs.Mesh gpu)
    {
        public Raylib_cs.Mesh Gpu { get; } = gpu;

        public int UsedFrame { get; set; }
    }

    private sealed class Target(EngineCamera camera, RenderTexture2D texture)
    {
        public EngineCamera Camera { get; } = camera;

        public RenderTexture2D Texture { get; } = texture;

        public int UsedFrame { get; set; }
    }
}
