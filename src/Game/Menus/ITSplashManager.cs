using System.Collections;
using Haulroad.Engine;

namespace Haulroad.Game.Menus;

/// <summary>The title scene: waits, then loads the main menu. A key press or a click loads it at once.</summary>
public sealed class ITSplashManager : GameBehaviour
{
    public const float TitleSeconds = 5f;

    public const string MainMenuScene = "ITMainMenu";

    private bool leaving;

    protected override void Start() => StartCoroutine(LoafMainMenu());

    private IEnumerator LoafMainMenu()
    {
        yield return new WaitForSeconds(TitleSeconds);
        Leave();
    }

    /// <summary>Skips the rest of the title; bound to the splash's full-screen button.</summary>
    public void Skip() => Leave();

    private void Leave()
    {
        // A skip and the timer in the same frame must not load the menu twice.
        if (leaving)
            return;
        leaving = true;
        SceneManager.LoadScene(MainMenuScene);
    }
}
