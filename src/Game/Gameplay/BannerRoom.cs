using Haulroad.Engine;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Keeps a centred dialog card clear of the bottom banner (the banner of loading and pop-up panels) and of a
/// top banner, centred in the room between them; where that room is shorter than the card, the card shrinks
/// to it (through its <see cref="DialogFit"/>).
/// </summary>
public sealed class BannerRoom : GameBehaviour
{
    /// <summary>Canvas units kept between the card and the banner or the window's top.</summary>
    public const float Margin = 24f;

    /// <summary>The banner slot that shows under the panel.</summary>
    public int Slot = 1;

    public RectTransform? Card;
    public RectTransform? Edge;

    private DialogFit? fit;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Height in canvas units of the slot's banner.</summary>
    public float BannerHeight()
    {
        var slots = AdsManager.Instance?.bannerAd_Admob;
        var size = slots is not null && Slot < slots.Length ? slots[Slot].GetBannerAdSize() : new AdSize(320, 100);
        return AdOverlay.BannerCanvasSize(size, UISystem.CanvasSize).Y;
    }

    /// <summary>
    /// Canvas units from the window's top covered by a banner showing there (0 when none is): the main
    /// menu's banner stays up through play.
    /// </summary>
    public static float TopBannerHeight()
    {
        var slots = AdsManager.Instance?.bannerAd_Admob;
        if (slots is null)
            return 0f;
        var covered = 0f;
        foreach (var slot in slots)
        {
            if (slot.IsShowing && slot.GetBannerPosition() is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight)
                covered = Math.Max(covered, AdOverlay.BannerCanvasSize(slot.GetBannerAdSize(), UISystem.CanvasSize).Y);
        }

        return covered;
    }

    /// <summary>Whether a banner showing at the top of the window covers any of <paramref name="r"/> (canvas units), and where it is.</summary>
    public static bool TopBannerCovers(Rect r, out Rect banner)
    {
        banner = default;
        var slots = AdsManager.Instance?.bannerAd_Admob;
        if (slots is null)
            return false;
        var canvas = UISystem.CanvasSize;
        foreach (var slot in slots)
        {
            var position = slot.GetBannerPosition();
            if (!slot.IsShowing || position is not (AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight))
                continue;
            var size = AdOverlay.BannerCanvasSize(slot.GetBannerAdSize(), canvas);
            var left = position switch
            {
                AdPosition.TopLeft => 0f,
                AdPosition.TopRight => canvas.X - size.X,
                _ => (canvas.X - size.X) * 0.5f,
            };
            if (r.X < left + size.X && left < r.XMax && r.Y < size.Y)
            {
                banner = new Rect(left, 0f, size.X, size.Y);
                return true;
            }
        }

        return false;
    }

    private void Apply()
    {
        if (Card is null)
            return;
        var canvas = UISystem.CanvasSize.Y;
        var banner = BannerHeight();
        var top = TopBannerHeight();
        // Where the card cannot stand whole between the banners (a large UI size in a short window), it
        // shrinks to the room there is rather than slide under one of them.
        fit ??= GetComponent<DialogFit>();
        if (fit is not null)
        {
            fit.MaxHeight = canvas - top - banner - (2f * Margin);
            fit.Apply();
        }

        var half = (Edge ?? Card).SizeDelta.Y * 0.5f;
        var highest = top + Margin + half;
        var lowest = canvas - banner - Margin - half;
        // Centre between the banners; where both do not leave room, keep the bottom (the buttons) clear
        // of the banner below and the top on screen.
        var centre = highest <= lowest
            ? Math.Clamp((top + canvas - banner) * 0.5f, highest, lowest)
            : Math.Max(lowest, Margin + half);
        var offset = centre - (canvas * 0.5f);
        Card.AnchoredPosition = Card.AnchoredPosition with { Y = offset };
        if (Edge is not null)
            Edge.AnchoredPosition = Edge.AnchoredPosition with { Y = offset };
    }
}
