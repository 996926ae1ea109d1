using System.Numerics;
using Jitter2.Dynamics;

namespace Haulroad.Engine;

// Rigid bodies: joining and leaving the world, teleports, their boxes and shapes.
public sealed partial class PhysicsModule
{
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
        if (!disposed && !tearingDown)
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
}
