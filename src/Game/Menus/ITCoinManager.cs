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

    /// <summary>
    /// A coin count plus a credit, held at the largest (or smallest) count instead of wrapping round. A
    /// negative count, however it got into the profile, is kept and added to like any other.
    /// </summary>
    public static int AddCoins(int count, int amount) => (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);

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
        TTTotalCoins = AddCoins(StoredCoins, RewardedVideoCoins);
        ShowCoins();
        PrefStore.SetInt(ProfileKeys.TotalCoins, TTTotalCoins);
    }

    public void ITUpdateCoin(int CashAmount)
    {
        ITGetMoreCoinsPannel?.SetActive(false);
        AdsManager.Instance.HideBanner_Admob(1);
        TTTotalCoins = AddCoins(StoredCoins, CashAmount);
        ShowCoins();
        PrefStore.SetInt(ProfileKeys.TotalCoins, TTTotalCoins);
    }
}
