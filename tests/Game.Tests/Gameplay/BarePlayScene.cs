using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Tests.Gameplay;

/// <summary>
/// The play scene's rig (controllers, play screen, cameras, level roots) around a bare world: maps as
/// empty objects, vehicles with a body and a controller but no geometry, markers at known poses. Every
/// object the set-up switches starts in the opposite state, so a missed switch shows.
/// </summary>
internal static class BarePlayScene
{
    public static PlayRig Rig { get; private set; } = null!;

    /// <summary>A build list with the play scene at its build index and a main menu to return to.</summary>
    public static IReadOnlyList<SceneDefinition> BuildList() =>
    [
        new(GameBuild.Splash, static () => { }),
        new(GameBuild.MainMenu, static () => new GameObject("MenuMarker")),
        new(GameBuild.GamePlay, Build),
    ];

    /// <summary>
    /// A harness with the stored mode and level set, the play scene loaded and its first frame run.
    /// Without <paramref name="ads"/> the profile has ads removed, so no interstitial holds up a sequence.
    /// </summary>
    public static GameHarness Start(int level, int mode = 1, bool ads = false)
    {
        var h = new GameHarness(BuildList());
        GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };
        h.LoadPlayScene(level, mode, ads);
        h.Step();
        return h;
    }

    /// <summary>The start marker of level <paramref name="level"/>.</summary>
    public static Vector3 MarkerPosition(int level) => new(level * 20f, 0.5f, -level * 3f);

    public static Quaternion MarkerRotation(int level) => Quaternion.CreateFromYawPitchRoll(level * 0.3f, 0f, 0f);

    public static void Build()
    {
        Scenes.Services.AddTo();
        var rig = PlaySceneRig.Build();
        Rig = rig;
        var gm = rig.Game;
        var world = new GameObject("World");
        var t = world.Transform;

        gm.ITCity = new GameObject("ITCity", t);
        gm.ITOffRoad = new GameObject("ITOffRoad", t);
        gm.ITParkingMap = new GameObject("ITParkingMap", t);
        gm.ITTruckDrvingMap = new GameObject("ITTruckDrvingMap", t);

        for (var i = 0; i < 8; i++)
            gm.ITTrucks.Add(Vehicle(t, "ITTruck" + i));
        for (var level = 1; level <= 15; level++)
        {
            var marker = Marker(t, "TruckStart" + level, MarkerPosition(level), MarkerRotation(level));
            gm.ITTruckPosition.Add(marker);
            gm.ITLevelsEndPoint.Add(new GameObject("EndPoint" + level, t));
        }

        gm.ITLevel7Car = Vehicle(t, "ITLevel7Car");
        gm.ITL2Forklifter = Vehicle(t, "ITL2Forklifter");
        gm.ITPolicar01 = Vehicle(t, "ITPolicar01");
        gm.ITPolicar02 = Vehicle(t, "ITPolicar02");
        gm.ITPolicar03 = Vehicle(t, "ITPolicar03");

        gm.ITL02ForklifterPosition = Marker(t, "ForkliftStart", new Vector3(-30, 0, 5), Quaternion.Identity);
        gm.ITL7CarPosition = Marker(t, "L7Car", new Vector3(-40, 0, 7), Quaternion.Identity);
        gm.ITL9CarPostion = Marker(t, "L9Car", new Vector3(-50, 0, 9), Quaternion.Identity);
        gm.ITL13Policar01Position = Marker(t, "L13P1", new Vector3(100, 0, 1), Quaternion.Identity);
        gm.ITL13Policar02Position = Marker(t, "L13P2", new Vector3(100, 0, 2), Quaternion.Identity);
        gm.ITL13Policar03Position = Marker(t, "L13P3", new Vector3(100, 0, 3), Quaternion.Identity);
        gm.ITL15Policar01Position = Marker(t, "L15P1", new Vector3(150, 0, 1), Quaternion.Identity);
        gm.ITL15Policar02Position = Marker(t, "L15P2", new Vector3(150, 0, 2), Quaternion.Identity);
        gm.ITL15Policar03Position = Marker(t, "L15P3", new Vector3(150, 0, 3), Quaternion.Identity);

        gm.ITTruck04Woods = Prop(t, "ITTruck04Woods", false);
        gm.ITL02Truck01Fence = Prop(t, "ITL02Truck01Fence", true);
        var pallet0 = Prop(t, "Pallet0", false);
        pallet0.AddComponent<Tween>();
        gm.ITL03PaletOnTruck = [pallet0, Prop(t, "Pallet1", false)];
        gm.ITTruck05Cattle = Prop(t, "ITTruck05Cattle", false);
        gm.ITTruck06OilDrum = Prop(t, "ITTruck06OilDrum", false);
        gm.ITL8TruckOnTrailor = Prop(t, "ITL8TruckOnTrailor", false);
        gm.ITL8CarOnTrailor = Prop(t, "ITL8CarOnTrailor", false);
        gm.ITL10TruckAttached = Prop(t, "ITL10TruckAttached", false);
        gm.ITTruck04CementBlock = Prop(t, "ITTruck04CementBlock", false);
        gm.ITCargoOnTruck = Prop(t, "ITCargoOnTruck", false);
        gm.ITL13PolicarCheckPoint01 = Prop(t, "ITL13PolicarCheckPoint01", false);
        gm.ITL13PolicarCheckPoint02 = Prop(t, "ITL13PolicarCheckPoint02", true);
        gm.ITL13PolicarCheckPoint03 = Prop(t, "ITL13PolicarCheckPoint03", true);
        gm.ITL15PolicarCheckPoint01 = Prop(t, "ITL15PolicarCheckPoint01", true);
        gm.ITL15PolicarCheckPoint02 = Prop(t, "ITL15PolicarCheckPoint02", true);
        gm.ITL15PolicarCheckPoint03 = Prop(t, "ITL15PolicarCheckPoint03", false);

        // A short straight route for every level, so the HUD has something to point along.
        for (var level = 1; level <= 15; level++)
        {
            var route = gm.ITLevels[level - 1].GetComponent<LevelRoute>()!;
            var start = MarkerPosition(level);
            route.Waypoints.AddRange([start + new Vector3(0, 0, 40), start + new Vector3(0, 0, 80), start + new Vector3(40, 0, 80)]);
            route.GoalIndices.Add(2);
        }
    }

    private static GameObject Vehicle(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Rigidbody>();
        go.AddComponent<VehicleController>().IsPlayerDrivable = true;
        go.SetActive(false);
        return go;
    }

    private static Transform Marker(Transform parent, string name, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name, parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go.Transform;
    }

    private static GameObject Prop(Transform parent, string name, bool active)
    {
        var go = new GameObject(name, parent);
        go.SetActive(active);
        return go;
    }
}
