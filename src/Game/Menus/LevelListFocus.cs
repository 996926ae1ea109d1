using Haulroad.Engine;

namespace Haulroad.Game.Menus;

/// <summary>Opens the level list with the keyboard focus on the level that carries the marker.</summary>
public sealed class LevelListFocus : GameBehaviour
{
    public ITLevelsSelection? Selection;

    protected override void OnEnable()
    {
        if (GetComponent<FocusScope>() is not { } scope || Selection is null || Selection.Levels.Length == 0)
            return;
        var slot = Math.Clamp(Selection.MaxLevelUnlockedIndex, 0, Selection.Levels.Length - 1);
        scope.FirstSelected = Selection.Levels[slot].GetComponent<Button>();
    }
}
