/*
 * Checks how ITLevelEndAnimation carries the level-end camera from the follow camera's view to a
 * target. Flight builds the camera inactive with its level and targets set, and the test activates
 * it, which copies the start pose and hides the follow camera. Most tests then call Advance with a
 * chosen step, while one lets Runtime.Step drive the motion.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Missions;

public sealed class LevelEndFlightTests : MissionTest
{
    private readonly GameObject followCamera;

    public LevelEndFlightTests()
    {
        // Created here, after the base class has booted the run (a field initialiser would run before it).
        followCamera = new GameObject("FollowCamera");
        // Starting at the origin without rotation keeps the expected values simple: the position
        // after one step is just a fraction of the target's.
        followCamera.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        PlayerRegistry.RegisterCamera(followCamera);
    }

    /// <summary>
    /// The object is switched off before the component is added, so activation is left to the test,
    /// which can first set ForkLiftTarget or move the follow camera. The same target fills all 15
    /// slots, so the level number does not affect which one is picked from the list.
    /// </summary>
    private static (ITLevelEndAnimation Flight, Transform Target, GameObject Fireworks) Flight(int level, Vector3 targetPosition, float yawDegrees)
    {
        PrefStore.SetInt(ProfileKeys.SelectedLevel, level);
        var target = new GameObject("Target").Transform;
        target.SetPositionAndRotation(targetPosition, MathUtil.YawDegrees(yawDegrees));
        var go = new GameObject("LevelEndCamera");
        go.SetActive(false);
        var fireworks = new GameObject("Fireworks", go.Transform);
        var flight = go.AddComponent<ITLevelEndAnimation>();
        flight.ITFireWorks = fireworks;
        flight.LevelEndTarget = [.. Enumerable.Range(0, 15).Select(_ => (Transform?)target)];
        return (flight, target, fireworks);
    }

    /// <summary>
    /// With d = 0.1 the step closes 0.2 of the way: the position goes from the origin to (2, 0.8,
    /// -1.2) and the remaining angle from 90 to 72 degrees.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void With_speed_2_a_step_of_d_closes_2d_of_the_remaining_distance_and_angle(float d)
    {
        var (flight, target, _) = Flight(4, new Vector3(10f, 4f, -6f), 90f);
        flight.GameObject.SetActive(true);

        flight.Advance(d);
        var expected = target.Position * (2f * d);
        Assert.True(Vector3.Distance(expected, flight.Transform.Position) < 1e-4f, $"{flight.Transform.Position} vs {expected}");
        Assert.Equal(90f * (1f - (2f * d)), MathUtil.Angle(flight.Transform.Rotation, target.Rotation), 2);

        // The next step closes the same fraction of what is left, so the flight eases in.
        var before = Vector3.Distance(flight.Transform.Position, target.Position);
        flight.Advance(d);
        Assert.Equal(before * (1f - (2f * d)), Vector3.Distance(flight.Transform.Position, target.Position), 3);
    }

    /// <summary>
    /// At d = 0.5 the fraction 2d is exactly 1. At d = 2 it would be 4, so it has to be capped at 1
    /// or the camera would overshoot the target.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_step_of_half_a_second_or_longer_lands_on_the_target(float d)
    {
        var (flight, target, _) = Flight(4, new Vector3(10f, 4f, -6f), 120f);
        flight.GameObject.SetActive(true);
        flight.Advance(d);
        Assert.Equal(target.Position, flight.Transform.Position);
        Assert.True(MathUtil.Angle(flight.Transform.Rotation, target.Rotation) < 0.01f);
    }

    [Fact]
    public void Physics_steps_move_the_flight_and_a_paused_game_holds_it()
    {
        var (flight, _, _) = Flight(4, new Vector3(10f, 0f, 0f), 0f);
        flight.GameObject.SetActive(true);
        Runtime.Step(0.02f);
        // One step of 0.02 s closes 0.04 of the 10 m, which is 0.4 m.
        Assert.Equal(0.4f, flight.Transform.Position.X, 3);

        Time.TimeScale = 0f;
        Steps(30);
        Assert.Equal(0.4f, flight.Transform.Position.X, 3);
    }

    /// <summary>
    /// The list still holds the ordinary target at (10, 0, 0), so reaching (0, 0, 20) shows that
    /// ForkLiftTarget takes precedence.
    /// </summary>
    [Fact]
    public void Level_2_always_flies_to_the_forklift_target()
    {
        var (flight, _, _) = Flight(2, new Vector3(10f, 0f, 0f), 0f);
        var forklift = new GameObject("ForkLiftTarget").Transform;
        forklift.SetPositionAndRotation(new Vector3(0f, 0f, 20f), MathUtil.YawDegrees(45f));
        flight.ForkLiftTarget = forklift;
        flight.GameObject.SetActive(true);

        Assert.Same(forklift, flight.CurrentTarget);
        flight.Advance(0.5f);
        Assert.Equal(forklift.Position, flight.Transform.Position);
    }

    [Fact]
    public void Activation_starts_from_the_follow_camera_view_and_hides_that_camera()
    {
        // Moved away from the origin before activation, because that is when the view is copied; a
        // flight that kept its own pose would fail.
        followCamera.Transform.SetPositionAndRotation(new Vector3(3f, 2f, 1f), MathUtil.YawDegrees(30f));
        var (flight, _, fireworks) = Flight(4, new Vector3(10f, 0f, 0f), 0f);
        flight.GameObject.SetActive(true);

        Assert.Equal(new Vector3(3f, 2f, 1f), flight.Transform.Position);
        Assert.True(MathUtil.Angle(MathUtil.YawDegrees(30f), flight.Transform.Rotation) < 0.01f);
        Assert.False(followCamera.ActiveSelf);
        Assert.True(fireworks.ActiveSelf, "outside level 2 the fireworks stay as the scene has them");
        Assert.Equal(4, flight.ITCurrentLevel);
    }

    [Fact]
    public void At_level_2_activation_switches_the_fireworks_off_and_a_second_activation_restarts_from_the_camera()
    {
        var (flight, _, fireworks) = Flight(2, Vector3.Zero, 0f);
        var forklift = new GameObject("ForkLiftTarget").Transform;
        forklift.Position = new Vector3(0f, 0f, 20f);
        flight.ForkLiftTarget = forklift;
        flight.GameObject.SetActive(true);
        Assert.False(fireworks.ActiveSelf);
        // A half-second step puts the camera on the forklift target, well away from the pose the
        // second activation must start from.
        flight.Advance(0.5f);

        flight.GameObject.SetActive(false);
        // The first activation hid this camera and switched the fireworks off. Both are turned on
        // again, so the last check can only pass if the second activation switches the fireworks
        // off anew.
        followCamera.SetActive(true);
        followCamera.Transform.Position = new Vector3(-5f, 1f, 0f);
        fireworks.SetActive(true);
        flight.GameObject.SetActive(true);
        Assert.Equal(new Vector3(-5f, 1f, 0f), flight.Transform.Position);
        Assert.False(fireworks.ActiveSelf);
    }
}
