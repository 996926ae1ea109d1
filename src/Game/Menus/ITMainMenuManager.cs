/*
 * Runs the main menu from loading to button presses. Start hides the menu panel and starts a
 * coroutine that shows an advert (except on the first loading), holds the loading panel for a
 * fixed time and then reveals the menu. The button handlers either swap panels, as Play does, or
 * lay a pop-up over the menu through OpenPopUp. Two flags kept in an engine module carry over from
 * one visit of the scene to the next, which instance fields could not do.
 */
using System.Collections;
using Haulroad.Engine;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Menus;

/// <summary>
/// The main menu's screen controller: the loading sequence at every visit, the main-menu panel's
/// buttons and the panels they open.
/// </summary>
public sealed class ITMainMenuManager : GameBehaviour
{
    /// <summary>Loading panel before banner slot 1 joins it.</summary>
    public const float LoadingLead = 0.5f;

    /// <summary>Loading panel with banner slot 1, before the menu shows.</summary>
    public const float LoadingWithBanner = 5f;

    /// <summary>
    /// Joined directly to the mail address, so it has to begin with the question mark that opens a
    /// mailto query.
    /// </summary>
    public const string MoreLevelsQuery = "?subject=ADD More Levels&body=ADD MORE LEVELS IN THIS GAME. I HAVE LIKED YOUR GAME";

    public ICrossPromotionPopUp? cppopUpAd;
    public GameObject? ITLoadingPanel;
    public GameObject? ITMainMenuPanel;
    public GameObject? ITModeSelectionPanel;
    public GameObject? ITGetMoreCoinsPanel;
    public GameObject? ITSettingPanel;
    public GameObject? ITExitPanel;

    private static ITMainMenuManager? instance;

    public static ITMainMenuManager? Instance => IsAlive(instance) ? instance : null;

    /// <summary>The cross-promotion pop-up may still show in this visit of the main menu.</summary>
    public static bool isShowPopUpAd
    {
        get => Flags.ShowPopUpAd;
        set => Flags.ShowPopUpAd = value;
    }

    /// <summary>An interstitial opens the loading sequence: false only until the first loading after launch.</summary>
    public static bool isShowAd
    {
        get => Flags.ShowAd;
        set => Flags.ShowAd = value;
    }

    // Kept by the engine run, which is the game's process: they outlive scene loads, not a launch.
    private static MenuFlags Flags => Runtime.GetModule<MenuFlags>();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        // Arms the pop-up again for this visit; the first Play press that shows it clears the
        // flag.
        isShowPopUpAd = true;
        // Set before the loading sequence starts: a scale of 0 left by an earlier scene would hold
        // up any wait counted in scaled time.
        Time.TimeScale = 1f;
        ITMainMenuPanel?.SetActive(false);
        StartCoroutine(ITShowMainMenuPannel());
        AdsManager.Instance.ShowBanner_Admob(0);
    }

    private IEnumerator ITShowMainMenuPannel()
    {
        if (isShowAd)
        {
            var ads = AdsManager.Instance;
            ads.ShowInterstitial();
            yield return new WaitUntil(ads.MoveOnAfterAd);
        }

        // Set only after the check above, so the first loading after launch goes without an advert
        // and later ones open with it.
        isShowAd = true;
        ITLoadingPanel?.SetActive(true);
        yield return new WaitForSeconds(LoadingLead);
        AdsManager.Instance.ShowBanner_Admob(1);
        yield return new WaitForSeconds(LoadingWithBanner);
        // Slot 1 belongs to the loading panel and the pop-ups, so it goes before the menu appears;
        // slot 0, shown in Start, is left alone.
        AdsManager.Instance.HideBanner_Admob(1);
        ITMainMenuPanel?.SetActive(true);
        ITLoadingPanel?.SetActive(false);
        FirebaseManager.Instance.ShowScreen("main_menu_from_loading");
        if (ITSoundManager.Instance?.ITGameBGMusic is { } music)
        {
            music.Stop();
            music.Play();
        }
    }

    private static void ClickSound() => ITSoundManager.Instance?.ITButtonClickSound?.Play();

    public void ITOnClickPlayButton()
    {
        ITMainMenuPanel?.SetActive(false);
        ITModeSelectionPanel?.SetActive(true);
        FirebaseManager.Instance.OnClickButton("play");
        FirebaseManager.Instance.ShowScreen("modesel_from_mainmenu");
        ClickSound();
        // The flag is cleared only when the pop-up is really shown. If no ad is ready at the first
        // press, the flag stays true and the next Play press in the same visit tries again.
        if (cppopUpAd is not null && cppopUpAd.CanShowAd() && isShowPopUpAd)
        {
            isShowPopUpAd = false;
            cppopUpAd.ShowAd();
        }
    }

    public void ITOnClickRateUSButton()
    {
        ClickSound();
        ITURLManager.Instance?.ITRateUS();
    }

    public void ITOnClickPrivacyPolicyButton()
    {
        ClickSound();
        ITURLManager.Instance?.ITPrivacyPolicy();
    }

    public void ITOnClickGetMoreCoinsButton() => OpenPopUp(ITGetMoreCoinsPanel, "getmorecoins_from_mainmenu");

    public void ITOnClickSettingButton() => OpenPopUp(ITSettingPanel, "setting_from_mainmenu");

    public void ITOnClickExitButton() => OpenPopUp(ITExitPanel, "exitpannel_from_mainmenu");

    /// <summary>
    /// Leaves the menu panel active underneath and shows banner slot 1 with the pop-up. Whatever
    /// closes the panel has to hide that slot again, as the exit panel's No button and the wallet
    /// screen do.
    /// </summary>
    private static void OpenPopUp(GameObject? panel, string screen)
    {
        ClickSound();
        AdsManager.Instance.ShowBanner_Admob(1);
        panel?.SetActive(true);
        FirebaseManager.Instance.ShowScreen(screen);
    }

    public void AddMoreLevelsInGame()
    {
        if (GamePlatform.Settings.Links.MakerMailAddress is not { } address)
        {
            Debug.Log("The more-levels mail address is not set in this build.");
            return;
        }

        Application.OpenURL("mailto:" + address + MoreLevelsQuery);
    }

    /// <summary>
    /// ShowAd starts false, and that default is what marks the first loading of a run.
    /// </summary>
    private sealed class MenuFlags : EngineModule
    {
        public bool ShowPopUpAd { get; set; } = true;

        public bool ShowAd { get; set; }
    }
}
