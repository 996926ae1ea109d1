/*
 * Supplies two single-leg layouts: level 5 on the kept parking map, and level 12 on ground it
 * brings itself. Map-local pairs go through P or V to become world waypoints, so route, zones and
 * start share one origin within each level.
 */
using System.Numerics;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>The parking course (5) and level 12's valley run with the cement blocks.</summary>
internal static class ParkingAndValleyLevels
{
    /// <summary>
    /// Parking gets no y here, so these points stay at the yard's origin height, whereas V samples
    /// the valley's height under each pair.
    /// </summary>
    private static Vector3[] P(params (float X, float Z)[] p) => [.. p.Select(q => Parking(q.X, q.Z))];

    private static Vector3[] V(params (float X, float Z)[] p) => [.. p.Select(q => Valley(q.X, q.Z))];

    /// <summary>
    /// The truck runs east at z -38, turns, and comes back west at z -20, so it meets the trigger
    /// at x 50 before the one at x -40. The finish zone follows EndBay, but the waypoints are
    /// literals and must be edited if the bay moves.
    /// </summary>
    public static LevelLayout Level5 => new()
    {
        Level = 5,
        Map = MapId.ParkingYard,
        Start = At(Parking(-75, -38), 90),
        Route =
        [
            new("Truck", "EndPoint", P(
                (-75, -38), (60, -38), (69, -36.5f), (72, -29), (69, -21.5f), (60, -20), (10, -20), (-25, -20), (-45, -20),
                (-55, -18.5f), (-60, -10), (-55, -1.5f), (-45, 0), (-30, 1.5f), (-10, -1.5f), (10, 1.5f), (30, -1.5f), (40, 0),
                (46, 1.5f), (51, 5), (54, 10), (54, 25))),
        ],
        Zones =
        [
            Goal("EndPoint", "Finish", Parking(ParkingYardData.EndBay.X, ParkingYardData.EndBay.Z), 5, 3),
            // Hood view through the gated lane, chase view again after it.
            new("HoodCameraTrigger", "Untagged", Parking(50, -20, 1.5f), new Vector3(3, 3, 18), 0, true, ZoneLook.Hidden),
            new("HoodCameraTrigger02", "Untagged", Parking(-40, -20, 1.5f), new Vector3(3, 3, 18), 0, true, ZoneLook.Hidden),
        ],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(Parking(ParkingYardData.EndBay.X, ParkingYardData.EndBay.Z), 200, 18, 11),
    };

    /// <summary>
    /// Map is null, so OwnGround must be set. Its data and origin have to be the ones Valley uses,
    /// or the route and goal would no longer lie on the ground.
    /// </summary>
    public static LevelLayout Level12 => new()
    {
        Level = 12,
        Map = null,
        OwnGround = OffRoadLayouts.Valley,
        OwnGroundOrigin = ValleyOrigin,
        Start = At(Valley(-150, -150), 53),
        Route = [new("Truck", "EndPoint", V((-150, -150), (-110, -120), (-50, -70), (0, -40), (0, 80), (40, 120), (100, 132), (116, 146)))],
        Zones = [Goal("EndPoint", "Finish", Valley(118, 147), 10, 8)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(Valley(118, 147), 230),
    };
}
