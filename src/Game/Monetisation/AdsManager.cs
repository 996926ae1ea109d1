/*
 * Keeps an interstitial, a rewarded and a rewarded interstitial ad loaded ahead of use, drives the
 * banner slots, and turns a watched ad into a reward in the game. Awake or the Instance accessor
 * leads to BecomeInstance, which reads the stored consent and fills in ad unit ids; Start then
 * configures the network, and its callback begins the first loads. Each full-screen kind repeats
 * one cycle: load, hold in a field, show, load again, with failed loads retried after a growing
 * delay. Callers of ShowInterstitial poll MoveOnAfterAd, while callers wanting a reward set
 * RewardedAdFor or RewardedNo before the show call. The stored ad-removal setting stops banner and
 * interstitial loads, but not rewarded ones.
 */
using System.Collections;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Monetisation;

/// <summary>
/// The game's one door to the ad network: banner slots, interstitials a caller can wait for, and
/// rewarded ads whose reward goes to the screen that asked. Lives for the whole run.
/// </summary>
public sealed class AdsManager : GameBehaviour
{
    public enum MaximumAdContentRatting
    {
        G = 0,
        PG = 1,
        T = 2,
        MA = 3,
        Unspecified = 4,
    }

    /// <summary>
    /// Set by BecomeInstance and cleared in OnDestroy by the holder alone.
    /// </summary>
    private static AdsManager? instance;

    /// <summary>
    /// Start reads this when it sends the request configuration, so a value set after that does not
    /// reach the network from here.
    /// </summary>
    public MaximumAdContentRatting Macr = MaximumAdContentRatting.MA;
    /// <summary>
    /// The BannerIndex that callers pass is a position in this array.
    /// </summary>
    public Banner_Admob[] bannerAd_Admob = [];
    /// <summary>
    /// An id left empty here is filled from the build settings in BecomeInstance; an id that is
    /// already set wins.
    /// </summary>
    public string InterstitialAdId_Admob = "";
    public string RewardedAdId_Admob = "";
    public string RewardedInterstitialAdId_Admob = "";
    /// <summary>
    /// Null whenever no loaded ad is held: before the first load, while a replacement is on its
    /// way, and after a failed load.
    /// </summary>
    internal IInterstitialAd? interstitialAd_Admob;
    internal IRewardedAd? rewardedAd_Admob;
    internal IRewardedAd? rewardedInterstitialAd_Admob;
    public GameObject? AdMayAppearPanel;
    /// <summary>
    /// A copy of the stored consent, taken in BecomeInstance. Requests for full-screen ads go by
    /// this copy rather than by the store.
    /// </summary>
    internal bool IsPrivacyPolicyAccepted = true;
    /// <summary>
    /// The purpose of the next reward, matched by exact text in RewardedVideoAdResult. "None", or a
    /// text with no case there, pays nothing.
    /// </summary>
    public string RewardedAdFor = "None";
    /// <summary>
    /// Failed loads in a row, which set the length of the next wait; a successful load puts it back
    /// to 0.
    /// </summary>
    internal int ReloadInterstitialAdAttempts;
    /// <summary>
    /// False from the start of an interstitial attempt until AfterAd ends it.
    /// </summary>
    internal bool IsMoveOn;
    internal int ReloadRewardedAdAttempts;
    internal int ReloadRewardedInterstitialAdAttempts;

    /// <summary>
    /// 1 while the next rewarded video is the time-out offer's: that video pays the extra time and
    /// nothing else. Cleared by every rewarded-video request.
    /// </summary>
    public int RewardedNo;

    private static IAdNetwork Sdk => GamePlatform.AdNetwork;

    /// <summary>
    /// Read from the store on each call, so a changed setting counts from the next request on. Only
    /// the exact text "No" allows ads.
    /// </summary>
    private static bool AdsAllowed => PrefStore.GetString(ProfileKeys.AdRemoved, ProfileKeys.AdRemovedDefaultForAds) == "No";

    private static bool ConsentStored => PrefStore.GetString(ProfileKeys.PrivacyPolicyAccepted, ProfileKeys.PrivacyPolicyAcceptedDefault) == "Yes";

    /// <summary>The live instance; made on first use when no scene holds one.</summary>
    public static AdsManager Instance
    {
        get
        {
            // An instance already marked for destruction counts as gone, so nobody is handed an
            // object about to disappear.
            if (!IsAlive(instance) || instance!.IsDestroyPending)
            {
                var go = new GameObject(nameof(AdsManager));
                var created = go.AddComponent<AdsManager>();

                // While a scene is being built nothing is awake yet: take the role at once.
                if (instance != created)
                    created.BecomeInstance();
            }

            return instance!;
        }
    }

    /// <summary>Whether this is the instance the game uses (a later copy is not).</summary>
    public bool IsInstance => instance == this;

    protected override void Awake()
    {
        // The accessor may have given this object the role before it woke, in which case the setup
        // is already done.
        if (instance == this)
            return;
        if (IsAlive(instance) && !instance!.IsDestroyPending)
        {
            // A copy brought by a later scene: it goes, and never starts.
            Enabled = false;
            Destroy(GameObject);
            return;
        }

        BecomeInstance();
    }

    private void BecomeInstance()
    {
        instance = this;
        DontDestroyOnLoad(GameObject);
        // Gives a profile without the key a stored "No", so that AdsAllowed no longer depends on
        // its fallback default.
        if (!PrefStore.HasKey(ProfileKeys.AdRemoved))
            PrefStore.SetString(ProfileKeys.AdRemoved, "No");
        // Must come before the call below, which copies this field into the slots.
        IsPrivacyPolicyAccepted = ConsentStored;
        TakeConsentIntoSlots();

        // An instance made by the accessor has no editor data: take the build's ad units.
        var ads = GamePlatform.Settings.Ads;
        if (string.IsNullOrEmpty(InterstitialAdId_Admob))
            InterstitialAdId_Admob = ads.InterstitialAdUnitId;
        if (string.IsNullOrEmpty(RewardedAdId_Admob))
            RewardedAdId_Admob = ads.RewardedAdUnitId;
        if (string.IsNullOrEmpty(RewardedInterstitialAdId_Admob))
            RewardedInterstitialAdId_Admob = ads.RewardedInterstitialAdUnitId;
    }

    protected override void Start()
    {
        // Repeated because a slot assigned after BecomeInstance would still hold its own default,
        // which is consent given.
        TakeConsentIntoSlots();
        // The handlers touch game objects and start loads, so their events have to arrive on the
        // main thread.
        Sdk.SetRaiseAdEventsOnMainThread(true);
        // Sent before Initialize, because the first loads start in its callback and should already
        // run under this rating.
        Sdk.SetRequestConfiguration(new RequestConfiguration(GetMaxAdContentRating(), IsPrivacyPolicyAccepted, TagForChildDirectedTreatment: false));
        Sdk.Initialize(_ => OnInitialised());
    }

    /// <summary>A banner shown before the network has started must already honour the stored consent.</summary>
    private void TakeConsentIntoSlots()
    {
        foreach (var slot in bannerAd_Admob ?? [])
            slot.IsPrivacyPolicyAcceptedBanner = IsPrivacyPolicyAccepted;
    }

    protected override void OnDestroy()
    {
        // A surplus copy being destroyed must leave the live instance registered.
        if (instance == this)
            instance = null;
    }

    private void OnInitialised()
    {
        // The network answers later, and this object may have been destroyed in the meantime.
        if (IsDestroyed)
            return;
        if (AdsAllowed)
        {
            foreach (var slot in bannerAd_Admob ?? [])
            {
                // Reads the store afresh, so consent changed since start-up reaches the load on
                // the next line.
                slot.IsPrivacyPolicyAcceptedBanner = ConsentStored;
                slot.LoadBannerAd();
            }

            LoadInterstitialAd_Admob();
        }

        LoadRewardedAd_Admob();
        LoadRewardedInterstitialAd_Admob();
    }

    /// <summary>
    /// A value outside the named ones also ends up as Unspecified.
    /// </summary>
    internal MaxAdContentRating GetMaxAdContentRating() => Macr switch
    {
        MaximumAdContentRatting.G => MaxAdContentRating.G,
        MaximumAdContentRatting.PG => MaxAdContentRating.PG,
        MaximumAdContentRatting.T => MaxAdContentRating.T,
        MaximumAdContentRatting.MA => MaxAdContentRating.MA,
        _ => MaxAdContentRating.Unspecified,
    };

    internal AdRequest CreateAdmobAdRequest()
    {
        var request = new AdRequest();
        // Without consent the request asks for non-personalised ads (npa) and restricted data
        // processing (rdp).
        if (!IsPrivacyPolicyAccepted)
            request.AddExtra("npa", "1").AddExtra("rdp", "1");
        return request;
    }

    /// <summary>Seconds before the next try after <paramref name="attempts"/> failed loads in a row: 2, 4, ... 64.</summary>
    internal static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Min(6, attempts));

    // ---- banners ----

    private bool BannerCallAllowed(int BannerIndex) =>
        AdsAllowed && bannerAd_Admob is not null && BannerIndex >= 0 && BannerIndex < bannerAd_Admob.Length;

    /// <summary>
    /// Does nothing when ads are removed or the index is outside the array. A slot without a view
    /// loads one first.
    /// </summary>
    public void ShowBanner_Admob(int BannerIndex)
    {
        if (BannerCallAllowed(BannerIndex))
            bannerAd_Admob[BannerIndex].ShowBanner();
    }

    public void HideBanner_Admob(int BannerIndex)
    {
        if (BannerCallAllowed(BannerIndex))
        {
            // Hiding keeps the loaded view for the next ShowBanner, whereas DestroyBanner_Admob
            // drops it and the next show has to load again.
            bannerAd_Admob[BannerIndex].BannerAdView?.Hide();
            bannerAd_Admob[BannerIndex].IsShowing = false;
        }
    }

    public void DestroyBanner_Admob(int BannerIndex)
    {
        if (BannerCallAllowed(BannerIndex))
            bannerAd_Admob[BannerIndex].DestroyBanner();
    }

    // ---- interstitials ----

    public void LoadInterstitialAd_Admob()
    {
        if (!AdsAllowed)
            return;
        // The old ad is released first and the field stays null until the new one arrives, so a
        // show request in between takes its no-ad path.
        if (interstitialAd_Admob is not null)
        {
            interstitialAd_Admob.Destroy();
            interstitialAd_Admob = null;
        }

        Sdk.LoadInterstitial(InterstitialAdId_Admob, CreateAdmobAdRequest(), (ad, error) =>
        {
            if (IsDestroyed)
                return;
            if (ad is null || error is not null)
            {
                // Counted before it is passed on: the first failure gives 1 and a wait of 2
                // seconds, the third gives 3 and 8 seconds, and from the sixth on the wait stays
                // at 64.
                ScheduleRetry(nameof(LoadInterstitialAd_Admob), ++ReloadInterstitialAdAttempts);
                return;
            }

            ReloadInterstitialAdAttempts = 0;
            // A retry still pending would run the loader again, destroying the ad stored below
            // only to request another.
            CancelRetry(nameof(LoadInterstitialAd_Admob));
            interstitialAd_Admob = ad;
            RegisterInterstitialAdAdmobEventHandlers(ad);
        });
    }

    private void ScheduleRetry(string loader, int attempts)
    {
        // Keeps at most one retry pending for each loader. Invoke finds the method by its name, so
        // a loader has to stay callable without arguments.
        CancelRetry(loader);
        Invoke(loader, RetryDelay(attempts));
    }

    private void CancelRetry(string loader)
    {
        if (IsInvoking(loader))
            CancelInvoke(loader);
    }

    private void RegisterInterstitialAdAdmobEventHandlers(IInterstitialAd ad)
    {
        RegisterQuietHandlers(ad);
        // Closing and failing to show both end the attempt: the waiting caller is released first,
        // then the used ad is replaced.
        ad.OnAdFullScreenContentClosed += () =>
        {
            AfterAd();
            LoadInterstitialAd_Admob();
        };
        ad.OnAdFullScreenContentFailed += _ =>
        {
            AfterAd();
            LoadInterstitialAd_Admob();
        };
    }

    /// <summary>
    /// Events that change nothing in the game get empty handlers; closing and failing, which do
    /// matter, are wired by the method that calls this.
    /// </summary>
    private static void RegisterQuietHandlers(IFullScreenAd ad)
    {
        ad.OnAdPaid += static () => { };
        ad.OnAdImpressionRecorded += static () => { };
        ad.OnAdClicked += static () => { };
        ad.OnAdFullScreenContentOpened += static () => { };
    }

    /// <summary>Starts an interstitial attempt; wait on <see cref="MoveOnAfterAd"/> for its end.</summary>
    public void ShowInterstitial()
    {
        // With ads removed the attempt is over at once, so a caller waiting on MoveOnAfterAd is
        // not held up.
        if (AdsAllowed)
            StartCoroutine(InterstitialHandler());
        else
            AfterAd();
    }

    private IEnumerator InterstitialHandler()
    {
        // Cleared before the wait, or a caller could see the true left by the previous attempt and
        // move on too early.
        IsMoveOn = false;
        AdMayAppearPanel?.SetActive(true);
        // Leaves the notice up for one second of real time, which also passes while game time is
        // stopped.
        yield return new WaitForSecondsRealtime(1f);
        if (interstitialAd_Admob is not null && interstitialAd_Admob.CanShowAd())
        {
            // IsMoveOn stays false here; the closed or failed handler sets it through AfterAd.
            interstitialAd_Admob.Show();
        }
        else
        {
            // With no ad ready the caller is let go without one, and a load is started for the
            // next attempt.
            AfterAd();
            LoadInterstitialAd_Admob();
        }
    }

    private void AfterAd()
    {
        AdMayAppearPanel?.SetActive(false);
        IsMoveOn = true;
    }

    /// <summary>True once the last interstitial attempt is over.</summary>
    public bool MoveOnAfterAd() => IsMoveOn;

    // ---- rewarded videos ----

    private void LoadRewardedAd_Admob()
    {
        if (rewardedAd_Admob is not null)
        {
            rewardedAd_Admob.Destroy();
            rewardedAd_Admob = null;
        }

        Sdk.LoadRewarded(RewardedAdId_Admob, CreateAdmobAdRequest(), (ad, error) =>
        {
            if (IsDestroyed)
                return;
            if (ad is null || error is not null)
            {
                ScheduleRetry(nameof(LoadRewardedAd_Admob), ++ReloadRewardedAdAttempts);
                return;
            }

            ReloadRewardedAdAttempts = 0;
            CancelRetry(nameof(LoadRewardedAd_Admob));
            rewardedAd_Admob = ad;
            RegisterRewardedAdAdmobEventHandlers(ad);
        });
    }

    private void RegisterRewardedAdAdmobEventHandlers(IRewardedAd ad)
    {
        RegisterQuietHandlers(ad);
        // The reward arrives through the callback given to Show, so closing only has to replace
        // the used ad.
        ad.OnAdFullScreenContentClosed += LoadRewardedAd_Admob;
        ad.OnAdFullScreenContentFailed += _ => LoadRewardedAd_Admob();
    }

    public void ShowRewardedVideoAd()
    {
        // The time-out offer marks its request; the marker holds for this request only.
        var forExtraTime = RewardedNo == 1;
        // The reward callback runs after this reset, which is why it uses the local copy. The
        // marker is spent even when no video is ready, so the offer has to set it again for
        // another try.
        RewardedNo = 0;
        if (rewardedAd_Admob is not null && rewardedAd_Admob.CanShowAd())
        {
            rewardedAd_Admob.Show(_ =>
            {
                if (forExtraTime)
                    RewardedVideoAdForExtraTime();
                else
                    RewardedVideoAdResult(true);
            });
        }
        else
        {
            RewardedVideoAdResult(false);
            LoadRewardedAd_Admob();
        }
    }

    /// <summary>The time-out offer's reward: the extra time and nothing else, whatever purpose was set last.</summary>
    private static void RewardedVideoAdForExtraTime()
    {
        // The level may have gone while the video played; then there is no game to give the time
        // to.
        if (GameManager.Instance is { } game && IsAlive(game))
            game.ITGetExtraTime();
    }

    /// <summary>
    /// Shared by rewarded videos and rewarded interstitials. A false result pays nothing.
    /// </summary>
    private void RewardedVideoAdResult(bool result)
    {
        if (!result)
            return;
        // The purpose is read when the reward arrives, not when the ad was requested, and is not
        // reset here: the next reward uses it too unless a screen sets another.
        switch (RewardedAdFor)
        {
            case "MainMenuCoins":
                if (ITCoinManager.Instance is { } wallet && IsAlive(wallet))
                {
                    // The reward is paid first and reported after, both only while the receiver is
                    // alive, so a reward that was not paid is not reported. The other cases follow
                    // the same order.
                    wallet.ITUpdateCashOnRewardedVideo();
                    FirebaseManager.Instance.RewardedAdWatchedFor("getcoins");
                }

                break;
            case "doublecoins":
                if (GameManager.Instance is { } game && IsAlive(game))
                {
                    game.Get500Coins();
                    FirebaseManager.Instance.RewardedAdWatchedFor("doublecoinsonlevelcomplete");
                }

                break;
            case "skiplevel":
                if (GameManager.Instance is { } skip && IsAlive(skip))
                {
                    skip.ITSkipLevelOnRewardedVideo();
                    FirebaseManager.Instance.RewardedAdWatchedFor("skiplevel");
                }

                break;
        }
    }

    // ---- rewarded interstitials ----

    private void LoadRewardedInterstitialAd_Admob()
    {
        if (rewardedInterstitialAd_Admob is not null)
        {
            rewardedInterstitialAd_Admob.Destroy();
            rewardedInterstitialAd_Admob = null;
        }

        Sdk.LoadRewardedInterstitial(RewardedInterstitialAdId_Admob, CreateAdmobAdRequest(), (ad, error) =>
        {
            if (IsDestroyed)
                return;
            if (ad is null || error is not null)
            {
                ScheduleRetry(nameof(LoadRewardedInterstitialAd_Admob), ++ReloadRewardedInterstitialAdAttempts);
                return;
            }

            ReloadRewardedInterstitialAdAttempts = 0;
            CancelRetry(nameof(LoadRewardedInterstitialAd_Admob));
            rewardedInterstitialAd_Admob = ad;
            RegisterRewardedInterstititialAdAdmobEventHandlers(ad);
        });
    }

    private void RegisterRewardedInterstititialAdAdmobEventHandlers(IRewardedAd ad)
    {
        RegisterQuietHandlers(ad);
        ad.OnAdFullScreenContentClosed += LoadRewardedInterstitialAd_Admob;
        ad.OnAdFullScreenContentFailed += _ => LoadRewardedInterstitialAd_Admob();
    }

    /// <summary>
    /// Pays by RewardedAdFor alone; the RewardedNo marker is neither read nor cleared on this path.
    /// </summary>
    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd_Admob is not null && rewardedInterstitialAd_Admob.CanShowAd())
        {
            rewardedInterstitialAd_Admob.Show(_ => RewardedVideoAdResult(true));
        }
        else
        {
            RewardedVideoAdResult(false);
            LoadRewardedInterstitialAd_Admob();
        }
    }

    /// <summary>
    /// False means only that an ad is held; whether it can still be shown is checked by
    /// ShowRewardedInterstitialAd.
    /// </summary>
    public bool IsRewardedInterstitialAdNull() => rewardedInterstitialAd_Admob is null;
}
