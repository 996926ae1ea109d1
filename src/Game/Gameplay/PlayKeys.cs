using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The keyboard and gamepad side of the play screen's buttons: confirm presses OK, pause opens and
/// closes the pause panel, the horn key sounds the horn. Each goes through its button, so a hidden or
/// unusable button ignores its key just as it ignores the pointer.
/// </summary>
public sealed class PlayKeys : GameBehaviour
{
    public Button? Ok;
    public Button? Pause;
    public Button? Resume;
    public Button? Horn;

    protected override void Update()
    {
        if (Input.GetButtonDown(InputButton.Confirm))
            Ok?.Click();

        if (Input.GetButtonDown(InputButton.Pause))
        {
            // Resume first: while the panel is open the pause button is hidden with the rest of the HUD's reach.
            if (Resume is { CanClick: true })
                Resume.Click();
            else if (!LevelIsOver())
                Pause?.Click();
        }

        if (Horn is null)
            return;
        if (Input.GetButtonDown(InputButton.Horn))
            Horn.Press();
        else if (Input.GetButtonUp(InputButton.Horn))
            Horn.Release();
    }

    /// <summary>
    /// Pausing is for a level in play: over the loading overlay, the time-out panel or an outcome panel
    /// it would only stop the sequence that is about to leave or end the level.
    /// </summary>
    private static bool LevelIsOver() => GameManager.Instance is { } gm
        && (gm.ITLoadingPanel is { ActiveSelf: true } || gm.ITGetMoreTimePanel is { ActiveSelf: true }
            || gm.ITLevelCompletePannel is { ActiveSelf: true } || gm.ITLevelFailPannel is { ActiveSelf: true });
}
