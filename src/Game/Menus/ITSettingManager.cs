/*
 * Carries the player's settings between the stored profile, the engine and the menu's widgets.
 * Start reads the profile and pushes it outward to volumes, sliders, quality, control scheme and
 * markers; after that the public methods run the other way, taking a slider's value or a number
 * argument, applying it and writing it back. No setting is cached in a field, so PrefStore holds
 * the lasting copy. ShowTab, ApplyControl and HideQualityMarkers serve both start-up and later
 * changes, and neither play the click nor write to the profile.
 */
using Haulroad.Engine;
using Haulroad.Game.Monetisation;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Menus;

/// <summary>
/// The main menu's settings: volumes, graphics quality, control scheme and the panel's tabs. It writes
/// the first-run defaults, applies the stored settings when it starts and stores every change at once.
/// </summary>
public sealed class ITSettingManager : GameBehaviour
{
    /// <summary>
    /// Sizes both tab arrays and bounds the loop and range check; the range error's text spells out
    /// the 4 separately, so change them together.
    /// </summary>
    public const int TabCount = 4;

    public GameObject? ITSettingPanel;
    public Slider? ITGernalVolumeSldier;
    public Slider? ITBgSoundSldier;
    public Slider? ITEffectSoundSldier;
    public GameObject? ITLowGlow;
    public GameObject? ITMediumGlow;
    public GameObject? ITHighGlow;
    public GameObject? ITUltraGlow;
    public GameObject? ITTouchButtonGlow;
    public GameObject? ITSteringButtonGlow;
    /// <summary>
    /// Runs parallel to ITSettingPopUpGlow: the same index in both is one tab's page and its
    /// marker.
    /// </summary>
    public GameObject?[] ITSettingPopUp = new GameObject?[TabCount];
    public GameObject?[] ITSettingPopUpGlow = new GameObject?[TabCount];

    protected override void Start()
    {
        // Must come before the reads below: a missing quality or control key would otherwise read
        // as 0. Volumes are not written here, so they come from their ProfileKeys defaults until a
        // slider stores one.
        if (PrefStore.GetInt(ProfileKeys.GameStart, ProfileKeys.GameStartDefault) == 0)
        {
            PrefStore.SetInt(ProfileKeys.QualitySelected, 1);
            PrefStore.SetInt(ProfileKeys.ControlSelected, 1);
            PrefStore.SetInt(ProfileKeys.GameStart, 1);
        }

        // Without a sound holder the whole block is skipped, the listener volume and sliders
        // included.
        if (ITSoundManager.Instance is { } sounds)
        {
            var music = PrefStore.GetFloat(ProfileKeys.MusicVolume, ProfileKeys.MusicVolumeDefault);
            if (sounds.ITGameBGMusic is not null)
                sounds.ITGameBGMusic.Volume = music;
            if (ITBgSoundSldier is not null)
                ITBgSoundSldier.Value = music;

            var general = PrefStore.GetFloat(ProfileKeys.GeneralVolume, ProfileKeys.GeneralVolumeDefault);
            AudioListener.Volume = general;
            if (ITGernalVolumeSldier is not null)
                ITGernalVolumeSldier.Value = general;

            if (ITEffectSoundSldier is not null)
                ITEffectSoundSldier.Value = PrefStore.GetFloat(ProfileKeys.EffectVolume, ProfileKeys.EffectVolumeDefault);
        }

        var quality = PrefStore.GetInt(ProfileKeys.QualitySelected, ProfileKeys.QualitySelectedDefault);
        QualitySettings.SetQualityLevel(quality);
        HideQualityMarkers();

        // At start-up the top level lights the high marker; only a press of its button lights ultra.
        (quality switch
        {
            0 => ITLowGlow,
            1 => ITMediumGlow,
            2 or 3 => ITHighGlow,
            _ => null,
        })?.SetActive(true);

        // Goes through ApplyControl rather than ITSetControl, so starting up makes no click and
        // rewrites nothing.
        ApplyControl(PrefStore.GetInt(ProfileKeys.ControlSelected, ProfileKeys.ControlSelectedDefault));
        ShowTab(0);
    }

    private static void ClickSound() => ITSoundManager.Instance?.ITButtonClickSound?.Play();

    /// <summary>
    /// Throws when no holder is alive, whereas ClickSound just stays silent.
    /// </summary>
    private static ITSoundManager RequiredSounds =>
        ITSoundManager.Instance ?? throw new InvalidOperationException("The settings panel needs the sound holder; add the services to the scene.");

    /// <summary>
    /// Takes a tab number from 1, so 1 shows slot 0 and 4 shows slot 3; 0 or 5 throws before any
    /// tab changes.
    /// </summary>
    public void ITSelectCurrentPopUp(int CurrentPopUp)
    {
        if (CurrentPopUp < 1 || CurrentPopUp > TabCount)
            throw new ArgumentOutOfRangeException(nameof(CurrentPopUp), CurrentPopUp, "Settings tabs are numbered 1 to 4.");
        ShowTab(CurrentPopUp - 1);
    }

    /// <summary>
    /// Hides every tab before showing one, so at most one stays open; empty slots are skipped.
    /// </summary>
    private void ShowTab(int slot)
    {
        for (var i = 0; i < TabCount; i++)
        {
            ITSettingPopUp[i]?.SetActive(false);
            ITSettingPopUpGlow[i]?.SetActive(false);
        }

        ITSettingPopUp[slot]?.SetActive(true);
        ITSettingPopUpGlow[slot]?.SetActive(true);
    }

    public void ITSetGameGeneralVolume()
    {
        var v = ITGernalVolumeSldier!.Value;
        AudioListener.Volume = v;
        PrefStore.SetFloat(ProfileKeys.GeneralVolume, v);
    }

    public void SetGameBgVolume()
    {
        var v = ITBgSoundSldier!.Value;
        // Applied before it is stored, so a missing holder or music source throws and leaves the
        // profile unchanged.
        RequiredSounds.ITGameBGMusic!.Volume = v;
        PrefStore.SetFloat(ProfileKeys.MusicVolume, v);
    }

    public void SetEffectVolume()
    {
        var v = ITEffectSoundSldier!.Value;
        var sounds = RequiredSounds;
        // Only these four sources follow the effects slider; the click, checkpoint, horn and
        // fork-lifter sources keep their own volume.
        foreach (var source in new[] { sounds.ITFirewaroksSound, sounds.ITLevelCompleteSound, sounds.ITLevelFailSound, sounds.ITCoinRewarded })
        {
            if (source is not null)
                source.Volume = v;
        }

        PrefStore.SetFloat(ProfileKeys.EffectVolume, v);
    }

    public void ITSetQuality(int CurrentQuality)
    {
        ClickSound();
        // Stored as passed, without a range check; a number outside 0 to 3 leaves all four markers
        // dark.
        PrefStore.SetInt(ProfileKeys.QualitySelected, CurrentQuality);
        QualitySettings.SetQualityLevel(CurrentQuality);
        HideQualityMarkers();
        (CurrentQuality switch
        {
            0 => ITLowGlow,
            1 => ITMediumGlow,
            2 => ITHighGlow,
            3 => ITUltraGlow,
            _ => null,
        })?.SetActive(true);
    }

    private void HideQualityMarkers()
    {
        ITLowGlow?.SetActive(false);
        ITMediumGlow?.SetActive(false);
        ITHighGlow?.SetActive(false);
        ITUltraGlow?.SetActive(false);
    }

    public void ITSetControl(int CurrentControl)
    {
        ClickSound();
        PrefStore.SetInt(ProfileKeys.ControlSelected, CurrentControl);
        ApplyControl(CurrentControl);
    }

    /// <summary>
    /// Any scheme other than 1 or 2, such as the missing-key default 0, leaves the glows and the
    /// control type as they were.
    /// </summary>
    private void ApplyControl(int scheme)
    {
        switch (scheme)
        {
            case 1:
                ITTouchButtonGlow?.SetActive(true);
                ITSteringButtonGlow?.SetActive(false);
                MobileControls.ControlType = MobileControlType.TouchButtons;
                break;
            case 2:
                ITTouchButtonGlow?.SetActive(false);
                ITSteringButtonGlow?.SetActive(true);
                MobileControls.ControlType = MobileControlType.SteeringWheel;
                break;
        }
    }

    /// <summary>
    /// Nothing is saved on closing, because each setter has already stored its change.
    /// </summary>
    public void ITHideSettingPannel()
    {
        ClickSound();
        ITSettingPanel?.SetActive(false);
        AdsManager.Instance.HideBanner_Admob(1);
    }
}
