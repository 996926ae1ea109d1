using Haulroad.Engine;
using Haulroad.Game.Menus;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The play scene's controller. This is the part of it the ad service pays into: the double-coins
/// reward, the level skip and the extra time of the time-out offer.
/// </summary>
public sealed class GameManager : GameBehaviour
{
    /// <summary>The scene's instance; set on creation, overwritten by the next scene's.</summary>
    public static GameManager? Instance { get; private set; }

    public GameObject? ITLevelFailPannel;
    public GameObject? ITGetMoreTimePanel;
    public GameObject? ITRewardedVideoButton;
    public Text? ITLevelRewardText;
    public int ITLevelReward;
    public float ITLevelTime;
    public bool isStartLevelTime;

    protected override void Awake() => Instance = this;

    /// <summary>The double-coins reward: the level's reward once more, shown as twice the reward.</summary>
    public void Get500Coins()
    {
        PrefStore.SetInt(ProfileKeys.TotalCoins, PrefStore.GetInt(ProfileKeys.TotalCoins, ProfileKeys.TotalCoinsDefault) + ITLevelReward);
        if (ITLevelRewardText is not null)
            ITLevelRewardText.Value = (ITLevelReward * 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ITRewardedVideoButton?.SetActive(false);
    }

    /// <summary>The skip-level reward: leaves the failure panel and the sequences running on this controller.</summary>
    public void ITSkipLevelOnRewardedVideo()
    {
        ITLevelFailPannel?.SetActive(false);
        StopAllCoroutines();
    }

    /// <summary>Sixty more seconds on the clock.</summary>
    public void ITGetExtraTime()
    {
        isStartLevelTime = true;
        Time.TimeScale = 1f;
        ITLevelTime = 60f;
        ITGetMoreTimePanel?.SetActive(false);
    }
}
