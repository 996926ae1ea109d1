using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulroad.Engine;

/// <summary>
/// A body moved by the physics world. The colliders on its object and below it (down to the next
/// body) are its shape. Rules:
/// <list type="bullet">
/// <item>Dynamic bodies: the world writes the transform after each fixed step; moving the transform in game code teleports the body (velocities kept).</item>
/// <item>Kinematic bodies stay where they are placed; moving the transform moves them. Making a body kinematic zeroes its velocities.</item>
/// <item>Inertia is that of a solid box (<see cref="InertiaBoxSize"/>, by default the bounds of its colliders) about <see cref="CenterOfMass"/>.</item>
/// </list>
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private Vector3 centerOfMass;
    private Vector3? inertiaBoxSize;
    private bool isKinematic;
    private bool useGravity = true;
    private bool ccd;
    private float friction = 0.5f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal JBody? Body { get; set; }

    internal PhysicsModule? Module { get; set; }

    internal List<Collider> Colliders { get; } = [];

    internal long PoseStamp { get; set; }

    internal int BodyId { get; set; }

    internal Vector3 PendingForce;

    internal Vector3 PendingTorque;

    /// <summary>Velocities at the start of the current fixed step (for impact speeds).</summary>
    internal Vector3 PreStepVelocity;

    internal Vector3 PreStepAngularVelocity;

    internal Vector3 PreStepCenter;

    /// <summary>Simulated seconds this body has spent kinematic or asleep (collision debouncing leaves them out).</summary>
    internal double FrozenSeconds;

    /// <summary>Set when the world boxes of its colliders must be recomputed (moved, shapes changed).</summary>
    internal bool BoxesDirty { get; set; } = true;

    /// <summary>The zone layout version the body's trigger state was last tested against.</summary>
    internal int ZoneVersionSeen { get; set; } = -1;

    /// <summary>Mass in kilograms (at least 1 g).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = Math.Max(0.001f, float.IsFinite(value) ? value : 1f);
            UpdateMassInertia();
        }
    }

    /// <summary>Centre of mass in the object's local space (unscaled).</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (centerOfMass == value)
                return;
            var pos = Position;
            var rot = Rotation;
            centerOfMass = value;
            Module?.RebuildBodyShapes(this);
            if (Body is not null)
                Body.Position = pos + Vector3.Transform(value, rot);
            UpdateMassInertia();
        }
    }

    /// <summary>Edge lengths of the box whose inertia the body takes; null: the bounds of its colliders.</summary>
    public Vector3? InertiaBoxSize
    {
        get => inertiaBoxSize;
        set
        {
            inertiaBoxSize = value;
            UpdateMassInertia();
        }
    }

    /// <summary>A kinematic body is not moved by forces or contacts; it stays where it is placed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }

            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = JVector.Zero;
                    Body.AngularVelocity = JVector.Zero;
                }

                Body.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
                Body.AffectedByGravity = value;
        }
    }

    /// <summary>Continuous collision detection, for fast bodies (vehicles) that must not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => ccd;
        set
        {
            ccd = value;
            if (Body is not null)
                Body.EnableCcd = value;
        }
    }

    /// <summary>Contact friction coefficient of this body's colliders.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0f, value);
            if (Body is not null)
                Body.Friction = friction;
        }
    }

    /// <summary>Linear drag, a fraction of the velocity lost per second.</summary>
    public float Drag
    {
        get => linearDrag;
        set
        {
            linearDrag = Math.Clamp(value, 0f, 50f);
            ApplyDamping();
        }
    }

    /// <summary>Angular drag, a fraction of the angular velocity lost per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Clamp(value, 0f, 50f);
            ApplyDamping();
        }
    }

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : (Vector3)Body.Velocity;
        set
        {
            if (isKinematic || !Finite(value, nameof(Velocity)))
                return;
            velocity = value;
            if (Body is not null)
            {
                Body.Velocity = value;
                if (value != Vector3.Zero)
                    Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in world space, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            if (isKinematic || !Finite(value, nameof(AngularVelocity)))
                return;
            angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value;
                if (value != Vector3.Zero)
                    Body.SetActivationState(true);
            }
        }
    }

    /// <summary>True while the physics world has put the body to sleep (it rests).</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>The body's current position (its object's origin), read from the physics world.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body is null)
                return Transform.Position;
            var rot = (Quaternion)Body.Orientation;
            return (Vector3)Body.Position - Vector3.Transform(centerOfMass, rot);
        }
    }

    /// <summary>The body's current rotation, read from the physics world.</summary>
    public Quaternion Rotation => Body is null ? Transform.Rotation : Quaternion.Normalize(Body.Orientation);

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.TransformPoint(centerOfMass) : (Vector3)Body.Position;

    /// <summary>1 / mass, or 0 for a kinematic body.</summary>
    public float InverseMass => isKinematic ? 0f : 1f / mass;

    /// <summary>The change of angular velocity an angular impulse (N·m·s, world space) would make; zero for a kinematic body.</summary>
    public Vector3 AngularVelocityChange(Vector3 angularImpulse)
    {
        if (Body is null || isKinematic)
            return Vector3.Zero;
        ref var d = ref Body.Data;
        JVector j = angularImpulse;
        return JVector.Transform(j, d.InverseInertiaWorld);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Adds a force (newtons) at the centre of mass, acting over the coming fixed step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is null || isKinematic || !Finite(force, nameof(AddForce)))
            return;
        PendingForce += force;
    }

    /// <summary>Adds a force (newtons) at a world point, acting over the coming fixed step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Body is null || isKinematic || !Finite(force, nameof(AddForceAtPosition)) || !Finite(worldPoint, nameof(AddForceAtPosition)))
            return;
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>
    /// Turns the forces added since the last step into velocity for the step about to run (the solver's
    /// own force input only acts a step later).
    /// </summary>
    internal void ApplyPendingForces(float dt)
    {
        if (PendingForce == Vector3.Zero && PendingTorque == Vector3.Zero)
            return;
        if (Body is not null && !isKinematic)
        {
            ref var d = ref Body.Data;
            d.Velocity += (JVector)(PendingForce * (dt / mass));
            d.AngularVelocity += (JVector)AngularVelocityChange(PendingTorque * dt);
            Body.SetActivationState(true);
        }

        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is null || isKinematic || !Finite(impulse, nameof(AddImpulse)))
            return;
        JVector i = impulse;
        Body.ApplyImpulse(i, true);
    }

    /// <summary>Applies an impulse at a world point (changes linear and angular velocity at once).</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body is null || isKinematic || !Finite(impulse, nameof(AddImpulseAtPosition)) || !Finite(worldPoint, nameof(AddImpulseAtPosition)))
            return;
        JVector i = impulse;
        JVector p = worldPoint;
        Body.ApplyImpulse(i, p, true);
    }

    /// <summary>Sets both velocities of an awake body at once, without waking it or keeping it awake (vehicles write their wheel impulses once per sub-step).</summary>
    public void SetVelocities(Vector3 linear, Vector3 angular)
    {
        if (Body is null || isKinematic || !Body.IsActive || !Finite(linear, nameof(SetVelocities)) || !Finite(angular, nameof(SetVelocities)))
            return;
        // Raw write: the public setters count as a nudge and keep a resting body from ever sleeping.
        ref var d = ref Body.Data;
        d.Velocity = linear;
        d.AngularVelocity = angular;
    }

    /// <summary>Moves the body (and its transform) to a position at once.</summary>
    public void MovePosition(Vector3 position) => Teleport(position, Rotation);

    /// <summary>Turns the body (and its transform) to a rotation at once.</summary>
    public void MoveRotation(Quaternion rotation) => Teleport(Position, rotation);

    /// <summary>Places the body (and its transform) at a pose at once; velocities are kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!Finite(position, nameof(Teleport)) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
            return;
        rotation = Quaternion.Normalize(rotation);
        Transform.SetPositionAndRotation(position, rotation);
        if (Module is not null && Body is not null)
            Module.PushBodyPose(this);
    }

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>A NaN or infinity would poison the whole physics world: refuse it, say so, keep the old state.</summary>
    private bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
            return true;
        Debug.LogError($"{what} on '{GameObject.Name}' ignored: {v} is not a finite vector.");
        return false;
    }

    public void Sleep() => Body?.SetActivationState(false);

    internal override void EngineEnable() => Runtime.GetModule<PhysicsModule>().AddBody(this);

    internal override void EngineDisable()
    {
        if (Body is not null)
        {
            velocity = Body.Velocity;
            angularVelocity = Body.AngularVelocity;
        }

        Runtime.FindModule<PhysicsModule>()?.RemoveBody(this);
    }

    /// <summary>Gives a freshly created world body this component's settings.</summary>
    internal void ConfigureBody(JBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.EnableCcd = ccd;
        b.Friction = friction;
        b.DeactivationTime = TimeSpan.FromSeconds(1.5);
        if (!isKinematic)
        {
            b.Velocity = velocity;
            b.AngularVelocity = angularVelocity;
        }

        ApplyDamping();
    }

    private void ApplyDamping()
    {
        if (Body is null)
            return;
        var dt = Module?.SubStepSeconds ?? 0.01f;
        var lin = Math.Clamp(linearDrag * dt, 0f, 1f);
        var ang = Math.Clamp(angularDrag * dt, 0f, 1f);
        Body.Damping = (lin, ang);
    }

    internal void UpdateMassInertia()
    {
        if (Body is null)
            return;
        var size = inertiaBoxSize ?? Module?.ColliderBoundsSize(this) ?? Vector3.One;
        size = Vector3.Max(size, new Vector3(0.01f));
        var k = mass / 12f;
        var inertia = new JSymmetricMatrix(
            k * ((size.Y * size.Y) + (size.Z * size.Z)), 0, 0,
            k * ((size.X * size.X) + (size.Z * size.Z)), 0,
            k * ((size.X * size.X) + (size.Y * size.Y)));
        Body.SetMassInertia(inertia, mass, false);
    }
}
