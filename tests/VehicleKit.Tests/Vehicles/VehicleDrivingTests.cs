/*
 * Drives the vehicle models over simple test grounds and checks their behaviour: settling,
 * acceleration, braking, steering, climbing, collisions, sleep, engine sound and the forklift's
 * fork. A test lays the ground, creates a vehicle slightly above it, sets inputs such as Throttle
 * and Steer on the controller, advances fixed physics steps and reads back pose and speed. Inputs
 * stay set until changed, and several tests use this to show that something else, such as a
 * stopped engine, holds the vehicle back. Driving presets and the player registry are static state
 * shared by all vehicles in a run.
 */
using System.Numerics;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.VehicleKit.Tests.Vehicles;

public sealed class VehicleDrivingTests : VehicleTest
{
    public static TheoryData<string> Kinds => ["HeavyTruck", "Car", "PoliceCar", "Forklift"];

    /// <summary>
    /// Theory data carries names so that each case is readable in the test list. Names without an
    /// arm of their own end up as the forklift, so a new kind needs an arm here as well as an entry
    /// in Kinds.
    /// </summary>
    private static VehicleSettings Settings(string name) => name switch
    {
        "HeavyTruck" => VehicleSettings.HeavyTruck,
        "Car" => VehicleSettings.Car,
        "PoliceCar" => VehicleSettings.PoliceCar,
        _ => VehicleSettings.Forklift,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_vehicle_settles_on_its_wheels_drives_ahead_and_stops_when_braked(string kind)
    {
        FlatGround();
        var car = Vehicle(Settings(kind), new Vector3(0, 0.3f, 0));
        FixedSteps(100);
        Assert.Equal(car.Settings!.Wheels.Count, car.GroundedWheels);
        Assert.True(car.Transform.Up.Y > 0.99f);
        var chassisLow = car.Transform.Position.Y;
        Assert.True(chassisLow > 0.01f && chassisLow < 0.15f, $"{kind} sits on its wheels, not its belly: y = {chassisLow}");

        car.Throttle = 1f;
        FixedSteps(250);
        Assert.True(car.Transform.Position.Z > 10f, $"{kind} drove {car.Transform.Position.Z} m");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 1f, $"{kind} drifted sideways to x = {car.Transform.Position.X}");
        Assert.True(car.ForwardSpeed > 3f);
        Assert.Equal(car.Speed * 3.6f, car.SpeedKmh, 3);

        car.Throttle = 0f;
        car.Brake = 1f;
        var steps = 0;
        // Braking stops at 0.3 m/s and the brake is then released, since a brake held at
        // standstill drives the vehicle backwards. If the limit of 300 steps runs out, the counter
        // ends at 301 and the assertion below fails.
        while (car.ForwardSpeed > 0.3f && steps++ < 300)
            FixedSteps(1);
        Assert.True(steps < 300, $"{kind} did not stop under braking");
        car.Brake = 0f;
        FixedSteps(100);
        Assert.True(car.Speed < 0.3f, $"{kind} still moving at {car.Speed}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Full_lock_at_full_throttle_does_not_roll_a_vehicle_over(string kind)
    {
        FlatGround();
        var v = Vehicle(Settings(kind), new Vector3(0, 0.3f, 0));
        v.Throttle = 1f;
        // Keeps the worst lean of the whole run, starting from 1 for upright. The limit of 0.8
        // corresponds to a tilt of about 37 degrees.
        var lowest = 1f;
        for (var i = 0; i < 1000; i++)
        {
            // Swing the wheel from lock to lock every four seconds.
            v.Steer = (i / 200) % 2 == 0 ? 1f : -1f;
            FixedSteps(1);
            lowest = Math.Min(lowest, v.Transform.Up.Y);
        }

        Assert.True(lowest > 0.8f, $"{kind} leaned to up.y = {lowest}");
    }

    [Fact]
    public void A_stopped_engine_gives_no_drive_and_the_vehicle_comes_to_rest_and_sleeps()
    {
        FlatGround();
        var truck = Vehicle(VehicleSettings.HeavyTruck, new Vector3(0, 0.3f, 0));
        truck.Throttle = 1f;
        FixedSteps(200);
        Assert.True(truck.Speed > 5f);

        // The throttle stays at 1 from here to the end. Coming to rest therefore shows that a
        // stopped engine gives no drive, and after StartEngine the truck has to wake and move off
        // without any new input.
        truck.KillEngine();
        Assert.False(truck.IsEngineRunning);
        FixedSteps(500);
        Assert.True(truck.Speed < 0.05f);
        Assert.True(truck.GetComponent<Rigidbody>()!.IsSleeping);
        var parked = truck.Transform.Position;
        FixedSteps(200);
        Assert.True(Vector3.Distance(parked, truck.Transform.Position) < 0.001f);

        truck.StartEngine();
        FixedSteps(150);
        Assert.True(truck.Transform.Position.Z > parked.Z + 3f);
    }

    [Fact]
    public void A_frozen_vehicle_stays_put_for_ten_seconds_and_drives_off_when_released()
    {
        FlatGround();
        var truck = Vehicle(VehicleSettings.HeavyTruck, new Vector3(5, 0.3f, 0), 30f);
        // Settling comes first, so that sinking onto the wheels is not mistaken for movement while
        // frozen.
        FixedSteps(100);
        var rb = truck.GetComponent<Rigidbody>()!;

        truck.KillEngine();
        // Freezing takes three things: engine off, controller disabled and body kinematic. The
        // throttle set afterwards must have no effect until all three are undone, and then drives
        // the truck off.
        truck.Enabled = false;
        rb.IsKinematic = true;
        truck.Throttle = 1f;
        var start = truck.Transform.Position;
        var startRot = truck.Transform.Rotation;
        FixedSteps(500);
        Assert.True(Vector3.Distance(start, truck.Transform.Position) < 0.001f);
        Assert.True(MathUtil.Angle(startRot, truck.Transform.Rotation) < 0.01f);

        truck.StartEngine();
        truck.Enabled = true;
        rb.IsKinematic = false;
        FixedSteps(200);
        Assert.True(Vector3.Distance(start, truck.Transform.Position) > 5f);
    }

    [Fact]
    public void A_truck_climbs_a_thirteen_percent_grade()
    {
        // A grade of 0.13 over 80 m rises 10.4 m, the figure used in the height check below.
        Ramp(0.13f, 80f);
        var truck = Vehicle(VehicleSettings.HeavyTruck, new Vector3(0, 0.3f, 0));
        truck.Throttle = 1f;
        var slowest = float.MaxValue;
        for (var i = 0; i < 500 && truck.Transform.Position.Z < 100f; i++)
        {
            FixedSteps(1);
            // Speed is sampled only between z = 40 and 100, so the start from rest does not count.
            // If the truck never got that far, slowest would keep its starting value and pass; the
            // check on z rules that out.
            if (truck.Transform.Position.Z is > 40f and < 100f)
                slowest = Math.Min(slowest, truck.ForwardSpeed);
        }

        Assert.True(truck.Transform.Position.Z >= 100f, $"the truck got to z = {truck.Transform.Position.Z}");
        Assert.True(truck.Transform.Position.Y > 10.4f * 0.9f);
        Assert.True(slowest > 8f, $"slowest on the grade: {slowest} m/s");
    }

    [Fact]
    public void A_truck_at_25_metres_a_second_does_not_pass_through_a_thin_barrier()
    {
        FlatGround();
        Barrier(new Vector3(0, 1.5f, 40f), new Vector3(12, 3, 0.2f));
        var truck = Vehicle(VehicleSettings.HeavyTruck, new Vector3(0, 0.3f, 0));
        FixedSteps(50);
        var rb = truck.GetComponent<Rigidbody>()!;
        // At 25 m/s and 0.02 s per step the truck covers 0.5 m at a time, more than the barrier's
        // 0.2 m thickness. A check of overlap at the end of each step could miss it altogether.
        rb.Velocity = new Vector3(0, 0, 25f);
        truck.Throttle = 1f;
        FixedSteps(200);
        Assert.True(truck.Transform.Position.Z < 40f, $"the truck is at z = {truck.Transform.Position.Z}");
    }

    [Fact]
    public void The_truck_bed_walls_keep_a_load_on_under_hard_braking()
    {
        FlatGround();
        var truck = Vehicle(VehicleSettings.HeavyTruck, new Vector3(0, 0.3f, 0));
        FixedSteps(50);
        var crate = new GameObject("Crate");
        // The crate is placed in the truck's own frame after the truck has settled, with its
        // underside at local y = 1.25. The final check uses the same frame, so it measures
        // shifting on the bed however far the truck has driven.
        crate.Transform.Position = truck.Transform.TransformPoint(new Vector3(0, 1.75f, -1.2f));
        crate.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1f, 1.2f);
        crate.AddComponent<Rigidbody>().Mass = 800f;

        truck.Throttle = 1f;
        FixedSteps(250);
        Assert.True(truck.Speed > 12f);
        truck.Throttle = 0f;
        truck.Brake = 1f;
        while (truck.ForwardSpeed > 0.3f)
            FixedSteps(1);
        truck.Brake = 0f;
        FixedSteps(100);

        var local = truck.Transform.InverseTransformPoint(crate.Transform.Position);
        Assert.True(MathF.Abs(local.X) < 1.1f && local.Z is > -4.4f and < 2.05f && local.Y > 1.2f, $"the crate ended at {local} on the truck");
    }

    [Fact]
    public void A_truck_pushing_into_a_barrier_hits_it_once_per_impact()
    {
        FlatGround();
        Barrier(new Vector3(0, 1f, 30f), new Vector3(8, 2, 0.4f));
        var truck = Vehicle(VehicleSettings.HeavyTruck, new Vector3(0, 0.3f, 0));
        var rec = truck.GameObject.AddComponent<HitRecorder>();
        truck.Throttle = 1f;
        FixedSteps(400);
        // The truck keeps pushing for the rest of the 400 steps, so lasting contact must not be
        // reported as new hits.
        Assert.Equal(1, rec.BarrierHits);
        var pressed = truck.Transform.Position.Z;

        truck.Throttle = 0f;
        // Once the truck has stopped, the brake acts as reverse. It has to back off by more than 5
        // m so that the contact really ends and the next approach counts as a second hit.
        truck.Brake = 1f;
        FixedSteps(200);
        Assert.True(truck.Transform.Position.Z < pressed - 5f, $"the truck should have backed off, at {truck.Transform.Position.Z}");
        truck.Brake = 0f;
        truck.Throttle = 1f;
        FixedSteps(300);
        Assert.Equal(2, rec.BarrierHits);
    }

    /// <summary>
    /// Sleeping, becoming kinematic and waking must not end the contact in the engine's books,
    /// since the truck never leaves the barrier. Losing track of it at any of these points would
    /// report a second enter event.
    /// </summary>
    [Fact]
    public void A_truck_resting_against_a_barrier_through_sleep_and_waking_counts_one_hit()
    {
        FlatGround();
        Barrier(new Vector3(0, 1f, 30f), new Vector3(8, 2, 0.4f));
        var truck = Vehicle(VehicleSettings.HeavyTruck, new Vector3(0, 0.3f, 0));
        var rb = truck.GetComponent<Rigidbody>()!;
        var rec = truck.GameObject.AddComponent<HitRecorder>();
        truck.Throttle = 0.5f;
        FixedSteps(300);
        truck.Throttle = 0f;
        truck.KillEngine();
        FixedSteps(300);
        Assert.True(rb.IsSleeping);

        // Frozen and released against the barrier, then pushing on again.
        rb.IsKinematic = true;
        FixedSteps(50);
        rb.IsKinematic = false;
        truck.StartEngine();
        truck.Throttle = 0.6f;
        FixedSteps(100);
        Assert.Equal(1, rec.BarrierHits);
    }

    private sealed class HitRecorder : GameBehaviour
    {
        public int BarrierHits;

        protected override void OnCollisionEnter(Collision collision)
        {
            // Filters out contact with the ground and other bodies. The tag is compared exactly as
            // spelled here, so the barrier has to carry the same spelling.
            if (collision.GameObject.CompareTag("BarierHit"))
                BarrierHits++;
        }
    }

    [Fact]
    public void Preset_four_turns_tighter_than_preset_zero()
    {
        Assert.True(TurnRadius(4) < TurnRadius(0) * 0.85f);
    }

    /// <summary>
    /// Boots its own run, so that each preset is measured on a fresh vehicle. After 100 steps of
    /// speeding up, 150 steps at full lock let the turn become steady before 50 samples are
    /// averaged.
    /// </summary>
    private float TurnRadius(int preset)
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });
        DrivingPreset.Select(preset);
        FlatGround();
        var car = Vehicle(VehicleSettings.Car, new Vector3(0, 0.3f, 0));
        car.Throttle = 1f;
        FixedSteps(100);
        car.Throttle = 0.4f;
        car.Steer = 1f;
        FixedSteps(150);
        // Radius of the circle: speed / yaw rate, averaged over a stretch of steady turning.
        var sum = 0f;
        for (var i = 0; i < 50; i++)
        {
            FixedSteps(1);
            var rb = car.GetComponent<Rigidbody>()!;
            // A car at 10 m/s turning at 0.5 rad/s gives 20 m. The lower bound on the yaw rate
            // avoids a division by zero and makes a car that hardly turns show up as a very large
            // radius.
            sum += rb.Velocity.Length() / Math.Max(1e-3f, MathF.Abs(rb.AngularVelocity.Y));
        }

        return sum / 50f;
    }

    [Fact]
    public void Steering_right_turns_right_and_the_wheels_show_it()
    {
        FlatGround();
        var car = Vehicle(VehicleSettings.Car, new Vector3(0, 0.3f, 0));
        car.Throttle = 0.6f;
        car.Steer = 1f;
        FixedSteps(100);
        // Right is -X in this engine.
        Assert.True(car.Transform.Position.X < -1f, $"x = {car.Transform.Position.X}");
        Assert.True(car.SteerAngle > 5f);
        var wheel = car.Transform.Find("Wheel_FL")!;
        // The front wheel's own forward axis must point towards -X, by about 3 degrees or more, so
        // the visible wheel follows the steering and not just the car's path.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, wheel.LocalRotation), -Vector3.UnitX) > 0.05f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Steering_turns_at_the_presets_rate_and_reaches_less_at_speed(int preset)
    {
        DrivingPreset.Select(preset);
        var handling = DrivingPreset.Handling;
        FlatGround();
        var car = Vehicle(VehicleSettings.Car, new Vector3(0, 0.3f, 0));
        FixedSteps(50);
        car.Steer = 1f;
        FixedSteps(5);
        // Five steps are few enough that the wheels are still turning, so the angle equals rate
        // times time. After 100 more, with the car still at rest, it has reached the limit of the
        // maximum angle times the preset's reach.
        Assert.Equal(handling.SteerRate * 5 * Fixed, car.SteerAngle, 2);
        FixedSteps(100);
        var atRest = car.SteerAngle;
        Assert.Equal(VehicleSettings.Car.MaxSteerAngle * handling.SteerReach, atRest, 1);

        car.Steer = 0f;
        car.Throttle = 1f;
        // The steering is centred while the car gains speed, then turned in fully again. The
        // smaller angle can then only come from the speed, not from a turn that is still in
        // progress.
        FixedSteps(300);
        car.Steer = 1f;
        FixedSteps(100);
        Assert.True(car.Speed > 10f);
        Assert.True(car.SteerAngle < atRest * 0.85f, $"at {car.Speed} m/s the wheels still turn {car.SteerAngle} degrees");
    }

    [Fact]
    public void The_handbrake_stops_a_car_sooner_than_coasting()
    {
        float StopDistance(bool handbrake)
        {
            Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });
            FlatGround();
            var car = Vehicle(VehicleSettings.Car, new Vector3(0, 0.3f, 0));
            car.Throttle = 1f;
            FixedSteps(200);
            car.Throttle = 0f;
            car.Handbrake = handbrake;
            var from = car.Transform.Position.Z;
            // The step limit can only cut the coasting distance short, which makes the comparison
            // below harder to pass, not easier.
            for (var i = 0; i < 1500 && car.Speed > 0.5f; i++)
                FixedSteps(1);
            return car.Transform.Position.Z - from;
        }

        Assert.True(StopDistance(true) < StopDistance(false) * 0.5f);
    }

    [Fact]
    public void Unknown_presets_fall_back_to_preset_zero()
    {
        // Preset 4 is chosen first so that the return to 0 is visible and not just the initial
        // value.
        DrivingPreset.Select(4);
        DrivingPreset.Select(7);
        Assert.Equal(0, DrivingPreset.Current);
        Assert.Same(DrivingPreset.Steady, DrivingPreset.Handling);
    }

    [Fact]
    public void The_player_vehicle_reads_driver_input_and_others_their_own_properties()
    {
        FlatGround();
        var player = Vehicle(VehicleSettings.Car, new Vector3(0, 0.3f, 0));
        var other = Vehicle(VehicleSettings.Car, new Vector3(10, 0.3f, 0));
        PlayerRegistry.RegisterVehicle(player.GameObject);
        // The axis feeds only the registered vehicle. The player moves although its own Throttle
        // is 0, while the other car stays put because its own Throttle is 0.
        Input.SetAxis(InputAxis.Throttle, 1f);
        other.Throttle = 0f;
        player.Throttle = 0f;
        FixedSteps(150);
        Assert.True(player.Transform.Position.Z > 5f);
        Assert.True(MathF.Abs(other.Transform.Position.Z) < 0.2f);

        other.Throttle = 1f;
        // The axis is still at full throttle, so it is the disabled controller alone that keeps
        // the player's car from driving.
        player.Enabled = false;
        FixedSteps(150);
        Assert.True(other.Transform.Position.Z > 5f);
        Assert.True(player.Speed < 2f, "a disabled controller no longer drives");
    }

    [Fact]
    public void A_player_drivable_vehicle_registers_itself_when_it_comes_to_life_and_the_last_one_wins()
    {
        var a = VehicleFactory.Create(null, VehicleSettings.Car, Vector3.Zero, 0f);
        // The vehicles are deactivated before the flag is set, so that activation is the moment at
        // which they register.
        a.SetActive(false);
        a.GetComponent<VehicleController>()!.IsPlayerDrivable = true;
        var b = VehicleFactory.Create(null, VehicleSettings.PoliceCar, new Vector3(10, 0, 0), 0f);
        b.SetActive(false);
        b.GetComponent<VehicleController>()!.IsPlayerDrivable = true;

        a.SetActive(true);
        Assert.Same(a, PlayerRegistry.ActiveVehicle);
        b.SetActive(true);
        Assert.Same(b, PlayerRegistry.ActiveVehicle);
    }

    [Fact]
    public void The_engine_sound_rises_in_pitch_with_speed()
    {
        FlatGround();
        var car = Vehicle(VehicleSettings.Car, new Vector3(0, 0.3f, 0));
        car.EngineSound!.Clip = new AudioClip("engine", new float[100], 8000);
        FixedSteps(50);
        var idle = car.EngineSound.Pitch;
        Assert.True(car.EngineSound.IsPlaying);
        car.Throttle = 1f;
        FixedSteps(200);
        Assert.True(car.EngineSound.Pitch > idle + 0.2f);
        car.KillEngine();
        // The sound follows the engine state during a step, hence the one step between stopping
        // the engine and checking.
        FixedSteps(1);
        Assert.False(car.EngineSound.IsPlaying);
    }

    [Fact]
    public void The_forklift_fork_moves_at_its_rate_between_bottom_and_top()
    {
        FlatGround();
        var fork = Vehicle(VehicleSettings.Forklift, new Vector3(0, 0.3f, 0));
        var carriage = fork.ForkCarriage!;
        Assert.Equal(VehicleSettings.Forklift.ForkBottom, carriage.LocalPosition.Y, 4);
        fork.ForkTarget = 1f;
        FixedSteps(50);
        // ForkHeight is a fraction from 0 to 1 between ForkBottom and ForkTop. One second of
        // travel gives 0.3 to 0.4, so the full way takes about three seconds, and the next 200
        // steps leave time to spare to show that it stops at exactly 1.
        Assert.InRange(fork.ForkHeight, 0.3f, 0.4f);
        FixedSteps(200);
        Assert.Equal(1f, fork.ForkHeight);
        Assert.Equal(VehicleSettings.Forklift.ForkTop, carriage.LocalPosition.Y, 4);
        // Setting the height directly bypasses the rate: the carriage is at the bottom at once,
        // without a step.
        fork.ForkHeight = 0f;
        Assert.Equal(VehicleSettings.Forklift.ForkBottom, carriage.LocalPosition.Y, 4);
    }
}
