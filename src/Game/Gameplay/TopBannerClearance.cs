using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Moves the top-centre HUD (clock, goal, hit line) down under a banner showing at the top of the
/// window: the main menu's banner is never hidden, so a level reached through the menus has it over
/// the play screen. Without a top banner everything keeps its own place.
/// </summary>
public sealed class TopBannerClearance : GameBehaviour
{
    /// <summary>Canvas units kept between the banner and the first element under it.</summary>
    public const float Margin = 16f;

    private readonly List<(RectTransform Rect, float Y)> placed = [];

    /// <summary>Canvas units the elements are moved down by now.</summary>
    public float Shift { get; private set; }

    /// <summary>Adds an element anchored to the top; its current place is the one without a banner.</summary>
    public void Add(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        placed.Add((rect, rect.AnchoredPosition.Y));
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (placed.Count == 0)
            return;
        var banner = BannerRoom.TopBannerHeight();
        var highest = float.MaxValue;
        foreach (var (_, y) in placed)
            highest = Math.Min(highest, y);
        Shift = banner <= 0f ? 0f : Math.Max(0f, banner + Margin - highest);
        foreach (var (rect, y) in placed)
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = y + Shift };
    }
}
