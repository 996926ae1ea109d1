using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Keeps an element in the top-right corner (the wallet) clear of a banner at the top of the window,
/// which reaches it in narrower windows: it first gives up width on the side facing the banner, down to
/// <see cref="MinWidth"/>, and only if that is not enough moves down under the banner. Without a banner
/// over it, it keeps its own place and size.
/// </summary>
public sealed class TopBannerDodge : GameBehaviour
{
    /// <summary>Canvas units kept between the banner and the element.</summary>
    public const float Margin = 12f;

    /// <summary>The narrowest the element may become before it moves down instead.</summary>
    public float MinWidth = 240f;

    private RectTransform? rect;
    private System.Numerics.Vector2 ownPosition;
    private System.Numerics.Vector2 ownSize;
    private bool captured;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect is null)
            return;
        if (!captured)
        {
            ownPosition = rect.AnchoredPosition;
            ownSize = rect.SizeDelta;
            captured = true;
        }

        rect.AnchoredPosition = ownPosition;
        rect.SizeDelta = ownSize;
        var r = rect.CanvasRect;
        if (!BannerRoom.TopBannerCovers(r, out var banner))
            return;
        var width = r.XMax - (banner.XMax + Margin);
        if (width >= MinWidth)
            rect.SizeDelta = ownSize with { X = width };
        else
            rect.AnchoredPosition = ownPosition with { Y = ownPosition.Y + banner.YMax + Margin - r.Y };
    }
}
