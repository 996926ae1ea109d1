using System.Numerics;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// City deliveries: the fuel stop (4), the car-carrier run to the warehouse (8), oil drums to the industry (11)
/// and the police car to the police station (14). Routes follow road centre lines, which leave long vehicles
/// room to swing through the corners.
/// </summary>
internal static class CityLevels
{
    private static Vector3[] C(params (float X, float Z)[] p) => [.. p.Select(q => City(q.X, q.Z))];

    public static LevelLayout Level4 => new()
    {
        Level = 4,
        Map = MapId.City,
        Start = At(City(-160, 0), 90),
        Route = [new("Truck", "EndPoint", C((-160, 0), (-112, 0), (-100, -12), (-100, -88), (-88, -100), (-62, -100), (-50, -112), (-50, -124)))],
        Zones = [Goal("EndPoint", "Fuel", City(-50, -124), 3, 6)],
        Markers = new Dictionary<string, Pose> { ["ITTruckPositionOnFeulPump"] = At(CityData.FuelLane, 180) },
        Cameras = new Dictionary<string, CameraView> { ["ITFuelCamera"] = new(City(-41, -115, 4), City(-50, -126, 1.5f)) },
        EndPoint = "EndPoint",
        // Under the pump canopy (its roof is at 6 m), which would otherwise fill the view.
        FlyBy = FlyByOver(City(-50, -124), 150, height: 4f),
    };

    public static LevelLayout Level8 => new()
    {
        Level = 8,
        Map = MapId.City,
        Start = At(City(-140, -140), 90),
        Route = [new("Truck", "EndPoint", C((-140, -140), (-112, -140), (-100, -128), (-100, 88), (-88, 100), (138, 100), (150, 112), (150, 135)))],
        Zones = [Goal("EndPoint", "Finish", City(150, 136), 10, 12)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(City(150, 136), 160),
    };

    public static LevelLayout Level11 => new()
    {
        Level = 11,
        Map = MapId.City,
        Start = At(City(40, 0), 90),
        Route = [new("Truck", "EndPoint", C((40, 0), (88, 0), (100, -12), (100, -88), (112, -100), (128, -100), (135, -110), (135, -125)))],
        Zones = [Goal("EndPoint", "Finish", City(135, -126), 10, 10)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(City(135, -126), 60),
    };

    public static LevelLayout Level14 => new()
    {
        Level = 14,
        Map = MapId.City,
        Start = At(City(0, -60), 0),
        Route = [new("Truck", "EndPoint", C((0, -60), (0, 88), (-12, 100), (-128, 100), (-140, 112), (-140, 140)))],
        Zones = [Goal("EndPoint", "Finish", City(-140, 142), 10, 10)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(City(-140, 142), 120),
    };
}
