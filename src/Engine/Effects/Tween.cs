using System.Numerics;

namespace Haulroad.Engine;

public enum TweenKind
{
    /// <summary>Moves up and down (along <see cref="Tween.Axis"/>) around the starting position.</summary>
    Bob,

    /// <summary>Turns steadily around <see cref="Tween.Axis"/>.</summary>
    Rotate,

    /// <summary>Bobs and turns at once (pick-ups, markers).</summary>
    BobAndRotate,
}

/// <summary>
/// A looping move or turn without physics, on the local pose. It counts scaled time while enabled, so
/// disabling it (or pausing the game) holds the object where it is; the pose it started from is kept.
/// </summary>
public sealed class Tween : GameBehaviour
{
    private Vector3 basePosition;
    private Quaternion baseRotation = Quaternion.Identity;
    private bool captured;
    private float elapsed;

    public TweenKind Kind { get; set; } = TweenKind.Bob;

    /// <summary>Local axis of the bob and of the turn.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Half the bob's travel, in metres.</summary>
    public float Amplitude { get; set; } = 0.25f;

    /// <summary>Seconds for one full bob.</summary>
    public float Period { get; set; } = 1.5f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float DegreesPerSecond { get; set; } = 90f;

    /// <summary>Scaled seconds the tween has run while enabled.</summary>
    public float Elapsed => elapsed;

    protected internal override void Awake() => Capture();

    /// <summary>Takes the current local pose as the one the loop moves around.</summary>
    public void Capture()
    {
        basePosition = Transform.LocalPosition;
        baseRotation = Transform.LocalRotation;
        captured = true;
        elapsed = 0f;
    }

    protected internal override void Update()
    {
        if (!captured)
            Capture();
        elapsed += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var axis = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitY;
        var position = basePosition;
        var rotation = baseRotation;
        if (Kind is TweenKind.Bob or TweenKind.BobAndRotate && Period > 0f)
            position += axis * (Amplitude * MathF.Sin(elapsed / Period * MathF.Tau));
        if (Kind is TweenKind.Rotate or TweenKind.BobAndRotate)
        {
            var angle = MathUtil.Wrap360(elapsed * DegreesPerSecond) * MathUtil.Deg2Rad;
            rotation = Quaternion.Normalize(baseRotation * Quaternion.CreateFromAxisAngle(axis, angle));
        }

        Transform.SetLocalPositionAndRotation(position, rotation);
    }
}
