/*
 * Checks a single banner slot, Banner_Admob, through the view it creates on the local ad network,
 * then both slots through the ad service. The view records its calls and requests, which lets the
 * tests compare the exact order of load, hide and show. A slot makes its view when first loaded or
 * shown, reuses it on later loads and drops it on destroy. A banner becomes visible once it has
 * been both shown and filled, so tests step a frame after showing a slot of their own.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Xunit;

namespace Haulroad.Game.Tests.Services;

public sealed class BannerSlotTests : ServicesTest
{
    /// <summary>
    /// Builds a slot that does not belong to the ad service, so the calls made at the start of the
    /// game do not appear in its record.
    /// </summary>
    private static Banner_Admob Slot(Banner_Admob.BannerSizes size = Banner_Admob.BannerSizes.Standard_320x50, Banner_Admob.BannerPositions position = Banner_Admob.BannerPositions.BottomCentre) =>
        new() { BannerAdId_Admob = "unit-test-banner", BannerSize = size, Banner_Position = position };

    private static LocalBannerView View(Banner_Admob slot) => (LocalBannerView)slot.BannerAdView!;

    [Fact]
    public void Showing_a_slot_that_was_never_loaded_creates_loads_hides_then_shows()
    {
        StartGame();
        var slot = Slot();

        slot.ShowBanner();

        var view = View(slot);
        // Loading ends with a hide, so a loaded banner stays out of sight until it is asked for;
        // the show has to come last or that hide would cancel it.
        Assert.Equal(["load", "hide", "show"], view.Calls);
        Assert.Equal("unit-test-banner", view.AdUnitId);
        // The show call alone is not enough: the ad is filled a frame later, and it appears then.
        Assert.False(view.IsOnScreen);
        Steps(1);
        Assert.True(view.IsOnScreen);
    }

    [Fact]
    public void Loading_a_showing_slot_gives_the_same_view_a_new_request_and_hides_it()
    {
        StartGame();
        var slot = Slot();
        slot.ShowBanner();
        Steps(1);
        var view = View(slot);

        // A reload takes a visible banner off the screen, so a caller that wants it to stay has to
        // show it again.
        slot.LoadBannerAd();

        Assert.Same(view, slot.BannerAdView);
        Assert.Equal(2, view.Requests.Count);
        Assert.Equal(["load", "hide", "show", "load", "hide"], view.Calls);
        Assert.False(view.IsOnScreen);
    }

    [Fact]
    public void Destroy_then_show_makes_a_new_view_from_the_slots_settings()
    {
        StartGame();
        var slot = Slot(position: Banner_Admob.BannerPositions.TopLeft);
        slot.ShowBanner();
        var first = View(slot);

        slot.DestroyBanner();
        Assert.Null(slot.BannerAdView);
        Assert.True(first.IsDestroyed);
        // Destroying a slot that has no view any more must do nothing and not throw.
        slot.DestroyBanner();

        slot.ShowBanner();
        var second = View(slot);
        Assert.NotSame(first, second);
        Assert.Equal(AdPosition.TopLeft, second.Position);
        // The step lets the old view's element be removed and the new view's request be answered.
        Steps(1);
        Assert.False(EngineObject.IsAlive(first.Element));
        Assert.True(second.IsOnScreen);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void A_slots_consent_flag_decides_the_extras(bool consent, int extras)
    {
        StartGame();
        var slot = Slot();
        // Set before the first load, since the flag is read when a request is made. Two loads
        // cover the request of a new view and that of a reused one.
        slot.IsPrivacyPolicyAcceptedBanner = consent;
        slot.LoadBannerAd();
        slot.LoadBannerAd();

        Assert.All(View(slot).Requests, r =>
        {
            Assert.Equal(extras, r.Extras.Count);
            if (!consent)
                Assert.Equal(["npa", "rdp"], r.Extras.Select(e => e.Key));
            Assert.All(r.Extras, e => Assert.Equal("1", e.Value));
        });
    }

    /// <summary>
    /// The three fixed sizes pass their numbers on as they are. The adaptive one asks for the full
    /// width with height 0 and sets the adaptive flag.
    /// </summary>
    [Theory]
    [InlineData(Banner_Admob.BannerSizes.Standard_320x50, 320, 50, false)]
    [InlineData(Banner_Admob.BannerSizes.Large_320x100, 320, 100, false)]
    [InlineData(Banner_Admob.BannerSizes.MediumRectangle_300x250, 300, 250, false)]
    [InlineData(Banner_Admob.BannerSizes.Adaptive_AutoWidthHeight, AdSize.FullWidth, 0, true)]
    public void Each_size_asks_the_network_for_its_size(Banner_Admob.BannerSizes size, int width, int height, bool adaptive)
    {
        StartGame();
        var slot = Slot(size);
        slot.LoadBannerAd();
        Assert.Equal(new AdSize(width, height, adaptive), View(slot).Size);
    }

    [Fact]
    public void Banners_are_drawn_at_their_anchor_and_scaled_size_on_the_top_layer()
    {
        StartGame();
        var top = Slot(Banner_Admob.BannerSizes.Standard_320x50, Banner_Admob.BannerPositions.TopCentre);
        var wide = Slot(Banner_Admob.BannerSizes.Adaptive_AutoWidthHeight, Banner_Admob.BannerPositions.BottomCentre);
        top.ShowBanner();
        wide.ShowBanner();
        Steps(1);

        var canvas = UISystem.CanvasSize;
        var topRect = View(top).Element.GetComponent<RectTransform>()!.CanvasRect;
        // The width of 320 is drawn as 720 canvas units, a scale of 2.25, and 50 times 2.25 gives
        // the height of 112.5.
        Assert.Equal(720f, topRect.Width, 0.5f);
        Assert.Equal(112.5f, topRect.Height, 0.5f);
        Assert.Equal(0f, topRect.Y, 0.5f);
        // The space left over is split evenly to the left and right, which centres the banner.
        Assert.Equal((canvas.X - 720f) / 2f, topRect.X, 0.5f);

        var wideRect = View(wide).Element.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(canvas.X, wideRect.Width, 0.5f);
        // Y runs downwards from the top, so a bottom banner has its lower edge at the canvas
        // height.
        Assert.Equal(canvas.Y, wideRect.Y + wideRect.Height, 0.5f);

        // Banners hang under a root that survives scene loads and sorts above the notice panel, so
        // neither a scene change nor the notice can cover or remove them.
        var layer = View(top).Element.Transform.Root.GameObject;
        Assert.True(layer.KeptAcrossLoads);
        Assert.True(layer.GetComponent<Canvas>()!.SortOrder > Scenes.Services.NoticeSortOrder);
        // A point 50 units down in the middle lies inside the 112.5 high top banner, so the banner
        // layer must receive the touch and not the scene below it.
        Assert.Same(layer.Transform, UISystem.HitTest(new Vector2(canvas.X / 2f, 50f))?.Transform.Root);
    }

    [Fact]
    public void A_banner_that_is_not_filled_shows_nothing()
    {
        Network.FillPercent = 0f;
        StartGame();
        var slot = Slot();
        slot.ShowBanner();
        Steps(2);
        Assert.False(View(slot).IsOnScreen);
        // The slot has been told to show, but without a fill the element stays inactive and leaves
        // no empty box on the screen.
        Assert.False(View(slot).Element.ActiveSelf);
    }

    [Fact]
    public void The_ad_service_loads_both_slots_hidden_and_shows_them_by_index()
    {
        StartGame();
        var ads = Ads;
        Assert.Equal(2, ads.bannerAd_Admob.Length);
        Assert.All(ads.bannerAd_Admob, s => Assert.False(((LocalBannerView)s.BannerAdView!).IsOnScreen));

        // Both ads were filled during the start, so showing them takes effect at once, with no
        // frame in between.
        ads.ShowBanner_Admob(0);
        ads.ShowBanner_Admob(1);
        Assert.All(ads.bannerAd_Admob, s => Assert.True(((LocalBannerView)s.BannerAdView!).IsOnScreen));

        // Hiding slot 1 must leave slot 0 on screen, which proves that the index reaches one slot
        // and not both.
        ads.HideBanner_Admob(1);
        Assert.False(((LocalBannerView)ads.bannerAd_Admob[1].BannerAdView!).IsOnScreen);
        Assert.True(((LocalBannerView)ads.bannerAd_Admob[0].BannerAdView!).IsOnScreen);
    }
}
