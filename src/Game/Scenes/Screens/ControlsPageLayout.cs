using System.Globalization;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Scenes.Screens;

/// <summary>
/// The settings panel's Controls page (1220 x 470 canvas units): the two on-screen control schemes and
/// the throttle key's mode on top, then every action in two columns with a keyboard and a pad cell, the
/// reset button and a status line; the swap question covers the list while it is asked. Also the row of
/// display options on the Graphics page.
/// </summary>
public static class ControlsPageLayout
{
    private static readonly Color Accent = new(0.98f, 0.72f, 0.1f);
    private static readonly Color ButtonColor = new(0.2f, 0.26f, 0.38f);
    private static readonly Color CellColor = new(0.08f, 0.1f, 0.15f);
    private static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    private static readonly Color Muted = new(0.68f, 0.74f, 0.84f);

    private const float RowHeight = 54f;

    /// <summary>Left edges (page units) of the top row's four buttons, each 288 wide and centred under a tab.</summary>
    private static readonly float[] TopRow = [16f, 316f, 616f, 916f];
    private const float FirstRow = 96f;

    public static ControlsPage Build(Transform page, ITSettingManager manager)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(manager);
        var top = new Vector2(0f, 0f);

        // On-screen schemes: the glow behind the chosen one, as before but as a compact pair.
        // The top row's buttons sit right under the four tabs, so the arrow keys move straight between them.
        var touchGlow = Ui.Box(page, "ITTouchButtonGlow", Accent, top, new Vector2(TopRow[0] - 6f, 0f), new Vector2(300f, 76f), top);
        touchGlow.CornerRadius = 16f;
        var touch = Ui.Button(page, "TouchButtons", "TOUCH BUTTONS", 28f, ButtonColor, top, new Vector2(TopRow[0], 6f), new Vector2(288f, 64f), top);
        touch.OnClick += () => manager.ITSetControl(1);
        var wheelGlow = Ui.Box(page, "ITSteringButtonGlow", Accent, top, new Vector2(TopRow[1] - 6f, 0f), new Vector2(300f, 76f), top);
        wheelGlow.CornerRadius = 16f;
        var wheel = Ui.Button(page, "SteeringWheel", "STEERING WHEEL", 28f, ButtonColor, top, new Vector2(TopRow[1], 6f), new Vector2(288f, 64f), top);
        wheel.OnClick += () => manager.ITSetControl(2);
        manager.ITTouchButtonGlow = touchGlow.GameObject;
        manager.ITSteringButtonGlow = wheelGlow.GameObject;

        Option(page, "ThrottleMode", new Vector2(TopRow[2], 6f), new Vector2(288f, 64f),
            () => PlayerOptions.ThrottleToggle = !PlayerOptions.ThrottleToggle,
            () => PlayerOptions.ThrottleToggle ? "GAS KEY: TOGGLE" : "GAS KEY: HOLD");
        var reset = Ui.Button(page, "ResetBindings", "RESET KEYS", 28f, new Color(0.55f, 0.22f, 0.2f), top, new Vector2(TopRow[3], 6f), new Vector2(288f, 64f), top);

        var controls = page.GameObject.AddComponent<ControlsPage>();
        controls.ResetButton = reset;
        var actions = Enum.GetValues<ControlAction>();
        var perColumn = (actions.Length + 1) / 2;
        for (var i = 0; i < actions.Length; i++)
        {
            var column = i / perColumn;
            var row = i % perColumn;
            var at = new Vector2(column * 620f, FirstRow + (row * RowHeight));
            Row(page, controls, actions[i], at);
        }

        var statusRect = Ui.Label(page, "Status", ControlsPage.IdleHint, 28f, Muted, TextAlignment.Left);
        statusRect.Anchor(top, new Vector2(0f, FirstRow + (perColumn * RowHeight) + 6f), new Vector2(960f, 40f), top);
        controls.Status = statusRect.GameObject.GetComponent<Text>();
        var cancel = Ui.Button(page, "CancelRebind", "CANCEL", 28f, ButtonColor, top, new Vector2(1020f, FirstRow + (perColumn * RowHeight)), new Vector2(200f, 52f), top);
        cancel.GameObject.SetActive(false);
        controls.CancelButton = cancel;

        BuildSwapQuestion(page, controls);
        return controls;
    }

    private static void Row(Transform page, ControlsPage controls, ControlAction action, Vector2 at)
    {
        var top = Vector2.Zero;
        var name = Ui.Label(page, "Name " + action, ControlsPage.ActionNames[action], 28f, Ink, TextAlignment.Left);
        name.Anchor(top, at + new Vector2(0f, 0f), new Vector2(230f, RowHeight - 8f), top);
        foreach (var (device, x) in new[] { (InputDevice.Keyboard, 232f), (InputDevice.Gamepad, 412f) })
        {
            var cell = Ui.Button(page, $"{action} {device}", "-", 26f, CellColor, top, at + new Vector2(x, 0f), new Vector2(172f, RowHeight - 8f), top);
            var label = cell.GameObject.GetComponentInChildren<Text>()!;
            label.Color = Accent;
            label.Wrap = false;
            controls.AddCell(action, device, cell, label);
        }
    }

    private static void BuildSwapQuestion(Transform page, ControlsPage controls)
    {
        var panel = Ui.Box(page, "SwapQuestion", new Color(0.05f, 0.06f, 0.09f, 0.96f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 250f), new Vector2(0.5f, 0f), raycast: true);
        panel.CornerRadius = 22f;
        var text = Ui.Label(panel.Transform, "Question", "", 34f, Ink);
        text.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(820f, 100f), new Vector2(0.5f, 0f));
        var swap = Ui.Button(panel.Transform, "SwapButton", "SWAP", 32f, new Color(0.2f, 0.6f, 0.3f), new Vector2(0.5f, 1f), new Vector2(-150f, -24f), new Vector2(260f, 80f), new Vector2(0.5f, 1f));
        var keep = Ui.Button(panel.Transform, "KeepButton", "CANCEL", 32f, ButtonColor, new Vector2(0.5f, 1f), new Vector2(150f, -24f), new Vector2(260f, 80f), new Vector2(0.5f, 1f));
        // The question takes the keyboard and pad while it is asked; Esc or B answers no.
        var scope = panel.GameObject.AddComponent<FocusScope>();
        scope.FirstSelected = swap;
        panel.GameObject.SetActive(false);
        controls.SwapPanel = panel.GameObject;
        controls.SwapText = text.GameObject.GetComponent<Text>();
        controls.SwapButton = swap;
        controls.KeepButton = keep;
    }

    /// <summary>The Graphics page's display options: minimap on or off, its orientation, the UI size and the extra cues.</summary>
    public static void BuildDisplayOptions(Transform page, float y)
    {
        ArgumentNullException.ThrowIfNull(page);
        var size = new Vector2(290f, 70f);
        Option(page, "MinimapOption", new Vector2(0f, y), size,
            () => PlayerOptions.MinimapOn = !PlayerOptions.MinimapOn,
            () => PlayerOptions.MinimapOn ? "MINIMAP: ON" : "MINIMAP: OFF");
        Option(page, "MinimapTurnOption", new Vector2(310f, y), size,
            () => PlayerOptions.MinimapHeadingUp = !PlayerOptions.MinimapHeadingUp,
            () => PlayerOptions.MinimapHeadingUp ? "MAP: HEADING UP" : "MAP: NORTH UP");
        Option(page, "UiScaleOption", new Vector2(620f, y), size, StepUiScale,
            () => "PLAY UI: " + PlayerOptions.UiScalePercent.ToString(CultureInfo.InvariantCulture) + "%");
        Option(page, "ExtraCuesOption", new Vector2(930f, y), size,
            () => PlayerOptions.ExtraCues = !PlayerOptions.ExtraCues,
            () => PlayerOptions.ExtraCues ? "EXTRA CUES: ON" : "EXTRA CUES: OFF");
    }

    /// <summary>The next size of the list, after the largest the smallest.</summary>
    private static void StepUiScale()
    {
        var steps = PlayerOptions.UiScaleSteps;
        var now = PlayerOptions.UiScalePercent;
        var next = steps.FirstOrDefault(s => s > now, steps[0]);
        PlayerOptions.UiScalePercent = next;
    }

    private static void Option(Transform page, string name, Vector2 at, Vector2 size, Action step, Func<string> describe)
    {
        var top = Vector2.Zero;
        var button = Ui.Button(page, name, describe(), 26f, ButtonColor, top, at, size, top);
        var option = button.GameObject.AddComponent<OptionButton>();
        option.Label = button.GameObject.GetComponentInChildren<Text>();
        option.Step = step;
        option.Describe = describe;
    }
}
