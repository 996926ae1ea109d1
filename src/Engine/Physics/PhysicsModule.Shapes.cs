using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haulroad.Engine;

// Colliders: solid, zone and static shapes (boxes and terrain meshes), added lazily before the next step or query.
public sealed partial class PhysicsModule
{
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
        if (disposed)
            return;
        if (pending.Count > 0)
        {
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

        if (dropUnclaimed)
            DropParked();
    }

    /// <summary>Takes out of the world the kept terrain that no collider of the new scene took over.</summary>
    private void DropParked()
    {
        dropUnclaimed = false;
        foreach (var p in parked.Values)
            world.Remove(p.Body);
        parked.Clear();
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
        if (c is MeshCollider { Mesh: { } kept } && parked.Remove(kept, out var p))
        {
            if (p.Position == t.Position && p.Rotation == t.Rotation && p.Scale == t.LossyScale)
            {
                TakeOver(c, p.Body);
                return;
            }

            world.Remove(p.Body);
        }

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
        Register(c, sb);
    }

    /// <summary>A new scene's mesh collider takes over the kept static body of the same mesh at the same place.</summary>
    private void TakeOver(Collider c, Jitter2.Dynamics.RigidBody sb)
    {
        sb.Tag = c;
        foreach (var s in sb.Shapes)
            shapeOwner[s.ShapeId] = c;
        Register(c, sb);
    }

    private void Register(Collider c, Jitter2.Dynamics.RigidBody sb)
    {
        c.StaticBody = sb;
        c.PoseStamp = ChainStamp(c.Transform, null);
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
            if (unloadingScene && !disposed && !tearingDown && c is MeshCollider { Mesh: { } m } && !parked.ContainsKey(m))
            {
                // Out of every query (they go by the body's collider) until a new collider takes it over.
                sb.Tag = null;
                parked[m] = new Parked(sb, sb.Position, sb.Orientation, c.BakedScale);
            }
            else if (!disposed && !tearingDown)
            {
                world.Remove(sb);
            }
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
                if (!disposed && !tearingDown)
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
}
