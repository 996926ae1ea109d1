using Haulroad.Engine;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Menus;

/// <summary>
/// Goes through the front of the game as a player would, pressing the buttons themselves: past the
/// title, Play, the mode, then the level that carries the current-level marker. The automated driver
/// takes over in the play scene. It presses only what a player could press at that moment, so a
/// hidden, covered or locked button stops it rather than being pressed anyway.
/// </summary>
public sealed class MenuPilot : GameBehaviour
{
    private const string CloseButtonName = "CloseButton";

    /// <summary>Seconds (real time) a screen is on top before the pilot presses on it, as a player looks before pressing.</summary>
    public const float Dwell = 0.4f;

    private FocusScope? onTop;
    private float onTopFor;

    /// <summary>The level pressed on the level list, once pressed (0 before).</summary>
    public int LevelChosen { get; private set; }

    /// <summary>Creates the pilot on an object kept across scene loads.</summary>
    public static MenuPilot Install()
    {
        var go = new GameObject(nameof(MenuPilot));
        DontDestroyOnLoad(go);
        return go.AddComponent<MenuPilot>();
    }

    protected override void Update()
    {
        if (CloseAdvert())
            return;
        var scope = UINavigation.ActiveScope;
        if (scope != onTop)
        {
            // A screen that has only just come up may be covered in the same moment (the notice before an
            // advert): wait until it has stood a moment.
            onTop = scope;
            onTopFor = 0f;
            return;
        }

        onTopFor += Time.UnscaledDeltaTime;
        if (scope is null || onTopFor < Dwell)
            return;
        switch (scope.GameObject.Name)
        {
            case "SplashCanvas":
                Press(scope.Transform, "SkipButton");
                break;
            case "ITMainMenuPanel" when LevelChosen == 0:
                Press(scope.Transform, "PlayButton");
                break;
            case "ITModeSelectionPanel" when LevelChosen == 0:
                Press(scope.Transform, "MissionsModeButton");
                break;
            case "ITLevelSelectionPanel" when LevelChosen == 0:
                PressMarkedLevel();
                break;

            // The cross-promotion pop-up: its close button works once its countdown is over.
            case "AdHolder":
                Press(scope.Transform, "AdCloseBtn");
                break;
        }
    }

    private static void Press(Transform panel, string name)
    {
        if (panel.FindDeep(name)?.GameObject.GetComponent<Button>() is { CanClick: true } button)
            button.Click();
    }

    private void PressMarkedLevel()
    {
        if (ITLevelsSelection.Instance is not { } list)
            return;
        for (var i = 0; i < list.Levels.Length; i++)
        {
            var level = list.Levels[i];
            if (level.Transform.Find(ITLevelsSelection.GlowChild) is { GameObject.ActiveSelf: true }
                && level.GetComponent<Button>() is { CanClick: true } button)
            {
                LevelChosen = i + 1;
                button.Click();
                return;
            }
        }
    }

    /// <summary>Closes a full-screen advert between screens, as a player would; true while one is up.</summary>
    private static bool CloseAdvert()
    {
        if (GamePlatform.LocalAds is not { } ads || ads.Overlay.FullScreen is not { } screen)
            return false;
        if (ads.Showing is { IsRewarded: true, RewardPaid: false })
            return true;
        if (screen.Transform.FindDeep(CloseButtonName)?.GameObject.GetComponent<Button>() is { CanClick: true } close)
            close.Click();
        return true;
    }
}
