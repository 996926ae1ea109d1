using System.Collections;
using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Monetisation;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The level's outcome: the completion and failure sequences, the progress they record, the second
/// reward and the level skip. The sequences are started by whoever ends the level, on its own object.
/// </summary>
public sealed partial class GameManager
{
    public const string DoubleCoinsPurpose = "doublecoins";
    public const string SkipLevelPurpose = "skiplevel";

    /// <summary>Name of the failure panel's skip-level control, made unusable at the last level.</summary>
    public const string SkipLevelButtonName = "SkipLevelButton";

    /// <summary>The banner slot of loading and pop-up panels.</summary>
    private const int PanelBannerSlot = 1;

    /// <summary>The completion sequence: fly-by with fireworks, sounds, an interstitial, the loading overlay, then the panel, progress and coins.</summary>
    public IEnumerator ITShowLevelCompletedPanel()
    {
        FirebaseManager.Instance.CompleteLevel(ITCurrentMode, ITCurrentLevel);
        StopActiveVehicle();
        PlayerRegistry.ActiveCamera?.SetActive(false);
        ITLevelEndCameraAnimation?.SetActive(true);
        var sounds = ITSoundManager.Instance;
        sounds?.ITFirewaroksSound?.Play();
        sounds?.ITLevelCompleteSound?.Play();
        // The flight switches its fireworks off at the forklift level when it starts, so this follows its activation.
        if (ITCurrentLevel == ITLevelEndAnimation.ForkLiftLevel
            && ITLevelEndCameraAnimation?.GetComponent<ITLevelEndAnimation>() is { ITFireWorks: { } fireworks })
            fireworks.SetActive(true);
        yield return new WaitForSeconds(2f);

        yield return new WaitForSeconds(3f);

        ITLevelEndCameraAnimation?.SetActive(false);
        ITSoundManager.Instance?.ITFirewaroksSound?.Stop();
        yield return InterstitialThenLoading();

        if (ITLevelRewardText is not null)
            ITLevelRewardText.Value = ITLevelReward.ToString(CultureInfo.InvariantCulture);
        ITLoadingPanel?.SetActive(false);
        ITLevelCompletePannel?.SetActive(true);
        SaveGameStatus();
        CreditCoins(ITLevelReward);
    }

    /// <summary>The failure sequence: the vehicle stops, the fail sound, an interstitial, the loading overlay, then the panel.</summary>
    public IEnumerator ITShowLevelFailPanel()
    {
        FirebaseManager.Instance.FailLevel(ITCurrentMode, ITCurrentLevel);
        StopActiveVehicle();
        ITSoundManager.Instance?.ITLevelFailSound?.Play();
        yield return new WaitForSeconds(2f);

        yield return InterstitialThenLoading();

        ITLoadingPanel?.SetActive(false);
        ITLevelFailPannel?.SetActive(true);
        if (IsLastLevel && ITLevelFailPannel?.Transform.FindDeep(SkipLevelButtonName)?.GameObject.GetComponent<Button>() is { } skip)
            skip.Interactable = false;
    }

    /// <summary>What both outcome sequences end with: an interstitial when the ad service is there, then the loading overlay with the panel banner.</summary>
    private IEnumerator InterstitialThenLoading()
    {
        if (AdsManager.Instance is { } ads)
        {
            ads.ShowInterstitial();
            yield return new WaitUntil(ads.MoveOnAfterAd);
        }

        ITLoadingPanel?.SetActive(true);
        yield return new WaitForSeconds(0.5f);

        AdsManager.Instance?.ShowBanner_Admob(PanelBannerSlot);
        yield return new WaitForSeconds(5f);
    }

    /// <summary>
    /// Records a completion of the stored level: unlocks the next level of the mode and, when that is new
    /// (or this is the last level), marks this one completed. A replay after the next level is unlocked changes nothing.
    /// </summary>
    public void SaveGameStatus()
    {
        NextLevelIndex = PrefStore.GetInt(ProfileKeys.SelectedLevel, ProfileKeys.SelectedLevelDefault);
        var count = ITLevels.Count;
        // No level object stands before the first: a stored 0 (nothing ever chosen) has no completed key to write.
        if (NextLevelIndex >= 1 && NextLevelIndex <= count)
        {
            var markCompleted = true;
            if (NextLevelIndex < count)
            {
                var unlockKey = ProfileKeys.UnlockKey(ITCurrentMode, ITLevels[NextLevelIndex].Name);
                if (PrefStore.GetInt(unlockKey, ProfileKeys.LevelKeyDefault) != 0)
                    markCompleted = false;
                else
                    PrefStore.SetInt(unlockKey, 1);
            }

            if (markCompleted)
            {
                var completedKey = ProfileKeys.CompletionKey(ITCurrentMode, ITLevels[NextLevelIndex - 1].Name);
                if (PrefStore.GetInt(completedKey, ProfileKeys.LevelKeyDefault) == 0)
                    PrefStore.SetInt(completedKey, 1);
            }
        }

        PrefStore.Save();
    }

    /// <summary>The completion panel's video button: a rewarded video that pays the level's reward once more.</summary>
    public void ShowRewardedAdForCoins()
    {
        if (AdsManager.Instance is not { } ads)
            return;
        ads.RewardedAdFor = DoubleCoinsPurpose;
        ads.ShowRewardedVideoAd();
    }

    /// <summary>The ad service's payout for "doublecoins": the reward again, shown doubled, once per panel.</summary>
    public void Get500Coins()
    {
        CreditCoins(ITLevelReward);
        if (ITLevelRewardText is not null)
            ITLevelRewardText.Value = (2 * ITLevelReward).ToString(CultureInfo.InvariantCulture);
        ITRewardedVideoButton?.SetActive(false);
    }

    /// <summary>
    /// The failure panel's skip control: a rewarded ad that counts the level as completed. There is no
    /// level after the last, so none is offered there.
    /// </summary>
    public void ShowRewardedAdForSkipLevel()
    {
        if (IsLastLevel)
        {
            Debug.Log("No level follows the last one: skipping is not offered.");
            return;
        }

        if (AdsManager.Instance is not { } ads)
            return;
        ads.RewardedAdFor = SkipLevelPurpose;
        ads.ShowRewardedInterstitialAd();
    }

    /// <summary>The ad service's payout for "skiplevel": progress as a completion without coins, then the next level.</summary>
    public void ITSkipLevelOnRewardedVideo()
    {
        ITLevelFailPannel?.SetActive(false);
        StopAllCoroutines();
        SaveGameStatus();
        if (IsLastLevel)
        {
            // A reward that arrives at the last level anyway keeps its progress; with no next level the
            // stored level stays at the last and the player goes back to the menu.
            ITPlayUI.Instance?.ITOnMenuButtonClick();
            return;
        }

        ITPlayUI.Instance?.ITOnNextButtonClick();
    }

    private bool IsLastLevel => ITCurrentLevel >= ITLevels.Count;

    private static void CreditCoins(int amount)
    {
        var total = PrefStore.GetInt(ProfileKeys.TotalCoins, ProfileKeys.TotalCoinsDefault);
        PrefStore.SetInt(ProfileKeys.TotalCoins, total + amount);
    }

    private static void StopActiveVehicle()
    {
        var vehicle = VehicleOps.ActiveVehicle;
        VehicleOps.StopEngine(vehicle);
        VehicleOps.SetKinematic(vehicle, true);
    }
}
