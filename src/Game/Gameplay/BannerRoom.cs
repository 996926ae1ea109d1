using Haulroad.Engine;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Keeps a centred dialog card clear of the bottom banner (the banner of loading and pop-up panels) by
/// lifting it into the space above; in a window too short for both, the card's top stays on screen.
/// </summary>
public sealed class BannerRoom : GameBehaviour
{
    /// <summary>Canvas units kept between the card and the banner or the window's top.</summary>
    public const float Margin = 24f;

    /// <summary>The banner slot that shows under the panel.</summary>
    public int Slot = 1;

    public RectTransform? Card;
    public RectTransform? Edge;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Height in canvas units of the slot's banner.</summary>
    public float BannerHeight()
    {
        var slots = AdsManager.Instance?.bannerAd_Admob;
        var size = slots is not null && Slot < slots.Length ? slots[Slot].GetBannerAdSize() : new AdSize(320, 100);
        return AdOverlay.BannerCanvasSize(size, UISystem.CanvasSize).Y;
    }

    private void Apply()
    {
        if (Card is null)
            return;
        var canvas = UISystem.CanvasSize.Y;
        var banner = BannerHeight();
        var half = Card.SizeDelta.Y * 0.5f;
        // Centre in the space above the banner; then no lower than the banner allows, no higher than the top.
        var centre = (canvas - banner) * 0.5f;
        centre = Math.Min(centre, canvas - banner - Margin - half);
        centre = Math.Max(centre, Margin + half);
        var offset = centre - (canvas * 0.5f);
        Card.AnchoredPosition = Card.AnchoredPosition with { Y = offset };
        if (Edge is not null)
            Edge.AnchoredPosition = Edge.AnchoredPosition with { Y = offset };
    }
}
