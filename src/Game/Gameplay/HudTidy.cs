using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Clears the driving screen once the level is decided: from the first frame of the completion or failure
/// sequence the HUD, the driving controls, the refuelling controls and the hints are hidden and stay hidden
/// (whatever a mission rule switches back on meanwhile). Only pause stays, through the fly-by, until an
/// outcome panel opens.
/// </summary>
public sealed class HudTidy : GameBehaviour
{
    /// <summary>The HUD root, hidden as a whole once the level is decided.</summary>
    public GameObject? Hud;

    /// <summary>The pause button, left up through the fly-by.</summary>
    public GameObject? Keep;

    /// <summary>Further objects of the driving screen to hide (refuelling, the guidance arrow).</summary>
    public List<GameObject> Also { get; } = [];

    protected override void LateUpdate()
    {
        if (GameManager.Instance is not { OutcomeStarted: true } gm)
            return;
        if (Hud is { ActiveSelf: true } hud)
        {
            // Pause moves out to the canvas (the HUD fills it, so it stays where it was) and the HUD as a
            // whole goes: whatever shows itself inside it afterwards stays unseen.
            if (Keep is { } pause && pause.Transform.Parent == hud.Transform && hud.Transform.Parent is { } canvas)
                pause.Transform.SetParent(canvas, worldPositionStays: false);
            hud.SetActive(false);
        }

        foreach (var go in Also)
        {
            if (go.ActiveSelf)
                go.SetActive(false);
        }

        var panelUp = gm.ITLevelCompletePannel is { ActiveSelf: true } || gm.ITLevelFailPannel is { ActiveSelf: true };
        if (panelUp && Keep is { ActiveSelf: true } keep)
            keep.SetActive(false);
    }
}
