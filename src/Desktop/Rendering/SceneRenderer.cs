using System.Numerics;
using Haulroad.Engine;
using Raylib_cs;
using EngineCamera = Haulroad.Engine.Camera;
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

    /// <summary>Static chunks in view and in range that solid boxes wholly hid.</summary>
    public int ChunksOccluded;

    /// <summary>Uniform values the lit programs sent to the GL (besides what raylib sends with each draw); set by the benchmark.</summary>
    public int Uniforms;

    /// <summary>Milliseconds of the shadow pass, measured only while <see cref="SceneRenderer.SyncPasses"/> is on.</summary>
    public double ShadowMs;
}

/// <summary>
/// Draws every live camera in depth order: static renderers (the game merges its static geometry into
/// cell meshes before they get here) culled against the view and their draw distance, moving renderers
/// one mesh each or instanced, a lit shader with sun, hemisphere ambient and fog, and a shadow map from
/// quality 2 up. Cameras with a partial viewport (or a reduced render scale) draw into render textures
/// first, because render textures do not nest. Uploaded meshes are kept while anything draws them, so
/// reloading a scene over the same map uploads nothing.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly LitProgram lit;
    private readonly LitProgram litWorld;
    private readonly LitProgram litInstanced;
    private readonly LitProgram depth;
    private readonly LitProgram depthInstanced;

    private readonly ParticleDrawer particles;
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

    /// <summary>
    /// While set, the main camera's view writes down what it draws: the statics (indices into <see cref="Statics"/>, in
    /// draw order) and the moving renderers. The benchmark's bare loop then draws the same set.
    /// </summary>
    internal ViewRecord? Record { get; set; }

    private ViewRecord? viewRecord;

    /// <summary>Waits for the GL after the shadow pass to time it (profiling only: it stalls the pipeline).</summary>
    public bool SyncPasses { get; set; }

    /// <summary>The static renderers as uploaded (the benchmark's bare loop draws the same meshes).</summary>
    public IReadOnlyList<StaticDraw> Statics => statics;

    /// <summary>How many GPU objects have been freed so far (the host trims the C heap after a release).</summary>
    internal int Released { get; private set; }

    /// <summary>What is held on the GPU, for runs that look for leaks.</summary>
    internal string ResourceCounts => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"gpu meshes {meshCache.Count}, targets {targets.Count}, batches {batches.Count}");

    /// <summary>The shader the merged chunks are drawn with.</summary>
    public Shader LitShader => litWorld.Shader;

    /// <summary>The shaders moving meshes are drawn with, one at a time and instanced.</summary>
    public (Shader Plain, Shader Instanced) MovingShaders => (lit.Shader, litInstanced.Shader);

    /// <summary>The depth shader of instanced meshes in the shadow pass.</summary>
    public Shader DepthInstancedShader => depthInstanced.Shader;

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
        {
            if (SyncPasses)
            {
                GpuSync.Finish();
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                DrawShadowMap(main, sun, quality);
                GpuSync.Finish();
                Stats.ShadowMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            else
            {
                DrawShadowMap(main, sun, quality);
            }
        }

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
        viewRecord = cam == EngineCamera.Main ? Record?.Begin() : null;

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

        viewRecord = null;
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
}

/// <summary>What one view drew (see <see cref="SceneRenderer.Record"/>); sized once, so writing it allocates nothing.</summary>
internal sealed class ViewRecord(int statics, int moving)
{
    public int[] Statics { get; } = new int[statics];

    public int StaticCount { get; private set; }

    public MeshRenderer[] Moving { get; } = new MeshRenderer[moving];

    public int MovingCount { get; private set; }

    /// <summary>Written by a view and nothing dropped for want of room.</summary>
    public bool Complete { get; private set; }

    public ViewRecord Begin()
    {
        StaticCount = 0;
        MovingCount = 0;
        Complete = true;
        return this;
    }

    public void AddStatic(int index)
    {
        if (StaticCount < Statics.Length)
            Statics[StaticCount++] = index;
        else
            Complete = false;
    }

    public void AddMoving(MeshRenderer r)
    {
        if (MovingCount < Moving.Length)
            Moving[MovingCount++] = r;
        else
            Complete = false;
    }
}
