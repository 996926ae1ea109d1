using Haulroad.Engine;
using Haulroad.Game.Platform;
using Raylib_cs;

namespace Haulroad.Desktop.Input;

/// <summary>What the devices did in one frame, as the host read them (tests fill it by hand).</summary>
internal sealed class DeviceFrame
{
    /// <summary>Keys that went down this frame (raylib key codes).</summary>
    public List<int> KeysPressed { get; } = [];

    /// <summary>Pad buttons that went down this frame.</summary>
    public List<int> PadButtonsPressed { get; } = [];

    /// <summary>Pad axes pushed past the capture threshold this frame, with their direction.</summary>
    public List<(int Axis, int Sign)> PadAxesPushed { get; } = [];

    public bool MouseClicked { get; set; }

    /// <summary>Whether any key, mouse button or pad input is still held down.</summary>
    public bool AnythingHeld { get; set; }

    public void Clear()
    {
        KeysPressed.Clear();
        PadButtonsPressed.Clear();
        PadAxesPushed.Clear();
        MouseClicked = false;
        AnythingHeld = false;
    }
}

/// <summary>
/// The game's view of the binding table: prompts' labels, the device used last, and rebinding with a
/// capture of the next key or pad button. Every change is applied to the live table at once and stored
/// in bindings.json through the table's own (atomic) save. While a capture runs, and until the key that
/// ended it is let go, the game gets no presses, so the key being bound never also drives or confirms.
/// </summary>
internal sealed class PlayerBindings(BindingTable table, string? dataDir) : IControlBindings
{
    /// <summary>How far a stick or trigger must be pushed to be caught as a binding.</summary>
    public const float AxisCaptureThreshold = 0.6f;

    private InputDevice captureDevice;
    private bool swallowUntilReleased;

    public BindingTable Table { get; private set; } = table;

    public int Version { get; private set; }

    public InputDevice LastDevice { get; private set; }

    public CaptureState Capture { get; private set; }

    public string? Captured { get; private set; }

    /// <summary>
    /// True while presses must not reach the game: the capture is listening, or the key that ended it is
    /// still held. Once it is let go the menu keys work again, so the swap question can be answered with them.
    /// </summary>
    public bool HoldsGameInput => Capture == CaptureState.Listening || swallowUntilReleased;

    /// <summary>Raised after the table changes, so the router drives from the new one.</summary>
    public event Action<BindingTable>? TableChanged;

    public void Feed(DeviceFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var device = frame.KeysPressed.Count > 0 || frame.MouseClicked ? InputDevice.Keyboard
            : frame.PadButtonsPressed.Count > 0 || frame.PadAxesPushed.Count > 0 ? InputDevice.Gamepad
            : LastDevice;
        if (device != LastDevice)
        {
            LastDevice = device;
            Version++;
        }

        if (Capture == CaptureState.Listening)
            Listen(frame);
        if (swallowUntilReleased && Capture != CaptureState.Listening && !frame.AnythingHeld)
            swallowUntilReleased = false;
    }

    private void Listen(DeviceFrame frame)
    {
        if (frame.KeysPressed.Contains((int)KeyboardKey.Escape))
        {
            CancelCapture();
            return;
        }

        string? caught = null;
        if (captureDevice == InputDevice.Keyboard)
        {
            foreach (var key in frame.KeysPressed)
            {
                if (Enum.IsDefined((KeyboardKey)key) && key != (int)KeyboardKey.Null)
                {
                    caught = new Binding(BindingKind.Key, key).ToString();
                    break;
                }
            }
        }
        else if (frame.PadButtonsPressed.Count > 0)
        {
            caught = new Binding(BindingKind.PadButton, frame.PadButtonsPressed[0]).ToString();
        }
        else if (frame.PadAxesPushed.Count > 0)
        {
            var (axis, sign) = frame.PadAxesPushed[0];
            caught = new Binding(BindingKind.PadAxis, axis, sign).ToString();
        }

        if (caught is null)
            return;
        Captured = caught;
        Capture = CaptureState.Captured;
        Version++;
    }

    public void BeginCapture(InputDevice device)
    {
        captureDevice = device;
        Captured = null;
        Capture = CaptureState.Listening;
        swallowUntilReleased = true;
        Version++;
    }

    public void CancelCapture()
    {
        if (Capture == CaptureState.Idle)
            return;
        Capture = CaptureState.Idle;
        Captured = null;
        Version++;
    }

    public IReadOnlyList<string> Labels(ControlAction action, InputDevice device)
    {
        var list = new List<string>(2);
        foreach (var b in Table.For(ToBind(action)))
        {
            // A trigger is both an axis and a button to raylib: one label is enough.
            if (DeviceOf(b) == device && !list.Contains(Label(b)))
                list.Add(Label(b));
        }

        return list;
    }

    public string LabelOf(string input) => Binding.Parse(input) is { } b ? Label(b) : input;

    public ControlAction? Holder(string input, ControlAction except)
    {
        if (Binding.Parse(input) is not { } b)
            return null;
        foreach (var (action, list) in Table.Map)
        {
            if (list.Contains(b) && FromBind(action) is { } a && a != except)
                return a;
        }

        return null;
    }

    public bool Bind(ControlAction action, string input)
    {
        if (Binding.Parse(input) is not { } b)
            return false;
        var target = ToBind(action);
        var device = DeviceOf(b);
        var mine = Table.Map.TryGetValue(target, out var l) ? l : Table.Map[target] = [];
        if (mine.Remove(b))
        {
            // Already one of this action's inputs: it becomes the first, the rest stay.
            var first = mine.FindIndex(x => DeviceOf(x) == device);
            mine.Insert(first < 0 ? 0 : first, b);
        }
        else
        {
            var slot = mine.FindIndex(x => DeviceOf(x) == device);
            Binding? replaced = slot >= 0 ? mine[slot] : null;

            // Whoever had the input gets what this action gives up (a swap), or just loses it when it gives up nothing.
            foreach (var (other, list) in Table.Map)
            {
                var at = other == target ? -1 : list.IndexOf(b);
                if (at < 0)
                    continue;
                if (replaced is { } r && !list.Contains(r))
                    list[at] = r;
                else
                    list.RemoveAt(at);
            }

            if (slot >= 0)
                mine[slot] = b;
            else
                mine.Insert(0, b);
        }

        // An action left with nothing on a device it had gets its default back: every action stays reachable.
        var defaults = BindingTable.Defaults();
        foreach (var (other, list) in Table.Map)
        {
            if (list.Count == 0)
                list.AddRange(defaults.For(other).Where(d => !Table.Map.Values.Any(v => v.Contains(d))));
        }

        Capture = CaptureState.Idle;
        Captured = null;
        Changed();
        return true;
    }

    public void ResetToDefaults()
    {
        Table = BindingTable.Defaults();
        CancelCapture();
        Changed();
    }

    private void Changed()
    {
        Version++;
        TableChanged?.Invoke(Table);
        if (dataDir is null)
            return;
        try
        {
            Table.Save(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Bindings could not be saved ({StorageProblem.Describe(e)}); they apply until the game is closed.");
        }
    }

    internal static InputDevice DeviceOf(Binding b) => b.Kind is BindingKind.PadButton or BindingKind.PadAxis ? InputDevice.Gamepad : InputDevice.Keyboard;

    internal static BindAction ToBind(ControlAction a) => Enum.Parse<BindAction>(a.ToString());

    internal static ControlAction? FromBind(BindAction a) => Enum.TryParse<ControlAction>(a.ToString(), out var c) ? c : null;

    /// <summary>What a prompt shows for an input: short, in capitals, the way keys and pad buttons are printed.</summary>
    internal static string Label(Binding b) => b.Kind switch
    {
        BindingKind.Key => KeyLabel((KeyboardKey)b.Code),
        BindingKind.Mouse => (MouseButton)b.Code switch
        {
            MouseButton.Left => "LMB",
            MouseButton.Right => "RMB",
            MouseButton.Middle => "MMB",
            var m => "MOUSE " + m.ToString().ToUpperInvariant(),
        },
        BindingKind.PadButton => PadLabel((GamepadButton)b.Code),
        _ => (GamepadAxis)b.Code switch
        {
            GamepadAxis.LeftTrigger => "LT",
            GamepadAxis.RightTrigger => "RT",
            GamepadAxis.LeftX => b.Sign < 0 ? "LS ←" : "LS →",
            GamepadAxis.LeftY => b.Sign < 0 ? "LS ↑" : "LS ↓",
            GamepadAxis.RightX => b.Sign < 0 ? "RS ←" : "RS →",
            _ => b.Sign < 0 ? "RS ↑" : "RS ↓",
        },
    };

    private static string KeyLabel(KeyboardKey k) => k switch
    {
        KeyboardKey.Up => "↑",
        KeyboardKey.Down => "↓",
        KeyboardKey.Left => "←",
        KeyboardKey.Right => "→",
        KeyboardKey.Escape => "ESC",
        KeyboardKey.Enter => "ENTER",
        KeyboardKey.KpEnter => "NUM ENTER",
        KeyboardKey.Space => "SPACE",
        KeyboardKey.PageUp => "PG UP",
        KeyboardKey.PageDown => "PG DN",
        KeyboardKey.Backspace => "BKSP",
        KeyboardKey.LeftShift => "L SHIFT",
        KeyboardKey.RightShift => "R SHIFT",
        KeyboardKey.LeftControl => "L CTRL",
        KeyboardKey.RightControl => "R CTRL",
        KeyboardKey.LeftAlt => "L ALT",
        KeyboardKey.RightAlt => "R ALT",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (k - KeyboardKey.Zero))).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => "NUM " + (char)('0' + (k - KeyboardKey.Kp0)),
        _ => k.ToString().ToUpperInvariant(),
    };

    private static string PadLabel(GamepadButton g) => g switch
    {
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.LeftTrigger2 => "LT",
        GamepadButton.RightTrigger2 => "RT",
        GamepadButton.LeftFaceUp => "D-PAD ↑",
        GamepadButton.LeftFaceDown => "D-PAD ↓",
        GamepadButton.LeftFaceLeft => "D-PAD ←",
        GamepadButton.LeftFaceRight => "D-PAD →",
        GamepadButton.MiddleLeft => "BACK",
        GamepadButton.MiddleRight => "START",
        GamepadButton.Middle => "GUIDE",
        GamepadButton.LeftThumb => "LS",
        GamepadButton.RightThumb => "RS",
        _ => g.ToString().ToUpperInvariant(),
    };
}
