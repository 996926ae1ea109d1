using System.Collections;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The first scene of the build: the title for a moment, then straight into the stored level of the
/// stored mode. A profile that never chose either plays level 1 of mode 1; a level beyond the last plays the last.
/// </summary>
public static class StartSplash
{
    public const float TitleSeconds = 1.5f;

    public static void Build()
    {
        Services.AddTo();
        var canvas = Ui.Canvas("SplashCanvas", 0);
        var back = Ui.Box(canvas.Transform, "Background", new Color(0.05f, 0.06f, 0.09f, 1f), r => r.Stretch());
        Ui.Label(back.Transform, "Title", "HAULROAD", 150f, PlayUiStyle.Amber, r => r.Anchor(Ui.Centre, new Vector2(0, -40), new Vector2(1400, 190)));
        Ui.Label(back.Transform, "Subtitle", "TRUCK TRANSPORT", 48f, PlayUiStyle.Muted, r => r.Anchor(Ui.Centre, new Vector2(0, 90), new Vector2(1000, 70)));
        canvas.AddComponent<SplashLoader>();
    }

    /// <summary>Makes the stored choice playable: a level in 1..15 and a mode of at least 1.</summary>
    public static void PrepareStoredChoice()
    {
        var level = PrefStore.GetInt(ProfileKeys.SelectedLevel, ProfileKeys.SelectedLevelDefault);
        if (LevelCatalogue.Sanitise(level) != level)
            PrefStore.SetInt(ProfileKeys.SelectedLevel, LevelCatalogue.Sanitise(level));
        if (PrefStore.GetInt(ProfileKeys.SelectedMode, ProfileKeys.SelectedModeDefault) < 1)
            PrefStore.SetInt(ProfileKeys.SelectedMode, 1);
    }
}

/// <summary>Waits on the splash, then loads the play scene.</summary>
public sealed class SplashLoader : GameBehaviour
{
    protected override void Start() => StartCoroutine(LoadAfterTitle());

    private static IEnumerator LoadAfterTitle()
    {
        yield return new WaitForSecondsRealtime(StartSplash.TitleSeconds);
        StartSplash.PrepareStoredChoice();
        SceneManager.LoadScene(GameBuild.GamePlay);
    }
}
