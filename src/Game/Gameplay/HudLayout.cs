using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Keeps the HUD readable in windows narrower than 16:9. The canvas scales with the window's height, so a
/// narrow window has less canvas across; below <see cref="NarrowWidth"/> the elements that would overlap
/// move to their second places (a second row at the top right, above the pedals, above the wheel).
/// </summary>
public sealed class HudLayout : GameBehaviour
{
    /// <summary>Canvas width below which the narrow places are used (a 16:9 window is 1920 wide).</summary>
    public const float NarrowWidth = 1550f;

    private readonly List<Entry> entries = [];
    private bool? narrow;

    private sealed record Entry(RectTransform Rect, Vector2 WideAnchor, Vector2 WidePosition, Vector2 NarrowAnchor, Vector2 NarrowPosition);

    /// <summary>Gives an element a second place (anchor and position) for narrow windows; its current place is the wide one.</summary>
    public void AddNarrowPlace(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(rect);
        entries.Add(new Entry(rect, rect.AnchorMin, rect.AnchoredPosition, anchor, position));
        narrow = null;
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    internal void Apply()
    {
        var now = UISystem.CanvasSize.X < NarrowWidth;
        if (now == narrow)
            return;
        narrow = now;
        foreach (var e in entries)
        {
            var anchor = now ? e.NarrowAnchor : e.WideAnchor;
            e.Rect.AnchorMin = anchor;
            e.Rect.AnchorMax = anchor;
            e.Rect.Pivot = anchor;
            e.Rect.AnchoredPosition = now ? e.NarrowPosition : e.WidePosition;
        }
    }
}
