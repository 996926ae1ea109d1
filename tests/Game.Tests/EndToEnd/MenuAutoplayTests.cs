using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Tests.Harness;
using Haulroad.Game.Tests.Menus;
using Xunit;

namespace Haulroad.Game.Tests.EndToEnd;

/// <summary>
/// A fresh install played from the title through the menus, only by presses, with ads on: the menu
/// pilot picks Play, the mode and the marked level, and the automated driver plays it.
/// </summary>
public sealed class MenuAutoplayTests
{
    /// <summary>Game time a run through the menus and one level may take, generously (level 3 allows 12 minutes).</summary>
    private const int RunFrames = 60 * 60 * 14;

    private static AutoDriver PlayFromTheTitle(GameHarness h)
    {
        MenuFixture.UseLocalNetwork();
        h.LoadScene(0);
        var pilot = MenuPilot.Install();
        var driver = AutoDriver.Install();
        h.StepUntil(() => driver.Outcome != AutoplayOutcome.Running && GameManager.Instance is not null, RunFrames, "the level's outcome");
        Assert.Equal(AutoplayOutcome.Completed, driver.Outcome);
        Assert.Equal(pilot.LevelChosen, GameManager.Instance!.ITCurrentLevel);
        return driver;
    }

    [Fact]
    public void From_a_fresh_profile_the_menus_lead_to_level_1_and_back_to_a_list_showing_the_progress()
    {
        using var h = new GameHarness(GameBuild.Scenes());
        PlayFromTheTitle(h);
        Assert.Equal(1, GameManager.Instance!.ITCurrentLevel);

        // Back to the menu with the keyboard: the panel opens on NEXT, MENU is two to the left.
        var menuButton = GameManager.Instance!.ITLevelCompletePannel!.Transform.FindDeep("MenuButton")!.GameObject.GetComponent<Button>()!;
        h.StepUntil(() => menuButton.CanClick, 600, "the Menu button");
        Assert.Equal("ITNextButton", MenuFixture.FocusedName);
        MenuFixture.FocusOn(h, "MenuButton", NavCommand.Left);
        MenuFixture.Press(h, NavCommand.Submit);
        h.StepUntil(() => h.ActiveScene.Name == GameBuild.MainMenu, 60 * 20, "the main menu");
        MenuFixture.WaitForMenu(h);
        MenuFixture.OpenLevelList(h);

        Assert.True(MenuFixture.Shows(1, ITLevelsSelection.CompletedChild));
        Assert.True(MenuFixture.Pressable(2));
        Assert.False(MenuFixture.Shows(2, ITLevelsSelection.LockChild));
        Assert.True(MenuFixture.Shows(2, ITLevelsSelection.GlowChild));
        Assert.False(MenuFixture.Pressable(3));
        Assert.All(ITCoinManager.Instance!.ITCashText, t => Assert.Equal("300", t.Value));
    }

    [Fact]
    public void The_pilot_presses_the_level_only_on_a_list_that_has_stood_uncovered_for_a_moment()
    {
        using var h = new GameHarness(GameBuild.Scenes());
        MenuFixture.UseLocalNetwork();
        h.LoadScene(0);
        var pilot = MenuPilot.Install();
        var uncovered = 0;
        h.StepUntil(() =>
        {
            if (pilot.LevelChosen > 0)
                return true;
            // The list in view: no notice before an advert, no advert and no loading panel over it.
            var list = ITLevelsSelection.Instance?.GameObject;
            var covered = AdsManager.Instance.AdMayAppearPanel is { ActiveInHierarchy: true }
                || GamePlatform.LocalAds?.Overlay.FullScreen is not null
                || ITMainMenuManager.Instance?.ITLoadingPanel is { ActiveInHierarchy: true };
            uncovered = list is { ActiveInHierarchy: true } && !covered ? uncovered + 1 : 0;
            return false;
        }, 60 * 60, "the pilot to press a level");
        Assert.True(uncovered >= (int)(MenuPilot.Dwell * 60f) - 1, $"the level was pressed {uncovered} frames after the list came into view");
    }

    [Fact]
    public void Three_runs_through_the_menus_complete_levels_1_to_3_and_leave_1600_coins()
    {
        using var h = new GameHarness(GameBuild.Scenes());
        for (var run = 1; run <= 3; run++)
        {
            if (run > 1)
                h.Restart();
            PlayFromTheTitle(h);
            Assert.Equal(run, GameManager.Instance!.ITCurrentLevel);
        }

        h.Step();
        var profile = h.ReadProfileFile()!;
        Assert.Equal(1600, profile.Ints[ProfileKeys.TotalCoins]);
        Assert.All([1, 2, 3], l => Assert.Equal(1, profile.Ints[ProfileKeys.CompletionKey(MainMenuScene.PlayableMode, l)]));
        Assert.False(profile.Ints.ContainsKey(ProfileKeys.CompletionKey(MainMenuScene.PlayableMode, 4)));
    }
}
