using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Shrinks a fixed-size card and everything on it by one factor when the canvas is too small for it (a large
/// UI size makes the canvas smaller): positions, sizes, corner radii and text sizes alike, so the card keeps
/// its look and stays whole on screen. At the design size, where the card fits, nothing changes.
/// </summary>
public sealed class UniformFit : GameBehaviour
{
    /// <summary>Canvas units kept free round the card.</summary>
    public const float Margin = 16f;

    private readonly List<(RectTransform Rect, Vector2 Position, Vector2 Size)> rects = [];
    private readonly List<(Text Text, float Size)> texts = [];
    private readonly List<(Image Image, float Radius)> images = [];
    private Vector2 designSpan;
    private float applied = -1f;

    /// <summary>The factor in force.</summary>
    public float Factor => applied < 0f ? 1f : applied;

    /// <summary>
    /// Takes the card's current layout as its design. <paramref name="span"/> is the room it needs on the
    /// canvas at full size (its size, plus any offset from the centre on both sides).
    /// </summary>
    public void Capture(GameObject card, Vector2 span)
    {
        ArgumentNullException.ThrowIfNull(card);
        rects.Clear();
        texts.Clear();
        images.Clear();
        foreach (var rt in card.GetComponentsInChildren<RectTransform>(true))
            rects.Add((rt, rt.AnchoredPosition, rt.SizeDelta));
        foreach (var t in card.GetComponentsInChildren<Text>(true))
            texts.Add((t, t.FontSize));
        foreach (var i in card.GetComponentsInChildren<Image>(true))
            images.Add((i, i.CornerRadius));
        designSpan = span;
        applied = -1f;
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    internal void Apply()
    {
        if (designSpan.X <= 0f || designSpan.Y <= 0f)
            return;
        var canvas = UISystem.CanvasSize;
        var f = Math.Min(1f, Math.Min((canvas.X - (2f * Margin)) / designSpan.X, (canvas.Y - (2f * Margin)) / designSpan.Y));
        f = Math.Max(0.3f, f);
        if (MathF.Abs(f - applied) < 1e-4f)
            return;
        applied = f;
        foreach (var (rect, position, size) in rects)
        {
            rect.AnchoredPosition = position * f;
            rect.SizeDelta = size * f;
        }

        foreach (var (text, size) in texts)
            text.FontSize = size * f;
        foreach (var (image, radius) in images)
            image.CornerRadius = radius * f;
    }
}
