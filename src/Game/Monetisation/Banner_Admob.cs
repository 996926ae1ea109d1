using Haulroad.Game.Platform;

namespace Haulroad.Game.Monetisation;

/// <summary>One banner slot of the ad service: its ad unit, size, position and the view the network made for it.</summary>
public sealed class Banner_Admob
{
    public enum BannerPositions
    {
        TopCentre = 0,
        TopRight = 1,
        TopLeft = 2,
        BottomCentre = 3,
        BottomRight = 4,
        BottomLeft = 5,
        ScreenCentre = 6,
    }

    public enum BannerSizes
    {
        Standard_320x50 = 0,
        Large_320x100 = 1,
        MediumRectangle_300x250 = 2,
        Adaptive_AutoWidthHeight = 3,
    }

    /// <summary>Consent for this slot's requests; the ad service sets it before loading.</summary>
    public bool IsPrivacyPolicyAcceptedBanner = true;

    public string BannerAdId_Admob = "";

    public BannerPositions Banner_Position;

    public BannerSizes BannerSize;

    public IBannerView? BannerAdView;

    /// <summary>Whether the slot was last asked to show (not saved): the play screen keeps its top clear of a showing top banner.</summary>
    public bool IsShowing { get; internal set; }

    private static IAdNetwork Sdk => GamePlatform.AdNetwork;

    internal AdSize GetBannerAdSize() => BannerSize switch
    {
        BannerSizes.Standard_320x50 => AdSize.Banner,
        BannerSizes.Large_320x100 => new AdSize(320, 100),
        BannerSizes.MediumRectangle_300x250 => AdSize.MediumRectangle,
        BannerSizes.Adaptive_AutoWidthHeight => AdSize.AnchoredAdaptive(AdSize.FullWidth),
        _ => AdSize.Banner,
    };

    internal AdPosition GetBannerPosition() => Banner_Position switch
    {
        BannerPositions.TopCentre => AdPosition.Top,
        BannerPositions.TopRight => AdPosition.TopRight,
        BannerPositions.TopLeft => AdPosition.TopLeft,
        BannerPositions.BottomCentre => AdPosition.Bottom,
        BannerPositions.BottomRight => AdPosition.BottomRight,
        BannerPositions.BottomLeft => AdPosition.BottomLeft,
        BannerPositions.ScreenCentre => AdPosition.Center,
        _ => AdPosition.Bottom,
    };

    internal AdRequest CreateBannerAdRequest()
    {
        var request = new AdRequest();
        if (!IsPrivacyPolicyAcceptedBanner)
            request.AddExtra("npa", "1").AddExtra("rdp", "1");
        return request;
    }

    internal void CreateBannerAdView()
    {
        if (BannerAdView is not null)
        {
            BannerAdView.Destroy();
            BannerAdView = null;
        }

        BannerAdView = Sdk.CreateBannerView(BannerAdId_Admob, GetBannerAdSize(), GetBannerPosition());
    }

    /// <summary>Loads a banner into the slot's view (made first if needed) and keeps it hidden.</summary>
    public void LoadBannerAd()
    {
        if (BannerAdView is null)
            CreateBannerAdView();
        var request = CreateBannerAdRequest();
        BannerAdView!.LoadAd(request);
        BannerAdView.Hide();
        IsShowing = false;
    }

    public void ShowBanner()
    {
        if (BannerAdView is null)
            LoadBannerAd();
        BannerAdView!.Show();
        IsShowing = true;
    }

    public void HideBanner()
    {
        BannerAdView?.Hide();
        IsShowing = false;
    }

    public void DestroyBanner()
    {
        IsShowing = false;
        if (BannerAdView is null)
            return;
        BannerAdView.Destroy();
        BannerAdView = null;
    }
}
