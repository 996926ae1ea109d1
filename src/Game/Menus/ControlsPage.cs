using Haulroad.Engine;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Menus;

/// <summary>
/// The settings panel's list of bindings: every action with its keyboard and pad inputs. Pressing a cell
/// listens for the new key or pad button (Escape or Cancel stops); an input another action already has
/// asks first whether to swap the two; Reset puts the defaults back. The host applies and stores every
/// change at once. Without host bindings (a headless run) the list says so and offers nothing.
/// </summary>
public sealed class ControlsPage : GameBehaviour
{
    /// <summary>Names shown for the actions, in list order.</summary>
    public static IReadOnlyDictionary<ControlAction, string> ActionNames { get; } = new Dictionary<ControlAction, string>
    {
        [ControlAction.Throttle] = "GAS",
        [ControlAction.Brake] = "BRAKE",
        [ControlAction.SteerLeft] = "STEER LEFT",
        [ControlAction.SteerRight] = "STEER RIGHT",
        [ControlAction.Handbrake] = "HANDBRAKE",
        [ControlAction.Horn] = "HORN",
        [ControlAction.Camera] = "CAMERA",
        [ControlAction.Pause] = "PAUSE",
        [ControlAction.Confirm] = "CONFIRM",
        [ControlAction.LiftUp] = "LIFT UP",
        [ControlAction.LiftDown] = "LIFT DOWN",
    };

    public const string IdleHint = "Select a key or pad cell, then press the new key or button.";
    public const string NoBindingsHint = "Key and pad bindings are set in the desktop game.";

    private readonly Dictionary<(ControlAction, InputDevice), Cell> cells = [];
    // Forces the next refresh: no host version is ever this.
    private const int Stale = int.MinValue;

    private int version = Stale;
    private IControlBindings? source;
    private (ControlAction Action, InputDevice Device)? editing;
    private (ControlAction Action, string Input, ControlAction Holder)? asking;

    public Text? Status;
    public Button? ResetButton;
    public Button? CancelButton;

    /// <summary>The swap question: its panel, text and two answers.</summary>
    public GameObject? SwapPanel;
    public Text? SwapText;
    public Button? SwapButton;
    public Button? KeepButton;

    public sealed record Cell(Button Button, Text Label);

    /// <summary>The cell being edited, if any.</summary>
    public (ControlAction Action, InputDevice Device)? Editing => editing;

    public void AddCell(ControlAction action, InputDevice device, Button button, Text label)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(label);
        cells[(action, device)] = new Cell(button, label);
        button.OnClick += () => Edit(action, device);
    }

    public Cell CellOf(ControlAction action, InputDevice device) => cells[(action, device)];

    protected override void Awake()
    {
        if (ResetButton is not null)
            ResetButton.OnClick += ResetToDefaults;
        if (CancelButton is not null)
            CancelButton.OnClick += StopEditing;
        if (SwapButton is not null)
            SwapButton.OnClick += ConfirmSwap;
        if (KeepButton is not null)
            KeepButton.OnClick += StopEditing;
        if (SwapPanel?.GetComponent<FocusScope>() is { } scope)
            scope.Cancelled += StopEditing;
    }

    protected override void OnEnable()
    {
        version = Stale;
        Refresh();
    }

    /// <summary>Leaving the page (another tab, the panel closed) stops a capture: no key is caught unseen.</summary>
    protected override void OnDisable()
    {
        if (editing is not null)
            StopEditing();
    }

    protected override void LateUpdate()
    {
        var b = ControlBindings.Current;
        if (b is not null && editing is { } e && asking is null)
        {
            if (b.Capture == CaptureState.Idle)
            {
                // Escape ended it in the host.
                editing = null;
                version = Stale;
            }
            else if (b.Capture == CaptureState.Captured && b.Captured is { } input)
            {
                if (b.Holder(input, e.Action) is { } holder)
                {
                    asking = (e.Action, input, holder);
                    version = Stale;
                }
                else
                {
                    b.Bind(e.Action, input);
                    editing = null;
                }
            }
        }

        Refresh();
    }

    private void Edit(ControlAction action, InputDevice device)
    {
        if (ControlBindings.Current is not { } b)
            return;
        ClickSound();
        asking = null;
        editing = (action, device);
        b.BeginCapture(device);
        version = Stale;
        Refresh();
    }

    private void ConfirmSwap()
    {
        if (ControlBindings.Current is { } b && asking is { } a)
        {
            ClickSound();
            b.Bind(a.Action, a.Input);
        }

        asking = null;
        editing = null;
        version = Stale;
        Refresh();
    }

    private void StopEditing()
    {
        ControlBindings.Current?.CancelCapture();
        asking = null;
        editing = null;
        version = Stale;
        Refresh();
    }

    private void ResetToDefaults()
    {
        if (ControlBindings.Current is not { } b)
            return;
        ClickSound();
        asking = null;
        editing = null;
        b.ResetToDefaults();
        Refresh();
    }

    private void Refresh()
    {
        var b = ControlBindings.Current;
        var stamp = b?.Version ?? -1;
        if (ReferenceEquals(b, source) && stamp == version)
            return;
        source = b;
        version = stamp;
        foreach (var ((action, device), cell) in cells)
        {
            cell.Button.Interactable = b is not null && asking is null;
            string text;
            if (b is null)
                text = "-";
            else if (editing is { } e && e.Action == action && e.Device == device)
                text = device == InputDevice.Keyboard ? "PRESS A KEY" : "PRESS A BUTTON";
            else
                text = CellText(b.Labels(action, device));
            if (cell.Label.Value != text)
                cell.Label.Value = text;
        }

        if (ResetButton is not null)
            ResetButton.Interactable = b is not null && editing is null;
        CancelButton?.GameObject.SetActive(editing is not null && asking is null);
        SwapPanel?.SetActive(asking is not null);
        if (asking is { } q && SwapText is not null && b is not null)
            SwapText.Value = $"{b.LabelOf(q.Input)} already works {ActionNames[q.Holder]}. Swap it with {ActionNames[q.Action]}?";
        if (Status is not null)
        {
            Status.Value = b is null ? NoBindingsHint
                : asking is not null ? "Swap the two, or cancel to keep both as they are."
                : editing is { } e ? $"{ActionNames[e.Action]}: press the new {(e.Device == InputDevice.Keyboard ? "key" : "pad button or stick")}. Esc cancels."
                : IdleHint;
        }
    }

    /// <summary>The first two inputs when they fit a cell, else the first.</summary>
    private static string CellText(IReadOnlyList<string> labels)
    {
        if (labels.Count == 0)
            return "-";
        if (labels.Count == 1)
            return labels[0];
        var two = labels[0] + "  " + labels[1];
        return two.Length <= MaxCellLetters ? two : labels[0];
    }

    private const int MaxCellLetters = 11;

    private static void ClickSound() => ITSoundManager.Instance?.ITButtonClickSound?.Play();
}
