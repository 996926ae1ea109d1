using System.Collections;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Scenes;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The play screen's buttons that are not part of the mission: pause and resume, retry, next level,
/// main menu, the driving-control scheme and the horn.
/// Pause rules: the game stands still from the press on (time scale 0), so nothing can happen to the level
/// while the interstitial and the short wait run in real time; a press while a pause is pending or shown
/// does nothing; one Resume ends the pause, whatever stage it had reached.
/// </summary>
public sealed class ITPlayUI : GameBehaviour
{
    public const float PausePanelDelay = 0.5f;
    public const float LoadingDelay = 5f;
    public const int TouchButtons = 1;
    public const int SteeringWheel = 2;

    public static ITPlayUI? Instance { get; private set; }

    public GameObject? ITPausePanel;

    private Coroutine? pausing;

    /// <summary>True from a pause press until Resume (or leaving the level).</summary>
    public bool IsPaused { get; private set; }

    private static GameManager? Game => GameManager.Instance;

    protected override void Awake()
    {
        AudioListener.Volume = 1f;
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Start()
    {
        AudioListener.Volume = 1f;
        Game?.ITLoadingPanel?.SetActive(false);
        ITPausePanel?.SetActive(false);
    }

    // ---- pause ----

    public void ITOnOPauseButtonClick()
    {
        if (IsPaused)
            return;
        IsPaused = true;
        PlayClick();
        AudioListener.Volume = 0f;
        Game?.ITControlButton?.SetActive(false);
        // Stopped at the press, not when the panel opens: a truck must not roll on (or into the water)
        // and the clock must not run while the player is pausing.
        Time.TimeScale = 0f;
        pausing = StartCoroutine(ITLoadAd());
    }

    private IEnumerator ITLoadAd()
    {
        if (AdsManager.Instance is { } ads)
        {
            ads.ShowInterstitial();
            yield return new WaitUntil(ads.MoveOnAfterAd);
        }

        // Real time: the game time stands still from the press.
        yield return new WaitForSecondsRealtime(PausePanelDelay);
        AdsManager.Instance?.ShowBanner_Admob(1);
        ITPausePanel?.SetActive(true);
        Time.TimeScale = 0f;
        pausing = null;
    }

    public void ITOnResumeButtonClick()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        if (pausing is not null)
        {
            StopCoroutine(pausing);
            pausing = null;
        }

        PlayClick();
        AdsManager.Instance?.HideBanner_Admob(1);
        // A level decided while paused keeps its controls hidden: they belong to driving.
        if (Game is { OutcomeStarted: false } game)
            game.ITControlButton?.SetActive(true);
        ITPausePanel?.SetActive(false);
        Time.TimeScale = 1f;
        AudioListener.Volume = 1f;
    }

    // ---- leaving the level ----

    public void ITOnRetyButtonClick()
    {
        FirebaseManager.Instance.OnClickButton("retry");
        StopForkliftSound();
        PlayClick();
        Time.TimeScale = 1f;
        StartCoroutine(ITLoadCurrentSceme());
    }

    private IEnumerator ITLoadCurrentSceme()
    {
        yield return WaitForInterstitial();
        Game?.ITLoadingPanel?.SetActive(true);
        yield return new WaitForSeconds(LoadingDelay);
        SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);
    }

    public void ITOnNextButtonClick()
    {
        FirebaseManager.Instance.OnClickButton("next");
        StopForkliftSound();
        PlayClick();
        Time.TimeScale = 1f;
        var level = PrefStore.GetInt(ProfileKeys.SelectedLevel, ProfileKeys.SelectedLevelDefault);
        PrefStore.SetInt(ProfileKeys.SelectedLevel, level + 1);
        StartCoroutine(ITLoadNextLevel());
    }

    private IEnumerator ITLoadNextLevel()
    {
        // The next level's map may not be held any more: compute it while the loading panel stands.
        _ = PlayScene.PrepareAsync();
        yield return WaitForInterstitial();
        Game?.ITLoadingPanel?.SetActive(true);
        yield return new WaitForSeconds(LoadingDelay);
        SceneManager.LoadScene(GameBuild.GamePlay);
    }

    public void ITOnMenuButtonClick()
    {
        AudioListener.Volume = 1f;
        FirebaseManager.Instance.OnClickButton("menu");
        Game?.ITLoadingPanel?.SetActive(true);
        Time.TimeScale = 1f;
        PlayClick();
        SceneManager.LoadScene(GameBuild.MainMenu);
    }

    private static IEnumerator WaitForInterstitial()
    {
        if (AdsManager.Instance is not { } ads)
            yield break;
        ads.ShowInterstitial();
        yield return new WaitUntil(ads.MoveOnAfterAd);
    }

    // ---- control scheme ----

    /// <summary>Toggles between touch buttons and the steering wheel; a scheme never chosen stays as it is.</summary>
    public void ITOnControlChangeButtonClicked()
    {
        PlayClick();
        switch (PrefStore.GetInt(ProfileKeys.ControlSelected, ProfileKeys.ControlSelectedDefault))
        {
            case TouchButtons:
                MobileControls.ControlType = MobileControlType.SteeringWheel;
                PrefStore.SetInt(ProfileKeys.ControlSelected, SteeringWheel);
                break;
            case SteeringWheel:
                MobileControls.ControlType = MobileControlType.TouchButtons;
                PrefStore.SetInt(ProfileKeys.ControlSelected, TouchButtons);
                break;
        }
    }

    /// <summary>Stores a scheme; only 1 and 2 change the on-screen controls.</summary>
    public void ITOnControlChangeButtonClicked(int SetControl)
    {
        PlayClick();
        PrefStore.SetInt(ProfileKeys.ControlSelected, SetControl);
        switch (PrefStore.GetInt(ProfileKeys.ControlSelected, ProfileKeys.ControlSelectedDefault))
        {
            case TouchButtons:
                MobileControls.ControlType = MobileControlType.TouchButtons;
                break;
            case SteeringWheel:
                MobileControls.ControlType = MobileControlType.SteeringWheel;
                break;
        }
    }

    // ---- horn ----

    public void ITTruckHornPlay() => ITSoundManager.Instance?.ITTruckHornSound?.Play();

    public void ITTruckHornStop() => ITSoundManager.Instance?.ITTruckHornSound?.Stop();

    private static void PlayClick() => ITSoundManager.Instance?.ITButtonClickSound?.Play();

    private static void StopForkliftSound() => ITSoundManager.Instance?.ITForkLifterSound?.Stop();
}
