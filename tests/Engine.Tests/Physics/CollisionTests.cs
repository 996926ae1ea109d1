/*
 * Checks how rigid bodies collide, fall and answer to forces, by building small scenes and
 * stepping the engine 20 ms at a time. Each test places boxes through the World3 helpers, attaches
 * a ContactRecorder where contacts matter, drives the body by setting velocity or force before
 * each step, and then reads back recorded contacts, transforms or log lines. Expected values come
 * from simple mechanics, with ranges left for solver error. Recorders go on before the first step,
 * because they only hold what they were called with.
 */
using System.Numerics;
using Xunit;
using static Haulroad.Engine.Tests.Physics.World3;

namespace Haulroad.Engine.Tests.Physics;

public sealed class CollisionTests : EngineTest
{
    [Fact]
    public void Pressing_against_a_barrier_is_one_collision_and_a_fresh_hit_is_another()
    {
        // The barrier's near face is at z = 10 - 0.15 = 9.85 and the car reaches 2 m ahead of its
        // centre, so they touch once the car's centre is near z = 7.85.
        Ground();
        var barrier = StaticBox("Barrier", new Vector3(0, 0.5f, 10), new Vector3(6, 1, 0.3f), "BarierHit");
        var barrierRec = barrier.AddComponent<ContactRecorder>();
        var (car, rb) = DynamicBox("Car", new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.9f, 4), 1200f);
        var rec = car.AddComponent<ContactRecorder>();

        // Drive into the barrier and keep pushing (contacts flicker while pressed), wobbling the push.
        for (var i = 0; i < 150; i++)
        {
            // The push averages 12000 / 1200 = 10 m/s² and swings between about 5 and 15, so the
            // contact pressure keeps changing without the car being pulled away.
            rb.AddForce(new Vector3(0, 0, 12000f * (1f + (0.5f * MathF.Sin(i)))));
            // Twenty steps at 6 m/s cover 20 × 0.02 × 6 = 2.4 m; after that the force alone
            // carries the car on. Y keeps its own value so that gravity and the ground still
            // govern it.
            if (i < 20)
                rb.Velocity = new Vector3(0, rb.Velocity.Y, 6f);
            FixedSteps(1);
        }

        // The car also records its contact with the ground, which is untagged, so the tag filter
        // leaves the barrier hits alone.
        var hits = rec.Collisions.Where(c => c.GameObject.CompareTag("BarierHit")).ToList();
        Assert.Single(hits);
        Assert.Equal("Barrier", hits[0].GameObject.Name);
        Assert.InRange(hits[0].ImpactSpeed, 5f, 12f);
        Assert.Contains(barrierRec.Collisions, c => c.GameObject == car);

        // Back off well clear for a second, then hit again.
        for (var i = 0; i < 50; i++)
        {
            rb.Velocity = new Vector3(0, rb.Velocity.Y, -4f);
            FixedSteps(1);
        }

        for (var i = 0; i < 100; i++)
        {
            // Thirty steps at 5 m/s close about 3 m of the gap and the car coasts over the rest,
            // so the second hit happens without a held velocity.
            if (i < 30)
                rb.Velocity = new Vector3(0, rb.Velocity.Y, 5f);
            FixedSteps(1);
        }

        Assert.Equal(2, rec.Collisions.Count(c => c.GameObject.CompareTag("BarierHit")));
    }

    [Fact]
    public void Resting_on_the_ground_is_one_collision_not_one_per_step()
    {
        Ground();
        var (box, _) = DynamicBox("Crate", new Vector3(0, 2, 0), Vector3.One, 50f);
        var rec = box.AddComponent<ContactRecorder>();
        // Six seconds: the crate drops 1.5 m, lands and then rests for most of the run, where a
        // report per step would add hundreds of entries.
        FixedSteps(300);
        Assert.Single(rec.Collisions);
        Assert.Equal("Ground", rec.Collisions[0].GameObject.Name);
    }

    [Fact]
    public void Two_bodies_that_meet_each_hear_of_the_other_once()
    {
        var (a, ra) = DynamicBox("A", new Vector3(-3, 5, 0), Vector3.One);
        var (b, rb) = DynamicBox("B", new Vector3(3, 5, 0), Vector3.One);
        // Without gravity the boxes stay level and meet face to face. Their faces start 5 m apart
        // and close at 4 + 4 = 8 m/s, so they touch after about 0.63 s, or some 31 of the 100
        // steps.
        ra.UseGravity = false;
        rb.UseGravity = false;
        var recA = a.AddComponent<ContactRecorder>();
        var recB = b.AddComponent<ContactRecorder>();
        ra.Velocity = new Vector3(4, 0, 0);
        rb.Velocity = new Vector3(-4, 0, 0);
        FixedSteps(100);

        var hitA = Assert.Single(recA.Collisions);
        var hitB = Assert.Single(recB.Collisions);
        Assert.Same(b, hitA.GameObject);
        Assert.Same(rb, hitA.Rigidbody);
        Assert.Same(a, hitB.GameObject);
        // The impact speed is the closing speed of both bodies, 8 m/s here, not the 4 m/s of
        // either one.
        Assert.InRange(hitA.ImpactSpeed, 7f, 8.5f);
    }

    [Fact]
    public void A_kinematic_body_carried_under_a_moving_one_does_not_push_it()
    {
        Ground();
        var (trailer, rb) = DynamicBox("Trailer", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 8), 2000f);
        // The car is a child of the trailer with a kinematic body of its own. The deck is at y = 1
        // and the car's underside at 0.5 + 0.95 - 0.5 = 0.95, so the two boxes overlap throughout.
        // If that overlap were solved as a contact, it would drive the trailer away.
        var car = new GameObject("Car", trailer.Transform);
        // Sunk 5 cm into the deck, as a carried load placed by hand often is.
        car.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        FixedSteps(200);
        Assert.True(rb.Velocity.Length() < 0.05f, $"the trailer is pushed along at {rb.Velocity}");
        Assert.True(MathF.Abs(trailer.Transform.Position.X) + MathF.Abs(trailer.Transform.Position.Z) < 0.05f);
        // The car still follows its parent, keeping the local offset of 0.95 m.
        Assert.Equal(trailer.Transform.Position.Y + 0.95f, car.Transform.Position.Y, 3);
    }

    [Fact]
    public void Kinematic_bodies_stay_put_and_released_ones_fall()
    {
        Ground();
        var (box, rb) = DynamicBox("Crate", new Vector3(0, 3, 0), Vector3.One);
        FixedSteps(10);
        // Ten steps of free fall give about 0.2 × 9.8 = 2 m/s downwards.
        Assert.True(rb.Velocity.Y < -1f);

        rb.IsKinematic = true;
        // Going kinematic clears the velocity at once, before another step runs, so no old speed
        // is left for the release below.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var held = box.Transform.Position;
        FixedSteps(100);
        Assert.Equal(held, box.Transform.Position);

        rb.IsKinematic = false;
        FixedSteps(100);
        // A unit box at rest has its centre at 0.5; the range allows for slight sinking or
        // hovering.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void A_heavy_body_falls_with_gravity_and_its_transform_follows()
    {
        var (box, rb) = DynamicBox("Crate", new Vector3(0, 100, 0), Vector3.One);
        FixedSteps(50);
        // One second of free fall: about 4.9 m.
        Assert.InRange(box.Transform.Position.Y, 94.5f, 95.5f);
        // Compared exactly: after a step the transform and the body must hold the same position,
        // not merely close ones.
        Assert.Equal(box.Transform.Position, rb.Position);
    }

    [Fact]
    public void Non_finite_velocities_forces_and_poses_are_refused_with_a_log_line()
    {
        Ground();
        var (box, rb) = DynamicBox("Crate", new Vector3(0, 2, 0), Vector3.One);
        // Three bad values go in through the body and account for the three "not a finite vector"
        // lines. None may stick, or the box could not land at its normal height below.
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(0, float.PositiveInfinity, 0));
        rb.Teleport(new Vector3(float.NaN, 0, 0), Quaternion.Identity);
        FixedSteps(1);
        // Writing to the transform bypasses the body's own checks, so this pose is only noticed
        // when a step picks it up. It is reported once, not on each of the 100 steps, and the box
        // goes on falling from a finite pose.
        box.Transform.Position = new Vector3(0, float.NaN, 0);
        FixedSteps(100);
        Assert.True(float.IsFinite(box.Transform.Position.X) && float.IsFinite(box.Transform.Position.Y));
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
        Assert.Equal(3, Log.Lines.Count(l => l.Contains("not a finite vector", StringComparison.Ordinal)));
        Assert.Single(Log.Lines, l => l.Contains("non-finite pose", StringComparison.Ordinal));
    }

    [Fact]
    public void Impulses_change_velocity_by_impulse_over_mass_and_off_centre_ones_spin()
    {
        var (box, rb) = DynamicBox("Crate", new Vector3(0, 50, 0), new Vector3(2, 2, 2), 200f);
        rb.UseGravity = false;
        rb.AddImpulse(new Vector3(400, 0, 0));
        // 400 / 200 kg = 2 m/s, visible without a step because an impulse acts immediately.
        Assert.Equal(2f, rb.Velocity.X, 3);
        // The arm (1, 0, 0) crossed with the impulse (0, 0, 100) gives (0, -100, 0), so the spin
        // is about Y and negative; hence the absolute value below.
        rb.AddImpulseAtPosition(new Vector3(0, 0, 100), box.Transform.Position + new Vector3(1, 0, 0));
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.1f);

        // Both velocities are cleared so that the force test starts from rest.
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.AddForce(new Vector3(0, 0, 2000));
        FixedSteps(1);
        // a = F / m = 10 m/s² over one 20 ms step, in that step; the force does not linger.
        Assert.Equal(0.2f, rb.Velocity.Z, 3);
        FixedSteps(1);
        Assert.Equal(0.2f, rb.Velocity.Z, 3);

        // The new position is read back without a step, while the rotation is compared after one
        // and with a small tolerance.
        rb.MovePosition(new Vector3(5, 5, 5));
        Assert.Equal(new Vector3(5, 5, 5), box.Transform.Position);
        rb.MoveRotation(MathUtil.YawDegrees(90));
        FixedSteps(1);
        Assert.True(MathUtil.Angle(box.Transform.Rotation, MathUtil.YawDegrees(90)) < 1f);
    }

    [Fact]
    public void Centre_of_mass_sits_where_it_is_set()
    {
        var (box, rb) = DynamicBox("Crate", new Vector3(0, 10, 0), new Vector3(2, 2, 2));
        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        // The offset is local to the object: 10 - 0.5 = 9.5. Position goes on meaning the object's
        // origin, so moving the centre of mass must not shift it.
        Assert.Equal(new Vector3(0, 9.5f, 0), rb.WorldCenterOfMass);
        Assert.Equal(new Vector3(0, 10, 0), rb.Position);
        FixedSteps(1);
        // Only X is compared with the body, since gravity has moved the box in Y.
        Assert.Equal(rb.Position.X, box.Transform.Position.X, 4);
    }

    [Fact]
    public void A_collider_added_before_its_body_becomes_part_of_it()
    {
        var go = new GameObject("Cart");
        go.Transform.Position = new Vector3(0, 20, 0);
        var child = new GameObject("Deck", go.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // The collider exists before any body does and sits on a child, so adding the body to the
        // parent has to find and adopt it.
        child.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 3);
        var rb = go.AddComponent<Rigidbody>();
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);

        FixedSteps(10);
        Assert.True(go.Transform.Position.Y < 20f);
        // The hit names the child that owns the collider but gives the parent's body, which is how
        // callers tell the part from the whole.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 40, 0), -Vector3.UnitY, 100f, out var hit));
        Assert.Same(child, hit.GameObject);
        Assert.Same(rb, hit.Rigidbody);
    }
}
