using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Fits a centred dialog card into windows narrower than the card was laid out for: the card and
/// everything on it shrink across (positions, widths and text sizes) by the same factor, so nothing
/// is cut off at the window's sides. Heights stay as laid out unless <see cref="MaxHeight"/> asks for
/// less: then the card shrinks down as well (a large UI size between two banners in a short window).
/// </summary>
public sealed class DialogFit : GameBehaviour
{
    /// <summary>Canvas units kept free on each side of the card.</summary>
    public const float SideMargin = 30f;

    /// <summary>Text never shrinks below this share of its size across; shrinking down takes it further where it must.</summary>
    public const float MinTextScale = 0.7f;

    private readonly List<(RectTransform Rect, Vector2 Position, Vector2 Size, bool Root)> rects = [];
    private readonly List<(Text Text, float Size)> texts = [];
    private Vector2 applied = new(-1f, -1f);
    private float designWidth;
    private float designHeight;

    /// <summary>The most canvas units of height the card (with its edge) may take; unlimited unless set.</summary>
    public float MaxHeight { get; set; } = float.PositiveInfinity;

    /// <summary>Takes the card's current layout as the design to shrink from; the card's own rect and its edge are included.</summary>
    public void Capture(params GameObject[] roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        rects.Clear();
        texts.Clear();
        foreach (var root in roots)
        {
            var own = root.GetComponent<RectTransform>();
            foreach (var rt in root.GetComponentsInChildren<RectTransform>(true))
                rects.Add((rt, rt.AnchoredPosition, rt.SizeDelta, rt == own));
            foreach (var t in root.GetComponentsInChildren<Text>(true))
                texts.Add((t, t.FontSize));
        }

        // The widest element is what the window must hold; the tallest root is the card's height.
        designWidth = rects.Count == 0 ? 0f : rects.Max(r => r.Size.X);
        designHeight = rects.Where(r => r.Root).Select(r => r.Size.Y).DefaultIfEmpty(0f).Max();
        applied = new Vector2(-1f, -1f);
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    internal void Apply()
    {
        var design = designWidth;
        if (design <= 0f)
            return;
        var across = Math.Min(1f, Math.Max(0.3f, (UISystem.CanvasSize.X - (2f * SideMargin)) / design));
        var down = designHeight > 0f && MaxHeight < designHeight ? Math.Max(0.3f, MaxHeight / designHeight) : 1f;
        if (MathF.Abs(across - applied.X) < 1e-4f && MathF.Abs(down - applied.Y) < 1e-4f)
            return;
        applied = new Vector2(across, down);
        foreach (var (rect, position, size, root) in rects)
        {
            // A root's height place belongs to whoever places the card (it is centred when laid out).
            var y = root ? rect.AnchoredPosition.Y : position.Y * down;
            rect.AnchoredPosition = new Vector2(position.X * across, y);
            rect.SizeDelta = new Vector2(size.X * across, size.Y * down);
        }

        var textScale = Math.Min(Math.Max(MinTextScale, across), down);
        foreach (var (text, size) in texts)
            text.FontSize = size * textScale;
    }
}
