using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Missions;

/// <summary>
/// One villager walking in a straight line to a point, turning to face it, with its walk animation on.
/// It starts disabled in the scene; the level-6 hand-over enables it and its object's deactivation ends the walk.
/// </summary>
public sealed class ITVillegerWalk : GameBehaviour
{
    public const string WalkParameter = "is_walk";

    /// <summary>The point the villager walks to.</summary>
    public Transform? SBTruckPath;

    /// <summary>Walking speed in units per second; set when the component starts.</summary>
    public float speed;

    public float reachDistance = 0.1f;

    public int currentPoint;

    public Vector3 targetPoint;

    public Quaternion targetRotation = Quaternion.Identity;

    protected override void Start()
    {
        speed = 0.8f;
        GameObject.GetComponent<Animator>()?.SetBool(WalkParameter, true);
    }

    protected override void Update() => Walk(Time.DeltaTime);

    /// <summary>One frame of the walk of duration <paramref name="dt"/>.</summary>
    internal void Walk(float dt)
    {
        if (SBTruckPath is null)
            return;
        var goal = SBTruckPath.Position;
        Transform.Position = MathUtil.MoveTowards(Transform.Position, goal, speed * dt);
        targetPoint = goal - Transform.Position;
        // Standing on the target there is no direction to face: keep the last heading rather than snap to a default.
        if (targetPoint.LengthSquared() < 1e-10f)
            return;
        targetRotation = MathUtil.LookRotation(targetPoint, Vector3.UnitY);
        Transform.Rotation = MathUtil.Slerp(Transform.Rotation, targetRotation, 2f * dt);
    }
}
