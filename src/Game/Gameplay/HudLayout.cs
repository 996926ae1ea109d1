using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Keeps the HUD readable in windows narrower than 16:9. The canvas scales with the window's height, so a
/// narrow window has less canvas across; below <see cref="NarrowWidth"/> the elements that would overlap
/// move to their second places (a second row at the top right, above the pedals, above the wheel).
/// A large UI size makes the canvas short as well (720 high at 150 %): below <see cref="ShortHeight"/> the
/// elements given a third place use it, so the top and bottom rows do not run into each other.
/// </summary>
public sealed class HudLayout : GameBehaviour
{
    /// <summary>Canvas width below which the narrow places are used (a 16:9 window is 1920 wide).</summary>
    public const float NarrowWidth = 1550f;

    /// <summary>Canvas height below which the short places are used (1080 at the design size).</summary>
    public const float ShortHeight = 1000f;

    private readonly List<Entry> entries = [];
    private (bool Narrow, bool Short)? mode;

    private sealed record Entry(RectTransform Rect, Vector2 WideAnchor, Vector2 WidePosition, Vector2 NarrowAnchor, Vector2 NarrowPosition)
    {
        public (Vector2 Anchor, Vector2 Position)? ShortPlace { get; set; }
    }

    /// <summary>True when the canvas is short enough for the short places.</summary>
    public static bool IsShort => UISystem.CanvasSize.Y < ShortHeight;

    /// <summary>Gives an element a second place (anchor and position) for narrow windows; its current place is the wide one.</summary>
    public void AddNarrowPlace(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(rect);
        entries.Add(new Entry(rect, rect.AnchorMin, rect.AnchoredPosition, anchor, position));
        mode = null;
    }

    /// <summary>Gives an element with a narrow place a third place for short canvases.</summary>
    public void AddShortPlace(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        var entry = entries.Find(e => e.Rect == rect) ?? throw new ArgumentException("Give the element its narrow place first.", nameof(rect));
        entry.ShortPlace = (anchor, position);
        mode = null;
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    internal void Apply()
    {
        var now = (UISystem.CanvasSize.X < NarrowWidth, IsShort);
        if (now == mode)
            return;
        mode = now;
        foreach (var e in entries)
        {
            var (anchor, position) = now.Item2 && e.ShortPlace is { } place ? place
                : now.Item1 ? (e.NarrowAnchor, e.NarrowPosition)
                : (e.WideAnchor, e.WidePosition);
            e.Rect.AnchorMin = anchor;
            e.Rect.AnchorMax = anchor;
            e.Rect.Pivot = anchor;
            e.Rect.AnchoredPosition = position;
        }
    }
}
