/*
 * Drives the main menu through the test harness to check when its promotional pop-up and banners
 * appear, how they close and what they open. Each test calls Start, which puts a scripted
 * downloader into the static GamePlatform before the menu is opened, so the feed and its pictures
 * come from a table, a frame after each request. The pop-up tests then press Play or let the menu
 * pilot do it, while the banner test compares rectangles in canvas units.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Tests.Harness;
using Xunit;
using static Haulroad.Game.Tests.Menus.MenuFixture;

namespace Haulroad.Game.Tests.CrossPromotion;

/// <summary>The cross-promotion displays in the game's own main menu, as a player meets them.</summary>
public sealed class MainMenuCrossPromotionTests
{
    /// <summary>
    /// The one name ties an entry together: Ad("full") gives a picture link that Start must serve
    /// under exactly the same address, and a store link ending in "full" that the tap test expects.
    /// </summary>
    private static string Ad(string name) =>
        $"<ad><identifier>com.other.{name}</identifier><imagelink>https://img.test/{name}.png</imagelink><storelink>https://store.test/{name}</storelink></ad>";

    /// <summary>A fresh install with ads allowed and the build's live feed served with one game per category.</summary>
    private static (GameHarness H, ScriptedDownloader Net) Start()
    {
        // The order matters: the table must be filled before a test opens the menu, because an
        // address missing from it completes as a failed download.
        var h = Fresh(ads: true);
        var net = new ScriptedDownloader();
        GamePlatform.Downloader = net;
        net.ServeXml(GamePlatform.Settings.CrossPromotion.LiveFeedUrl,
            $"<cpads><bannericonads>{Ad("icon")}</bannericonads><bannerrectads>{Ad("rect")}</bannerrectads><interstitialads>{Ad("full")}</interstitialads></cpads>");
        foreach (var n in new[] { "icon", "rect", "full" })
            net.ServeImage($"https://img.test/{n}.png", 64, 48);
        return (h, net);
    }

    /// <summary>
    /// Looked up again on each use, so after a scene load it gives the pop-up of whatever Menu then
    /// returns; the cast throws if that ad is of another type.
    /// </summary>
    private static CPInterstitialAd PopUp => (CPInterstitialAd)Menu.cppopUpAd!;

    [Fact]
    public void The_first_Play_press_of_a_visit_shows_the_pop_up_which_closes_after_its_countdown()
    {
        var (h, _) = Start();
        // Start returns a tuple, which cannot be declared with using itself, so this second name
        // is what disposes the harness when the test ends.
        using var _h = h;
        OpenMenu(h);

        h.Click("PlayButton");
        Assert.True(PopUp.IsShowing);
        Assert.True(Menu.ITModeSelectionPanel!.ActiveSelf);

        // The keyboard belongs to the pop-up while it shows; Esc closes it only once the countdown is over.
        Press(h, NavCommand.Cancel);
        Assert.True(PopUp.IsShowing);
        Assert.True(Menu.ITModeSelectionPanel.ActiveSelf);
        h.StepUntil(() => PopUp.IsAdCloseableNow, 200, "the close mark");
        Press(h, NavCommand.Cancel);
        Assert.False(PopUp.IsShowing);
        Assert.True(Menu.ITModeSelectionPanel.ActiveSelf);

        // Back and Play again within the same visit: the second press must open no pop-up, and
        // closing the first must not have counted as a tap.
        h.Click("ITModeSelectionPanel/BackButton");
        h.Step(5);
        h.Click("PlayButton");
        Assert.False(PopUp.IsShowing);
        Assert.Empty(Application.OpenedUrls);

        // The next visit of the menu may show it again: the picture was prepared again after the close.
        h.LoadScene(GameBuild.MainMenu);
        // This visit starts with a separate full-screen ad from LocalAds, which has to be closed
        // before the menu can be awaited and Play pressed.
        h.StepUntil(() => GamePlatform.LocalAds!.Showing is not null, 120, "the interstitial of the next visit");
        GamePlatform.LocalAds!.Showing!.Close();
        WaitForMenu(h);
        h.Click("PlayButton");
        Assert.True(PopUp.IsShowing);
    }

    [Fact]
    public void Tapping_the_pop_up_opens_the_promoted_games_store_page()
    {
        var (h, _) = Start();
        using var _h = h;
        OpenMenu(h);
        h.Click("PlayButton");

        h.Click(PopUp.AdBtn!);

        Assert.False(PopUp.IsShowing);
        Assert.Equal(["https://store.test/full"], Application.OpenedUrls);
    }

    [Fact]
    public void The_menu_pilot_waits_out_the_pop_up_and_closes_it_as_a_player_would()
    {
        var (h, _) = Start();
        using var _h = h;
        h.LoadScene(0);
        var pilot = MenuPilot.Install();

        // Nothing here presses Play; the pilot does. Instance is read with a null check because
        // the wait begins before the menu is known to exist.
        h.StepUntil(() => ITMainMenuManager.Instance?.cppopUpAd is CPInterstitialAd { IsShowing: true }, 60 * 20, "the pop-up");
        // Held in a local so that the wait below keeps watching this pop-up even after the pilot
        // has moved on.
        var popUp = PopUp;
        var shownFor = h.StepUntil(() => !popUp.IsShowing, 60 * 5, "the pilot to close the pop-up");
        // Counted in frames at 60 a second: 178 to 190, so about three seconds, with a little
        // slack for the pilot's reaction.
        Assert.InRange(shownFor, 60 * 3 - 2, 60 * 3 + 10);
        h.StepUntil(() => pilot.LevelChosen > 0, 60 * 20, "the level list");
        Assert.Empty(Application.OpenedUrls);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    [InlineData(1280, 1024)]
    public void Both_banners_show_on_the_main_menu_without_covering_its_buttons(int width, int height)
    {
        var (h, _) = Start();
        using var _h = h;
        // Set before the menu opens, so the menu is built and laid out at the size under test.
        UISystem.ScreenSize = new Vector2(width, height);
        OpenMenu(h);
        h.Step(5);

        var panel = Menu.ITMainMenuPanel!;
        var banners = panel.GetComponentsInChildren<CPBannerAd>();
        // Sorting makes the order in the hierarchy irrelevant, while a missing or doubled banner
        // still fails.
        Assert.Equal([BannerAdType.Icon, BannerAdType.Rect], banners.Select(b => b.bannerAdType).Order());
        Assert.All(banners, b => Assert.True(b.IsShowing));

        var canvas = UISystem.CanvasSize;
        // A banner carries a button of its own, which would always overlap it, so those are left
        // out.
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => banners.All(x => x.MyAdBtn != b)).ToList();
        Assert.NotEmpty(buttons);
        foreach (var banner in banners)
        {
            var r = banner.GameObject.GetComponent<RectTransform>()!.GetCanvasRect(canvas);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= canvas.X && r.Y + r.Height <= canvas.Y, $"{banner.GameObject.Name} leaves the screen");
            foreach (var b in buttons)
            {
                var o = b.GameObject.GetComponent<RectTransform>()!.GetCanvasRect(canvas);
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so touching edges pass: a banner spanning 0 to 100 and a button starting
                // at 100 fail o.X < r.X + r.Width.
                var overlaps = r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height;
                Assert.False(overlaps, $"{banner.GameObject.Name} covers {b.GameObject.Name} at {width}x{height}");
            }
        }

        // They belong to the main-menu panel: the mode panel does not show them.
        h.Click("PlayButton");
        Assert.All(banners, b => Assert.False(b.IsShowing));
    }
}
