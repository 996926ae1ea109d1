/*
 * Plays the title scene and the main menu on a harness that advances frames on demand, and checks
 * the panels, banners, settings and analytics events that result. Each test builds its own game
 * with Fresh, loads a scene, steps or clicks, then reads the outcome through Menu and Banner.
 * Fresh marks adverts as removed unless told otherwise, so tests about banners or interstitials
 * pass ads: true. Loading the menu twice in one test counts as coming back, so the order and
 * number of loads decide whether an interstitial is due.
 */
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Xunit;
using static Haulroad.Game.Tests.Menus.MenuFixture;

namespace Haulroad.Game.Tests.Menus;

/// <summary>The title and the main menu: its loading sequence, the static flags and the panel's buttons.</summary>
public sealed class MainMenuTests
{
    /// <summary>
    /// Counts its showings and leaves readiness to the test. CanShowAd stays true after a showing,
    /// so the once-a-visit limit has to come from the menu: a second showing would raise Shown
    /// instead of being refused here.
    /// </summary>
    private sealed class StandInPopUp : ICrossPromotionPopUp
    {
        public bool Ready { get; set; } = true;

        public int Shown { get; private set; }

        public bool CanShowAd() => Ready;

        public void ShowAd() => Shown++;
    }

    [Fact]
    public void The_title_shows_for_five_seconds_of_game_time_then_loads_the_main_menu()
    {
        using var h = Fresh();
        h.LoadScene(0);
        Assert.Equal(GameBuild.Splash, h.ActiveScene.Name);
        // Stopping 0.1 s short catches a title that ends early; the 12 frames allowed next are 0.2
        // s, enough for the remainder and the load.
        h.StepSeconds(ITSplashManager.TitleSeconds - 0.1f);
        Assert.Equal(GameBuild.Splash, h.ActiveScene.Name);
        h.StepUntil(() => h.ActiveScene.Name == GameBuild.MainMenu, 12, "the main menu");
    }

    /// <summary>
    /// "click" is no NavCommand, so the test branches on it; the other two are parsed back into the
    /// enum, and nameof makes them follow a rename.
    /// </summary>
    public static TheoryData<string> Skips() => ["click", nameof(NavCommand.Submit), nameof(NavCommand.Cancel)];

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_click_or_a_key_skips_the_title(string how)
    {
        using var h = Fresh();
        h.LoadScene(0);
        // Ten frames are far fewer than the title's five seconds, so reaching the menu right after
        // the input can only come from the skip.
        h.Step(10);
        if (how == "click")
            h.Click("SkipButton");
        else
            Assert.True(UINavigation.Send(Enum.Parse<NavCommand>(how)));
        h.Step();
        Assert.Equal(GameBuild.MainMenu, h.ActiveScene.Name);
    }

    [Fact]
    public void The_first_visit_has_no_interstitial_and_shows_the_loading_panel_for_five_and_a_half_seconds_with_banner_slot_1_for_the_last_five()
    {
        using var h = Fresh(ads: true);
        h.LoadScene(GameBuild.MainMenu);
        // The frame drawn between the load and the start-up must not flash the menu panel.
        Assert.False(Menu.ITMainMenuPanel!.ActiveSelf);
        h.Step();
        var menu = Menu;
        Assert.True(menu.ITLoadingPanel!.ActiveSelf);
        Assert.False(menu.ITMainMenuPanel!.ActiveSelf);
        Assert.False(AdsManager.Instance.AdMayAppearPanel!.ActiveSelf);

        // The steps bracket both edges of the sequence. The clock reads 0.4 s with no banner and
        // 0.6 s with it, so it comes at about 0.5 s; then 5.4 s with the panel hidden and 5.6 s
        // with it shown, so loading ends at about 5.5 s.
        h.StepSeconds(0.4f);
        Assert.False(Banner(1).IsOnScreen);
        h.StepSeconds(0.2f);
        Assert.True(Banner(1).IsOnScreen);

        h.StepSeconds(4.8f);
        Assert.False(menu.ITMainMenuPanel.ActiveSelf);
        h.StepSeconds(0.2f);
        Assert.True(menu.ITMainMenuPanel.ActiveSelf);
        Assert.False(menu.ITLoadingPanel.ActiveSelf);
        Assert.False(Banner(1).IsOnScreen);
        Assert.True(ITSoundManager.Instance!.ITGameBGMusic!.IsPlaying);
        Assert.Null(GamePlatform.LocalAds!.Showing);
        // Single also fails on a repeat, so the event must be handed over exactly once.
        Assert.Single(GamePlatform.LocalAnalytics!.HandedOver, e => e == "screen_main_menu_from_loading");
    }

    [Fact]
    public void Coming_back_the_interstitial_comes_first_and_the_loading_panel_only_after_it()
    {
        using var h = Fresh(ads: true);
        // This uses up the first visit, which brings no interstitial, so that the next load counts
        // as coming back.
        OpenMenu(h);

        // OpenMenu would not do here: it waits for the menu panel, which cannot come while the
        // interstitial stays open.
        h.LoadScene(GameBuild.MainMenu);
        h.Step();
        var menu = Menu;
        Assert.True(AdsManager.Instance.AdMayAppearPanel!.ActiveSelf);
        h.StepUntil(() => GamePlatform.LocalAds!.Showing is not null, 120, "the interstitial");
        // Half a second with the advert left open shows that the loading panel waits for the
        // close, not for time to pass.
        h.Step(30);
        Assert.False(menu.ITLoadingPanel!.ActiveSelf);

        // The advert takes the keyboard while it shows: Esc closes it.
        Assert.Equal("CloseButton", FocusedName);
        Press(h, NavCommand.Cancel);
        h.Step();
        Assert.True(menu.ITLoadingPanel.ActiveSelf);
        h.StepUntil(() => menu.ITMainMenuPanel!.ActiveSelf, MenuFixture.LoadingFrames, "the main-menu panel");
    }

    [Fact]
    public void Coming_back_from_a_paused_game_the_menu_runs_its_waits()
    {
        using var h = Fresh();
        h.LoadPlayScene(1);
        h.Step();
        Time.TimeScale = 0f;
        // Waits measured in game time stand still at scale 0, so OpenMenu would run out of frames
        // unless the menu restored the scale first.
        OpenMenu(h);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_cross_promotion_pop_up_shows_at_most_once_a_visit_and_again_on_the_next_visit()
    {
        using var h = Fresh();
        OpenMenu(h);
        var popUp = new StandInPopUp { Ready = false };
        Menu.cppopUpAd = popUp;

        // Not ready: Play only opens the mode panel, and the chance is kept for a later press.
        h.Click("PlayButton");
        Assert.True(Menu.ITModeSelectionPanel!.ActiveSelf);
        Assert.False(Menu.ITMainMenuPanel!.ActiveSelf);
        Assert.Equal(0, popUp.Shown);
        h.Click("ITModeSelectionPanel/BackButton");
        Assert.True(Menu.ITMainMenuPanel.ActiveSelf);

        popUp.Ready = true;
        // Two presses in one visit with the pop-up ready: the first spends the chance and the
        // second must leave Shown at 1.
        h.Click("PlayButton");
        h.Click("ITModeSelectionPanel/BackButton");
        h.Click("PlayButton");
        Assert.Equal(1, popUp.Shown);
        Assert.False(ITMainMenuManager.isShowPopUpAd);

        OpenMenu(h);
        Menu.cppopUpAd = popUp;
        h.Click("PlayButton");
        Assert.Equal(2, popUp.Shown);
        Assert.Contains("click_play_btn", GamePlatform.LocalAnalytics!.HandedOver);
        Assert.Contains("screen_modesel_from_mainmenu", GamePlatform.LocalAnalytics.HandedOver);
    }

    /// <summary>
    /// Button, panel and analytics event. The event is compared as exact text, so the spelling
    /// "exitpannel" has to match what the game sends.
    /// </summary>
    public static TheoryData<string, string, string> PopUps() => new()
    {
        { "GetMoreCoinsButton", "ITGetMoreCoinsPanel", "screen_getmorecoins_from_mainmenu" },
        { "SettingsButton", "ITSettingPanel", "screen_setting_from_mainmenu" },
        { "ExitButton", "ITExitPanel", "screen_exitpannel_from_mainmenu" },
    };

    [Theory]
    [MemberData(nameof(PopUps))]
    public void A_pop_up_button_opens_its_panel_with_banner_slot_1_and_its_close_hides_both(string button, string panel, string screen)
    {
        using var h = Fresh(ads: true);
        // A first visit brings no interstitial even with adverts on, so OpenMenu runs straight
        // through.
        OpenMenu(h);
        h.Click(button);
        h.Step();
        Assert.True(h.Find(panel).ActiveInHierarchy);
        Assert.True(Banner(1).IsOnScreen);
        Assert.Contains(screen, GamePlatform.LocalAnalytics!.HandedOver);

        // Esc closes the open panel whichever it is.
        Press(h, NavCommand.Cancel);
        Assert.False(h.Find(panel).ActiveInHierarchy);
        Assert.False(Banner(1).IsOnScreen);
        Assert.True(Menu.ITMainMenuPanel!.ActiveSelf);
    }

    [Fact]
    public void The_first_start_writes_the_settings_defaults_and_they_are_in_force()
    {
        using var h = Fresh();
        h.LoadScene(0);
        h.StepUntil(() => h.ActiveScene.Name == GameBuild.MainMenu, 60 * 6, "the main menu");
        h.Step();
        // These keys default to 0 on a fresh profile, so each 1 shows that the start wrote it.
        Assert.Equal(1, h.GetInt(ProfileKeys.GameStart));
        Assert.Equal(1, h.GetInt(ProfileKeys.QualitySelected));
        Assert.Equal(1, h.GetInt(ProfileKeys.ControlSelected));
        Assert.Equal(1, QualitySettings.Level);
        Assert.Equal(ProfileKeys.MusicVolumeDefault, ITSoundManager.Instance!.ITGameBGMusic!.Volume);
    }

    [Fact]
    public void A_run_started_straight_in_the_play_scene_applies_the_stored_settings()
    {
        using var h = Fresh();
        // GameStart at 1 marks a profile that has started before. The values after it differ from
        // the first-start ones (quality 3 against 1, control 2 against 1, music 0.4 against 0.03),
        // so a default applied by mistake cannot pass.
        PrefStore.SetInt(ProfileKeys.GameStart, 1);
        PrefStore.SetInt(ProfileKeys.QualitySelected, 3);
        PrefStore.SetInt(ProfileKeys.ControlSelected, 2);
        PrefStore.SetFloat(ProfileKeys.MusicVolume, 0.4f);
        DirectStart.Store(4, DirectStart.DefaultMode);
        h.LoadScene(GameBuild.GamePlay);
        h.Step(2);

        Assert.Equal(3, QualitySettings.Level);
        Assert.Equal(VehicleKit.MobileControlType.SteeringWheel, VehicleKit.MobileControls.ControlType);
        Assert.Equal(0.4f, ITSoundManager.Instance!.ITGameBGMusic!.Volume);
        Assert.Null(h.TryFind("StoredSettings"));
    }

    [Fact]
    public void The_more_levels_mail_goes_to_the_maker_with_its_subject_and_body_unencoded()
    {
        using var h = Fresh();
        OpenMenu(h);
        h.Click("MoreLevelsButton");
        // The spaces are expected as they are, not as %20; ^1 is the address opened last.
        Assert.Equal(
            "mailto:" + GamePlatform.Settings.Links.MakerMailAddress + "?subject=ADD More Levels&body=ADD MORE LEVELS IN THIS GAME. I HAVE LIKED YOUR GAME",
            Application.OpenedUrls[^1]);
    }

    /// <summary>
    /// The first two windows are 16:9 and the last two 4:3. Only the narrower shape brings the
    /// wallet within the banner's reach, so only there is it expected to shrink.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, true)]
    [InlineData(1024, 768, true)]
    public void The_wallet_gives_way_to_the_menus_top_banner_only_where_the_banner_would_cover_it(int width, int height, bool moves)
    {
        using var h = Fresh(ads: true);
        UISystem.ScreenSize = new System.Numerics.Vector2(width, height);
        // From the title, as the game starts: the ad service is up by the time the menu asks for its banner.
        h.LoadScene(0);
        h.StepUntil(() => ITMainMenuManager.Instance is { ITMainMenuPanel.ActiveSelf: true } m && !m.ITLoadingPanel!.ActiveSelf, 60 * 30, "the main-menu panel");
        h.StepUntil(() => Banner(0).IsOnScreen, 600, "the menu's top banner");
        h.Step();
        var banner = h.Find<RectTransform>("Banner " + AdsManager.Instance.bannerAd_Admob[0].BannerAdId_Admob).CanvasRect;
        foreach (var panel in new[] { "ITMainMenuPanel", "ITLevelSelectionPanel" })
        {
            if (panel == "ITLevelSelectionPanel")
            {
                h.Click("PlayButton");
                h.Click("MissionsModeButton");
                // With adverts on, opening the level list raises an interstitial that stays until
                // closed, and the loading panel comes after it. OpenLevelList does not close
                // adverts, so the steps are written out here.
                h.StepUntil(() => GamePlatform.LocalAds!.Showing is not null, 600, "the interstitial");
                GamePlatform.LocalAds!.Showing!.Close();
                WaitOutLoading(h);
            }

            var badge = h.Find(panel).Transform.FindDeep("CoinBadge")!.GameObject.GetComponent<RectTransform>()!;
            var r = badge.CanvasRect;
            // Two rectangles overlap only when their spans cross on both axes. The comparisons are
            // strict, so a wallet starting exactly where the banner ends passes.
            Assert.False(r.X < banner.XMax && banner.X < r.XMax && r.Y < banner.YMax && banner.Y < r.YMax, $"the banner {banner} covers the wallet {r} on {panel} at {width}x{height}");
            // Where the banner reaches it, the wallet gives up a little width; it stays in its place.
            Assert.Equal(moves, badge.SizeDelta.X < 330f - 0.01f);
            Assert.Equal(40f, badge.AnchoredPosition.Y, 2);
            // With the full width at 330 and the floor at 240, the wallet may give up at most 90.
            Assert.True(badge.SizeDelta.X >= 240f, $"the wallet {r} is squeezed on {panel}");
        }
    }
}
