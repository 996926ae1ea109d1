/*
 * Runs AdsManager against a local ad network that records its load requests with their time, kind
 * and extras, and checks loading, retrying, showing and paying out. A typical test stores
 * preferences and sets the network's fill or latency first, then calls StartGame, because the
 * first loads go out at start. Frames are then advanced with Steps or RunFor, since answers,
 * retries and the notice before an interstitial need time to pass. Rewards are checked by their
 * effects: stored coins, level time and the analytics events handed over.
 */
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Xunit;

namespace Haulroad.Game.Tests.Services;

public sealed class AdsManagerTests : ServicesTest
{
    /// <summary>
    /// Compared as a sequence of pairs, so the order npa then rdp counts as well as the values.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] NoConsentExtras = [new("npa", "1"), new("rdp", "1")];

    /// <summary>
    /// Times are unscaled, so gaps between loads are measured in real seconds whatever the time
    /// scale is.
    /// </summary>
    private static IEnumerable<float> LoadTimes(LocalAdNetwork network, AdKind kind) =>
        network.Loads.Where(l => l.Kind == kind).Select(l => l.UnscaledTime);

    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_64_64_seconds()
    {
        Network.FillPercent = 0f;
        StartGame();

        // The waits add up to 190 seconds; the extra second leaves room for the frame that each
        // failed answer takes.
        RunFor(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1, dt: 0.05f);

        var times = LoadTimes(Network, AdKind.Rewarded).ToArray();
        // Eight requests give seven gaps: the second request time minus the first, the third minus
        // the second, and so on.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).Take(7).ToArray();

        // Each retry is counted from the failed answer, which comes one frame after its request.
        float[] expected = [2f, 4f, 8f, 16f, 32f, 64f, 64f];
        Assert.Equal(expected.Length, gaps.Length);
        // The tolerance of 0.06 covers one 0.05 second frame for the answer plus a little
        // rounding; a retry earlier than its delay fails the test.
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i], expected[i] + 0.06f);
        // The first load and its seven retries have all failed, which makes eight. The
        // interstitial keeps its own count and arrives at the same number.
        Assert.Equal(8, Ads.ReloadRewardedAdAttempts);
        Assert.Equal(8, Ads.ReloadInterstitialAdAttempts);
    }

    [Fact]
    public void A_success_resets_only_its_own_counter_and_cancels_its_pending_retry()
    {
        Network.FillPercent = 0f;
        StartGame();
        // Loads fail at about 0, 2 and 6 seconds, so after 7 seconds the counter stands at 3 and
        // the next retry, 8 seconds after the third failure, is still waiting.
        RunFor(2 + 4 + 1, dt: 0.05f);
        Assert.Equal(3, Ads.ReloadRewardedAdAttempts);
        Assert.True(Ads.IsInvoking("LoadRewardedAd_Admob"));

        // A show with nothing held starts a fresh load, which now fills.
        Network.FillPercent = 100f;
        Ads.ShowRewardedVideoAd();
        Steps(2);

        Assert.Equal(0, Ads.ReloadRewardedAdAttempts);
        Assert.False(Ads.IsInvoking("LoadRewardedAd_Admob"));
        Assert.NotNull(Ads.rewardedAd_Admob);
        // The other two kinds keep their three failures, and the interstitial keeps its pending
        // retry, so one kind's success does not speed up another's back-off.
        Assert.Equal(3, Ads.ReloadInterstitialAdAttempts);
        Assert.Equal(3, Ads.ReloadRewardedInterstitialAdAttempts);
        Assert.True(Ads.IsInvoking(nameof(AdsManager.LoadInterstitialAd_Admob)));

        // The cancelled retry never fires: no rewarded load beyond the one asked for.
        var before = LoadTimes(Network, AdKind.Rewarded).Count();
        // The cancelled retry was due about 14 seconds after the start; ten more seconds from here
        // run past that moment.
        RunFor(10, dt: 0.05f);
        Assert.Equal(before, LoadTimes(Network, AdKind.Rewarded).Count());
    }

    [Fact]
    public void First_start_writes_IsAdRemoved_No_and_requests_carry_no_extras()
    {
        StartGame();

        Assert.Equal("No", PrefStore.GetString(ProfileKeys.AdRemoved));
        Assert.True(Network.Configuration!.SameAppKeyEnabled);
        Assert.False(Network.Configuration.TagForChildDirectedTreatment);
        Assert.Equal(MaxAdContentRating.T, Network.Configuration.MaxAdContentRating);
        Assert.True(Network.RaiseEventsOnMainThread);
        // Five loads at start: the two banner slots, the interstitial, the rewarded ad and the
        // rewarded interstitial.
        Assert.Equal(5, Network.Loads.Count);
        Assert.All(Network.Loads, l => Assert.Empty(l.Request.Extras));
    }

    /// <summary>
    /// The lower-case yes is refused too, so the stored consent is compared with its case.
    /// </summary>
    [Theory]
    [InlineData("No")]
    [InlineData("")]
    [InlineData("yes")]
    public void Without_consent_every_request_asks_npa_and_rdp_and_the_same_app_key_is_off(string consent)
    {
        PrefStore.SetString(ProfileKeys.PrivacyPolicyAccepted, consent);
        StartGame();
        Ads.ShowBanner_Admob(1);
        // Destroying slot 0 and showing it again forces a request for a newly made view, so the
        // extras are checked on that path as well as on the loads at start.
        Ads.DestroyBanner_Admob(0);
        Ads.ShowBanner_Admob(0);
        Steps(1);

        Assert.False(Network.Configuration!.SameAppKeyEnabled);
        // Order sorts by enum value, so the expected list has to follow the declaration order of
        // AdKind. Distinct folds the repeated banner loads into one entry.
        Assert.Equal([AdKind.Interstitial, AdKind.Rewarded, AdKind.RewardedInterstitial, AdKind.Banner], Network.Loads.Select(l => l.Kind).Distinct().Order());
        Assert.All(Network.Loads, l => Assert.Equal(NoConsentExtras, l.Request.Extras));
    }

    /// <summary>Shows banner slot 0 as soon as the scene wakes or starts, as the main menu does.</summary>
    private sealed class ShowsBannerAtStart : GameBehaviour
    {
        /// <summary>
        /// Static so that a test can set it before the scene creates the component; each theory
        /// case writes it before loading.
        /// </summary>
        public static bool OnAwake;

        protected override void Awake()
        {
            if (OnAwake)
                AdsManager.Instance.ShowBanner_Admob(0);
        }

        protected override void Start()
        {
            if (!OnAwake)
                AdsManager.Instance.ShowBanner_Admob(0);
        }
    }

    [Theory]
    [InlineData("No", false, 2)]
    [InlineData("No", true, 2)]
    [InlineData("Yes", false, 0)]
    public void A_banner_shown_before_the_network_has_started_follows_the_stored_consent(string consent, bool onAwake, int extras)
    {
        PrefStore.SetString(ProfileKeys.PrivacyPolicyAccepted, consent);
        ShowsBannerAtStart.OnAwake = onAwake;
        UseScenes(_ => new GameObject("Menu").AddComponent<ShowsBannerAtStart>());
        SceneManager.LoadSceneNow("First");
        Runtime.Step(Frame);
        // The banner request has gone out although the network is not initialised yet, so its
        // extras must come from the stored consent and cannot wait for the start-up to finish.
        Assert.False(Network.IsInitialized);

        var first = Assert.Single(Network.Loads, l => l.Kind == AdKind.Banner);
        Assert.Equal(extras, first.Request.Extras.Count);
        Steps(2);
        // The loads that follow initialisation must carry the same extras as the early banner
        // request.
        Assert.All(Network.Loads, l => Assert.Equal(extras, l.Request.Extras.Count));
    }

    [Fact]
    public void An_ad_service_without_a_slot_array_still_starts_and_loads_its_full_screen_ads()
    {
        SceneManager.SetBuildList(
        [
            new SceneDefinition("NoSlots", () =>
            {
                Scenes.Services.AddTo();
                // The array is removed while the scene is being built, before the frames in which
                // the service starts and loads its ads.
                Runtime.Roots.Single(r => r.GetComponent<AdsManager>() is not null).GetComponent<AdsManager>()!.bannerAd_Admob = null!;
            }),
        ]);
        SceneManager.LoadSceneNow("NoSlots");
        Steps(3);

        Assert.Equal([AdKind.Interstitial, AdKind.Rewarded, AdKind.RewardedInterstitial], Network.Loads.Select(l => l.Kind).Order());
        // With no array at all the three banner calls must return without throwing and without
        // making a view.
        Ads.ShowBanner_Admob(0);
        Ads.HideBanner_Admob(0);
        Ads.DestroyBanner_Admob(0);
        Assert.Empty(Network.BannerViews);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Yes")]
    public void With_ads_removed_no_banner_or_interstitial_but_rewarded_ads_load_show_and_pay(string removed)
    {
        PrefStore.SetString(ProfileKeys.AdRemoved, removed);
        PrefStore.SetInt(ProfileKeys.TotalCoins, 120);
        StartGame(_ => new GameObject("Wallet").AddComponent<ITCoinManager>());

        Ads.ShowBanner_Admob(0);
        Ads.ShowBanner_Admob(1);
        Ads.LoadInterstitialAd_Admob();
        Ads.ShowInterstitial();

        // No frame has passed since ShowInterstitial: with ads removed the attempt ends within the
        // call, without the one-second notice, so a caller waiting on MoveOnAfterAd is not held
        // up.
        Assert.True(Ads.MoveOnAfterAd());
        Assert.False(Ads.AdMayAppearPanel!.ActiveSelf);
        Assert.Empty(Network.BannerViews);
        Assert.DoesNotContain(Network.Loads, l => l.Kind is AdKind.Interstitial or AdKind.Banner);
        Assert.Contains(Network.Loads, l => l.Kind == AdKind.Rewarded);
        Assert.Contains(Network.Loads, l => l.Kind == AdKind.RewardedInterstitial);

        // The test sets no purpose itself; the wallet's own method has to choose it before the
        // video is requested, otherwise nothing would be paid.
        ITCoinManager.Instance!.ITShowRewardedVideoAd();
        WatchToEnd();

        // The stored 120 coins plus 500 for the video make 620.
        Assert.Equal(620, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.Contains("rewarded_for_getcoins", Analytics.HandedOver);
    }

    [Fact]
    public void ShowInterstitial_with_nothing_loaded_shows_the_notice_for_one_real_second_then_moves_on_and_loads()
    {
        Network.FillPercent = 0f;
        StartGame();
        var loadsBefore = LoadTimes(Network, AdKind.Interstitial).Count();

        // A paused game: real time still runs the notice.
        Time.TimeScale = 0f;
        Ads.ShowInterstitial();
        Assert.True(Ads.AdMayAppearPanel!.ActiveInHierarchy);
        Assert.False(Ads.MoveOnAfterAd());

        // The checks at 0.95 and then 1.05 seconds bracket the one-second notice from both sides.
        RunFor(0.95f);
        Assert.False(Ads.MoveOnAfterAd());
        Assert.True(Ads.AdMayAppearPanel.ActiveSelf);

        RunFor(0.1f);
        Assert.True(Ads.MoveOnAfterAd());
        Assert.False(Ads.AdMayAppearPanel.ActiveSelf);
        // The attempt ends with no ad shown, but it leaves one further interstitial request behind
        // for the next occasion.
        Assert.Equal(loadsBefore + 1, LoadTimes(Network, AdKind.Interstitial).Count());
    }

    [Fact]
    public void An_interstitial_attempt_started_before_a_scene_load_ends_in_the_next_scene()
    {
        Network.FillPercent = 0f;
        StartGame();
        Ads.ShowInterstitial();
        var panel = Ads.AdMayAppearPanel!;

        // A retry or next-level press loads the play scene while the notice is up.
        RunFor(0.3f);
        SceneManager.LoadScene("Second");
        Steps(1);
        // The notice and the running attempt have to outlive the scene change; a notice destroyed
        // with the old scene would leave the attempt without an end.
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(Ads.MoveOnAfterAd());

        // Together with the 0.3 seconds before the load this passes one second. A notice that
        // started over in the new scene would still be up after 0.8 seconds.
        RunFor(0.8f);
        Assert.True(Ads.MoveOnAfterAd());
        Assert.False(panel.ActiveSelf);
        Assert.Same(panel, Ads.AdMayAppearPanel);
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_after_the_notice_and_the_attempt_ends_when_it_closes()
    {
        StartGame();
        Ads.ShowInterstitial();
        RunFor(1.05f);

        var creative = Network.Showing;
        Assert.NotNull(creative);
        Assert.Equal(AdKind.Interstitial, creative.Kind);
        // The notice is over, but the attempt stays open for as long as the ad is on screen, and
        // the panel stays up behind it.
        Assert.False(Ads.MoveOnAfterAd());
        Assert.True(Ads.AdMayAppearPanel!.ActiveSelf);

        creative.Close();
        Steps(1);
        Assert.True(Ads.MoveOnAfterAd());
        Assert.False(Ads.AdMayAppearPanel.ActiveSelf);
        // One more frame lets the replacement load answer, so the held ad is a new object and not
        // the one just closed.
        Steps(1);
        Assert.NotNull(Ads.interstitialAd_Admob);
        Assert.NotSame(creative, Ads.interstitialAd_Admob);
    }

    [Fact]
    public void A_second_AdsManager_destroys_itself_and_the_first_keeps_its_ads_and_counters()
    {
        // The two banners and the interstitial fail; both rewarded kinds fill.
        Network.FailNextLoads(3);
        StartGame();
        var first = Ads;
        var held = first.rewardedAd_Admob;
        Assert.NotNull(held);
        Assert.Equal(1, first.ReloadInterstitialAdAttempts);

        SceneManager.LoadScene("Second");
        Steps(1);
        Steps(1);

        // The second scene brings its own AdsManager. The unchanged held ad, the failure count of
        // 1 and the still pending retry show that the duplicate went away without disturbing the
        // first one's state.
        Assert.Same(first, AdsManager.Instance);
        Assert.Single(Runtime.Roots, r => r.GetComponent<AdsManager>() is not null);
        Assert.Same(held, first.rewardedAd_Admob);
        Assert.Equal(1, first.ReloadInterstitialAdAttempts);
        Assert.True(first.IsInvoking(nameof(AdsManager.LoadInterstitialAd_Admob)));
        Assert.True(EngineObject.IsAlive(first.AdMayAppearPanel));
    }

    [Fact]
    public void A_rewarded_ad_for_None_pays_and_logs_nothing()
    {
        PrefStore.SetInt(ProfileKeys.TotalCoins, 40);
        StartGame(_ =>
        {
            // Both places that could receive a reward exist here, a wallet and a game with a level
            // reward of 300, so a wrong payout would show in the coins.
            new GameObject("Wallet").AddComponent<ITCoinManager>();
            new GameObject("Game").AddComponent<GameManager>().ITLevelReward = 300;
        });
        Log.Clear();

        // None is the purpose before anything has set one, so this is what a video pays when its
        // caller forgets to name a purpose.
        Assert.Equal("None", Ads.RewardedAdFor);
        Ads.ShowRewardedVideoAd();
        Assert.NotNull(Network.Showing);
        WatchToEnd();

        Assert.Equal(40, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.DoesNotContain(Analytics.HandedOver, e => e.StartsWith("rewarded_for_", StringComparison.Ordinal));
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// Wallet and game are both present, so the purpose alone picks the payout: MainMenuCoins gives
    /// 120 + 500 = 620, and doublecoins adds the level reward, 120 + 300 = 420.
    /// </summary>
    [Theory]
    [InlineData("MainMenuCoins", 620, "rewarded_for_getcoins")]
    [InlineData("doublecoins", 420, "rewarded_for_doublecoinsonlevelcomplete")]
    public void A_watched_video_pays_its_purpose_and_logs_it(string purpose, int coins, string eventName)
    {
        PrefStore.SetInt(ProfileKeys.TotalCoins, 120);
        StartGame(_ =>
        {
            new GameObject("Wallet").AddComponent<ITCoinManager>();
            new GameObject("Game").AddComponent<GameManager>().ITLevelReward = 300;
        });

        Ads.RewardedAdFor = purpose;
        Ads.ShowRewardedVideoAd();
        WatchToEnd();

        Assert.Equal(coins, PrefStore.GetInt(ProfileKeys.TotalCoins));
        // Comparing the whole filtered list also catches a reward that is logged twice.
        Assert.Equal([eventName], Analytics.HandedOver.Where(e => e.StartsWith("rewarded_for_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_video_closed_before_the_end_pays_nothing_and_a_new_one_loads()
    {
        PrefStore.SetInt(ProfileKeys.TotalCoins, 120);
        StartGame(_ => new GameObject("Wallet").AddComponent<ITCoinManager>());
        Ads.RewardedAdFor = "MainMenuCoins";
        Ads.ShowRewardedVideoAd();
        var shown = Network.Showing!;

        RunFor(3f);
        // About two seconds remain after three, so the video runs for roughly five and is closed
        // here well before its reward is due.
        Assert.InRange(shown.SecondsLeft, 1.5f, 2.5f);
        shown.Close();
        Steps(2);

        Assert.Equal(120, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.NotNull(Ads.rewardedAd_Admob);
        Assert.NotSame(shown, Ads.rewardedAd_Admob);
    }

    [Fact]
    public void The_time_out_video_grants_extra_time_and_not_the_last_purposes_reward()
    {
        // With 100 coins and a level reward of 300, a doublecoins payout would be visible as 400.
        PrefStore.SetInt(ProfileKeys.TotalCoins, 100);
        StartGame(_ => new GameObject("Game").AddComponent<GameManager>().ITLevelReward = 300);
        var game = GameManager.Instance!;
        Ads.RewardedAdFor = "doublecoins";

        // RewardedNo of 1 takes precedence over the purpose, which is left at doublecoins on
        // purpose to prove it.
        Ads.RewardedNo = 1;
        Ads.ShowRewardedVideoAd();
        WatchToEnd();

        // Sixty seconds from the reward on; the countdown has run the frames since.
        Assert.InRange(game.ITLevelTime, 59.5f, 60f);
        Assert.True(game.isStartLevelTime);
        Assert.Equal(100, PrefStore.GetInt(ProfileKeys.TotalCoins));
        Assert.DoesNotContain(Analytics.HandedOver, e => e.StartsWith("rewarded_for_", StringComparison.Ordinal));

        // The marker holds for one request: the next video pays its purpose again.
        Steps(2);
        // Neither RewardedNo nor the purpose is set again. The marker was used up by the first
        // video, so this one falls back to doublecoins and pays 100 + 300 = 400.
        Ads.ShowRewardedVideoAd();
        WatchToEnd();
        Assert.Equal(400, PrefStore.GetInt(ProfileKeys.TotalCoins));
    }

    [Fact]
    public void A_reward_with_no_target_instance_credits_nothing_and_logs_nothing()
    {
        StartGame();
        // StartGame adds no game or wallet object here, so the reward finds nobody to act on. The
        // event has to depend on the reward being carried out, not on the video having been
        // watched.
        Ads.RewardedAdFor = "skiplevel";
        Ads.ShowRewardedInterstitialAd();
        WatchToEnd();

        Assert.DoesNotContain(Analytics.HandedOver, e => e.StartsWith("rewarded_for_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rewarded_request_with_no_ready_ad_gives_no_callback_and_starts_a_load()
    {
        // Set before the start so that the first rewarded load is still unanswered when the video
        // is asked for.
        Network.LatencySeconds = 2f;
        StartGame();
        Assert.Null(Ads.rewardedAd_Admob);
        var loads = LoadTimes(Network, AdKind.Rewarded).Count();

        Ads.RewardedAdFor = "MainMenuCoins";
        Ads.ShowRewardedVideoAd();

        Assert.Null(Network.Showing);
        // A new request goes out even though the first one is still pending; the caller gets no ad
        // now, and one is held once the two seconds of latency have passed.
        Assert.Equal(loads + 1, LoadTimes(Network, AdKind.Rewarded).Count());
        RunFor(2.1f);
        Assert.NotNull(Ads.rewardedAd_Admob);
    }

    /// <summary>
    /// There are two slots, 0 and 1, so 2 is the first index past the end and -1 lies before the
    /// beginning.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Banner_calls_outside_the_slots_do_nothing(int index)
    {
        StartGame();
        var views = Network.BannerViews.Count;
        Ads.ShowBanner_Admob(index);
        Ads.HideBanner_Admob(index);
        Ads.DestroyBanner_Admob(index);
        Assert.Equal(views, Network.BannerViews.Count);

        // With an empty array even index 0 is outside the slots, so the bound has to come from the
        // array and not from a fixed count.
        Ads.bannerAd_Admob = [];
        Ads.ShowBanner_Admob(0);
        Assert.Equal(views, Network.BannerViews.Count);
    }

    [Fact]
    public void The_accessor_makes_an_ad_service_when_no_scene_holds_one()
    {
        // The scene builds nothing, so the first use of Instance has to create the service itself;
        // the second use must return the same object.
        SceneManager.SetBuildList([new SceneDefinition("Bare", () => { })]);
        SceneManager.LoadSceneNow("Bare");

        var ads = AdsManager.Instance;
        Assert.Equal("AdsManager", ads.GameObject.Name);
        Assert.Same(ads, AdsManager.Instance);
        // A service made this way has no scene to fill in its ad unit ids, so they come from the
        // platform settings.
        Assert.Equal(GamePlatform.Settings.Ads.RewardedAdUnitId, ads.RewardedAdId_Admob);
        Steps(3);
        Assert.NotNull(ads.rewardedAd_Admob);
    }

    /// <summary>
    /// The delay is 2 to the power of the failure count: 1 gives 2, 5 gives 32 and 6 gives 64. From
    /// there it is capped, so 40 failures still wait 64 seconds instead of growing out of range.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(40, 64f)]
    public void Retry_delay_doubles_up_to_64_seconds(int attempts, float seconds) =>
        Assert.Equal(seconds, AdsManager.RetryDelay(attempts));
}
