using System.Collections;
using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Menus;

namespace Haulroad.Game.Monetisation;

/// <summary>
/// The full-screen cross-promotion pop-up of the main menu: takes the manager's prepared picture,
/// shows it when the menu asks, and closes after a countdown of real seconds. A tap on the picture
/// opens the promoted game's store page. Each prepared picture is shown at most once.
/// </summary>
public sealed class CPInterstitialAd : GameBehaviour, ICrossPromotionPopUp
{
    public bool UseCountdownToCloseAd = true;
    public float CountdownTime = 3f;
    public Image? BgImage;
    public GameObject? AdHolder;
    public Image? AdImage;
    public Button? AdBtn;
    public Button? AdCloseBtn;
    public GameObject? CloseIcon;
    public GameObject? CountdownText;
    public string AdStoreLink = "";
    public bool IsAdCloseableNow;
    public bool IsAdLoaded;
    public Coroutine? CountdownCoObj;

    private Coroutine? checkCo;
    private FocusScope? keys;

    protected override void Start()
    {
        if (!CPManager.Allowed)
        {
            GameObject.SetActive(false);
            return;
        }

        if (AdCloseBtn is not null)
            AdCloseBtn.OnClick += OnAdClose;
        if (AdBtn is not null)
            AdBtn.OnClick += OnAdClick;

        // Esc and the pad's back button close it too, under the same rule as the close button.
        keys = AdHolder?.GetComponent<FocusScope>();
        if (keys is not null)
            keys.Cancelled += OnAdClose;
        BeforeAdLoadSetup();
        checkCo = StartCoroutine(CheckForInterstitialAdCo());
    }

    protected override void OnDestroy()
    {
        if (AdCloseBtn is not null)
            AdCloseBtn.OnClick -= OnAdClose;
        if (AdBtn is not null)
            AdBtn.OnClick -= OnAdClick;
        if (keys is not null)
            keys.Cancelled -= OnAdClose;
    }

    /// <summary>Ads are allowed and a picture is loaded that has not been shown yet.</summary>
    public bool CanShowAd() => CPManager.Allowed && IsAdLoaded;

    public void ShowAd()
    {
        // Without a loaded picture the panel would open empty, and a second call would run two countdowns.
        if (!CPManager.Allowed || !IsAdLoaded)
            return;
        if (UseCountdownToCloseAd)
        {
            CountdownCoObj = StartCoroutine(CountdownCo());
        }
        else
        {
            IsAdCloseableNow = true;
            CloseIcon?.SetActive(true);
        }

        if (BgImage is not null)
            BgImage.Enabled = true;
        AdHolder?.SetActive(true);
        IsAdLoaded = false;
    }

    /// <summary>Whether the pop-up is on screen.</summary>
    public bool IsShowing => AdHolder is { ActiveSelf: true };

    private void OnAdClose()
    {
        if (!IsAdCloseableNow)
            return;
        BeforeAdLoadSetup();
        CPManager.Instance.LoadInterstitialAd();
        RestartCheck();
    }

    private void OnAdClick()
    {
        if (CountdownCoObj is not null)
        {
            StopCoroutine(CountdownCoObj);
            CountdownCoObj = null;
        }

        BeforeAdLoadSetup();
        CPManager.OpenStoreLink(AdStoreLink);
        CPManager.Instance.LoadInterstitialAd();
        RestartCheck();
    }

    private void RestartCheck()
    {
        if (checkCo is not null)
            StopCoroutine(checkCo);
        checkCo = StartCoroutine(CheckForInterstitialAdCo());
    }

    private void BeforeAdLoadSetup()
    {
        if (BgImage is not null)
            BgImage.Enabled = false;
        AdHolder?.SetActive(false);
        CloseIcon?.SetActive(false);
        CountdownText?.SetActive(false);
        IsAdCloseableNow = false;
        IsAdLoaded = false;
    }

    private IEnumerator CheckForInterstitialAdCo()
    {
        yield return new WaitUntil(() => CPManager.Instance.IsInterstitialAdReady());
        var manager = CPManager.Instance;
        AdStoreLink = manager.GetInterstitialAdStoreLink();
        var texture = manager.GetInterstitialAdImage();
        checkCo = null;
        if (texture is null)
            yield break;
        if (AdImage is not null)
            AdImage.Texture = texture;
        IsAdLoaded = true;
    }

    private IEnumerator CountdownCo()
    {
        CountdownText?.SetActive(true);
        var label = CountdownText?.GetComponentInChildren<Text>(includeInactive: true);
        var t = CountdownTime;
        while (t > 0f)
        {
            if (label is not null)
                label.Value = t.ToString(CultureInfo.InvariantCulture);
            t -= 1f;
            yield return new WaitForSecondsRealtime(1f);
        }

        IsAdCloseableNow = true;
        CloseIcon?.SetActive(true);
        CountdownText?.SetActive(false);
        CountdownCoObj = null;
    }
}
