using System.Numerics;

namespace Haulroad.Engine;

/// <summary>
/// A short, fading shake of a camera. The offset is a function of scaled time, so it pauses with the
/// game. A camera rig that places the camera itself (the follow camera) reads <see cref="Offset"/> and
/// sets <see cref="AppliedByRig"/>; otherwise the shake moves the object's local position and puts it back.
/// </summary>
public sealed class CameraShake : GameBehaviour
{
    private float startTime = float.NegativeInfinity;
    private float duration;
    private float amplitude;
    private Vector3 applied;

    /// <summary>Set by a rig that adds <see cref="Offset"/> to the pose it computes.</summary>
    public bool AppliedByRig { get; set; }

    public bool IsShaking => Time.TimeSinceStart - startTime < duration;

    /// <summary>Starts a shake, replacing one in progress.</summary>
    public void Shake(float seconds = 0.35f, float metres = 0.12f)
    {
        startTime = Time.TimeSinceStart;
        duration = Math.Max(0f, seconds);
        amplitude = Math.Max(0f, metres);
    }

    /// <summary>World-space offset of the shake now; zero when not shaking.</summary>
    public Vector3 Offset
    {
        get
        {
            var t = Time.TimeSinceStart - startTime;
            if (!(t >= 0f && t < duration) || !IsActiveAndEnabled)
                return Vector3.Zero;
            var fade = 1f - (t / duration);
            var a = amplitude * fade * fade;
            // Incommensurate frequencies give an irregular but smooth jitter without random numbers.
            return new Vector3(
                MathF.Sin(t * 71f) * 0.8f,
                MathF.Sin((t * 89f) + 1.3f),
                MathF.Sin((t * 53f) + 2.1f) * 0.5f) * a;
        }
    }

    protected internal override void LateUpdate()
    {
        if (AppliedByRig)
        {
            applied = Vector3.Zero;
            return;
        }

        var offset = Offset;
        if (offset == applied)
            return;
        Transform.LocalPosition += offset - applied;
        applied = offset;
    }

    protected internal override void OnDisable()
    {
        if (applied != Vector3.Zero)
            Transform.LocalPosition -= applied;
        applied = Vector3.Zero;
    }
}
