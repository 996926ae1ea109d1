/*
 * Exercises the vehicle hand-overs of levels 10 and 13 by calling Player.OnZoneEntered directly
 * and stepping the harness clock. Start builds the bare scene, puts markers and props on
 * GameManager and adds Player components; each test then fetches the vehicles from
 * GameManager.Instance and checks them between the 2 s waits. GameManager.Instance,
 * Player.policeCounter and Time.TimeScale are static, so each test starts its own harness and
 * disposes it at the end.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Tests.Gameplay;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Missions;

public sealed class HandoverTests
{
    /// <summary>
    /// The props are assigned before any arrival because the hand-over moves vehicles to them and
    /// toggles them. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static GameHarness Start(int level)
    {
        var h = BarePlayScene.Start(level);
        var gm = GameManager.Instance!;
        var t = new GameObject("HandoverProps").Transform;
        // Using x for both place and yaw gives each marker a distinct pose: OnTruck2 stands at
        // (32, 0.5, 77), turned 32 degrees, so a car put on the wrong marker fails the position
        // check.
        Transform Marker(string name, float x)
        {
            var m = new GameObject(name, t).Transform;
            m.SetPositionAndRotation(new Vector3(x, 0.5f, 77f), MathUtil.YawDegrees(x));
            return m;
        }

        GameObject Prop(string name, bool active)
        {
            var go = new GameObject(name, t);
            go.SetActive(active);
            return go;
        }

        // The pick point starts shown and the trailer hidden, the reverse of what level 10 must
        // leave, so both switches are visible to the test.
        gm.ITL10TruckPostionAfterAttach = Marker("AfterAttach", 10f);
        gm.ITL10PickPoint = Prop("L10PickPoint", true);
        gm.ITL10Trailor = Prop("L10Trailer", false);
        gm.ITL13Policar01PositonOnTruck = Marker("OnTruck1", 31f);
        gm.ITL13Policar02PositonOnTruck = Marker("OnTruck2", 32f);
        gm.ITL13Policar03PositonOnTruck = Marker("OnTruck3", 33f);
        foreach (var v in new[] { gm.ITTrucks[4], gm.ITPolicar01!, gm.ITPolicar02!, gm.ITPolicar03! })
            v.AddComponent<Player>();
        // One frame passes with the new Player components in place before a test reports an
        // arrival to them.
        h.Step();
        return h;
    }

    private static bool Kinematic(GameObject v) => v.GetComponent<Rigidbody>()!.IsKinematic;

    private static bool EngineOn(GameObject v) => v.GetComponent<VehicleController>()!.IsEngineRunning;

    private static bool ControllerOn(GameObject v) => v.GetComponent<VehicleController>()!.Enabled;

    /// <summary>
    /// Each arrival gets a fresh zone, since handling one switches its zone object off.
    /// </summary>
    private static GameObject Park() => new("ParkSpot") { Tag = Player.ParkTag };

    /// <summary>
    /// Cars 1 and 2 take two waits: the swap happens behind the fade at 2 s, and the fade clears
    /// and the counter rises at 4 s. Car 3 takes one wait, after which the completion starts.
    /// </summary>
    [Fact]
    public void Level_13_loads_the_cars_one_by_one_behind_the_fade_and_completes_after_the_third()
    {
        using var h = Start(13);
        var gm = GameManager.Instance!;
        var (car1, car2, car3) = (gm.ITPolicar01!, gm.ITPolicar02!, gm.ITPolicar03!);
        var fade = gm.ITFadeImage!;
        var zone = Park();

        car1.GetComponent<Player>()!.OnZoneEntered(zone);
        Assert.False(zone.ActiveSelf);
        Assert.True(fade.ActiveSelf);
        Assert.True(EngineOn(car1) && !Kinematic(car1), "the car is not stopped at the contact");

        // The extra 0.05 s carries the clock just past the 2 s wait, so the swap has run but the
        // second wait has not.
        h.StepSeconds(2.05f);
        Assert.True(h.LogContains("Counter : 0"));
        Assert.True(Kinematic(car1) && !EngineOn(car1) && !ControllerOn(car1));
        Assert.Equal(gm.ITL13Policar01PositonOnTruck!.Position, car1.Transform.Position);
        Assert.True(EngineOn(car2) && !Kinematic(car2) && ControllerOn(car2));
        Assert.Same(car2, PlayerRegistry.ActiveVehicle);
        Assert.False(gm.ITL13PolicarCheckPoint01!.ActiveSelf);
        Assert.True(gm.ITL13PolicarCheckPoint02!.ActiveSelf);
        Assert.True(fade.ActiveSelf);
        // Car 2 is already active here while the counter still reads 0; it rises only when the
        // second wait ends.
        Assert.Equal(0, Player.policeCounter);

        h.StepSeconds(2f);
        Assert.False(fade.ActiveSelf, "covered for 4 s for the first car");
        Assert.Equal(1, Player.policeCounter);

        car2.GetComponent<Player>()!.OnZoneEntered(Park());
        h.StepSeconds(4.05f);
        Assert.Equal(2, Player.policeCounter);
        Assert.Same(car3, PlayerRegistry.ActiveVehicle);
        Assert.True(gm.ITL13PolicarCheckPoint03!.ActiveSelf);

        car3.GetComponent<Player>()!.OnZoneEntered(Park());
        // 1.9 s and then 2.05 s bracket the single wait, so a fade clearing early or late fails.
        h.StepSeconds(1.9f);
        Assert.True(fade.ActiveSelf);
        h.StepSeconds(0.15f);
        Assert.False(fade.ActiveSelf, "covered for 2 s for the third car");
        Assert.Equal(3, Player.policeCounter);
        Assert.Equal(gm.ITL13Policar03PositonOnTruck!.Position, car3.Transform.Position);
        Assert.True(gm.ITLevelEndCameraAnimation!.ActiveSelf, "the completion has begun");
        h.StepUntil(() => gm.ITLevelCompletePannel!.ActiveSelf, 60 * 11, "the completion panel");
    }

    /// <summary>
    /// The arrivals come at 0 s and 1 s, so their first waits end at 2 s and 3 s. Both precede the
    /// first increment at 4 s, so both log 0.
    /// </summary>
    [Fact]
    public void The_police_counter_is_read_after_the_first_wait_so_two_arrivals_in_one_stage_play_the_same_stage()
    {
        using var h = Start(13);
        var gm = GameManager.Instance!;
        gm.ITPolicar01!.GetComponent<Player>()!.OnZoneEntered(Park());
        h.StepSeconds(1f);
        gm.ITPolicar02!.GetComponent<Player>()!.OnZoneEntered(Park());
        h.StepSeconds(1.05f);
        h.StepSeconds(1f);
        Assert.Equal(2, h.LogLines.Count(l => l == "Counter : 0"));
    }

    /// <summary>
    /// Unlike the level 13 car, the truck is stopped at the contact itself, and it gets its engine
    /// and physics back only when the fade clears.
    /// </summary>
    [Fact]
    public void Level_10_attaches_the_broken_truck_behind_the_fade()
    {
        using var h = Start(10);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[4];
        // Index 9 is level 10's end point. It is switched off first so that finding it active
        // proves the hand-over did it.
        gm.ITLevelsEndPoint[9].SetActive(false);
        var zone = Park();

        truck.GetComponent<Player>()!.OnZoneEntered(zone);
        Assert.False(zone.ActiveSelf);
        Assert.True(Kinematic(truck) && !EngineOn(truck));
        Assert.True(gm.ITFadeImage!.ActiveSelf);

        h.StepSeconds(2.05f);
        Assert.Equal(gm.ITL10TruckPostionAfterAttach!.Position, truck.Transform.Position);
        Assert.False(gm.ITL10PickPoint!.ActiveSelf);
        Assert.True(gm.ITL10Trailor!.ActiveSelf);
        Assert.True(gm.ITLevelsEndPoint[9].ActiveSelf);
        Assert.True(gm.ITFadeImage.ActiveSelf);

        h.StepSeconds(2f);
        Assert.True(EngineOn(truck) && !Kinematic(truck));
        Assert.False(gm.ITFadeImage.ActiveSelf);
    }

    [Fact]
    public void A_pause_holds_a_hand_over_where_it_is()
    {
        using var h = Start(10);
        var gm = GameManager.Instance!;
        gm.ITTrucks[4].GetComponent<Player>()!.OnZoneEntered(Park());
        Time.TimeScale = 0f;
        // Ten seconds of stepping is five times the wait, yet at time scale 0 none of it counts;
        // the full 2 s is still due afterwards.
        h.StepSeconds(10f);
        Assert.True(gm.ITL10PickPoint!.ActiveSelf);
        Time.TimeScale = 1f;
        h.StepSeconds(2.05f);
        Assert.False(gm.ITL10PickPoint.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 1)]
    public void Started_at_a_level_without_a_hand_over_it_ends_at_once_and_changes_nothing(int level, int slot)
    {
        using var h = Start(level);
        var gm = GameManager.Instance!;
        var rules = gm.ITTrucks[slot].AddComponent<Player>();
        h.Step();
        Assert.Equal(level, rules.ITCurrentLevel);
        // Counted after the step, so an unchanged number means the new sequence ended inside
        // StartCoroutine without waiting for a frame.
        var sequences = Runtime.RunningCoroutines;
        rules.StartCoroutine(rules.ITHideFadeImage());
        Assert.Equal(sequences, Runtime.RunningCoroutines);
        Assert.False(gm.ITFadeImage!.ActiveSelf);
        Assert.Equal(0, Player.policeCounter);
    }
}
