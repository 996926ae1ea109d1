/*
 * Stores the pressed mode, has the level list redraw itself for it and activates the level panel
 * at once, then runs the advert and loading panel over it in a coroutine. The back button returns
 * to the main menu panel.
 */
using System.Collections;
using Haulroad.Engine;
using Haulroad.Game.Monetisation;

namespace Haulroad.Game.Menus;

/// <summary>The mode panel: stores the chosen mode and opens its level list behind a loading panel.</summary>
public sealed class ITModeSelection : GameBehaviour
{
    public GameObject? ITModeSelectionPanel;
    public GameObject? ITLevelSelectionPanel;
    public GameObject? ITMainMenuPanel;
    public GameObject? ITLoadingPanel;

    public void ITSelectCurrentMode(int CurrentMode)
    {
        // Must come before SetLevelsStatus, which takes the mode from the profile and not from an
        // argument; the other way round the list would show the previous mode's locks.
        PrefStore.SetInt(ProfileKeys.SelectedMode, CurrentMode);
        ITSoundManager.Instance?.ITButtonClickSound?.Play();
        // With no living list this is skipped; a list that starts later refreshes itself in its
        // own Start.
        ITLevelsSelection.Instance?.SetLevelsStatus();
        ITLevelSelectionPanel?.SetActive(true);
        StartCoroutine(ShowLevelSelPanne());
    }

    private IEnumerator ShowLevelSelPanne()
    {
        var ads = AdsManager.Instance;
        ads.ShowInterstitial();
        yield return new WaitUntil(ads.MoveOnAfterAd);
        ITLoadingPanel?.SetActive(true);
        yield return new WaitForSeconds(ITMainMenuManager.LoadingLead);
        AdsManager.Instance.ShowBanner_Admob(1);
        yield return new WaitForSeconds(ITMainMenuManager.LoadingWithBanner);
        AdsManager.Instance.HideBanner_Admob(1);
        ITModeSelectionPanel?.SetActive(true);
        FirebaseManager.Instance.ShowScreen("loading_from_modesel");
        ITLoadingPanel?.SetActive(false);
    }

    public void ITShowPreviousPannel()
    {
        ITSoundManager.Instance?.ITButtonClickSound?.Play();
        ITModeSelectionPanel?.SetActive(false);
        ITMainMenuPanel?.SetActive(true);
        FirebaseManager.Instance.ShowScreen("levelsel_from_loading");
    }
}
