using Haulroad.Engine;

namespace Haulroad.Game.Platform;

/// <summary>What the player can bind, in the order the Controls tab lists them.</summary>
public enum ControlAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Horn,
    Camera,
    Pause,
    Confirm,
    LiftUp,
    LiftDown,
}

/// <summary>The two kinds of controller the prompts and the Controls tab tell apart; the mouse counts with the keyboard.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}

/// <summary>Where a capture for a new binding stands.</summary>
public enum CaptureState
{
    /// <summary>Nothing is being listened for.</summary>
    Idle,

    /// <summary>Waiting for the player to press the new key or pad button.</summary>
    Listening,

    /// <summary>A key or button was pressed; <see cref="IControlBindings.Captured"/> holds it until it is bound or dropped.</summary>
    Captured,
}

/// <summary>
/// The player's key and pad bindings as the game sees them: short labels for prompts, which device was
/// used last, and rebinding. The host owns the real table (its file and its device names) and implements
/// this; inputs are passed around as the host's own names, which the game only shows or hands back.
/// </summary>
public interface IControlBindings
{
    /// <summary>Rises with every change of a binding and of <see cref="LastDevice"/>.</summary>
    int Version { get; }

    /// <summary>The device the player used last (keys and the mouse count as the keyboard).</summary>
    InputDevice LastDevice { get; }

    /// <summary>Short labels of what works an action on a device, primary first ("W", "↑"; "RT").</summary>
    IReadOnlyList<string> Labels(ControlAction action, InputDevice device);

    /// <summary>The short label of one input name.</summary>
    string LabelOf(string input);

    /// <summary>The capture's state. While it is not idle the host feeds no presses to the game.</summary>
    CaptureState Capture { get; }

    /// <summary>The input name the capture caught, while <see cref="Capture"/> is <see cref="CaptureState.Captured"/>.</summary>
    string? Captured { get; }

    /// <summary>Listens for the next key (keyboard) or pad button or stick push (gamepad). Escape cancels.</summary>
    void BeginCapture(InputDevice device);

    /// <summary>Stops listening and drops whatever was caught.</summary>
    void CancelCapture();

    /// <summary>The other action that already has <paramref name="input"/>, if any.</summary>
    ControlAction? Holder(string input, ControlAction except);

    /// <summary>
    /// Makes <paramref name="input"/> the action's first input on its device, in place of the one it had.
    /// An action that held the input gets that replaced input instead (a swap). Applies at once and is stored.
    /// Ends a capture. Returns false, changing nothing, when the input is not one the host knows.
    /// </summary>
    bool Bind(ControlAction action, string input);

    /// <summary>Puts every action back to its default inputs, and stores that.</summary>
    void ResetToDefaults();
}

/// <summary>The bindings of the running game: set by the host; null where nothing provides them.</summary>
public static class ControlBindings
{
    private static BindingsModule M => Runtime.GetModule<BindingsModule>();

    public static IControlBindings? Current
    {
        get => Runtime.IsBooted ? M.Current : null;
        set => M.Current = value;
    }

    /// <summary>The first label of an action on the device used last, or "" when there is none.</summary>
    public static string Prompt(ControlAction action)
    {
        if (Current is not { } b)
            return "";
        var labels = b.Labels(action, b.LastDevice);
        return labels.Count > 0 ? labels[0] : "";
    }

    private sealed class BindingsModule : EngineModule
    {
        public IControlBindings? Current { get; set; }
    }
}
