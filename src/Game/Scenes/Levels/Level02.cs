using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Level 2, on the truck-driving yard: the forklift loads two pallets onto the truck, which stands with its open back to
/// the pallet area. The forklift's mission objects are wired by <see cref="PlaySceneForklift"/>.
/// Its set-up is GameManager.ApplyCatalogue's case 2; the loading rules are ForkLiftControl's.
/// </summary>
internal sealed class Level02 : LevelDefinition
{
    /// <summary>The truck's bay; level 3 starts from it with the loaded truck.</summary>
    public static readonly Pose TruckBay = At(TruckDriving(-60, 40), 90);

    /// <summary>Where the forklift waits; level 3 parks it there too.</summary>
    public static readonly Pose ForkliftStand = At(TruckDriving(-90, 62), 180);

    public override LevelLayout Layout { get; } = new()
    {
        Level = 2,
        Map = MapId.TruckDriving,
        Start = TruckBay,
        Route =
        [
            new("Forklift", "Palet0", TruckDrivingRoute((-90, 62), (-84, 50), (-86, 32), (-94.5f, 32))),
            new("Forklift", "TruckbackPointPoint", TruckDrivingRoute((-94.5f, 32), (-85, 33), (-75, 38), (-68, 40))),
            new("Forklift", "Palet1", TruckDrivingRoute((-88, 48), (-94.5f, 48))),
            new("Forklift", "TruckbackPointPoint", TruckDrivingRoute((-94.5f, 48), (-85, 47), (-75, 42), (-68, 40))),
        ],
        Zones =
        [
            // Pallet zones reach out towards the approaching forks.
            new("Palet0", "Palet", TruckDriving(-95.4f, 32, 0.5f), new Vector3(2.4f, 1f, 1.6f), 0, true, ZoneLook.Hidden),
            new("Palet1", "Palet", TruckDriving(-95.4f, 48, 0.5f), new Vector3(2.4f, 1f, 1.6f), 0, true, ZoneLook.Hidden),
            new("MiniCameraTrigger", "MiniCameraTrigger", TruckDriving(-91, 40, 1.5f), new Vector3(12, 3, 26), 0, true, ZoneLook.Hidden),
            Goal("TruckbackPointPoint", "LoadPoint", TruckDriving(-68, 40), 3, 3, active: false),
            // Below the raised forks and above the load floor, so only lowering reaches it.
            new("CargoLoadPoint", "CargoLoad", TruckDriving(-63.55f, 40, 1.34f), new Vector3(1.5f, 0.28f, 1.6f), 0, false, ZoneLook.Hidden),
        ],
        Markers = new Dictionary<string, Pose>
        {
            ["ITL02ForklifterPosition"] = ForkliftStand,
            ["ForkLifterPosition02"] = new(TruckDriving(-65.8f, 40, 0.2f), 90),
            ["ForkLifterPosition03"] = new(TruckDriving(-88, 48, 0.2f), 270),
            ["PalletOnGround0"] = new(TruckDriving(-96, 32, 0.02f), 90),
            ["PalletOnGround1"] = new(TruckDriving(-96, 48, 0.02f), 90),
            ["PalletOnTruck0"] = new(TruckDriving(-61.6f, 40, 1.2f), 90),
            ["PalletOnTruck1"] = new(TruckDriving(-63.3f, 40, 1.2f), 90),
            ["ITL11Pallet02Pointer"] = new(TruckDriving(-96, 48, 3.2f), 0),
        },
        Cameras = new Dictionary<string, CameraView>
        {
            ["MiniCamera"] = new(TruckDriving(-100, 40, 2.5f), TruckDriving(-94, 40, 0.5f)),
            ["CargoTruclCamera"] = new(TruckDriving(-67, 40, 4.5f) + new Vector3(0, 0, -6), TruckDriving(-61, 40, 1.5f)),
            ["ForkLiftTarget"] = new(TruckDriving(-72, 46, 4f), TruckDriving(-64, 40, 1.2f)),
        },
        EndPoint = "TruckbackPointPoint",
        FlyBy = new(TruckDriving(-72, 46, 4f), TruckDriving(-64, 40, 1.2f)),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } =
    [
        Press(OkButton),
        DriveTo("Palet0"),
        Hold(LiftUpButton),
        DriveTo("TruckbackPointPoint"),
        Hold(LiftDownButton),
        WaitUntilPalletsLoaded(1),
        DriveTo("Palet1"),
        Hold(LiftUpButton),
        DriveTo("TruckbackPointPoint"),
        Hold(LiftDownButton),
    ];

    public override LevelEntry Entry { get; } = new(2, KeptMap.TruckDriving, 400, 360f, 0, "LOAD THE PALLETS ONTO THE TRUCK USING THE FORKLIFT");

    public override void Wire(LevelWiring w)
    {
        var gm = w.Game;
        gm.ITL02ForklifterPosition = w.Marker("ITL02ForklifterPosition");
        gm.ITL02Truck01Fence = TruckFence(Layout.Start, LevelWiring.Required(gm.ITTruckDrvingMap, nameof(gm.ITTruckDrvingMap), w.Level).Transform);
        var liftingView = w.Camera("ForkLiftTarget").Transform;
        // The lifting view rides on the forklift, so it frames the forks and the pallet wherever they are.
        PlaySceneForklift.MountLiftingView(liftingView, LevelWiring.Required(gm.ITL2Forklifter, nameof(gm.ITL2Forklifter), w.Level).Transform);
        w.Rig.LevelEnd.ForkLiftTarget = liftingView;
        PlaySceneForklift.Wire(w);
    }

    /// <summary>The yard fence across the back of the truck's bay; the forklift levels open it.</summary>
    private static GameObject TruckFence(Pose truck, Transform map)
    {
        var back = truck.Position - (truck.Forward * ((VehicleShapes.Truck.Length * 0.5f) + 1.5f));
        var across = new Vector3(truck.Forward.Z, 0f, -truck.Forward.X) * 3.5f;
        var ground = back with { Y = back.Y - Lift };
        var b = new MeshBuilder();
        PropModels.Fence(b, ground - across, ground + across, Palette.BarrierWhite);
        var go = new GameObject("ITL02Truck01Fence", map);
        go.AddComponent<MeshRenderer>().Mesh = b.Build("TruckFence");
        var block = new GameObject("Block", go.Transform);
        block.Transform.SetPositionAndRotation(ground + new Vector3(0, 0.6f, 0), truck.Rotation);
        Physical.AddBox(block, Vector3.Zero, new Vector3(7f, 1.2f, 0.2f), isTrigger: false);
        return go;
    }
}
