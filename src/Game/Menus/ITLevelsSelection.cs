/*
 * Turns stored unlock and completion keys into the look of the level buttons, and a press into a
 * scene load. SetLevelsStatus reads the selected mode, redraws locks and completed marks for it,
 * then lets GetMaxLevelUnlockedIndex place the glow; it runs at Start, after a mode is chosen and
 * after all levels are unlocked. OnLevelButtonClick stores the chosen level, then starts the
 * coroutine that waits out the advert and loading panel. The fields only mirror the last refresh;
 * the stored profile decides.
 */
using System.Collections;
using Haulroad.Engine;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Scenes;

namespace Haulroad.Game.Menus;

/// <summary>
/// The level list of the stored mode: locks, completed marks and the current-level marker, all read
/// from the stored profile on every refresh, and the press that launches a level.
/// </summary>
public sealed class ITLevelsSelection : GameBehaviour
{
    public const string LockChild = "Lock";
    public const string GlowChild = "Glow";
    public const string CompletedChild = "Completed";

    public const string GamePlayScene = "ITGamePlay";

    /// <summary>Modes the unlock-all operation covers.</summary>
    public static readonly int[] UnlockAllModes = [0, 1, 2, 3];

    private static ITLevelsSelection? instance;

    public static ITLevelsSelection? Instance => IsAlive(instance) ? instance : null;

    public GameObject[] Levels = [];
    public int MaxLevelUnlockedIndex;
    public GameObject? ITCurrentPannel;
    public GameObject? ITPreviousPanel;
    public GameObject? ITLoadingPannel;
    public int ITCurrentMode;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer list may already have taken the slot in its Awake, so only the current holder
        // clears it.
        if (instance == this)
            instance = null;
    }

    protected override void Start() => SetLevelsStatus();

    private static void ClickSound() => ITSoundManager.Instance?.ITButtonClickSound?.Play();

    private static void SetChild(GameObject level, string child, bool active) => level.Transform.Find(child)?.GameObject.SetActive(active);

    private int UnlockValue(GameObject level) => PrefStore.GetInt(ProfileKeys.UnlockKey(ITCurrentMode, level.Name), ProfileKeys.LevelKeyDefault);

    public void SetLevelsStatus()
    {
        // Removes marks left by another mode: the next loop only switches Completed on, and the
        // marker walk stops at the first locked level, so stale marks further down would stay.
        foreach (var level in Levels)
        {
            SetChild(level, CompletedChild, false);
            SetChild(level, LockChild, false);
            SetChild(level, GlowChild, false);
        }

        // Read before any UnlockValue call, because the mode is part of the key.
        ITCurrentMode = PrefStore.GetInt(ProfileKeys.SelectedMode, ProfileKeys.SelectedModeDefault);
        // Written on every refresh, so whichever mode is selected has a first level to press.
        if (Levels.Length > 0)
            PrefStore.SetInt(ProfileKeys.UnlockKey(ITCurrentMode, Levels[0].Name), 1);

        foreach (var level in Levels)
        {
            var button = level.GetComponent<Button>();
            // Only exactly 1 counts here; the marker walk below accepts any non-zero value.
            if (UnlockValue(level) == 1)
            {
                if (button is not null)
                    button.Interactable = true;
                SetChild(level, LockChild, false);
                if (PrefStore.GetInt(ProfileKeys.CompletionKey(ITCurrentMode, level.Name), ProfileKeys.LevelKeyDefault) == 1)
                    SetChild(level, CompletedChild, true);
            }
            else
            {
                if (button is not null)
                    button.Interactable = false;
                SetChild(level, LockChild, true);
            }
        }

        GetMaxLevelUnlockedIndex();
    }

    /// <summary>
    /// Finds the end of the unbroken run of unlocked levels. With stored values 1, 1, 0, 1 the walk
    /// stops at the third level, so the index is 1 and the second level glows, although the fourth
    /// can be pressed too. An empty list gives 0 and no glow.
    /// </summary>
    internal void GetMaxLevelUnlockedIndex()
    {
        var last = 0;
        for (var i = 0; i < Levels.Length; i++)
        {
            if (UnlockValue(Levels[i]) == 0)
                break;
            SetChild(Levels[i], GlowChild, false);
            last = i;
        }

        MaxLevelUnlockedIndex = last;
        if (Levels.Length > 0)
            SetChild(Levels[MaxLevelUnlockedIndex], GlowChild, true);
    }

    public void UnlockAllLevels()
    {
        foreach (var level in Levels)
        {
            foreach (var mode in UnlockAllModes)
                PrefStore.SetInt(ProfileKeys.UnlockKey(mode, level.Name), 1);
        }

        SetLevelsStatus();
    }

    /// <summary>
    /// Button numbers and the stored level count from 1, while Levels counts from 0: button 3
    /// stores 3 and lights Levels[2]. A number out of range throws before anything is stored.
    /// </summary>
    public void OnLevelButtonClick(int level)
    {
        if (level < 1 || level > Levels.Length)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Level buttons are numbered 1 to {Levels.Length}.");
        ClickSound();
        PrefStore.SetInt(ProfileKeys.SelectedLevel, level);
        foreach (var entry in Levels)
            SetChild(entry, GlowChild, false);
        SetChild(Levels[level - 1], GlowChild, true);
        ITCurrentPannel?.SetActive(false);
        StartCoroutine(ITLoadGamePlayScene());
    }

    private IEnumerator ITLoadGamePlayScene()
    {
        // Only the map of the level in play is held: compute the chosen level's while the advert and loading panel stand.
        _ = PlayScene.PrepareAsync();
        var ads = AdsManager.Instance;
        ads.ShowInterstitial();
        // Holds here until the advert lets go; the loading panel then stands for 0.5 + 5 seconds
        // before the scene changes.
        yield return new WaitUntil(ads.MoveOnAfterAd);
        ITLoadingPannel?.SetActive(true);
        yield return new WaitForSeconds(ITMainMenuManager.LoadingLead);
        AdsManager.Instance.ShowBanner_Admob(1);
        yield return new WaitForSeconds(ITMainMenuManager.LoadingWithBanner);
        SceneManager.LoadScene(GamePlayScene);
    }

    public void ITBackFromLevelSelection()
    {
        ClickSound();
        ITPreviousPanel?.SetActive(true);
        ITCurrentPannel?.SetActive(false);
    }
}
