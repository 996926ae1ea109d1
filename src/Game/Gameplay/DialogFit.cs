using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Fits a centred dialog card into windows narrower than the card was laid out for: the card and
/// everything on it shrink across (positions, widths and text sizes) by the same factor, so nothing
/// is cut off at the window's sides. Heights stay as laid out.
/// </summary>
public sealed class DialogFit : GameBehaviour
{
    /// <summary>Canvas units kept free on each side of the card.</summary>
    public const float SideMargin = 30f;

    /// <summary>Text never shrinks below this share of its size.</summary>
    public const float MinTextScale = 0.7f;

    private readonly List<(RectTransform Rect, float X, float Width)> rects = [];
    private readonly List<(Text Text, float Size)> texts = [];
    private float applied = -1f;
    private float designWidth;

    /// <summary>Takes the card's current layout as the design to shrink from; the card's own rect and its edge are included.</summary>
    public void Capture(params GameObject[] roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        rects.Clear();
        texts.Clear();
        foreach (var root in roots)
        {
            foreach (var rt in root.GetComponentsInChildren<RectTransform>(true))
                rects.Add((rt, rt.AnchoredPosition.X, rt.SizeDelta.X));
            foreach (var t in root.GetComponentsInChildren<Text>(true))
                texts.Add((t, t.FontSize));
        }

        // The widest element is what the window must hold.
        designWidth = rects.Count == 0 ? 0f : rects.Max(r => r.Width);
        applied = -1f;
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    internal void Apply()
    {
        var design = designWidth;
        if (design <= 0f)
            return;
        var factor = Math.Min(1f, Math.Max(0.3f, (UISystem.CanvasSize.X - (2f * SideMargin)) / design));
        if (MathF.Abs(factor - applied) < 1e-4f)
            return;
        applied = factor;
        foreach (var (rect, x, width) in rects)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { X = x * factor };
            rect.SizeDelta = new Vector2(width * factor, rect.SizeDelta.Y);
        }

        var textScale = Math.Max(MinTextScale, factor);
        foreach (var (text, size) in texts)
            text.FontSize = size * textScale;
    }
}
