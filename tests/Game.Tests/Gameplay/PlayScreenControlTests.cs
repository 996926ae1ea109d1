/*
 * Presses the buttons and keys of the play screen and checks what they do to the panels, the
 * sound, the time scale, the stored choices and the loaded scene. Each test starts a
 * BarePlayScene, whose Rig gives the buttons, while GameManager and ITPlayUI hold the resulting
 * state. A press acts within the click itself, whereas delayed effects need the harness to step
 * frames, which goes on even at time scale 0. After a retry or Next, GameManager.Instance is a
 * different object and has to be read again.
 */
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes.Screens;
using Haulroad.Game.Scenes;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

public sealed class PlayScreenControlTests
{
    /// <summary>
    /// Read from the rig at each use and not stored, so it follows the scene that the running test
    /// has started.
    /// </summary>
    private static PlayUiRefs Ui => BarePlayScene.Rig.Ui;

    /// <summary>
    /// Returns only when the panel is open, because its buttons cannot be used during the half
    /// second after the press.
    /// </summary>
    private static void Pause(GameHarness h)
    {
        h.Click(Ui.PauseButton);
        h.StepUntil(() => ITPlayUI.Instance!.ITPausePanel!.ActiveSelf, 120, "the pause panel");
    }

    [Fact]
    public void Pause_silences_hides_the_controls_and_stops_time_at_once_opens_the_panel_half_a_second_later_and_resume_undoes_it()
    {
        using var h = BarePlayScene.Start(4);
        var gm = GameManager.Instance!;
        var ui = ITPlayUI.Instance!;
        Assert.False(gm.ITLoadingPanel!.ActiveSelf);
        Assert.False(ui.ITPausePanel!.ActiveSelf);

        h.Click(Ui.PauseButton);
        // No frame is stepped between the click and these checks, so the volume, controls and time
        // scale must change within the press.
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(gm.ITControlButton!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        var frames = h.StepUntil(() => ui.ITPausePanel.ActiveSelf, 120, "the pause panel");
        // Half a second is 30 frames, with a little room for rounding. The wait has to run on real
        // time, since a delay in game time would never end at time scale 0.
        Assert.InRange(frames, 29, 32);
        Assert.Equal(0f, Time.TimeScale);

        h.Click(Ui.ResumeButton);
        Assert.False(ui.ITPausePanel.ActiveSelf);
        Assert.True(gm.ITControlButton.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Retry_from_the_pause_panel_runs_the_clock_shows_the_loading_overlay_for_5_s_and_restarts_the_same_level()
    {
        using var h = BarePlayScene.Start(6);
        var first = GameManager.Instance!;
        Pause(h);

        h.Click(Ui.PauseRetryButton);
        Assert.Equal(1f, Time.TimeScale);
        h.Step();
        Assert.True(first.ITLoadingPanel!.ActiveSelf);
        // With the frame above this makes just over 4.9 s, so the old scene must still be the
        // current one.
        h.StepSeconds(4.9f);
        Assert.Same(first, GameManager.Instance);
        // A new GameManager object is the sign that the scene was loaded again; the level number
        // alone would look the same.
        h.StepUntil(() => GameManager.Instance != first, 30, "the play scene to load again");
        Assert.Equal(GameBuild.GamePlayIndex, h.ActiveScene.BuildIndex);
        Assert.Equal(6, h.GetInt(ProfileKeys.SelectedLevel));
        h.Step();
        var again = GameManager.Instance!;
        Assert.Equal(6, again.ITCurrentLevel);
        // One typed character means that the instruction has started over.
        Assert.Equal(1, again.ITLevelInstrStringLength);
        Assert.False(again.isStartLevelTime);
        Assert.False(again.ITLoadingPanel!.ActiveSelf);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Next_on_the_completion_panel_of_level_3_stores_4_and_the_new_scene_sets_up_level_4()
    {
        using var h = BarePlayScene.Start(3);
        var first = GameManager.Instance!;
        // Opened directly, so the level need not be played to its end to reach the button.
        first.ITLevelCompletePannel!.SetActive(true);

        h.Click(first.ITNextButton!);
        // The next level is stored within the press, before the scene loads, and the new scene
        // takes its level from there.
        Assert.Equal(4, h.GetInt(ProfileKeys.SelectedLevel));
        h.StepUntil(() => GameManager.Instance != first, 60 * 6, "the play scene to load again");
        h.Step();
        Assert.Equal(4, GameManager.Instance!.ITCurrentLevel);
        Assert.True(GameManager.Instance.ITTrucks[1].ActiveSelf);
    }

    [Fact]
    public void Next_is_not_offered_on_the_last_level()
    {
        using var h = BarePlayScene.Start(15);
        var gm = GameManager.Instance!;
        gm.ITLevelCompletePannel!.SetActive(true);
        // The panel is open, so the refusal comes from the button itself and not from a hidden
        // parent.
        Assert.False(h.TryClick(gm.ITNextButton!));
        Assert.Equal(15, h.GetInt(ProfileKeys.SelectedLevel));
    }

    [Fact]
    public void Menu_from_the_pause_panel_restores_the_volume_and_leaves_for_the_main_menu_at_once()
    {
        using var h = BarePlayScene.Start(2);
        Pause(h);
        Assert.Equal(0f, AudioListener.Volume);

        h.Click(Ui.PauseMenuButton);
        // Volume and time scale are static and do not belong to the play scene, so they are put
        // back before leaving it.
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(GameManager.Instance!.ITLoadingPanel!.ActiveSelf);
        // One frame is enough to change scene here, unlike the 5 s that a retry spends behind the
        // overlay.
        h.Step();
        Assert.Equal(GameBuild.MainMenu, h.ActiveScene.Name);
        Assert.True(h.LogContains("click_menu_btn"));
        Assert.NotNull(h.TryFind("MenuMarker"));
    }

    /// <summary>
    /// Stored 1 and 2 swap. A stored 0 stands for no stored value, and 3 for a value outside the
    /// two schemes; in both cases the null means that the scheme in use must not change.
    /// </summary>
    [Theory]
    [InlineData(1, 2, MobileControlType.SteeringWheel)]
    [InlineData(2, 1, MobileControlType.TouchButtons)]
    [InlineData(0, 0, null)]
    [InlineData(3, 3, null)]
    public void The_control_toggle_switches_between_the_two_schemes_and_leaves_any_other_value(int stored, int after, MobileControlType? shown)
    {
        using var h = BarePlayScene.Start(4);
        // Takes the scheme that the scene did not start with, so in the null rows a press that
        // merely applied the starting scheme again would be noticed.
        var before = MobileControls.ControlType == MobileControlType.TouchButtons ? MobileControlType.SteeringWheel : MobileControlType.TouchButtons;
        MobileControls.ControlType = before;
        if (stored != 0)
            PrefStore.SetInt(ProfileKeys.ControlSelected, stored);

        h.Click(Ui.ControlToggleButton);
        Assert.Equal(after, h.GetInt(ProfileKeys.ControlSelected));
        // Reading a missing key also gives 0, so the key itself is checked: the toggle must not
        // create it.
        Assert.Equal(stored != 0, h.HasKey(ProfileKeys.ControlSelected));
        Assert.Equal(shown ?? before, MobileControls.ControlType);
    }

    [Fact]
    public void Setting_a_scheme_stores_it_and_the_on_screen_controls_follow_and_3_is_stored_without_effect()
    {
        using var h = BarePlayScene.Start(4);
        Pause(h);
        h.Click(Ui.WheelSchemeButton);
        Assert.Equal(2, h.GetInt(ProfileKeys.ControlSelected));
        Assert.Equal(MobileControlType.SteeringWheel, MobileControls.ControlType);
        h.Click(Ui.ResumeButton);
        // Gives the on-screen controls a frame to follow the scheme chosen while the game was
        // paused.
        h.Step();
        Assert.True(Ui.WheelControls.ActiveSelf);
        Assert.False(Ui.TouchControls.ActiveSelf);

        h.Click(Ui.ControlToggleButton);
        Assert.Equal(1, h.GetInt(ProfileKeys.ControlSelected));
        Assert.True(Ui.TouchControls.ActiveSelf);

        // Called directly to pass 3. The value is stored, but the scheme stays as it was, and from
        // then on the toggle finds neither 1 nor 2 and changes nothing.
        ITPlayUI.Instance!.ITOnControlChangeButtonClicked(3);
        Assert.Equal(3, h.GetInt(ProfileKeys.ControlSelected));
        Assert.Equal(MobileControlType.TouchButtons, MobileControls.ControlType);
        h.Click(Ui.ControlToggleButton);
        Assert.Equal(3, h.GetInt(ProfileKeys.ControlSelected));
        Assert.Equal(MobileControlType.TouchButtons, MobileControls.ControlType);
    }

    [Fact]
    public void The_pause_panel_marks_the_scheme_in_use_and_moves_the_mark_at_the_press()
    {
        using var h = BarePlayScene.Start(4);
        // Set before the pause, because the marks are brought up to date when the panel opens.
        MobileControls.ControlType = MobileControlType.TouchButtons;
        Pause(h);
        var card = ITPlayUI.Instance!.ITPausePanel!.Transform.Find("Card")!;
        var touch = card.Find("TouchSchemeMark")!.GameObject;
        var wheel = card.Find("WheelSchemeMark")!.GameObject;
        Assert.True(touch.ActiveSelf);
        Assert.False(wheel.ActiveSelf);

        h.Click(Ui.WheelSchemeButton);
        Assert.False(touch.ActiveSelf);
        Assert.True(wheel.ActiveSelf);
        Assert.True(ITPlayUI.Instance.ITPausePanel.ActiveSelf);

        h.Click(Ui.TouchSchemeButton);
        Assert.True(touch.ActiveSelf);
        Assert.False(wheel.ActiveSelf);

        // A scheme changed elsewhere (the settings, the driving toggle) shows on the next pause.
        h.Click(Ui.ResumeButton);
        // The touch button has just stored 1, so the toggle moves to 2, the wheel, while the panel
        // is closed.
        h.Click(Ui.ControlToggleButton);
        Pause(h);
        Assert.False(touch.ActiveSelf);
        Assert.True(wheel.ActiveSelf);
    }

    [Fact]
    public void The_orbit_hint_shows_for_3_s_from_each_arrival_at_the_second_view_and_waits_out_a_pause()
    {
        using var h = BarePlayScene.Start(4);
        var gm = GameManager.Instance!;
        var camera = gm.ITChangeCameraButton!;
        Assert.False(gm.OrbitIcon!.ActiveSelf);

        h.Click(camera);
        Assert.Equal(FollowCamera.SecondChaseEntry, BarePlayScene.Rig.DrivingCamera.CycleIndex);
        Assert.True(gm.OrbitIcon.ActiveSelf);
        // Still up at 2.9 s and gone at 3.1 s, which brackets the 3 s from both sides.
        h.StepSeconds(2.9f);
        Assert.True(gm.OrbitIcon.ActiveSelf);
        h.StepSeconds(0.2f);
        Assert.False(gm.OrbitIcon.ActiveSelf);

        // Moving on to the next view takes the hint away at once.
        var cycle = FollowCamera.ViewCycle.Count;
        // As many presses as there are views lead from the second view back to it, which counts as
        // a new arrival and shows the hint again.
        for (var i = 0; i < cycle; i++)
            h.Click(camera);
        Assert.True(gm.OrbitIcon.ActiveSelf);
        h.Click(camera);
        Assert.Equal(FollowCamera.HoodView, BarePlayScene.Rig.DrivingCamera.ViewMode);
        Assert.False(gm.OrbitIcon.ActiveSelf);
        // The press above already moved one view on, so one press fewer than a full cycle returns
        // to the second view.
        for (var i = 0; i < cycle - 1; i++)
            h.Click(camera);
        h.StepSeconds(3.1f);
        Assert.False(gm.OrbitIcon.ActiveSelf);

        // Round the cycle again twice within 3 s: the first arrival's timer hides it.
        for (var i = 0; i < cycle; i++)
            h.Click(camera);
        Assert.True(gm.OrbitIcon.ActiveSelf);
        h.StepSeconds(1f);
        for (var i = 0; i < cycle; i++)
            h.Click(camera);
        // This is 3.1 s after the first arrival but only 2.1 s after the second, so the hint is
        // hidden by the first timer; a new arrival does not extend it.
        h.StepSeconds(2.1f);
        Assert.False(gm.OrbitIcon.ActiveSelf);
        h.StepSeconds(1f);
        Assert.False(gm.OrbitIcon.ActiveSelf);

        // Game time stands still from the pause press to Resume, so the hint stays up its full 3 s of play.
        for (var i = 0; i < cycle; i++)
            h.Click(camera);
        Pause(h);
        // Longer than the 3 s of the hint, yet none of it counts, because the time scale is 0.
        h.StepSeconds(5f);
        Assert.True(gm.OrbitIcon.ActiveSelf);
        h.Click(Ui.ResumeButton);
        h.StepSeconds(2.9f);
        Assert.True(gm.OrbitIcon.ActiveSelf);
        h.StepSeconds(0.2f);
        Assert.False(gm.OrbitIcon.ActiveSelf);
    }

    [Fact]
    public void The_horn_sounds_while_its_button_is_held()
    {
        using var h = BarePlayScene.Start(4);
        var horn = ITSoundManager.Instance!.ITTruckHornSound!;

        Assert.True(Ui.HornButton.Press());
        Assert.True(horn.IsPlaying);
        h.Step(10);
        // Ten frames later the sound still plays, so holding the button keeps it going.
        Assert.True(horn.IsPlaying);
        Ui.HornButton.Release();
        Assert.False(horn.IsPlaying);
    }

    [Fact]
    public void With_ads_the_pause_panel_waits_for_the_interstitial_to_close()
    {
        using var h = BarePlayScene.Start(4, ads: true);
        var ui = ITPlayUI.Instance!;
        var network = GamePlatform.LocalAds!;
        h.Step(5);

        h.Click(Ui.PauseButton);
        h.StepUntil(() => network.Showing is not null, 120, "the interstitial");
        // Four times the half-second delay, so a delay that started at the press would have opened
        // the panel by now.
        h.Step(120);
        Assert.False(ui.ITPausePanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        network.Showing!.Close();
        var frames = h.StepUntil(() => ui.ITPausePanel.ActiveSelf, 120, "the pause panel");
        // The half second is counted from the closing of the advertisement, again about 30 frames.
        Assert.InRange(frames, 29, 33);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Keys_work_the_same_buttons_enter_for_OK_escape_for_pause_and_resume_H_for_the_horn()
    {
        using var h = BarePlayScene.Start(4);
        var gm = GameManager.Instance!;
        var pausePanel = ITPlayUI.Instance!.ITPausePanel!;

        // Enter does nothing while OK is not yet usable.
        Tap(h, InputButton.Confirm);
        Assert.True(gm.ITLevelInstructionPannel!.ActiveSelf);
        h.StepUntil(() => gm.ITOkButton!.Interactable, 600, "OK");
        Tap(h, InputButton.Confirm);
        Assert.False(gm.ITLevelInstructionPannel.ActiveSelf);
        Assert.True(gm.isStartLevelTime);

        Tap(h, InputButton.Pause);
        h.StepUntil(() => pausePanel.ActiveSelf, 120, "the pause panel");
        Assert.Equal(0f, Time.TimeScale);
        // The same key resumes when the panel is open, and it does so within the tap, with no
        // delay.
        Tap(h, InputButton.Pause);
        Assert.False(pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        var horn = ITSoundManager.Instance!.ITTruckHornSound!;
        // Set by hand instead of with Tap, which would let go of the key before the sound could be
        // checked.
        h.SetButton(InputButton.Horn, true);
        h.Step();
        Assert.True(horn.IsPlaying);
        h.SetButton(InputButton.Horn, false);
        h.Step();
        Assert.False(horn.IsPlaying);

        // Over an outcome panel the pause key leaves the level's ending alone.
        gm.ITLevelFailPannel!.SetActive(true);
        Tap(h, InputButton.Pause);
        // Twice the half second a pause needs, so the panel would be open by now if the key had
        // been accepted.
        h.StepSeconds(1f);
        Assert.False(pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// A frame passes with the button down so that the game sees the press, and another with it up
    /// so that the next tap counts as a new press.
    /// </summary>
    private static void Tap(GameHarness h, InputButton button)
    {
        h.SetButton(button, true);
        h.Step();
        h.SetButton(button, false);
        h.Step();
    }
}
