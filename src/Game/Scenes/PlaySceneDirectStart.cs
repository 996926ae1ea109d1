using Haulroad.Engine;
using Haulroad.Game.Menus;

namespace Haulroad.Game.Scenes;

/// <summary>Starting a level without the menus: what the menus would have stored before loading the play scene.</summary>
public static class DirectStart
{
    public const int DefaultMode = 1;

    public static void Store(int level, int mode)
    {
        PrefStore.SetInt(ProfileKeys.SelectedLevel, level);
        PrefStore.SetInt(ProfileKeys.SelectedMode, mode);
    }
}
