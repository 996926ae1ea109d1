/*
 * Lets AutoDriver steer real vehicles along a fixed route and measures how well they keep to it.
 * Each frame the command is fed to the Input axes, physics is stepped and the distance to the
 * route is recorded, until the vehicle is within 4 m of the goal or time runs out.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Missions;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Missions;

/// <summary>The route follower at the wheel of real vehicles on flat ground, in real physics.</summary>
public sealed class RouteDrivingTests : MissionTest
{
    public static TheoryData<string, int> Vehicles() => new()
    {
        { nameof(VehicleSettings.HeavyTruck), 0 },
        { nameof(VehicleSettings.Car), 4 },
        { nameof(VehicleSettings.PoliceCar), 4 },
    };

    /// <summary>
    /// Names without an arm of their own, misspelt ones included, give the heavy truck.
    /// </summary>
    private static VehicleSettings Settings(string name) => name switch
    {
        nameof(VehicleSettings.Car) => VehicleSettings.Car,
        nameof(VehicleSettings.PoliceCar) => VehicleSettings.PoliceCar,
        _ => VehicleSettings.HeavyTruck,
    };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void It_drives_a_route_with_right_angle_turns_to_its_goal_and_stops_close_to_the_line(string vehicle, int preset)
    {
        var ground = new GameObject("Ground");
        // The box is 1 m thick, so its top lies at height 0, level with the route points.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1200f, 1f, 1200f);
        DrivingPreset.Select(preset);
        var truck = VehicleFactory.Create(null, Settings(vehicle), new Vector3(0f, 1.2f, 0f), 0f);
        PlayerRegistry.RegisterVehicle(truck);
        truck.GetComponent<VehicleController>()!.StartEngine();
        // North, right (facing +Z the right is -X), left to north again, then left: both kinds of right angle.
        Vector3[] route = [new(0, 0, 0), new(0, 0, 120), new(-80, 0, 120), new(-80, 0, 240), new(40, 0, 240)];
        // Passed by reference and kept between frames, so the driver resumes from the segment it
        // had reached.
        var segment = 0;
        var worst = 0f;
        var settings = new PursuitSettings();
        var frames = 0;
        // The loop gives up after 120 s, later than the 90 s limit below, so a slow run can still
        // reach the goal and report its time.
        while (frames++ < 60 * 120)
        {
            var c = AutoDriver.Command(truck, route, ref segment, settings);
            Input.SetAxis(InputAxis.Steer, c.Steer);
            Input.SetAxis(InputAxis.Throttle, c.Throttle);
            Input.SetAxis(InputAxis.Brake, c.Brake);
            Runtime.Step(Frame);
            worst = Math.Max(worst, DistanceToRoute(truck.Transform.Position, route));
            if (Vector3.Distance(Flat(truck.Transform.Position), route[^1]) < 4f)
                break;
        }

        Assert.True(Vector3.Distance(Flat(truck.Transform.Position), route[^1]) < 4f, $"{vehicle} ended at {truck.Transform.Position} after {frames} frames");
        Assert.True(worst < 6f, $"{vehicle} strayed {worst:0.0} m from the route");
        // The legs are 120 + 80 + 120 + 120 = 440 m, so 90 s demands about 4.9 m/s on average.
        Assert.True(frames < 60 * 90, $"{vehicle} took {frames / 60f:0} s for 440 m");
        // A dot product of 0.9 allows a tilt of about 26 degrees.
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.9f, "still on its wheels");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Projects the point on each segment, clamps to its ends and keeps the shortest distance. For
    /// (5, 0, 60) the first segment gives t = 0.5 and 5 m. Neighbouring route points must differ,
    /// or the division by squared length has no valid result.
    /// </summary>
    private static float DistanceToRoute(Vector3 p, Vector3[] route)
    {
        p = Flat(p);
        var best = float.MaxValue;
        for (var i = 0; i < route.Length - 1; i++)
        {
            var a = route[i];
            var ab = route[i + 1] - a;
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = Math.Min(best, Vector3.Distance(p, a + (ab * t)));
        }

        return best;
    }
}
