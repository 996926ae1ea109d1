namespace Haulroad.Engine;

/// <summary>
/// The phone's vibration on the desktop: a short shake of the player's camera, and a rumble request the
/// host may pass on to a gamepad. The vehicle kit names the player's camera through <see cref="ShakeTarget"/>;
/// without one the main camera shakes.
/// </summary>
public static class Vibration
{
    private static VibrationModule M => Runtime.GetModule<VibrationModule>();

    /// <summary>The camera object that shakes; null falls back to <see cref="Camera.Main"/>.</summary>
    public static GameObject? ShakeTarget
    {
        get => EngineObject.IsAlive(M.Target) ? M.Target : null;
        set => M.Target = value;
    }

    /// <summary>Vibrations requested in this run.</summary>
    public static int Count => M.Count;

    /// <summary>Raised on each vibration, for a host's gamepad rumble.</summary>
    public static event Action? Vibrated
    {
        add => M.Vibrated += value;
        remove => M.Vibrated -= value;
    }

    public const float ShakeSeconds = 0.35f;

    public const float ShakeMetres = 0.12f;

    /// <summary>Vibrates once: the camera shakes briefly.</summary>
    public static void Vibrate()
    {
        M.Count++;
        var target = ShakeTarget ?? Camera.Main?.GameObject;
        if (target is not null)
        {
            var shake = target.GetComponent<CameraShake>() ?? target.AddComponent<CameraShake>();
            shake.Shake(ShakeSeconds, ShakeMetres);
        }

        M.RaiseVibrated();
    }

    private sealed class VibrationModule : EngineModule
    {
        public GameObject? Target { get; set; }

        public int Count { get; set; }

        public event Action? Vibrated;

        public void RaiseVibrated() => Vibrated?.Invoke();
    }
}
