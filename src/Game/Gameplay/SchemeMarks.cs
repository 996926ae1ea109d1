using Haulroad.Engine;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// Marks the driving-control scheme in use on the pause panel, the way the settings page does, and
/// moves the mark as soon as the player picks the other one (the controls themselves stay hidden
/// until Resume, so the mark is the only feedback).
/// </summary>
public sealed class SchemeMarks : GameBehaviour
{
    public GameObject? TouchMark;
    public GameObject? WheelMark;

    protected override void OnEnable()
    {
        MobileControls.ControlTypeChanged += OnChanged;
        Show(MobileControls.ControlType);
    }

    protected override void OnDisable() => MobileControls.ControlTypeChanged -= OnChanged;

    private void OnChanged(MobileControlType type) => Show(type);

    private void Show(MobileControlType type)
    {
        TouchMark?.SetActive(type == MobileControlType.TouchButtons);
        WheelMark?.SetActive(type == MobileControlType.SteeringWheel);
    }
}
