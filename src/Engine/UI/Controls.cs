using System.Numerics;

namespace Haulroad.Engine;

/// <summary>A pointer event in canvas units.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>A clickable element. Also reports press and release for press-and-hold controls.</summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic whose colour shows the state; defaults to the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    public bool IsPressed { get; private set; }

    public bool IsHovered => UISystem.HoveredObject == GameObject;

    public event Action? OnClick;

    public event Action? OnPressed;

    public event Action? OnReleased;

    /// <summary>Whether a click now would do anything: interactable, enabled and active.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>Clicks the button as the pointer would: nothing happens unless it can be clicked.</summary>
    public bool Click()
    {
        if (!CanClick)
            return false;
        OnClick?.Invoke();
        return true;
    }

    /// <summary>Presses and holds (press-and-hold controls).</summary>
    public bool Press()
    {
        if (!CanClick)
            return false;
        IsPressed = true;
        OnPressed?.Invoke();
        return true;
    }

    public void Release()
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        OnReleased?.Invoke();
    }

    /// <summary>The tint for the current state.</summary>
    public Color StateColor => !CanClick ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => Press();

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        var wasPressed = IsPressed;
        Release();
        if (wasPressed && RectTransformContains(e.Position))
            Click();
    }

    internal override void EngineDisable() => Release();

    private bool RectTransformContains(Vector2 p)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        return rt is not null && rt.CanvasRect.Contains(p);
    }
}

/// <summary>A horizontal slider. Its event fires whenever the value changes, also when code sets it.</summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public Color TrackColor { get; set; } = new(0.2f, 0.2f, 0.25f, 0.9f);

    public Color FillColor { get; set; } = new(0.98f, 0.7f, 0.1f);

    public Color HandleColor { get; set; } = Color.White;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : MinValue, MinValue, MaxValue);
            if (v == this.value)
                return;
            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float v) => value = Math.Clamp(float.IsFinite(v) ? v : MinValue, MinValue, MaxValue);

    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    void IDragHandler.OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 p)
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        var r = GameObject.GetComponent<RectTransform>()?.CanvasRect;
        if (r is not { Width: > 0 } rect)
            return;
        Value = MinValue + (MathUtil.Clamp01((p.X - rect.X) / rect.Width) * (MaxValue - MinValue));
    }
}
