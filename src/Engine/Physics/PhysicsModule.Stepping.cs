/*
 * Runs one fixed step: pending colliders and moved transforms go into the world, the solver steps,
 * and awake dynamic bodies are written back to their transforms. Contacts and zones are then
 * tested on the new poses, and Deliver runs the callbacks last. ChainStamp values kept in
 * PoseStamp tell which transforms changed since they were last synchronised.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Engine;

// The fixed step: transforms in, the solver, transforms out, then contacts, zones and callbacks.
public sealed partial class PhysicsModule
{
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
            // Taken after the pending forces but before the solver changes velocities on contact;
            // QueueCollision computes the impact speed from these values.
            rb.PreStepVelocity = b.Velocity;
            rb.PreStepAngularVelocity = b.AngularVelocity;
            rb.PreStepCenter = b.Position;
        }

        world.Step(dt, false);
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // ApartSeconds subtracts this time, so it must grow before UpdateCollisions: a pair
            // last touched 2 s ago, with one body asleep for 1.9 s of it, counts as 0.1 s apart
            // and raises no new collision.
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
                    // Deferred, because detaching and attaching here would change the collider
                    // lists while these loops walk them.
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
            // The body's position is its centre of mass: with CenterOfMass (0, -0.5, 0), no
            // rotation and the body at height 2, the transform goes to 2.5.
            var pos = (Vector3)b.Position - Vector3.Transform(rb.CenterOfMass, rot);
            rb.Transform.SetPositionAndRotation(pos, rot);
            // Stamped again so the next PushTransforms does not take this write for an outside
            // move.
            rb.PoseStamp = ChainStamp(rb.Transform, null);
        }
    }
}
