/*
 * Starts single levels through BarePlayScene and checks the state that set-up leaves in the scene,
 * in GameManager and in the stored profile. The main test walks a table with one LevelExpectation
 * per level and compares maps, vehicles, numbers and switched objects against it. The other tests
 * cover what the table can't express: shared level instances, the special starts of levels 1 and
 * 3, mode 2, and stored levels out of range. Start returns a harness that each test disposes, and
 * GameManager.Instance is read only after Start has built the scene.
 */
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes.Levels;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

/// <summary>What one level of mode 1 must look like after its set-up.</summary>
public sealed record LevelExpectation(
    int Level,
    string KeptMap,
    string Driven,
    string[] Frozen,
    string[] Released,
    string[] Placed,
    int Reward,
    float TimeLimit,
    int Preset,
    string[] On,
    string[] Off)
{
    /// <summary>
    /// A record would otherwise print all its members; this keeps a row's text down to, say, "level
    /// 7" wherever it is formatted.
    /// </summary>
    public override string ToString() => "level " + Level;
}

public sealed class LevelSetUpTests
{
    /// <summary>
    /// The test expects to find only the map equal to a row's KeptMap. A KeptMap that is none of
    /// these names means all four must be gone.
    /// </summary>
    private static readonly string[] Maps = ["ITCity", "ITOffRoad", "ITParkingMap", "ITTruckDrvingMap"];

    /// <summary>
    /// Arguments are positional, and Frozen, Released and Placed are all string arrays, so swapping
    /// two still compiles. Order inside Placed matters too: its first name beginning with "ITTruck"
    /// is the vehicle compared with the level's marker. A placed vehicle listed in neither Frozen
    /// nor Released has its engine and physics state left unchecked.
    /// </summary>
    public static TheoryData<LevelExpectation> Catalogue() =>
    [
        new(1, "ITOffRoad", "ITTruck3", [], [], ["ITTruck3"], 300, 180, 0, ["ITTruck04Woods"], []),
        new(2, "ITTruckDrvingMap", "ITL2Forklifter", ["ITTruck0"], [], ["ITTruck0", "ITL2Forklifter"], 400, 360, 0, ["ITL10TruckAttached"], ["ITL02Truck01Fence"]),
        new(3, "ITTruckDrvingMap", "ITTruck0", ["ITL2Forklifter"], [], ["ITL2Forklifter", "ITTruck0"], 900, 720, 0, ["Pallet0", "Pallet1", "ITL10TruckAttached"], ["ITL02Truck01Fence"]),
        new(4, "ITCity", "ITTruck1", [], [], ["ITTruck1"], 350, 300, 0, [], []),
        new(5, "ITParkingMap", "ITTruck2", [], [], ["ITTruck2"], 400, 300, 0, ["ITHitBar"], []),
        new(6, "ITOffRoad", "ITTruck4", [], [], ["ITTruck4"], 500, 500, 0, ["ITTruck05Cattle"], []),
        new(7, "ITCity", "ITTruck3", [], [], ["ITLevel7Car", "ITTruck3"], 600, 300, 0, [], []),
        new(8, "ITCity", "ITTruck6", [], [], ["ITTruck6"], 650, 300, 0, ["ITL8CarOnTrailor", "ITL8TruckOnTrailor"], []),
        new(9, "ITCity", "ITLevel7Car", ["ITTruck3"], [], ["ITTruck3", "ITLevel7Car"], 700, 300, 4, [], []),
        new(10, "ITOffRoad", "ITTruck4", [], [], ["ITTruck4"], 750, 300, 0, ["ITL10TruckAttached"], []),
        new(11, "ITCity", "ITTruck5", [], [], ["ITTruck5"], 550, 300, 0, ["ITTruck06OilDrum"], []),
        new(12, "", "ITTruck3", [], [], ["ITTruck3"], 450, 300, 0, ["ITTruck04CementBlock"], []),
        new(13, "ITCity", "ITPolicar01", ["ITPolicar02", "ITPolicar03"], ["ITPolicar01"], ["ITPolicar01", "ITPolicar02", "ITPolicar03"], 1000, 300, 4,
            ["ITL13PolicarCheckPoint01", "ITL10TruckAttached"], ["ITL13PolicarCheckPoint02", "ITL13PolicarCheckPoint03"]),
        new(14, "ITCity", "ITTruck7", [], [], ["ITTruck7"], 1100, 300, 0, ["ITCargoOnTruck", "ITL10TruckAttached"], []),
        new(15, "ITCity", "ITPolicar03", ["ITPolicar01", "ITPolicar02"], ["ITPolicar03"], ["ITPolicar01", "ITPolicar02", "ITPolicar03"], 1200, 300, 4,
            ["ITL15PolicarCheckPoint03", "ITL10TruckAttached"], ["ITL15PolicarCheckPoint01", "ITL15PolicarCheckPoint02"]),
    ];

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_level_of_mode_1_sets_up_its_map_vehicles_numbers_and_objects(LevelExpectation e)
    {
        using var h = BarePlayScene.Start(e.Level);
        var gm = GameManager.Instance!;
        var rig = BarePlayScene.Rig;

        Assert.Equal(e.Level, gm.ITCurrentLevel);
        Assert.Equal(1, gm.ITCurrentMode);
        // One equality checks both directions: the kept map must be found and each other map must
        // not be.
        foreach (var map in Maps)
            Assert.Equal(map == e.KeptMap, h.TryFind(map) is not null);

        // ITLevels is zero-based while levels count from 1, so level 7 must have switched on index
        // 6 and nothing else.
        for (var i = 0; i < 15; i++)
            Assert.Equal(i == e.Level - 1, gm.ITLevels[i].ActiveSelf);
        Assert.Equal(ProfileKeys.LevelNames[e.Level - 1], gm.ITLevels[e.Level - 1].Name);

        // The registry and the driving camera must agree on the same vehicle instance, not merely
        // on one with the same name.
        var driven = h.Find(e.Driven);
        Assert.True(driven.ActiveInHierarchy);
        Assert.Same(driven, PlayerRegistry.ActiveVehicle);
        Assert.Same(driven.Transform, rig.DrivingCamera.Followed);

        foreach (var name in e.Placed)
            Assert.True(h.Find(name).ActiveSelf, name + " is placed");
        // The marker belongs to the first placed truck, which need not be the driven vehicle: in
        // level 2 it is ITTruck0 while the forklift is driven. Levels 13 and 15 place only police
        // cars, so this block is skipped for them.
        if (e.Placed.FirstOrDefault(n => n.StartsWith("ITTruck", StringComparison.Ordinal)) is { } truckName)
        {
            var truck = h.Find(truckName).Transform;
            Assert.Equal(BarePlayScene.MarkerPosition(e.Level), truck.Position);
            // For unit quaternions the dot product is the cosine of half the angle between them,
            // so 0.9999 allows a difference of about 1.6 degrees.
            Assert.True(System.Numerics.Quaternion.Dot(BarePlayScene.MarkerRotation(e.Level), truck.Rotation) > 0.9999f);
        }

        // Vehicles the level does not use stay as the scene has them: inactive.
        foreach (var truck in gm.ITTrucks.Where(v => !e.Placed.Contains(v.Name)))
            Assert.False(truck.ActiveSelf, truck.Name + " is not used in this level");

        foreach (var name in e.Frozen)
            AssertFrozen(h.Find(name), true);
        foreach (var name in e.Released)
            AssertFrozen(h.Find(name), false);

        Assert.Equal(e.Reward, gm.ITLevelReward);
        Assert.Equal(e.TimeLimit, gm.ITLevelTime, 3);
        // The text is compared with the catalogue entry, so rewording an instruction needs no
        // change in the table.
        Assert.Equal(LevelCatalogue.Get(e.Level).Instruction, gm.ITLevelInstrucionString);
        Assert.Equal(e.Preset, DrivingPreset.Current);

        Assert.True(gm.ITLevelInstructionPannel!.ActiveSelf);
        // These two depend on the level number alone: the hit bar shows only in level 5, and Next
        // is disabled only in level 15, the last, which has no successor.
        Assert.Equal(e.Level == 5, gm.ITHitBar!.ActiveSelf);
        Assert.Equal(e.Level != 15, gm.ITNextButton!.Interactable);
        foreach (var name in e.On)
            Assert.True(h.Find(name).ActiveSelf, name + " is switched on");
        // Unlike the unused maps, these objects must still exist: Find has to return them before
        // ActiveSelf can be read as false.
        foreach (var name in e.Off)
            Assert.False(h.Find(name).ActiveSelf, name + " is switched off");

        Assert.True(h.LogContains("screen_gameplaystart"));
    }

    /// <summary>
    /// The first Reverse makes the For calls run from the last level down to 1, so no level can
    /// rely on a lower one having been asked for earlier. The second puts the results back in
    /// ascending order, so alone[0] is level 1.
    /// </summary>
    [Fact]
    public void A_level_asked_for_alone_is_the_one_in_the_list_of_all_and_in_the_catalogue()
    {
        // Levels are made one by one on first use (a start straight into a level makes its own first).
        var alone = Enumerable.Range(1, GameLevels.Count).Reverse().Select(GameLevels.For).Reverse().ToList();
        Assert.Equal(GameLevels.Count, GameLevels.All.Count);
        Assert.Equal(GameLevels.Count, LevelCatalogue.Levels.Count);
        for (var i = 0; i < GameLevels.Count; i++)
        {
            // Identity is checked, not equality: a second copy of a level would fail even with the
            // same contents.
            Assert.Same(alone[i], GameLevels.All[i]);
            Assert.Equal(i + 1, alone[i].Layout.Level);
            Assert.Same(alone[i].Entry, LevelCatalogue.Get(i + 1));
            Assert.Same(alone[i].Entry, LevelCatalogue.Levels[i]);
        }

        // Valid levels run from 1 to Count; the two calls probe the first value outside each end.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameLevels.For(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelCatalogue.Get(GameLevels.Count + 1));
    }

    [Fact]
    public void Level_3_holds_its_first_pallet_still_and_level_1_starts_with_the_engine_off()
    {
        // The block ends the first harness before the second scene starts, as GameManager.Instance
        // is shared by both.
        using (var h = BarePlayScene.Start(3))
        {
            var pallet = GameManager.Instance!.ITL03PaletOnTruck[0];
            Assert.False(pallet.GetComponent<Tween>()!.Enabled);
        }

        using (var h = BarePlayScene.Start(1))
        {
            // Level 1 is neither frozen nor released in the sense of AssertFrozen: the engine is
            // off, yet the body is not kinematic. That is why its table row leaves both lists
            // empty.
            var truck = GameManager.Instance!.ITTrucks[3];
            Assert.False(EngineOn(truck));
            Assert.False(truck.GetComponent<Rigidbody>()!.IsKinematic);
        }
    }

    [Fact]
    public void Mode_2_with_level_4_shows_the_level_and_the_instruction_but_sets_up_nothing_else()
    {
        // Level 4 in mode 1 would keep only ITCity, place ITTruck1 and set a reward of 350, so the
        // zeros and untouched maps below show that this set-up was skipped.
        using var h = BarePlayScene.Start(4, mode: 2);
        var gm = GameManager.Instance!;

        Assert.True(gm.ITLevels[3].ActiveSelf);
        Assert.True(gm.ITLevelInstructionPannel!.ActiveSelf);
        Assert.All(Maps, m => Assert.NotNull(h.TryFind(m)));
        Assert.All(gm.ITTrucks, t => Assert.False(t.ActiveSelf));
        Assert.Equal(0, gm.ITLevelReward);
        Assert.Equal(0f, gm.ITLevelTime);
        Assert.Equal("", gm.ITLevelInstrucionString);

        // Nothing to type: OK comes 1 s after the first call and the description stays empty.
        h.StepSeconds(0.9f);
        // The two waits bracket the one-second mark: still disabled at 0.9 s, enabled by 1.1 s.
        Assert.False(gm.ITOkButton!.Interactable);
        h.StepSeconds(0.2f);
        Assert.True(gm.ITOkButton.Interactable);
        Assert.Equal("", gm.ITLevelInstructionDescription!.Value);
    }

    /// <summary>
    /// Values below the range go to level 1 and values above it to level 15; 0 and 16 are the
    /// nearest misses on each side.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(16, 15)]
    [InlineData(99, 15)]
    public void A_stored_level_outside_the_catalogue_falls_back_to_a_playable_one_with_a_log_line(int stored, int played)
    {
        using var h = BarePlayScene.Start(stored);
        var gm = GameManager.Instance!;

        Assert.Equal(played, gm.ITCurrentLevel);
        Assert.True(gm.ITLevels[played - 1].ActiveSelf);
        Assert.Equal(LevelCatalogue.Get(played).Reward, gm.ITLevelReward);
        // Every other reader of the stored level in this scene sees the level that is played.
        Assert.Equal(played, h.GetInt(ProfileKeys.SelectedLevel));
        // One and the same log line must name both numbers, for example "Stored level 16" and
        // "level 15".
        Assert.Contains(h.LogLines, l => l.Contains($"Stored level {stored}", StringComparison.Ordinal) && l.Contains($"level {played}", StringComparison.Ordinal));
    }

    internal static bool EngineOn(GameObject vehicle) => vehicle.GetComponent<VehicleController>()!.IsEngineRunning;

    /// <summary>
    /// Frozen means three things together: engine off, controller disabled and body kinematic.
    /// Passing false demands the opposite of all three, so a half-released vehicle fails.
    /// </summary>
    internal static void AssertFrozen(GameObject vehicle, bool frozen)
    {
        var controller = vehicle.GetComponent<VehicleController>()!;
        Assert.Equal(!frozen, EngineOn(vehicle));
        Assert.Equal(!frozen, controller.Enabled);
        Assert.Equal(frozen, vehicle.GetComponent<Rigidbody>()!.IsKinematic);
    }
}
