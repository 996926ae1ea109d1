/*
 * Walks the menus through NavCommand values alone and checks focus, open panels and stored
 * results. Press sends a command and steps a frame, failing if the command is not taken; FocusOn
 * repeats one direction until the named control has focus, so a route also proves that the control
 * can be reached that way. The tests follow on from their own earlier steps: a changed focus or
 * layout early in a walk shifts everything after it. The last tests check which panel's scope
 * receives commands when one lies over another.
 */
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes;
using Xunit;
using static Haulroad.Game.Tests.Menus.MenuFixture;

namespace Haulroad.Game.Tests.Menus;

/// <summary>
/// Every menu and panel walked with the keyboard alone and with a gamepad alone, through the commands
/// the host makes of their keys and buttons: the keyboard moves with Tab and the arrows, the pad only
/// with its directions; both press with Submit and back out with Cancel.
/// </summary>
public sealed class MenuNavigationTests
{
    /// <summary>
    /// A panel that is missing, switched off or under a hidden parent counts as closed, and so does
    /// any panel while there is no menu manager.
    /// </summary>
    private static bool Open(string panel) => ITMainMenuManager.Instance is not null && GameObject.Find(panel) is { ActiveInHierarchy: true };

    [Fact]
    public void The_keyboard_alone_reaches_every_panel_and_starts_a_level()
    {
        using var h = Fresh();
        h.LoadScene(0);
        h.Step();
        // Submit skips the title, so WaitForMenu has only the load and the loading panel to wait
        // for.
        Press(h, NavCommand.Submit);
        WaitForMenu(h);
        Assert.Equal("PlayButton", FocusedName);

        // Settings: change tab and quality, nudge a slider, close with Esc; the focus comes back to its button.
        FocusOn(h, "SettingsButton", NavCommand.Next);
        Press(h, NavCommand.Submit);
        Assert.True(Open("ITSettingPanel"));
        FocusOn(h, "Tab2", NavCommand.Next);
        Press(h, NavCommand.Submit);
        Assert.True(h.Find("SettingPage2").ActiveSelf);
        FocusOn(h, "HIGH", NavCommand.Next);
        Press(h, NavCommand.Submit);
        Assert.Equal(2, h.GetInt(ProfileKeys.QualitySelected));
        FocusOn(h, "Tab1", NavCommand.Previous);
        Press(h, NavCommand.Submit);
        FocusOn(h, "Overall volume Slider", NavCommand.Next);
        // General volume starts at its default of 1, and two presses bring it to 0.9, so each
        // press is worth 0.05.
        Press(h, NavCommand.Left, NavCommand.Left);
        Assert.Equal(0.9f, h.GetFloat(ProfileKeys.GeneralVolume), 3);
        Press(h, NavCommand.Cancel);
        Assert.False(Open("ITSettingPanel"));
        Assert.Equal("SettingsButton", FocusedName);

        FocusOn(h, "GetMoreCoinsButton", NavCommand.Next);
        Press(h, NavCommand.Submit);
        Assert.True(Open("ITGetMoreCoinsPanel"));
        Assert.Equal("WatchVideoButton", FocusedName);
        Press(h, NavCommand.Cancel);
        Assert.False(Open("ITGetMoreCoinsPanel"));

        // Esc on the main menu asks to exit; No is focused, so Enter keeps playing.
        Press(h, NavCommand.Cancel);
        Assert.True(Open("ITExitPanel"));
        Assert.Equal("NoButton", FocusedName);
        Press(h, NavCommand.Submit);
        Assert.False(Open("ITExitPanel"));

        // Play, the mode, Esc back out of both, then in again and the marked level.
        FocusOn(h, "PlayButton", NavCommand.Previous);
        Press(h, NavCommand.Submit);
        Assert.Equal("MissionsModeButton", FocusedName);
        Press(h, NavCommand.Submit);
        WaitOutLoading(h);
        Assert.Equal(ProfileKeys.LevelName(1), FocusedName);
        // Each Cancel goes back one panel and returns the focus to the button that led onward:
        // first the mode button, then Play.
        Press(h, NavCommand.Cancel);
        Assert.False(Open("ITLevelSelectionPanel"));
        Assert.Equal("MissionsModeButton", FocusedName);
        Press(h, NavCommand.Cancel);
        Assert.True(Open("ITMainMenuPanel"));
        Assert.Equal("PlayButton", FocusedName);

        // The first Submit presses Play, which focuses the mode button; the frame Press steps in
        // between lets the second Submit land on it.
        Press(h, NavCommand.Submit, NavCommand.Submit);
        WaitOutLoading(h);
        Press(h, NavCommand.Submit);
        h.StepUntil(() => h.ActiveScene.Name == GameBuild.GamePlay, LoadingFrames, "the play scene");
        h.Step();
        Assert.Equal(1, GameManager.Instance!.ITCurrentLevel);
    }

    [Fact]
    public void A_gamepad_alone_reaches_every_panel_and_quits_through_the_exit_panel()
    {
        using var h = Fresh();
        h.LoadScene(0);
        h.Step();
        Press(h, NavCommand.Submit);
        WaitForMenu(h);

        // From here on only the four directions move the focus; Next and Previous belong to the
        // keyboard walk.
        FocusOn(h, "GetMoreCoinsButton", NavCommand.Down);
        FocusOn(h, "SettingsButton", NavCommand.Left);
        Press(h, NavCommand.Submit);
        Assert.True(Open("ITSettingPanel"));
        FocusOn(h, "Tab3", NavCommand.Right);
        Press(h, NavCommand.Submit);
        Assert.True(h.Find("SettingPage3").ActiveSelf);
        FocusOn(h, "ThrottleMode", NavCommand.Down);
        FocusOn(h, "TouchButtons", NavCommand.Left);
        // Starting from TouchButtons makes the move to the right cross the row of control types
        // before the choice is stored as 2.
        FocusOn(h, "SteeringWheel", NavCommand.Right);
        Press(h, NavCommand.Submit);
        Assert.Equal(2, h.GetInt(ProfileKeys.ControlSelected));
        Press(h, NavCommand.Cancel);
        Assert.False(Open("ITSettingPanel"));

        FocusOn(h, "GetMoreCoinsButton", NavCommand.Right);
        Press(h, NavCommand.Submit);
        Assert.True(Open("ITGetMoreCoinsPanel"));
        FocusOn(h, "CloseButton", NavCommand.Up);
        Press(h, NavCommand.Submit);
        Assert.False(Open("ITGetMoreCoinsPanel"));

        // The level list: locked levels take no focus, so Down goes past them to the button below.
        FocusOn(h, "PlayButton", NavCommand.Up);
        Press(h, NavCommand.Submit, NavCommand.Submit);
        WaitOutLoading(h);
        Assert.Equal(ProfileKeys.LevelName(1), FocusedName);
        Press(h, NavCommand.Down);
        Assert.Equal("UnlockAllButton", FocusedName);
        Press(h, NavCommand.Submit);
        // With the levels unlocked they can take focus, so the list can now be walked: up from the
        // button to 13, right to 15, then up to 5.
        Assert.True(Pressable(15));
        FocusOn(h, ProfileKeys.LevelName(13), NavCommand.Up);
        FocusOn(h, ProfileKeys.LevelName(15), NavCommand.Right);
        FocusOn(h, ProfileKeys.LevelName(5), NavCommand.Up);
        // One Cancel leaves the level list and the other the mode panel.
        Press(h, NavCommand.Cancel, NavCommand.Cancel);
        Assert.True(Open("ITMainMenuPanel"));

        Assert.Equal("PlayButton", FocusedName);
        FocusOn(h, "GetMoreCoinsButton", NavCommand.Down);
        FocusOn(h, "ExitButton", NavCommand.Right);
        Press(h, NavCommand.Submit);
        Assert.True(Open("ITExitPanel"));
        FocusOn(h, "NoButton", NavCommand.Left);
        Assert.Equal("NoButton", FocusedName);
        // Yes cannot be clicked until the five-second countdown ends, and a button that cannot be
        // pressed takes no focus, so the wait has to come before the move.
        h.StepSeconds(5.1f);
        FocusOn(h, "YesButton", NavCommand.Left);
        Press(h, NavCommand.Submit);
        Assert.True(Application.QuitRequested);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Left_and_right_step_along_the_settings_tabs_whatever_page_is_open(int page)
    {
        using var h = Fresh();
        OpenMenu(h);
        h.Click("SettingsButton");
        Assert.True(Open("ITSettingPanel"));
        FocusOn(h, $"Tab{page}", NavCommand.Next);
        Press(h, NavCommand.Submit);
        Assert.True(h.Find($"SettingPage{page}").ActiveSelf);

        // Each press moves one tab along the row, never down onto the page's buttons under it.
        for (var tab = page - 1; tab >= 1; tab--)
        {
            // From page 3 this visits Tab2 and Tab1. From page 1 the loop does not run and only
            // the walk to the right is tested.
            Press(h, NavCommand.Left);
            Assert.Equal($"Tab{tab}", FocusedName);
        }

        // The walk left ended on Tab1, so the focus returns to the open page's tab before going
        // right; for page 1 it is already there.
        FocusOn(h, $"Tab{page}", NavCommand.Next);
        for (var tab = page + 1; tab <= 4; tab++)
        {
            Press(h, NavCommand.Right);
            Assert.Equal($"Tab{tab}", FocusedName);
        }
    }

    [Fact]
    public void The_pause_panel_takes_the_arrows_and_Enter_and_leaves_Esc_to_the_pause_key()
    {
        using var h = Fresh();
        h.LoadPlayScene(1);
        h.Step();
        var gm = GameManager.Instance!;
        // OK is not clickable at once when the level loads, so the test allows up to ten seconds.
        h.StepUntil(() => gm.ITOkButton!.CanClick, 60 * 10, "OK");
        h.Click(gm.ITOkButton!);
        // With the opening panel dismissed no scope is active, so the one found later belongs to
        // the pause panel.
        Assert.Null(UINavigation.ActiveScope);

        // Held for one frame and then released, as a single key press.
        h.SetButton(InputButton.Pause, true);
        h.Step();
        h.SetButton(InputButton.Pause, false);
        h.StepUntil(() => ITPlayUI.Instance!.ITPausePanel!.ActiveSelf, 120, "the pause panel");
        Assert.Equal("ResumeButton", FocusedName);
        // Esc is the pause key's, not the panel's: the panel's scope takes no Cancel.
        Press(h, NavCommand.Cancel);
        // Press has already checked that Send returned true, so the command counts as taken
        // although the panel does nothing with it.
        Assert.True(ITPlayUI.Instance!.ITPausePanel!.ActiveSelf);

        Press(h, NavCommand.Down);
        FocusOn(h, "MenuButton", NavCommand.Right);
        Press(h, NavCommand.Submit);
        h.StepUntil(() => h.ActiveScene.Name == GameBuild.MainMenu, 60 * 10, "the main menu");
    }

    [Fact]
    public void The_advert_notice_over_the_level_list_holds_the_keyboard_back_from_it()
    {
        using var h = Fresh(ads: true);
        OpenMenu(h);
        h.Click("PlayButton");
        h.Click("MissionsModeButton");
        h.Step(2);
        Assert.Equal("AdMayAppearPanel", UINavigation.ActiveScope!.GameObject.Name);
        // The mode button has been pressed, so without the notice this Submit could choose a
        // level. SelectedLevel staying at 0 shows that it did not.
        Press(h, NavCommand.Submit);
        Assert.Equal(0, h.GetInt(ProfileKeys.SelectedLevel));
        Assert.True(h.Find("ITLevelSelectionPanel").ActiveSelf);
    }

    [Fact]
    public void A_loading_panel_holds_every_command_back_from_the_panels_under_it()
    {
        using var h = Fresh();
        h.LoadScene(GameBuild.MainMenu);
        h.Step();
        Assert.Equal("ITLoadingPanel", UINavigation.ActiveScope!.GameObject.Name);
        // On the bare menu Cancel would open the exit panel, Submit could press a button and Down
        // could move the focus. Press also requires each one to be taken, so the loading panel
        // must swallow them, not leave them unanswered.
        Press(h, NavCommand.Cancel, NavCommand.Submit, NavCommand.Down);
        Assert.False(GameObject.Find("ITExitPanel") is { ActiveInHierarchy: true });
        Assert.Equal("(nothing)", FocusedName);
    }
}
