using Haulroad.Game.Scenes.Screens;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Platform;
using Haulroad.VehicleKit;
using static Haulroad.Game.Scenes.Screens.PlayUiStyle;

namespace Haulroad.Game.Scenes;

/// <summary>
/// Key prompts on the play screen: a key-cap tag on each on-screen button that has a key or pad button
/// (pause, camera, horn, steering, pedals, OK, resume, the forklift's lift) and a line of the main
/// controls on the instruction card.
/// </summary>
public static class PlayScenePrompts
{
    public static void Build(PlayRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var ui = rig.Ui;
        var gm = rig.Game;
        Tag(ui.PauseButton, ControlAction.Pause);
        Tag(ui.ResumeButton, ControlAction.Pause);
        Tag(ui.HornButton, ControlAction.Horn);
        if (gm.ITChangeCameraButton is { } camera)
            Tag(camera, ControlAction.Camera);
        if (gm.ITOkButton is { } ok)
            Tag(ok, ControlAction.Confirm);
        if (ui.TouchControls.GetComponent<TouchButtonControls>() is { } touch)
        {
            Tag(touch.Left, ControlAction.SteerLeft);
            Tag(touch.Right, ControlAction.SteerRight);
            Tag(touch.Brake, ControlAction.Brake);
            Tag(touch.Gas, ControlAction.Throttle);
        }

        if (ui.WheelControls.GetComponent<SteeringWheelControls>() is { } wheel)
        {
            Tag(wheel.Brake, ControlAction.Brake);
            Tag(wheel.Gas, ControlAction.Throttle);
        }

        if (ui.Hud.GetComponent<ForkLiftKeys>() is { } lift)
        {
            Tag(lift.Up, ControlAction.LiftUp);
            Tag(lift.Down, ControlAction.LiftDown);
        }

        if (gm.ITLevelInstructionPannel?.Transform.Find("Card") is { } card)
        {
            var line = Ui.Label(card, "ControlsHint", "", 28f, Muted, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -180), new Vector2(1000, 40)));
            card.GameObject.AddComponent<ControlsHint>().Label = line;
        }
    }

    /// <summary>A small dark key cap straddling the button's bottom edge.</summary>
    public static KeyPrompt? Tag(Button? button, ControlAction action)
    {
        if (button is null)
            return null;
        var cap = Ui.Box(button.Transform, "KeyPrompt", new Color(0.04f, 0.05f, 0.07f, 0.92f), r => r.Anchor(Ui.BottomCentre, new Vector2(0, 18), new Vector2(118, 40), new Vector2(0.5f, 0.5f)), 10f);
        cap.RaycastTarget = false;
        var label = Ui.Label(cap.Transform, "Key", "", 26f, Amber, r => r.Stretch(2f));
        var prompt = button.GameObject.AddComponent<KeyPrompt>();
        prompt.Action = action;
        prompt.Cap = cap.GameObject;
        prompt.Label = label;
        cap.GameObject.SetActive(false);
        return prompt;
    }
}
