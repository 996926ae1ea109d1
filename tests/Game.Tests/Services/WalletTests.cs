/*
 * Checks the coin count kept by ITCoinManager: credits are added to the value in PrefStore,
 * written back and shown in every bound text. StartWallet builds a scene with the wallet, its
 * panel and two texts, and a test that needs a starting count stores it first. Credits come from a
 * direct ITUpdateCoin call or from a rewarded video, which WatchToEnd plays until it pays and then
 * closes.
 */
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Xunit;

namespace Haulroad.Game.Tests.Services;

public sealed class WalletTests : ServicesTest
{
    /// <summary>
    /// Filled by the scene builder, so both fields are valid only after StartWallet.
    /// </summary>
    private Text[] texts = [];
    private GameObject panel = null!;

    private void StartWallet()
    {
        StartGame(_ =>
        {
            var wallet = new GameObject("Wallet").AddComponent<ITCoinManager>();
            panel = new GameObject("ITGetMoreCoinsPannel");
            wallet.ITGetMoreCoinsPannel = panel;
            texts = [new GameObject("Coins A").AddComponent<Text>(), new GameObject("Coins B").AddComponent<Text>()];
            wallet.ITCashText = texts;
        });
    }

    [Fact]
    public void A_fresh_install_shows_0_in_every_coin_text()
    {
        StartWallet();
        Assert.All(texts, t => Assert.Equal("0", t.Value));
    }

    [Fact]
    public void A_watched_coin_video_adds_500_to_the_stored_count_and_closes_the_panel_and_banner_slot_1()
    {
        PrefStore.SetInt(ProfileKeys.TotalCoins, 120);
        StartWallet();
        Ads.ShowBanner_Admob(1);

        ITCoinManager.Instance!.ITShowRewardedVideoAd();
        // This tag tells which reward the video is being watched for.
        Assert.Equal("MainMenuCoins", Ads.RewardedAdFor);
        WatchToEnd();

        Assert.All(texts, t => Assert.Equal("620", t.Value));
        Assert.Equal(620, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.False(panel.ActiveSelf);
        Assert.Equal("hide", ((Platform.LocalBannerView)Ads.bannerAd_Admob[1].BannerAdView!).Calls[^1]);
    }

    /// <summary>
    /// A sum past either end stops there: int.MaxValue - 200 plus the video's 500 gives
    /// int.MaxValue, and int.MinValue + 10 minus 50 gives int.MinValue. In between the sum is
    /// plain, so -100 plus 500 gives 400.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 200, null, int.MaxValue)]
    [InlineData(int.MaxValue, null, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(-100, null, 400)]
    [InlineData(int.MinValue + 10, -50, int.MinValue)]
    public void A_credit_holds_at_the_ends_of_the_count_instead_of_wrapping_and_a_negative_count_is_shown_and_added_to(int stored, int? amount, int after)
    {
        PrefStore.SetInt(ProfileKeys.TotalCoins, stored);
        StartWallet();
        var shown = stored.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.All(texts, t => Assert.Equal(shown, t.Value));

        // No amount: the coin video, watched to the end; an amount: a credit bound to a button.
        if (amount is { } credit)
        {
            ITCoinManager.Instance!.ITUpdateCoin(credit);
        }
        else
        {
            ITCoinManager.Instance!.ITShowRewardedVideoAd();
            WatchToEnd();
        }

        Assert.Equal(after, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.All(texts, t => Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Value));
    }

    [Fact]
    public void A_credit_reads_the_stored_count_afresh_so_rewards_made_elsewhere_are_kept()
    {
        PrefStore.SetInt(ProfileKeys.TotalCoins, 50);
        StartWallet();

        // A level reward credited straight into the store while the wallet is open.
        PrefStore.SetInt(ProfileKeys.TotalCoins, 350);
        // The sum starts from the stored 350 and gives 330; a count remembered from the start of
        // the wallet would give 30.
        ITCoinManager.Instance!.ITUpdateCoin(-20);

        Assert.Equal(330, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.All(texts, t => Assert.Equal("330", t.Value));
    }
}
