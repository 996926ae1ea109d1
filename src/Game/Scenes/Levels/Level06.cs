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
/// Level 6, off-road: the cattle pick-up by the houses, where villagers walk to the truck and ride along,
/// then the long run east to the farm.
/// Its set-up is GameManager.ApplyCatalogue's case 6; the pick-up is Player.Pick and the boarding Player.Handover's VillagersBoard.
/// </summary>
internal sealed class Level06 : LevelDefinition
{
    public override LevelLayout Layout { get; } = new()
    {
        Level = 6,
        Map = MapId.OffRoad,
        Start = At(OffRoad(-230, -13.9f), 84f),
        Route =
        [
            new("Truck", "ITLevel05PickPoint", OffRoadRoute((-230, -13.9f), (-200, -10), (-120, 10), (-150, 70), (-176, 121))),
            new("Truck", "EndPoint", OffRoadRoute((-178, 125), (-183, 140), (-192, 146), (-198, 138), (-192, 126), (-178, 112), (-150, 70), (-120, 10), (-40, 0), (20, 5), (100, 5), (160, 40), (195, 110), (196, 150), (190, 172))),
        ],
        Zones =
        [
            Goal("ITLevel05PickPoint", "Pick", OffRoad(-176, 121), 7, 9, 333),
            Goal("EndPoint", "Finish", OffRoad(190, 176), 12, 10),
        ],
        Markers = new Dictionary<string, Pose>
        {
            ["ITLevel05TruckPositionOnPickPoint"] = At(OffRoad(-178, 125), 333),
            // The villagers wait by the houses and walk to the truck's side.
            ["Villager0"] = new(OffRoad(-190, 130), 120),
            ["Villager1"] = new(OffRoad(-192, 126.5f), 100),
            ["Villager2"] = new(OffRoad(-188.5f, 134), 140),
            ["Villager3"] = new(OffRoad(-194, 132), 110),
            ["VillagerPath0"] = new(OffRoad(-181.5f, 125.5f), 0),
            ["VillagerPath1"] = new(OffRoad(-182, 123.5f), 0),
            ["VillagerPath2"] = new(OffRoad(-181, 127.5f), 0),
            ["VillagerPath3"] = new(OffRoad(-182.5f, 121.5f), 0),
        },
        Cameras = new Dictionary<string, CameraView>
        {
            ["ITLevel05TruckCamera"] = new(OffRoad(-166, 112, 6), OffRoad(-182, 127, 1.5f)),
        },
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(OffRoad(190, 176), 200),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("ITLevel05PickPoint"), WaitUntilShown("ITLevel05CharOnTruck"), DriveTo("EndPoint")];

    public override LevelEntry Entry { get; } = new(6, KeptMap.OffRoad, 500, 500f, 4, "TRANSPORT YOUR COWS TO YOUR FARM. DRIVE CAREFULLY AND DO NOT FALL INTO THE WATER");

    /// <summary>How many villagers wait by the houses; each has a place and a path marker.</summary>
    private const int VillagerCount = 4;

    public override void Wire(LevelWiring w)
    {
        var gm = w.Game;
        gm.ITLevel05PickPoint = w.Zone("ITLevel05PickPoint");
        gm.ITLevel05TruckPositionOnPickPoint = w.Marker("ITLevel05TruckPositionOnPickPoint");
        gm.ITLevel05TruckCamera = w.Camera("ITLevel05TruckCamera");
        gm.ITLevel05CharStand = Villagers(w);

        var truck = w.Truck(4);
        gm.ITTruck05Cattle = TruckLoads.Load(LoadKind.Cattle, truck, "ITTruck05Cattle");

        // The villagers who ride along once the cattle are picked up.
        var shape = VehicleShapes.Truck;
        var riders = new GameObject("ITLevel05CharOnTruck", truck.Transform);
        for (var i = 0; i < 2; i++)
        {
            var v = Figures.CreateVillager("Rider" + i, riders.Transform, i + 1);
            v.Transform.LocalPosition = new Vector3(i == 0 ? -0.6f : 0.6f, shape.BedTop, shape.BedCenterZ - 2.6f);
        }

        riders.SetActive(false);
        gm.ITLevel05CharOnTruck = riders;
    }

    /// <summary>The villagers by the cattle, each walking to its place by the truck when the hand-over starts.</summary>
    private static GameObject Villagers(LevelWiring w)
    {
        var group = new GameObject("ITLevel05CharStand", w.Root);
        for (var i = 0; i < VillagerCount; i++)
        {
            var place = w.Marker("Villager" + i);
            var v = Figures.CreateVillager("Villager" + i, group.Transform, i);
            v.Transform.SetPositionAndRotation(place.Position, place.Rotation);
            v.AddComponent<Animator>();
            var limbs = v.AddComponent<ProceduralWalk>();
            limbs.Parameter = ITVillegerWalk.WalkParameter;
            limbs.LeftLeg = Limb(v, "LegL");
            limbs.RightLeg = Limb(v, "LegR");
            limbs.LeftArm = Limb(v, "ArmL");
            limbs.RightArm = Limb(v, "ArmR");
            var walk = v.AddComponent<ITVillegerWalk>();
            walk.SBTruckPath = w.Marker("VillagerPath" + i);
            walk.Enabled = false;
        }

        return group;
    }

    private static Transform Limb(GameObject figure, string name) =>
        figure.Transform.Find(name) ?? throw new InvalidOperationException($"Villager figure '{figure.Name}' has no limb '{name}'.");
}
