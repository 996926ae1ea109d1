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

        if (gm.TTLeveltimeText?.Transform.Parent is { } timePanel)
            AddTimeCue(timePanel, gm.TTLeveltimeText);

        if (gm.ITLevelInstructionPannel?.Transform.Find("Card") is { } card)
        {
            var line = Ui.Label(card, "ControlsHint", "", 28f, Muted, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -180), new Vector2(1000, 40)));
            card.GameObject.AddComponent<ControlsHint>().Label = line;
        }

        // The dialogs shrink in narrow windows from their finished layout: take it again with the tags and the hint on it.
        foreach (var dialog in new[] { gm.ITLevelInstructionPannel, rig.PlayUI.ITPausePanel })
        {
            if (dialog is not null)
                Ui.FitDialog(dialog);
        }
    }

    /// <summary>The countdown's second cue: a white frame behind the time panel and a "!" on each side of it.</summary>
    private static void AddTimeCue(Transform timePanel, Text time)
    {
        // A ring of four bars just outside the panel's edge, so it frames the panel without covering it.
        var frame = Ui.Group(timePanel, "TimeCueFrame", r => r.Stretch(-10f));
        const float T = 8f;
        var bars = new[]
        {
            Ui.Box(frame.Transform, "Top", Color.White, r => r.Anchor(Ui.TopCentre, Vector2.Zero, new Vector2(0, T)), 4f),
            Ui.Box(frame.Transform, "Bottom", Color.White, r => r.Anchor(Ui.BottomCentre, Vector2.Zero, new Vector2(0, T)), 4f),
            Ui.Box(frame.Transform, "Left", Color.White, r => r.Anchor(Ui.MiddleLeft, Vector2.Zero, new Vector2(T, 0)), 4f),
            Ui.Box(frame.Transform, "Right", Color.White, r => r.Anchor(Ui.MiddleRight, Vector2.Zero, new Vector2(T, 0)), 4f),
        };
        foreach (var bar in bars)
        {
            bar.RaycastTarget = false;
            var rt = bar.RectTransform;
            // Stretch along the side: the anchors span the whole edge.
            var horizontal = rt.SizeDelta.Y > 0f;
            rt.AnchorMin = horizontal ? rt.AnchorMin with { X = 0f } : rt.AnchorMin with { Y = 0f };
            rt.AnchorMax = horizontal ? rt.AnchorMax with { X = 1f } : rt.AnchorMax with { Y = 1f };
        }

        var marks = Ui.Group(timePanel, "TimeCueMarks", r => r.Stretch());
        Ui.Label(marks.Transform, "Left", "!", 80f, Paper, r => r.Anchor(Ui.MiddleLeft, new Vector2(-54, 0), new Vector2(40, 110), new Vector2(0.5f, 0.5f)), outline: true);
        Ui.Label(marks.Transform, "Right", "!", 80f, Paper, r => r.Anchor(Ui.MiddleRight, new Vector2(54, 0), new Vector2(40, 110), new Vector2(0.5f, 0.5f)), outline: true);
        frame.SetActive(false);
        marks.SetActive(false);
        var cue = timePanel.GameObject.AddComponent<TimeCue>();
        cue.Time = time;
        cue.Frame = frame;
        cue.Bars = bars;
        cue.Marks = marks;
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
