/*
 * Builds the on-screen driving controls as a tree of UI objects: a full-size root with two sibling
 * panels, one holding four touch buttons, the other a wheel and two pedals. Build creates the
 * parts through the private helpers and assigns them to the control components, whose setters
 * subscribe to the press and steer events. A switch on the root then follows
 * MobileControls.ControlType, which Build also reads to choose the panel shown first. Nothing is
 * kept between calls, so each call adds another complete set under the given canvas.
 */
using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>The parts of the on-screen driving controls made by <see cref="MobileControlsBuilder"/>.</summary>
public sealed record MobileControlsLayout(
    GameObject Root,
    MobileControlSwitch Switch,
    TouchButtonControls Touch,
    SteeringWheelControls Wheel);

/// <summary>
/// Lays both on-screen control sets out on a canvas sized for the 1920×1080 reference: steering in the
/// bottom-left corner, pedals in the bottom-right. Only the set of the kit's control type is shown.
/// </summary>
public static class MobileControlsBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with Y growing downwards, so y = 1 is the bottom edge
    /// and a negative Y offset moves a control up from it.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Color ButtonColor = new(0.1f, 0.12f, 0.16f, 0.55f);
    private static readonly Color GasColor = new(0.18f, 0.62f, 0.25f, 0.7f);
    private static readonly Color BrakeColor = new(0.78f, 0.2f, 0.16f, 0.7f);

    public const float Margin = 48f;
    public const float ButtonSize = 190f;
    public const float PedalWidth = 180f;
    public const float GasHeight = 260f;
    public const float WheelSize = 380f;

    /// <summary>Builds the controls under a canvas (or any full-canvas UI object).</summary>
    public static MobileControlsLayout Build(Transform canvas, string name = "MobileControls")
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = Panel(name, canvas);

        var touchRoot = Panel("TouchButtons", root.Transform);
        var touch = touchRoot.AddComponent<TouchButtonControls>();
        touch.Left = MakeButton("Left", touchRoot.Transform, BottomLeft, new Vector2(Margin, -Margin), new Vector2(ButtonSize, ButtonSize), ButtonColor, "<");
        // The offset steps past the left button and a gap of 36: 48 + 190 + 36 = 274 units from
        // the left edge.
        touch.Right = MakeButton("Right", touchRoot.Transform, BottomLeft, new Vector2(Margin + ButtonSize + 36f, -Margin), new Vector2(ButtonSize, ButtonSize), ButtonColor, ">");
        touch.Gas = MakeButton("Gas", touchRoot.Transform, BottomRight, new Vector2(-Margin, -Margin), new Vector2(PedalWidth, GasHeight), GasColor, "GAS");
        // Mirrored from the right edge: -48 - 180 - 36 = -264, which clears the gas pedal's width
        // and leaves the same gap of 36.
        touch.Brake = MakeButton("Brake", touchRoot.Transform, BottomRight, new Vector2(-Margin - PedalWidth - 36f, -Margin), new Vector2(PedalWidth, ButtonSize), BrakeColor, "BRAKE");

        var wheelRoot = Panel("SteeringWheel", root.Transform);
        var controls = wheelRoot.AddComponent<SteeringWheelControls>();
        controls.Wheel = MakeWheel(wheelRoot.Transform);
        // The pedals repeat the touch set's placement but are separate buttons, since hiding a
        // panel hides all its children.
        controls.Gas = MakeButton("Gas", wheelRoot.Transform, BottomRight, new Vector2(-Margin, -Margin), new Vector2(PedalWidth, GasHeight), GasColor, "GAS");
        controls.Brake = MakeButton("Brake", wheelRoot.Transform, BottomRight, new Vector2(-Margin - PedalWidth - 36f, -Margin), new Vector2(PedalWidth, ButtonSize), BrakeColor, "BRAKE");

        // The switch sits on the root, which stays active while the panels are toggled. On a panel
        // it would be disabled along with it and lose its subscription to control type changes.
        var sw = root.AddComponent<MobileControlSwitch>();
        sw.TouchButtons = touchRoot;
        sw.SteeringWheel = wheelRoot;
        // Start with the right set showing, so nothing flickers before the switch wakes.
        var touchShown = MobileControls.ControlType == MobileControlType.TouchButtons;
        touchRoot.SetActive(touchShown);
        wheelRoot.SetActive(!touchShown);
        return new MobileControlsLayout(root, sw, touch, controls);
    }

    /// <summary>
    /// Stretching over the parent lets children anchor to the corners of the whole canvas instead
    /// of a smaller box.
    /// </summary>
    private static GameObject Panel(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    private static Button MakeButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Anchor(anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 28f;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = new GameObject("Label", go.Transform);
        text.AddComponent<RectTransform>().Stretch();
        var t = text.AddComponent<Text>();
        t.Value = label;
        // One-character labels such as "<" are drawn as large symbols at 96; words such as "BRAKE"
        // drop to 44 to fit the button's width.
        t.FontSize = label.Length > 1 ? 44f : 96f;
        t.Color = Color.White;
        t.Outline = true;
        return button;
    }

    private static SteeringWheel MakeWheel(Transform parent)
    {
        var go = new GameObject("Wheel", parent);
        go.AddComponent<RectTransform>().Anchor(BottomLeft, new Vector2(Margin, -Margin), new Vector2(WheelSize, WheelSize));
        var rim = go.AddComponent<Image>();
        rim.Color = new Color(0.1f, 0.12f, 0.16f, 0.6f);
        // Half the side length as corner radius turns the square image into a circle; the hub
        // (0.38 and 0.19 of the size) and the knob (64 and 32) do the same.
        rim.CornerRadius = WheelSize / 2f;

        var hub = new GameObject("Hub", go.Transform);
        hub.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelSize * 0.38f, WheelSize * 0.38f));
        var hubImage = hub.AddComponent<Image>();
        hubImage.Color = new Color(0.85f, 0.87f, 0.9f, 0.55f);
        hubImage.CornerRadius = WheelSize * 0.19f;
        // The hub ignores the pointer, so a press on it reaches the rim image, whose object
        // carries the SteeringWheel handlers.
        hubImage.RaycastTarget = false;

        var knob = new GameObject("Knob", go.Transform);
        var knobRect = knob.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Color = new Color(0.98f, 0.7f, 0.1f, 0.95f);
        knobImage.CornerRadius = 32f;
        knobImage.RaycastTarget = false;

        var wheel = go.AddComponent<SteeringWheel>();
        // The wheel moves its knob only when the angle changes, so the starting position is set by
        // hand below: 0.72 * 380 * 0.5 = 136.8 units above the centre, the same point the wheel
        // computes for angle 0.
        wheel.Knob = knobRect;
        // Straight ahead: the knob sits at the top of the rim.
        knobRect.AnchoredPosition = new Vector2(0f, -wheel.KnobRadius * WheelSize * 0.5f);
        return wheel;
    }
}
