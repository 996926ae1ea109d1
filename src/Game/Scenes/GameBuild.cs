using Haulroad.Engine;
using Haulroad.Game.Scenes.Development;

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

    /// <summary>The scenes a player plays, in build order.</summary>
    public static IReadOnlyList<SceneDefinition> GameScenes() =>
    [
        new(Splash, SplashScene.Build),
        new(MainMenu, MainMenuScene.Build),
        PlayScene.Definition,
    ];

    /// <summary>The build list: the game's own scenes, then the development scenes (<see cref="DevelopmentScenes"/>).</summary>
    public static IReadOnlyList<SceneDefinition> Scenes() => [.. GameScenes(), .. DevelopmentScenes.All];

    public static void Install() => SceneManager.SetBuildList(Scenes());
}
