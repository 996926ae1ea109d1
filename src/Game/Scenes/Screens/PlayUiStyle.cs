/*
 * Holds the play screen's fixed colours, which PlayUi reads by bare name through using static, so
 * a change here reaches every place that uses the colour.
 */
using Haulroad.Engine;

namespace Haulroad.Game.Scenes.Screens;

/// <summary>The look of the play screen: one palette, so every panel and button reads the same.</summary>
internal static class PlayUiStyle
{
    public static readonly Color Card = new(0.07f, 0.09f, 0.13f, 1f);
    /// <summary>
    /// Equal to Amber in its red, green and blue but a separate value, so changing one leaves the
    /// other alone.
    /// </summary>
    public static readonly Color CardEdge = new(0.98f, 0.7f, 0.1f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Hud = new(0.05f, 0.07f, 0.1f, 0.72f);
    public static readonly Color Amber = new(0.98f, 0.7f, 0.1f);
    public static readonly Color Green = new(0.2f, 0.72f, 0.32f);
    public static readonly Color Red = new(0.84f, 0.24f, 0.2f);
    public static readonly Color Blue = new(0.2f, 0.5f, 0.88f);
    public static readonly Color Slate = new(0.3f, 0.35f, 0.42f);
    public static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    public static readonly Color Paper = new(0.97f, 0.97f, 0.95f);
    public static readonly Color Muted = new(0.7f, 0.74f, 0.8f);
}
