/*
 * Turns four held buttons into steer, throttle and brake values and writes them to DriverInput.
 * Button events and the per-frame update both end in Push, which recomputes all three values from
 * the buttons' current state.
 */
using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>
/// The touch-button scheme: gas, brake, left and right, each held down with the pointer. Their state
/// feeds the on-screen share of <see cref="DriverInput"/> at once on press and release; hiding the
/// set releases everything.
/// </summary>
public sealed class TouchButtonControls : GameBehaviour
{
    private Button? gas;
    private Button? brake;
    private Button? left;
    private Button? right;

    public Button? Gas { get => gas; set => Rewire(ref gas, value); }

    public Button? Brake { get => brake; set => Rewire(ref brake, value); }

    public Button? Left { get => left; set => Rewire(ref left, value); }

    public Button? Right { get => right; set => Rewire(ref right, value); }

    /// <summary>
    /// Holding both sides cancels out: 1 - 1 = 0.
    /// </summary>
    public float Steer => (Held(right) ? 1f : 0f) - (Held(left) ? 1f : 0f);

    public float Throttle => Held(gas) ? 1f : 0f;

    public float BrakeInput => Held(brake) ? 1f : 0f;

    protected override void OnEnable() => Push();

    protected override void Update() => Push();

    protected override void OnDisable()
    {
        Release(gas);
        Release(brake);
        Release(left);
        Release(right);
        // Written directly because Push does nothing once the component is inactive; without it
        // the last held input would stay in DriverInput.
        DriverInput.SetOnScreen(0f, 0f, 0f);
    }

    protected override void OnDestroy()
    {
        Unhook(gas);
        Unhook(brake);
        Unhook(left);
        Unhook(right);
    }

    private bool Held(Button? b) => b is not null && b.IsPressed && IsActiveAndEnabled;

    private void Push()
    {
        // The on-screen share is one slot also written by the steering-wheel scheme, so an
        // inactive set must not overwrite it.
        if (IsActiveAndEnabled)
            DriverInput.SetOnScreen(Steer, Throttle, BrakeInput);
    }

    private void Rewire(ref Button? slot, Button? value)
    {
        // Unhooking first keeps Push subscribed once even if the same button is assigned again; a
        // null value just disconnects the slot.
        Unhook(slot);
        slot = value;
        if (value is not null)
        {
            value.OnPressed += Push;
            value.OnReleased += Push;
        }
    }

    private void Unhook(Button? b)
    {
        if (b is null)
            return;
        b.OnPressed -= Push;
        b.OnReleased -= Push;
    }

    private static void Release(Button? b) => b?.Release();
}
