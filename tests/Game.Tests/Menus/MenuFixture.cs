using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Tests.Harness;
using Xunit;

namespace Haulroad.Game.Tests.Menus;

/// <summary>The game's own scenes on a fresh profile, with the steps a player takes through the menus.</summary>
internal static class MenuFixture
{
    /// <summary>Frames of the loading panel (5.5 s) with a margin.</summary>
    public const int LoadingFrames = 60 * 7;

    /// <summary>A fresh install. Without <paramref name="ads"/> the profile has ads removed, so no interstitial holds a sequence up.</summary>
    public static GameHarness Fresh(bool ads = false)
    {
        var h = new GameHarness(GameBuild.Scenes());
        UseLocalNetwork();
        if (!ads)
            PrefStore.SetString(ProfileKeys.AdRemoved, "Yes");
        return h;
    }

    /// <summary>The local ad network answering at once (call again after a restart).</summary>
    public static void UseLocalNetwork() => GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };

    public static ITMainMenuManager Menu => ITMainMenuManager.Instance!;

    /// <summary>Loads the main menu and waits out its loading sequence.</summary>
    public static void OpenMenu(GameHarness h)
    {
        h.LoadScene(GameBuild.MainMenu);
        WaitForMenu(h);
    }

    /// <summary>Runs the menu's start-up (which hides the panel) and waits until its loading sequence shows the panel.</summary>
    public static void WaitForMenu(GameHarness h)
    {
        h.Step();
        h.StepUntil(() => ITMainMenuManager.Instance is { ITMainMenuPanel.ActiveSelf: true } m && !m.ITLoadingPanel!.ActiveSelf, LoadingFrames + 600, "the main-menu panel");
    }

    /// <summary>Waits for the loading panel to come (after any interstitial) and to go again.</summary>
    public static void WaitOutLoading(GameHarness h)
    {
        h.StepUntil(() => Menu.ITLoadingPanel!.ActiveSelf, 600, "the loading panel");
        h.StepUntil(() => !Menu.ITLoadingPanel!.ActiveSelf, LoadingFrames, "the loading panel to go");
    }

    /// <summary>Play, then the mode button; waits until the level list is usable.</summary>
    public static void OpenLevelList(GameHarness h)
    {
        h.Click("PlayButton");
        h.Click("MissionsModeButton");
        WaitOutLoading(h);
        Assert.True(h.Find("ITLevelSelectionPanel").ActiveInHierarchy);
    }

    public static GameObject Level(int level) => ITLevelsSelection.Instance!.Levels[level - 1];

    public static bool Shows(int level, string child) => Level(level).Transform.Find(child)!.GameObject.ActiveSelf;

    public static bool Pressable(int level) => Level(level).GetComponent<Button>()!.CanClick;

    public static LocalBannerView Banner(int slot) => (LocalBannerView)AdsManager.Instance.bannerAd_Admob[slot].BannerAdView!;

    /// <summary>Sends keyboard or pad commands, a frame after each, as the host delivers them.</summary>
    public static void Press(GameHarness h, params NavCommand[] commands)
    {
        foreach (var c in commands)
        {
            Assert.True(UINavigation.Send(c), $"no panel took {c}");
            h.Step();
        }
    }

    public static string FocusedName => UINavigation.Focused?.GameObject.Name ?? "(nothing)";

    /// <summary>Moves the focus with <paramref name="move"/> until <paramref name="name"/> is focused, failing after a lap.</summary>
    public static void FocusOn(GameHarness h, string name, NavCommand move)
    {
        for (var i = 0; i < 40 && FocusedName != name; i++)
            Press(h, move);
        Assert.Equal(name, FocusedName);
    }
}
