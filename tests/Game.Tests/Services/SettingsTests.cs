/*
 * Drives the settings panel through its sliders and buttons and checks three things together: the
 * value stored in PrefStore, the engine or vehicle kit state it controls, and the glow markers
 * that are lit. StartMenu builds the scenes and must run before settings is used; values meant to
 * look like an earlier session go into PrefStore before it. Restart moves to the second scene,
 * where a new panel has to bring its state back from the store. Press goes through the button's
 * click path, so a button that cannot be clicked fails the test.
 */
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes.Screens;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Services;

public sealed class SettingsTests : ServicesTest
{
    /// <summary>
    /// Null until StartMenu runs. Restart replaces it, because each scene builds its own panel.
    /// </summary>
    private ITSettingManager settings = null!;

    /// <summary>Two menu-like scenes, each with the services and a settings panel on a canvas.</summary>
    private void StartMenu()
    {
        // The scene name is ignored, so "First" and "Second" get the same panel and Restart finds
        // one as well.
        StartGame(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            SettingsPanelLayout.Build(canvas.Transform);
        });
        settings = Current();
    }

    /// <summary>
    /// Single throws unless exactly one live manager exists. Managers waiting to be destroyed are
    /// skipped, so a panel on its way out is not picked up.
    /// </summary>
    private static ITSettingManager Current() =>
        Runtime.Roots.Select(r => r.GetComponentInChildren<ITSettingManager>()).Single(s => s is not null && !s.IsDestroyPending)!;

    /// <summary>
    /// Stands in for a new start without rebooting the runtime. Static state such as
    /// AudioListener.Volume survives it, so a test that wants proof of reloading must change that
    /// state by hand first.
    /// </summary>
    private void Restart()
    {
        SceneManager.LoadScene("Second");
        Steps(2);
        settings = Current();
    }

    /// <summary>
    /// The position in the array is the quality level, 0 for low up to 3 for ultra, so the result
    /// of Lit can be compared by level.
    /// </summary>
    private GameObject?[] QualityMarkers => [settings.ITLowGlow, settings.ITMediumGlow, settings.ITHighGlow, settings.ITUltraGlow];

    private bool[] Lit(GameObject?[] markers) => [.. markers.Select(m => m!.ActiveSelf)];

    [Fact]
    public void A_fresh_install_runs_at_medium_quality_with_touch_buttons_tab_one_and_default_volumes()
    {
        StartMenu();

        Assert.Equal(1, QualitySettings.Level);
        Assert.Equal([false, true, false, false], Lit(QualityMarkers));
        Assert.True(settings.ITTouchButtonGlow!.ActiveSelf);
        Assert.False(settings.ITSteringButtonGlow!.ActiveSelf);
        Assert.Equal(MobileControlType.TouchButtons, MobileControls.ControlType);
        Assert.Equal([true, false, false, false], Lit(settings.ITSettingPopUp));
        Assert.Equal([true, false, false, false], Lit(settings.ITSettingPopUpGlow));
        Assert.Equal(1.0f, settings.ITGernalVolumeSldier!.Value);
        Assert.Equal(0.03f, settings.ITBgSoundSldier!.Value);
        Assert.Equal(1.0f, settings.ITEffectSoundSldier!.Value);
        Assert.Equal(0.03f, ITSoundManager.Instance!.ITGameBGMusic!.Volume);

        Assert.Equal(1, PrefStore.GetInt(ProfileKeys.GameStart));
        Assert.Equal(1, PrefStore.GetInt(ProfileKeys.QualitySelected));
        Assert.Equal(1, PrefStore.GetInt(ProfileKeys.ControlSelected));
        // The first start stores quality and control scheme but not the volumes; the sliders show
        // defaults that have no key behind them.
        Assert.False(PrefStore.HasKey(ProfileKeys.GeneralVolume));
        Assert.False(PrefStore.HasKey(ProfileKeys.MusicVolume));
        Assert.False(PrefStore.HasKey(ProfileKeys.EffectVolume));
    }

    [Fact]
    public void The_effect_slider_at_half_reaches_exactly_the_four_effect_sources_and_persists()
    {
        StartMenu();
        var s = ITSoundManager.Instance!;
        AudioSource[] effects = [s.ITFirewaroksSound!, s.ITLevelCompleteSound!, s.ITLevelFailSound!, s.ITCoinRewarded!];
        AudioSource[] others = [s.ITButtonClickSound!, s.ITCheckPointSound!, s.ITTruckHornSound!, s.ITForkLifterSound!, s.ITGameBGMusic!];
        // ToArray takes the volumes now. A lazy query would be evaluated after the slider moved
        // and would compare the new values with themselves.
        var before = others.Select(o => o.Volume).ToArray();

        settings.ITEffectSoundSldier!.Value = 0.5f;

        Assert.All(effects, e => Assert.Equal(0.5f, e.Volume));
        Assert.Equal(before, others.Select(o => o.Volume));
        Assert.Equal(0.5f, PrefStore.GetFloat(ProfileKeys.EffectVolume));

        // Back to full by hand, then the next start-up brings the stored half back through the slider.
        foreach (var e in effects)
            e.Volume = 1f;
        Restart();
        Assert.Equal(0.5f, settings.ITEffectSoundSldier!.Value);
        // The sound holder outlives the scene change, so the sources captured earlier are the ones
        // the new panel acts on.
        Assert.All(effects, e => Assert.Equal(0.5f, e.Volume));
    }

    [Fact]
    public void The_music_and_overall_sliders_drive_their_volumes_and_are_stored()
    {
        StartMenu();
        settings.ITBgSoundSldier!.Value = 0.4f;
        settings.ITGernalVolumeSldier!.Value = 0.7f;

        Assert.Equal(0.4f, ITSoundManager.Instance!.ITGameBGMusic!.Volume);
        Assert.Equal(0.7f, AudioListener.Volume);
        Assert.Equal(0.4f, PrefStore.GetFloat(ProfileKeys.MusicVolume));
        Assert.Equal(0.7f, PrefStore.GetFloat(ProfileKeys.GeneralVolume));

        // Overwrites the live volume so that the 0.7 seen after the restart can only come from the
        // store.
        AudioListener.Volume = 1f;
        Restart();
        Assert.Equal(0.7f, AudioListener.Volume);
        Assert.Equal(0.4f, settings.ITBgSoundSldier!.Value);
    }

    [Fact]
    public void Stored_quality_3_lights_the_high_marker_until_the_ultra_button_is_pressed()
    {
        // GameStart at 1 marks a later start, so the stored quality is used instead of the
        // first-run setup.
        PrefStore.SetInt(ProfileKeys.GameStart, 1);
        PrefStore.SetInt(ProfileKeys.QualitySelected, 3);
        StartMenu();
        Assert.Equal(3, QualitySettings.Level);
        Assert.Equal([false, false, true, false], Lit(QualityMarkers));

        // Opens the second page, which holds the quality buttons, before one of them is pressed.
        settings.ITSelectCurrentPopUp(2);
        Press("ULTRA");
        Assert.Equal([false, false, false, true], Lit(QualityMarkers));
        Assert.Equal(3, PrefStore.GetInt(ProfileKeys.QualitySelected));
    }

    [Theory]
    [InlineData("LOW", 0)]
    [InlineData("MEDIUM", 1)]
    [InlineData("HIGH", 2)]
    [InlineData("ULTRA", 3)]
    public void A_quality_button_stores_and_applies_its_level_with_a_click(string button, int level)
    {
        StartMenu();
        settings.ITSelectCurrentPopUp(2);
        var clicks = ITSoundManager.Instance!.ITButtonClickSound!.PlayCount;

        Press(button);

        Assert.Equal(level, QualitySettings.Level);
        Assert.Equal(level, PrefStore.GetInt(ProfileKeys.QualitySelected));
        // For level 2 the expected row is false, false, true, false.
        Assert.Equal(Enumerable.Range(0, 4).Select(q => q == level), Lit(QualityMarkers));
        Assert.Equal(clicks + 1, ITSoundManager.Instance.ITButtonClickSound.PlayCount);
    }

    [Fact]
    public void A_stored_quality_outside_the_range_is_applied_unchanged_and_lights_no_marker()
    {
        PrefStore.SetInt(ProfileKeys.GameStart, 1);
        PrefStore.SetInt(ProfileKeys.QualitySelected, 7);
        StartMenu();
        // The stored 7 reaches QualitySettings without being clamped to the four levels, and no
        // marker stands for it.
        Assert.Equal(7, QualitySettings.Level);
        Assert.Equal([false, false, false, false], Lit(QualityMarkers));
    }

    [Fact]
    public void The_steering_wheel_button_is_stored_lit_handed_to_the_kit_and_kept_at_the_next_start()
    {
        StartMenu();
        settings.ITSelectCurrentPopUp(3);
        Press("SteeringWheel");

        // The store holds 2 for the steering wheel and 1 for the touch buttons.
        Assert.Equal(2, PrefStore.GetInt(ProfileKeys.ControlSelected));
        Assert.True(settings.ITSteringButtonGlow!.ActiveSelf);
        Assert.False(settings.ITTouchButtonGlow!.ActiveSelf);
        Assert.Equal(MobileControlType.SteeringWheel, MobileControls.ControlType);

        Restart();
        Assert.True(settings.ITSteringButtonGlow!.ActiveSelf);
        Assert.Equal(MobileControlType.SteeringWheel, MobileControls.ControlType);
    }

    [Fact]
    public void A_stored_scheme_other_than_1_or_2_changes_nothing()
    {
        PrefStore.SetInt(ProfileKeys.GameStart, 1);
        PrefStore.SetInt(ProfileKeys.ControlSelected, 5);
        // The steering wheel differs from the scheme a fresh install picks, so a fallback to touch
        // buttons would be noticed.
        MobileControls.ControlType = MobileControlType.SteeringWheel;
        var changes = 0;
        // Subscribed after the assignment above, so the count covers only what the start-up does.
        MobileControls.ControlTypeChanged += _ => changes++;
        StartMenu();
        Assert.Equal(MobileControlType.SteeringWheel, MobileControls.ControlType);
        Assert.Equal(0, changes);
        Assert.Equal(5, PrefStore.GetInt(ProfileKeys.ControlSelected));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_tab_shows_its_page_and_marker_only(int tab)
    {
        StartMenu();
        settings.ITSettingPanel!.SetActive(true);
        Press($"Tab{tab}");
        // Tabs count from 1 and the arrays from 0: tab 3 expects false, false, true, false.
        var expected = Enumerable.Range(1, 4).Select(i => i == tab).ToArray();
        Assert.Equal(expected, Lit(settings.ITSettingPopUp));
        Assert.Equal(expected, Lit(settings.ITSettingPopUpGlow));
    }

    [Fact]
    public void Closing_the_panel_clicks_hides_it_and_hides_banner_slot_1()
    {
        StartMenu();
        settings.ITSettingPanel!.SetActive(true);
        // The banner is shown first so that the final "hide" in its call list comes from closing
        // the panel.
        Ads.ShowBanner_Admob(1);
        Press("CloseButton");

        Assert.False(settings.ITSettingPanel.ActiveSelf);
        Assert.Equal("hide", ((Platform.LocalBannerView)Ads.bannerAd_Admob[1].BannerAdView!).Calls[^1]);
    }

    /// <summary>Clicks a button of the panel through the UI path, opening the panel first.</summary>
    private void Press(string name)
    {
        settings.ITSettingPanel!.SetActive(true);
        var button = settings.ITSettingPanel.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!;
        // Fails here with the button's name when the click does not go through, instead of at a
        // later assertion.
        Assert.True(button.Click(), $"'{name}' could not be clicked.");
    }
}
