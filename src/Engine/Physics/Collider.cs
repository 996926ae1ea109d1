using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haulroad.Engine;

/// <summary>
/// A shape for contacts and trigger zones. A collider is part of the nearest <see cref="Rigidbody"/>
/// on its object or above it; without one it is static. Triggers never push bodies: they report
/// bodies entering and leaving them.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;

    /// <summary>A trigger reports overlaps (enter/exit) and never pushes bodies.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Pending)
                Runtime.FindModule<PhysicsModule>()?.FlushPending();
            return Body;
        }
    }

    /// <summary>The body this collider is part of (null: static).</summary>
    internal Rigidbody? Body { get; set; }

    /// <summary>The shape in the physics world (null for triggers and while not live).</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The collider's own static body when it is not part of a rigid body.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    /// <summary>Transform-chain stamp of the pose last given to the physics world.</summary>
    internal long PoseStamp { get; set; }

    /// <summary>The object's scale the shape was built for; a different scale rebuilds the shape.</summary>
    internal Vector3 BakedScale { get; set; }

    /// <summary>Registered but not yet in the world (joins at the next step or query).</summary>
    internal bool Pending { get; set; }

    /// <summary>Listed among the trigger zones.</summary>
    internal bool InZones { get; set; }

    /// <summary>Registered with the physics module.</summary>
    internal bool Registered { get; set; }

    /// <summary>Positions in the module's lists, for O(1) removal.</summary>
    internal int ListIndex { get; set; } = -1;

    internal int StaticIndex { get; set; } = -1;

    /// <summary>Unique, small id for pair bookkeeping.</summary>
    internal int ColliderId { get; set; }

    /// <summary>Oriented box of this collider in the world, refreshed for trigger tests.</summary>
    internal Obb WorldBox;

    /// <summary>Pose of the collider's box in its body's frame (origin at the centre of mass), and its half extents.</summary>
    internal Vector3 RelativePosition;

    internal Quaternion RelativeRotation = Quaternion.Identity;

    internal Vector3 HalfExtents;

    /// <summary>Transform-chain stamp of the pose <see cref="WorldBox"/> was computed from (zones without a body).</summary>
    internal long BoxStamp { get; set; }

    /// <summary>Half extents of the collider's box, scaled.</summary>
    internal abstract Vector3 ScaledHalfExtents(Vector3 lossyScale);

    /// <summary>The world box from the body's current pose and the cached relative pose.</summary>
    internal Obb BoxFromBody(Vector3 bodyCenter, Quaternion bodyRotation) =>
        new(bodyCenter + Vector3.Transform(RelativePosition, bodyRotation), bodyRotation * RelativeRotation, HalfExtents);

    /// <summary>The shape in the collider's local space, or null when it has none (e.g. a degenerate mesh).</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 lossyScale);

    /// <summary>The oriented bounding box of the collider in world space.</summary>
    internal abstract Obb ComputeWorldBox();

    /// <summary>Centre of the shape in the collider's local space (before scale).</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    internal override void EngineEnable() => Runtime.GetModule<PhysicsModule>().AddCollider(this);

    internal override void EngineDisable() => Runtime.FindModule<PhysicsModule>()?.RemoveCollider(this);

    /// <summary>Re-creates the collider in the world after a change of shape or kind.</summary>
    protected void Rebuild()
    {
        if (!Registered)
            return;
        Runtime.FindModule<PhysicsModule>()?.RebuildCollider(this);
    }
}

/// <summary>What a body touched: the other object, its collider and the impact speed along the contact normal.</summary>
public sealed class Collision
{
    public required GameObject GameObject { get; init; }

    public Collider? Collider { get; init; }

    /// <summary>The other object's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; init; }

    public float ImpactSpeed { get; init; }

    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    public Transform Transform => GameObject.Transform;
}
