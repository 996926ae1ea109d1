using System.Numerics;
using Haulroad.Desktop.Audio;
using Haulroad.Desktop.Input;
using Haulroad.Desktop.Platform;
using Haulroad.Desktop.Rendering;
using Haulroad.Desktop.UI;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Scenes.Development;
using Haulroad.Game.Scenes.Maps;
using Raylib_cs;

namespace Haulroad.Desktop;

/// <summary>The executable's run: boots the engine, opens the window and runs the frame loop (or the headless loop).</summary>
internal static class DesktopHost
{
    /// <summary>A stall longer than this is not simulated in one go.</summary>
    public const float MaxFrameDelta = 0.25f;

    public const float HeadlessStep = 1f / 60f;

    public const string WindowTitle = "Haulroad";

    public const int MinWindowWidth = 320;

    public const int MinWindowHeight = 180;

    public static int Run(DesktopOptions o)
    {
        var dataDir = o.DataDir ?? DataFolder.Default();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Haulroad: the data folder {dataDir} cannot be created ({e.Message}).");
            return 1;
        }

        // fc-match takes a few tens of milliseconds and the glyphs more: find and rasterise the font while the window opens.
        if (!o.Headless)
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fontLookup = o.Headless ? null : Task.Run(() =>
        {
            var path = FontLocator.Locate(o.FontPath ?? Environment.GetEnvironmentVariable("HAULROAD_FONT"));
            return (Path: path, Atlas: UiRenderer.PrepareFont(path));
        });

        Runtime.Boot(new EngineOptions
        {
            DataPath = dataDir,
            Headless = o.Headless,
            BuildsVisuals = !o.Headless,
            MakesSound = !o.Headless,
            LogToConsole = true,
            LogToFile = true,
            Identifier = BuildSettings.ReadApplicationId(AppContext.BaseDirectory),
        });
        if (o.CrossPromotionFeed is { } feed)
            GamePlatform.Settings = GamePlatform.Settings with { CrossPromotion = GamePlatform.Settings.CrossPromotion with { FeedOverride = feed } };
        // The bindings file is read (or written fresh) while the window opens: the first use of the JSON serialiser is slow.
        var bindingsLoad = o.Headless ? null : Task.Run(() => BindingTable.Load(dataDir));
        Application.SetUrlOpener(UrlOpener.Open);
        Application.SetClock(() => DateTimeOffset.UtcNow);
        GameBuild.Install();
        // The command line's level holds for the whole run, also over a settings screen that applies the saved one;
        // the saved setting itself is left alone.
        using var holdQuality = o.Quality is { } q ? new QualityHold(q) : null;

        if (o.Level is { } level)
        {
            DirectStart.Store(level, o.Mode ?? DirectStart.DefaultMode);
            o.Scene = GameBuild.GamePlay;
        }

        var start = StartScene(o.Scene, out var error);
        if (start < 0)
        {
            Console.Error.WriteLine($"Haulroad: {error}");
            Runtime.Shutdown();
            return 2;
        }

        // Generating the maps takes most of a second: start it now so the splash (or the window opening) hides it.
        // From the title every map may be chosen; straight into a level only its own is needed, and the play scene
        // waits for it (and the level tables) first, so it goes to the workers ahead of the sounds and vehicle meshes.
        if (start == GameBuild.GamePlayIndex)
            _ = PlayScene.PrepareAsync();
        _ = ContentPreparation.PrepareAsync();
        if (start < GameBuild.GamePlayIndex)
            _ = MapBuilder.PrepareAsync();

        try
        {
            var autoplay = AutoplayWatch.Start(o);
            return o.Headless ? RunHeadless(o, start, autoplay) : RunWindow(o, start, fontLookup!, bindingsLoad!, autoplay);
        }
        finally
        {
            Runtime.Shutdown();
        }
    }

    /// <summary>Keeps the quality level at a value while it lives: any other level set meanwhile is set back.</summary>
    internal sealed class QualityHold : IDisposable
    {
        private readonly int level;

        public QualityHold(int level)
        {
            this.level = level;
            QualitySettings.SetQualityLevel(level);
            QualitySettings.Changed += Restore;
        }

        private void Restore(int changed)
        {
            if (changed != level)
                QualitySettings.SetQualityLevel(level);
        }

        public void Dispose() => QualitySettings.Changed -= Restore;
    }

    /// <summary>The build index of the named scene (exact name first, then ignoring case), or the first scene.</summary>
    internal static int StartScene(string? name, out string error)
    {
        error = "";
        var list = SceneManager.BuildList;
        if (list.Count == 0)
        {
            error = "the build has no scenes";
            return -1;
        }

        if (name is null)
            return 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Name == name)
                return i;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].Name, name, StringComparison.OrdinalIgnoreCase))
                return i;
        }

        error = $"no scene named '{name}' (the game's: {string.Join(", ", GameBuild.GameScenes().Select(s => s.Name))}; "
            + $"development: {string.Join(", ", DevelopmentScenes.All.Select(s => s.Name))})";
        return -1;
    }

    private static int RunHeadless(DesktopOptions o, int start, AutoplayWatch? autoplay)
    {
        UISystem.ScreenSize = new Vector2(o.Width, o.Height);
        var stats = o.Stats ? new FrameStats() : null;
        SceneManager.LoadSceneNow(start);
        try
        {
            while (!Application.QuitRequested)
            {
                stats?.Mark(FrameStats.Part.Start);
                Runtime.Step(HeadlessStep);
                stats?.Mark(FrameStats.Part.Step);
                stats?.EndFrame();
                if (autoplay?.ExitCode() is { } code)
                    return code;
                if (o.ExitAfter is { } limit && Time.UnscaledTime >= limit)
                    break;
            }

            return 0;
        }
        finally
        {
            stats?.Print(default, "headless");
            if (stats is not null)
                Console.WriteLine(MemoryReport.Describe(0, 0));
        }
    }

    private static int RunWindow(DesktopOptions o, int start, Task<(string? Path, FontAtlas? Atlas)> fontLookup, Task<BindingTable> bindingsLoad, AutoplayWatch? autoplay)
    {
        var noDisplay = DisplayProbe.Check(Environment.GetEnvironmentVariable, out var probe);
        using var displayHeld = probe;
        if (noDisplay is not null)
        {
            Console.Error.WriteLine($"Haulroad: {noDisplay}. Use --headless to run without a window.");
            return 1;
        }

        var (width, height) = DisplayProbe.Fit(o.Width, o.Height, probe.Screen);
        if ((width, height) != (o.Width, o.Height))
            Engine.Debug.Log($"Window: {o.Width}×{o.Height} does not fit the display; opening {width}×{height}.");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (o.Msaa > 0)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, WindowTitle);
        probe.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Haulroad: the window could not be opened (no display?). Use --headless to run without one.");
            return 1;
        }

        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (o.Fullscreen)
            Raylib.ToggleBorderlessWindowed();

        var renderer = new SceneRenderer { RenderScale = o.RenderScale };
        var (fontPath, fontAtlas) = fontLookup.GetAwaiter().GetResult();
        var ui = new UiRenderer(fontPath, fontAtlas);
        var audio = new AudioOutput(initialise: true);
        var table = bindingsLoad.GetAwaiter().GetResult();
        var monkey = autoplay is null ? Monkey.Start(o) : null;
        var nativeTrim = new NativeHeapTrimmer();
        monkey?.GpuResources = () => $"{renderer.ResourceCounts}, {ui.ResourceCounts}, heap trims {nativeTrim.Trims}";
        monkey?.HeapTrimmed = () => nativeTrim.CaughtUp(renderer.Released + ui.Released);
        var input = new InputRouter(table)
        {
            DrivesInput = autoplay is null && monkey is null,
            Latch = MouseLatch.TryAttach(WindowTitle, MinWindowWidth, MinWindowHeight),
        };
        if (input.Latch is null)
            Engine.Debug.Log("Input: clicks shorter than a frame cannot be kept on this platform.");
        var menuKeys = new MenuKeys();
        var bindings = new BindingsHost(new PlayerBindings(table, Application.DataPath), input);
        bindings.Install();
        var presses = new ScriptedPresses(o.Presses);
        Vibration.Vibrated += Rumble;
        var screenshotPending = o.ScreenshotPath is not null;
        var nextPeriodicShot = 0f;
        var periodicShots = 0;
        var firstFrame = true;
        var overlay = false;
        var stats = o.Stats ? new FrameStats() : null;
        using var trim = new HeapTrim();
        try
        {
            UISystem.ScreenSize = new Vector2(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
            SceneManager.LoadSceneNow(start);
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                    Raylib.ToggleBorderlessWindowed();
                if (Raylib.IsKeyPressed(KeyboardKey.F3))
                    overlay = !overlay;
                var w = Raylib.GetRenderWidth();
                var h = Raylib.GetRenderHeight();
                var drawable = w >= 1 && h >= 1 && !Raylib.IsWindowMinimized();
                if (drawable)
                    UISystem.ScreenSize = new Vector2(w, h);
                stats?.Mark(FrameStats.Part.Start);
                input.Update();
                bindings.Update();
                // While a new binding is being caught, its key must not also move the menu's focus or close the panel.
                if (!bindings.Bindings.HoldsGameInput)
                    menuKeys.Update(Raylib.GetFrameTime(), input);
                presses.Tick();
                autoplay?.AfterHostInput();
                monkey?.AfterHostInput();
                var dt = firstFrame ? 0f : o.FixedStep ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameDelta);
                Runtime.Step(dt);
                monkey?.AfterStep();
                audio.Update();
                stats?.Mark(FrameStats.Part.Step);

                var finishing = Application.QuitRequested || (o.ExitAfter is { } limit && Time.UnscaledTime >= limit);
                if (!drawable)
                {
                    // Minimised: keep polling events and time, draw nothing, and do not spin a core doing it.
                    Raylib.BeginDrawing();
                    Raylib.EndDrawing();
                    Raylib.WaitTime(0.03);
                    if (finishing)
                        break;
                    continue;
                }

                ui.Prepare(w, h);
                renderer.Prepare(w, h);
                Raylib.BeginDrawing();
                renderer.Compose(w, h);
                stats?.Mark(FrameStats.Part.World);
                ui.Draw(w, h);
                if (overlay)
                    DrawOverlay(renderer.Stats, w);
                stats?.Mark(FrameStats.Part.Ui);
                if (screenshotPending && (Time.UnscaledTime >= o.ScreenshotAt || finishing))
                {
                    screenshotPending = false;
                    SaveScreenshot(o.ScreenshotPath!);
                }

                if (autoplay?.ShotDue() is { } shot)
                    SaveScreenshot(shot);
                if (o.ShotsDir is not null && Time.UnscaledTime >= nextPeriodicShot)
                {
                    nextPeriodicShot += o.ShotsEvery;
                    SaveScreenshot(Path.Combine(o.ShotsDir, $"frame-{++periodicShots:0000}.png"));
                }

                Raylib.EndDrawing();
                stats?.EndFrame();
                if (firstFrame)
                {
                    firstFrame = false;
                    if (o.ReportFirstFrame)
                        Console.Out.WriteLine("first-frame");
                }

                trim.AfterPresent();
                // Freed storage stays in the C heap, which glibc keeps unless asked.
                nativeTrim.AfterFrame(Time.UnscaledTime, renderer.Released + ui.Released);

                if (finishing)
                    break;
                if (autoplay is { TakesShots: true } && autoplay.ShotRunExitCode() is { } code)
                    return code;
            }

            stats?.Print(renderer.Stats, audio.Ready ? $"{audio.VoiceCount} voices" : "no device");
            if (stats is not null)
            {
                var (meshes, bytes) = renderer.UploadedMeshes();
                Console.WriteLine(MemoryReport.Describe(bytes, meshes));
            }

            return monkey?.Finish() ?? 0;
        }
        finally
        {
            // Components see their OnDisable/OnDestroy (and the profile is flushed) while the GPU objects still exist.
            Runtime.Shutdown();
            ui.Dispose();
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>F3: frame rate and what the renderer drew, for whoever is tuning a scene.</summary>
    private static void DrawOverlay(RenderStats s, int width)
    {
        var x = Math.Max(0, (width - 480) / 2);
        const int Y = 8;
        Raylib.DrawRectangle(x, Y - 4, 480, 56, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawFPS(x + 6, Y);
        Raylib.DrawText($"{Raylib.GetFrameTime() * 1000f:0.0} ms  q{QualitySettings.EffectiveLevel}  {s.DrawCalls} draws", x + 104, Y, 20, Raylib_cs.Color.White);
        Raylib.DrawText($"chunks {s.ChunksDrawn}/{s.ChunksTotal} ({s.ChunkVertices} verts)  moving {s.DynamicDrawn}", x + 6, Y + 24, 20, Raylib_cs.Color.White);
    }

    /// <summary>The phone's vibration, on the first gamepad when there is one.</summary>
    private static void Rumble()
    {
        if (Raylib.IsGamepadAvailable(0))
            Raylib.SetGamepadVibration(0, 0.6f, 0.6f, Vibration.ShakeSeconds);
    }

    /// <summary>Saves what is drawn so far. TakeScreenshot would drop the folder part of the path.</summary>
    internal static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok)
                Engine.Debug.Log($"Screenshot saved: {full}");
            else
                Engine.Debug.LogWarning($"Screenshot could not be written to {full}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Debug.LogWarning($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}
