using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>
/// An on-screen steering wheel: dragged round its centre with the pointer (clockwise steers right),
/// limited to <see cref="MaxAngle"/> either way, and springing back to straight ahead when let go.
/// A knob child, if set, is moved round the rim to show the wheel's angle.
/// </summary>
public sealed class SteeringWheel : GameBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float angle;
    private float lastPointerAngle;
    private bool held;

    /// <summary>Degrees of wheel turn for full lock.</summary>
    public float MaxAngle { get; set; } = 180f;

    /// <summary>Degrees per second the wheel turns back when released.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>Inside this fraction of the radius the pointer's angle is too unsteady to use.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>A marker moved round the rim with the wheel.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Radius of the knob's path as a fraction of the wheel's half-size.</summary>
    public float KnobRadius { get; set; } = 0.72f;

    /// <summary>Wheel turn in degrees, clockwise positive.</summary>
    public float Angle => angle;

    /// <summary>-1 full left .. +1 full right.</summary>
    public float Steer => MaxAngle > 0f ? angle / MaxAngle : 0f;

    public bool IsHeld => held;

    /// <summary>Raised whenever the wheel's angle changes.</summary>
    public event Action<float>? SteerChanged;

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsActiveAndEnabled)
            return;
        held = true;
        lastPointerAngle = PointerAngle(e.Position, out _);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!held || !IsActiveAndEnabled)
            return;
        var a = PointerAngle(e.Position, out var distance);
        var rect = Rect();
        if (distance < DeadZone * 0.5f * Math.Min(rect.Width, rect.Height))
            return;
        var delta = MathUtil.WrapSigned(a - lastPointerAngle);
        lastPointerAngle = a;
        SetAngle(angle + delta);
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e) => held = false;

    protected override void Update()
    {
        if (!held && angle != 0f)
            SetAngle(MathUtil.MoveTowards(angle, 0f, ReturnSpeed * Time.UnscaledDeltaTime));
    }

    protected override void OnDisable()
    {
        held = false;
        SetAngle(0f);
    }

    private void SetAngle(float value)
    {
        value = Math.Clamp(value, -MaxAngle, MaxAngle);
        if (value == angle)
            return;
        angle = value;
        if (Knob is not null)
        {
            var r = Rect();
            var radius = KnobRadius * 0.5f * Math.Min(r.Width, r.Height);
            var rad = angle * MathUtil.Deg2Rad;
            Knob.AnchoredPosition = new Vector2(MathF.Sin(rad) * radius, -MathF.Cos(rad) * radius);
        }

        SteerChanged?.Invoke(Steer);
    }

    private Rect Rect() => GetComponent<RectTransform>()?.CanvasRect ?? default;

    /// <summary>Pointer angle round the centre in degrees; with Y down, growing angles turn clockwise on screen.</summary>
    private float PointerAngle(Vector2 p, out float distance)
    {
        var r = Rect();
        var d = p - new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        distance = d.Length();
        return MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
    }
}

/// <summary>The steering-wheel scheme: the wheel plus gas and brake pedals, feeding <see cref="DriverInput"/>.</summary>
public sealed class SteeringWheelControls : GameBehaviour
{
    private SteeringWheel? wheel;
    private Button? gas;
    private Button? brake;

    public SteeringWheel? Wheel
    {
        get => wheel;
        set
        {
            if (wheel is not null)
                wheel.SteerChanged -= OnSteer;
            wheel = value;
            if (value is not null)
                value.SteerChanged += OnSteer;
        }
    }

    public Button? Gas { get => gas; set => Rewire(ref gas, value); }

    public Button? Brake { get => brake; set => Rewire(ref brake, value); }

    public float Steer => IsActiveAndEnabled && wheel is { IsActiveAndEnabled: true } ? wheel.Steer : 0f;

    public float Throttle => IsActiveAndEnabled && gas is { IsPressed: true } ? 1f : 0f;

    public float BrakeInput => IsActiveAndEnabled && brake is { IsPressed: true } ? 1f : 0f;

    protected override void OnEnable() => Push();

    protected override void Update() => Push();

    protected override void OnDisable()
    {
        gas?.Release();
        brake?.Release();
        DriverInput.SetOnScreen(0f, 0f, 0f);
    }

    protected override void OnDestroy()
    {
        Wheel = null;
        Rewire(ref gas, null);
        Rewire(ref brake, null);
    }

    private void OnSteer(float steer) => Push();

    private void Push()
    {
        if (IsActiveAndEnabled)
            DriverInput.SetOnScreen(Steer, Throttle, BrakeInput);
    }

    private void Rewire(ref Button? slot, Button? value)
    {
        if (slot is not null)
        {
            slot.OnPressed -= Push;
            slot.OnReleased -= Push;
        }

        slot = value;
        if (value is not null)
        {
            value.OnPressed += Push;
            value.OnReleased += Push;
        }
    }
}
