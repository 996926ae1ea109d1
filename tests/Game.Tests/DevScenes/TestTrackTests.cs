/*
 * Exercises the development test track as a player would, through its on-screen controls, camera
 * button and driving input. xUnit creates a new instance of the class for each test, so every test
 * gets its own harness with the track loaded and 30 frames already run, and Dispose ends it. The
 * tests act through the harness, step frames, then read the result from PlayerRegistry, the
 * scene's objects or the vibration count. The road runs along +Z.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Scenes.Development;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.DevScenes;

public sealed class TestTrackTests : IDisposable
{
    private readonly GameHarness game = new([TestTrack.Definition]);

    public TestTrackTests()
    {
        game.LoadScene(TestTrack.Name);
        game.Step(30);
    }

    public void Dispose() => game.Dispose();

    private Transform Truck => PlayerRegistry.ActiveVehicle!.Transform;

    [Fact]
    public void The_truck_is_the_player_vehicle_and_the_follow_camera_sits_behind_it()
    {
        Assert.Equal("HeavyTruck", PlayerRegistry.ActiveVehicle?.Name);
        Assert.Equal("PlayerCamera", PlayerRegistry.ActiveCamera?.Name);
        var cam = PlayerRegistry.ActiveCamera!.Transform.Position;
        // Behind means a smaller Z, as the truck faces +Z: with the truck at Z 0 the camera must
        // be below -5, and more than 2 above it.
        Assert.True(cam.Z < Truck.Position.Z - 5f && cam.Y > Truck.Position.Y + 2f, $"camera {cam}, truck {Truck.Position}");
    }

    [Fact]
    public void Holding_the_on_screen_gas_drives_the_truck_down_the_road()
    {
        var start = Truck.Position;
        game.Hold(game.Find<Button>("Canvas/MobileControls/TouchButtons/Gas"), 180);
        var moved = Truck.Position - start;
        Assert.True(moved.Z > 5f, $"moved {moved}");
        Assert.True(Math.Abs(moved.X) < 1f, $"drifted {moved}");
    }

    [Fact]
    public void With_the_wheel_scheme_turning_the_wheel_right_steers_the_truck_right()
    {
        game.Click("Canvas/ControlSchemeButton");
        Assert.False(game.Find("Canvas/MobileControls/TouchButtons").ActiveSelf);
        var wheel = game.Find<SteeringWheel>("Canvas/MobileControls/SteeringWheel/Wheel");
        var gas = game.Find<Button>("Canvas/MobileControls/SteeringWheel/Gas");
        var r = wheel.GetComponent<RectTransform>()!.CanvasRect;
        // The rectangle is in canvas units but the pointer calls take screen positions, so the
        // centre is converted first.
        var centre = UISystem.CanvasToScreen(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));

        // The truck needs speed before steering can move it sideways, hence 60 frames of gas
        // first.
        gas.Press();
        game.Step(60);
        // Screen Y grows downwards, so the pointer lands at the top of the wheel. The loop takes
        // it clockwise to the right-hand side: at 30 degrees the offset is (60, -104), at 90 it is
        // (120, 0).
        UISystem.PointerDown(centre + new Vector2(0, -120));
        for (var deg = 10; deg <= 90; deg += 10)
            UISystem.PointerMove(centre + new Vector2(MathF.Sin(deg * MathUtil.Deg2Rad) * 120, -MathF.Cos(deg * MathUtil.Deg2Rad) * 120));
        // Taken after the sweep, so only sideways movement with the wheel held over is measured.
        var x0 = Truck.Position.X;
        game.Step(120);
        UISystem.PointerUp(centre + new Vector2(120, 0));
        gas.Release();
        // Right is -X in this world.
        Assert.True(Truck.Position.X < x0 - 1f, $"x went from {x0} to {Truck.Position.X}");
    }

    [Fact]
    public void The_camera_button_steps_the_view_and_shows_the_orbit_hint_on_the_second_entry()
    {
        var cam = PlayerRegistry.ActiveCamera!.GetComponent<FollowCamera>()!;
        game.Click("Canvas/ChangeCameraButton");
        Assert.Equal(FollowCamera.SecondChaseEntry, cam.CycleIndex);
        Assert.True(game.Find("Canvas/OrbitIcon").ActiveSelf);
        game.Click("Canvas/ChangeCameraButton");
        Assert.Equal(FollowCamera.HoodView, cam.ViewMode);
        game.StepSeconds(3.1f);
        Assert.False(game.Find("Canvas/OrbitIcon").ActiveSelf);
    }

    [Fact]
    public void Driving_through_the_checkpoint_plays_its_sparkle_and_the_end_wall_shakes_the_camera()
    {
        // Starts the truck a short way before the checkpoint and lets it settle; the sparkle still
        // being idle afterwards shows that the placing did not set it off.
        Truck.Position = new Vector3(0f, 1.2f, 135f);
        game.Step(30);
        var sparkle = game.Find<ParticleSystem>("Checkpoint/Sparkle");
        Assert.False(sparkle.IsPlaying);

        // This one call supplies the throttle for both waits, carrying the truck through the
        // checkpoint and on into the wall.
        game.Drive(throttle: 1f);
        game.StepUntil(() => sparkle.IsPlaying, 600, "the sparkle plays at the checkpoint");
        Assert.True(sparkle.ParticleCount > 0);

        // The shake is observed through the vibration count, which has to rise above zero within
        // 900 frames.
        game.StepUntil(() => Vibration.Count > 0, 900, "the truck hits the end wall and the camera shakes");
        Assert.True(Truck.Position.Z < 205f, $"truck passed the wall: {Truck.Position}");
    }
}
