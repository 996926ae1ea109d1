using System.Numerics;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>Level 5, the parking course: park on the end point without hitting a barrier.</summary>
internal sealed class Level05 : LevelDefinition
{
    public override LevelLayout Layout { get; } = new()
    {
        Level = 5,
        Map = MapId.ParkingYard,
        Start = At(Parking(-75, ParkingYardData.LaneA), 90),
        Route = [new("Truck", "EndPoint", Course())],
        Zones =
        [
            Goal("EndPoint", "Finish", Parking(ParkingYardData.EndBay.X, ParkingYardData.EndBay.Z), 3, 4),
            // Hood view through the gated lane, chase view again after it.
            new("HoodCameraTrigger", "Untagged", Parking(50, ParkingYardData.LaneB, 1.5f), new Vector3(3, 3, 16), 0, true, ZoneLook.Hidden),
            new("HoodCameraTrigger02", "Untagged", Parking(-40, ParkingYardData.LaneB, 1.5f), new Vector3(3, 3, 16), 0, true, ZoneLook.Hidden),
        ],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(Parking(ParkingYardData.EndBay.X, ParkingYardData.EndBay.Z), 250, 18, 11),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("EndPoint")];

    public override LevelEntry Entry { get; } = new(5, KeptMap.ParkingYard, 400, 300f, 2, "PARK YOUR TRUCK ON THE END POINT TO IMPROVE YOUR DRIVING SKILLS. DO NOT HIT THE BARRIERS");

    /// <summary>Down lane A, round the east hairpin, through the gates of lane B, round the west hairpin, the slalom of lane C and into the bay.</summary>
    private static Vector3[] Course()
    {
        float a = ParkingYardData.LaneA, b = ParkingYardData.LaneB, c = ParkingYardData.LaneC;
        var east = ParkingYardData.EastTurn;
        var west = ParkingYardData.WestTurn;
        var line = new List<Vector2> { new(-75, a), new(0, a) };
        line.AddRange(ParkingYardData.TurnLine(east, east: true));
        line.AddRange([new(10, b), new(-25, b)]);
        line.AddRange(ParkingYardData.TurnLine(west, east: false));
        line.AddRange([new(-40, c), new(-30, c + 1.5f), new(-10, c - 1.5f), new(10, c + 1.5f), new(30, c - 1.5f), new(45, c), new(ParkingYardData.EndBay.X, c)]);
        return [.. line.Select(p => Parking(p.X, p.Y))];
    }
}
