/*
 * Runs the harness on a tiny hand-built scene, or on no scene, so that a failure here points at
 * the harness and not at the game. The menu's coin button and frame counter supply effects that
 * can be counted.
 */
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Xunit;

namespace Haulroad.Game.Tests.Harness;

/// <summary>The harness itself: what game tests rely on must behave as stated.</summary>
public sealed class GameHarnessTests
{
    /// <summary>
    /// Adds one per frame, which makes the number of stepped frames visible to a test.
    /// </summary>
    private sealed class Counter : GameBehaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private static void BuildMenu()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var play = new GameObject("Play", canvas.Transform);
        play.AddComponent<Button>().OnClick += () => PrefStore.SetInt(ProfileKeys.TotalCoins, PrefStore.GetInt(ProfileKeys.TotalCoins) + 100);
        var hidden = new GameObject("Hidden", canvas.Transform);
        hidden.AddComponent<Button>();
        // The button stays interactable and only its object is inactive, so the failure message
        // must give that as the reason.
        hidden.SetActive(false);
        new GameObject("Ticker").AddComponent<Counter>();
    }

    [Fact]
    public void StepsScenesClicksAndReadsTheProfileFromDisk()
    {
        using var game = GameHarness.WithScene("Menu", BuildMenu);
        game.LoadScene("Menu");
        Assert.Equal("Menu", game.ActiveScene.Name);

        game.Click("Canvas/Play");
        game.Step();
        Assert.Equal(100, game.GetInt(ProfileKeys.TotalCoins));
        // Read from the file and not from memory, so the click's change must have reached the disk
        // by the end of one frame.
        Assert.Equal(100, game.ReadProfileFile()!.Ints[ProfileKeys.TotalCoins]);

        Assert.False(game.TryClick("Hidden"));
        var e = Assert.ThrowsAny<Exception>(() => game.Click("Hidden"));
        Assert.Contains("inactive", e.Message, StringComparison.Ordinal);

        // The second launch uses the same data folder, so the 100 coins can only come from the
        // stored profile.
        game.Restart();
        Assert.Equal(100, game.GetInt(ProfileKeys.TotalCoins));
    }

    [Fact]
    public void StepUntilCountsFramesAndNamesTheConditionWhenItGivesUp()
    {
        using var game = GameHarness.WithScene("Menu", BuildMenu);
        game.LoadScene("Menu");
        var ticker = game.Find<Counter>("Ticker");

        // The condition first holds after the 30th update, so 30 is returned; had it held at the
        // start, the result would be 0.
        Assert.Equal(30, game.StepUntil(() => ticker.Updates >= 30, 100, "thirty updates"));
        var e = Assert.ThrowsAny<Exception>(() => game.StepUntil(() => false, 5, "the moon turning blue"));
        Assert.Contains("the moon turning blue", e.Message, StringComparison.Ordinal);
        Assert.Contains("5 frames", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheTemporaryDataFolderIsRemovedOnDispose()
    {
        // Declared outside the using block because the path is needed after the harness is
        // disposed.
        string folder;
        // An empty build list is enough, as stepping, input and the log need no scene.
        using (var game = new GameHarness([]))
        {
            folder = game.DataPath;
            game.Drive(throttle: 1f, steer: -0.5f);
            game.Step();
            Assert.Equal(1f, Input.GetAxis(InputAxis.Throttle));
            Debug.Log("hello from a test");
            Assert.True(game.LogContains("hello from a test"));
        }

        Assert.False(Directory.Exists(folder));
    }
}
