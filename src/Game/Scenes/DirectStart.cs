using Haulroad.Engine;
using Haulroad.Game.Menus;

namespace Haulroad.Game.Scenes;

/// <summary>Starting a level without the menus: what the menus would have stored and applied before loading the play scene.</summary>
public static class DirectStart
{
    public const int DefaultMode = 1;

    /// <summary>
    /// Stores the level and mode, and has the stored settings applied when the play scene starts, as the
    /// main menu's settings component would have applied them (first-run defaults included).
    /// </summary>
    public static void Store(int level, int mode)
    {
        PrefStore.SetInt(ProfileKeys.SelectedLevel, level);
        PrefStore.SetInt(ProfileKeys.SelectedMode, mode);
        var go = new GameObject("StoredSettings");
        EngineObject.DontDestroyOnLoad(go);
        // Made before the scene loads, it starts first in the first frame, as the menu's did before the play scene existed;
        // by then the scene's sound holder is awake for the volumes.
        go.AddComponent<ITSettingManager>();
        go.AddComponent<RemoveAfterStart>();
    }

    private sealed class RemoveAfterStart : GameBehaviour
    {
        protected override void Start() => Destroy(GameObject);
    }
}
