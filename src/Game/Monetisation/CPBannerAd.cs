/*
 * Fills a promotion button with a random entry from CPManager's list for its category. Start hides
 * the button and, if promotions are allowed, starts a coroutine that waits for that list; SetupAd
 * then keeps the store link and starts the picture download. The button appears only once a
 * picture has arrived, so an empty list or a failed download leaves it hidden.
 */
using System.Collections;
using System.Xml;
using Haulroad.Engine;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Monetisation;

public enum BannerAdType
{
    Icon = 0,
    Rect = 1,
}

/// <summary>
/// A cross-promotion banner button: picks a random entry of its category, shows itself once the
/// picture has arrived, and opens the store page on a tap, after which it stays hidden for the scene.
/// </summary>
public sealed class CPBannerAd : GameBehaviour
{
    public BannerAdType bannerAdType;
    public Button? MyAdBtn;
    public GameObject? AdBtnObj;
    public Image? AdImage;
    public string AdStoreLink = "";

    /// <summary>
    /// Held so that OnDestroy can release a download still running; null again once the coroutine
    /// is done with it.
    /// </summary>
    private Download<Texture2D>? download;
    /// <summary>
    /// Prevents a second subscription and tells OnDestroy whether there is one to remove.
    /// </summary>
    private bool clickAttached;

    protected override void Start()
    {
        if (MyAdBtn is null || MyAdBtn.GameObject.GetComponent<Image>() is not { } image)
            return;
        AdImage = image;
        AdBtnObj = MyAdBtn.GameObject;
        AdBtnObj.SetActive(false);
        if (!CPManager.Allowed)
        {
            // Destroyed separately because the button is a reference that need not be a child of
            // this object.
            Destroy(AdBtnObj);
            Destroy(GameObject);
            return;
        }

        StartCoroutine(bannerAdType == BannerAdType.Icon ? CheckForBannerIconAdCo() : CheckForBannerRectAdCo());
    }

    protected override void OnDestroy()
    {
        download?.Dispose();
        if (clickAttached && MyAdBtn is not null)
            MyAdBtn.OnClick -= OnAdClick;
    }

    /// <summary>Whether the banner is on screen.</summary>
    public bool IsShowing => AdBtnObj is { ActiveInHierarchy: true };

    private IEnumerator CheckForBannerIconAdCo()
    {
        yield return new WaitUntil(() => CPManager.Instance.BannerIconAdNodeStatus());
        SetupAd(Pick(CPManager.Instance.GetBannerIconAdsList()));
    }

    private IEnumerator CheckForBannerRectAdCo()
    {
        yield return new WaitUntil(() => CPManager.Instance.BannerRectAdNodeStatus());
        SetupAd(Pick(CPManager.Instance.GetBannerRectAdsList()));
    }

    /// <summary>
    /// A null or empty list gives null, which SetupAd takes as no banner.
    /// </summary>
    private static XmlNode? Pick(XmlNodeList? list) => list is { Count: > 0 } ? list[GameRandom.Range(0, list.Count)] : null;

    private void SetupAd(XmlNode? ThisBannerCurrentAdNode)
    {
        if (ThisBannerCurrentAdNode is null)
            return;
        // The entry must have both a storelink and an imagelink element.
        AdStoreLink = ThisBannerCurrentAdNode["storelink"]!.InnerText;
        StartCoroutine(DownloadBannerAdImageCo(ThisBannerCurrentAdNode["imagelink"]!.InnerText));
    }

    private IEnumerator DownloadBannerAdImageCo(string adimagelink)
    {
        // The local copy ties the wait and the disposal below to this very download.
        var request = download = GamePlatform.Downloader.GetImage(adimagelink);
        yield return new WaitUntil(() => request.IsDone);
        if (request.Result is { } texture && AdImage is not null && MyAdBtn is not null && AdBtnObj is not null)
        {
            AdImage.Texture = texture;
            if (!clickAttached)
            {
                MyAdBtn.OnClick += OnAdClick;
                clickAttached = true;
            }

            AdBtnObj.SetActive(true);
        }

        // Runs whether or not a picture came; clearing the field then keeps OnDestroy from
        // disposing it again.
        request.Dispose();
        download = null;
    }

    private void OnAdClick()
    {
        CPManager.OpenStoreLink(AdStoreLink);
        AdBtnObj?.SetActive(false);
        GameObject.SetActive(false);
    }
}
