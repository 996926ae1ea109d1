using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Platform;
using Haulroad.VehicleKit;
using Raylib_cs;

namespace Haulroad.Desktop.Input;

/// <summary>Reads this frame's presses from raylib into a <see cref="DeviceFrame"/>, after the router has drained the key queue.</summary>
internal sealed class DeviceReader
{
    private static readonly GamepadButton[] PadButtons = [.. Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown)];
    private static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();
    private static readonly KeyboardKey[] Keys = [.. Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null)];
    private readonly bool[] axisWasPushed = new bool[PadAxes.Length];

    public DeviceFrame Frame { get; } = new();

    /// <param name="keysPressed">The router's keys of this frame.</param>
    /// <param name="needHeld">Whether to look for anything still held (costly; only while a capture's key must be let go).</param>
    public DeviceFrame Read(IReadOnlyCollection<int> keysPressed, bool needHeld)
    {
        var f = Frame;
        f.Clear();
        f.KeysPressed.AddRange(keysPressed);
        f.MouseClicked = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right);
        var pad = Raylib.IsGamepadAvailable(0);
        if (pad)
        {
            foreach (var b in PadButtons)
            {
                if (Raylib.IsGamepadButtonPressed(0, b))
                    f.PadButtonsPressed.Add((int)b);
            }

            for (var i = 0; i < PadAxes.Length; i++)
            {
                var axis = PadAxes[i];
                var trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
                var raw = Raylib.GetGamepadAxisMovement(0, axis);
                var plus = InputRouter.ShapeAxis(trigger, raw, 1);
                var minus = trigger ? 0f : InputRouter.ShapeAxis(false, raw, -1);
                var pushed = Math.Max(plus, minus) >= PlayerBindings.AxisCaptureThreshold;
                if (pushed && !axisWasPushed[i])
                    f.PadAxesPushed.Add(((int)axis, plus >= minus ? 1 : -1));
                axisWasPushed[i] = pushed;
            }
        }

        if (needHeld)
            f.AnythingHeld = AnythingHeld(pad);
        return f;
    }

    private static bool AnythingHeld(bool pad)
    {
        foreach (var k in Keys)
        {
            if (Raylib.IsKeyDown(k))
                return true;
        }

        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right))
            return true;
        if (!pad)
            return false;
        foreach (var b in PadButtons)
        {
            if (Raylib.IsGamepadButtonDown(0, b))
                return true;
        }

        return false;
    }
}

/// <summary>
/// The keyboard throttle as a toggle, when the player chose it: a press of a throttle key holds the
/// throttle on until the next press, a brake key press, or anything that takes the driving controls
/// away (a panel, a hand-over to another vehicle). The pad's trigger stays as it is.
/// </summary>
internal sealed class ThrottleToggle
{
    private bool latched;
    private GameObject? vehicle;

    public bool Latched => latched;

    /// <param name="throttleKeyPressed">Whether a keyboard throttle input went down this frame.</param>
    /// <param name="brakeKeyPressed">Whether a keyboard brake input went down this frame.</param>
    public void Apply(bool throttleKeyPressed, bool brakeKeyPressed)
    {
        if (!PlayerOptions.ThrottleToggle)
        {
            latched = false;
            return;
        }

        var current = PlayerRegistry.ActiveVehicle;
        if (!ReferenceEquals(current, vehicle) || !DriverInput.IsAllowed)
        {
            vehicle = current;
            latched = false;
            if (!DriverInput.IsAllowed)
                return;
        }

        if (brakeKeyPressed)
            latched = false;
        else if (throttleKeyPressed)
            latched = !latched;

        // Holding the key does nothing by itself in this mode: only the latch and the other devices drive.
        Engine.Input.SetAxis(InputAxis.Throttle, latched ? 1f : PadThrottle);
    }

    /// <summary>The throttle from anything but the keys (pad, mouse), set by the host before <see cref="Apply"/>.</summary>
    public float PadThrottle { get; set; }
}

/// <summary>What the host does each frame with the bindings beyond the router: the device used last, captures, the throttle toggle.</summary>
internal sealed class BindingsHost
{
    private readonly DeviceReader reader = new();
    private readonly ThrottleToggle toggle = new();

    public BindingsHost(PlayerBindings bindings, InputRouter router)
    {
        Bindings = bindings;
        Router = router;
        bindings.TableChanged += t => router.Bindings = t;
    }

    public PlayerBindings Bindings { get; }

    public InputRouter Router { get; }

    /// <summary>After the router has fed the engine: reads the devices, runs a capture and holds the game's input back while it does.</summary>
    public void Update()
    {
        var frame = reader.Read(Router.KeysPressed, Bindings.HoldsGameInput);
        Bindings.Feed(frame);
        if (Bindings.HoldsGameInput)
        {
            Engine.Input.ReleaseAll();
            return;
        }

        if (!Router.DrivesInput)
            return;
        toggle.PadThrottle = Router.ValueWithoutKeys(BindAction.Throttle);
        toggle.Apply(Router.KeyActionPressed(BindAction.Throttle), Router.KeyActionPressed(BindAction.Brake));
    }

    /// <summary>Makes the bindings the game's for this run.</summary>
    public void Install() => ControlBindings.Current = Bindings;
}
