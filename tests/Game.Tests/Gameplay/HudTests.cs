/*
 * Tests the goal arrow, its distance text and the speedometer on the bare play scene. One test
 * teleports the truck along level 1's three-waypoint route and reads the HUD after a step; the
 * other sets the body's velocity directly and reads the dial.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

public sealed class HudTests
{
    [Fact]
    public void The_arrow_points_at_the_next_waypoint_counts_the_way_to_the_goal_and_goes_when_the_route_is_done()
    {
        using var h = BarePlayScene.Start(1);
        var gm = GameManager.Instance!;
        var arrow = BarePlayScene.Rig.Arrow;
        var truck = gm.ITTrucks[3];
        var start = BarePlayScene.MarkerPosition(1);
        h.Step();

        // The bare route: 40 m ahead, 40 m more, then 40 m to the side, which is the goal.
        Assert.True(arrow.Showing);
        Assert.Equal(0, arrow.TargetIndex);
        Assert.Equal(120f, arrow.DistanceToGoal, 1);
        Assert.Equal("GOAL 120 m", BarePlayScene.Rig.Ui.GoalText.Value);

        // 35 m along is 5 m short of waypoint 0, which already counts as reached; 45 m to waypoint
        // 1 plus 40 m to the goal leaves 85.
        VehicleOps.Teleport(truck, start + new Vector3(0, 0, 35), Quaternion.Identity);
        h.Step();
        Assert.Equal(1, arrow.TargetIndex);
        Assert.Equal(85f, arrow.DistanceToGoal, 1);

        // Cutting the corner past waypoint 1 moves the arrow on to the goal.
        VehicleOps.Teleport(truck, start + new Vector3(12, 0, 84), Quaternion.Identity);
        h.Step();
        Assert.Equal(2, arrow.TargetIndex);
        // The bare world has no ground, so a kinematic body keeps the truck in place while the
        // arrow gets a second to turn.
        truck.GetComponent<Rigidbody>()!.IsKinematic = true;
        h.StepSeconds(1f);
        var toGoal = start + new Vector3(40, 0, 80) - arrow.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(toGoal with { Y = 0 }), arrow.Transform.Forward with { Y = 0 }) > 0.5f, "the arrow turns towards the goal");

        VehicleOps.Teleport(truck, start + new Vector3(40, 0, 80), Quaternion.Identity);
        h.Step();
        Assert.False(arrow.Showing);
        Assert.False(BarePlayScene.Rig.Ui.GoalPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(10f, "36")]
    [InlineData(-3f, "R 11")]
    [InlineData(-0.1f, "0")]
    public void The_speedometer_shows_the_speed_along_the_heading_with_an_R_when_reversing(float metresPerSecond, string shown)
    {
        using var h = BarePlayScene.Start(4);
        var truck = GameManager.Instance!.ITTrucks[1];
        var body = truck.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        // The dial shows km/h: 10 m/s times 3.6 is 36, -3 gives 10.8, shown as R 11, and -0.1
        // rounds to a plain 0 without the R.
        body.Velocity = truck.Transform.Forward * metresPerSecond;
        h.Step();
        Assert.Equal(shown, BarePlayScene.Rig.Ui.SpeedText.Value);
        Assert.Equal(shown.StartsWith('R'), BarePlayScene.Rig.Speedometer.ShowsReverse);
    }
}
