/*
 * Checks that a trigger zone reports each visit of a body with one enter and one exit. A test sets
 * up a zone and a body, puts a ContactRecorder on one or both, moves things between fixed steps
 * and compares the recorded names. The visits cover driving, teleporting, sleeping, switching off,
 * destroying, compound bodies and trigger parts on a body. Many bodies are kinematic, so they stay
 * exactly where the test puts them.
 */
using System.Numerics;
using Xunit;
using static Haulroad.Engine.Tests.Physics.World3;

namespace Haulroad.Engine.Tests.Physics;

public sealed class TriggerTests : EngineTest
{
    [Fact]
    public void A_body_driven_through_a_zone_enters_and_leaves_exactly_once()
    {
        Ground();
        var zone = Zone("Gate", new Vector3(0, 1, 10), new Vector3(4, 2, 1), "checkpoint");
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var (car, rb) = DynamicBox("Car", new Vector3(0, 0.5f, 0), new Vector3(1.8f, 1, 4));
        var rec = car.AddComponent<ContactRecorder>();
        // Without friction the ground does not slow the car between the velocity writes.
        rb.Friction = 0f;

        // The car covers about 200 × 0.02 × 8 = 32 m. It overlaps the gate while its centre is
        // between z = 7.5 and 12.5, roughly 31 steps in a row, and these must yield a single
        // enter.
        for (var i = 0; i < 200; i++)
        {
            rb.Velocity = new Vector3(0, rb.Velocity.Y, 8f);
            FixedSteps(1);
        }

        Assert.True(car.Transform.Position.Z > 20f, $"the car should have passed the gate, at {car.Transform.Position}");
        Assert.Equal(["Gate"], rec.Enters);
        Assert.Equal(["Gate"], rec.Exits);
        Assert.Equal(["Car"], zoneRec.Enters);
        Assert.Equal(["Car"], zoneRec.Exits);
    }

    [Fact]
    public void A_kinematic_body_teleported_in_and_out_fires_once_each_way()
    {
        var zone = Zone("Park", new Vector3(50, 1, 0), new Vector3(6, 2, 6), "Park");
        var (truck, rb) = DynamicBox("Truck", new Vector3(0, 5, 0), new Vector3(2, 2, 6));
        rb.IsKinematic = true;
        var rec = truck.AddComponent<ContactRecorder>();
        // Stepping outside the zone first gives a baseline with no overlap.
        FixedSteps(10);
        Assert.Empty(rec.Enters);

        // Entry goes through the transform and exit through the body's Teleport, so both ways of
        // jumping must be noticed. The 50 steps after each would show repeated events.
        truck.Transform.SetPositionAndRotation(new Vector3(50, 1, 0), MathUtil.YawDegrees(90));
        FixedSteps(50);
        Assert.Equal(["Park"], rec.Enters);
        Assert.Empty(rec.Exits);
        // Exact equality: stepping must not make a kinematic body drift.
        Assert.Equal(new Vector3(50, 1, 0), truck.Transform.Position);

        rb.Teleport(new Vector3(-50, 1, 0), Quaternion.Identity);
        FixedSteps(50);
        Assert.Equal(["Park"], rec.Enters);
        Assert.Equal(["Park"], rec.Exits);
        Assert.NotNull(zone);
    }

    [Fact]
    public void A_body_parked_asleep_inside_a_zone_gets_one_enter_and_no_exit()
    {
        Ground();
        Zone("Fuel", new Vector3(0, 1, 0), new Vector3(6, 2, 6), "Fuel");
        var (truck, rb) = DynamicBox("Truck", new Vector3(0, 0.6f, 0), new Vector3(2, 1, 4));
        var rec = truck.AddComponent<ContactRecorder>();

        // Twelve seconds, long enough for the truck to drop 10 cm, settle and fall asleep. A
        // sleeping body that stops producing contacts must not be taken for one that has left.
        FixedSteps(600);

        Assert.True(rb.IsSleeping, "a resting body should fall asleep");
        Assert.Equal(["Fuel"], rec.Enters);
        Assert.Empty(rec.Exits);
    }

    [Fact]
    public void Deactivating_or_destroying_a_zone_ends_the_overlap_once()
    {
        var a = Zone("A", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var b = Zone("B", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var (box, rb) = DynamicBox("Box", Vector3.Zero, Vector3.One);
        rb.IsKinematic = true;
        var rec = box.AddComponent<ContactRecorder>();
        FixedSteps(2);
        // Sorted, because the order in which two zones at the same place report is not part of the
        // test.
        Assert.Equal(["A", "B"], rec.Enters.Order());

        // One zone is switched off and the other destroyed; both must send an exit, and the
        // destroyed one must still be able to give its name.
        a.SetActive(false);
        EngineObject.Destroy(b);
        FixedSteps(3);
        Assert.Equal(["A", "B"], rec.Exits.Order());

        a.SetActive(true);
        FixedSteps(2);
        // Only A comes back, so it has a second entry while B keeps its one.
        Assert.Equal(["A", "A", "B"], rec.Enters.Order());
    }

    [Fact]
    public void A_body_switched_off_inside_a_zone_leaves_it_and_enters_again_when_back()
    {
        var zone = Zone("Pick", Vector3.Zero, new Vector3(10, 4, 10), "Pick");
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var (truck, rb) = DynamicBox("Truck", Vector3.Zero, new Vector3(2, 2, 4));
        rb.IsKinematic = true;
        FixedSteps(2);
        Assert.Equal(["Truck"], zoneRec.Enters);

        // Here the body vanishes and the zone stays, so the exit is checked from the zone's side.
        truck.SetActive(false);
        FixedSteps(2);
        Assert.Equal(["Truck"], zoneRec.Exits);

        truck.SetActive(true);
        FixedSteps(2);
        Assert.Equal(["Truck", "Truck"], zoneRec.Enters);
        Assert.Single(zoneRec.Exits);
    }

    [Fact]
    public void A_body_with_several_boxes_enters_a_zone_once()
    {
        Zone("Gate", new Vector3(0, 0, 10), new Vector3(6, 4, 2));
        var (truck, rb) = DynamicBox("Truck", Vector3.Zero, new Vector3(2, 1, 2));
        rb.IsKinematic = true;
        // With the truck's own box these make three colliders on one body, end to end from z = -3
        // to 3. They cross the gate one after another, so counting per collider would give several
        // enters and exits.
        foreach (var z in new[] { -2f, 2f })
        {
            var part = new GameObject("Part", truck.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, z);
            part.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        }

        var rec = truck.AddComponent<ContactRecorder>();
        // Moves 25 m in all: the front reaches the gate at z = 9 after 24 steps and the rear
        // clears z = 11 after about 56.
        for (var i = 0; i < 100; i++)
        {
            truck.Transform.Position += new Vector3(0, 0, 0.25f);
            FixedSteps(1);
        }

        Assert.Equal(["Gate"], rec.Enters);
        Assert.Equal(["Gate"], rec.Exits);
    }

    [Fact]
    public void Forks_lowered_on_a_standing_kinematic_body_enter_a_drop_zone_once()
    {
        // The zone spans y = 1.0 to 1.4, above the lift's own box, which ends at 0.5, so only the
        // forks can set it off.
        var drop = Zone("CargoLoad", new Vector3(0, 1.2f, 2f), new Vector3(2, 0.4f, 2), "CargoLoad");
        var (lift, rb) = DynamicBox("Forklift", Vector3.Zero, new Vector3(1.2f, 1f, 2f));
        rb.IsKinematic = true;
        var forks = new GameObject("Forks", lift.Transform);
        forks.Transform.LocalPosition = new Vector3(0, 2.5f, 2f);
        var sensor = forks.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Size = new Vector3(1f, 0.1f, 1f);
        var rec = lift.AddComponent<ContactRecorder>();
        var zoneRec = drop.AddComponent<ContactRecorder>();
        FixedSteps(3);
        Assert.Empty(rec.Enters);

        // Lower a centimetre a frame, as the lift-down button does.
        for (var i = 0; i < 200; i++)
        {
            forks.Transform.LocalPosition -= new Vector3(0, 0.01f, 0);
            FixedSteps(1);
        }

        // The recorder on the lift hears events of its child collider, because the body sits
        // there. The zone, in turn, is told of the object holding the collider, "Forks", not
        // "Forklift".
        Assert.Equal(["CargoLoad"], rec.Enters);
        Assert.Equal(["CargoLoad"], rec.Exits);
        Assert.Equal(["Forks"], zoneRec.Enters);
    }

    [Fact]
    public void A_trigger_never_pushes_and_rays_pass_through_it()
    {
        Ground();
        Zone("Mist", new Vector3(0, 2, 0), new Vector3(10, 4, 10));
        var (box, _) = DynamicBox("Box", new Vector3(0, 3, 0), Vector3.One);
        FixedSteps(150);
        // The box fell through the zone and came to rest on the ground at its normal height, as if
        // the zone were not there.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);

        Assert.True(Engine.Physics.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, 100f, out var hit));
        Assert.Equal("Ground", hit.GameObject.Name);
    }
}
