using Haulroad.Engine;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The scenes of the build, in build order. "ITGamePlay" keeps build index 2: retry reloads it by index.
/// Development scenes come after the game's own.
/// </summary>
public static class GameBuild
{
    public const string Splash = "Splash";

    public const string MainMenu = "ITMainMenu";

    public const string GamePlay = "ITGamePlay";

    /// <summary>Build index of the play scene.</summary>
    public const int GamePlayIndex = 2;

    /// <summary>The build list. Scenes are added here as they are built.</summary>
    public static IReadOnlyList<SceneDefinition> Scenes() =>
    [
        new(Splash, SplashScene.Build),
        new(MainMenu, MainMenuScene.Build),
        PlayScene.Definition,
        Showcase.Definition,
        TestTrack.Definition,
        ServicesShowcase.Definition,
        MapPreview.Definition,
        CrossPromotionShowcase.Definition,
    ];

    public static void Install() => SceneManager.SetBuildList(Scenes());
}
