using System.Numerics;
using Haulroad.Engine;
using Raylib_cs;

namespace Haulroad.Desktop.Input;

/// <summary>
/// Feeds the engine from the window each frame: the mouse into the UI pointer events, keys, mouse
/// bindings and the first gamepad into the driving axes and buttons. Mouse bindings do nothing while
/// the pointer is over (or holding) a UI element. A key or click that goes down and up between two
/// frames still counts as one press: keys come from raylib's queue of key presses, clicks from the
/// <see cref="MouseLatch"/>.
/// </summary>
internal sealed class InputRouter(BindingTable bindings)
{
    private const float StickDeadZone = 0.15f;

    private readonly HashSet<int> keysPressedThisFrame = [];
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private bool leftHeld;

    public BindingTable Bindings { get; set; } = bindings;

    /// <summary>Keeps clicks shorter than a frame; null where the window does not allow it.</summary>
    public MouseLatch? Latch { get; set; }

    /// <summary>
    /// Whether keys and the gamepad drive the engine's axes and buttons. Off while the automated
    /// driver plays, which sets the same axes itself; the pointer still reaches the UI.
    /// </summary>
    public bool DrivesInput { get; set; } = true;

    public void Update()
    {
        Latch?.Poll();
        keysPressedThisFrame.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            keysPressedThisFrame.Add(key);

        // Mouse positions are in screen coordinates; the UI lays out in render pixels (they differ on high-DPI displays).
        var sw = Math.Max(1, Raylib.GetScreenWidth());
        var sh = Math.Max(1, Raylib.GetScreenHeight());
        var scale = new Vector2(Raylib.GetRenderWidth() / (float)sw, Raylib.GetRenderHeight() / (float)sh);
        var p = Raylib.GetMousePosition() * scale;
        Engine.Input.PointerPosition = p;
        if (p != lastPointer)
        {
            UISystem.PointerMove(p);
            lastPointer = p;
        }

        // A click inside one frame is a press and a release at the same point, in this frame.
        if (!leftHeld && (Raylib.IsMouseButtonPressed(MouseButton.Left) || ClickedWithinFrame(MouseButton.Left)))
        {
            leftHeld = true;
            UISystem.PointerDown(p);
        }

        if (leftHeld && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            leftHeld = false;
            UISystem.PointerUp(p);
        }

        if (!DrivesInput)
            return;
        var mouseAllowed = !UISystem.IsPointerOverUI;
        var steer = Value(BindAction.SteerRight, mouseAllowed) - Value(BindAction.SteerLeft, mouseAllowed);
        Engine.Input.SetAxis(InputAxis.Steer, steer);
        Engine.Input.SetAxis(InputAxis.Throttle, Value(BindAction.Throttle, mouseAllowed));
        Engine.Input.SetAxis(InputAxis.Brake, Value(BindAction.Brake, mouseAllowed));
        Engine.Input.SetButton(InputButton.Handbrake, Value(BindAction.Handbrake, mouseAllowed) > 0.5f);
        Engine.Input.SetButton(InputButton.Horn, Value(BindAction.Horn, mouseAllowed) > 0.5f);
        Engine.Input.SetButton(InputButton.Camera, Value(BindAction.Camera, mouseAllowed) > 0.5f);
        Engine.Input.SetButton(InputButton.Pause, Value(BindAction.Pause, mouseAllowed) > 0.5f);
        Engine.Input.SetButton(InputButton.Confirm, Value(BindAction.Confirm, mouseAllowed) > 0.5f);
        Engine.Input.SetButton(InputButton.LiftUp, Value(BindAction.LiftUp, mouseAllowed) > 0.5f);
        Engine.Input.SetButton(InputButton.LiftDown, Value(BindAction.LiftDown, mouseAllowed) > 0.5f);
    }

    /// <summary>The keys that went down since the last frame (raylib key codes).</summary>
    public IReadOnlyCollection<int> KeysPressed => keysPressedThisFrame;

    /// <summary>Whether the key went down since the last frame, even if it is already up again.</summary>
    public bool KeyPressedThisFrame(KeyboardKey key) => keysPressedThisFrame.Contains((int)key) || Raylib.IsKeyPressed(key);

    /// <summary>Whether one of the action's keys went down this frame.</summary>
    public bool KeyActionPressed(BindAction action)
    {
        var list = Bindings.For(action);
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Kind == BindingKind.Key && KeyPressedThisFrame((KeyboardKey)b.Code))
                return true;
        }

        return false;
    }

    /// <summary>An action's strength from its mouse and pad inputs alone, 0..1.</summary>
    public float ValueWithoutKeys(BindAction action) => Value(action, !UISystem.IsPointerOverUI, withKeys: false);

    private bool ClickedWithinFrame(MouseButton button) => Latch?.ReleasedSinceLastPoll(button) == true;

    /// <summary>The strongest of an action's inputs, 0..1.</summary>
    private float Value(BindAction action, bool mouseAllowed, bool withKeys = true)
    {
        var v = 0f;
        // Indexed: a foreach over the interface would box its enumerator, eleven times a frame.
        var list = Bindings.For(action);
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!withKeys && b.Kind == BindingKind.Key)
                continue;
            var x = b.Kind switch
            {
                BindingKind.Key => Raylib.IsKeyDown((KeyboardKey)b.Code) || keysPressedThisFrame.Contains(b.Code) ? 1f : 0f,
                BindingKind.Mouse => mouseAllowed && (Raylib.IsMouseButtonDown((MouseButton)b.Code) || ClickedWithinFrame((MouseButton)b.Code)) ? 1f : 0f,
                BindingKind.PadButton => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, (GamepadButton)b.Code) ? 1f : 0f,
                _ => Raylib.IsGamepadAvailable(0) ? AxisValue((GamepadAxis)b.Code, b.Sign) : 0f,
            };
            v = Math.Max(v, x);
        }

        return v;
    }

    internal static float AxisValue(GamepadAxis axis, int sign)
    {
        var raw = Raylib.GetGamepadAxisMovement(0, axis);
        return ShapeAxis(axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger, raw, sign);
    }

    /// <summary>Triggers rest at -1 and press to +1; sticks centre at 0 with a dead zone.</summary>
    internal static float ShapeAxis(bool trigger, float raw, int sign)
    {
        if (!float.IsFinite(raw))
            return 0f;
        if (trigger)
            return Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
        var v = raw * sign;
        return v <= StickDeadZone ? 0f : Math.Clamp((v - StickDeadZone) / (1f - StickDeadZone), 0f, 1f);
    }
}
