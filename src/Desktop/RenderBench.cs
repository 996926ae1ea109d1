using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haulroad.Desktop.Rendering;
using Haulroad.Desktop.UI;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes;
using Haulroad.VehicleKit;
using Raylib_cs;
using EngineCamera = Haulroad.Engine.Camera;
using EngineColor = Haulroad.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Haulroad.Desktop;

/// <summary>
/// The rendered-frame benchmark (--bench): a fixed scene of 3,000 boxes merged into chunks, drawn by
/// the renderer at quality 1 and 2 and, in the same run, by a bare raylib loop drawing the same merged
/// meshes with the same shader and passes; then start-up to the first presented frame of the whole process.
/// With --level the play scene's own maps are drawn instead, and a third loop in the same run draws the
/// same geometry merged coarsely (large tiles, props to the horizon) to show what the fine cells save.
/// </summary>
internal static unsafe class RenderBench
{
    private const int BoxCount = 3000;
    private const int Warmup = 30;

    /// <summary>Frames drawn, unmeasured, before a level's first pass.</summary>
    private const int LevelWarmup = 300;

    /// <summary>Frames drawn, unmeasured, after each switch between the two loops.</summary>
    private const int SwitchWarmup = 3;

    /// <summary>Where the camera's path runs: the origin for the box grid, a level's start in the play scene.</summary>
    private static Vector3 origin;

    /// <summary>Process CPU milliseconds of the frames the last <see cref="Measure"/> timed.</summary>
    private static double lastCpuMs;

    /// <summary>Wall and CPU milliseconds of the engine step in the frame just drawn (0 in the bare loop).</summary>
    private static double frameStepMs, frameStepCpuMs;

    /// <summary>The last <see cref="Measure"/>'s frame times less the engine step of each frame, and its CPU less the steps'.</summary>
    private static readonly List<double> lastRenderOnly = new(64);
    private static double lastRenderOnlyCpuMs;

    public static int Run(DesktopOptions o)
    {
        // Held for the run: an X server whose last client leaves resets, and the window would fail to open.
        var noDisplay = DisplayProbe.Check(Environment.GetEnvironmentVariable, out var probe);
        using var displayHeld = probe;
        if (noDisplay is not null)
        {
            Console.Error.WriteLine($"Haulroad: the benchmark needs a display (run it under xvfb-run): {noDisplay}.");
            return 1;
        }

        var frames = o.BenchFrames;
        var dataDir = Path.Combine(Path.GetTempPath(), "haulroad-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Runtime.Boot(new EngineOptions { DataPath = null, Headless = false, LogToConsole = true });
        if (o.Level is { } benchLevel)
        {
            // A level of the play scene instead of the box grid: the same passes over the game's own merged maps.
            GameBuild.Install();
            PrefStore.SetString(ProfileKeys.AdRemoved, "Yes");
            DirectStart.Store(benchLevel, o.Mode ?? DirectStart.DefaultMode);
        }
        else
        {
            SceneManager.SetBuildList([new SceneDefinition("Bench", BuildScene)]);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "Haulroad bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Haulroad: the window could not be opened for the benchmark.");
            return 1;
        }

        Raylib.SetTargetFPS(0);
        var results = new List<(string Name, double Median, double P99, string Extra)>();
        List<double>? reloads = null;
        var allocationFailures = new List<string>();
        var renderer = new SceneRenderer();
        var ui = new UiRenderer(FontLocator.Locate(o.FontPath));
        try
        {
            UISystem.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (o.Level is { } level)
            {
                SceneManager.LoadSceneNow(GameBuild.GamePlay);
                Runtime.Step(1f / 60f);
                var gm = GameManager.Instance!;
                gm.HideInstructionPanel();
                // The benchmark flies its own camera path, so the driving camera must not take the view back.
                if (EngineCamera.Main?.GetComponent<FollowCamera>() is { } follow)
                    follow.Enabled = false;
                origin = gm.ITTruckPosition[level - 1].Position with { Y = 0f };
            }
            else
            {
                SceneManager.LoadSceneNow(0);
            }

            var reloadsOnly = o.BenchReloads && o.Level is not null;
            var coarse = o.Level is null || reloadsOnly ? null : CoarseSet.Build();
            foreach (var q in reloadsOnly ? [] : new[] { 1, 2 })
            {
                QualitySettings.SetQualityLevel(q);
                var stats = default(RenderStats);
                // Engine step, 3D (shadow pass included), UI, present, and the shadow pass alone (--bench-split only).
                var parts = new double[5];
                var coarseParts = new double[5];
                renderer.SyncPasses = o.BenchSplit;
                var partsNow = parts;
                var bytes = new long[3];
                // The HUD's hand-over to the GL in measured frames: [0] frames that kept every text picture, [1] frames that drew some.
                var hudSubmit = new double[2];
                var hudSubmitFrames = new int[2];
                var countBytes = false;
                var drawHud = true;
                var uniformsAt = 0L;
                // What the renderer's view drew at each camera pose of its measured blocks, for the bare loop to draw the same.
                Dictionary<int, ViewRecord>? records = null;
                var recording = false;
                var psw = Stopwatch.StartNew();
                void EngineFrame(int i)
                {
                    var t0 = psw.Elapsed.TotalMilliseconds;
                    var b0 = GC.GetAllocatedBytesForCurrentThread();
                    var c0 = Environment.CpuUsage.TotalTime;
                    PlaceCamera(i);
                    Runtime.Step(1f / 60f);
                    var t1 = psw.Elapsed.TotalMilliseconds;
                    var b1 = GC.GetAllocatedBytesForCurrentThread();
                    frameStepMs = t1 - t0;
                    frameStepCpuMs = (Environment.CpuUsage.TotalTime - c0).TotalMilliseconds;
                    uniformsAt = LitProgram.Uploads;
                    renderer.Record = recording && records!.TryGetValue(i, out var record) ? record : null;
                    var w = Raylib.GetRenderWidth();
                    var h = Raylib.GetRenderHeight();
                    // The HUD's texts are drawn into their pictures before the 3D pass, as the game does; that time counts as UI.
                    if (drawHud)
                        ui.Prepare(w, h);
                    var tp = psw.Elapsed.TotalMilliseconds;
                    var bp = GC.GetAllocatedBytesForCurrentThread();
                    renderer.Prepare(w, h);
                    Raylib.BeginDrawing();
                    renderer.Compose(w, h);
                    if (o.BenchSplit)
                        GpuSync.Finish();
                    var t2 = psw.Elapsed.TotalMilliseconds;
                    var b2 = GC.GetAllocatedBytesForCurrentThread();
                    if (drawHud)
                        ui.Draw(w, h);
                    if (o.BenchSplit)
                        GpuSync.Finish();
                    var t3 = psw.Elapsed.TotalMilliseconds;
                    var b3 = GC.GetAllocatedBytesForCurrentThread();
                    if (countBytes)
                    {
                        if (drawHud)
                        {
                            var k = ui.DrewPictures ? 1 : 0;
                            hudSubmit[k] += ui.SubmitMs;
                            hudSubmitFrames[k]++;
                        }

                        bytes[0] += b1 - b0;
                        bytes[1] += b2 - bp;
                        bytes[2] += b3 - b2 + (bp - b1);
                    }

                    Raylib.EndDrawing();
                    var t4 = psw.Elapsed.TotalMilliseconds;
                    partsNow[0] += t1 - t0;
                    partsNow[1] += t2 - tp;
                    partsNow[2] += t3 - t2 + (tp - t1);
                    partsNow[3] += t4 - t3;
                    partsNow[4] += renderer.Stats.ShadowMs;
                    stats = renderer.Stats;
                    stats.Uniforms = (int)(LitProgram.Uploads - uniformsAt);
                    renderer.Record = null;
                }

                // Alternate the two loops in short blocks (25 frames) so that load from other processes hits both alike.
                var bare = new BareLoop(renderer, QualityProfile.For(q));
                var engineTimes = new List<double>();
                var engineRenderOnly = new List<double>();
                var bareTimes = new List<double>();
                var coarseTimes = new List<double>();
                var noHudTimes = new List<double>();
                var noParticleTimes = new List<double>();
                var oneHandOverTimes = new List<double>();
                var coarseStats = default(RenderStats);
                // CPU time of the whole process (the software GL's threads included) per frame: the work a frame takes,
                // less swayed than wall time by other processes on a shared machine.
                double engineCpu = 0, engineRenderCpu = 0, bareCpu = 0, coarseCpu = 0, noHudCpu = 0, noParticleCpu = 0, oneHandOverCpu = 0;
                var worldDrawers = renderer.WorldDrawers.ToArray();
                const int PerBlock = 25;
                var blocks = Math.Max(2, frames / PerBlock);
                var warm = 0L;
                // A level's first seconds type the instruction out and start its sequences: not steady state.
                Measure(0, 0, o.Level is null || q > 1 ? Warmup : LevelWarmup, EngineFrame, ref warm);
                Measure(0, 0, Warmup, bare.Frame, ref warm);
                records = [];
                for (var f = 0; f < (blocks * PerBlock) + SwitchWarmup + PerBlock; f++)
                    records[f] = new ViewRecord(renderer.Statics.Count, (MeshRenderer.All.Count * 2) + 64);
                bare.Records = records;
                Array.Clear(parts);
                long allocated = 0;
                var blockBytes = new List<long>(blocks);
                for (var b = 0; b < blocks; b++)
                {
                    var blockStart = allocated;
                    recording = true;
                    engineTimes.AddRange(Measure(PerBlock, b * PerBlock, SwitchWarmup, EngineFrame, ref allocated, () => countBytes = true));
                    recording = false;
                    engineCpu += lastCpuMs;
                    engineRenderOnly.AddRange(lastRenderOnly);
                    engineRenderCpu += lastRenderOnlyCpuMs;
                    blockBytes.Add(allocated - blockStart);
                    countBytes = false;
                    var ignored = 0L;
                    bareTimes.AddRange(Measure(PerBlock, b * PerBlock, SwitchWarmup, bare.Frame, ref ignored));
                    bareCpu += lastCpuMs;
                    if (coarse is not null)
                    {
                        var fineStats = stats;
                        coarse.Use(true);
                        partsNow = coarseParts;
                        coarseTimes.AddRange(Measure(PerBlock, b * PerBlock, SwitchWarmup, EngineFrame, ref ignored));
                        coarseCpu += lastCpuMs;
                        partsNow = parts;
                        coarse.Use(false);
                        coarseStats = stats;
                        stats = fineStats;
                    }

                    if (o.BenchParts)
                    {
                        var fineStats = stats;
                        drawHud = false;
                        noHudTimes.AddRange(Measure(PerBlock, b * PerBlock, SwitchWarmup, EngineFrame, ref ignored));
                        noHudCpu += lastCpuMs;
                        drawHud = true;
                        renderer.WorldDrawers.Clear();
                        noParticleTimes.AddRange(Measure(PerBlock, b * PerBlock, SwitchWarmup, EngineFrame, ref ignored));
                        noParticleCpu += lastCpuMs;
                        renderer.WorldDrawers.AddRange(worldDrawers);
                        var share = renderer.HandOverShare;
                        renderer.HandOverShare = 0f;
                        oneHandOverTimes.AddRange(Measure(PerBlock, b * PerBlock, SwitchWarmup, EngineFrame, ref ignored));
                        oneHandOverCpu += lastCpuMs;
                        renderer.HandOverShare = share;
                        stats = fineStats;
                    }
                }

                bare.Dispose();
                var n = blocks * (PerBlock + SwitchWarmup);
                var measured = blocks * PerBlock;
                // Steady state is the median block: an event (a log line, a mission stage) allocates in a few, per-frame work in all.
                blockBytes.Sort();
                var steadyBytes = blockBytes[blockBytes.Count / 2] / (double)PerBlock;
                if (steadyBytes > 0)
                    allocationFailures.Add($"FAIL: the renderer's frames at quality {q} allocate {steadyBytes:0.0} B per frame in steady state (the median block of {PerBlock}); a frame should allocate nothing. In all {allocated} B in {measured} frames: engine step {bytes[0]} B, 3D {bytes[1]} B, UI {bytes[2]} B.");
                results.Add(($"renderer  q{q}", Median(engineTimes), P99(engineTimes),
                    $"render only (the engine step timed apart) median {Median(engineRenderOnly):0.00}; chunks drawn {stats.ChunksDrawn}/{stats.ChunksTotal}, draw calls {stats.DrawCalls}, moving meshes {stats.DynamicDrawn}, uniform uploads {stats.Uniforms}; per frame: engine step {parts[0] / n:0.00}, 3D {parts[1] / n:0.00}{(o.BenchSplit ? $" (shadow pass {parts[4] / n:0.00})" : "")}, UI {parts[2] / n:0.00} (its hand-over to the GL {hudSubmit[0] / Math.Max(1, hudSubmitFrames[0]):0.00} in {hudSubmitFrames[0]} frames, {hudSubmit[1] / Math.Max(1, hudSubmitFrames[1]):0.00} in the {hudSubmitFrames[1]} that drew text pictures), present {parts[3] / n:0.00}; managed allocation: steady state {steadyBytes:0} B/frame, in all {allocated / (double)measured:0} B/frame (engine step {bytes[0] / (double)measured:0}, 3D {bytes[1] / (double)measured:0}, UI {bytes[2] / (double)measured:0})"));
                results.Add(($"bare loop q{q}", Median(bareTimes), P99(bareTimes), $"the renderer's visible set at each pose, in its order: draw calls {bare.DrawCalls}, uniform uploads {bare.Uniforms}{(bare.Unrecorded > 0 ? $", {bare.Unrecorded} frames culled by the bare loop itself" : "")}; renderer/bare: render only {Paired(engineRenderOnly, bareTimes, PerBlock)}, whole frame {Paired(engineTimes, bareTimes, PerBlock)}; CPU per frame: renderer {engineCpu / measured:0.00} (render only {engineRenderCpu / measured:0.00}), bare {bareCpu / measured:0.00}, renderer/bare: render only {engineRenderCpu / bareCpu:0.00}x, whole frame {engineCpu / bareCpu:0.00}x"));
                if (o.BenchParts)
                {
                    results.Add(($"no HUD    q{q}", Median(noHudTimes), P99(noHudTimes), $"the renderer without its HUD: renderer/no HUD {Paired(engineTimes, noHudTimes, PerBlock)}; CPU per frame {noHudCpu / measured:0.00}, renderer/no HUD {engineCpu / noHudCpu:0.00}x"));
                    results.Add(($"no sparks q{q}", Median(noParticleTimes), P99(noParticleTimes), $"the renderer without particles: renderer/no particles {Paired(engineTimes, noParticleTimes, PerBlock)}; CPU per frame {noParticleCpu / measured:0.00}, renderer/no particles {engineCpu / noParticleCpu:0.00}x"));
                    results.Add(($"1 hand-over q{q}", Median(oneHandOverTimes), P99(oneHandOverTimes), $"the renderer handing its 3D to the GL only at the end, not also part-way: renderer/that {Paired(engineTimes, oneHandOverTimes, PerBlock)}; CPU per frame {oneHandOverCpu / measured:0.00}, renderer/that {engineCpu / oneHandOverCpu:0.00}x"));
                }
                if (coarse is not null)
                {
                    results.Add(($"coarse    q{q}", Median(coarseTimes), P99(coarseTimes),
                        $"the same geometry in {StaticMergeSettings.Coarse.CellSize:0} m tiles, props and trees in detail to the horizon, ground casting: chunks drawn {coarseStats.ChunksDrawn}/{coarseStats.ChunksTotal}, {coarseStats.ChunkVertices} vertices (fine: {stats.ChunkVertices}); 3D {coarseParts[1] / n:0.00}{(o.BenchSplit ? $" (shadow pass {coarseParts[4] / n:0.00})" : "")}, present {coarseParts[3] / n:0.00}; renderer/coarse {Paired(engineTimes, coarseTimes, PerBlock)} median, {P99(engineTimes) / P99(coarseTimes):0.00}x p99; CPU per frame {coarseCpu / measured:0.00}, renderer/coarse {engineCpu / coarseCpu:0.00}x"));
                }
            }

            if (o.Level is not null)
            {
                coarse?.Dispose();
                reloads = MeasureReloads(renderer, ui);
            }
        }
        finally
        {
            Runtime.Shutdown();
            ui.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }

        var what = o.Level is { } shown ? $"play scene level {shown}" : $"{BoxCount} boxes merged into chunks";
        Console.WriteLine($"Rendered frames at 1280x720, {what}, {frames} frames per pass (ms per frame):");
        foreach (var r in results)
            Console.WriteLine($"  {r.Name}: median {r.Median:0.00}  p99 {r.P99:0.00}  ({r.Extra})");

        if (reloads is { Count: > 0 })
            Console.WriteLine($"Warm reload of the play scene to its first presented frame ({reloads.Count} reloads, as Retry does): median {Median(reloads):0} ms, max {reloads.Max():0} ms");
        var startups = o.BenchReloads && o.Level is not null ? [] : MeasureStartup(dataDir, 7);
        if (startups.Count > 0)
            Console.WriteLine($"Start-up to first presented frame (whole process, {startups.Count} runs, Showcase scene): median {Median(startups):0} ms, max {startups.Max():0} ms");
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }

        foreach (var f in allocationFailures)
            Console.WriteLine(f);
        return allocationFailures.Count > 0 ? 1 : 0;
    }

    /// <summary>A ground and a 60×50 grid of boxes of varied size and colour; the ground does not cast shadows.</summary>
    private static void BuildScene()
    {
        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>();
        RenderSettings.FogDensity = 0.004f;

        var ground = new MeshBuilder().AddQuad(new(-400, 0, -400), new(-400, 0, 400), new(400, 0, 400), new(400, 0, -400), new EngineColor(0.36f, 0.55f, 0.3f)).Build("Ground");
        var g = new GameObject("Ground");
        var gr = g.AddComponent<MeshRenderer>();
        gr.Mesh = ground;
        gr.IsStatic = true;
        gr.CastShadows = false;

        // The boxes go through the game's merger, as a map's buildings do.
        var rng = new Random(7);
        var batch = new StaticBatch("Boxes");
        for (var i = 0; i < BoxCount; i++)
        {
            var x = (i % 60) - 30;
            var z = (i / 60) - 25;
            var h = 1f + ((float)rng.NextDouble() * 6f);
            var centre = new Vector3(x * 8f, h * 0.5f, z * 8f);
            var size = new Vector3(3f + ((float)rng.NextDouble() * 3f), h, 3f + ((float)rng.NextDouble() * 3f));
            var colour = new EngineColor(0.4f + ((float)rng.NextDouble() * 0.6f), 0.4f + ((float)rng.NextDouble() * 0.5f), 0.4f + ((float)rng.NextDouble() * 0.4f));
            batch.At(centre).AddBox(centre, size, colour);
        }

        StaticBatch.Instantiate(batch.Finish(), new GameObject("Boxes").Transform);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<EngineCamera>();
    }

    /// <summary>A slow drive across the grid at truck height, the same path for both loops.</summary>
    private static (Vector3 Position, Vector3 Target) CameraPose(int frame)
    {
        var t = frame / 120f;
        var pos = origin + new Vector3(MathF.Sin(t) * 120f, 4f, -150f + (frame % 300 * 0.6f));
        var target = pos + new Vector3(MathF.Sin(t * 0.7f) * 20f, -2f, 40f);
        return (pos, target);
    }

    private static void PlaceCamera(int frame)
    {
        var (pos, target) = CameraPose(frame);
        var cam = EngineCamera.Main!;
        cam.Transform.LocalPosition = pos;
        cam.Transform.LookAt(target);
    }

    /// <summary>
    /// Reloads the play scene as Retry does and times each reload to the end of its first presented frame
    /// (scene build, level set-up, the renderer taking the new statics, drawing and presenting).
    /// </summary>
    private static List<double> MeasureReloads(SceneRenderer renderer, UiRenderer ui)
    {
        const int Reloads = 7;
        var times = new List<double>(Reloads);

        // The level as the player has seen it before pressing Retry: its first frames (uploads, shader variants, the
        // driver's first draw of each state) belong to the start, not to a warm reload.
        PlayFrames(renderer, ui, 10);
        for (var i = 0; i < Reloads; i++)
        {
            var sw = Stopwatch.StartNew();
            SceneManager.LoadSceneNow(GameBuild.GamePlay);
            Runtime.Step(1f / 60f);
            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            ui.Prepare(w, h);
            renderer.Prepare(w, h);
            Raylib.BeginDrawing();
            renderer.Compose(w, h);
            ui.Draw(w, h);
            Raylib.EndDrawing();
            times.Add(sw.Elapsed.TotalMilliseconds);

            // A few frames of play between reloads, as a player sees the level before pressing Retry.
            PlayFrames(renderer, ui, 10);
        }

        return times;
    }

    private static void PlayFrames(SceneRenderer renderer, UiRenderer ui, int frames)
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        for (var f = 0; f < frames; f++)
        {
            Runtime.Step(1f / 60f);
            ui.Prepare(w, h);
            renderer.Prepare(w, h);
            Raylib.BeginDrawing();
            renderer.Compose(w, h);
            ui.Draw(w, h);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Draws warm-up frames, then measured ones; adds what the measured frames allocated to <paramref name="allocated"/>.</summary>
    private static List<double> Measure(int frames, int firstFrame, int warmup, Action<int> frame, ref long allocated, Action? measuring = null)
    {
        for (var i = 0; i < warmup; i++)
            frame(firstFrame + i);
        measuring?.Invoke();
        var times = new List<double>(frames);
        var sw = Stopwatch.StartNew();
        var cpu = Environment.CpuUsage.TotalTime;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var last = sw.Elapsed.TotalMilliseconds;
        var stepCpu = 0.0;
        lastRenderOnly.Clear();
        for (var i = 0; i < frames; i++)
        {
            frameStepMs = 0;
            frameStepCpuMs = 0;
            frame(firstFrame + warmup + i);
            var now = sw.Elapsed.TotalMilliseconds;
            times.Add(now - last);
            lastRenderOnly.Add(now - last - frameStepMs);
            stepCpu += frameStepCpuMs;
            last = now;
        }

        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        lastCpuMs = (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds;
        lastRenderOnlyCpuMs = lastCpuMs - stepCpu;
        return times;
    }

    /// <summary>
    /// The ratio of two loops as the median of their per-block ratios (each block of <paramref name="block"/> frames of
    /// one loop against the block of the other drawn right after it, so both share the machine's load of the moment),
    /// with the middle half of those ratios as its spread.
    /// </summary>
    internal static string Paired(List<double> a, List<double> b, int block)
    {
        var n = Math.Min(a.Count, b.Count) / block;
        if (n == 0)
            return "n/a";
        var ratios = new List<double>(n);
        for (var i = 0; i < n; i++)
            ratios.Add(Median(a.GetRange(i * block, block)) / Median(b.GetRange(i * block, block)));
        ratios.Sort();
        return string.Create(CultureInfo.InvariantCulture, $"{Median(ratios):0.00}x (middle half of {n} blocks {Quantile(ratios, 0.25):0.00}–{Quantile(ratios, 0.75):0.00})");
    }

    /// <summary>The q-quantile of sorted values, interpolated between neighbours.</summary>
    private static double Quantile(List<double> sorted, double q)
    {
        var at = q * (sorted.Count - 1);
        var lo = (int)Math.Floor(at);
        var hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (at - lo));
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[(s.Count / 2) - 1] + s[s.Count / 2]) / 2;
    }

    private static double P99(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s[Math.Min(s.Count - 1, (int)Math.Ceiling(s.Count * 0.99) - 1)];
    }

    private static List<double> MeasureStartup(string dataDir, int runs)
    {
        var times = new List<double>();
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Haulroad.Desktop.exe" : "Haulroad.Desktop");
        if (!File.Exists(apphost))
        {
            Console.Error.WriteLine($"Start-up not measured: {apphost} is missing.");
            return times;
        }
        for (var i = 0; i < runs; i++)
        {
            var psi = new ProcessStartInfo(apphost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--scene", "Showcase", "--exit-after", "0", "--report-first-frame", "--data-dir", dataDir })
                psi.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            double? at = null;
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (line == "first-frame" && at is null)
                    at = sw.Elapsed.TotalMilliseconds;
            }

            p.WaitForExit();
            if (at is { } ms)
                times.Add(ms);
        }

        return times;
    }

    /// <summary>
    /// The scene's static geometry merged again with the coarse settings, so one run can draw the same
    /// vertices both ways: the scene's own renderers and the coarse ones are switched on in turn.
    /// </summary>
    private sealed class CoarseSet
    {
        private readonly List<MeshRenderer> fine = [];
        private readonly List<MeshRenderer> coarse;

        private CoarseSet(List<MeshRenderer> fine, List<MeshRenderer> coarse)
        {
            this.fine = fine;
            this.coarse = coarse;
            Use(false);
        }

        public static CoarseSet Build()
        {
            var fine = new List<MeshRenderer>();
            var batch = new StaticBatch("Coarse", StaticMergeSettings.Coarse);
            foreach (var r in MeshRenderer.All)
            {
                if (!r.IsStatic || r.Mesh is not { } mesh)
                    continue;
                fine.Add(r);
                // As the maps were: no stand-ins, every model in detail at every distance.
                if (r.DrawFrom <= 0f)
                    batch.AddMesh(mesh, r.Transform.LocalToWorld, r.Material);
            }

            return new CoarseSet(fine, StaticBatch.Instantiate(batch.Finish(), new GameObject("CoarseStatics").Transform));
        }

        /// <summary>Removes the coarse renderers, so the scene's own statics are all that is left.</summary>
        public void Dispose()
        {
            Use(false);
            if (coarse.Count > 0)
                EngineObject.Destroy(coarse[0].Transform.Parent!.GameObject);
        }

        public void Use(bool useCoarse)
        {
            foreach (var r in fine)
                r.Enabled = !useCoarse;
            foreach (var r in coarse)
                r.Enabled = useCoarse;
        }
    }

    /// <summary>
    /// What a plain raylib program would do to draw the same geometry: the same shaders and uniforms, the scene's camera
    /// lens, sun and shadow framing; in the view exactly the statics and moving meshes the renderer drew at the same camera
    /// pose, in its order (its culling, sorting and batching cost the renderer only), each moving mesh on its own (instanced
    /// where the renderer has made its mesh instanced); at quality 2 a shadow pass of its own. No particles, no HUD.
    /// </summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly SceneRenderer source;
        private readonly QualityProfile quality;
        private readonly Shader lit;
        private readonly Shader depth;
        private readonly Shader moving;
        private readonly Shader movingInstanced;
        private Raylib_cs.Material litMaterial;
        private Raylib_cs.Material depthMaterial;
        private Raylib_cs.Material movingMaterial;
        private Raylib_cs.Material movingInstancedMaterial;
        private Raylib_cs.Material depthInstancedMaterial;
        private readonly Matrix4x4[] one = new Matrix4x4[1];
        private readonly int movingUnlitAt;
        private readonly int movingInstancedUnlitAt;
        private readonly uint fbo;
        private readonly uint depthTex;
        private readonly int size;

        public BareLoop(SceneRenderer source, QualityProfile quality)
        {
            this.source = source;
            this.quality = quality;
            lit = source.LitShader;
            depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
            litMaterial = Raylib.LoadMaterialDefault();
            litMaterial.Shader = lit;
            depthMaterial = Raylib.LoadMaterialDefault();
            depthMaterial.Shader = depth;
            (moving, movingInstanced) = source.MovingShaders;
            movingMaterial = Raylib.LoadMaterialDefault();
            movingMaterial.Shader = moving;
            movingInstancedMaterial = Raylib.LoadMaterialDefault();
            movingInstancedMaterial.Shader = movingInstanced;
            movingUnlitAt = Raylib.GetShaderLocation(moving, "unlit");
            movingInstancedUnlitAt = Raylib.GetShaderLocation(movingInstanced, "unlit");
            depthInstancedMaterial = Raylib.LoadMaterialDefault();
            depthInstancedMaterial.Shader = source.DepthInstancedShader;
            if (quality.Shadows)
            {
                size = quality.ShadowMapSize;
                fbo = Rlgl.LoadFramebuffer();
                Rlgl.EnableFramebuffer(fbo);
                depthTex = Rlgl.LoadTextureDepth(size, size, false);
                Rlgl.FramebufferAttach(fbo, depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                Rlgl.DisableFramebuffer();
            }
        }

        /// <summary>The renderer's view at each camera pose (by frame); a pose without one is culled by the frustum here.</summary>
        public Dictionary<int, ViewRecord>? Records { get; set; }

        /// <summary>Measured frames that found no complete record of the renderer's view.</summary>
        public int Unrecorded { get; set; }

        /// <summary>Draw calls and uniform uploads of the last frame.</summary>
        public int DrawCalls { get; private set; }

        public int Uniforms { get; private set; }

        public void Frame(int frame)
        {
            // The scene's own camera lens, sun and shadow framing, so both loops draw the same geometry and pixels.
            var (pos, target) = CameraPose(frame);
            var cam = EngineCamera.Main;
            var fov = cam is null ? 60f : Math.Clamp(cam.FieldOfView, 1f, 170f);
            var near = cam is null ? 0.3f : Math.Max(0.01f, cam.NearClip);
            var far = cam is null ? quality.DrawDistance : Math.Max(near + 1f, Math.Min(cam.FarClip, quality.DrawDistance));
            var chunks = source.Statics;
            var lightVP = Matrix4x4.Identity;
            var sun = Light.Sun;
            var sunDir = sun is not null && sun.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
            var sunColor = sun is null ? new Vector3(0.9f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
            DrawCalls = 0;
            Uniforms = 0;
            if (quality.Shadows && sun is { Shadows: true })
            {
                var extent = quality.ShadowExtent;
                var flat = Vector3.Normalize(new Vector3(target.X - pos.X, 0f, target.Z - pos.Z));
                var vehicle = PlayerRegistry.ActiveVehicle;
                var followVehicle = vehicle is { ActiveInHierarchy: true } && Vector3.Distance(vehicle.Transform.Position, pos) < extent * 0.5f;
                var centre = followVehicle ? vehicle!.Transform.Position + (flat * extent * 0.2f) : pos + (flat * extent * 0.35f);
                centre.Y = followVehicle ? vehicle!.Transform.Position.Y : 0f;
                var texelWorld = extent / size;
                centre.X = MathF.Round(centre.X / texelWorld) * texelWorld;
                centre.Z = MathF.Round(centre.Z / texelWorld) * texelWorld;
                var rt = new RenderTexture2D
                {
                    Id = fbo,
                    Texture = new Raylib_cs.Texture2D { Width = size, Height = size, Mipmaps = 1 },
                    Depth = new Raylib_cs.Texture2D { Id = depthTex, Width = size, Height = size, Mipmaps = 1 },
                };
                Raylib.BeginTextureMode(rt);
                Raylib.ClearBackground(RlColor.White);
                Rlgl.SetClipPlanes(1.0, 320.0);
                var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
                Raylib.BeginMode3D(new Camera3D(centre - (sunDir * 150f), centre, up, extent, CameraProjection.Orthographic));
                lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(0);
                var lightFrustum = new Frustum(lightVP);
                foreach (var c in chunks)
                {
                    if (c.CastShadows && !c.Transparent && lightFrustum.Intersects(c.Bounds) && SceneRenderer.WithinDrawDistance(c.Bounds, c.DrawDistance, quality.DetailScale, pos, c.DrawFrom))
                    {
                        Raylib.DrawMesh(c.Mesh, depthMaterial, c.Model);
                        DrawCalls++;
                    }
                }

                DrawMoving(lightFrustum, shadowPass: true);
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToRl(RenderSettings.SkyColor));
            Rlgl.SetClipPlanes(near, far);
            Raylib.BeginMode3D(new Camera3D(pos, target, Vector3.UnitY, fov, CameraProjection.Perspective));
            SetScene(lit, pos, sunDir, sunColor, lightVP);
            SetScene(moving, pos, sunDir, sunColor, lightVP);
            SetScene(movingInstanced, pos, sunDir, sunColor, lightVP);
            if (quality.Shadows)
            {
                Rlgl.ActiveTextureSlot(10);
                Rlgl.EnableTexture(depthTex);
                Rlgl.ActiveTextureSlot(0);
            }

            var frustum = new Frustum(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
            var offsetAt = Raylib.GetShaderLocation(lit, "worldOffset");
            // The same set the renderer drew at this pose (its culling is its own cost, so none of it is done here).
            ViewRecord? seen = null;
            if (Records is not null && Records.TryGetValue(frame, out var record) && record.Complete)
                seen = record;
            else if (Records is not null)
                Unrecorded++;
            var count = seen?.StaticCount ?? chunks.Count;
            for (var k = 0; k < count; k++)
            {
                var c = chunks[seen?.Statics[k] ?? k];
                if (seen is null && (!frustum.Intersects(c.Bounds) || !SceneRenderer.WithinDrawDistance(c.Bounds, c.DrawDistance, quality.DetailScale, pos, c.DrawFrom)))
                    continue;
                var offset = c.Offset;
                Raylib.SetShaderValue(lit, offsetAt, &offset, ShaderUniformDataType.Vec3);
                litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(c.Tint);
                Raylib.DrawMesh(c.Mesh, litMaterial, c.Model);
                Uniforms++;
                DrawCalls++;
            }

            if (seen is null)
            {
                DrawMoving(frustum, shadowPass: false);
            }
            else
            {
                for (var k = 0; k < seen.MovingCount; k++)
                    DrawOne(seen.Moving[k], shadowPass: false);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        private void SetScene(Shader shader, Vector3 pos, Vector3 sunDir, Vector3 sunColor, Matrix4x4 lightVP)
        {
            SetVec3(shader, "sunDir", sunDir);
            SetVec3(shader, "sunColor", sunColor);
            SetVec3(shader, "ambientSky", Rgb(RenderSettings.AmbientSky));
            SetVec3(shader, "ambientGround", Rgb(RenderSettings.AmbientGround));
            SetVec3(shader, "fogColor", Rgb(RenderSettings.FogColor));
            SetVec3(shader, "viewPos", pos);
            var fog = quality.Fog ? Math.Max(0f, RenderSettings.FogDensity) : 0f;
            Uniforms += 10;
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogDensity"), &fog, ShaderUniformDataType.Float);
            var on = quality.Shadows ? 1 : 0;
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowsOn"), &on, ShaderUniformDataType.Int);
            var zero = 0;
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "unlit"), &zero, ShaderUniformDataType.Int);
            if (quality.Shadows)
            {
                var texel = 1f / size;
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowTexel"), &texel, ShaderUniformDataType.Float);
                Raylib.SetShaderValueMatrix(shader, Raylib.GetShaderLocation(shader, "lightVP"), lightVP);
                var slot = 10;
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowMap"), &slot, ShaderUniformDataType.Int);
                Uniforms += 3;
            }
        }

        private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

        /// <summary>Every moving mesh in view, one draw each, as a plain program would draw the vehicles and traffic.</summary>
        private void DrawMoving(in Frustum frustum, bool shadowPass)
        {
            var all = MeshRenderer.All;
            for (var i = 0; i < all.Count; i++)
            {
                var r = all[i];
                if (r.IsStatic || r.Mesh is not { } mesh || (shadowPass && (!r.CastShadows || r.Material.Transparent)))
                    continue;
                if (frustum.Intersects(mesh.Bounds.Transformed(r.Transform.LocalToWorld)))
                    DrawOne(r, shadowPass);
            }
        }

        private void DrawOne(MeshRenderer r, bool shadowPass)
        {
            if (r.Mesh is not { } mesh)
                return;
            var world = r.Transform.LocalToWorld;
            var (gpu, instanced) = source.Uploaded(mesh);
            var model = Matrix4x4.Transpose(world);
            if (shadowPass)
            {
                one[0] = model;
                if (instanced)
                    Raylib.DrawMeshInstanced(gpu, depthInstancedMaterial, one, 1);
                else
                    Raylib.DrawMesh(gpu, depthMaterial, model);
                DrawCalls++;
                return;
            }

            var tint = SceneRenderer.ToRl(r.Material.Color);
            var unlit = r.Material.Unlit ? 1 : 0;
            DrawCalls++;
            Uniforms++;
            if (instanced)
            {
                movingInstancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
                Raylib.SetShaderValue(movingInstanced, movingInstancedUnlitAt, &unlit, ShaderUniformDataType.Int);
                one[0] = model;
                Raylib.DrawMeshInstanced(gpu, movingInstancedMaterial, one, 1);
            }
            else
            {
                movingMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
                Raylib.SetShaderValue(moving, movingUnlitAt, &unlit, ShaderUniformDataType.Int);
                Raylib.DrawMesh(gpu, movingMaterial, model);
            }
        }

        private static void SetVec3(Shader shader, string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &v, ShaderUniformDataType.Vec3);

        public void Dispose()
        {
            if (fbo != 0)
            {
                Rlgl.UnloadFramebuffer(fbo);
                Rlgl.UnloadTexture(depthTex);
            }

            Raylib.UnloadShader(depth);
        }
    }
}
