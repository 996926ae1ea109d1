/*
 * Checks the follow camera in a running engine: its view cycle, its registration with
 * PlayerRegistry, where each view places it, and how obstacles, a tow or vibration change that
 * place. A test creates a camera and a vehicle, usually a bare transform, sets Target and steps
 * frames so that the camera moves itself, then reads its transform. Behind works out the
 * undisturbed chase position from the camera's own settings, and AssertBehind measures the
 * distance to it. The registry is static, so the tests depend on a fresh engine boot, done by the
 * base class or repeated inside a test.
 */
using System.Numerics;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.VehicleKit.Tests;

public sealed class CameraTests : KitTest
{
    /// <summary>
    /// The cycle has five entries but four views, because entries 0 and 1 both show the chase view.
    /// Five steps therefore wrap to entry 0, and a sixth lands on entry 1 with the same mode as the
    /// step before it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, FollowCamera.ChaseView)]
    [InlineData(2, 2, FollowCamera.HoodView)]
    [InlineData(3, 3, FollowCamera.FarChaseView)]
    [InlineData(4, 4, FollowCamera.TopDownView)]
    [InlineData(5, 0, FollowCamera.ChaseView)]
    [InlineData(6, 1, FollowCamera.ChaseView)]
    public void Each_step_reports_the_cycle_entry_it_landed_on(int steps, int entry, int mode)
    {
        var cam = MakeCamera();
        var reported = new List<int>();
        cam.ViewCycled += reported.Add;
        for (var i = 0; i < steps; i++)
            cam.NextView();
        Assert.Equal(entry, reported[^1]);
        // One event per step: the last value alone would not show a step that reported twice or
        // not at all.
        Assert.Equal(steps, reported.Count);
        Assert.Equal((entry, mode), (cam.CycleIndex, cam.ViewMode));
    }

    [Fact]
    public void First_step_lands_on_the_second_chase_entry_and_the_hook_can_run_a_sequence_on_the_camera()
    {
        var cam = MakeCamera();
        var icon = new GameObject("OrbitIcon");
        icon.SetActive(false);
        // The handler runs inside NextView, which is why the icon is already active on the line
        // after that call. It starts the coroutine on the camera itself, so the camera has to
        // accept one while it is still reporting the change.
        cam.ViewCycled += entry =>
        {
            if (entry != FollowCamera.SecondChaseEntry)
                return;
            icon.SetActive(true);
            cam.StartCoroutine(HideLater(icon, 3f));
        };
        Runtime.Step(Frame);

        cam.NextView();
        Assert.True(icon.ActiveSelf);
        Assert.Equal(FollowCamera.ChaseView, cam.ViewMode);
        // 170 frames are about 2.83 s, just short of the 3 s wait; the next 20 bring the total to
        // about 3.17 s, just past it.
        Steps(170);
        Assert.True(icon.ActiveSelf);
        Steps(20);
        Assert.False(icon.ActiveSelf);
    }

    private static System.Collections.IEnumerator HideLater(GameObject go, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        go.SetActive(false);
    }

    /// <summary>
    /// A mode set directly has to move the cycle index too, or the next step would continue from a
    /// stale entry. The chase view belongs to two entries and resolves to the first, index 0, which
    /// is why the following step gives 1.
    /// </summary>
    [Fact]
    public void Setting_the_view_mode_moves_the_cycle_to_that_view()
    {
        var cam = MakeCamera();
        cam.ViewMode = FollowCamera.HoodView;
        Assert.Equal(2, cam.CycleIndex);
        Assert.Equal(3, cam.NextView());
        cam.ViewMode = FollowCamera.ChaseView;
        Assert.Equal(1, cam.NextView());
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.ViewMode = 7);
    }

    /// <summary>
    /// Setting Target and calling RegisterVehicle write the same registry slot, so the order of the
    /// calls alone decides who is active. Setting a target that was used before, as with the second
    /// assignment of a, registers it again.
    /// </summary>
    [Fact]
    public void The_last_registration_of_a_player_vehicle_wins()
    {
        var cam = MakeCamera();
        var a = MakeVehicle("a", Vector3.Zero);
        var b = MakeVehicle("b", Vector3.Zero);
        var c = MakeVehicle("c", Vector3.Zero);

        cam.Target = a;
        Assert.Same(a.GameObject, PlayerRegistry.ActiveVehicle);
        cam.Target = b;
        Assert.Same(b.GameObject, PlayerRegistry.ActiveVehicle);
        PlayerRegistry.RegisterVehicle(c.GameObject);
        Assert.Same(c.GameObject, PlayerRegistry.ActiveVehicle);
        cam.Target = a;
        Assert.Same(a.GameObject, PlayerRegistry.ActiveVehicle);

        // Without a target the camera follows whichever vehicle is registered.
        cam.Target = null;
        Assert.Same(a.GameObject, PlayerRegistry.ActiveVehicle);
        PlayerRegistry.RegisterVehicle(b.GameObject);
        // With Target null, Followed comes from the registry, so a registration made elsewhere
        // redirects the camera without touching it.
        Assert.Same(b, cam.Followed);
    }

    [Fact]
    public void Vehicle_change_listeners_belong_to_one_run()
    {
        var heard = new List<string?>();
        PlayerRegistry.VehicleChanged += v => heard.Add(v?.Name);
        PlayerRegistry.RegisterVehicle(MakeVehicle("old run", Vector3.Zero).GameObject);

        // A second boot inside the test stands for the next run. It has to clear both the active
        // vehicle and the static event's subscribers; if the old handler survived, "new run" would
        // be added to the list as well.
        Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });
        Assert.Null(PlayerRegistry.ActiveVehicle);
        MakeCamera().Target = MakeVehicle("new run", Vector3.Zero);
        Assert.Equal(["old run"], heard);
    }

    /// <summary>
    /// Registration happens when a camera becomes active, and hiding one does not undo it.
    /// Switching the first camera off and on is therefore enough to take the slot back from the
    /// second, which is still hidden.
    /// </summary>
    [Fact]
    public void A_camera_registers_itself_when_live_and_stays_registered_while_hidden()
    {
        var first = MakeCamera("first");
        Assert.Same(first.GameObject, PlayerRegistry.ActiveCamera);
        var second = MakeCamera("second");
        Assert.Same(second.GameObject, PlayerRegistry.ActiveCamera);

        // The game hides the driving camera during hand-overs and shows it again later.
        second.GameObject.SetActive(false);
        Assert.Same(second.GameObject, PlayerRegistry.ActiveCamera);
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        Assert.Same(first.GameObject, PlayerRegistry.ActiveCamera);
    }

    [Fact]
    public void Chase_view_settles_behind_and_above_the_target_and_follows_its_turns()
    {
        var cam = MakeCamera();
        var truck = MakeVehicle("truck", new Vector3(10, 0, 10));
        cam.Target = truck;
        cam.ChaseDistance = 8f;
        cam.ChaseHeight = 3f;
        // A single frame is enough to arrive, so the camera goes straight to its place behind a
        // new target and damps only later changes. Here that place is (10, 3, 2): 8 m behind and 3
        // m above a truck facing +Z.
        Runtime.Step(Frame);
        AssertBehind(cam, truck, 0.01f);

        // Turn the truck 90 degrees: the camera swings round behind it over time, not at once.
        truck.Rotation = MathUtil.YawDegrees(90f);
        Runtime.Step(Frame);
        var behindNow = Vector3.Distance(cam.Transform.Position, Behind(truck, cam));
        // The quarter turn moves the ideal position by 8 * sqrt(2), about 11.3 m. Still being over
        // 2 m away after one frame shows damping, and the 240 frames that follow give it 4 s to
        // settle.
        Assert.True(behindNow > 2f, $"swung round at once ({behindNow})");
        Steps(240);
        AssertBehind(cam, truck, 0.05f);
        var toTruck = Vector3.Normalize(truck.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTruck) > 0.95f);
    }

    [Fact]
    public void Damping_gives_the_same_swing_at_different_frame_rates()
    {
        // Boots its own run so that both frame rates start from the same state. The first step
        // puts the camera behind the truck before it turns; then half a second passes as 15 steps
        // at 1/30 s or 60 steps at 1/120 s. Damping by a fixed fraction per frame would make the
        // two results differ widely.
        Vector3 SwingAfterHalfSecond(float dt)
        {
            Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });
            var cam = MakeCamera();
            var truck = MakeVehicle("truck", Vector3.Zero);
            cam.Target = truck;
            Runtime.Step(dt);
            truck.Rotation = MathUtil.YawDegrees(120f);
            Steps((int)MathF.Round(0.5f / dt), dt);
            return cam.Transform.Position;
        }

        var at30 = SwingAfterHalfSecond(1f / 30f);
        var at120 = SwingAfterHalfSecond(1f / 120f);
        Assert.True(Vector3.Distance(at30, at120) < 0.25f, $"{at30} vs {at120}");
    }

    [Fact]
    public void On_the_second_chase_entry_a_vehicle_standing_still_is_orbited_until_it_drives_off()
    {
        var cam = MakeCamera();
        var truck = MakeVehicle("truck", Vector3.Zero);
        cam.Target = truck;
        Steps(2);
        var behind = cam.Transform.Position;

        // Five seconds at rest on entry 0 must leave the camera still, so standing time alone does
        // not start an orbit. The same wait on entry 1 does.
        Steps(300);
        Assert.False(cam.IsOrbiting);
        Assert.True(Vector3.Distance(behind, cam.Transform.Position) < 1e-3f, "the first entry does not orbit");

        cam.NextView();
        Steps(300);
        Assert.True(cam.IsOrbiting);
        Assert.True(Vector3.Distance(behind, cam.Transform.Position) > 2f);

        for (var i = 0; i < 240; i++)
        {
            // The truck has no rigid body here, so the change of its transform is the only sign
            // that it drives. It moves at 5 m/s for 4 s, long enough for the orbit to end and the
            // camera to settle behind it again.
            truck.Position += new Vector3(0, 0, 5f * Frame);
            Runtime.Step(Frame);
        }

        Assert.False(cam.IsOrbiting);
        AssertBehind(cam, truck, 0.05f);
    }

    [Fact]
    public void Chase_view_never_sinks_below_the_target()
    {
        var cam = MakeCamera();
        var truck = MakeVehicle("truck", new Vector3(0, 5, 0));
        cam.Target = truck;
        // Unclamped, this height would put the camera at y = 1, 4 m below the truck at y = 5. The
        // lower limit is measured from the target, not from the ground.
        cam.ChaseHeight = -4f;
        Steps(3);
        Assert.True(cam.Transform.Position.Y >= 5f + cam.MinHeightAboveTarget - 1e-4f);
    }

    /// <summary>
    /// A collider without a Rigidbody, which the camera treats as fixed scenery. The size is the
    /// full extent round the centre: a depth of 0.5 at z = -5 puts the faces at -5.25 and -4.75.
    /// </summary>
    private static GameObject StaticBox(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Fact]
    public void A_wall_behind_the_vehicle_pulls_the_camera_in_front_of_it()
    {
        var cam = MakeCamera();
        var truck = MakeVehicle("truck", new Vector3(0, 0, 0));
        cam.Target = truck;
        cam.ChaseDistance = 10f;
        StaticBox("wall", new Vector3(0, 3, -5), new Vector3(20, 8, 0.5f));
        Steps(3);
        var z = cam.Transform.Position.Z;
        // The wall's near face is at z = -4.75, so the camera must stop at least 5 cm in front of
        // it, yet not come closer to the truck than 3 m.
        Assert.InRange(z, -4.75f + 0.05f, -3f);
    }

    [Fact]
    public void A_moving_body_between_camera_and_vehicle_does_not_pull_the_camera_in()
    {
        var cam = MakeCamera();
        var truck = MakeVehicle("truck", Vector3.Zero);
        cam.Target = truck;
        cam.ChaseDistance = 10f;
        var crate = StaticBox("crate", new Vector3(0, 2.5f, -5), new Vector3(3, 3, 0.5f));
        // The Rigidbody is what exempts the crate, even though it is kinematic and never moves
        // here. Without it the box would block the view just as the wall does in the test above.
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        Steps(3);
        Assert.Equal(-10f, cam.Transform.Position.Z, 2);
    }

    [Fact]
    public void The_camera_keeps_clear_of_the_ground_it_would_skim()
    {
        var cam = MakeCamera();
        // Behind the truck the ground rises to just under where the chase view would put the camera.
        var truck = MakeVehicle("truck", new Vector3(0, 1, 0));
        cam.Target = truck;
        cam.ChaseHeight = 1f;
        // The bank's top is at y = 1.9 and it reaches from z = -18 to -6. The chase view would sit
        // at y = 2, only 0.1 m above it, so the camera has to rise to the obstacle margin. Its z
        // stays at -9, which shows that it is lifted and not pulled in.
        StaticBox("bank", new Vector3(0, 0.95f, -12), new Vector3(20, 1.9f, 12));
        Steps(3);
        var p = cam.Transform.Position;
        Assert.True(p.Y >= 1.9f + cam.ObstacleMargin - 0.01f, $"camera at {p}");
        Assert.Equal(-9f, p.Z, 2);
    }

    /// <summary>A vehicle 2 m wide, 2.5 m tall and 9 m long round its origin, drawn by one box.</summary>
    private static Transform LongVehicle(string name)
    {
        var t = MakeVehicle(name, Vector3.Zero);
        t.GameObject.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().AddBox(new Vector3(0, 1.25f, 0), new Vector3(2, 2.5f, 9), Color.White).Build(name);
        return t;
    }

    private static bool InsideBounds(FollowCamera cam, Transform vehicle)
    {
        // FollowedBounds is in the vehicle's local space, so the camera position is converted
        // before the test. Comparing world positions would only work for a vehicle standing
        // unrotated at the origin.
        var local = vehicle.InverseTransformPoint(cam.Transform.Position);
        return cam.FollowedBounds.Contains(local);
    }

    public static TheoryData<string> Obstacles => ["wall close behind", "post between", "own load", "low ceiling"];

    /// <summary>
    /// The undisturbed place is (0, 5, -13), behind a body whose tail is at z = -4.5. The thin post
    /// and the vehicle's own load must leave the camera there. The wall must bring it forward of z
    /// = -4.75, where the only room left is above or beside the body.
    /// </summary>
    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_camera_never_ends_up_in_the_vehicle_and_only_walls_pull_it_in(string obstacle)
    {
        var cam = MakeCamera();
        var truck = LongVehicle("truck");
        cam.Target = truck;
        cam.ChaseDistance = 13f;
        cam.ChaseHeight = 5f;
        switch (obstacle)
        {
            case "wall close behind":
                // Half a metre behind the tail: pulling in along the ray would put the camera in the body.
                StaticBox("wall", new Vector3(0, 4, -5f), new Vector3(30, 8, 0.5f));
                break;
            case "post between":
                StaticBox("post", new Vector3(0, 3, -8), new Vector3(0.3f, 6, 0.3f));
                break;
            case "own load":
                var load = StaticBox("load", Vector3.Zero, new Vector3(3, 3, 2));
                // Being a child of the truck is what marks the load as its own. Its collider spans
                // z = -7 to -5 behind the tail, in the way of the view, and as loose scenery it
                // could pull the camera in.
                load.Transform.SetParent(truck, worldPositionStays: false);
                load.Transform.LocalPosition = new Vector3(0, 3, -6);
                break;
            case "low ceiling":
                StaticBox("wall", new Vector3(0, 4, -5f), new Vector3(30, 8, 0.5f));
                // The roof's underside is at y = 8, level with the top of the wall, so the camera
                // cannot escape the wall by simply climbing over it.
                StaticBox("roof", new Vector3(0, 8.5f, 0), new Vector3(30, 1, 30));
                break;
        }

        Steps(3);
        var p = cam.Transform.Position;
        Assert.False(InsideBounds(cam, truck), $"{obstacle}: camera inside the vehicle at {p}");
        if (obstacle is "post between" or "own load")
            AssertBehind(cam, truck, 0.05f);
        else
            Assert.True(p.Z > -4.75f, $"{obstacle}: camera in or behind the wall at {p}");
        var toTruck = Vector3.Normalize(truck.Position - cam.Transform.Position);
        // A dot product above 0.5 keeps the truck's origin within 60 degrees of the view
        // direction. That is loose on purpose of a camera forced close, which must look steeply
        // down.
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTruck) > 0.5f, $"{obstacle}: the vehicle is out of view");
    }

    [Theory]
    [InlineData("crown between", true)]
    [InlineData("crown over the vehicle", false)]
    [InlineData("crown between, scenery hidden", false)]
    public void A_tree_crown_between_camera_and_vehicle_keeps_the_camera_from_looking_through_it(string crown, bool moves)
    {
        var cam = MakeCamera();
        var truck = MakeVehicle("truck", Vector3.Zero);
        cam.Target = truck;
        cam.ChaseDistance = 10f;
        // The camera settles before the crown exists, because the crown is placed relative to that
        // undisturbed position.
        Steps(3);
        var aim = truck.Position + new Vector3(0, cam.LookHeight, 0);
        var rest = cam.Transform.Position;
        var scenery = new GameObject("scenery");
        var occluders = scenery.AddComponent<CameraOccluders>();
        // Halfway along the line of sight, a crown of radius 2 blocks the view. Placed 0.5 m above
        // the aim point it encloses that point instead, so no camera position could see past it,
        // and the camera is expected to stay where it is.
        var centre = crown == "crown over the vehicle" ? aim + new Vector3(0, 0.5f, 0) : Vector3.Lerp(aim, rest, 0.5f);
        occluders.Add(centre, 2f);
        // Deactivating the object that owns the occluders has to take them out of account,
        // although they stay added to it.
        if (crown.EndsWith("hidden", StringComparison.Ordinal))
            scenery.SetActive(false);
        Steps(3);

        var p = cam.Transform.Position;
        if (!moves)
        {
            AssertBehind(cam, truck, 0.05f);
            return;
        }

        // The line of sight from the camera to the vehicle passes clear of the crown.
        var dir = Vector3.Normalize(aim - p);
        // Projects the crown's centre onto the sight line and clamps the result to the stretch
        // between camera and aim point, so a crown behind the camera or beyond the vehicle is
        // measured from the nearer end. The view is clear when that closest point is at least the
        // radius, 2 m, away.
        var along = Vector3.Dot(centre - p, dir);
        var closest = p + (dir * Math.Clamp(along, 0f, Vector3.Distance(aim, p)));
        Assert.True(Vector3.Distance(closest, centre) >= 2f, $"camera at {p} looks through the crown at {centre}");
        Assert.False(InsideBounds(cam, truck), $"camera inside the vehicle at {p}");
    }

    [Fact]
    public void Once_the_wall_is_gone_the_camera_drifts_back_behind_the_vehicle()
    {
        var cam = MakeCamera();
        var truck = LongVehicle("truck");
        cam.Target = truck;
        var wall = StaticBox("wall", new Vector3(0, 4, -5f), new Vector3(30, 8, 0.5f));
        Steps(3);
        var pulled = cam.Transform.Position;
        EngineObject.Destroy(wall);
        Steps(2);
        // Two frames after the wall goes, the camera may have moved less than 1.5 m; the return is
        // damped like a turn and gets 5 s to finish.
        Assert.True(Vector3.Distance(pulled, cam.Transform.Position) < 1.5f, "the camera jumped back at once");
        Steps(300);
        AssertBehind(cam, truck, 0.05f);
    }

    [Fact]
    public void A_tow_behind_the_vehicle_moves_the_chase_view_back_by_its_length()
    {
        var cam = MakeCamera();
        var truck = LongVehicle("truck");
        truck.GameObject.AddComponent<VehicleController>().Settings = VehicleSettings.HeavyTruck;
        cam.Target = truck;
        Steps(3);
        var alone = cam.Transform.Position;

        var towed = new GameObject("towed", truck);
        towed.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2, 2.5f, 9), Color.White).Build("towed");
        towed.Transform.LocalPosition = new Vector3(0, 1.25f, -11f);
        // Snapping skips the damping, so the new resting place can be read without stepping
        // frames. The towed box spans local z = -15.5 to -6.5, and as a child of the truck it
        // counts towards the followed bounds.
        cam.SnapToTarget();
        var towing = cam.Transform.Position;
        Assert.True(towing.Z < alone.Z - 6f, $"alone {alone}, towing {towing}");
        Assert.True(towing.Y > alone.Y);
        Assert.True(towing.Z < cam.FollowedBounds.Min.Z, "the camera sits over the tow");
    }

    [Fact]
    public void Hood_view_sits_at_the_vehicles_own_seat_and_looks_out()
    {
        var cam = MakeCamera();
        var truck = LongVehicle("truck");
        truck.GameObject.AddComponent<VehicleController>().Settings = VehicleSettings.HeavyTruck;
        cam.Target = truck;
        cam.ViewMode = FollowCamera.HoodView;
        Steps(2);
        // With vehicle settings that define a HoodSeat, the seat replaces the camera's general
        // HoodOffset, which the next test covers with a vehicle that has no controller.
        Assert.True(Vector3.Distance(truck.TransformPoint(VehicleSettings.HeavyTruck.HoodSeat!.Value), cam.Transform.Position) < 1e-3f);
        var f = cam.Transform.Forward;
        Assert.True(f.Z > 0.95f && f.Y < 0f, $"looking {f}");
    }

    [Fact]
    public void Hood_view_rides_on_the_vehicle_looking_ahead()
    {
        var cam = MakeCamera();
        var truck = MakeVehicle("truck", new Vector3(3, 1, -2));
        // The 30 degree turn and the shifted position make sure that the offset is applied in the
        // vehicle's own frame; an offset added in world axes would miss the expected point.
        truck.Rotation = MathUtil.YawDegrees(30f);
        cam.Target = truck;
        cam.ViewMode = FollowCamera.HoodView;
        Runtime.Step(Frame);
        Assert.True(Vector3.Distance(truck.TransformPoint(cam.HoodOffset), cam.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, truck.Forward) > 0.999f);
    }

    [Fact]
    public void Vibration_shakes_the_player_camera_briefly()
    {
        var cam = MakeCamera();
        var truck = MakeVehicle("truck", Vector3.Zero);
        cam.Target = truck;
        Steps(2);
        var rest = cam.Transform.Position;

        Vibration.Vibrate();
        Steps(3);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) > 0.005f);
        // The shake has to be over 0.55 s after the request. Returning to within 0.1 mm also shows
        // that the shake is added on top of the resting position and does not pile up in it.
        Steps(30);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1e-4f);
        Assert.Equal(1, Vibration.Count);
    }

    private static Vector3 Behind(Transform truck, FollowCamera cam)
    {
        // The forward direction is flattened before use, so pitch and roll of the vehicle do not
        // move the expected point; only its heading does. The vehicle must not point straight up
        // or down, as the flattened vector would then have no length to normalise.
        var f = truck.Forward;
        var flat = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        return truck.Position - (flat * cam.ChaseDistance) + new Vector3(0, cam.ChaseHeight, 0);
    }

    private static void AssertBehind(FollowCamera cam, Transform truck, float tolerance)
    {
        var d = Vector3.Distance(cam.Transform.Position, Behind(truck, cam));
        Assert.True(d < tolerance, $"camera {cam.Transform.Position}, expected {Behind(truck, cam)} (off by {d})");
    }
}
