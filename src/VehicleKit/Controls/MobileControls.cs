using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>The on-screen driving control schemes, by the numbers the game stores.</summary>
public enum MobileControlType
{
    /// <summary>Gas, brake, left and right buttons.</summary>
    TouchButtons = 1,

    /// <summary>A wheel dragged round with the pointer, with gas and brake pedals.</summary>
    SteeringWheel = 2,
}

/// <summary>
/// The kit's mobile control type: which on-screen scheme is shown. It lasts for the whole run (it is set
/// in the main menu and read in the play scene); keyboard and gamepad work under either scheme.
/// </summary>
public static class MobileControls
{
    private static ControlsModule M => Runtime.GetModule<ControlsModule>();

    public static MobileControlType ControlType
    {
        get => M.Type;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The control types are 1 (touch buttons) and 2 (steering wheel).");
            if (M.Type == value)
                return;
            M.Type = value;
            M.RaiseChanged(value);
        }
    }

    /// <summary>Raised when the control type changes.</summary>
    public static event Action<MobileControlType>? ControlTypeChanged
    {
        add => M.Changed += value;
        remove => M.Changed -= value;
    }

    private sealed class ControlsModule : EngineModule
    {
        public MobileControlType Type { get; set; } = MobileControlType.TouchButtons;

        public event Action<MobileControlType>? Changed;

        public void RaiseChanged(MobileControlType t) => Changed?.Invoke(t);
    }
}

/// <summary>Shows the control set of the kit's current control type and hides the other, and follows changes.</summary>
public sealed class MobileControlSwitch : GameBehaviour
{
    public GameObject? TouchButtons { get; set; }

    public GameObject? SteeringWheel { get; set; }

    protected override void OnEnable()
    {
        MobileControls.ControlTypeChanged += Apply;
        Apply(MobileControls.ControlType);
    }

    protected override void OnDisable() => MobileControls.ControlTypeChanged -= Apply;

    private void Apply(MobileControlType type)
    {
        // Hide first, so the scheme going away releases its inputs before the other one takes over.
        var touch = type == MobileControlType.TouchButtons;
        (touch ? SteeringWheel : TouchButtons)?.SetActive(false);
        (touch ? TouchButtons : SteeringWheel)?.SetActive(true);
    }
}
