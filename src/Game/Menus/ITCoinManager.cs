using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Monetisation;

namespace Haulroad.Game.Menus;

/// <summary>The wallet screen: shows the stored coin count, runs the get-more-coins panel and credits coins.</summary>
public sealed class ITCoinManager : GameBehaviour
{
    /// <summary>Amount the coin video pays.</summary>
    public const int RewardedVideoCoins = 500;

    /// <summary>The scene's wallet; the latest created wins.</summary>
    public static ITCoinManager? Instance { get; private set; }

    public GameObject? ITGetMoreCoinsPannel;
    public Text[] ITCashText = [];
    public int TTTotalCoins;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        TTTotalCoins = StoredCoins;
        ShowCoins();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private static int StoredCoins => PrefStore.GetInt(ProfileKeys.TotalCoins, ProfileKeys.TotalCoinsDefault);

    private static void ClickSound() => ITSoundManager.Instance?.ITButtonClickSound?.Play();

    private void ShowCoins()
    {
        var text = TTTotalCoins.ToString(CultureInfo.InvariantCulture);
        foreach (var t in ITCashText)
        {
            if (t is not null)
                t.Value = text;
        }
    }

    public void ITHideVideoPopUp()
    {
        ClickSound();
        ITGetMoreCoinsPannel?.SetActive(false);
        AdsManager.Instance.HideBanner_Admob(1);
    }

    public void ITShowRewardedVideoAd()
    {
        ClickSound();
        var ads = AdsManager.Instance;
        ads.ShowRewardedVideoAd();
        ads.RewardedAdFor = "MainMenuCoins";
    }

    public void ITUpdateCashOnRewardedVideo()
    {
        AdsManager.Instance.HideBanner_Admob(1);
        ITGetMoreCoinsPannel?.SetActive(false);
        TTTotalCoins = StoredCoins + RewardedVideoCoins;
        ShowCoins();
        PrefStore.SetInt(ProfileKeys.TotalCoins, TTTotalCoins);
    }

    public void ITUpdateCoin(int CashAmount)
    {
        ITGetMoreCoinsPannel?.SetActive(false);
        AdsManager.Instance.HideBanner_Admob(1);
        TTTotalCoins = CashAmount + StoredCoins;
        ShowCoins();
        PrefStore.SetInt(ProfileKeys.TotalCoins, TTTotalCoins);
    }
}
