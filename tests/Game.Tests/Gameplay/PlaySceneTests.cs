/*
 * Loads the real play scene through GameHarness and checks its build order, its references, the
 * maps it builds and the state in which each level begins. Loading builds the scene, and the first
 * frame after it brings the chosen level into effect. Start therefore loads and steps once, while
 * tests that look at the scene as built read it before stepping. The map geometry is shared
 * between loads through MapBuilder, which the reload test observes by object identity and weak
 * references.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes;
using Haulroad.Game.Scenes.Maps;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

/// <summary>The real "ITGamePlay" as the game builds it, checked against what the controllers expect of it.</summary>
public sealed class PlaySceneTests
{
    private static GameHarness Start(int level)
    {
        var h = new GameHarness();
        h.LoadPlayScene(level);
        h.Step();
        return h;
    }

    [Fact]
    public void The_play_scene_is_build_index_2_and_holds_every_reference_with_the_list_sizes_the_controllers_index()
    {
        using var h = new GameHarness();
        // The position is looked up by name, so reordering the build list without changing the
        // constant fails here.
        Assert.Equal(GameBuild.GamePlayIndex, SceneManager.BuildList.ToList().FindIndex(s => s.Name == GameBuild.GamePlay));
        Assert.Equal(GameBuild.Splash, SceneManager.BuildList[0].Name);
        Assert.Equal(GameBuild.MainMenu, SceneManager.BuildList[1].Name);

        h.LoadScene(GameBuild.GamePlay);
        var gm = GameManager.Instance!;
        Assert.Equal(8, gm.ITTrucks.Count);
        // A lower bound, unlike the exact sizes around it: further positions may be added, but
        // indices up to 13 must exist.
        Assert.True(gm.ITTruckPosition.Count >= 14);
        Assert.Equal(15, gm.ITLevels.Count);
        Assert.Equal(15, gm.ITLevelsEndPoint.Count);
        Assert.Equal(2, gm.ITL03PaletOnTruck.Count);
        Assert.NotNull(gm.ITL03PaletOnTruck[0].GetComponent<Tween>());
        Assert.Equal(ProfileKeys.LevelNames, gm.ITLevels.Select(l => l.Name));

        // Every scene reference the Parts name is set.
        var missing = typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(EngineObject).IsAssignableFrom(f.FieldType) && f.GetValue(gm) is null)
            .Select(f => f.Name)
            .ToList();
        // Reflection covers the public fields that hold an engine object, including ones added
        // later, and a failure lists their names. List fields are not of that type, so their sizes
        // are checked separately above.
        Assert.Empty(missing);
        Assert.NotNull(ITPlayUI.Instance!.ITPausePanel);

        // Vehicles with their own fields are checked along with the list, since they too need a
        // controller and a body.
        foreach (var v in gm.ITTrucks.Concat([gm.ITL2Forklifter!, gm.ITLevel7Car!, gm.ITPolicar01!, gm.ITPolicar02!, gm.ITPolicar03!]))
        {
            Assert.NotNull(v.GetComponent<VehicleController>());
            Assert.NotNull(v.GetComponent<Rigidbody>());
        }
    }

    /// <summary>
    /// In mode 1 a level keeps one map, or none for level 12, which has its own ground. In mode 2
    /// the four maps are kept whatever the level.
    /// </summary>
    [Theory]
    [InlineData(4, 1, new[] { "CityMap" })]
    [InlineData(1, 1, new[] { "OffRoadMap" })]
    [InlineData(2, 1, new[] { "TruckDrivingMap" })]
    [InlineData(12, 1, new string[0])]
    [InlineData(4, 2, new[] { "CityMap", "OffRoadMap", "ParkingYardMap", "TruckDrivingMap" })]
    public void Opened_on_a_level_the_play_scene_builds_the_maps_and_ground_the_set_up_keeps_and_no_others(int level, int mode, string[] kept)
    {
        using var h = new GameHarness();
        h.LoadPlayScene(level, mode);
        var gm = GameManager.Instance!;
        foreach (var map in new[] { gm.ITCity, gm.ITOffRoad, gm.ITParkingMap, gm.ITTruckDrvingMap })
        {
            // A map left out is its bare root, gone with the set-up as a whole map would be.
            Assert.Equal(kept.Contains(map!.Name), map.Transform.Find("Solids") is not null);
        }

        // Index 11 is level 12. Its ground is built for (12, 1) and (4, 2) but not for (4, 1).
        Assert.Equal(level == 12 || mode != 1, gm.ITLevels[11].Transform.Find("Level12Ground") is not null);
        // Stepped only after the map checks, because the set-up in this frame removes the roots
        // they read.
        h.Step();
        Assert.Equal(level, gm.ITCurrentLevel);
    }

    [Fact]
    public void A_level_in_play_holds_only_its_own_map_so_a_reload_reuses_it_and_the_others_are_freed()
    {
        using var h = new GameHarness();
        // Held strongly for the whole test, so the comparison after the second load can tell reuse
        // from a rebuild.
        var offRoad = MapBuilder.GeometryOf(MapId.OffRoad);
        var others = HeldWeakly(MapId.City, MapId.ParkingYard, MapId.TruckDriving);
        h.LoadPlayScene(1);
        h.Step();
        h.LoadPlayScene(1);
        h.Step();

        Assert.Same(offRoad, MapBuilder.GeometryOf(MapId.OffRoad));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what was kept only until its finalizer had run.
        GC.Collect();
        Assert.All(others, w => Assert.False(w.IsAlive));
    }

    // Outside the test's frame, so no local keeps the geometry alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] HeldWeakly(params MapId[] maps) => [.. maps.Select(m => new WeakReference(MapBuilder.GeometryOf(m)))];

    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 15)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_starts_with_its_vehicle_on_the_ground_at_its_start_followed_by_the_camera_and_guided_along_its_route(int level)
    {
        using var h = Start(level);
        var gm = GameManager.Instance!;
        var vehicle = PlayerRegistry.ActiveVehicle!;
        Assert.NotNull(vehicle);
        Assert.True(vehicle.ActiveInHierarchy);
        // The camera must follow this very transform, not merely one at the same place.
        Assert.Same(vehicle.Transform, PlayerRegistry.ActiveCamera!.GetComponent<FollowCamera>()!.Followed);
        var route = gm.ITLevels[level - 1].GetComponent<LevelRoute>()!;
        Assert.True(route.Waypoints.Count >= 2);
        Assert.NotEmpty(route.GoalIndices);

        // Taken before the instruction is read, so any sinking or sliding during the typing counts
        // towards the distance too.
        var start = vehicle.Transform.Position;
        h.StepUntil(() => gm.ITOkButton!.Interactable, 60 * 8, "OK");
        h.Click(gm.ITOkButton!);
        h.StepSeconds(1.5f);

        // Settled on its wheels where it was put: neither fallen through the ground nor thrown about.
        var settled = vehicle.Transform.Position;
        Assert.InRange(Vector3.Distance(start, settled), 0f, 1.5f);
        // The dot product is the cosine of the tilt, so above 0.9 means leaning less than about 26
        // degrees, which leaves room for sloping ground.
        Assert.True(Vector3.Dot(vehicle.Transform.Up, Vector3.UnitY) > 0.9f, "the vehicle stands upright");
        var arrow = h.Find<GuidanceArrow>("GuidanceArrow");
        Assert.True(arrow.Showing);
        Assert.True(arrow.DistanceToGoal > 0f);
    }
}
