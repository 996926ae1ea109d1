using System.Numerics;

namespace Haulroad.Engine;

/// <summary>A shape for contacts and trigger zones. Concrete shapes and the physics world come with the physics module.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps (enter/exit) and never pushes bodies.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>What a body touched: the other object, its collider and the impact speed along the contact normal.</summary>
public sealed class Collision
{
    public required GameObject GameObject { get; init; }

    public Collider? Collider { get; init; }

    public float ImpactSpeed { get; init; }

    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    public Transform Transform => GameObject.Transform;
}
