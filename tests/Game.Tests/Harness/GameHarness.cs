using System.Globalization;
using System.Text.Json;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Xunit;

namespace Haulroad.Game.Tests.Harness;

/// <summary>
/// A headless game run on a fresh temporary data folder, as a freshly installed game would start:
/// load scenes, step frames at 1/60 s, click buttons the way the pointer does, drive with the
/// player's inputs, and read the log and the stored profile. Disposing ends the run and removes the folder.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly IReadOnlyList<SceneDefinition> scenes;
    private readonly int seed;
    private readonly bool buildsVisuals;
    private bool disposed;

    /// <param name="scenes">The build list; null for the game's own.</param>
    /// <param name="seed">Seed of the run's random numbers.</param>
    /// <param name="buildsVisuals">False to run as the headless executable does, without meshes nobody would see.</param>
    public GameHarness(IReadOnlyList<SceneDefinition>? scenes = null, int seed = 12345, bool buildsVisuals = true)
    {
        this.scenes = scenes ?? GameBuild.Scenes();
        this.seed = seed;
        this.buildsVisuals = buildsVisuals;
        DataPath = Directory.CreateTempSubdirectory("haulroad-game-").FullName;
        Debug.AddSink(Log);
        Boot();
    }

    /// <summary>A harness whose build list is the one scene given.</summary>
    public static GameHarness WithScene(string name, Action build) => new([new SceneDefinition(name, build)]);

    /// <summary>The run's data folder (stored profile, log).</summary>
    public string DataPath { get; }

    public string ProfilePath => Path.Combine(DataPath, DataFolder.ProfileFileName);

    public CaptureLogSink Log { get; } = new();

    public IReadOnlyList<string> LogLines => Log.Lines;

    public bool LogContains(string fragment) => Log.Contains(fragment);

    public Scene ActiveScene => SceneManager.GetActiveScene();

    // ---- scenes and frames ----

    /// <summary>Builds and starts a scene of the build list at once.</summary>
    public void LoadScene(string name) => SceneManager.LoadSceneNow(name);

    public void LoadScene(int buildIndex) => SceneManager.LoadSceneNow(buildIndex);

    /// <summary>
    /// Stores the mode and level to play and loads the play scene. Without <paramref name="ads"/> the
    /// profile has ads removed, so no interstitial holds up a sequence.
    /// </summary>
    public void LoadPlayScene(int level, int mode = 1, bool ads = false)
    {
        if (!ads)
            PrefStore.SetString(ProfileKeys.AdRemoved, "Yes");
        PrefStore.SetInt(ProfileKeys.SelectedMode, mode);
        PrefStore.SetInt(ProfileKeys.SelectedLevel, level);
        LoadScene(GameBuild.GamePlay);
    }

    /// <summary>Steps whole frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Step(Frame);
    }

    /// <summary>Steps frames covering at least the given game-time seconds at time scale 1.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling((seconds / Frame) - 1e-3f));

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, checking before the first frame and after each one.
    /// Fails, naming <paramref name="what"/>, when it still does not hold after <paramref name="maxFrames"/>.
    /// Returns the number of frames stepped.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (condition())
            return 0;
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            Runtime.Step(Frame);
            if (condition())
                return frame;
        }

        var recent = LogLines.TakeLast(8).ToList();
        var log = recent.Count == 0 ? "no log lines" : "last log lines:\n  " + string.Join("\n  ", recent);
        Assert.Fail(string.Create(
            CultureInfo.InvariantCulture,
            $"Gave up waiting for {what}: it did not hold within {maxFrames} frames ({maxFrames * Frame:0.##} s) in scene '{ActiveScene.Name}'; {log}"));
        return maxFrames;
    }

    // ---- finding objects ----

    /// <summary>The object with this name (or "parent/child" path) anywhere in the run, active or not.</summary>
    public GameObject? TryFind(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        var head = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var root in Runtime.Roots)
        {
            if (root.IsDestroyed)
                continue;
            var start = root.Name == head ? root.Transform : root.Transform.FindDeep(head);
            if (start is null)
                continue;
            var found = slash < 0 ? start : start.Find(nameOrPath[(slash + 1)..]);
            if (found is not null)
                return found.GameObject;
        }

        return null;
    }

    /// <summary>Like <see cref="TryFind"/>, failing with the name when there is no such object.</summary>
    public GameObject Find(string nameOrPath) =>
        TryFind(nameOrPath) ?? throw new Xunit.Sdk.XunitException($"No object named '{nameOrPath}' in scene '{SceneManager.GetActiveScene().Name}'.");

    public T Find<T>(string nameOrPath) where T : Component =>
        Find(nameOrPath).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"Object '{nameOrPath}' has no {typeof(T).Name}.");

    // ---- the UI ----

    /// <summary>Clicks a button as the pointer would; fails when it is not interactable or not active.</summary>
    public void Click(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.Click())
            Assert.Fail($"Button '{button.GameObject.Name}' cannot be clicked ({WhyNot(button)}).");
    }

    public void Click(string buttonNameOrPath) => Click(Find<Button>(buttonNameOrPath));

    /// <summary>Clicks if the button can be clicked; returns whether anything happened.</summary>
    public bool TryClick(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.Click();
    }

    public bool TryClick(string buttonNameOrPath) => TryClick(Find<Button>(buttonNameOrPath));

    /// <summary>Presses and holds a button for the given frames, then releases it.</summary>
    public void Hold(Button button, int frames)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.Press())
            Assert.Fail($"Button '{button.GameObject.Name}' cannot be pressed ({WhyNot(button)}).");
        Step(frames);
        button.Release();
    }

    private static string WhyNot(Button button) =>
        !button.Interactable ? "not interactable"
        : !button.GameObject.ActiveInHierarchy ? "its object is inactive"
        : !button.Enabled ? "the component is disabled"
        : "destroyed";

    // ---- driving ----

    /// <summary>Sets the driver's axes as the keyboard or the on-screen controls would.</summary>
    public void Drive(float throttle, float steer = 0f, float brake = 0f)
    {
        Input.SetAxis(InputAxis.Throttle, throttle);
        Input.SetAxis(InputAxis.Steer, steer);
        Input.SetAxis(InputAxis.Brake, brake);
    }

    public void SetButton(InputButton button, bool down) => Input.SetButton(button, down);

    public void ReleaseInput() => Input.ReleaseAll();

    // ---- the stored profile ----

    /// <summary>The profile as the game sees it now.</summary>
    public int GetInt(string key, int missing = 0) => PrefStore.GetInt(key, missing);

    public float GetFloat(string key, float missing = 0f) => PrefStore.GetFloat(key, missing);

    public string GetString(string key, string missing = "") => PrefStore.GetString(key, missing);

    public bool HasKey(string key) => PrefStore.HasKey(key);

    /// <summary>The profile file as it is on disk now, or null when none has been written yet.</summary>
    public StoredProfile? ReadProfileFile()
    {
        if (!File.Exists(ProfilePath))
            return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(ProfilePath));
        var root = doc.RootElement;
        var profile = new StoredProfile();
        if (root.TryGetProperty("ints", out var ints))
        {
            foreach (var p in ints.EnumerateObject())
                profile.Ints[p.Name] = p.Value.GetInt32();
        }

        if (root.TryGetProperty("floats", out var floats))
        {
            foreach (var p in floats.EnumerateObject())
                profile.Floats[p.Name] = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetSingle() : float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture);
        }

        if (root.TryGetProperty("strings", out var strings))
        {
            foreach (var p in strings.EnumerateObject())
                profile.Strings[p.Name] = p.Value.GetString()!;
        }

        return profile;
    }

    /// <summary>Ends the run and launches the game again on the same data folder.</summary>
    public void Restart()
    {
        Runtime.Shutdown();
        Boot();
    }

    private void Boot()
    {
        Runtime.Boot(new EngineOptions
        {
            DataPath = DataPath,
            Seed = seed,
            BuildsVisuals = buildsVisuals,
            LogToConsole = false,
            ThrowOnComponentException = true,
        });
        Application.ResetQuit();

        // No network in tests: the cross-promotion's downloads never answer unless a test serves them.
        GamePlatform.Downloader = new NoNetwork();
        SceneManager.SetBuildList(scenes);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            Runtime.Shutdown();
        }
        finally
        {
            Debug.RemoveSink(Log);
            Directory.Delete(DataPath, recursive: true);
        }
    }
}

/// <summary>A network that never answers: downloads stay in flight, and nothing is shown or logged.</summary>
public sealed class NoNetwork : IDownloader
{
    public Download<System.Xml.XmlDocument> GetXml(string url) => new(url);

    public Download<Texture2D> GetImage(string url) => new(url);
}

/// <summary>A snapshot of the profile file, one dictionary per kind.</summary>
public sealed class StoredProfile
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);
}
