using System.Globalization;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Raylib_cs;

namespace Haulroad.Desktop;

/// <summary>
/// <c>--monkey SEED</c>: seeded random play through every scene in a real window, fed in where the
/// player's input arrives (pointer events into the UI, the driving axes and buttons), with stretches
/// of the automated driver so levels really get finished. Every ten seconds it prints a line with the
/// frame count and memory and checks the stored profile; at the end it prints a summary and exits
/// with <see cref="BrokenCode"/> if a component threw, an invariant broke or memory grew past its bound.
/// Quitting and outside links are intercepted so the run goes on.
/// </summary>
internal sealed class Monkey : ILogSink
{
    public const int BrokenCode = 4;

    public const float HeartbeatSeconds = 10f;

    /// <summary>
    /// Memory is compared with its level from this point of the run on, once caches and pools are warm
    /// (see <see cref="MemoryBound"/>).
    /// </summary>
    public const float WarmUpSeconds = 300f;

    /// <summary>How far the working set (measured after a full collection) may rise above its level after warm-up.</summary>
    public const double MemoryBoundMb = 20;

    /// <summary>The kinds <c>--monkey-focus</c> can repeat on their own.</summary>
    public static readonly IReadOnlyList<string> FocusKinds = ["clicks", "drag", "drive", "keys", "pause", "camera", "resize", "autoplay", "levels", "reload", "quality"];

    private const int Levels = 15;
    private const int Modes = 4;

    private readonly Random random;
    private readonly AutoDriver driver;
    private readonly List<Graphic> drawn = [];
    private readonly List<string> problems = [];
    private Action current = Action.Idle;
    private float actionEnds;
    private Vector2 pointer;
    private Vector2 dragFrom;
    private Vector2 dragTo;
    private float dragStart;
    private bool pointerDown;
    private float nextHeartbeat = HeartbeatSeconds;
    private int heartbeats;
    private float lastHeartbeat = -1f;
    private readonly MemoryBound bound = new(WarmUpSeconds - (HeartbeatSeconds / 2), MemoryBoundMb);
    private int frames;
    private int clicks;
    private int quits;
    private int exceptions;
    private int autoplayStretches;
    private int outcomes;
    private int completions;
    private bool outcomeShown;
    private readonly string? focus;
    private float drivingSince = -1f;
    private int sceneLoadedAt;
    private int preparationsAtLoad;
    private (int Mode, int Level)? lastPlayed;

    /// <summary>
    /// The renderers free what went undrawn for their idle period, checked once a period: after two of them
    /// (and a margin) nothing the previous scene drew is held any more.
    /// </summary>
    private static readonly int SettleFrames = (2 * Math.Max(Rendering.SceneRenderer.MeshIdleFrames, UI.UiRenderer.TextureIdleFrames)) + 60;

    // Development: hand the C heap's free pages back after each full collection, to tell what the
    // allocator merely keeps from what is really held.
    private readonly bool trimAfterCollection = Environment.GetEnvironmentVariable("HAULROAD_MONKEY_TRIM") == "1";

    private Monkey(int seed, string? focus)
    {
        random = new Random(seed);
        this.focus = focus;
        driver = AutoDriver.Install();
        driver.Enabled = false;
        Debug.AddSink(this);
        SceneManager.SceneLoaded += OnSceneLoaded;
        // Nothing leaves the machine: links are recorded (Application.OpenedUrls) but not opened.
        Application.SetUrlOpener(_ => true);
    }

    private enum Action
    {
        Idle,
        ClickButton,
        ClickAnywhere,
        Drag,
        Drive,
        PressKey,
        Resize,
        Autoplay,
        Reload,
        Quality,
    }

    public static Monkey? Start(DesktopOptions o) => o.MonkeySeed is { } seed ? new Monkey(seed, o.MonkeyFocus) : null;

    /// <summary>What the renderers hold on the GPU (counts), printed with every heartbeat.</summary>
    public Func<string>? GpuResources { get; set; }

    /// <summary>Whether the C heap has been trimmed since the renderers last freed something.</summary>
    public Func<bool>? HeapTrimmed { get; set; }

    private void OnSceneLoaded(Scene scene)
    {
        sceneLoadedAt = frames;
        preparationsAtLoad = PlayScene.Preparations;
    }

    /// <summary>The monkey's input for this frame, after the host has read the (idle) keyboard and mouse.</summary>
    public void AfterHostInput()
    {
        frames++;
        var now = Time.UnscaledTime;
        // A stretch of the driver ends with the level, so the outcome panel gets pressed too.
        if (now >= actionEnds || (current == Action.Autoplay && now > dragStart + 2f && driver.Outcome != AutoplayOutcome.Running) || LevelSeen(now))
            Next(now);

        switch (current)
        {
            case Action.Drag:
                var t = Math.Clamp((now - dragStart) / Math.Max(0.01f, actionEnds - dragStart), 0f, 1f);
                Move(Vector2.Lerp(dragFrom, dragTo, t));
                break;
        }

        if (driver.Enabled)
            driver.ReapplyInput();
    }

    /// <summary>After the engine's step: keep the run going through a quit, and check what must hold.</summary>
    public void AfterStep()
    {
        if (Application.QuitRequested)
        {
            quits++;
            Application.ResetQuit();
            SceneManager.LoadScene(GameBuild.MainMenu);
        }

        var gm = GameManager.Instance;
        if (gm is not null && EngineObject.IsAlive(gm))
            lastPlayed = (gm.ITCurrentMode, gm.ITCurrentLevel);
        var shown = gm is not null && EngineObject.IsAlive(gm) && (gm.ITLevelCompletePannel is { ActiveInHierarchy: true } || gm.ITLevelFailPannel is { ActiveInHierarchy: true });
        if (shown && !outcomeShown)
        {
            outcomes++;
            if (gm!.ITLevelCompletePannel is { ActiveInHierarchy: true })
                completions++;
        }

        outcomeShown = shown;

        var now = Time.UnscaledTime;
        if (now >= nextHeartbeat)
        {
            nextHeartbeat += HeartbeatSeconds;
            Heartbeat(now);
        }
    }

    /// <summary>Prints the summary; the exit code of the run.</summary>
    public int Finish()
    {
        Heartbeat(Time.UnscaledTime);
        Debug.RemoveSink(this);
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Console.Out.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"monkey: done after {Time.UnscaledTime:0} s, {frames} frames, {clicks} clicks, {autoplayStretches} autoplay stretches, {outcomes} level outcomes ({completions} completed), {CompletedLevels()} completion marks, {quits} quits, {exceptions} exceptions"));
        foreach (var line in bound.Summary())
            Console.Out.WriteLine("monkey: memory " + line);
        foreach (var p in problems.Distinct())
            Console.Out.WriteLine("monkey: PROBLEM " + p);
        return problems.Count == 0 ? 0 : BrokenCode;
    }

    public void Write(LogLevel level, string line)
    {
        // Components that throw are reported by the engine with their stack trace.
        if (level == LogLevel.Error && line.Contains("\n   at ", StringComparison.Ordinal))
        {
            exceptions++;
            problems.Add("exception: " + line.Split('\n')[0]);
        }
    }

    private void Next(float now)
    {
        Release(keepDriver: DrivenFocus);
        var inPlay = GameManager.Instance is { } gm && EngineObject.IsAlive(gm);
        var roll = random.NextDouble();
        // In the menus most of the play is pressing things; in a level, driving and stretches of the driver.
        current = focus is not null
            ? Focused(inPlay)
            : inPlay
            ? roll switch
            {
                < 0.30 => Action.ClickButton,
                < 0.36 => Action.ClickAnywhere,
                < 0.42 => Action.Drag,
                < 0.70 => Action.Drive,
                < 0.82 => Action.PressKey,
                < 0.85 => Action.Resize,
                < 0.93 => Action.Autoplay,
                _ => Action.Idle,
            }
            : roll switch
            {
                < 0.60 => Action.ClickButton,
                < 0.70 => Action.ClickAnywhere,
                < 0.80 => Action.Drag,
                < 0.90 => Action.PressKey,
                < 0.93 => Action.Resize,
                _ => Action.Idle,
            };
        actionEnds = now + (float)(current switch
        {
            Action.ClickButton or Action.ClickAnywhere => 0.05 + (random.NextDouble() * 0.4),
            Action.Drag => 0.3 + random.NextDouble(),
            Action.Drive => 1 + (random.NextDouble() * 4),
            Action.PressKey => 0.02 + (random.NextDouble() * 0.3),
            Action.Autoplay => 240,
            Action.Reload => 0.5 + (random.NextDouble() * 2),
            Action.Quality => 0.1 + (random.NextDouble() * 0.5),
            _ => random.NextDouble() * 0.5,
        });
        // Focused runs repeat their one action as fast as it makes sense.
        if (focus is not null && current is not (Action.Autoplay or Action.Reload))
            actionEnds = now + ((actionEnds - now) * 0.3f);
        // One level after another, each played a little past its fly-by (see LevelSeen).
        if (focus == "levels")
            actionEnds = now + 60f;
        if (DrivenFocus)
            actionEnds = now + (current == Action.Autoplay ? 3f : 0.5f + (float)random.NextDouble());

        var screen = UISystem.ScreenSize;
        switch (current)
        {
            case Action.ClickButton:
                Move(RandomButton() ?? RandomPoint(screen));
                Down();
                break;
            case Action.ClickAnywhere:
                Move(RandomPoint(screen));
                Down();
                break;
            case Action.Drag:
                dragFrom = RandomPoint(screen);
                dragTo = RandomPoint(screen);
                dragStart = now;
                Move(dragFrom);
                Down();
                break;
            case Action.Drive:
                Engine.Input.SetAxis(InputAxis.Steer, (float)((random.NextDouble() * 2) - 1));
                Engine.Input.SetAxis(InputAxis.Throttle, (float)random.NextDouble());
                Engine.Input.SetAxis(InputAxis.Brake, random.NextDouble() < 0.2 ? 1f : 0f);
                Engine.Input.SetButton(InputButton.Handbrake, random.NextDouble() < 0.1);
                Engine.Input.SetButton(InputButton.Horn, random.NextDouble() < 0.1);
                Engine.Input.SetButton(InputButton.LiftUp, random.NextDouble() < 0.15);
                Engine.Input.SetButton(InputButton.LiftDown, random.NextDouble() < 0.15);
                break;
            case Action.PressKey:
                InputButton[] keys = focus switch
                {
                    "pause" => [InputButton.Pause],
                    "camera" => [InputButton.Camera],
                    _ => [InputButton.Pause, InputButton.Confirm, InputButton.Camera, InputButton.Horn],
                };
                Engine.Input.SetButton(keys[random.Next(keys.Length)], true);
                break;
            case Action.Reload:
                // A scene change as the menus make it: the menu, or a random level of the play scene.
                Time.TimeScale = 1f;
                if (random.NextDouble() < 0.4)
                {
                    SceneManager.LoadScene(GameBuild.MainMenu);
                }
                else
                {
                    PickLevel();
                    SceneManager.LoadScene(GameBuild.GamePlay);
                }

                break;
            case Action.Quality:
                QualitySettings.SetQualityLevel(random.Next(0, 4));
                break;
            case Action.Resize:
                var w = random.Next(DesktopHost.MinWindowWidth, 1281);
                var h = random.Next(DesktopHost.MinWindowHeight, 721);
                Raylib.SetWindowSize(w, h);
                break;
            case Action.Autoplay:
                // As a player pressing Retry: the driver plays the level from its start to its outcome.
                dragStart = now;
                autoplayStretches++;
                Time.TimeScale = 1f;
                drivingSince = -1f;
                if (focus == "levels")
                    PickLevel();
                SceneManager.LoadScene(GameBuild.GamePlay);
                driver.Enabled = true;
                break;
        }
    }

    /// <summary>The one kind of action of a focused run; the keys of a level need a level, so the menu loads one first.</summary>
    private Action Focused(bool inPlay) => focus switch
    {
        "clicks" => Action.ClickButton,
        "drag" => Action.Drag,
        "drive" => inPlay ? Action.Drive : Action.Reload,
        "keys" => Action.PressKey,
        // The driver plays the level meanwhile, so the keys act on a level being driven (not a fly-by).
        "pause" or "camera" => InDrivenLevel(inPlay) ? Action.PressKey : Action.Autoplay,
        "resize" => Action.Resize,
        "autoplay" or "levels" => Action.Autoplay,
        "reload" => Action.Reload,
        "quality" => InDrivenLevel(inPlay) ? Action.Quality : Action.Autoplay,
        _ => Action.Idle,
    };

    /// <summary>A random level of the mode the menus play (as --level does).</summary>
    private void PickLevel()
    {
        PrefStore.SetInt(ProfileKeys.SelectedMode, DirectStart.DefaultMode);
        PrefStore.SetInt(ProfileKeys.SelectedLevel, random.Next(1, Levels + 1));
    }

    /// <summary>In a run of levels: the level has been driven for a few seconds (its HUD and minimap drawn).</summary>
    private bool LevelSeen(float now)
    {
        if (focus != "levels" || current != Action.Autoplay)
            return false;
        // Right after the load is asked for, the vehicle seen may still be the last level's.
        if (now < dragStart + 1f || VehicleKit.PlayerRegistry.ActiveVehicle is null)
            drivingSince = -1f;
        else if (drivingSince < 0f)
            drivingSince = now;
        return drivingSince >= 0f && now > drivingSince + 3f;
    }

    /// <summary>Focused runs whose action needs a level being played keep the driver on under it.</summary>
    private bool DrivenFocus => focus is "pause" or "camera" or "quality";

    private bool InDrivenLevel(bool inPlay) => inPlay && driver.Enabled && driver.Outcome == AutoplayOutcome.Running;

    /// <summary>Ends the last action: the pointer comes up, keys and pedals are let go, the driver stops.</summary>
    private void Release(bool keepDriver = false)
    {
        if (pointerDown)
        {
            pointerDown = false;
            UISystem.PointerUp(pointer);
        }

        Engine.Input.SetAxis(InputAxis.Steer, 0f);
        Engine.Input.SetAxis(InputAxis.Throttle, 0f);
        Engine.Input.SetAxis(InputAxis.Brake, 0f);
        foreach (var b in Enum.GetValues<InputButton>())
            Engine.Input.SetButton(b, false);
        driver.Enabled &= keepDriver;
    }

    private void Move(Vector2 p)
    {
        pointer = p;
        Engine.Input.PointerPosition = p;
        UISystem.PointerMove(p);
    }

    private void Down()
    {
        clicks++;
        pointerDown = true;
        UISystem.PointerDown(pointer);
    }

    private Vector2 RandomPoint(Vector2 screen) => new((float)random.NextDouble() * screen.X, (float)random.NextDouble() * screen.Y);

    /// <summary>The centre of a random button the player could press now, in screen pixels.</summary>
    private Vector2? RandomButton()
    {
        drawn.Clear();
        UISystem.CollectDrawList(drawn);
        var candidates = drawn.Where(g => g.RaycastTarget && g.GameObject.GetComponent<Button>() is { Interactable: true, Enabled: true }).ToList();
        if (candidates.Count == 0)
            return null;
        var rect = candidates[random.Next(candidates.Count)].RectTransform.CanvasRect;
        return UISystem.CanvasToScreen(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
    }

    private void Heartbeat(float now)
    {
        if (now == lastHeartbeat)
            return;
        lastHeartbeat = now;
        // Once a minute the managed heap is measured after a full collection: what is really held.
        var collected = ++heartbeats % 6 == 0 || focus is not null;
        var live = collected
            ? string.Create(CultureInfo.InvariantCulture, $", live {GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0):0.0} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):0.0} MB")
            : "";
        var rss = Environment.WorkingSet / (1024.0 * 1024.0);
        var trimmed = "";
        if (collected && trimAfterCollection)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Platform.NativeHeap.Trim();
            trimmed = string.Create(CultureInfo.InvariantCulture, $", rss after trim {Environment.WorkingSet / (1024.0 * 1024.0):0.0} MB ({watch.Elapsed.TotalMilliseconds:0.0} ms)");
        }

        var managed = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        CheckProfile();
        // Compared only right after a full collection: between collections the working set swings
        // by tens of megabytes with garbage that is about to go.
        var judged = "";
        if (collected && MemoryState() is { } state)
        {
            judged = ", judged as " + state;
            var verdict = bound.Sample(state, now, rss);
            if (verdict.IsReference)
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"monkey: level after warm-up in {state} {rss:0.0} MB at {now:0} s"));
            if (verdict.Problem is { } p)
                problems.Add(p);
        }

        Console.Out.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"monkey: {now:0} s, {frames} frames, rss {rss:0.0} MB{trimmed}, managed {managed:0.0} MB{live}, {HeapUsage()}{GpuResources?.Invoke()}{judged}, {Runtime.FindModule<PhysicsModule>()?.Census}, gen2 {GC.CollectionCount(2)}, scene {SceneManager.GetActiveScene().Name}, level {PrefStore.GetInt(ProfileKeys.SelectedLevel)}, {completions} levels completed, {clicks} clicks, {autoplayStretches} driver stretches, doing {current} until {actionEnds:0}, {exceptions} exceptions"));
    }

    /// <summary>
    /// What the memory is compared within: a level with its map (by mode and level, since outside mode 1 the play
    /// scene keeps every map), or a menu with the maps the last level left computed (by that level). Null while
    /// the previous scene's meshes and textures may still be held (for some 1200 frames) or their freed storage
    /// is not yet handed back, and once the next level's map is being computed ahead of its load: such a sample
    /// is neither the state's level nor growth.
    /// </summary>
    private string? MemoryState()
    {
        if (frames - sceneLoadedAt < SettleFrames || HeapTrimmed?.Invoke() == false || PlayScene.Preparations != preparationsAtLoad)
            return null;
        var scene = SceneManager.GetActiveScene().Name;
        return GameManager.Instance is { } gm && EngineObject.IsAlive(gm)
            ? string.Create(CultureInfo.InvariantCulture, $"{scene} mode {gm.ITCurrentMode} level {gm.ITCurrentLevel}")
            : lastPlayed is var (mode, level)
                ? string.Create(CultureInfo.InvariantCulture, $"{scene} after mode {mode} level {level}")
                : $"{scene} before any level";
    }

    /// <summary>The C heap as glibc counts it (all arenas): in use, and free but kept.</summary>
    private static string HeapUsage() => Platform.NativeHeap.Usage() is { } u
        ? string.Create(CultureInfo.InvariantCulture, $"malloc used {u.UsedMb:0.0} MB free {u.FreeMb:0.0} MB, ")
        : "";

    /// <summary>What the stored profile must always hold.</summary>
    private void CheckProfile()
    {
        var coins = PrefStore.GetInt("ITTotalCoins");
        if (coins < 0)
            problems.Add($"ITTotalCoins is {coins}");
        var level = PrefStore.GetInt("ITSelectedLevel");
        if (PrefStore.HasKey("ITSelectedLevel") && level is < 1 or > Levels)
            problems.Add($"ITSelectedLevel is {level}");
        for (var m = 0; m < Modes; m++)
        {
            for (var n = 1; n < Levels; n++)
            {
                if (PrefStore.GetInt(Key(m, n, "IsCompleted")) == 1 && PrefStore.GetInt(Key(m, n + 1, "IsLock")) != 1)
                    problems.Add($"level {n} of mode {m} is completed but level {n + 1} is not unlocked");
            }
        }
    }

    private static int CompletedLevels()
    {
        var count = 0;
        for (var m = 0; m < Modes; m++)
        {
            for (var n = 1; n <= Levels; n++)
            {
                if (PrefStore.GetInt(Key(m, n, "IsCompleted")) == 1)
                    count++;
            }
        }

        return count;
    }

    private static string Key(int mode, int level, string suffix) =>
        string.Create(CultureInfo.InvariantCulture, $"{mode}Level{level:00}{suffix}");

    /// <summary>
    /// Growth is the same state, later, holding more: each state is held to its first sample from warm-up on,
    /// so a heavier level first played late sets its own level rather than failing against a lighter one.
    /// </summary>
    internal sealed class MemoryBound(float fromSeconds, double boundMb)
    {
        private readonly Dictionary<string, Reference> references = [];

        /// <summary>Judges one sample (taken after a full collection); the first of a state from warm-up on is its reference.</summary>
        public (bool IsReference, string? Problem) Sample(string state, float now, double mb)
        {
            if (now < fromSeconds)
                return (false, null);
            if (!references.TryGetValue(state, out var r))
            {
                references[state] = new Reference(mb, now);
                return (true, null);
            }

            r.Samples++;
            if (mb > r.PeakMb)
                (r.PeakMb, r.PeakAt) = (mb, now);
            return mb > r.Mb + boundMb
                ? (false, string.Create(CultureInfo.InvariantCulture, $"memory {mb:0.0} MB at {now:0} s in {state} is more than {boundMb:0} MB above that state's level after warm-up ({r.Mb:0.0} MB at {r.At:0} s)"))
                : (false, null);
        }

        /// <summary>One line per state: its reference, how many later samples and the highest of them.</summary>
        public IEnumerable<string> Summary() => references.OrderBy(kv => kv.Value.At).Select(kv => string.Create(
            CultureInfo.InvariantCulture,
            $"{kv.Key}: {kv.Value.Mb:0.0} MB at {kv.Value.At:0} s, {kv.Value.Samples} later samples, highest {kv.Value.PeakMb:0.0} MB ({kv.Value.PeakMb - kv.Value.Mb:+0.0;-0.0} MB) at {kv.Value.PeakAt:0} s"));

        private sealed class Reference(double mb, float at)
        {
            public double Mb { get; } = mb;

            public float At { get; } = at;

            public int Samples { get; set; }

            public double PeakMb { get; set; } = mb;

            public float PeakAt { get; set; } = at;
        }
    }
}
