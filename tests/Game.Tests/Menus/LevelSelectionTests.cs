/*
 * Writes unlock and completion keys into a fresh profile, opens the menu's level list, and checks
 * which levels can be pressed and which carry the lock, completed or glow child. Keys must be
 * stored after the run starts and before the menu opens, since the list is expected to reflect
 * them on opening. Further tests follow a press through the interstitial and loading panel into
 * the play scene, walk back through the panels, and open the list from unusable stored selections.
 */
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Xunit;
using static Haulroad.Game.Tests.Menus.MenuFixture;

namespace Haulroad.Game.Tests.Menus;

/// <summary>The mode panel and the level list, refreshed from the stored per-mode keys.</summary>
public sealed class LevelSelectionTests
{
    private const int Mode = MainMenuScene.PlayableMode;

    /// <summary>
    /// Any suffix other than the unlock one writes the completion key.
    /// </summary>
    private static void Store(int mode, int level, string suffix, int value) =>
        PrefStore.SetInt(suffix == ProfileKeys.UnlockSuffix ? ProfileKeys.UnlockKey(mode, level) : ProfileKeys.CompletionKey(mode, level), value);

    /// <summary>
    /// Mimics finishing levels in turn: completing level 3 marks 3 and unlocks 4. Level 1's own
    /// unlock key is never written here, yet the list must offer level 1.
    /// </summary>
    private static void Completed(int mode, params int[] levels)
    {
        foreach (var l in levels)
        {
            Store(mode, l + 1, ProfileKeys.UnlockSuffix, 1);
            Store(mode, l, ProfileKeys.CompletionSuffix, 1);
        }
    }

    /// <summary>
    /// Turns a per-level check into the ascending list of level numbers that pass it, so a whole
    /// row can be compared at once.
    /// </summary>
    private static int[] Where(Func<int, bool> condition) => [.. Enumerable.Range(1, ProfileKeys.LevelCount).Where(condition)];

    /// <summary>
    /// Each row holds a name, the writes to make, the pressable levels, the completed levels and
    /// the marked level. The writes are delegates because they must run inside the test, once its
    /// own profile exists.
    /// </summary>
    public static TheoryData<string, Action, int[], int[], int> Profiles() => new()
    {
        { "fresh install", () => { }, [1], [], 1 },
        { "levels 1 to 3 completed in turn", () => Completed(Mode, 1, 2, 3), [1, 2, 3, 4], [1, 2, 3], 4 },
        { "progress in another mode only", () => Completed(2, 1, 2, 3), [1], [], 1 },
        // Only exactly 1 unlocks or marks; the marker walks on over any non-zero unlock value.
        {
            "values other than 0 and 1",
            () =>
            {
                Store(Mode, 2, ProfileKeys.UnlockSuffix, 2);
                Store(Mode, 3, ProfileKeys.UnlockSuffix, 1);
                Store(Mode, 1, ProfileKeys.CompletionSuffix, 7);
                Store(Mode, 3, ProfileKeys.CompletionSuffix, 1);
                // Level 4 has no value, so the marker's walk over levels 2 and 3 stops at 3, and
                // the -1 here neither moves it nor unlocks level 5.
                Store(Mode, 5, ProfileKeys.UnlockSuffix, -1);
            },
            [1, 3], [3], 3
        },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void The_level_list_shows_what_the_stored_keys_say(string profile, Action store, int[] unlocked, int[] completed, int marker)
    {
        using var h = Fresh();
        store();
        OpenMenu(h);
        OpenLevelList(h);

        Assert.True(unlocked.SequenceEqual(Where(Pressable)), $"{profile}: pressable levels {string.Join(",", Where(Pressable))}");
        // Locks must be the exact complement of the pressable levels.
        Assert.Equal(Where(l => !unlocked.Contains(l)), Where(l => Shows(l, ITLevelsSelection.LockChild)));
        Assert.Equal(completed, Where(l => Shows(l, ITLevelsSelection.CompletedChild)));
        // Comparing with a one-element list also proves that no second level glows.
        Assert.Equal([marker], Where(l => Shows(l, ITLevelsSelection.GlowChild)));
        // Holds even for the fresh profile, where no test code wrote this key.
        Assert.Equal(1, h.GetInt(ProfileKeys.UnlockKey(Mode, 1)));
        // The list opens with the keyboard focus on the marked level.
        Assert.Equal(ProfileKeys.LevelName(marker), FocusedName);
    }

    [Fact]
    public void Unlock_all_opens_every_level_of_modes_0_to_3_without_adding_a_completed_mark()
    {
        using var h = Fresh();
        Completed(Mode, 1);
        OpenMenu(h);
        OpenLevelList(h);
        h.Click("UnlockAllButton");

        Assert.Equal(ProfileKeys.LevelCount, Where(Pressable).Length);
        Assert.Empty(Where(l => Shows(l, ITLevelsSelection.LockChild)));
        Assert.Equal([1], Where(l => Shows(l, ITLevelsSelection.CompletedChild)));
        // With no gap left in the unlock values, the marker runs on to the last level.
        Assert.Equal([15], Where(l => Shows(l, ITLevelsSelection.GlowChild)));
        foreach (var mode in new[] { 0, 1, 2, 3 })
            Assert.All(Enumerable.Range(1, 15), l => Assert.Equal(1, h.GetInt(ProfileKeys.UnlockKey(mode, l))));
        // Mode 4 lies just past the unlocked range, so its key must not even exist.
        Assert.False(h.HasKey(ProfileKeys.UnlockKey(4, 1)));
    }

    [Fact]
    public void Pressing_a_level_stores_it_moves_the_marker_and_loads_the_play_scene_five_and_a_half_seconds_after_the_interstitial()
    {
        // With ads on, an interstitial comes before the level list as well, so the panels are
        // clicked through by hand here.
        using var h = Fresh(ads: true);
        OpenMenu(h);
        h.Click("PlayButton");
        h.Click("MissionsModeButton");
        CloseInterstitial(h);
        WaitOutLoading(h);
        // Level 7 is locked in a fresh profile and could not be clicked otherwise.
        h.Click("UnlockAllButton");

        h.Click(ProfileKeys.LevelName(7));
        Assert.Equal(7, h.GetInt(ProfileKeys.SelectedLevel));
        Assert.Equal([7], Where(l => Shows(l, ITLevelsSelection.GlowChild)));
        Assert.False(h.Find("ITLevelSelectionPanel").ActiveSelf);

        CloseInterstitial(h);
        h.StepUntil(() => Menu.ITLoadingPanel!.ActiveSelf, 10, "the loading panel after the interstitial");
        // Steps 324 frames, after which the menu must still be active. The next wait allows 12
        // more, so the load has to fall between 5.4 and 5.6 seconds after the loading panel was
        // seen.
        h.StepSeconds(5.4f);
        Assert.Equal(GameBuild.MainMenu, h.ActiveScene.Name);
        h.StepUntil(() => h.ActiveScene.Name == GameBuild.GamePlay, 12, "the play scene");
        h.Step();
        Assert.Equal(7, GameManager.Instance!.ITCurrentLevel);
    }

    /// <summary>Waits for the interstitial of a sequence and closes it as the player would.</summary>
    private static void CloseInterstitial(Harness.GameHarness h)
    {
        h.StepUntil(() => GamePlatform.LocalAds!.Showing is not null, 180, "the interstitial");
        // The loading panel must wait until the interstitial is closed.
        Assert.False(Menu.ITLoadingPanel!.ActiveSelf);
        GamePlatform.LocalAds!.Showing!.Close();
        h.Step();
    }

    [Fact]
    public void Back_on_the_level_list_shows_the_mode_panel_and_back_there_the_main_menu()
    {
        using var h = Fresh();
        OpenMenu(h);
        OpenLevelList(h);
        h.Click("ITLevelSelectionPanel/BackButton");
        Assert.False(h.Find("ITLevelSelectionPanel").ActiveSelf);
        Assert.True(h.Find("ITModeSelectionPanel").ActiveSelf);
        h.Click("ITModeSelectionPanel/BackButton");
        Assert.False(h.Find("ITModeSelectionPanel").ActiveSelf);
        Assert.True(Menu.ITMainMenuPanel!.ActiveSelf);
        Assert.Contains("screen_levelsel_from_loading", GamePlatform.LocalAnalytics!.HandedOver);
    }

    /// <summary>
    /// The rows store modes and levels that are out of range or zero, and one valid level under an
    /// unusable mode.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(-2, 99)]
    [InlineData(0, 0)]
    public void A_stored_mode_or_level_no_button_offers_still_leads_to_a_playable_level_1(int storedMode, int storedLevel)
    {
        using var h = Fresh();
        PrefStore.SetInt(ProfileKeys.SelectedMode, storedMode);
        PrefStore.SetInt(ProfileKeys.SelectedLevel, storedLevel);
        OpenMenu(h);
        OpenLevelList(h);
        // By the time the list is open, the unusable mode has been replaced in the profile by the
        // playable one.
        Assert.Equal(Mode, h.GetInt(ProfileKeys.SelectedMode));
        Assert.True(Pressable(1));

        h.Click(ProfileKeys.LevelName(1));
        // The 120 frames on top of the loading time are two seconds of slack.
        h.StepUntil(() => h.ActiveScene.Name == GameBuild.GamePlay, LoadingFrames + 120, "the play scene");
        h.Step();
        Assert.Equal(1, GameManager.Instance!.ITCurrentLevel);
        // The level number alone would not show that the level can be played, so a vehicle must be
        // active too.
        Assert.NotNull(VehicleKit.PlayerRegistry.ActiveVehicle);
    }
}
