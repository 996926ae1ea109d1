/*
 * Feeds RoutePursuit.Steer one position, heading and speed at a time on fixed routes and checks
 * the sign or size of the steer, throttle and brake it returns. Steer works on plain vectors here,
 * with no scene or engine step. What carries over between calls is the segment index, passed by
 * ref, so a test that calls twice either resets it or relies on the value left behind.
 */
using System.Numerics;
using Haulroad.Game.Missions;
using Xunit;

namespace Haulroad.Game.Tests.Missions;

public sealed class RoutePursuitTests
{
    private static readonly PursuitSettings Settings = new();

    // A straight run north, a right-angle turn east, then the goal.
    private static readonly Vector3[] LTurn = [new(0, 0, 0), new(0, 0, 100), new(60, 0, 100)];

    [Fact]
    public void On_a_straight_road_at_rest_it_drives_straight_on_with_throttle()
    {
        var segment = 0;
        var c = RoutePursuit.Steer(new Vector3(0, 0, 5), Vector3.UnitZ, 0f, LTurn, ref segment, Settings);
        Assert.Equal(0f, c.Steer, 3);
        Assert.True(c.Throttle > 0.5f);
        Assert.Equal(0f, c.Brake);
    }

    [Theory]
    [InlineData(2f, 1)]
    [InlineData(-2f, -1)]
    public void Off_the_line_it_steers_back_towards_it(float x, int expectedSign)
    {
        // Facing +Z with Y up, right is -X: a vehicle standing at +X has the route on its right.
        var segment = 0;
        var c = RoutePursuit.Steer(new Vector3(x, 0, 10), Vector3.UnitZ, 5f, LTurn, ref segment, Settings);
        Assert.Equal(expectedSign, Math.Sign(c.Steer));
    }

    [Fact]
    public void Right_of_travel_is_negative_x_so_a_turn_east_is_a_left_turn()
    {
        // Heading +Z, the vehicle's right is -X, so turning towards +X is a turn to the left.
        var segment = 0;
        // Three units short of the corner the vehicle is still on the first leg and exactly on its
        // line, so a steer below -0.2 shows that the aim point already lies round the corner.
        var c = RoutePursuit.Steer(new Vector3(0, 0, 97), Vector3.UnitZ, 4f, LTurn, ref segment, Settings);
        Assert.True(c.Steer < -0.2f, $"steer {c.Steer}");
    }

    [Fact]
    public void It_brakes_before_a_right_angle_corner_at_cruise_speed_and_not_far_from_it()
    {
        var segment = 0;
        var nearCorner = RoutePursuit.Steer(new Vector3(0, 0, 90), Vector3.UnitZ, Settings.CruiseSpeed, LTurn, ref segment, Settings);
        Assert.True(nearCorner.Brake > 0f, "10 m before a right angle at cruise speed is too fast");
        Assert.Equal(0f, nearCorner.Throttle);

        // Reset so that the second sample starts on the first leg whatever the first call did to
        // the index.
        segment = 0;
        var farFromIt = RoutePursuit.Steer(new Vector3(0, 0, 20), Vector3.UnitZ, Settings.CruiseSpeed, LTurn, ref segment, Settings);
        Assert.Equal(0f, farFromIt.Brake);
    }

    [Fact]
    public void It_slows_to_arrive_at_the_goal()
    {
        // Index 1 puts the vehicle on the last leg, five units short of the goal at x = 60.
        var segment = 1;
        var c = RoutePursuit.Steer(new Vector3(55, 0, 100), new Vector3(1, 0, 0), 8f, LTurn, ref segment, Settings);
        Assert.True(c.Brake > 0f);
        var slow = RoutePursuit.Steer(new Vector3(55, 0, 100), new Vector3(1, 0, 0), 1f, LTurn, ref segment, Settings);
        Assert.True(slow.Throttle > 0f, "a slow vehicle still rolls on into the goal");
    }

    [Fact]
    public void The_segment_moves_on_past_a_corner_and_never_back()
    {
        var segment = 0;
        // Starting from index 0, a point ten units into the second leg must move the index within
        // one call.
        RoutePursuit.Steer(new Vector3(10, 0, 100), new Vector3(1, 0, 0), 4f, LTurn, ref segment, Settings);
        Assert.Equal(1, segment);
        // This point lies right on the first leg, so a search over the whole route would return to
        // index 0.
        RoutePursuit.Steer(new Vector3(0, 0, 50), Vector3.UnitZ, 4f, LTurn, ref segment, Settings);
        Assert.Equal(1, segment);
    }

    [Fact]
    public void A_goal_behind_the_vehicle_gets_full_lock_towards_it()
    {
        var segment = 0;
        // The goal is one unit off the axis, which gives the turn a definite side; the check looks
        // at the size of the steer and not at that side.
        Vector3[] behind = [new(0, 0, 0), new(-1, 0, -30)];
        var c = RoutePursuit.Steer(Vector3.Zero, Vector3.UnitZ, 0f, behind, ref segment, Settings);
        Assert.Equal(1f, Math.Abs(c.Steer), 3);
    }

    /// <summary>
    /// The minimum of 3.5 is already reached at 90 degrees, and 150 shows that a sharper turn does
    /// not go below it. The expected speeds are the defaults of PursuitSettings and change with
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(90f, 3.5f)]
    [InlineData(150f, 3.5f)]
    public void Corner_speeds_run_from_cruise_to_the_minimum(float turn, float expected) =>
        Assert.Equal(expected, RoutePursuit.CornerSpeed(turn, Settings), 3);
}
