using System.Numerics;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>
/// The parking yard: a fenced concrete pad with a course of three lanes bounded by barrier lines
/// (tag "BarierHit"), joined by two wide hairpins round barrier-lined islands, gates and cones inside
/// the lanes, and an end bay. Map-local metres.
/// </summary>
/// <remarks>
/// A nine-metre three-axle truck needs about 13 m to turn, so the hairpins are laid out for an 18 m
/// line with 8 m of lane either side of it: the swept path, overhangs included, keeps clear of both the
/// island nose and the outer barrier.
/// </remarks>
public static class ParkingYardData
{
    public const float MinX = -95f;
    public const float MaxX = 95f;
    public const float MinZ = -55f;
    public const float MaxZ = 65f;

    /// <summary>Turning radius of the driving line round each hairpin.</summary>
    public const float TurnRadius = 18f;

    /// <summary>Width of a lane between its barrier lines.</summary>
    public const float LaneWidth = 16f;

    /// <summary>Centre lines of lanes A (the start), B (the gates) and C (the slalom).</summary>
    public const float LaneA = -40f;

    public const float LaneB = LaneA + (2 * TurnRadius);
    public const float LaneC = LaneB + (2 * TurnRadius);

    /// <summary>Centres of the east hairpin (lane A to B) and the west hairpin (lane B to C).</summary>
    public static readonly Vector2 EastTurn = new(58, (LaneA + LaneB) / 2);

    public static readonly Vector2 WestTurn = new(-58, (LaneB + LaneC) / 2);

    private const float Half = LaneWidth / 2;

    /// <summary>Barrier lines (from, to) on the ground.</summary>
    public static readonly (Vector2 From, Vector2 To)[] Barriers =
    [
        // Lane A, closed at the west behind the start.
        (new(-88, LaneA - Half), new(EastTurn.X, LaneA - Half)),
        (new(-88, LaneA + Half), new(EastTurn.X, LaneA + Half)),
        (new(-88, LaneA - Half), new(-88, LaneA + Half)),
        // Island between lanes A and B, its nose at the east hairpin.
        (new(WestTurn.X, LaneB - Half), new(EastTurn.X, LaneB - Half)),
        (new(EastTurn.X, LaneA + Half), new(EastTurn.X, LaneB - Half)),
        (new(WestTurn.X, LaneA + Half), new(WestTurn.X, LaneB - Half)),
        // Island between lanes B and C, its nose at the west hairpin.
        (new(WestTurn.X, LaneB + Half), new(EastTurn.X, LaneB + Half)),
        (new(WestTurn.X, LaneC - Half), new(56, LaneC - Half)),
        (new(WestTurn.X, LaneB + Half), new(WestTurn.X, LaneC - Half)),
        // Lane C's outer side, then a funnel into the end bay.
        (new(WestTurn.X, LaneC + Half), new(56, LaneC + Half)),
        (new(56, LaneC - Half), new(68, LaneC - 2.8f)),
        (new(56, LaneC + Half), new(68, LaneC + 2.8f)),
        (new(68, LaneC - 2.8f), new(88, LaneC - 2.8f)),
        (new(68, LaneC + 2.8f), new(88, LaneC + 2.8f)),
        (new(88, LaneC - 2.8f), new(88, LaneC + 2.8f)),
        // Gates that narrow lane B to 7 m.
        (new(10, LaneB - Half), new(10, LaneB - 3.5f)),
        (new(10, LaneB + 3.5f), new(10, LaneB + Half)),
        (new(-25, LaneB - Half), new(-25, LaneB - 3.5f)),
        (new(-25, LaneB + 3.5f), new(-25, LaneB + Half)),
        // The outer barriers of the hairpins, as chords of a half circle.
        .. Arc(EastTurn, TurnRadius + Half, east: true),
        .. Arc(WestTurn, TurnRadius + Half, east: false),
    ];

    /// <summary>Cones (tag "BarierHit"): a slalom along lane C and markers at the island noses.</summary>
    public static readonly Vector2[] Cones =
    [
        new(-30, LaneC - 4.5f), new(-30, LaneC - 6.5f), new(-10, LaneC + 4.5f), new(-10, LaneC + 6.5f),
        new(10, LaneC - 4.5f), new(10, LaneC - 6.5f), new(30, LaneC + 4.5f), new(30, LaneC + 6.5f),
        new(EastTurn.X + 2, EastTurn.Y - 1.5f), new(EastTurn.X + 2, EastTurn.Y + 1.5f),
        new(WestTurn.X - 2, WestTurn.Y - 1.5f), new(WestTurn.X - 2, WestTurn.Y + 1.5f),
    ];

    /// <summary>The end bay where the level finishes, entered heading east at the end of lane C.</summary>
    public static readonly Vector3 EndBay = new(79f, 0, LaneC);

    /// <summary>Painted parking bays along the north of the yard, with a few parked cars (bay index, colour index).</summary>
    public const int Bays = 16;

    public static readonly (int Bay, int Colour)[] ParkedCars = [(1, 0), (2, 3), (5, 1), (8, 6), (9, 2), (13, 5)];

    /// <summary>The yard office.</summary>
    public static readonly Vector3 Office = new(-72, 0, 50);

    /// <summary>
    /// Points of the driving line round a hairpin about <paramref name="centre"/>: from the lane below it
    /// to the lane above, every <paramref name="stepDegrees"/>.
    /// </summary>
    public static IEnumerable<Vector2> TurnLine(Vector2 centre, bool east, float stepDegrees = 15f)
    {
        var side = east ? 1f : -1f;
        for (var a = 0f; a <= 180f + 1e-3f; a += stepDegrees)
        {
            var r = a * (MathF.PI / 180f);
            yield return new Vector2(centre.X + (side * TurnRadius * MathF.Sin(r)), centre.Y - (TurnRadius * MathF.Cos(r)));
        }
    }

    private static IEnumerable<(Vector2, Vector2)> Arc(Vector2 centre, float radius, bool east)
    {
        const int Chords = 8;
        var side = east ? 1f : -1f;
        Vector2 At(int k)
        {
            var r = k * MathF.PI / Chords;
            return new Vector2(centre.X + (side * radius * MathF.Sin(r)), centre.Y - (radius * MathF.Cos(r)));
        }

        for (var k = 0; k < Chords; k++)
            yield return (At(k), At(k + 1));
    }
}
