using System.Numerics;
using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>What stands on one city block.</summary>
public enum CityLot
{
    Mixed,
    Residential,
    Park,
    TrailerParking,
    FuelStation,
    Workshop,
    Industry,
    Warehouse,
    PoliceStation,
}
/// <summary>
/// The city's layout: a 4 × 4 grid of blocks between five roads each way, 100 m apart, with the
/// special lots the missions use. Map-local metres; roads are 14 m wide with 4 m pavements.
/// </summary>
public static class CityData
{
    public const float RoadWidth = 14f;
    public const float Pavement = 4f;
    public const float Extent = 200f;

    /// <summary>Where the walls stand, outside the outer roads.</summary>
    public const float WallAt = 222f;

    public static readonly float[] Lines = [-200f, -100f, 0f, 100f, 200f];

    /// <summary>Block (i, j) lies between roads i and i+1 along X and j and j+1 along Z.</summary>
    public static CityLot LotAt(int i, int j) => (i, j) switch
    {
        (0, 0) => CityLot.TrailerParking,
        (1, 0) => CityLot.FuelStation,
        (2, 0) => CityLot.Workshop,
        (3, 0) => CityLot.Industry,
        (0, 3) => CityLot.PoliceStation,
        (3, 3) => CityLot.Warehouse,
        (1, 2) => CityLot.Park,
        (0, 1) or (0, 2) or (2, 3) => CityLot.Residential,
        _ => CityLot.Mixed,
    };

    /// <summary>The buildings of the special lots.</summary>
    public static readonly BuildingPlacement[] Specials =
    [
        // Trailer parking: the yard office.
        new(new(-120, 0, -184), new(12, 4, 8), 0, BuildingKind.Shop, 4),
        // Fuel station shop behind the pumps.
        new(new(-50, 0, -180), new(26, 5, 12), 0, BuildingKind.FuelShop, 4),
        // Workshop with its bays facing the road to the north.
        new(new(50, 0, -176), new(42, 7, 18), 0, BuildingKind.Workshop, 5),
        // Industry: factory hall and offices.
        new(new(168, 0, -165), new(44, 10, 40), 270, BuildingKind.Factory, 6),
        new(new(118, 0, -183), new(22, 8, 12), 0, BuildingKind.Office, 2),
        // Police station facing south over its yard.
        new(new(-150, 0, 178), new(40, 9, 20), 180, BuildingKind.PoliceStation, 4),
        // Warehouse facing south over its apron.
        new(new(160, 0, 176), new(64, 11, 26), 180, BuildingKind.Warehouse, 2),
    ];

    /// <summary>Fuel station: pump islands either side of a lane running north-south at x = -50.</summary>
    public static readonly Vector3 FuelLane = new(-50, 0, -126);

    /// <summary>Industry tanks (centre, radius, height).</summary>
    public static readonly (Vector3 Centre, float Radius, float Height)[] Tanks =
    [
        (new(118, 0, -145), 5f, 11f),
        (new(118, 0, -160), 5f, 11f),
    ];

    /// <summary>
    /// Cars parked at the kerb, away from the corners and the lot entrances the missions use:
    /// on the east side of the north-south roads and the north side of the east-west roads.
    /// </summary>
    public static readonly (Vector3 Position, float Yaw, int Colour)[] ParkedCars =
    [
        .. new[] { -100f, 0f, 100f }.SelectMany((l, i) => new[] { -165f, -35f, 35f, 165f }.Select((t, k) => (new Vector3(l + 5.3f, 0, t), 0f, (i * 4) + k))),
        .. new[] { -100f, 0f, 100f }.SelectMany((l, i) => new[] { -165f, -35f, 35f, 165f }.Select((t, k) => (new Vector3(t, 0, l + 5.3f), 270f, (i * 4) + k + 3))),
    ];

    /// <summary>People on the pavements and in the yards (position, yaw).</summary>
    public static readonly (Vector3 Position, float Yaw)[] People =
    [
        (new(-60, 0.15f, -172), 0), (new(-38, 0.15f, -110), 180), (new(-150, 0.05f, 160), 170), (new(-146, 0.05f, 162), 200),
        (new(44, 0.15f, -160), 0), (new(-52, 0.05f, 58), 90), (new(-46, 0.05f, 40), 300), (new(109, 0.15f, 60), 270),
        (new(-91, 0.15f, 20), 90), (new(9, 0.15f, -130), 270), (new(150, 0.05f, 158), 180), (new(-109, 0.15f, -60), 0),
    ];

    /// <summary>Trailers parked along the south edge of the trailer parking (centre, yaw).</summary>
    public static readonly (Vector3 Position, float Yaw)[] ParkedTrailers =
    [
        (new(-178, 0, -118), 90), (new(-178, 0, -126), 90), (new(-178, 0, -176), 90), (new(-178, 0, -184), 90),
    ];
}
