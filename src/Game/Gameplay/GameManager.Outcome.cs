using System.Collections;
using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Monetisation;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>How a level has ended in this scene load, if it has.</summary>
public enum LevelOutcome
{
    None,
    Completed,
    Failed,
}

/// <summary>
/// The level's outcome: the completion and failure sequences, the progress they record, the second
/// reward and the level skip. The sequences are started by whoever ends the level, on its own object.
/// Rules: a level has one outcome per scene load (the first sequence to start wins, later starts end at
/// once); from that moment the clock and the time-out offer are out of play; a completion's progress and
/// coins are recorded together, in one write, as soon as its sequence starts.
/// </summary>
public sealed partial class GameManager
{
    public const string DoubleCoinsPurpose = "doublecoins";
    public const string SkipLevelPurpose = "skiplevel";

    /// <summary>Name of the failure panel's skip-level control, made unusable at the last level.</summary>
    public const string SkipLevelButtonName = "SkipLevelButton";

    /// <summary>The banner slot of loading and pop-up panels.</summary>
    private const int PanelBannerSlot = 1;

    /// <summary>How the level has ended, once a completion or failure sequence has started.</summary>
    public LevelOutcome Outcome { get; private set; }

    /// <summary>True from the start of the completion or failure sequence: the level is decided.</summary>
    public bool OutcomeStarted => Outcome != LevelOutcome.None;

    /// <summary>The completion sequence: fly-by with fireworks, sounds, an interstitial, the loading overlay, then the panel, progress and coins.</summary>
    public IEnumerator ITShowLevelCompletedPanel()
    {
        if (!BeginOutcome(LevelOutcome.Completed))
            yield break;
        FirebaseManager.Instance.CompleteLevel(ITCurrentMode, ITCurrentLevel);
        StopActiveVehicle();
        // Recorded before anything can leave the scene (pause, retry, menu, closing the game), not when
        // the panel opens.
        RecordCompletion();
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
    }

    /// <summary>The failure sequence: the vehicle stops, the fail sound, an interstitial, the loading overlay, then the panel.</summary>
    public IEnumerator ITShowLevelFailPanel()
    {
        if (!BeginOutcome(LevelOutcome.Failed))
            yield break;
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

    /// <summary>Claims the level's one outcome; false (with a log line) when it was decided already.</summary>
    private bool BeginOutcome(LevelOutcome outcome)
    {
        if (OutcomeStarted)
        {
            Debug.Log($"Level {ITCurrentLevel} is already {Outcome}; {outcome} is not started.");
            return false;
        }

        Outcome = outcome;
        // The clock has no say over a decided level: it stops, and an open time-out offer goes.
        isStartLevelTime = false;
        ITGetMoreTimePanel?.SetActive(false);
        return true;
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
        RecordProgress();
        PrefStore.Save();
    }

    /// <summary>The completion's progress and its coins, reaching the disk in one write: a crash leaves both or neither.</summary>
    private void RecordCompletion()
    {
        RecordProgress();
        CreditCoins(ITLevelReward);
        PrefStore.Save();
    }

    private void RecordProgress()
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
        PrefStore.SetInt(ProfileKeys.TotalCoins, ITCoinManager.AddCoins(total, amount));
    }

    private static void StopActiveVehicle()
    {
        var vehicle = VehicleOps.ActiveVehicle;
        VehicleOps.StopEngine(vehicle);
        VehicleOps.SetKinematic(vehicle, true);
    }
}
