using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Scenes.Screens;

namespace Haulroad.Game.Scenes;

/// <summary>
/// "ITMainMenu": the main menu with its loading panel, the mode panel and level list, the wallet with
/// its get-more-coins panel, the settings panel, the exit confirmation and the link opener, wired as the
/// scene's editor would wire them. Every panel is a focus scope, so the keyboard and a gamepad reach
/// every button, and Esc (the pad's back button) closes the open panel or goes back a screen.
/// </summary>
public static class MainMenuScene
{
    /// <summary>The mode the menu offers: the one whose levels the play scene sets up.</summary>
    public const int PlayableMode = 1;

    public static void Build()
    {
        Services.AddTo();
        new GameObject(nameof(ITURLManager)).AddComponent<ITURLManager>();

        var canvas = Ui.Canvas("MainMenuCanvas", 0);
        var root = canvas.Transform;

        // The controllers sit on an object that is never deactivated: their timed sequences outlive the panels they hide.
        var controllers = new GameObject("MenuControllers", root);
        var menu = controllers.AddComponent<ITMainMenuManager>();
        var modes = controllers.AddComponent<ITModeSelection>();
        var levels = controllers.AddComponent<ITLevelsSelection>();
        var exit = controllers.AddComponent<ITExitPannel>();
        var wallet = controllers.AddComponent<ITCoinManager>();

        MenuArt.Backdrop(root);
        var main = MainMenuPanels.MainPanel(root, menu, out var menuCoins);
        var modePanel = MainMenuPanels.ModePanel(root, modes);
        var levelPanel = MainMenuPanels.LevelPanel(root, levels, out var levelCoins);
        var coinsPanel = MainMenuPanels.GetMoreCoinsPanel(root, wallet, out var balance);
        var settings = SettingsPanelLayout.Build(root);
        var settingsPanel = settings.ITSettingPanel!;
        var settingsScope = settingsPanel.AddComponent<FocusScope>();
        settingsScope.FirstSelected = settingsPanel.Transform.FindDeep("Tab1")?.GameObject.GetComponent<Button>();
        settingsScope.Cancelled += settings.ITHideSettingPannel;
        var exitPanel = MainMenuPanels.ExitPanel(root, exit);
        var loading = MainMenuPanels.LoadingPanel(root);

        BuildCrossPromotionBanners(main.Transform);
        menu.cppopUpAd = BuildCrossPromotionPopUp(root);
        menu.ITLoadingPanel = loading;
        menu.ITMainMenuPanel = main;
        menu.ITModeSelectionPanel = modePanel;
        menu.ITGetMoreCoinsPanel = coinsPanel;
        menu.ITSettingPanel = settingsPanel;
        menu.ITExitPanel = exitPanel;

        modes.ITModeSelectionPanel = modePanel;
        modes.ITLevelSelectionPanel = levelPanel;
        modes.ITMainMenuPanel = main;
        modes.ITLoadingPanel = loading;

        levels.ITCurrentPannel = levelPanel;
        levels.ITPreviousPanel = modePanel;
        levels.ITLoadingPannel = loading;

        exit.ITExitPanel = exitPanel;
        wallet.ITGetMoreCoinsPannel = coinsPanel;
        wallet.ITCashText = [menuCoins, levelCoins, balance];

        // The start-up hides the menu panel too, but only in the first frame: built hidden, it never
        // shows for the one frame drawn between the scene's load and its start-up.
        main.SetActive(false);
        modePanel.SetActive(false);
        levelPanel.SetActive(false);
        coinsPanel.SetActive(false);
        exitPanel.SetActive(false);
        loading.SetActive(false);
    }

    /// <summary>The cross-promotion pop-up the Play button may show once a visit; a root object on a canvas above the menu's.</summary>
    public static ICrossPromotionPopUp BuildCrossPromotionPopUp(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return CPLayout.AddPopUp();
    }

    /// <summary>
    /// An icon banner left and a rectangle banner right of the Play button, under the subtitle and above
    /// the rows of buttons, so they cover nothing down to a 5:4 window. They belong to the main-menu
    /// panel and hide with it.
    /// </summary>
    private static void BuildCrossPromotionBanners(Transform mainPanel)
    {
        CPLayout.AddBanner(mainPanel, BannerAdType.Icon, new Vector2(0f, 0.5f), new Vector2(40f, -55f), new Vector2(0f, 0.5f));
        CPLayout.AddBanner(mainPanel, BannerAdType.Rect, new Vector2(1f, 0.5f), new Vector2(-40f, -55f), new Vector2(1f, 0.5f));
    }
}
