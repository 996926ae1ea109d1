/*
 * Stores a UI size, loads the main menu and then the play scene in the same run, and compares the
 * effective scale in each. The menus cap it at 1, while the play screen goes up to 1.5.
 */
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes;
using Haulroad.Game.Tests.Harness;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

public sealed class UiScaleTests
{
    [Theory]
    // stored percent (null: never set), the size in the menus, the size on the play screen
    [InlineData(null, 1f, 1f)]
    [InlineData(75, 0.75f, 0.75f)]
    [InlineData(125, 1f, 1.25f)]
    [InlineData(150, 1f, 1.5f)]
    [InlineData(400, 1f, 1.5f)]
    [InlineData(-3, 0.75f, 0.75f)]
    public void The_stored_size_is_clamped_and_takes_full_effect_on_the_play_screen(int? stored, float menu, float play)
    {
        using var h = new GameHarness();
        // Null leaves the key unwritten, which tests the default.
        if (stored is { } percent)
            PrefStore.SetInt(PlayerOptions.UiScaleKey, percent);
        UISystem.ScreenSize = new System.Numerics.Vector2(1920, 1080);
        h.LoadScene(GameBuild.MainMenu);
        Assert.Equal(menu, UISystem.EffectiveUiScale, 3);
        h.LoadPlayScene(4);
        Assert.Equal(play, UISystem.EffectiveUiScale, 3);
        // A larger scale leaves a smaller canvas: 1080 / 1.5 = 720, and 1080 / 0.75 = 1440.
        Assert.Equal(1080f / play, UISystem.CanvasSize.Y, 1);
    }
}
