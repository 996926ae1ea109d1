using System.Collections;
using System.Xml;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Monetisation;

/// <summary>
/// Loads the cross-promotion feed once per run, keeps the valid entries of each category and
/// prepares one interstitial (a random entry with its picture downloaded). Lives for the whole run.
/// </summary>
public sealed class CPManager : GameBehaviour
{
    /// <summary>A menu shows one or two of each; more only costs memory and filtering time.</summary>
    public const int MaxEntriesPerCategory = 100;

    public const string BannerIconCategory = "bannericonads";
    public const string BannerRectCategory = "bannerrectads";
    public const string InterstitialCategory = "interstitialads";

    private static CPManager? instance;

    public string CpAdsXmlFileLink = GamePlatform.Settings.CrossPromotion.TestingFeedUrl;
    public XmlDocument? CpAdsXml;
    public XmlNodeList? BannerIconAdsList;
    public bool IsBannerIconAdsNodeReady;
    public XmlNodeList? BannerRectAdsList;
    public bool IsBannerRectAdsNodeReady;
    public XmlNodeList? InterstitialAdsList;
    public bool IsInterstitialAdsNodeReady;
    public bool IsInterstitialAdReadyToDisplay;
    public Texture2D? InterstitialAdTexture;
    public string InterstitialAdStoreLink = "";

    private Download<XmlDocument>? feedDownload;
    private Download<Texture2D>? interstitialDownload;
    private Coroutine? interstitialCo;

    /// <summary>The live instance; made on first use when no scene holds one.</summary>
    public static CPManager Instance
    {
        get
        {
            if (!IsAlive(instance) || instance!.IsDestroyPending)
            {
                var go = new GameObject(nameof(CPManager));
                var created = go.AddComponent<CPManager>();

                // While a scene is being built nothing is awake yet: take the role at once.
                if (instance != created)
                    created.BecomeInstance();
            }

            return instance!;
        }
    }

    /// <summary>Whether the player's profile allows cross-promotion; a missing key allows it.</summary>
    internal static bool Allowed => PrefStore.GetString(ProfileKeys.AdRemoved, ProfileKeys.AdRemovedDefaultForCrossPromotion) == "No";

    protected override void Awake()
    {
        if (instance == this)
            return;
        if (IsAlive(instance) && !instance!.IsDestroyPending)
        {
            // A copy brought by a later scene goes with its whole object, and never starts.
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
        CpAdsXmlFileLink = GamePlatform.Settings.CrossPromotion.LiveFeedUrl;
    }

    protected override void Start()
    {
        if (!Allowed)
            return;
        CpAdsXml = new XmlDocument();
        StartCoroutine(LoadCpAdsXmlCo());
    }

    protected override void OnDestroy()
    {
        feedDownload?.Dispose();
        interstitialDownload?.Dispose();
        if (instance == this)
            instance = null;
    }

    public bool IsInterstitialAdReady() => IsInterstitialAdReadyToDisplay;

    public Texture2D? GetInterstitialAdImage() => InterstitialAdTexture;

    public string GetInterstitialAdStoreLink() => InterstitialAdStoreLink;

    public bool BannerIconAdNodeStatus() => IsBannerIconAdsNodeReady;

    public XmlNodeList? GetBannerIconAdsList() => BannerIconAdsList;

    public bool BannerRectAdNodeStatus() => IsBannerRectAdsNodeReady;

    public XmlNodeList? GetBannerRectAdsList() => BannerRectAdsList;

    /// <summary>Prepares a new interstitial: a random entry, its picture downloaded.</summary>
    public void LoadInterstitialAd()
    {
        IsInterstitialAdReadyToDisplay = false;
        if (InterstitialAdsList is not { Count: > 0 } list)
            return;
        var entry = list[GameRandom.Range(0, list.Count)]!;
        InterstitialAdStoreLink = entry["storelink"]!.InnerText;

        // A picture still coming for an earlier pick would pair with this pick's store address.
        if (interstitialCo is not null)
            StopCoroutine(interstitialCo);
        interstitialDownload?.Dispose();
        interstitialCo = StartCoroutine(DownloadInterstitialAdImageCo(entry["imagelink"]!.InnerText));
    }

    private IEnumerator LoadCpAdsXmlCo()
    {
        var request = feedDownload = GamePlatform.Downloader.GetXml(CpAdsXmlFileLink);
        yield return new WaitUntil(() => request.IsDone);
        var doc = request.Result;
        request.Dispose();
        feedDownload = null;
        if (doc is null)
            yield break;
        CpAdsXml = doc;
        var root = doc.DocumentElement;
        if (root is null || !root.HasChildNodes)
            yield break;
        if (root[BannerIconCategory] is { } icons)
            IsBannerIconAdsNodeReady = FilterAndSetupAdNode(BannerIconCategory, icons);
        if (root[BannerRectCategory] is { } rects)
            IsBannerRectAdsNodeReady = FilterAndSetupAdNode(BannerRectCategory, rects);
        if (root[InterstitialCategory] is { } interstitials)
            IsInterstitialAdsNodeReady = FilterAndSetupAdNode(InterstitialCategory, interstitials);
        if (IsInterstitialAdsNodeReady)
            LoadInterstitialAd();
    }

    private IEnumerator DownloadInterstitialAdImageCo(string imagelink)
    {
        var request = interstitialDownload = GamePlatform.Downloader.GetImage(imagelink);
        yield return new WaitUntil(() => request.IsDone);
        if (request.Succeeded)
        {
            InterstitialAdTexture = null;
            InterstitialAdTexture = request.Result;
            IsInterstitialAdReadyToDisplay = InterstitialAdTexture is not null;
        }

        request.Dispose();
        interstitialDownload = null;
        interstitialCo = null;
    }

    /// <summary>
    /// Validates one category in place and returns whether a valid entry is left. Entries are kept
    /// only when they are "ad" elements with "imagelink", "storelink" and "identifier" children and
    /// https picture and store addresses; the running game's own entry is dropped.
    /// </summary>
    internal bool FilterAndSetupAdNode(string adnodename, XmlNode adnodetemp)
    {
        if (!adnodetemp.HasChildNodes)
            return false;

        // Walked by sibling: the list's indexer walks from the start each time, too slow for a long feed.
        for (var child = adnodetemp.FirstChild; child is not null;)
        {
            var next = child.NextSibling;
            if (!IsValidEntry(child))
                adnodetemp.RemoveChild(child);
            child = next;
        }

        if (adnodetemp.HasChildNodes)
        {
            var own = Application.Identifier;
            for (var child = adnodetemp.FirstChild; child is not null;)
            {
                var next = child.NextSibling;
                var id = child["identifier"]!.InnerText;
                if (id.Length > 0 && id == own)
                    adnodetemp.RemoveChild(child);
                child = next;
            }
        }

        var kept = 0;
        for (var child = adnodetemp.FirstChild; child is not null;)
        {
            var next = child.NextSibling;
            if (++kept > MaxEntriesPerCategory)
                adnodetemp.RemoveChild(child);
            child = next;
        }

        if (!adnodetemp.HasChildNodes)
            return false;
        var list = adnodetemp.ChildNodes;
        switch (adnodename)
        {
            case BannerIconCategory:
                BannerIconAdsList = list;
                break;
            case BannerRectCategory:
                BannerRectAdsList = list;
                break;
            case InterstitialCategory:
                InterstitialAdsList = list;
                break;
        }

        return true;
    }

    private static bool IsValidEntry(XmlNode node) =>
        node is XmlElement { Name: "ad", HasChildNodes: true } ad
        && ad["identifier"] is not null
        && ad["imagelink"] is { } image && CrossPromotionSettings.IsHttpsUrl(image.InnerText)
        && ad["storelink"] is { } store && CrossPromotionSettings.IsHttpsUrl(store.InnerText);

    /// <summary>Opens an entry's store address, only when it is https.</summary>
    internal static void OpenStoreLink(string link)
    {
        if (CrossPromotionSettings.IsHttpsUrl(link))
            Application.OpenURL(link);
        else
            Debug.Log($"Cross-promotion: store address not opened, not https: {Download<Texture2D>.LogSafe(link)}.");
    }
}
