/*
 * Checks what GameManager's completion, failure and skip paths do to the profile, coins, cameras,
 * sounds and panels. Each test starts a bare scene at a level, starts the coroutine or handler and
 * steps the clock to a panel or a chosen moment. The key helpers take level names from
 * GameManager.Instance, so they work only while a play scene is loaded. Expected coins are the
 * level's reward on top of what the profile held.
 */
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Tests.Gameplay;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Missions;

public sealed class LevelOutcomeTests
{
    /// <summary>Frames the completion sequence needs without an ad: 10.5 s and a little.</summary>
    private const int CompletionFrames = 60 * 11;

    /// <summary>
    /// At 60 frames a second this is 8 s, a little more than the 7.5 s the failure panel takes.
    /// </summary>
    private const int FailureFrames = 60 * 8;

    /// <summary>One progress case: what the profile holds before a completion and what it must hold after.</summary>
    public sealed record ProgressCase(
        string Name, int Level, int Mode, bool NextUnlockedBefore, int CompletedBefore,
        int? NextUnlockedAfter, int CompletedAfter, int CoinsBefore, int CoinsPaid)
    {
        /// <summary>
        /// Gives the test runner the case's name to show in place of the record's full list of
        /// values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first case reads: level 1, mode 1, next level locked, not completed; afterwards next
    /// level open (1), completed (1), 300 paid on top of 0. A null NextUnlockedAfter means that no
    /// lock key is expected to change, as at level 15, which has no successor. In the second case
    /// the completed flag stays unset, because a completion whose successor is already open writes
    /// no progress.
    /// </summary>
    public static TheoryData<ProgressCase> ProgressCases() =>
    [
        new("first completion of level 1 unlocks level 2 and pays 300", 1, 1, false, 0, 1, 1, 0, 300),
        new("a replay after level 2 is unlocked pays again and writes no key", 1, 1, true, 0, 1, 0, 500, 300),
        new("a replay of a completed level whose successor is open changes nothing", 3, 1, true, 1, 1, 1, 40, 900),
        new("level 15 writes no lock key and marks itself completed", 15, 1, false, 0, null, 1, 0, 1200),
        new("level 15 already completed stays completed", 15, 1, false, 1, null, 1, 7, 1200),
        new("mode 2 keeps its own keys and, with no catalogue, pays nothing", 4, 2, false, 0, 1, 1, 10, 0),
    ];

    private static List<string> Events => GamePlatform.LocalAnalytics!.HandedOver;

    /// <summary>
    /// Levels count from 1 but ITLevels from 0, so level 4 uses the name of ITLevels[3].
    /// </summary>
    private static string LockKey(int mode, int level) => ProfileKeys.UnlockKey(mode, GameManager.Instance!.ITLevels[level - 1].Name);

    private static string DoneKey(int mode, int level) => ProfileKeys.CompletionKey(mode, GameManager.Instance!.ITLevels[level - 1].Name);

    /// <summary>Every per-level key of every mode the tests touch, with its value (missing reads as -1).</summary>
    private static Dictionary<string, int> LevelKeys()
    {
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        // Keys of all three modes are read, so progress written under the wrong mode shows up as a
        // difference.
        foreach (var mode in new[] { 0, 1, 2 })
        {
            for (var level = 1; level <= 15; level++)
            {
                foreach (var key in new[] { LockKey(mode, level), DoneKey(mode, level) })
                    keys[key] = PrefStore.GetInt(key, -1);
            }
        }

        return keys;
    }

    /// <summary>
    /// The panel must open within CompletionFrames. The progress and coins are then already
    /// recorded, so callers can check them at once.
    /// </summary>
    private static void Complete(GameHarness h, GameBehaviour runner)
    {
        var gm = GameManager.Instance!;
        runner.StartCoroutine(gm.ITShowLevelCompletedPanel());
        h.StepUntil(() => gm.ITLevelCompletePannel!.ActiveSelf, CompletionFrames, "the completion panel");
    }

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void A_completion_records_progress_and_credits_the_reward(ProgressCase c)
    {
        using var h = BarePlayScene.Start(c.Level, c.Mode);
        var gm = GameManager.Instance!;
        // Level 15 is skipped because there is no level 16 whose key could be built.
        if (c.NextUnlockedBefore && c.Level < 15)
            PrefStore.SetInt(LockKey(c.Mode, c.Level + 1), 1);
        // A zero is not stored, so the key stays missing and a later write of any value can be
        // noticed.
        if (c.CompletedBefore != 0)
            PrefStore.SetInt(DoneKey(c.Mode, c.Level), c.CompletedBefore);
        PrefStore.SetInt(ProfileKeys.TotalCoins, c.CoinsBefore);
        // Taken after the case's own keys are stored and before the completion, so a difference
        // can only come from the completion.
        var before = LevelKeys();

        Complete(h, gm);

        Assert.Equal(c.CoinsBefore + c.CoinsPaid, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.Equal(c.CoinsPaid.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.ITLevelRewardText!.Value);
        var after = LevelKeys();
        // Starting from a copy of the earlier state makes the comparison strict: a change to any
        // other level or mode fails the test.
        var expected = new Dictionary<string, int>(before, StringComparer.Ordinal);
        if (c.NextUnlockedAfter is { } unlocked)
            expected[LockKey(c.Mode, c.Level + 1)] = unlocked;
        // When the flag is 0 both before and after, the key must remain as it was, which is -1 for
        // missing and not 0. For the first case the value goes from -1 to 1.
        expected[DoneKey(c.Mode, c.Level)] = c.CompletedAfter == 0 && c.CompletedBefore == 0 ? before[DoneKey(c.Mode, c.Level)] : c.CompletedAfter;
        Assert.Equal(expected, after);

        // The progress is flushed to the profile on disk.
        h.Step();
        var file = h.ReadProfileFile()!;
        Assert.Equal(c.CoinsBefore + c.CoinsPaid, file.Ints[ProfileKeys.TotalCoins]);
        if (c.NextUnlockedAfter is not null)
            Assert.Equal(1, file.Ints[LockKey(c.Mode, c.Level + 1)]);
    }

    /// <summary>
    /// The fly-by lasts 5 s and the loading panel follows until 10.5 s. The checks fall at 4.9,
    /// 5.1, 10.3 and 10.6 s, on both sides of each change.
    /// </summary>
    [Fact]
    public void The_completion_flies_the_level_end_camera_and_opens_the_panel_ten_and_a_half_seconds_in()
    {
        using var h = BarePlayScene.Start(4);
        var gm = GameManager.Instance!;
        // Held from before the start, so the check is made on the camera used for driving,
        // whatever is active later.
        var drivingCamera = PlayerRegistry.ActiveCamera!;
        var truck = gm.ITTrucks[1];
        var flyBy = gm.ITLevelEndCameraAnimation!;
        gm.StartCoroutine(gm.ITShowLevelCompletedPanel());

        // No frame has been stepped yet: the cameras, the vehicle stop and the analytics event all
        // belong to the part that runs before the coroutine's first wait.
        Assert.False(drivingCamera.ActiveSelf);
        Assert.True(flyBy.ActiveSelf);
        Assert.True(truck.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(LevelSetUpTests.EngineOn(truck));
        Assert.Equal("completemode01level04", Events[^1]);

        h.StepSeconds(4.9f);
        Assert.True(flyBy.ActiveSelf);
        h.StepSeconds(0.2f);
        Assert.False(flyBy.ActiveSelf);
        Assert.True(gm.ITLoadingPanel!.ActiveSelf);
        h.StepSeconds(5.2f);
        Assert.False(gm.ITLevelCompletePannel!.ActiveSelf);
        h.StepSeconds(0.3f);
        Assert.True(gm.ITLevelCompletePannel.ActiveSelf);
        Assert.False(gm.ITLoadingPanel.ActiveSelf);
    }

    /// <summary>
    /// Activating the level-end camera at level 2 switches its fireworks off, so the completion has
    /// to leave them on after that activation. They are switched off here first, so that finding
    /// them on is the completion's doing.
    /// </summary>
    [Fact]
    public void Level_2s_fireworks_are_on_during_its_completion()
    {
        using var h = BarePlayScene.Start(2);
        var gm = GameManager.Instance!;
        var flight = gm.ITLevelEndCameraAnimation!.GetComponent<ITLevelEndAnimation>()!;
        flight.ITFireWorks!.SetActive(false);
        gm.StartCoroutine(gm.ITShowLevelCompletedPanel());
        Assert.True(flight.ITFireWorks.ActiveSelf);
        h.StepSeconds(3f);
        // ActiveInHierarchy also requires the parent objects to be active, so this fails if the
        // fireworks are on under a hidden camera.
        Assert.True(flight.ITFireWorks.ActiveInHierarchy);
    }

    /// <summary>
    /// 5.1 s is just past the end of the 5 s flight, which is when the fireworks sound must stop.
    /// </summary>
    [Fact]
    public void The_completion_plays_its_sounds_and_stops_the_fireworks_sound_when_the_flight_ends()
    {
        using var h = BarePlayScene.Start(1);
        var gm = GameManager.Instance!;
        var sounds = ITSoundManager.Instance!;
        gm.StartCoroutine(gm.ITShowLevelCompletedPanel());
        Assert.True(sounds.ITFirewaroksSound!.IsPlaying);
        Assert.True(sounds.ITLevelCompleteSound!.IsPlaying);
        h.StepSeconds(5.1f);
        Assert.False(sounds.ITFirewaroksSound.IsPlaying);
    }

    [Fact]
    public void A_completion_without_the_sound_holder_still_records_progress_and_coins()
    {
        using var h = BarePlayScene.Start(1);
        var gm = GameManager.Instance!;
        EngineObject.Destroy(ITSoundManager.Instance!.GameObject);
        // The destroyed holder is gone, and its Instance cleared, once a frame has passed.
        h.Step();
        Assert.Null(ITSoundManager.Instance);

        Complete(h, gm);
        Assert.Equal(300, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.Equal(1, PrefStore.GetInt(LockKey(1, 2)));
        Assert.Equal(1, PrefStore.GetInt(DoneKey(1, 1)));
    }

    /// <summary>
    /// Level 6 pays 500, so the total goes from 500 to 1000 and the text shows both payments
    /// together. The payout is called directly; the ad request is checked only by the purpose it
    /// leaves in RewardedAdFor.
    /// </summary>
    [Fact]
    public void The_double_coins_reward_pays_once_more_shows_twice_the_reward_and_hides_its_button()
    {
        using var h = BarePlayScene.Start(6);
        var gm = GameManager.Instance!;
        Complete(h, gm);
        Assert.Equal(500, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.True(gm.ITRewardedVideoButton!.ActiveInHierarchy);

        gm.ShowRewardedAdForCoins();
        Assert.Equal(GameManager.DoubleCoinsPurpose, AdsManager.Instance.RewardedAdFor);
        gm.Get500Coins();
        Assert.Equal(1000, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.Equal("1000", gm.ITLevelRewardText!.Value);
        Assert.False(gm.ITRewardedVideoButton.ActiveSelf);
    }

    /// <summary>
    /// The checks at 7.3 and 7.6 s bracket the panel's opening. Unlike a completion, a failure
    /// leaves the level-end camera off.
    /// </summary>
    [Fact]
    public void The_failure_stops_the_vehicle_keeps_the_driving_camera_and_opens_its_panel_seven_and_a_half_seconds_in()
    {
        using var h = BarePlayScene.Start(5);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[2];
        gm.StartCoroutine(gm.ITShowLevelFailPanel());
        Assert.True(truck.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(LevelSetUpTests.EngineOn(truck));
        Assert.True(ITSoundManager.Instance!.ITLevelFailSound!.IsPlaying);
        Assert.Equal("failmode01level05", Events[^1]);

        h.StepSeconds(7.3f);
        Assert.False(gm.ITLevelFailPannel!.ActiveSelf);
        h.StepSeconds(0.3f);
        Assert.True(gm.ITLevelFailPannel.ActiveSelf);
        Assert.True(PlayerRegistry.ActiveCamera!.ActiveSelf);
        Assert.False(gm.ITLevelEndCameraAnimation!.ActiveSelf);
    }

    /// <summary>
    /// The starting 70 coins must survive unchanged, which separates a skip from a completion: that
    /// would have added level 3's 900.
    /// </summary>
    [Fact]
    public void A_watched_skip_ad_records_progress_as_a_completion_without_coins_and_goes_on_to_the_next_level()
    {
        using var h = BarePlayScene.Start(3);
        var gm = GameManager.Instance!;
        PrefStore.SetInt(ProfileKeys.TotalCoins, 70);
        gm.StartCoroutine(gm.ITShowLevelFailPanel());
        h.StepUntil(() => gm.ITLevelFailPannel!.ActiveSelf, FailureFrames, "the failure panel");

        h.Click(BarePlayScene.Rig.Ui.SkipLevelButton);
        Assert.Equal(GameManager.SkipLevelPurpose, AdsManager.Instance.RewardedAdFor);
        h.StepUntil(() => !gm.ITLevelFailPannel!.ActiveSelf, 60 * 8, "the skip reward to be paid");
        Assert.Equal(1, PrefStore.GetInt(LockKey(1, 4)));
        Assert.Equal(1, PrefStore.GetInt(DoneKey(1, 3)));
        Assert.Equal(70, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.Equal(4, PrefStore.GetInt(ProfileKeys.SelectedLevel));

        // Loading the play scene again creates a new GameManager, so a changed Instance marks the
        // reload; the level is read one frame later.
        h.StepUntil(() => GameManager.Instance != gm, 60 * 8, "the play scene to load again");
        h.Step();
        Assert.Equal(4, GameManager.Instance!.ITCurrentLevel);
    }

    [Fact]
    public void The_last_level_offers_no_skip_and_a_skip_reward_there_keeps_the_stored_level_and_returns_to_the_menu()
    {
        using var h = BarePlayScene.Start(15);
        var gm = GameManager.Instance!;
        gm.StartCoroutine(gm.ITShowLevelFailPanel());
        h.StepUntil(() => gm.ITLevelFailPannel!.ActiveSelf, FailureFrames, "the failure panel");
        var skip = BarePlayScene.Rig.Ui.SkipLevelButton;
        Assert.False(skip.CanClick, "there is no level to skip to");

        // A known value is put in first, so finding it unchanged shows that the request was turned
        // down.
        AdsManager.Instance.RewardedAdFor = "None";
        gm.ShowRewardedAdForSkipLevel();
        Assert.Equal("None", AdsManager.Instance.RewardedAdFor);

        // Calls the reward handler directly, past the disabled button. The stored level must stay
        // 15 and not become 16, while the completed flag is still written.
        gm.ITSkipLevelOnRewardedVideo();
        Assert.Equal(15, PrefStore.GetInt(ProfileKeys.SelectedLevel));
        Assert.Equal(1, PrefStore.GetInt(DoneKey(1, 15)));
        h.Step(2);
        Assert.Equal(GameBuild.MainMenu, h.ActiveScene.Name);
    }
}
