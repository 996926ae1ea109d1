/*
 * Describes two dock levels as plain data: where vehicles start, the routes, the trigger zones,
 * the named markers and the camera views. Each level property builds a new layout on every read,
 * while the two parking poses are shared, so level 3 begins where level 2 left the truck and
 * forklift standing. Names tie the data together: a route leg ends at the zone whose name it
 * carries, so renaming a zone means renaming its legs and the end point too.
 */
using System.Numerics;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Levels on the dock: loading two pallets with the forklift (2) and taking the loaded truck along the
/// quay to warehouse B (3). The truck stands with its open back to the pallet area.
/// </summary>
internal static class DockLevels
{
    /// <summary>
    /// Converts X/Z pairs to dock positions one by one, keeping their order, so a route is driven
    /// in the order written.
    /// </summary>
    private static Vector3[] D(params (float X, float Z)[] p) => [.. p.Select(q => Dock(q.X, q.Z))];

    /// <summary>
    /// Heading 90 faces +X, so the open back looks towards the pallets at X -96. Level 3's route
    /// starts at this same point; move both together.
    /// </summary>
    private static readonly Pose Truck = At(Dock(-60, 40), 90);
    private static readonly Pose Forklift = At(Dock(-90, 62), 180);

    /// <summary>
    /// Two round trips, one per pallet. The third leg starts at ForkLifterPosition03 (-88, 48), not
    /// where the second ended (-68, 40). The pallets' truck places lie 1.7 apart along the bed, at
    /// X -61.6 and -63.3.
    /// </summary>
    public static LevelLayout Level2 => new()
    {
        Level = 2,
        Map = MapId.TruckDriving,
        Start = Truck,
        Route =
        [
            new("Forklift", "Palet0", D((-90, 62), (-84, 50), (-86, 32), (-94.5f, 32))),
            new("Forklift", "TruckbackPointPoint", D((-94.5f, 32), (-85, 33), (-75, 38), (-68, 40))),
            new("Forklift", "Palet1", D((-88, 48), (-94.5f, 48))),
            new("Forklift", "TruckbackPointPoint", D((-94.5f, 48), (-85, 47), (-75, 42), (-68, 40))),
        ],
        Zones =
        [
            // Pallet zones reach out towards the approaching forks.
            new("Palet0", "Palet", Dock(-95.4f, 32, 0.5f), new Vector3(2.4f, 1f, 1.6f), 0, true, ZoneLook.Hidden),
            new("Palet1", "Palet", Dock(-95.4f, 48, 0.5f), new Vector3(2.4f, 1f, 1.6f), 0, true, ZoneLook.Hidden),
            new("MiniCameraTrigger", "MiniCameraTrigger", Dock(-91, 40, 1.5f), new Vector3(12, 3, 26), 0, true, ZoneLook.Hidden),
            Goal("TruckbackPointPoint", "LoadPoint", Dock(-68, 40), 3, 3, active: false),
            // Below the raised forks and above the load floor, so only lowering reaches it.
            new("CargoLoadPoint", "CargoLoad", Dock(-63.55f, 40, 1.34f), new Vector3(1.5f, 0.28f, 1.6f), 0, false, ZoneLook.Hidden),
        ],
        Markers = new Dictionary<string, Pose>
        {
            ["ITL02ForklifterPosition"] = Forklift,
            ["ForkLifterPosition02"] = new(Dock(-65.8f, 40, 0.2f), 90),
            ["ForkLifterPosition03"] = new(Dock(-88, 48, 0.2f), 270),
            ["PalletOnGround0"] = new(Dock(-96, 32, 0.02f), 90),
            ["PalletOnGround1"] = new(Dock(-96, 48, 0.02f), 90),
            ["PalletOnTruck0"] = new(Dock(-61.6f, 40, 1.2f), 90),
            ["PalletOnTruck1"] = new(Dock(-63.3f, 40, 1.2f), 90),
            ["ITL11Pallet02Pointer"] = new(Dock(-96, 48, 3.2f), 0),
        },
        Cameras = new Dictionary<string, CameraView>
        {
            ["MiniCamera"] = new(Dock(-100, 40, 2.5f), Dock(-94, 40, 0.5f)),
            ["CargoTruclCamera"] = new(Dock(-67, 40, 4.5f) + new Vector3(0, 0, -6), Dock(-61, 40, 1.5f)),
            ["ForkLiftTarget"] = new(Dock(-72, 46, 4f), Dock(-64, 40, 1.2f)),
        },
        EndPoint = "TruckbackPointPoint",
        FlyBy = new(Dock(-72, 46, 4f), Dock(-64, 40, 1.2f)),
    };

    /// <summary>
    /// The checkpoints sit on route points along the straight at Z -38, so a truck following the
    /// route crosses them in order. The route stops at Z 60, 2 short of the finish centre at 62.
    /// </summary>
    public static LevelLayout Level3 => new()
    {
        Level = 3,
        Map = MapId.TruckDriving,
        Start = Truck,
        Route = [new("Truck", "EndPoint", D((-60, 40), (-45, 30), (-45, -20), (-35, -38), (-10, -38), (30, -38), (60, -38), (70, -38), (85, -25), (100, 20), (115, 45), (115, 60)))],
        Zones =
        [
            Goal("Checkpoint1", "checkpoint", Dock(-10, -38), 3, 12, look: ZoneLook.Checkpoint),
            Goal("Checkpoint2", "checkpoint", Dock(30, -38), 3, 12, look: ZoneLook.Checkpoint),
            Goal("Checkpoint3", "checkpoint", Dock(60, -38), 3, 12, look: ZoneLook.Checkpoint),
            Goal("EndPoint", "Finish", Dock(115, 62), 10, 8),
        ],
        Markers = new Dictionary<string, Pose> { ["ITL02ForklifterPosition"] = Forklift },
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(Dock(115, 62), 220),
    };
}
