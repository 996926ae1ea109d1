/*
 * Drives real levels to their finish or their water and checks what follows: the outcome, the
 * panels, the logged events and the stored coins. Tests start with Play, which loads the scene and
 * normally presses OK so that the clock runs, then use Enter to teleport the driven vehicle into a
 * tagged zone instead of driving there. From then on they step frames, often polling inside
 * StepUntil so that something visible for a single frame is still caught. Controllers are reached
 * through static instances that belong to the loaded scene, so a reference taken before a reload
 * or a return to the menu is stale afterwards.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

/// <summary>
/// The end of a level in the real play scene, played as a player plays it: the clock and the time-out
/// offer against the outcome, pausing around the fly-by, the effects of the last moments, and what the
/// profile holds afterwards.
/// </summary>
public sealed class LevelEndTests
{
    /// <summary>
    /// Upper limits in frames, at 60 to the second: 12 s for the completion panel to open and 9 s
    /// for the failure panel.
    /// </summary>
    private const int CompletionFrames = 60 * 12;
    private const int FailureFrames = 60 * 9;

    /// <summary>
    /// The controls of the time-out offer, looked up by object name; tests try to press them while
    /// the offer should be closed.
    /// </summary>
    private static readonly string[] TimeOutButtons = ["ITShowVideoAdForTime", "ITGetExtraTime", "ITSkipTime"];

    /// <summary>
    /// Read afresh on each use, so a count taken later in a test includes events logged since the
    /// previous one.
    /// </summary>
    private static List<string> Events => GamePlatform.LocalAnalytics!.HandedOver;

    /// <summary>
    /// Matches the whole event name, with the mode fixed at 01 and the level padded to two digits:
    /// "complete" and 8 look for completemode01level08.
    /// </summary>
    private static int EventCount(string prefix, int level) =>
        Events.Count(e => e == $"{prefix}mode01level{level:00}");

    /// <summary>The real play scene at <paramref name="level"/>; with <paramref name="closeInstruction"/> OK is pressed and the clock runs.</summary>
    private static GameHarness Play(int level, bool closeInstruction = true, bool ads = false)
    {
        var h = new GameHarness();
        // Set before the scene loads, with no ad latency, so that waiting on the network takes no
        // part in the frame limits.
        GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };
        h.LoadPlayScene(level, ads: ads);
        h.Step();
        if (closeInstruction)
        {
            // OK does not accept a press at once, so this waits for CanClick, for at most 10 s of
            // game time, before clicking.
            var ok = GameManager.Instance!.ITOkButton!;
            h.StepUntil(() => ok.CanClick, 60 * 10, "OK");
            h.Click(ok);
            h.Step();
        }

        return h;
    }

    /// <summary>Puts the driven vehicle in the nearest zone with the tag; returns where the zone stood.</summary>
    private static Vector3 Enter(GameHarness h, string tag)
    {
        var vehicle = PlayerRegistry.ActiveVehicle!;
        // MinBy gives null when no zone carries the tag, which becomes a clear failure here rather
        // than a null reference later.
        var zone = GameObject.FindGameObjectsWithTag(tag)
            .MinBy(z => Vector3.Distance(z.Transform.Position, vehicle.Transform.Position))
            ?? throw new Xunit.Sdk.XunitException($"No active zone tagged '{tag}'.");
        // Taken before the vehicle arrives, so the caller gets the place where the zone stood
        // whatever entering it sets off.
        var at = zone.Transform.Position;
        VehicleOps.Teleport(vehicle, at, vehicle.Transform.Rotation);
        // The teleport alone triggers nothing; the frames stepped here let the game notice the
        // overlap, so callers can check the outcome straight away.
        h.Step(2);
        return at;
    }

    /// <summary>
    /// Searches inside one panel because names repeat: both the pause panel and the completion
    /// panel have a MenuButton.
    /// </summary>
    private static Button PanelButton(GameObject panel, string name) =>
        panel.Transform.FindDeep(name)?.GameObject.GetComponent<Button>()
        ?? throw new Xunit.Sdk.XunitException($"No button '{name}' on {panel.Name}.");

    /// <summary>
    /// Holds the button for one frame and steps another with it up, so that a following Tap counts
    /// as a new press.
    /// </summary>
    private static void Tap(GameHarness h, InputButton button)
    {
        h.SetButton(button, true);
        h.Step();
        h.SetButton(button, false);
        h.Step();
    }

    /// <summary>
    /// Level numbers start at 1 and LevelNames at 0, so level 2 reads LevelNames[1].
    /// </summary>
    private static string UnlockKey(int level) => ProfileKeys.UnlockKey(1, ProfileKeys.LevelNames[level - 1]);

    private static string DoneKey(int level) => ProfileKeys.CompletionKey(1, ProfileKeys.LevelNames[level - 1]);

    // ---- one outcome, and the clock stops with it ----

    [Fact]
    public void Finishing_with_a_second_left_stops_the_clock_so_no_time_out_offer_comes_and_the_level_is_paid_once()
    {
        using var h = Play(8);
        var gm = GameManager.Instance!;
        var truck = PlayerRegistry.ActiveVehicle!;
        // Enter uses two frames of this second, so the 3 s stepped below would run well past zero
        // if the clock were still going.
        gm.ITLevelTime = 1f;

        Enter(h, Player.FinishTag);
        Assert.Equal(LevelOutcome.Completed, gm.Outcome);
        var offered = false;
        var clock = gm.TTLeveltimeText!.Value;
        h.StepSeconds(3f);
        Assert.Equal(clock, gm.TTLeveltimeText.Value);

        // Every control the offer would have had does nothing, now and under the completion panel.
        Assert.All(TimeOutButtons, name => Assert.False(h.TryClick(name), $"{name} could be pressed"));
        h.StepUntil(
            () =>
            {
                // Gathered on every polled frame, because an offer that opened and closed again
                // before the completion panel would escape a single check at the end.
                offered |= gm.ITGetMoreTimePanel!.ActiveSelf;
                return gm.ITLevelCompletePannel!.ActiveSelf;
            },
            CompletionFrames,
            "the completion panel");
        Assert.False(offered, "the time-out offer opened over the completion");
        Assert.All(TimeOutButtons, name => Assert.False(h.TryClick(name), $"{name} could be pressed"));
        // A video-for-time reward that arrives late frees nothing either.
        gm.ITGetExtraTime();
        // Extra time would normally set the truck and the clock going again; after a completion
        // the body must stay kinematic and the clock flag off.
        Assert.True(truck.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(gm.isStartLevelTime);

        // Back into the finish: nothing is paid or logged a second time.
        Enter(h, Player.FinishTag);
        h.StepSeconds(11f);
        // Exactly one reward in the wallet shows that neither the second visit to the finish nor
        // the extra-time call paid anything.
        Assert.Equal(LevelCatalogue.Get(8).Reward, h.GetInt(ProfileKeys.TotalCoins));
        Assert.Equal(1, EventCount("complete", 8));
        Assert.Equal(0, EventCount("fail", 8));
        Assert.False(gm.ITLevelFailPannel!.ActiveSelf);
        Assert.True(gm.ITLevelCompletePannel!.ActiveSelf);
    }

    [Fact]
    public void A_level_failed_with_half_a_second_left_gets_no_time_out_offer_and_cannot_be_completed_afterwards()
    {
        using var h = Play(1);
        var gm = GameManager.Instance!;
        // Half a second is 30 frames, and the 1.5 s stepped after the failure covers it three
        // times over, so a clock still running would have reached zero.
        gm.ITLevelTime = 0.5f;

        Enter(h, Player.WaterTag);
        Assert.Equal(LevelOutcome.Failed, gm.Outcome);
        h.StepSeconds(1.5f);
        Assert.False(gm.ITGetMoreTimePanel!.ActiveSelf);
        Assert.All(TimeOutButtons, name => Assert.False(h.TryClick(name), $"{name} could be pressed"));

        // Reaches the finish after the failure is settled: the first outcome has to hold, so no
        // completion panel, fly-by, event, coins or unlock of level 2 may follow.
        Enter(h, Player.FinishTag);
        h.StepUntil(() => gm.ITLevelFailPannel!.ActiveSelf, FailureFrames, "the failure panel");
        h.StepSeconds(4f);
        Assert.False(gm.ITLevelCompletePannel!.ActiveSelf);
        Assert.False(gm.ITLevelEndCameraAnimation!.ActiveSelf);
        Assert.Equal(0, EventCount("complete", 1));
        Assert.Equal(0, h.GetInt(ProfileKeys.TotalCoins));
        Assert.Equal(0, h.GetInt(UnlockKey(2)));
    }

    // ---- pausing ----

    public enum PauseExit
    {
        Retry,
        Menu,
        Resume,
    }

    public enum PauseInput
    {
        PauseKey,
        /// <summary>
        /// Sent as pointer move, down and up at a screen position, unlike h.Click, which is handed
        /// the button itself.
        /// </summary>
        PointerOnButton,
    }

    [Theory]
    [InlineData(PauseInput.PauseKey, false)]
    [InlineData(PauseInput.PointerOnButton, false)]
    [InlineData(PauseInput.PauseKey, true)]
    [InlineData(PauseInput.PointerOnButton, true)]
    public void The_pause_key_and_a_real_click_on_the_pause_button_pause_the_fly_by(PauseInput input, bool ads)
    {
        using var h = Play(1, ads: ads);
        var ui = ITPlayUI.Instance!;
        Enter(h, Player.FinishTag);
        // One second in, the fly-by is running and the completion panel is still to come; the next
        // assertion confirms the press lands in that stretch.
        h.StepSeconds(1f);
        Assert.True(GameManager.Instance!.ITLevelEndCameraAnimation!.ActiveSelf);

        if (input == PauseInput.PauseKey)
        {
            h.SetButton(InputButton.Pause, true);
            h.Step();
            h.SetButton(InputButton.Pause, false);
        }
        else
        {
            // Through the pointer's hit test: nothing drawn over the fly-by may catch the click.
            var r = h.Find<RectTransform>("PauseButton").CanvasRect;
            // The button's rectangle is in canvas units while the pointer calls take screen
            // coordinates, so its centre is converted first.
            var at = UISystem.CanvasToScreen(new System.Numerics.Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
            UISystem.PointerMove(at);
            h.Step();
            UISystem.PointerDown(at);
            h.Step();
            UISystem.PointerUp(at);
        }

        // With ads, the press first offers an interstitial; the player closes it.
        h.StepUntil(
            () =>
            {
                // The condition runs on every frame, so it doubles as the player who closes the
                // advert; with ads off nothing is ever showing and it only waits for the panel.
                if (GamePlatform.AdNetwork is LocalAdNetwork { Showing: { } ad })
                    ad.Close();
                return ui.ITPausePanel!.ActiveSelf;
            },
            600,
            "the pause panel");
        Assert.True(ui.IsPaused);
    }

    [Theory]
    [InlineData(PauseExit.Retry)]
    [InlineData(PauseExit.Menu)]
    [InlineData(PauseExit.Resume)]
    public void Pausing_in_the_fly_by_and_leaving_or_resuming_keeps_the_completion_paid_and_recorded(PauseExit exit)
    {
        using var h = Play(1);
        var gm = GameManager.Instance!;
        var ui = ITPlayUI.Instance!;
        Enter(h, Player.FinishTag);
        h.StepSeconds(1f);
        Assert.True(gm.ITLevelEndCameraAnimation!.ActiveSelf);

        h.Click("PauseButton");
        h.StepUntil(() => ui.ITPausePanel!.ActiveSelf, 120, "the pause panel");
        switch (exit)
        {
            case PauseExit.Retry:
                h.Click(PanelButton(ui.ITPausePanel!, "RetryButton"));
                // A reload is recognised by a different GameManager instance. Instance can be null
                // while scenes change, and the pattern treats that as not there yet.
                h.StepUntil(() => GameManager.Instance is { } again && again != gm, 60 * 7, "the level to load again");
                break;
            case PauseExit.Menu:
                h.Click(PanelButton(ui.ITPausePanel!, "MenuButton"));
                h.StepUntil(() => h.ActiveScene.Name == GameBuild.MainMenu, 10, "the main menu");
                break;
            case PauseExit.Resume:
                h.Click(PanelButton(ui.ITPausePanel!, "ResumeButton"));
                var controlsShown = false;
                h.StepUntil(
                    () =>
                    {
                        // Polled until the completion panel opens, since controls that came back
                        // briefly and were hidden again would still be wrong.
                        controlsShown |= gm.ITControlButton!.ActiveSelf;
                        return gm.ITLevelCompletePannel!.ActiveSelf;
                    },
                    CompletionFrames,
                    "the completion panel");
                Assert.False(controlsShown, "Resume brought the driving controls back over the fly-by");
                break;
        }

        h.Step();
        // Reads the profile from disk rather than from memory, so the check covers what would
        // survive closing the game after any of the three exits.
        var file = h.ReadProfileFile()!;
        Assert.Equal(LevelCatalogue.Get(1).Reward, file.Ints[ProfileKeys.TotalCoins]);
        Assert.Equal(1, file.Ints[UnlockKey(2)]);
        Assert.Equal(1, file.Ints[DoneKey(1)]);
        Assert.Equal(1, EventCount("complete", 1));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Two_pause_presses_a_tenth_of_a_second_apart_make_one_pause_and_one_Resume_ends_it(bool firstByKey, bool secondByKey)
    {
        using var h = Play(4);
        var gm = GameManager.Instance!;
        var ui = ITPlayUI.Instance!;
        var pause = h.Find<Button>("PauseButton");
        // Sends the press by key or by button, so the rows cover two button clicks, two key
        // presses and a click followed by the key.
        void Press(bool byKey)
        {
            if (byKey)
                Tap(h, InputButton.Pause);
            else
                h.Click(pause);
        }

        Press(firstByKey);
        // Six frames at 60 a second make the tenth of a second between the presses, so the second
        // one arrives while the first pause may still be opening.
        h.Step(6);
        Press(secondByKey);
        h.StepUntil(() => ui.ITPausePanel!.ActiveSelf, 120, "the pause panel");
        h.Click(PanelButton(ui.ITPausePanel!, "ResumeButton"));

        // Two seconds leave room for a pause left over from the second press to open its panel
        // again or to stop time and sound once more.
        h.StepSeconds(2f);
        Assert.False(ui.ITPausePanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(gm.ITControlButton!.ActiveSelf);
    }

    [Fact]
    public void From_the_pause_press_the_vehicle_and_the_clock_stand_still_through_the_interstitial_and_the_wait()
    {
        using var h = Play(8, ads: true);
        var gm = GameManager.Instance!;
        var ui = ITPlayUI.Instance!;
        var network = GamePlatform.LocalAds!;
        var truck = PlayerRegistry.ActiveVehicle!;
        var body = truck.GetComponent<Rigidbody>()!;
        h.Drive(throttle: 1f);
        h.StepSeconds(3f);
        // Kept for the comparison after Resume, where more than half of this speed must remain; a
        // truck restarted from rest would not reach it in three frames.
        var speed = body.Velocity.Length();
        Assert.True(speed > 4f, $"the truck is under way ({speed:0.0} m/s)");

        h.Click("PauseButton");
        // The baselines are taken right after the click, not when the panel opens, so the stretch
        // with the interstitial and the waits around it is measured too.
        var position = truck.Transform.Position;
        var timeLeft = gm.ITLevelTime;
        var clock = gm.TTLeveltimeText!.Value;
        h.StepUntil(() => network.Showing is not null, 120, "the interstitial");
        h.StepSeconds(2f);
        network.Showing!.Close();
        h.StepUntil(() => ui.ITPausePanel!.ActiveSelf, 120, "the pause panel");
        h.StepSeconds(1f);

        Assert.True(Vector3.Distance(position, truck.Transform.Position) < 0.01f, $"the truck moved {Vector3.Distance(position, truck.Transform.Position):0.00} m while pausing");
        // Compared without a tolerance: a single frame taken off the clock during the pause would
        // fail the test.
        Assert.Equal(timeLeft, gm.ITLevelTime);
        Assert.Equal(clock, gm.TTLeveltimeText.Value);

        // Resume carries on from where the press stopped it, still under way.
        h.Click(PanelButton(ui.ITPausePanel!, "ResumeButton"));
        h.Step(3);
        Assert.True(body.Velocity.Length() > speed * 0.5f);
        Assert.True(gm.ITLevelTime < timeLeft);
        // The throttle has been held since before the pause, which is why the truck drives on
        // after Resume; it is let go only here.
        h.ReleaseInput();
    }

    // ---- the last moments' effects ----

    [Fact]
    public void The_checkpoint_sparkle_bursts_where_the_collected_checkpoint_stands()
    {
        using var h = Play(3);
        var sparkle = GameManager.Instance!.ITL03ParticleOnCheckPoint!;
        // Both passes use the same sparkle object, so it has to be moved to the checkpoint just
        // collected and play again, not stay where it first burst.
        foreach (var _ in new[] { 1, 2 })
        {
            var at = Enter(h, Player.CheckpointTag);
            Assert.True(sparkle.IsPlaying);
            Assert.True(Vector3.Distance(at, sparkle.Transform.Position) < 0.01f, $"the sparkle is at {sparkle.Transform.Position}, the checkpoint at {at}");
            h.Step();
            // Without this check the loop below would pass on an empty burst.
            Assert.NotEqual(0, sparkle.Particles.Length);
            foreach (var p in sparkle.Particles)
                Assert.True(Vector3.Distance(at, p.Position) < 5f, $"a spark at {p.Position}, the checkpoint at {at}");

            // Let this burst die out before the next checkpoint's.
            h.StepSeconds(4f);
        }
    }

    [Fact]
    public void The_orbit_icon_goes_with_the_driving_view_when_the_finish_comes_within_3_s_of_showing_it()
    {
        using var h = Play(1);
        var gm = GameManager.Instance!;
        h.Click(gm.ITChangeCameraButton!);
        Assert.True(gm.OrbitIcon!.ActiveSelf);
        // One second after the camera change the icon is still within its 3 s, so the finish has
        // to take it down before its own time is up.
        h.StepSeconds(1f);

        Enter(h, Player.FinishTag);
        // Sampled directly after the finish and then on each polled frame, so even a brief return
        // of the icon before the completion panel counts.
        var shown = gm.OrbitIcon.ActiveSelf;
        h.StepUntil(
            () =>
            {
                shown |= gm.OrbitIcon.ActiveSelf;
                return gm.ITLevelCompletePannel!.ActiveSelf;
            },
            CompletionFrames,
            "the completion panel");
        Assert.False(shown, "the orbit icon stayed up after the driving view went");
    }

    [Fact]
    public void Leaving_the_play_scene_clears_its_controllers_so_a_late_reward_pays_nobody()
    {
        using var h = Play(1);
        var ui = ITPlayUI.Instance!;
        Enter(h, Player.FinishTag);
        h.StepUntil(() => GameManager.Instance!.ITLevelCompletePannel!.ActiveSelf, CompletionFrames, "the completion panel");
        // The balance with the level's reward already in it, so any later change could come only
        // from the video.
        var coins = h.GetInt(ProfileKeys.TotalCoins);

        h.Click(PanelButton(GameManager.Instance!.ITLevelCompletePannel!, "MenuButton"));
        h.StepUntil(() => h.ActiveScene.Name == GameBuild.MainMenu, 10, "the main menu");
        h.Step();
        Assert.Null(GameManager.Instance);
        Assert.Null(ITPlayUI.Instance);

        // The double-coins video finishing only now, in the menu.
        var ads = AdsManager.Instance;
        // The purpose is set by hand because the completion panel, whose button offers this video,
        // went with the play scene.
        ads.RewardedAdFor = GameManager.DoubleCoinsPurpose;
        ads.ShowRewardedVideoAd();
        var video = GamePlatform.LocalAds!.Showing;
        // If no video shows there is nothing to watch, and the unchanged balance is still checked
        // below.
        if (video is not null)
        {
            h.StepUntil(() => video.RewardPaid, 60 * 40, "the video's reward");
            video.Close();
        }

        h.Step(2);
        Assert.Equal(coins, h.GetInt(ProfileKeys.TotalCoins));
    }

    // ---- the wallet ----

    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-1000, -700)]
    public void A_level_reward_onto_the_stored_count_holds_at_the_largest_count_and_adds_to_a_negative_one(int stored, int after)
    {
        using var h = Play(1);
        var gm = GameManager.Instance!;
        // Written after the scene has loaded and before the finish, so the reward of 300 is added
        // to this count: -1000 becomes -700, while the largest int less 100 stops at the largest
        // int.
        PrefStore.SetInt(ProfileKeys.TotalCoins, stored);
        Enter(h, Player.FinishTag);
        h.StepUntil(() => gm.ITLevelCompletePannel!.ActiveSelf, CompletionFrames, "the completion panel");
        Assert.Equal(after, h.GetInt(ProfileKeys.TotalCoins));

        // The double-coins video, watched to the end, holds at the largest count too.
        h.Click(PanelButton(gm.ITLevelCompletePannel!, "ITRewardedVideoButton"));
        var video = GamePlatform.LocalAds!.Showing ?? throw new Xunit.Sdk.XunitException("No video showed.");
        h.StepUntil(() => video.RewardPaid, 60 * 40, "the video's reward");
        video.Close();
        h.Step();
        // The offer is good for one video: once the reward is paid its button is hidden.
        Assert.False(gm.ITRewardedVideoButton!.ActiveSelf);
        // The expected total comes from the game's own AddCoins, so the next line separately
        // checks that the count did not drop, as it would if the sum wrapped round.
        Assert.Equal(ITCoinManager.AddCoins(after, gm.ITLevelReward), h.GetInt(ProfileKeys.TotalCoins));
        Assert.True(h.GetInt(ProfileKeys.TotalCoins) >= after);
    }

    // ---- driving behind panels ----

    public enum Hands
    {
        Keys,
        GasButton,
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.GasButton)]
    public void Throttle_held_behind_the_instruction_card_moves_nothing_and_drives_once_OK_is_pressed(Hands hands)
    {
        using var h = Play(5, closeInstruction: false);
        var gm = GameManager.Instance!;
        var truck = PlayerRegistry.ActiveVehicle!;
        var gas = gm.ITControlButton!.Transform.FindDeep("Gas")!.GameObject.GetComponent<Button>()!;
        h.StepSeconds(0.5f);
        // Applies the throttle for the given time and lets go. Keys stay down until ReleaseInput,
        // while the on-screen button is held for a number of frames: 2 s is 120.
        void Hold(float seconds)
        {
            if (hands == Hands.Keys)
            {
                h.Drive(throttle: 1f);
                h.StepSeconds(seconds);
                h.ReleaseInput();
            }
            else
            {
                h.Hold(gas, (int)(seconds * 60f));
            }
        }

        // Taken after half a second, so that the truck settling on its wheels is not counted as
        // driving; the 0.2 m limit below allows for what is left of it.
        var start = truck.Transform.Position;
        Hold(2f);
        Assert.True(gm.ITLevelInstructionPannel!.ActiveSelf);
        Assert.True(Vector3.Distance(start, truck.Transform.Position) < 0.2f, $"the truck moved {Vector3.Distance(start, truck.Transform.Position):0.00} m behind the card");

        h.StepUntil(() => gm.ITOkButton!.CanClick, 60 * 10, "OK");
        h.Click(gm.ITOkButton!);
        // A new starting point once the card is closed, so the 2 m required below must come from
        // the second hold alone.
        var closed = truck.Transform.Position;
        Hold(2f);
        Assert.True(Vector3.Distance(closed, truck.Transform.Position) > 2f, "the truck drives once the card is closed");
    }
}
