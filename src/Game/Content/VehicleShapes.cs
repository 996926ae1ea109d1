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

    public const string RL2 = "Wheel_RL2";
    public const string RR2 = "Wheel_RR2";

    private static Dictionary<string, Vector3> Axles(float track, float radius, float front, float rear) => new()
    {
        [FL] = new(track * 0.5f, radius, front),
        [FR] = new(-track * 0.5f, radius, front),
        [RL] = new(track * 0.5f, radius, rear),
        [RR] = new(-track * 0.5f, radius, rear),
    };

    /// <summary>A rigid three-axle truck, 9 m long, with a 6.4 m load floor behind the cab (the heavy-truck body).</summary>
    public static readonly VehicleShape Truck = new("Truck", 9f, 2.5f, 3.2f, 0.55f, 0.42f, new Dictionary<string, Vector3>(Axles(2.1f, 0.55f, 3.1f, -2.2f))
    {
        [RL2] = new(1.05f, 0.55f, -3.5f),
        [RR2] = new(-1.05f, 0.55f, -3.5f),
    })
    {
        BedTop = 1.2f,
        BedCenterZ = -1.175f,
        BedLength = 6.4f,
        BedWidth = 2.4f,
        BodyCenter = new(0, 1.6f, 0),
        BodySize = new(2.4f, 1.8f, 9f),
    };

    public static readonly VehicleShape Forklift = new("Forklift", 2.8f, 1.3f, 2.3f, 0.3f, 0.28f, new Dictionary<string, Vector3>
    {
        [FL] = new(0.5f, 0.3f, 0.7f),
        [FR] = new(-0.5f, 0.3f, 0.7f),
        [RL] = new(0.45f, 0.25f, -0.9f),
        [RR] = new(-0.45f, 0.25f, -0.9f),
    })
    {
        BodyCenter = new(0, 0.85f, -0.15f),
        BodySize = new(1.3f, 1.3f, 2.5f),
    };

    public static readonly VehicleShape Car = new("Car", 4.3f, 1.8f, 1.45f, 0.34f, 0.24f, Axles(1.6f, 0.34f, 1.35f, -1.3f))
    {
        BodyCenter = new(0, 0.75f, 0),
        BodySize = new(1.8f, 0.9f, 4.3f),
    };

    public static readonly VehicleShape PoliceCar = Car with { Kind = "PoliceCar", Height = 1.65f };

    /// <summary>Forklift fork carriage travel, as local heights of the lifter under the forklift's visual.</summary>
    public const float ForkBottom = 0.15f;

    /// <summary>High enough that a raised pallet clears a truck's load floor and its low walls.</summary>
    public const float ForkTop = 1.6f;

    /// <summary>Where the fork carriage hangs in front of the mast (local Z).</summary>
    public const float ForkCarriageZ = 1.55f;

    /// <summary>How far the fork tines reach forward of the carriage.</summary>
    public const float ForkLength = 1.1f;
}
