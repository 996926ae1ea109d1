using System.Globalization;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Menus;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The "ITMainMenu" scene the play screen's Menu button returns to: a plain level chooser for mode 1,
/// one button per level object name, until the full main menu with modes, wallet and settings replaces it.
/// </summary>
public static class InterimMainMenu
{
    public static void Build()
    {
        Services.AddTo();
        var canvas = Ui.Canvas("MenuCanvas", 0);
        var back = Ui.Box(canvas.Transform, "Background", new Color(0.06f, 0.08f, 0.11f, 1f), r => r.Stretch());
        Ui.Label(back.Transform, "Title", "HAULROAD", 120f, PlayUiStyle.Amber, r => r.Anchor(Ui.TopCentre, new Vector2(0, 70), new Vector2(1200, 150)));
        Ui.Label(back.Transform, "Subtitle", "CHOOSE A LEVEL", 44f, PlayUiStyle.Muted, r => r.Anchor(Ui.TopCentre, new Vector2(0, 220), new Vector2(1000, 60)));
        var grid = Ui.Group(back.Transform, "Levels", r => r.Anchor(Ui.Centre, new Vector2(0, 90), new Vector2(1240, 560)));
        for (var i = 0; i < ProfileKeys.LevelCount; i++)
        {
            var level = i + 1;
            var column = i % 5;
            var row = i / 5;
            var position = new Vector2(column * 250, row * 190);
            Ui.Button(grid.Transform, ProfileKeys.LevelNames[i], level.ToString(CultureInfo.InvariantCulture), PlayUiStyle.Slate,
                r => r.Anchor(Ui.TopLeft, position, new Vector2(230, 170)), () => Play(level), fontSize: 72f);
        }

        Ui.Button(back.Transform, "QuitButton", "QUIT", PlayUiStyle.Red, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -50), new Vector2(300, 100)), Application.Quit);
    }

    private static void Play(int level)
    {
        PrefStore.SetInt(ProfileKeys.SelectedMode, 1);
        PrefStore.SetInt(ProfileKeys.SelectedLevel, level);
        SceneManager.LoadScene(GameBuild.GamePlay);
    }
}
