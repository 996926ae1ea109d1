using System.Numerics;

namespace Haulroad.Engine;

/// <summary>
/// The root of a UI tree, laid out on a 1920×1080 reference canvas that scales with the window's
/// height (so wider windows show more canvas to the sides). Canvas units have a top-left origin, Y down.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>Canvases draw in ascending order; a higher order draws (and hit-tests) on top.</summary>
    public int SortOrder { get; set; }

    private static UIModule M => Runtime.GetModule<UIModule>();

    public static IReadOnlyList<Canvas> All => M.SortedCanvases();

    internal override void EngineEnable() => M.AddCanvas(this);

    internal override void EngineDisable() => M.RemoveCanvas(this);
}

/// <summary>
/// A rectangle relative to its parent's rectangle: anchors (0..1 of the parent, top-left origin),
/// a pivot (0..1 of itself), a position of the pivot from the anchor point and a size added to the anchors' span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Places the rect at a fixed size around an anchor point of the parent.</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the rect over the parent, inset by the margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>The rect in canvas units for a canvas of the given size.</summary>
    public Rect GetCanvasRect(Vector2 canvasSize)
    {
        var parentRect = new Rect(0, 0, canvasSize.X, canvasSize.Y);
        var parent = Transform.Parent;
        if (parent is not null && parent.GameObject.GetComponent<Canvas>() is null)
        {
            var prt = parent.GameObject.GetComponent<RectTransform>();
            if (prt is not null)
                parentRect = prt.GetCanvasRect(canvasSize);
        }

        var aMin = new Vector2(parentRect.X + (parentRect.Width * AnchorMin.X), parentRect.Y + (parentRect.Height * AnchorMin.Y));
        var aMax = new Vector2(parentRect.X + (parentRect.Width * AnchorMax.X), parentRect.Y + (parentRect.Height * AnchorMax.Y));
        var size = aMax - aMin + SizeDelta;
        var reference = Vector2.Lerp(aMin, aMax, Pivot);
        var min = reference + AnchoredPosition - (size * Pivot);
        return new Rect(min.X, min.Y, Math.Max(0f, size.X), Math.Max(0f, size.Y));
    }

    /// <summary>The rect in canvas units for the current window.</summary>
    public Rect CanvasRect => GetCanvasRect(UISystem.CanvasSize);
}
