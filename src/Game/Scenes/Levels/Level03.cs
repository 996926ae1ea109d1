using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>Level 3, on the truck-driving yard: the truck loaded in level 2 takes its pallets along the quay to warehouse B.</summary>
internal sealed class Level03 : LevelDefinition
{
    public override LevelLayout Layout { get; } = new()
    {
        Level = 3,
        Map = MapId.TruckDriving,
        Start = Level02.TruckBay,
        Route = [new("Truck", "EndPoint", TruckDrivingRoute((-60, 40), (-45, 30), (-45, -20), (-35, -38), (-10, -38), (30, -38), (60, -38), (70, -38), (85, -25), (100, 20), (115, 45), (115, 60)))],
        Zones =
        [
            Goal("Checkpoint1", "checkpoint", TruckDriving(-10, -38), 3, 12, look: ZoneLook.Checkpoint),
            Goal("Checkpoint2", "checkpoint", TruckDriving(30, -38), 3, 12, look: ZoneLook.Checkpoint),
            Goal("Checkpoint3", "checkpoint", TruckDriving(60, -38), 3, 12, look: ZoneLook.Checkpoint),
            Goal("EndPoint", "Finish", TruckDriving(115, 62), 10, 8),
        ],
        Markers = new Dictionary<string, Pose> { ["ITL02ForklifterPosition"] = Level02.ForkliftStand },
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(TruckDriving(115, 62), 220),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("EndPoint")];

    public override LevelEntry Entry { get; } = new(3, KeptMap.TruckDriving, 900, 720f, 0, "TRANSPORT THE CARGO TO THE WAREHOUSE. DO NOT FALL INTO THE WATER");

    /// <summary>The two pallets the forklift loaded in level 2, standing on slot 0's load floor.</summary>
    public override void Wire(LevelWiring w)
    {
        var truck = w.Truck(0);
        var shape = VehicleShapes.Truck;
        var bed = shape.BedTop;
        w.Game.ITL03PaletOnTruck =
        [
            Pallet(truck, "ITL03PaletOnTruck0", new Vector3(0f, bed, shape.BedCenterZ + 1.0f), withTween: true),
            Pallet(truck, "ITL03PaletOnTruck1", new Vector3(0f, bed, shape.BedCenterZ - 1.0f), withTween: false),
        ];
    }

    private static GameObject Pallet(GameObject truck, string name, Vector3 at, bool withTween)
    {
        var go = new GameObject(name, truck.Transform);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshRenderer>().Mesh = LoadModels.PalletLoad;
        if (withTween)
        {
            // The pallet is a bobbing pick-up marker wherever it is shown loose; on the truck it must hold still.
            var tween = go.AddComponent<Tween>();
            tween.Kind = TweenKind.Bob;
            tween.Amplitude = 0.15f;
        }

        go.SetActive(false);
        return go;
    }
}
