using System.Numerics;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>A bridge deck between two track points on either side of the river.</summary>
public readonly record struct BridgeSpec(Vector2 From, Vector2 To);
/// <summary>A level patch of ground (a farmyard, a village green) of a radius around a centre.</summary>
public readonly record struct PadSpec(Vector2 Centre, float Radius);
/// <summary>
/// The measurements of a hilly map: size, the dirt tracks (polylines) that stay gently graded, the river
/// (a polyline carved below the water level), bridges, level pads and the buildings that stand on them.
/// Map-local metres, (x, z) pairs.
/// </summary>
public sealed record OffRoadData
{
    public required string Name { get; init; }

    public required float HalfSize { get; init; }

    public float Cell { get; init; } = 5f;

    public int Seed { get; init; } = 7;

    public float HillHeight { get; init; } = 26f;

    public required Vector2[][] Tracks { get; init; }

    public float TrackHalfWidth { get; init; } = 4.5f;

    public required Vector2[] River { get; init; }

    public float RiverHalfWidth { get; init; } = 10f;

    public float WaterLevel { get; init; } = -4.5f;

    public required BridgeSpec[] Bridges { get; init; }

    public required PadSpec[] Pads { get; init; }

    public required BuildingPlacement[] Buildings { get; init; }

    /// <summary>Paddock fences as closed polylines.</summary>
    public Vector2[][] Fences { get; init; } = [];

    /// <summary>Cows grazing in the paddocks (position, yaw).</summary>
    public (Vector2 Position, float Yaw)[] Cows { get; init; } = [];

    /// <summary>People going about the farm and the village (position, yaw).</summary>
    public (Vector2 Position, float Yaw)[] People { get; init; } = [];

    public int TreeCount { get; init; } = 320;
}
