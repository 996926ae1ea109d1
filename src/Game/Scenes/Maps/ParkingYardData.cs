using System.Numerics;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>
/// The parking yard: a fenced concrete pad with a course of three lanes bounded by barrier lines
/// (tag "BarierHit"), gates and cones inside the lanes, and an end bay. Map-local metres.
/// </summary>
public static class ParkingYardData
{
    public const float MinX = -95f;
    public const float MaxX = 95f;
    public const float MinZ = -55f;
    public const float MaxZ = 65f;

    /// <summary>Barrier lines (from, to) on the ground.</summary>
    public static readonly (Vector2 From, Vector2 To)[] Barriers =
    [
        (new(-85, -46), new(85, -46)),   // south side of lane A
        (new(-85, -30), new(60, -30)),   // between lanes A and B, open at the east turn
        (new(85, -46), new(85, -10)),    // east turn
        (new(-50, -10), new(85, -10)),   // between lanes B and C, open at the west turn
        (new(-85, -46), new(-85, 10)),   // west end
        (new(-85, 10), new(45, 10)),     // north side of lane C
        (new(45, 10), new(45, 32)),      // end bay, west side
        (new(62, -10), new(62, 32)),     // end bay, east side
        (new(45, 32), new(62, 32)),      // end bay, back
        // Gates that narrow lane B to 7 m.
        (new(10, -30), new(10, -23.5f)),
        (new(10, -16.5f), new(10, -10)),
        (new(-25, -30), new(-25, -23.5f)),
        (new(-25, -16.5f), new(-25, -10)),
    ];

    /// <summary>Cones (tag "BarierHit"): a slalom along lane C and markers at the turns.</summary>
    public static readonly Vector2[] Cones =
    [
        new(-30, -4), new(-30, -6), new(-10, 4), new(-10, 6), new(10, -4), new(10, -6), new(30, 4), new(30, 6),
        new(80, -28), new(80, -26), new(-80, -12), new(-80, -8),
    ];

    /// <summary>The end bay where the level finishes.</summary>
    public static readonly Vector3 EndBay = new(53.5f, 0, 26f);

    /// <summary>Painted parking bays along the north of the yard, with a few parked cars (bay index, colour index).</summary>
    public const int Bays = 16;

    public static readonly (int Bay, int Colour)[] ParkedCars = [(1, 0), (2, 3), (5, 1), (8, 6), (9, 2), (13, 5)];

    /// <summary>The yard office.</summary>
    public static readonly Vector3 Office = new(-72, 0, 50);
}
