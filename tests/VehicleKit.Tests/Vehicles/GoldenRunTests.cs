/*
 * Runs a truck and a car through a scripted minute of driving in a freshly booted world and
 * compares the truck's final pose. Run builds the scene and steps it, and Script sets each
 * vehicle's inputs from the step number alone. The test runs this twice to prove that it repeats,
 * then checks the pose against the pinned constants.
 */
using System.Globalization;
using System.Numerics;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.VehicleKit.Tests.Vehicles;

/// <summary>Determinism: the same inputs over the same steps end at the same pose, run after run.</summary>
public sealed class GoldenRunTests : VehicleTest
{
    /// <summary>
    /// Two full rounds of the script, whose six phases last 250 steps each.
    /// </summary>
    private const int Steps = 3000;

    // The pose this script ends at. If a deliberate change of the vehicle model moves it, re-pin it
    // from the failure message (and say so in the commit).
    private static readonly Vector3 PinnedPosition = new(-440.28494f, 0.031531334f, 70.42635f);
    private static readonly Quaternion PinnedRotation = new(0.007340465f, -0.5847654f, 0.008706471f, 0.81112254f);

    private static (Vector3 Position, Quaternion Rotation) Run()
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });
        FlatGround(3000f);
        Ramp(0.1f, 40f).Transform.Position = new Vector3(60f, 0.01f, 0f);
        for (var i = 0; i < 12; i++)
        {
            var post = new GameObject("Post" + i);
            post.Transform.Position = new Vector3(-30f + (i * 7f), 1f, 90f);
            post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        }

        var truck = Vehicle(VehicleSettings.HeavyTruck, new Vector3(0, 0.3f, 0));
        var car = Vehicle(VehicleSettings.Car, new Vector3(8, 0.3f, 0), -20f);
        for (var step = 0; step < Steps; step++)
        {
            Script(truck, step);
            // The offset starts the car in phase 2, so the two vehicles do not act in unison.
            Script(car, step + 700);
            Runtime.Step(Fixed);
        }

        return (truck.Transform.Position, truck.Transform.Rotation);
    }

    private static void Script(VehicleController v, int step)
    {
        var phase = (step / 250) % 6;
        v.Throttle = phase switch { 0 => 1f, 1 => 0.6f, 2 => 0.8f, 4 => 1f, 5 => 0.5f, _ => 0f };
        v.Brake = phase == 3 ? 1f : 0f;
        v.Steer = phase switch { 1 => 0.5f, 2 => -1f, 4 => 0.3f, 5 => MathF.Sin(step * 0.05f), _ => 0f };
        // The handbrake is on for the last 99 steps of phase 5, for example steps 1401 to 1499.
        v.Handbrake = phase == 5 && step % 500 > 400;
    }

    [Fact]
    public void A_fixed_input_script_ends_at_the_same_pose_every_run()
    {
        var first = Run();
        var second = Run();
        Assert.True(Vector3.Distance(first.Position, second.Position) < 1e-4f, $"{first.Position} vs {second.Position}");
        // The absolute value is needed because q and -q describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(first.Rotation, second.Rotation)) > 1f - 1e-6f);

        var message = string.Create(CultureInfo.InvariantCulture, $"ended at new({first.Position.X:R}f, {first.Position.Y:R}f, {first.Position.Z:R}f), rotation new({first.Rotation.X:R}f, {first.Rotation.Y:R}f, {first.Rotation.Z:R}f, {first.Rotation.W:R}f)");
        Assert.True(Vector3.Distance(first.Position, PinnedPosition) < 1e-3f, message);
        Assert.True(MathF.Abs(Quaternion.Dot(first.Rotation, PinnedRotation)) > 1f - 1e-5f, message);
    }
}
