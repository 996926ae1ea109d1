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
    /// <summary>The HUD root; all of its children but <see cref="Keep"/> are hidden.</summary>
    public GameObject? Hud;

    /// <summary>The pause button, left up through the fly-by.</summary>
    public GameObject? Keep;

    /// <summary>Further objects of the driving screen to hide (refuelling, the guidance arrow).</summary>
    public List<GameObject> Also { get; } = [];

    protected override void LateUpdate()
    {
        if (GameManager.Instance is not { OutcomeStarted: true } gm)
            return;
        if (Hud is { } hud)
        {
            for (var i = 0; i < hud.Transform.ChildCount; i++)
            {
                var child = hud.Transform.GetChild(i).GameObject;
                if (child != Keep && child.ActiveSelf)
                    child.SetActive(false);
            }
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
