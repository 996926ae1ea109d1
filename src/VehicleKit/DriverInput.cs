using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>
/// What the player's hands say this frame: the keyboard and gamepad (engine input) plus the on-screen
/// controls, summed and clamped. The player vehicle reads only this. While the game's
/// <see cref="Allowed"/> gate says no (a panel covers the driving controls), every input reads as none.
/// </summary>
public static class DriverInput
{
    private static DriverInputModule M => Runtime.GetModule<DriverInputModule>();

    /// <summary>
    /// Whether driving input counts now; null (the default) lets it through. The game sets it to say
    /// when something covers the driving controls, so keys and pad cannot drive where a finger could not.
    /// </summary>
    public static Func<bool>? Allowed
    {
        get => M.Allowed;
        set => M.Allowed = value;
    }

    /// <summary>True unless the <see cref="Allowed"/> gate holds driving input back.</summary>
    public static bool IsAllowed => M.Allowed?.Invoke() ?? true;

    /// <summary>-1 full left .. +1 full right.</summary>
    public static float Steer => IsAllowed ? Math.Clamp(Input.GetAxis(InputAxis.Steer) + M.Steer, -1f, 1f) : 0f;

    /// <summary>0..1.</summary>
    public static float Throttle => IsAllowed ? Math.Clamp(Input.GetAxis(InputAxis.Throttle) + M.Throttle, 0f, 1f) : 0f;

    /// <summary>0..1; brakes while moving forward and reverses once stopped.</summary>
    public static float Brake => IsAllowed ? Math.Clamp(Input.GetAxis(InputAxis.Brake) + M.Brake, 0f, 1f) : 0f;

    public static bool Handbrake => IsAllowed && (Input.GetButton(InputButton.Handbrake) || M.Handbrake);

    /// <summary>Sets the on-screen controls' share of the inputs (touch buttons or the steering wheel).</summary>
    public static void SetOnScreen(float steer, float throttle, float brake, bool handbrake = false)
    {
        M.Steer = steer;
        M.Throttle = throttle;
        M.Brake = brake;
        M.Handbrake = handbrake;
    }

    private sealed class DriverInputModule : EngineModule
    {
        public float Steer { get; set; }

        public float Throttle { get; set; }

        public float Brake { get; set; }

        public bool Handbrake { get; set; }

        public Func<bool>? Allowed { get; set; }
    }
}
