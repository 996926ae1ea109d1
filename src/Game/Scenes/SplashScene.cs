using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes.Screens;

namespace Haulroad.Game.Scenes;

/// <summary>The first scene of the build: the title, then the main menu. Any click, Enter, Space or Esc skips it.</summary>
public static class SplashScene
{
    public static void Build()
    {
        Services.AddTo();
        var canvas = Ui.Canvas("SplashCanvas", 0);
        var splash = canvas.AddComponent<ITSplashManager>();
        var back = Ui.Box(canvas.Transform, "Background", new Color(0.05f, 0.06f, 0.09f, 1f), r => r.Stretch());
        MenuArt.Road(back.Transform);
        Ui.Label(back.Transform, "Title", "HAULROAD", 150f, PlayUiStyle.Amber, r => r.Anchor(Ui.Centre, new Vector2(0, -80), new Vector2(1400, 190)));
        Ui.Label(back.Transform, "Subtitle", "TRUCK TRANSPORT", 48f, PlayUiStyle.Muted, r => r.Anchor(Ui.Centre, new Vector2(0, 50), new Vector2(1000, 70)));

        // The whole screen is the skip button; it is the scope's only element, so Enter and Space press it.
        var skip = Ui.Box(canvas.Transform, "SkipButton", new Color(0f, 0f, 0f, 0f), r => r.Stretch());
        var button = skip.GameObject.AddComponent<Button>();
        button.OnClick += splash.Skip;
        Ui.Label(skip.Transform, "Hint", "PRESS ENTER OR CLICK TO CONTINUE", 30f, PlayUiStyle.Muted.WithAlpha(0.8f),
            r => r.Anchor(Ui.BottomCentre, new Vector2(0, -70), new Vector2(1200, 50)));
        var scope = canvas.AddComponent<FocusScope>();
        scope.Cancelled += splash.Skip;
    }
}
