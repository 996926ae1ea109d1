using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulroad.Engine;

// Collision-begin contacts: per body pair, debounced, with the impact speed from before the step.
public sealed partial class PhysicsModule
{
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
}
