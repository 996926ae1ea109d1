using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Haulroad.Engine;

/// <summary>
/// The physics world of one run. It steps only in the fixed step, after every FixedUpdate:
/// push moved transforms into the world → step → write dynamic bodies back to their transforms →
/// collision-begin events (per body pair, debounced) → trigger enter/exit (tested here, outside the
/// solver, so kinematic, teleported and sleeping bodies behave the same) → callbacks.
/// </summary>
public sealed class PhysicsModule : EngineModule
{
    /// <summary>A pair must be apart this long before touching again counts as a new collision.</summary>
    public const float CollisionDebounceSeconds = 0.3f;

    private readonly JWorld world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> statics = [];
    private readonly List<Collider> zones = [];
    private readonly Dictionary<ulong, Collider> shapeOwner = [];
    private readonly Dictionary<(ulong, ulong), TouchState> touching = [];
    private readonly List<(ulong, ulong)> staleTouches = [];
    private readonly Dictionary<long, Collider> inside = [];
    private readonly List<long> removedPairs = [];
    private readonly List<Collider> rescaled = [];
    private readonly List<Collider> pending = [];
    private readonly List<PendingEvent> events = [];
    private readonly List<PendingEvent> queuedExits = [];
    private readonly List<GameBehaviour> deliverBuffer = [];
    private readonly List<Action<float>> subStepListeners = [];
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private Action<float>[] subStepSnapshot = [];
    private int rayMask;
    private Rigidbody? rayIgnore;
    private double time;
    private int nextBodyId = 1;
    private int nextColliderId = 1;
    private int zoneVersion;
    private int stepCount;
    private bool disposed;

    public PhysicsModule()
    {
        world = new JWorld
        {
            SubstepCount = 2,
            SolverIterations = (6, 4),
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        world.PreSubStep += OnPreSubStep;
        world.BroadPhaseFilter = new HierarchyFilter();
        rayFilter = RayFilter;
    }

    /// <summary>Seconds of one solver sub-step at the current fixed step.</summary>
    public float SubStepSeconds => Time.FixedDeltaTime / world.SubstepCount;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>Scaled seconds of simulated physics time in this run.</summary>
    public double SimulatedTime => time;

    // ---- sub-step listeners ----

    /// <summary>Calls the listener before each solver sub-step with the sub-step's seconds (vehicles apply wheel forces here).</summary>
    public void AddSubStepListener(Action<float> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (subStepListeners.Contains(listener))
            return;
        subStepListeners.Add(listener);
        subStepSnapshot = [.. subStepListeners];
    }

    public void RemoveSubStepListener(Action<float> listener)
    {
        if (subStepListeners.Remove(listener))
            subStepSnapshot = [.. subStepListeners];
    }

    private void OnPreSubStep(Jitter2.TimeStep step)
    {
        var dt = step.SubstepDt;
        var snapshot = subStepSnapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](dt);
            }
            catch (Exception e)
            {
                Runtime.ReportComponentException(e);
            }
        }
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (disposed || rb.Body is not null)
            return;
        var t = rb.Transform;
        var rot = t.Rotation;
        var b = world.CreateRigidBody();
        b.Position = t.Position + Vector3.Transform(rb.CenterOfMass, rot);
        b.Orientation = rot;
        b.Tag = rb;
        rb.Body = b;
        rb.Module = this;
        rb.BodyId = nextBodyId++;
        rb.ConfigureBody(b);
        rb.PoseStamp = ChainStamp(t, null);
        bodies.Add(rb);

        // Colliders waiting to join find this body now; those already in the world below it move over.
        FlushPending();
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
        {
            if (c.Registered && c.Body != rb && FindBody(c) == rb)
            {
                DetachCollider(c);
                AttachCollider(c);
            }
        }

        rb.UpdateMassInertia();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null)
            return;
        QueueExitsFor(rb, null);
        var own = rb.Colliders.ToArray();
        foreach (var c in own)
            DetachCollider(c);
        var b = rb.Body;
        ForgetTouches(b.RigidBodyId);
        if (!disposed)
            world.Remove(b);
        rb.Body = null;
        rb.Module = null;
        bodies.Remove(rb);

        // Its colliders fall to a body further up, or become static (unless they leave too, as in an unload).
        foreach (var c in own)
        {
            if (c.Registered && !c.Pending)
                MarkPending(c);
        }
    }

    /// <summary>Gives the world body the pose of its transform (a teleport).</summary>
    internal void PushBodyPose(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null)
            return;
        var t = rb.Transform;
        var rot = t.Rotation;
        var pos = t.Position;
        if (!float.IsFinite(pos.X + pos.Y + pos.Z + rot.X + rot.Y + rot.Z + rot.W))
        {
            // A broken pose would poison the whole world: put the transform back where the body is.
            Debug.LogError($"'{rb.GameObject.Name}' was moved to a non-finite pose {pos} {rot}; it stays where it was.");
            var bodyRot = Quaternion.Normalize(b.Orientation);
            t.SetPositionAndRotation((Vector3)b.Position - Vector3.Transform(rb.CenterOfMass, bodyRot), bodyRot);
            rb.PoseStamp = ChainStamp(t, null);
            return;
        }

        b.Position = pos + Vector3.Transform(rb.CenterOfMass, rot);
        b.Orientation = rot;
        if (b.MotionType != MotionType.Static)
            b.SetActivationState(true);
        rb.PoseStamp = ChainStamp(t, null);
        rb.BoxesDirty = true;
    }

    /// <summary>Edge lengths of the box around a body's solid colliders, in the body's frame.</summary>
    internal Vector3 ColliderBoundsSize(Rigidbody rb)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        var origin = rb.Transform.Position;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger)
                continue;
            var box = c.ComputeWorldBox();
            Span<Vector3> axes = [box.AxisX * box.Half.X, box.AxisY * box.Half.Y, box.AxisZ * box.Half.Z];
            for (var sx = -1; sx <= 1; sx += 2)
            {
                for (var sy = -1; sy <= 1; sy += 2)
                {
                    for (var sz = -1; sz <= 1; sz += 2)
                    {
                        var corner = box.Center + (axes[0] * sx) + (axes[1] * sy) + (axes[2] * sz);
                        var local = Vector3.Transform(corner - origin, inv);
                        min = Vector3.Min(min, local);
                        max = Vector3.Max(max, local);
                        any = true;
                    }
                }
            }
        }

        return any ? max - min : Vector3.One;
    }

    internal void RebuildBodyShapes(Rigidbody rb)
    {
        foreach (var c in rb.Colliders.ToArray())
        {
            DetachCollider(c);
            AttachCollider(c);
        }
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (disposed || c.Registered)
            return;
        c.Registered = true;
        c.ColliderId = nextColliderId++;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        if (c.IsTrigger)
        {
            zones.Add(c);
            c.InZones = true;
            c.BoxStamp = long.MinValue;
            zoneVersion++;
        }

        MarkPending(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
            return;
        if (c.InZones)
        {
            zones.Remove(c);
            c.InZones = false;
            zoneVersion++;
            QueueExitsFor(null, c);
        }

        if (c.Pending)
        {
            pending.Remove(c);
            c.Pending = false;
        }
        else
        {
            DetachCollider(c);
        }

        c.Registered = false;
        SwapRemove(colliders, c, c.ListIndex, (x, i) => x.ListIndex = i);
    }

    /// <summary>
    /// Re-creates a collider's shape after a change of size, centre or kind. A zone that stays a zone
    /// keeps its overlaps (no exit and enter for a resize).
    /// </summary>
    internal void RebuildCollider(Collider c)
    {
        if (!c.Registered)
            return;
        if (c.InZones != c.IsTrigger)
        {
            RemoveCollider(c);
            AddCollider(c);
            return;
        }

        if (c.Pending)
            return;
        DetachCollider(c);
        c.BoxStamp = long.MinValue;
        MarkPending(c);
    }

    /// <summary>
    /// Colliders join the world lazily, just before the next step or query, so that the settings made
    /// right after adding one (size, centre, trigger) build its shape once.
    /// </summary>
    private void MarkPending(Collider c)
    {
        c.Pending = true;
        pending.Add(c);
    }

    internal void FlushPending()
    {
        if (pending.Count == 0 || disposed)
            return;
        for (var i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (!c.Pending || !c.Registered)
                continue;
            c.Pending = false;
            AttachCollider(c);
        }

        pending.Clear();
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.Body is not null)
                return rb;
        }

        return null;
    }

    private void AttachCollider(Collider c)
    {
        c.BakedScale = c.Transform.LossyScale;
        var rb = FindBody(c);
        if (rb is not null && c is not MeshCollider)
        {
            c.Body = rb;
            rb.Colliders.Add(c);
            c.PoseStamp = ChainStamp(c.Transform, rb.Transform);
            RefreshRelative(c, rb);
            if (!c.IsTrigger)
            {
                var shape = c.CreateShape(c.Transform.LossyScale);
                if (shape is not null)
                {
                    var (pos, rot) = RelativePose(c, rb);
                    var ts = new TransformedShape(shape, pos, JMatrix.CreateFromQuaternion(rot));
                    rb.Body!.AddShape(ts, MassInertiaUpdateMode.Preserve);
                    c.Shape = ts;
                    shapeOwner[ts.ShapeId] = c;
                }

                rb.UpdateMassInertia();
            }

            return;
        }

        if (rb is not null)
            Debug.LogWarning($"Mesh collider '{c.GameObject.Name}' sits under a rigid body; mesh colliders are static and follow their transform only.");

        c.Body = null;
        if (c.IsTrigger)
            return;
        CreateStatic(c);
    }

    private void CreateStatic(Collider c)
    {
        var t = c.Transform;
        var sb = world.CreateRigidBody();
        sb.Tag = c;
        sb.Friction = 0.8f;
        if (c is MeshCollider mc)
        {
            sb.Position = t.Position;
            sb.Orientation = t.Rotation;
            var shapes = mc.CreateTriangleShapes(t.LossyScale);
            if (shapes.Count > 0)
                sb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in shapes)
                shapeOwner[s.ShapeId] = c;
        }
        else
        {
            var shape = c.CreateShape(t.LossyScale);
            sb.Position = t.TransformPoint(c.LocalCenter);
            sb.Orientation = t.Rotation;
            if (shape is not null)
            {
                sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                shapeOwner[shape.ShapeId] = c;
                c.Shape = shape;
            }
        }

        sb.MotionType = MotionType.Static;
        c.StaticBody = sb;
        c.PoseStamp = ChainStamp(t, null);
        c.StaticIndex = statics.Count;
        statics.Add(c);
    }

    private void DetachCollider(Collider c)
    {
        if (c.StaticBody is not null)
        {
            var sb = c.StaticBody;
            foreach (var s in sb.Shapes)
                shapeOwner.Remove(s.ShapeId);
            ForgetTouches(sb.RigidBodyId);
            if (!disposed)
                world.Remove(sb);
            c.StaticBody = null;
            c.Shape = null;
            SwapRemove(statics, c, c.StaticIndex, (x, i) => x.StaticIndex = i);
        }

        var rb = c.Body;
        if (rb is not null)
        {
            if (c.Shape is not null && rb.Body is not null)
            {
                shapeOwner.Remove(c.Shape.ShapeId);
                if (!disposed)
                    rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }

            c.Shape = null;
            rb.Colliders.Remove(c);
            rb.BoxesDirty = true;
            c.Body = null;
            if (!c.IsTrigger)
                rb.UpdateMassInertia();
        }
    }

    private static void RefreshRelative(Collider c, Rigidbody rb)
    {
        var (pos, rot) = RelativePose(c, rb);
        c.RelativePosition = pos;
        c.RelativeRotation = rot;
        c.HalfExtents = c.ScaledHalfExtents(c.Transform.LossyScale);
        rb.BoxesDirty = true;
    }

    /// <summary>Removes an item in O(1) by moving the last one into its place (scene unloads remove thousands).</summary>
    private static void SwapRemove(List<Collider> list, Collider c, int index, Action<Collider, int> setIndex)
    {
        if (index < 0 || index >= list.Count || list[index] != c)
        {
            list.Remove(c);
            return;
        }

        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }

        list.RemoveAt(last);
        setIndex(c, -1);
    }

    /// <summary>The collider's shape pose in the body's frame (origin at the centre of mass).</summary>
    private static (Vector3 Position, Quaternion Rotation) RelativePose(Collider c, Rigidbody rb)
    {
        var bt = rb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        var world = c.Transform.TransformPoint(c.LocalCenter);
        var pos = Vector3.Transform(world - bt.Position, inv) - rb.CenterOfMass;
        var rot = Quaternion.Normalize(inv * c.Transform.Rotation);
        return (pos, rot);
    }

    /// <summary>A value that changes whenever any transform on the chain (up to, not including, <paramref name="stop"/>) changes or is re-parented.</summary>
    internal static long ChainStamp(Transform t, Transform? stop)
    {
        long s = 17;
        // Versions only grow and re-parenting bumps the moved transform's version, so any change on
        // the chain changes this polynomial (a collision would need versions a million apart).
        for (var x = t; x is not null && x != stop; x = x.Parent)
            s = unchecked((s * 1_000_003) + x.Version + 1);
        return s;
    }

    // ---- the step ----

    protected internal override void FixedStep(float dt)
    {
        if (disposed)
            return;
        time += dt;
        stepCount++;
        FlushPending();
        PushTransforms();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            rb.ApplyPendingForces(dt);
            rb.PreStepVelocity = b.Velocity;
            rb.PreStepAngularVelocity = b.AngularVelocity;
            rb.PreStepCenter = b.Position;
        }

        world.Step(dt, false);
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || !rb.Body!.IsActive)
                rb.FrozenSeconds += dt;
        }

        PullTransforms();
        UpdateCollisions();
        UpdateTriggers();
        Deliver();
    }

    private void PushTransforms()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (ChainStamp(rb.Transform, null) != rb.PoseStamp)
                PushBodyPose(rb);

            var cs = rb.Colliders;
            for (var k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                var stamp = ChainStamp(c.Transform, rb.Transform);
                if (stamp == c.PoseStamp)
                    continue;
                c.PoseStamp = stamp;
                if (c.Transform.LossyScale != c.BakedScale)
                {
                    rescaled.Add(c);
                    continue;
                }

                RefreshRelative(c, rb);
                if (c.Shape is TransformedShape ts)
                {
                    ts.Translation = c.RelativePosition;
                    ts.Transformation = JMatrix.CreateFromQuaternion(c.RelativeRotation);
                    rb.Body!.SetActivationState(true);
                }
            }
        }

        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            var stamp = ChainStamp(t, null);
            if (stamp == c.PoseStamp)
                continue;
            c.PoseStamp = stamp;
            if (t.LossyScale != c.BakedScale)
            {
                rescaled.Add(c);
                continue;
            }

            var sb = c.StaticBody!;
            sb.Position = c is MeshCollider ? t.Position : t.TransformPoint(c.LocalCenter);
            sb.Orientation = t.Rotation;
        }

        // Shapes are built at the object's scale: a new scale needs a new shape.
        if (rescaled.Count > 0)
        {
            foreach (var c in rescaled)
            {
                DetachCollider(c);
                AttachCollider(c);
            }

            rescaled.Clear();
        }
    }

    private void PullTransforms()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            if (rb.IsKinematic || !b.IsActive)
                continue;
            var rot = Quaternion.Normalize(b.Orientation);
            var pos = (Vector3)b.Position - Vector3.Transform(rb.CenterOfMass, rot);
            rb.Transform.SetPositionAndRotation(pos, rot);
            rb.PoseStamp = ChainStamp(rb.Transform, null);
        }
    }

    // ---- collisions ----

    private void UpdateCollisions()
    {
        var first = events.Count;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            foreach (var arbiter in b.Contacts)
            {
                var other = arbiter.Body1 == b ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is Rigidbody orb && orb.BodyId < rb.BodyId)
                    continue;
                ref var cd = ref arbiter.Handle.Data;
                if (cd.UsageMask == 0)
                    continue;
                var key = b.RigidBodyId < other.RigidBodyId ? (b.RigidBodyId, other.RigidBodyId) : (other.RigidBodyId, b.RigidBodyId);
                ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, key, out var existed);
                var isNew = !existed || ApartSeconds(state) > CollisionDebounceSeconds + 1e-6;
                state = new TouchState(time, rb, rb.FrozenSeconds, other.Tag as Rigidbody, (other.Tag as Rigidbody)?.FrozenSeconds ?? 0);
                if (isNew)
                    QueueCollision(rb, other, ref cd);
            }
        }

        // Contacts come out of hash sets; order this step's events by body ids so callbacks run in the same order every run.
        if (events.Count - first > 1)
            events.Sort(first, events.Count - first, CollisionOrder.Instance);

        // Forget pairs that have been apart for a while, so the table stays small.
        if (stepCount % 50 == 0 && touching.Count > 0)
        {
            staleTouches.Clear();
            foreach (var kv in touching)
            {
                if (ApartSeconds(kv.Value) > 1.0)
                    staleTouches.Add(kv.Key);
            }

            foreach (var k in staleTouches)
                touching.Remove(k);
        }
    }

    /// <summary>
    /// Seconds since a pair last touched, not counting time either body spent kinematic or asleep: a
    /// body frozen or resting against a wall (whose contact the solver drops meanwhile) has not hit it again.
    /// </summary>
    private double ApartSeconds(in TouchState s) =>
        time - s.Last - (s.A is null ? 0 : s.A.FrozenSeconds - s.FrozenA) - (s.B is null ? 0 : s.B.FrozenSeconds - s.FrozenB);

    private void QueueCollision(Rigidbody self, JBody other, ref ContactData cd)
    {
        var selfBody = self.Body!;
        Vector3 point;
        Vector3 normal;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = (Vector3)(cd.Contact0.RelativePosition1 + cd.Body1.Data.Position);
            normal = cd.Contact0.Normal;
        }
        else
        {
            point = selfBody.Position;
            normal = Vector3.Normalize((Vector3)(selfBody.Position - other.Position) + new Vector3(0, 1e-6f, 0));
        }

        var otherRb = other.Tag as Rigidbody;
        var vSelf = self.PreStepVelocity + Vector3.Cross(self.PreStepAngularVelocity, point - self.PreStepCenter);
        var vOther = otherRb is null ? Vector3.Zero : otherRb.PreStepVelocity + Vector3.Cross(otherRb.PreStepAngularVelocity, point - otherRb.PreStepCenter);
        var speed = MathF.Abs(Vector3.Dot(vSelf - vOther, normal));
        if (!float.IsFinite(speed))
            speed = 0f;

        var selfIsFirst = cd.Body1 == selfBody.Handle;
        var selfShape = selfIsFirst ? cd.Key.Key1 : cd.Key.Key2;
        var otherShape = selfIsFirst ? cd.Key.Key2 : cd.Key.Key1;
        shapeOwner.TryGetValue(selfShape, out var selfCollider);
        shapeOwner.TryGetValue(otherShape, out var otherCollider);
        otherCollider ??= other.Tag as Collider;
        events.Add(new PendingEvent(EventKind.Collision, self, otherRb, otherCollider, selfCollider, speed, point, normal, other.RigidBodyId));
    }

    private void ForgetTouches(ulong bodyId)
    {
        if (touching.Count == 0)
            return;
        staleTouches.Clear();
        foreach (var kv in touching)
        {
            if (kv.Key.Item1 == bodyId || kv.Key.Item2 == bodyId)
                staleTouches.Add(kv.Key);
        }

        foreach (var k in staleTouches)
            touching.Remove(k);
    }

    // ---- triggers ----

    private static long PairKey(Rigidbody rb, Collider zone) => ((long)rb.BodyId << 32) | (uint)zone.ColliderId;

    private void UpdateTriggers()
    {
        if (zones.Count == 0)
            return;

        // Zone boxes: a zone on a body follows it; a free zone is recomputed only when its transform changed.
        for (var z = 0; z < zones.Count; z++)
        {
            var zone = zones[z];
            if (zone.Body is { Body: { } zb } owner)
            {
                if (BodyMoves(owner))
                {
                    zone.WorldBox = zone.BoxFromBody(zb.Position, zb.Orientation);
                    zoneVersion++;
                }
            }
            else
            {
                var stamp = ChainStamp(zone.Transform, null);
                if (stamp != zone.BoxStamp)
                {
                    zone.BoxStamp = stamp;
                    zone.WorldBox = zone.ComputeWorldBox();
                    zoneVersion++;
                }
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var cs = rb.Colliders;
            var moved = BodyMoves(rb);
            if (moved)
            {
                var b = rb.Body!;
                var center = (Vector3)b.Position;
                var rotation = (Quaternion)b.Orientation;
                for (var k = 0; k < cs.Count; k++)
                    cs[k].WorldBox = cs[k].BoxFromBody(center, rotation);
                rb.BoxesDirty = false;
            }
            else if (rb.ZoneVersionSeen == zoneVersion)
            {
                // Neither the body nor any zone moved: nothing can have entered or left.
                continue;
            }

            rb.ZoneVersionSeen = zoneVersion;
            for (var z = 0; z < zones.Count; z++)
            {
                var zone = zones[z];
                if (zone.Body == rb)
                    continue;
                Collider? hit = null;
                for (var k = 0; k < cs.Count; k++)
                {
                    var c = cs[k];
                    // A body's own triggers sense static zones; against zones on other bodies only solid shapes count, so a trigger pair is seen once.
                    if (c.IsTrigger && zone.Body is not null)
                        continue;
                    if (c.WorldBox.Overlaps(zone.WorldBox))
                    {
                        hit = c;
                        break;
                    }
                }

                var key = PairKey(rb, zone);
                if (hit is not null)
                {
                    if (inside.TryAdd(key, hit))
                        events.Add(new PendingEvent(EventKind.TriggerEnter, rb, null, zone, hit, 0f, default, default));
                }
                else if (inside.Remove(key, out var was))
                {
                    events.Add(new PendingEvent(EventKind.TriggerExit, rb, null, zone, was, 0f, default, default));
                }
            }
        }
    }

    /// <summary>True when a body's collider boxes may differ from the last step's.</summary>
    private static bool BodyMoves(Rigidbody rb) => rb.BoxesDirty || (rb.Body!.IsActive && !rb.IsKinematic);

    /// <summary>Ends every inside pair of a body or a zone that is leaving the world; the exits are delivered in the next fixed step.</summary>
    private void QueueExitsFor(Rigidbody? rb, Collider? zone)
    {
        if (inside.Count == 0)
            return;
        removedPairs.Clear();
        foreach (var kv in inside)
        {
            var bodyId = (int)(kv.Key >> 32);
            var zoneId = (int)(kv.Key & 0xffffffff);
            if ((rb is not null && bodyId == rb.BodyId) || (zone is not null && zoneId == zone.ColliderId))
                removedPairs.Add(kv.Key);
        }

        foreach (var key in removedPairs)
        {
            inside.Remove(key, out var entered);
            var bodyId = (int)(key >> 32);
            var zoneId = (int)(key & 0xffffffff);
            var body = rb ?? bodies.Find(b => b.BodyId == bodyId);
            var z = zone ?? zones.Find(c => c.ColliderId == zoneId);
            if (body is not null && z is not null)
                queuedExits.Add(new PendingEvent(EventKind.TriggerExit, body, null, z, entered, 0f, default, default));
        }
    }

    // ---- delivery ----

    private void Deliver()
    {
        if (queuedExits.Count > 0)
        {
            events.InsertRange(0, queuedExits);
            queuedExits.Clear();
        }

        if (events.Count == 0)
            return;

        // Callbacks may add events (by moving things) only for the next step; take this step's batch.
        var count = events.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerExit:
                        DeliverTrigger(e);
                        break;
                    default:
                        DeliverCollision(e);
                        break;
                }
            }
        }
        finally
        {
            // Even when a callback's exception is rethrown (tests), an event is never delivered twice.
            events.RemoveRange(0, Math.Min(count, events.Count));
            deliverBuffer.Clear();
        }
    }

    private void DeliverTrigger(in PendingEvent e)
    {
        var enter = e.Kind == EventKind.TriggerEnter;
        var zone = e.OtherCollider!;
        var entering = e.SelfCollider ?? zone;

        // The body's object (and the entering collider's, if another) hears about the zone…
        CollectTargets(e.Self.GameObject, entering.GameObject);
        foreach (var gb in deliverBuffer)
            Call(gb, enter, zone);

        // …and the zone's object (and its body's, if another) hears about the entering collider.
        CollectTargets(zone.GameObject, zone.Body?.GameObject);
        foreach (var gb in deliverBuffer)
            Call(gb, enter, entering);
        deliverBuffer.Clear();

        static void Call(GameBehaviour gb, bool enter, Collider other)
        {
            try
            {
                if (enter)
                    gb.OnTriggerEnter(other);
                else
                    gb.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Runtime.ReportComponentException(ex);
            }
        }
    }

    private void DeliverCollision(in PendingEvent e)
    {
        var otherObject = e.OtherBody?.GameObject ?? e.OtherCollider?.GameObject;
        if (otherObject is null)
            return;
        var toSelf = new Collision
        {
            GameObject = otherObject,
            Collider = e.OtherCollider,
            Rigidbody = e.OtherBody,
            ImpactSpeed = e.Speed,
            Point = e.Point,
            Normal = e.Normal,
        };
        CollectTargets(e.Self.GameObject, null);
        foreach (var gb in deliverBuffer)
            CallCollision(gb, toSelf);

        var toOther = new Collision
        {
            GameObject = e.Self.GameObject,
            Collider = e.SelfCollider,
            Rigidbody = e.Self,
            ImpactSpeed = e.Speed,
            Point = e.Point,
            Normal = -e.Normal,
        };
        CollectTargets(otherObject, null);
        foreach (var gb in deliverBuffer)
            CallCollision(gb, toOther);
        deliverBuffer.Clear();

        static void CallCollision(GameBehaviour gb, Collision c)
        {
            try
            {
                gb.OnCollisionEnter(c);
            }
            catch (Exception ex)
            {
                Runtime.ReportComponentException(ex);
            }
        }
    }

    /// <summary>
    /// Fills the buffer with the behaviours that hear a contact: every awake behaviour on the active
    /// objects given (disabled ones too, so a contact can switch a component back on).
    /// </summary>
    private void CollectTargets(GameObject first, GameObject? second)
    {
        deliverBuffer.Clear();
        Add(first);
        if (second is not null && second != first)
            Add(second);

        void Add(GameObject go)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy)
                return;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is GameBehaviour { Awoken: true, IsDestroyed: false } gb)
                    deliverBuffer.Add(gb);
            }
        }
    }

    // ---- queries ----

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (disposed)
            return false;
        FlushPending();
        var len = direction.Length();
        if (len < 1e-9f || !float.IsFinite(len) || !(maxDistance > 0f))
            return false;
        var dir = direction / len;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        rayMask = layerMask;
        rayIgnore = ignore;
        var found = world.DynamicTree.RayCast(origin, dir, max, rayFilter, null, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !shapeOwner.TryGetValue(shape.ShapeId, out var collider))
            return false;
        hit = new RaycastHit(origin + (dir * lambda), Vector3.Normalize(normal), lambda, collider);
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape { RigidBody.Tag: { } owner } shape)
            return false;

        // Static bodies carry their collider; a body's shapes are looked up only when the body is not skipped.
        Collider? c;
        if (owner is Collider staticCollider)
        {
            c = staticCollider;
        }
        else
        {
            if (rayIgnore is not null && ReferenceEquals(owner, rayIgnore))
                return false;
            if (rayMask == Physics.AllLayers)
                return true;
            if (!shapeOwner.TryGetValue(shape.ShapeId, out c))
                return false;
        }

        return rayMask == Physics.AllLayers || (rayMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }

    protected internal override void Shutdown()
    {
        if (disposed)
            return;
        disposed = true;
        world.PreSubStep -= OnPreSubStep;
        world.Dispose();
        bodies.Clear();
        colliders.Clear();
        statics.Clear();
        zones.Clear();
        shapeOwner.Clear();
        pending.Clear();
        inside.Clear();
        touching.Clear();
        events.Clear();
        queuedExits.Clear();
    }

    private enum EventKind
    {
        TriggerEnter,
        TriggerExit,
        Collision,
    }

    private readonly record struct PendingEvent(
        EventKind Kind,
        Rigidbody Self,
        Rigidbody? OtherBody,
        Collider? OtherCollider,
        Collider? SelfCollider,
        float Speed,
        Vector3 Point,
        Vector3 Normal,
        ulong OtherId = 0);

    /// <summary>
    /// Bodies parented under one another (a kinematic car carried on a trailer) never collide: the
    /// carried one follows its parent, and a contact between them would push the carrier for ever.
    /// </summary>
    private sealed class HierarchyFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
                return true;
            if (a.RigidBody.Tag is not Rigidbody ra || b.RigidBody.Tag is not Rigidbody rb || ra == rb)
                return true;
            return !ra.Transform.IsChildOf(rb.Transform) && !rb.Transform.IsChildOf(ra.Transform);
        }
    }

    private readonly record struct TouchState(double Last, Rigidbody? A, double FrozenA, Rigidbody? B, double FrozenB);

    private sealed class CollisionOrder : IComparer<PendingEvent>
    {
        public static readonly CollisionOrder Instance = new();

        public int Compare(PendingEvent x, PendingEvent y)
        {
            var c = x.Self.BodyId.CompareTo(y.Self.BodyId);
            return c != 0 ? c : x.OtherId.CompareTo(y.OtherId);
        }
    }
}
