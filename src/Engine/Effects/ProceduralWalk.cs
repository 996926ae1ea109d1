using System.Numerics;

namespace Haulroad.Engine;

/// <summary>
/// Swings a figure's legs and arms about their local X axes while the <see cref="Animator"/> on the same
/// object has its walk flag set, and eases them back to rest when it is cleared. Limbs are found by
/// child name (depth first) when not set.
/// </summary>
public sealed class ProceduralWalk : GameBehaviour
{
    private Animator? animator;
    private float phase;
    private float weight;
    private Quaternion[] rest = [];

    /// <summary>The animator flag that means "walking".</summary>
    public string Parameter { get; set; } = "walk";

    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }

    public Transform? LeftArm { get; set; }

    public Transform? RightArm { get; set; }

    /// <summary>Full steps (left and right) per second.</summary>
    public float StepsPerSecond { get; set; } = 1.6f;

    /// <summary>Largest leg swing either side, in degrees; arms swing a little less.</summary>
    public float SwingDegrees { get; set; } = 28f;

    /// <summary>How fast the swing fades in and out, in units of full swing per second.</summary>
    public float BlendRate { get; set; } = 5f;

    public bool IsWalking => animator is not null && animator.GetBool(Parameter);

    protected internal override void Awake()
    {
        animator = GetComponent<Animator>();
        LeftLeg ??= Transform.FindDeep("LeftLeg");
        RightLeg ??= Transform.FindDeep("RightLeg");
        LeftArm ??= Transform.FindDeep("LeftArm");
        RightArm ??= Transform.FindDeep("RightArm");
        rest = [Rest(LeftLeg), Rest(RightLeg), Rest(LeftArm), Rest(RightArm)];
    }

    private static Quaternion Rest(Transform? t) => t?.LocalRotation ?? Quaternion.Identity;

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        weight = MathUtil.MoveTowards(weight, IsWalking ? 1f : 0f, BlendRate * dt);
        if (weight > 0f)
            phase = (phase + (StepsPerSecond * dt)) % 1f;
        else
            phase = 0f;
        var swing = MathF.Sin(phase * MathF.Tau) * SwingDegrees * weight;
        Pose(LeftLeg, 0, swing);
        Pose(RightLeg, 1, -swing);
        Pose(LeftArm, 2, -swing * 0.8f);
        Pose(RightArm, 3, swing * 0.8f);
    }

    private void Pose(Transform? limb, int index, float degrees)
    {
        if (limb is not null && index < rest.Length)
            limb.LocalRotation = rest[index] * MathUtil.FromEulerDegrees(degrees, 0f, 0f);
    }
}
