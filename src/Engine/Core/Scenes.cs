namespace Haulroad.Engine;

/// <summary>A scene of the build list: a name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action Build);

/// <summary>The active scene's identity.</summary>
public readonly record struct Scene(string Name, int BuildIndex);

/// <summary>Scene loading. Loads take effect at the end of the frame.</summary>
public static class SceneManager
{
    /// <summary>Sets the scenes of the build; index 0 starts first.</summary>
    public static void SetBuildList(IReadOnlyList<SceneDefinition> scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        Runtime.World.BuildList = [.. scenes];
    }

    public static IReadOnlyList<SceneDefinition> BuildList => Runtime.World.BuildList;

    public static Scene GetActiveScene() => Runtime.World.ActiveScene;

    public static int SceneCountInBuildSettings => Runtime.World.BuildList.Count;

    /// <summary>Loads a scene by name at the end of the frame. Throws for a name that is not in the build list.</summary>
    public static void LoadScene(string name) => Runtime.World.RequestLoad(IndexOf(name));

    /// <summary>Loads a scene by build index at the end of the frame. Throws for an index out of range.</summary>
    public static void LoadScene(int buildIndex)
    {
        var list = Runtime.World.BuildList;
        if (buildIndex < 0 || buildIndex >= list.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"Scene build index {buildIndex} is not in the build list ({list.Count} scenes).");
        Runtime.World.RequestLoad(buildIndex);
    }

    /// <summary>Builds and starts a scene at once, outside the frame loop (start-up and tests).</summary>
    public static void LoadSceneNow(string name) => Runtime.World.LoadNow(IndexOf(name));

    public static void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        Runtime.World.LoadPendingNow();
    }

    /// <summary>Raised after a scene has been built and brought to life.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Runtime.World.SceneLoaded += value;
        remove => Runtime.World.SceneLoaded -= value;
    }

    private static int IndexOf(string name)
    {
        var list = Runtime.World.BuildList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Name == name)
                return i;
        }

        throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
    }
}
