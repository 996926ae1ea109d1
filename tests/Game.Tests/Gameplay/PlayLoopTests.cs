/*
 * Plays a level through its timed stages and checks GameManager after chosen frames: typing the
 * instruction, the countdown, the time-out, extra time or giving up, refuelling and pausing. Each
 * test starts its own BarePlayScene and then reads GameManager.Instance, which belongs to that
 * scene. The countdown runs only once OK is pressed, so tests that need a running clock call
 * CloseInstruction first. Most waits use the harness's frames of about 1/60 s, while the colour
 * test steps Runtime itself with quarter-second frames. Several tests write ITLevelTime directly
 * to skip to the moment they check.
 */
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Tests.Harness;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

public sealed class PlayLoopTests
{
    /// <summary>
    /// The text is white until the clock reaches 15 s, green from there and red from 7 s. Granting
    /// extra time puts it back to white.
    /// </summary>
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>Types the whole instruction, waits for OK and presses it.</summary>
    private static void CloseInstruction(GameHarness h)
    {
        var gm = GameManager.Instance!;
        // 720 frames are about 12 s. At 0.05 s a character plus the one-second wait, that leaves
        // room for an instruction of roughly 220 characters.
        h.StepUntil(() => gm.ITOkButton!.Interactable, 60 * 12, "the OK button to become usable");
        h.Click(gm.ITOkButton!);
    }

    [Fact]
    public void The_instruction_types_at_20_characters_a_second_and_OK_comes_a_second_after_the_last()
    {
        using var h = BarePlayScene.Start(1);
        var gm = GameManager.Instance!;
        var text = gm.ITLevelInstrucionString;
        var n = text.Length;
        // A text of more than 20 characters keeps the first wait below clearly positive: 21
        // characters give 20 × 0.05 - 0.05 = 0.95 s. The text is also the failure message.
        Assert.True(n > 20, text);
        // The first character is already there after the start, so only n - 1 intervals remain.
        Assert.Equal("T", gm.ITLevelInstructionDescription!.Value);

        // n characters: the last one lands (n - 1) × 0.05 s after the first.
        h.StepSeconds(((n - 1) * 0.05f) - 0.05f);
        // One interval before the last character is due, the counter is still short of n and the
        // shown text is exactly that many characters of the whole.
        Assert.True(gm.ITLevelInstrStringLength < n);
        Assert.Equal(text[..gm.ITLevelInstrStringLength], gm.ITLevelInstructionDescription.Value);
        // Moves from 0.05 s before the last character is due to 0.05 s after it, so frame rounding
        // cannot decide the result.
        h.StepSeconds(0.1f);
        Assert.Equal(text, gm.ITLevelInstructionDescription.Value);
        Assert.False(gm.ITOkButton!.Interactable);
        Assert.False(h.TryClick(gm.ITOkButton));

        // This makes about 0.95 s since the last character, and the next step makes about 1.1 s,
        // which brackets the one-second wait from both sides.
        h.StepSeconds(0.9f);
        Assert.False(gm.ITOkButton.Interactable);
        h.StepSeconds(0.15f);
        Assert.True(gm.ITOkButton.Interactable);
    }

    [Fact]
    public void Level_1s_truck_starts_its_engine_only_when_OK_closes_the_instruction()
    {
        using var h = BarePlayScene.Start(1);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[3];

        h.StepUntil(() => gm.ITOkButton!.Interactable, 600, "OK");
        // Half a second more with OK usable but not pressed shows that the engine and the clock
        // wait for the press, not for the button.
        h.Step(30);
        Assert.False(LevelSetUpTests.EngineOn(truck));
        Assert.False(gm.isStartLevelTime);

        h.Click(gm.ITOkButton!);
        Assert.True(LevelSetUpTests.EngineOn(truck));
        Assert.False(gm.ITLevelInstructionPannel!.ActiveSelf);
        Assert.True(gm.isStartLevelTime);
    }

    /// <summary>
    /// The limit loses one frame and is cut down to whole seconds: for level 1, 180 s less 1/60 s
    /// is 179.98 s, shown as 02:59.
    /// </summary>
    [Theory]
    [InlineData(3, "11:59")]
    [InlineData(1, "02:59")]
    [InlineData(4, "04:59")]
    public void The_first_countdown_frame_shows_the_limit_less_one_frame(int level, string shown)
    {
        using var h = BarePlayScene.Start(level);
        var gm = GameManager.Instance!;
        var before = gm.TTLeveltimeText!.Value;
        CloseInstruction(h);
        // Pressing OK only starts the clock; the text changes with the next frame.
        Assert.Equal(before, gm.TTLeveltimeText.Value);

        h.Step();
        Assert.Equal(shown, gm.TTLeveltimeText.Value);
    }

    [Fact]
    public void The_time_text_turns_green_at_exactly_15_s_and_red_at_exactly_7_s_once_each()
    {
        using var h = BarePlayScene.Start(4);
        var gm = GameManager.Instance!;
        CloseInstruction(h);
        var text = gm.TTLeveltimeText!;

        // Quarter-second frames land exactly on the thresholds.
        gm.ITLevelTime = 15.5f;
        Runtime.Step(0.25f);
        // 0.25 has an exact binary form, so 15.5 - 0.25 is exactly 15.25 and the times can be
        // compared without a tolerance. Frames of 1/60 s would miss the thresholds.
        Assert.Equal(15.25f, gm.ITLevelTime);
        Assert.Equal(White, text.Color);
        Runtime.Step(0.25f);
        Assert.Equal(15f, gm.ITLevelTime);
        Assert.Equal(Green, text.Color);
        Assert.True(gm.isTextGreen);

        // Once: a colour set afterwards is not overwritten by the green rule.
        text.Color = Color.Blue;
        // The clock is now at 14.75 s, still below the green threshold, so blue survives only
        // because the change has been spent.
        Runtime.Step(0.25f);
        Assert.Equal(Color.Blue, text.Color);

        gm.ITLevelTime = 7.25f;
        Runtime.Step(0.25f);
        Assert.Equal(7f, gm.ITLevelTime);
        Assert.Equal(Red, text.Color);
        text.Color = Color.Blue;
        Runtime.Step(0.25f);
        Assert.Equal(Color.Blue, text.Color);
        // 6.75 s is cut down to 6, not rounded up to 7.
        Assert.Equal("00:06", text.Value);
    }

    [Fact]
    public void A_time_out_stops_the_vehicle_and_offers_more_time_and_extra_time_stays_white_through_a_second_time_out()
    {
        using var h = BarePlayScene.Start(4);
        var gm = GameManager.Instance!;
        CloseInstruction(h);
        var truck = gm.ITTrucks[1];
        var panel = gm.ITGetMoreTimePanel!;

        // Five frames of 1/60 s leave about 0.007 s and the sixth takes the time to about -0.01 s.
        gm.ITLevelTime = 0.09f;
        h.Step(6);
        // The frame that crossed zero still shows 00:00; the next one times out.
        Assert.True(gm.ITLevelTime < 0f);
        Assert.Equal("00:00", gm.TTLeveltimeText!.Value);
        Assert.False(panel.ActiveSelf);
        h.Step();
        Assert.True(panel.ActiveSelf);
        Assert.False(gm.isStartLevelTime);
        Assert.True(truck.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(LevelSetUpTests.EngineOn(truck));
        // The clock stays at its slightly negative value while the offer is open, and 30 further
        // frames must not move it.
        var stoppedAt = gm.ITLevelTime;
        h.Step(30);
        Assert.Equal(stoppedAt, gm.ITLevelTime);

        h.Click(gm.ITGetMoreTimePanel!.Transform.FindDeep("ITGetExtraTime")!.GetComponent<Button>()!);
        // The time is set to 60 s, not increased by it: adding to the negative remainder would
        // give a little less than 60.
        Assert.Equal(60f, gm.ITLevelTime);
        Assert.False(panel.ActiveSelf);
        Assert.False(truck.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(LevelSetUpTests.EngineOn(truck));
        Assert.Equal(White, gm.TTLeveltimeText.Color);

        // The green and red changes are spent: below 7 s the text stays white.
        h.StepUntil(() => panel.ActiveSelf, 60 * 62, "the second time-out");
        Assert.Equal(White, gm.TTLeveltimeText.Color);
        Assert.Equal("00:00", gm.TTLeveltimeText.Value);

        // Called directly here instead of through the button. A second grant again gives the full
        // 60 s and restarts the clock.
        gm.ITGetExtraTime();
        Assert.Equal(60f, gm.ITLevelTime);
        Assert.True(gm.isStartLevelTime);
        h.Step();
        Assert.Equal("00:59", gm.TTLeveltimeText.Value);
    }

    [Fact]
    public void Giving_up_at_the_time_out_opens_the_failure_panel_after_its_waits()
    {
        using var h = BarePlayScene.Start(4);
        var gm = GameManager.Instance!;
        CloseInstruction(h);
        gm.ITLevelTime = 0f;
        // Two frames are enough from zero: at most one to pass below it and one to open the offer.
        h.Step(2);
        Assert.True(gm.ITGetMoreTimePanel!.ActiveSelf);

        h.Click(gm.ITGetMoreTimePanel.Transform.FindDeep("ITSkipTime")!.GetComponent<Button>()!);
        Assert.False(gm.ITGetMoreTimePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Still closed at 7.3 s and open by 7.7 s, which brackets the length of the waits.
        h.StepSeconds(7.3f);
        Assert.False(gm.ITLevelFailPannel!.ActiveSelf);
        h.StepSeconds(0.4f);
        Assert.True(gm.ITLevelFailPannel.ActiveSelf);
        Assert.False(gm.ITLoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void Refuelling_fills_the_bar_over_250_frames_once_then_completes_the_level()
    {
        using var h = BarePlayScene.Start(4);
        var gm = GameManager.Instance!;
        CloseInstruction(h);
        // What the fuel zone does on arrival.
        gm.ITFuelBtn!.SetActive(true);
        gm.ITFuelBar!.SetActive(true);
        gm.ITFuelCamera!.SetActive(true);

        var button = gm.ITFuelBtn.GetComponent<Button>()!;
        h.Click(button);
        // The press disables its own button, so refuelling cannot be started a second time.
        Assert.False(button.Interactable);
        // Each frame adds 1/250 of the bar, so 125 frames give 0.5. The comparison allows four
        // decimals.
        h.Step(125);
        Assert.Equal(0.5f, gm.ITFuelFillBar!.FillAmount, 4);
        // At 249 frames the bar is still up; the single frame after it fills the bar and puts bar
        // and camera away.
        h.Step(124);
        Assert.True(gm.ITFuelBar.ActiveSelf);
        h.Step();
        Assert.Equal(250, gm.RefillCounter);
        Assert.Equal(1f, gm.ITFuelFillBar.FillAmount);
        Assert.False(gm.ITFuelBar.ActiveSelf);
        Assert.False(gm.ITFuelCamera.ActiveSelf);
        Assert.False(gm.isStartFeulRefill);

        h.Step(60);
        Assert.Equal(250, gm.RefillCounter);
        h.StepUntil(() => gm.ITLevelCompletePannel!.ActiveSelf, 60 * 11, "the completion panel");
        Assert.Equal("350", gm.ITLevelRewardText!.Value);
    }

    [Fact]
    public void A_pause_freezes_the_typing_and_the_countdown_but_not_the_refuelling_frames()
    {
        using var h = BarePlayScene.Start(4);
        var gm = GameManager.Instance!;
        var ui = ITPlayUI.Instance!;
        var pause = BarePlayScene.Rig.Ui.PauseButton;

        h.Step(10);
        h.Click(pause);
        h.StepUntil(() => ui.ITPausePanel!.ActiveSelf, 60, "the pause panel");
        Assert.Equal(0f, Time.TimeScale);
        var typed = gm.ITLevelInstrStringLength;
        // 120 frames are 2 s, time enough for about 40 more characters if the typing ignored the
        // pause.
        h.Step(120);
        Assert.Equal(typed, gm.ITLevelInstrStringLength);
        h.Click(BarePlayScene.Rig.Ui.ResumeButton);

        CloseInstruction(h);
        h.Step(5);
        gm.ITFuelBtn!.SetActive(true);
        gm.ITFuelBar!.SetActive(true);
        h.Click(gm.ITFuelBtn.GetComponent<Button>()!);
        h.Click(pause);
        h.StepUntil(() => ui.ITPausePanel!.ActiveSelf, 60, "the pause panel");
        var left = gm.ITLevelTime;
        var shown = gm.TTLeveltimeText!.Value;
        var refilled = gm.RefillCounter;
        h.Step(100);
        Assert.Equal(left, gm.ITLevelTime);
        Assert.Equal(shown, gm.TTLeveltimeText.Value);
        // Refuelling counts frames, not game time, so it gains exactly 100 while the clock stands
        // still. Opening the panel took at most 60 frames, so the count stays well below the 250
        // at which it would stop.
        Assert.Equal(refilled + 100, gm.RefillCounter);
    }

    [Fact]
    public void Watching_the_video_at_the_time_out_grants_the_extra_time_and_no_other_reward()
    {
        using var h = BarePlayScene.Start(4, ads: true);
        var gm = GameManager.Instance!;
        var network = Haulroad.Game.Platform.GamePlatform.LocalAds!;
        CloseInstruction(h);
        // A purpose left over from an earlier offer must not be what this video pays.
        Haulroad.Game.Monetisation.AdsManager.Instance.RewardedAdFor = "doublecoins";
        var coins = h.GetInt(Haulroad.Game.Menus.ProfileKeys.TotalCoins);
        gm.ITLevelTime = 0f;
        h.Step(2);
        Assert.True(gm.ITGetMoreTimePanel!.ActiveSelf);

        h.Click(gm.ITGetMoreTimePanel.Transform.FindDeep("ITShowVideoAdForTime")!.GetComponent<Button>()!);
        var ad = network.Showing ?? throw new Xunit.Sdk.XunitException("no rewarded video on screen");
        h.StepUntil(() => ad.RewardPaid, 60 * 8, "the video to pay out");
        ad.Close();
        h.Step();

        Assert.False(gm.ITGetMoreTimePanel.ActiveSelf);
        Assert.True(gm.isStartLevelTime);
        // The clock runs again once the time is granted, so a range is checked instead of exactly
        // 60 s.
        Assert.InRange(gm.ITLevelTime, 59f, 60f);
        Assert.False(gm.ITTrucks[1].GetComponent<Rigidbody>()!.IsKinematic);
        // An unchanged balance shows that the video was paid out as extra time and not under the
        // older purpose set above.
        Assert.Equal(coins, h.GetInt(Haulroad.Game.Menus.ProfileKeys.TotalCoins));
    }
}
