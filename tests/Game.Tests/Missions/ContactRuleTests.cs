/*
 * Checks what a vehicle's Player component does when it meets a tagged zone or touches an object.
 * Start builds a bare play scene at a given level, fills in the GameManager references the rules
 * use, adds Player to the vehicles and runs one step; a test then usually hands a made-up zone
 * straight to OnZoneEntered or OnContact and reads the result from scene objects. Only the
 * checkpoint test goes through real collider overlaps. GameManager.Instance, PlayerRegistry,
 * Vibration, DrivingPreset and Player.policeCounter are static state shared by the rules and the
 * checks, so each test opens its own harness and disposes it at the end.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Tests.Gameplay;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Missions;

public sealed class ContactRuleTests
{
    /// <summary>
    /// An upper bound for StepUntil, not an exact duration: 60 * 11 gives the completion panel 660
    /// frames to appear, and the test goes on as soon as it does.
    /// </summary>
    private const int CompletionFrames = 60 * 11;
    private const int FailureFrames = 60 * 8;

    /// <summary>The truck slot each level drives first (the police levels and level 2 drive no truck first).</summary>
    private static readonly int[] Slot = [3, 0, 0, 1, 2, 4, 3, 6, 3, 4, 5, 3, -1, 7, -1];

    /// <summary>A bare play scene at <paramref name="level"/> with the contact rules on every vehicle and the references the rules use.</summary>
    private static GameHarness Start(int level)
    {
        var h = BarePlayScene.Start(level);
        var gm = GameManager.Instance!;
        var world = new GameObject("RuleProps").Transform;
        // The starting active state is chosen per prop as the opposite of what a rule is expected
        // to set, so a check on it can only pass if the rule has acted.
        GameObject Prop(string name, bool active)
        {
            var go = new GameObject(name, world);
            go.SetActive(active);
            return go;
        }

        Transform Marker(string name, Vector3 at, float yaw)
        {
            var t = new GameObject(name, world).Transform;
            t.SetPositionAndRotation(at, MathUtil.YawDegrees(yaw));
            return t;
        }

        // Position and yaw are unlike any pose a truck is likely to start from, so equality with
        // the marker after a zone shows that the truck was moved there.
        gm.ITTruckPositionOnFeulPump = Marker("Pump", new Vector3(500, 0.5f, 500), 90f);
        gm.ITLevel05PickPoint = Prop("PickPoint", true);
        gm.ITLevel05TruckCamera = Prop("PickCamera", false);
        gm.ITLevel05TruckPositionOnPickPoint = Marker("PickPlace", new Vector3(-300, 0.5f, 20), 45f);
        gm.ITLevel05CharStand = Prop("CharStand", true);
        gm.ITLevel05CharOnTruck = Prop("CharOnTruck", false);
        gm.ITL7PickPont = Prop("L7PickPoint", true);
        gm.ITL7TruckOnTrailor = Prop("L7TruckOnTrailor", false);
        gm.ITL9CarParkPoint = Prop("L9ParkPoint", true);
        gm.ITL9CarParkedPosition = Marker("L9Parked", new Vector3(-70, 0.5f, 30), 180f);
        // The effect is kept from playing by itself and is also stopped, because the component is
        // added to an active object. From here on, IsPlaying can be true only if something played
        // it.
        gm.ITL03ParticleOnCheckPoint = Prop("CheckpointEffect", true).AddComponent<ParticleSystem>();
        gm.ITL03ParticleOnCheckPoint.PlayOnEnable = false;
        gm.ITL03ParticleOnCheckPoint.Stop();
        // Player goes on after the references above are set, so its start logic and rules find
        // them filled in.
        foreach (var vehicle in Vehicles(gm))
            vehicle.AddComponent<Player>();
        // One step lets the new Player components run their start logic, which sets the hit count
        // and reads the stored level. Calling a rule before this step would use values not yet
        // set.
        h.Step();
        return h;
    }

    /// <summary>
    /// Truck slots come first, then the level 7 car and the three police cars. The null-forgiving
    /// marks state that the bare scene supplies these vehicles.
    /// </summary>
    private static IEnumerable<GameObject> Vehicles(GameManager gm) =>
        [.. gm.ITTrucks, gm.ITLevel7Car!, gm.ITPolicar01!, gm.ITPolicar02!, gm.ITPolicar03!];

    private static Player Rules(GameObject vehicle) => vehicle.GetComponent<Player>()!;

    /// <summary>
    /// The object has no collider, so physics never reports it; a test has to pass it to
    /// OnZoneEntered or OnContact itself.
    /// </summary>
    private static GameObject Zone(string name, string tag) => new(name) { Tag = tag };

    private static bool Kinematic(GameObject vehicle) => vehicle.GetComponent<Rigidbody>()!.IsKinematic;

    private static bool EngineOn(GameObject vehicle) => vehicle.GetComponent<VehicleController>()!.IsEngineRunning;

    /// <summary>
    /// Looks the camera up again on each read, so a check after a handover sees the camera
    /// registered at that moment.
    /// </summary>
    private static FollowCamera Follow => PlayerRegistry.ActiveCamera!.GetComponent<FollowCamera>()!;

    [Fact]
    public void Every_contact_is_logged_with_the_zone_name_and_tag()
    {
        using var h = Start(1);
        Rules(GameManager.Instance!.ITTrucks[3]).OnZoneEntered(Zone("Bush", "Untagged"));
        Assert.True(h.LogContains("FF :Bush Tag : Untagged"));
    }

    /// <summary>
    /// Here the tag wins over the name: the zone carries the hood camera name, yet the view stays
    /// on chase and the camera button stays usable because the finish tag is handled first.
    /// </summary>
    [Fact]
    public void A_finish_zone_named_like_the_hood_camera_zone_only_completes_the_level()
    {
        using var h = Start(1);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[3];
        Rules(truck).OnZoneEntered(Zone(Player.HoodCameraOnName, Player.FinishTag));

        Assert.True(Kinematic(truck));
        Assert.False(EngineOn(truck));
        Assert.False(gm.ITControlButton!.ActiveSelf);
        Assert.Equal(FollowCamera.ChaseView, Follow.ViewMode);
        Assert.True(gm.ITChangeCameraButton!.Interactable);
        Assert.True(gm.ITLevelEndCameraAnimation!.ActiveSelf);
        // The end animation is on at once, but the panel comes later, so the test steps until it
        // shows instead of checking it straight away.
        h.StepUntil(() => gm.ITLevelCompletePannel!.ActiveSelf, CompletionFrames, "the completion panel");
    }

    /// <summary>
    /// The reverse of the finish case: for a checkpoint tag the hood camera name wins. The zone
    /// survives and the effect stays silent, so a checkpoint with this name never counts.
    /// </summary>
    [Fact]
    public void A_checkpoint_zone_named_like_the_hood_camera_zone_switches_to_the_hood_view_and_is_not_collected()
    {
        using var h = Start(4);
        var gm = GameManager.Instance!;
        var zone = Zone(Player.HoodCameraOnName, Player.CheckpointTag);
        Rules(gm.ITTrucks[1]).OnZoneEntered(zone);
        // Destroying an object takes effect during a step, so without this one the zone could
        // still look alive even if the rule had collected it.
        h.Step();
        Assert.Equal(FollowCamera.HoodView, Follow.ViewMode);
        Assert.False(gm.ITChangeCameraButton!.Interactable);
        Assert.False(gm.ITChangeCameraButton.GetComponent<DashboardButton>()!.Enabled);
        Assert.True(EngineObject.IsAlive(zone));
        Assert.False(gm.ITL03ParticleOnCheckPoint!.IsPlaying);

        // The zone is untagged, which shows that the name alone brings back the chase view and
        // unlocks the button.
        Rules(gm.ITTrucks[1]).OnZoneEntered(Zone(Player.HoodCameraOffName, "Untagged"));
        Assert.Equal(FollowCamera.ChaseView, Follow.ViewMode);
        Assert.True(gm.ITChangeCameraButton.Interactable);
        Assert.True(gm.ITChangeCameraButton.GetComponent<DashboardButton>()!.Enabled);
    }

    /// <summary>
    /// Levels 7 and 9 are absent because their park rules have tests of their own below. Levels 13
    /// and 15 cannot be listed, since their Slot entry is -1 and would be used as an index.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(14)]
    public void A_park_zone_at_a_level_without_a_park_rule_does_nothing_and_stays_active(int level)
    {
        using var h = Start(level);
        var gm = GameManager.Instance!;
        // Slot is zero-based while levels start at 1: level 8 reads Slot[7], which is 6, so
        // ITTrucks[6] is driven.
        var truck = gm.ITTrucks[Slot[level - 1]];
        var kinematic = Kinematic(truck);
        // ToArray takes the snapshot now. A lazy Select would be evaluated only at the comparison
        // and would then compare the later state with itself.
        var endPoints = gm.ITLevelsEndPoint.Select(e => e.ActiveSelf).ToArray();
        // A park rule that started a timed sequence would raise this count even if nothing visible
        // had changed yet.
        var sequences = Runtime.RunningCoroutines;
        var zone = Zone("ParkHere", Player.ParkTag);

        Rules(truck).OnZoneEntered(zone);
        h.Step();
        Assert.True(zone.ActiveSelf);
        Assert.Equal(kinematic, Kinematic(truck));
        Assert.Equal(endPoints, gm.ITLevelsEndPoint.Select(e => e.ActiveSelf));
        Assert.Equal(sequences, Runtime.RunningCoroutines);
        Assert.False(gm.ITFadeImage!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void A_pick_zone_away_from_level_6_only_stops_the_vehicle(int level)
    {
        using var h = Start(level);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[Slot[level - 1]];
        // The engine is started first, so finding it off afterwards proves that the zone stopped
        // it.
        VehicleOps.StartEngine(truck);
        // Position and rotation are copied as values, so the tuple keeps the pose from before the
        // contact and exposes any move to the pick point.
        var pose = (truck.Transform.Position, truck.Transform.Rotation);

        Rules(truck).OnZoneEntered(Zone("Pick", Player.PickTag));
        h.Step();
        Assert.True(Kinematic(truck));
        Assert.False(EngineOn(truck));
        Assert.Equal(pose, (truck.Transform.Position, truck.Transform.Rotation));
        Assert.True(gm.ITLevel05PickPoint!.ActiveSelf);
        Assert.False(gm.ITLevel05TruckCamera!.ActiveSelf);
        Assert.True(PlayerRegistry.ActiveCamera!.ActiveSelf);
        Assert.False(gm.ITFadeImage!.ActiveSelf);
    }

    [Fact]
    public void At_level_6_the_pick_zone_parks_the_truck_at_the_pick_point_and_the_villagers_board()
    {
        using var h = Start(6);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[4];
        var drivingCamera = PlayerRegistry.ActiveCamera!;
        var villager = new GameObject("Villager", gm.ITLevel05CharStand!.Transform).AddComponent<ITVillegerWalk>();
        // Switched off before the contact, so that finding it enabled afterwards shows the rule
        // woke it. It sits under the stand object, which is the one hidden once the fade is up.
        villager.Enabled = false;
        villager.SBTruckPath = gm.ITLevel05TruckPositionOnPickPoint;

        Rules(truck).OnZoneEntered(Zone("Pick", Player.PickTag));
        Assert.Equal(gm.ITLevel05TruckPositionOnPickPoint!.Position, truck.Transform.Position);
        Assert.False(gm.ITLevel05PickPoint!.ActiveSelf);
        Assert.True(gm.ITLevel05TruckCamera!.ActiveSelf);
        Assert.False(drivingCamera.ActiveSelf);
        Assert.True(villager.Enabled);

        // Just over one second in, the fade covers the screen and the standing group has been
        // swapped for the one on the truck.
        h.StepSeconds(1.05f);
        Assert.True(gm.ITFadeImage!.ActiveSelf);
        Assert.True(gm.ITLevel05CharOnTruck!.ActiveSelf);
        Assert.False(gm.ITLevel05CharStand.ActiveSelf);
        // About 3.1 seconds after the contact the fade is gone and the truck is released with its
        // engine running and the driving camera back.
        h.StepSeconds(2.05f);
        Assert.False(gm.ITFadeImage.ActiveSelf);
        Assert.True(drivingCamera.ActiveSelf);
        Assert.False(Kinematic(truck));
        Assert.True(EngineOn(truck));
        Assert.False(gm.ITLevel05TruckCamera.ActiveSelf);
    }

    [Fact]
    public void Barrier_contacts_within_three_seconds_of_a_counted_hit_change_nothing()
    {
        using var h = Start(5);
        var gm = GameManager.Instance!;
        var rules = Rules(gm.ITTrucks[2]);
        var barrier = Zone("Barrier", Player.BarrierTag);
        Assert.Equal("3", gm.ITHiBarText!.Value);

        rules.OnContact(barrier);
        Assert.Equal((2, "2", 1), (rules.TotalHit, gm.ITHiBarText.Value, Vibration.Count));
        // Still inside the three seconds, so the contact that follows must leave count, text and
        // vibration alone.
        h.StepSeconds(2.9f);
        rules.OnContact(barrier);
        Assert.Equal((2, "2", 1), (rules.TotalHit, gm.ITHiBarText.Value, Vibration.Count));

        // 2.9 + 0.15 = 3.05 seconds since the counted hit, but only 0.15 since the ignored one.
        // The next hit counts, which proves that an ignored contact does not restart the wait.
        h.StepSeconds(0.15f);
        rules.OnContact(barrier);
        Assert.Equal((1, "1", 2), (rules.TotalHit, gm.ITHiBarText.Value, Vibration.Count));
    }

    [Fact]
    public void Contacts_with_anything_but_a_barrier_are_not_counted()
    {
        using var h = Start(5);
        var gm = GameManager.Instance!;
        var rules = Rules(gm.ITTrucks[2]);
        rules.OnContact(Zone("Kerb", "Untagged"));
        rules.OnContact(Zone("Cone", "barierhit"));
        // The four values are compared as one tuple, so a contact that changed just one of them,
        // such as the text without the count, would still fail.
        Assert.Equal((3, "3", 0, false), (rules.TotalHit, gm.ITHiBarText!.Value, Vibration.Count, rules.isTruckHit));
    }

    [Fact]
    public void The_third_counted_hit_fails_the_level_once_and_a_fourth_starts_nothing()
    {
        using var h = Start(5);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[2];
        var rules = Rules(truck);
        var barrier = Zone("Barrier", Player.BarrierTag);
        // Waiting 3.05 seconds after each hit puts the next one outside the ignored window, so the
        // count runs 3, 2, 1, 0.
        for (var hit = 0; hit < 3; hit++)
        {
            rules.OnContact(barrier);
            h.StepSeconds(3.05f);
        }

        Assert.Equal("0", gm.ITHiBarText!.Value);
        Assert.False(EngineOn(truck));
        // The count is not clamped: a fourth hit takes it to -1. What must not happen again is the
        // failure sequence, and the single analytics event checked below shows that.
        rules.OnContact(barrier);
        Assert.Equal("-1", gm.ITHiBarText.Value);
        h.StepUntil(() => gm.ITLevelFailPannel!.ActiveSelf, FailureFrames, "the failure panel");
        Assert.Single(Platform.GamePlatform.LocalAnalytics!.HandedOver, e => e == "failmode01level05");
    }

    [Fact]
    public void Water_fails_the_level()
    {
        using var h = Start(3);
        var gm = GameManager.Instance!;
        Rules(gm.ITTrucks[0]).OnZoneEntered(Zone("River", Player.WaterTag));
        Assert.True(Kinematic(gm.ITTrucks[0]));
        h.StepUntil(() => gm.ITLevelFailPannel!.ActiveSelf, FailureFrames, "the failure panel");
    }

    [Fact]
    public void Each_checkpoint_counts_once_and_replays_the_shared_effect()
    {
        using var h = Start(3);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[0];
        var effect = gm.ITL03ParticleOnCheckPoint!;
        var sound = ITSoundManager.Instance!.ITCheckPointSound!;

        // Driven through in real physics: two checkpoints ahead of the truck, a box collider on it.
        truck.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 8f);
        // Taken before any move. Checkpoints are placed relative to this point and the truck
        // returns to it between visits.
        var start = truck.Transform.Position;
        var forward = truck.Transform.Forward;
        GameObject Checkpoint(string name, float ahead)
        {
            var go = new GameObject(name) { Tag = Player.CheckpointTag };
            go.Transform.SetPositionAndRotation(start + (forward * ahead), truck.Transform.Rotation);
            var box = go.AddComponent<BoxCollider>();
            // A trigger reports the overlap without blocking the truck. With an 8 long truck box
            // and 2 deep zones, contact needs the centres within 5, so stops at 0, 30 and 60 never
            // touch two zones at once.
            box.IsTrigger = true;
            box.Size = new Vector3(6f, 4f, 2f);
            return go;
        }

        var first = Checkpoint("Checkpoint1", 30f);
        var second = Checkpoint("Checkpoint2", 60f);
        void Through(GameObject checkpoint)
        {
            // Three steps inside the zone give physics time to report the overlap; going back to
            // the start then ends it before the next checkpoint is visited.
            VehicleOps.Teleport(truck, checkpoint.Transform.Position, truck.Transform.Rotation);
            h.Step(3);
            VehicleOps.Teleport(truck, start, truck.Transform.Rotation);
            h.Step(3);
        }

        Through(first);
        Assert.False(EngineObject.IsAlive(first));
        Assert.True(effect.IsPlaying);
        Assert.True(sound.IsPlaying);
        // Effect and sound are stopped by hand, otherwise a still running first play would pass
        // for a replay at the second checkpoint.
        effect.Stop();
        sound.Stop();

        Through(second);
        Assert.False(EngineObject.IsAlive(second));
        Assert.True(effect.IsPlaying, "the one effect is played again");
        // Exactly one contact line per checkpoint: a collected zone must not report again, and
        // neither may be missed.
        Assert.Equal(2, h.LogLines.Count(l => l.Contains("Tag : checkpoint", StringComparison.Ordinal)));
    }

    [Fact]
    public void Level_4s_fuel_zone_parks_the_truck_at_the_pump_and_hides_end_point_slot_3()
    {
        using var h = Start(4);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[1];
        var drivingCamera = PlayerRegistry.ActiveCamera!;
        // With the end points all shown first, the one hidden by the rule stands out, and the
        // check that the others are untouched means something.
        foreach (var e in gm.ITLevelsEndPoint)
            e.SetActive(true);

        Rules(truck).OnZoneEntered(Zone("Pump", Player.FuelTag));
        Assert.True(gm.ITFuelBtn!.ActiveSelf);
        Assert.False(gm.ITControlButton!.ActiveSelf);
        Assert.True(Kinematic(truck));
        Assert.False(EngineOn(truck));
        Assert.Equal(gm.ITTruckPositionOnFeulPump!.Position, truck.Transform.Position);
        Assert.True(MathUtil.Angle(gm.ITTruckPositionOnFeulPump.Rotation, truck.Transform.Rotation) < 0.01f);
        Assert.True(gm.ITFuelCamera!.ActiveSelf);
        Assert.False(drivingCamera.ActiveSelf);
        Assert.True(gm.ITFuelBar!.ActiveSelf);
        Assert.Equal([false], gm.ITLevelsEndPoint.Where((_, i) => i == 3).Select(e => e.ActiveSelf));
        Assert.All(gm.ITLevelsEndPoint.Where((_, i) => i != 3), e => Assert.True(e.ActiveSelf));
    }

    [Fact]
    public void Level_7s_park_zone_swaps_the_truck_for_its_copy_on_the_trailer_and_hands_over_the_car()
    {
        using var h = Start(7);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[3];
        var car = gm.ITLevel7Car!;
        // Values set only on the car, so finding them on the follow camera shows that the handover
        // copied the new vehicle's own distances.
        Rules(car).CameraDistance = 6f;
        Rules(car).CameraHeight = 2f;
        // Index 6 belongs to level 7. It is switched off so that the rule has to show it.
        gm.ITLevelsEndPoint[6].SetActive(false);

        Rules(truck).OnZoneEntered(Zone("TrailerRamp", Player.ParkTag));
        Assert.True(gm.ITLevelsEndPoint[6].ActiveSelf);
        Assert.False(gm.ITL7PickPont!.ActiveSelf);
        Assert.False(truck.ActiveSelf);
        Assert.True(gm.ITL7TruckOnTrailor!.ActiveSelf);
        Assert.False(Kinematic(car));
        Assert.True(EngineOn(car));
        // The handover has to change both the camera target and the registered vehicle; with only
        // one of them changed, view and control would belong to different vehicles.
        Assert.Same(car.Transform, Follow.Target);
        Assert.Same(car, PlayerRegistry.ActiveVehicle);
        Assert.Equal((6f, 2f), (Follow.ChaseDistance, Follow.ChaseHeight));
        Assert.Equal(4, DrivingPreset.Current);
    }

    [Fact]
    public void Level_9s_park_zone_parks_the_car_and_hands_over_the_truck()
    {
        using var h = Start(9);
        var gm = GameManager.Instance!;
        var truck = gm.ITTrucks[3];
        var car = gm.ITLevel7Car!;
        Rules(truck).CameraDistance = 11f;
        Rules(truck).CameraHeight = 4.5f;
        // The parked marker is turned by 180 degrees, yet the car must keep this rotation: the
        // rule copies only the position, unlike the fuel pump rule, which copies both.
        var carRotation = car.Transform.Rotation;
        Assert.Same(car, PlayerRegistry.ActiveVehicle);

        Rules(car).OnZoneEntered(Zone("CarPark", Player.ParkTag));
        Assert.True(gm.ITLevelsEndPoint[8].ActiveSelf);
        Assert.False(gm.ITL9CarParkPoint!.ActiveSelf);
        Assert.True(Kinematic(car));
        Assert.False(EngineOn(car));
        // The parked car's controller is disabled as well as its engine stopped, and the truck's
        // controller must be enabled in turn.
        Assert.False(car.GetComponent<VehicleController>()!.Enabled);
        Assert.Equal(gm.ITL9CarParkedPosition!.Position, car.Transform.Position);
        Assert.Equal(carRotation, car.Transform.Rotation);
        Assert.False(Kinematic(truck));
        Assert.True(truck.GetComponent<VehicleController>()!.Enabled);
        Assert.True(EngineOn(truck));
        Assert.Same(truck, PlayerRegistry.ActiveVehicle);
        Assert.Equal((11f, 4.5f), (Follow.ChaseDistance, Follow.ChaseHeight));
        Assert.Equal(0, DrivingPreset.Current);
    }

    [Fact]
    public void Creation_resets_the_shared_police_counter_and_the_hits_and_reads_the_stored_level()
    {
        using var h = Start(13);
        var gm = GameManager.Instance!;
        // A leftover value to be cleared. The counter is static, so adding a Player to any object
        // resets it for the whole level, which matters if vehicles are created mid-level.
        Player.policeCounter = 2;
        var late = new GameObject("LateCar");
        var rules = late.AddComponent<Player>();
        // Set after the component is added but before the step. The camera still picks up 5, so
        // the distance is read when the start logic runs, not inside AddComponent.
        rules.CameraDistance = 5f;
        h.Step();
        Assert.Equal(0, Player.policeCounter);
        Assert.Equal(3, rules.TotalHit);
        Assert.Equal(13, rules.ITCurrentLevel);
        Assert.Equal(5f, Follow.ChaseDistance);
        Assert.Equal(PrefStore.GetInt(ProfileKeys.SelectedLevel), gm.ITCurrentLevel);
    }
}
