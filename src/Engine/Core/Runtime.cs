namespace Haulroad.Engine;

/// <summary>Settings of one engine run.</summary>
public sealed record EngineOptions
{
    /// <summary>The player's data folder (stored profile, log file, analytics). Null: no files are written.</summary>
    public string? DataPath { get; init; }

    /// <summary>Seed of <see cref="GameRandom"/>.</summary>
    public int Seed { get; init; } = 12345;

    public bool LogToConsole { get; init; } = true;

    /// <summary>Writes the log to "haulroad.log" in the data folder, keeping the previous run's as "haulroad.prev.log".</summary>
    public bool LogToFile { get; init; }

    /// <summary>True when there is no window (tools, CI, tests).</summary>
    public bool Headless { get; init; } = true;

    /// <summary>
    /// False when nothing will ever draw this run (the headless executable): meshes, pictures and textures that only
    /// a screen would show may be left out. Colliders, zones and everything the game reads are built all the same.
    /// </summary>
    public bool BuildsVisuals { get; init; } = true;

    /// <summary>
    /// False when nothing will ever be heard this run (the headless executable): sound clips may be made silent, at
    /// their full length, so everything that times itself by a clip runs as it would with sound.
    /// </summary>
    public bool MakesSound { get; init; } = true;

    /// <summary>Rethrows exceptions from component callbacks instead of logging them and going on (tests).</summary>
    public bool ThrowOnComponentException { get; init; }

    public string Identifier { get; init; } = "com.haulroad.game";

    /// <summary>
    /// Called on the main thread each time the stored profile has reached the disk, before the game goes on;
    /// crash tests hold the run there to kill it between writes.
    /// </summary>
    public Action? ProfileWritten { get; init; }
}

/// <summary>
/// The process-wide engine run. The host (or a test) boots it, loads the first scene and calls
/// <see cref="Step"/> once per frame with the real elapsed time.
/// </summary>
public static class Runtime
{
    private static World? world;

    internal static World World => world ??= new World(new EngineOptions { LogToConsole = false });

    public static bool IsBooted => world is not null;

    public static EngineOptions Options => World.Options;

    /// <summary>Starts a fresh run, ending any previous one (its objects are destroyed with their callbacks).</summary>
    public static void Boot(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Shutdown();
        world = new World(options);
        world.Initialise();
    }

    /// <summary>Destroys every object (with OnDisable/OnDestroy), shuts the modules down and forgets the run.</summary>
    public static void Shutdown()
    {
        if (world is null)
            return;
        var w = world;
        try
        {
            w.DestroyEverything();
            w.ShutdownModules();
        }
        finally
        {
            world = null;
        }
    }

    /// <summary>Runs one frame: input, fixed steps, Update, timed sequences, LateUpdate, end of frame.</summary>
    public static void Step(float realDeltaSeconds) => World.Step(realDeltaSeconds);

    /// <summary>The per-run instance of an engine module, created on first use.</summary>
    public static T GetModule<T>() where T : EngineModule, new() => World.GetModule<T>();

    /// <summary>The module if it has been created in this run.</summary>
    public static T? FindModule<T>() where T : EngineModule => World.FindModule<T>();

    /// <summary>Every root object of the loaded scenes and the kept objects, in creation order.</summary>
    public static IReadOnlyList<GameObject> Roots => World.Roots;

    /// <summary>True while a scene definition is building its objects (nothing is awake yet).</summary>
    public static bool IsBuildingScene => World.Building;

    /// <summary>Number of timed sequences running or waiting.</summary>
    public static int RunningCoroutines => World.Scheduler.Count;

    /// <summary>Reports an exception thrown by a component callback: logged, and rethrown when the options say so.</summary>
    public static void ReportComponentException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Debug.LogError($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (World.Options.ThrowOnComponentException)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }
}

/// <summary>
/// A per-run subsystem (physics, UI, audio, stored profile…). Modules are created on first use and
/// get the frame's hooks in creation order.
/// </summary>
public abstract class EngineModule
{
    /// <summary>Start of the frame, before any component runs (input, pointer events).</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Once per fixed step, after every FixedUpdate.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After LateUpdate (effects, sound state).</summary>
    protected internal virtual void LateFrame() { }

    /// <summary>After the frame's destroys and scene load.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>A scene load is about to destroy the objects of the scene it replaces.</summary>
    protected internal virtual void SceneUnloading() { }

    /// <summary>The replaced scene's objects are gone; the new scene is built and brought to life next.</summary>
    protected internal virtual void SceneUnloaded() { }

    /// <summary>The run is ending: every object is about to be destroyed, then <see cref="Shutdown"/> follows.</summary>
    protected internal virtual void BeginTeardown() { }

    /// <summary>The run ends.</summary>
    protected internal virtual void Shutdown() { }
}
