using System.Numerics;

namespace Haulroad.Game.Content;

/// <summary>
/// The measurements a vehicle's look is built to, in the vehicle's own space: origin on the ground under
/// the middle of the body, +Z forward, +Y up, left is +X. Wheel centres are given by the names the
/// vehicle factory uses for its wheel transforms, so physics and looks agree on where the wheels are.
/// </summary>
public sealed record VehicleShape(
    string Kind,
    float Length,
    float Width,
    float Height,
    float WheelRadius,
    float WheelWidth,
    IReadOnlyDictionary<string, Vector3> Wheels)
{
    /// <summary>Height of the load floor (trucks) above the ground.</summary>
    public float BedTop { get; init; }

    /// <summary>Middle of the load floor along Z.</summary>
    public float BedCenterZ { get; init; }

    public float BedLength { get; init; }

    public float BedWidth { get; init; }

    /// <summary>The body's collision box: centre and full size.</summary>
    public Vector3 BodyCenter { get; init; }

    public Vector3 BodySize { get; init; }
}

/// <summary>The shapes of the game's vehicles.</summary>
public static class VehicleShapes
{
    public const string FL = "Wheel_FL";
    public const string FR = "Wheel_FR";
    public const string RL = "Wheel_RL";
    public const string RR = "Wheel_RR";

    private static Dictionary<string, Vector3> Axles(float track, float radius, float front, float rear) => new()
    {
        [FL] = new(track * 0.5f, radius, front),
        [FR] = new(-track * 0.5f, radius, front),
        [RL] = new(track * 0.5f, radius, rear),
        [RR] = new(-track * 0.5f, radius, rear),
    };

    /// <summary>A rigid two-axle truck, 8.4 m long, with a 6 m load floor behind the cab.</summary>
    public static readonly VehicleShape Truck = new("Truck", 8.4f, 2.5f, 3.2f, 0.52f, 0.42f, Axles(2.0f, 0.52f, 2.75f, -2.35f))
    {
        BedTop = 1.35f,
        BedCenterZ = -1.2f,
        BedLength = 6.0f,
        BedWidth = 2.45f,
        BodyCenter = new(0, 1.75f, 0),
        BodySize = new(2.5f, 2.1f, 8.4f),
    };

    /// <summary>A tractor with a long low car-carrier deck, 16 m long.</summary>
    public static readonly VehicleShape Carrier = new("Carrier", 16f, 2.55f, 3.3f, 0.52f, 0.42f, Axles(2.0f, 0.52f, 6.3f, -5.6f))
    {
        BedTop = 1.25f,
        BedCenterZ = -1.6f,
        BedLength = 12.6f,
        BedWidth = 2.5f,
        BodyCenter = new(0, 1.7f, 0),
        BodySize = new(2.55f, 2.0f, 16f),
    };

    public static readonly VehicleShape Forklift = new("Forklift", 2.8f, 1.3f, 2.3f, 0.34f, 0.28f, Axles(1.05f, 0.34f, 0.65f, -0.85f))
    {
        BodyCenter = new(0, 0.85f, -0.15f),
        BodySize = new(1.3f, 1.3f, 2.5f),
    };

    public static readonly VehicleShape Car = new("Car", 4.3f, 1.8f, 1.45f, 0.33f, 0.24f, Axles(1.52f, 0.33f, 1.35f, -1.35f))
    {
        BodyCenter = new(0, 0.75f, 0),
        BodySize = new(1.8f, 0.9f, 4.3f),
    };

    public static readonly VehicleShape PoliceCar = Car with { Kind = "PoliceCar", Height = 1.65f };

    /// <summary>Forklift fork carriage travel, as local heights of the lifter under the forklift's visual.</summary>
    public const float ForkBottom = 0.12f;

    /// <summary>High enough that a raised pallet clears a truck's load floor.</summary>
    public const float ForkTop = 1.75f;

    /// <summary>Where the fork carriage hangs in front of the mast (local Z).</summary>
    public const float ForkCarriageZ = 1.3f;

    /// <summary>How far the fork tines reach forward of the carriage.</summary>
    public const float ForkLength = 1.1f;
}
