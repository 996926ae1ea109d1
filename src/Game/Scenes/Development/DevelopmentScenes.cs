using Haulroad.Engine;

namespace Haulroad.Game.Scenes.Development;

/// <summary>
/// Scenes for looking at and measuring parts of the game on their own, reachable with <c>--scene NAME</c>. The
/// player never reaches them; they come after the game's own scenes in the build list.
/// </summary>
public static class DevelopmentScenes
{
    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        Showcase.Definition,
        TestTrack.Definition,
        ServicesShowcase.Definition,
        MapPreview.Definition,
        CrossPromotionShowcase.Definition,
    ];
}
