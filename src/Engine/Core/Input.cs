using System.Numerics;

namespace Haulroad.Engine;

/// <summary>Analogue driving inputs, -1..1 (steer) or 0..1 (pedals).</summary>
public enum InputAxis
{
    Steer,
    Throttle,
    Brake,
}

/// <summary>Digital actions with down/up edges per frame.</summary>
public enum InputButton
{
    Handbrake,
    Horn,
    Camera,
    Pause,
    Confirm,
    LiftUp,
    LiftDown,
}

/// <summary>
/// Input state fed from outside (the host's keyboard and gamepad, or a test). Edges are computed
/// at the start of each frame from the state set before it.
/// </summary>
public static class Input
{
    private static InputModule M => Runtime.GetModule<InputModule>();

    public static void SetAxis(InputAxis axis, float value) => M.Axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public static void SetButton(InputButton button, bool down) => M.Next[(int)button] = down;

    public static float GetAxis(InputAxis axis) => M.Axes[(int)axis];

    public static bool GetButton(InputButton button) => M.Current[(int)button];

    public static bool GetButtonDown(InputButton button) => M.Current[(int)button] && !M.Previous[(int)button];

    public static bool GetButtonUp(InputButton button) => !M.Current[(int)button] && M.Previous[(int)button];

    /// <summary>Pointer position in window pixels, top-left origin.</summary>
    public static Vector2 PointerPosition { get => M.Pointer; set => M.Pointer = value; }

    /// <summary>Releases every axis and button.</summary>
    public static void ReleaseAll()
    {
        Array.Clear(M.Axes);
        Array.Clear(M.Next);
    }
}

internal sealed class InputModule : EngineModule
{
    private static readonly int ButtonCount = Enum.GetValues<InputButton>().Length;

    public float[] Axes { get; } = new float[Enum.GetValues<InputAxis>().Length];

    public bool[] Next { get; } = new bool[ButtonCount];

    public bool[] Current { get; } = new bool[ButtonCount];

    public bool[] Previous { get; } = new bool[ButtonCount];

    public Vector2 Pointer { get; set; }

    protected internal override void BeginFrame()
    {
        Array.Copy(Current, Previous, ButtonCount);
        Array.Copy(Next, Current, ButtonCount);
    }
}
