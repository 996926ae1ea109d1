using Haulroad.Engine;
using Raylib_cs;

namespace Haulroad.Desktop.Input;

/// <summary>
/// The fixed menu keys: arrows and Tab move the focus, Enter and Space press, Esc and Backspace go
/// back; on the first gamepad the d-pad or the left stick move, the bottom face button presses and
/// the right one goes back. Held arrows, Tab and a held stick repeat; presses do not. They reach the UI only while a panel
/// is navigable, so they never take a key from driving.
/// </summary>
internal sealed class MenuKeys
{
    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.6f;

    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    internal static readonly (KeyboardKey Key, NavCommand Command)[] Keys =
    [
        (KeyboardKey.Up, NavCommand.Up),
        (KeyboardKey.Down, NavCommand.Down),
        (KeyboardKey.Left, NavCommand.Left),
        (KeyboardKey.Right, NavCommand.Right),
        (KeyboardKey.Enter, NavCommand.Submit),
        (KeyboardKey.KpEnter, NavCommand.Submit),
        (KeyboardKey.Space, NavCommand.Submit),
        (KeyboardKey.Escape, NavCommand.Cancel),
        (KeyboardKey.Backspace, NavCommand.Cancel),
    ];

    internal static readonly (GamepadButton Button, NavCommand Command)[] PadButtons =
    [
        (GamepadButton.LeftFaceUp, NavCommand.Up),
        (GamepadButton.LeftFaceDown, NavCommand.Down),
        (GamepadButton.LeftFaceLeft, NavCommand.Left),
        (GamepadButton.LeftFaceRight, NavCommand.Right),
        (GamepadButton.RightFaceDown, NavCommand.Submit),
        (GamepadButton.RightFaceRight, NavCommand.Cancel),
    ];

    /// <summary>Every command the keyboard can give.</summary>
    internal static IEnumerable<NavCommand> KeyboardCommands => Keys.Select(k => k.Command).Append(TabCommand(false)).Append(TabCommand(true));

    /// <summary>Every command the gamepad's buttons can give (the stick adds only directions).</summary>
    internal static IEnumerable<NavCommand> PadCommands => PadButtons.Select(b => b.Command);

    private NavCommand? stickHeld;
    private float stickRepeatAt;
    private float clock;

    private static bool IsMove(NavCommand c) => c is not (NavCommand.Submit or NavCommand.Cancel);

    /// <summary>Tab moves forward, Shift+Tab back.</summary>
    internal static NavCommand TabCommand(bool shift) => shift ? NavCommand.Previous : NavCommand.Next;

    /// <summary>The stick's direction, if it leans far enough; the stronger axis wins.</summary>
    internal static NavCommand? StickCommand(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold)
            return null;
        return MathF.Abs(x) >= MathF.Abs(y) ? (x > 0 ? NavCommand.Right : NavCommand.Left) : (y > 0 ? NavCommand.Down : NavCommand.Up);
    }

    /// <summary>Sends this frame's menu commands, after the router has read the frame's key presses and before the engine's step.</summary>
    public void Update(float dt, InputRouter router)
    {
        clock += dt;
        foreach (var (key, command) in Keys)
        {
            // Only moves repeat: a held Enter must not press the button that its first press brought up.
            if (router.KeyPressedThisFrame(key) || (IsMove(command) && Raylib.IsKeyPressedRepeat(key)))
                UINavigation.Send(command);
        }

        if (router.KeyPressedThisFrame(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
            UINavigation.Send(TabCommand(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)));

        if (!Raylib.IsGamepadAvailable(0))
        {
            stickHeld = null;
            return;
        }

        foreach (var (button, command) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(0, button))
                UINavigation.Send(command);
        }

        var stick = StickCommand(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        if (stick != stickHeld)
        {
            stickHeld = stick;
            stickRepeatAt = clock + RepeatDelay;
            if (stick is { } first)
                UINavigation.Send(first);
        }
        else if (stick is { } held && clock >= stickRepeatAt)
        {
            stickRepeatAt = clock + RepeatInterval;
            UINavigation.Send(held);
        }
    }
}
