using System.Numerics;
using Haulroad.Game.Scenes.Maps;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>Turns map-local (x, z) into world points on the ground of each map, so level data reads in map terms.</summary>
internal static class LevelPlaces
{
    /// <summary>Vehicles are placed this far above the ground so their wheels settle onto it.</summary>
    public const float Lift = 0.3f;

    public static readonly Vector3 ValleyOrigin = new(-1500, 0, 0);

    private static readonly Func<float, float, float> HillsHeight = OffRoadMap.HeightFunction(OffRoadLayouts.Hills);
    private static readonly Func<float, float, float> ValleyHeight = OffRoadMap.HeightFunction(OffRoadLayouts.Valley);

    public static Vector3 City(float x, float z, float y = 0f) => new(x, y, z);

    public static Vector3 Parking(float x, float z, float y = 0f) => MapBuilder.OriginOf(MapId.ParkingYard) + new Vector3(x, y, z);

    public static Vector3 TruckDriving(float x, float z, float y = 0f) => MapBuilder.OriginOf(MapId.TruckDriving) + new Vector3(x, y, z);

    public static Vector3 OffRoad(float x, float z, float y = 0f) => MapBuilder.OriginOf(MapId.OffRoad) + new Vector3(x, HillsHeight(x, z) + y, z);

    public static Vector3 Valley(float x, float z, float y = 0f) => ValleyOrigin + new Vector3(x, ValleyHeight(x, z) + y, z);

    /// <summary>Route waypoints from map-local (x, z) pairs, one helper a map.</summary>
    public static Vector3[] CityRoute(params (float X, float Z)[] p) => [.. p.Select(q => City(q.X, q.Z))];

    public static Vector3[] TruckDrivingRoute(params (float X, float Z)[] p) => [.. p.Select(q => TruckDriving(q.X, q.Z))];

    public static Vector3[] OffRoadRoute(params (float X, float Z)[] p) => [.. p.Select(q => OffRoad(q.X, q.Z))];

    public static Vector3[] ValleyRoute(params (float X, float Z)[] p) => [.. p.Select(q => Valley(q.X, q.Z))];

    public static Pose At(Vector3 ground, float yaw) => new(ground + new Vector3(0, Lift, 0), yaw);

    /// <summary>Heading in degrees from one point to another.</summary>
    public static float YawFrom(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);

    /// <summary>A fly-by view: up and back from a goal, looking at it.</summary>
    public static CameraView FlyByOver(Vector3 goal, float fromYaw, float distance = 16f, float height = 9f)
    {
        var r = fromYaw * (MathF.PI / 180f);
        return new CameraView(goal + new Vector3(MathF.Sin(r) * distance, height, MathF.Cos(r) * distance), goal + new Vector3(0, 1.2f, 0));
    }

    public static ZoneDefinition Goal(string key, string tag, Vector3 ground, float sx, float sz, float yaw = 0f, bool active = true, ZoneLook look = ZoneLook.Goal) =>
        new(key, tag, ground + new Vector3(0, 1.5f, 0), new Vector3(sx, 3f, sz), yaw, active, look);
}
