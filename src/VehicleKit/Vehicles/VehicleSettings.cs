using System.Numerics;

namespace Haulroad.VehicleKit;

/// <summary>One wheel: where its suspension is mounted on the body and what it does.</summary>
/// <param name="Name">Name of the wheel's transform under the vehicle ("Wheel_FL").</param>
/// <param name="Mount">Top of the suspension in the vehicle's local space; the wheel hangs below it. The vehicle's origin rests at about ground level.</param>
/// <param name="Radius">Wheel radius.</param>
/// <param name="Steered">Turned by the steering (a wheel behind the centre steers the other way, as on a forklift).</param>
/// <param name="Driven">Gets the engine's drive.</param>
/// <param name="Handbrake">Locked by the handbrake.</param>
public sealed record WheelSettings(string Name, Vector3 Mount, float Radius, bool Steered, bool Driven, bool Handbrake);

/// <summary>A solid box of the vehicle's body (chassis, cab, bed floor, bed walls), in the vehicle's local space.</summary>
public sealed record BodyBox(string Name, Vector3 Center, Vector3 Size);

/// <summary>
/// Tunable data of one kind of vehicle. Plain data: the controller holds the running state.
/// Forces are in newtons, lengths in metres, speeds in m/s, angles in degrees.
/// </summary>
public sealed record VehicleSettings
{
    public required string Name { get; init; }

    public float Mass { get; init; } = 1300f;

    /// <summary>In the vehicle's local space; kept low so the vehicle does not roll over in turns.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.35f, 0f);

    /// <summary>Edge lengths of the box whose inertia the body takes.</summary>
    public Vector3 InertiaBox { get; init; } = new(1.8f, 1.2f, 4.4f);

    public IReadOnlyList<BodyBox> Boxes { get; init; } = [];

    public IReadOnlyList<WheelSettings> Wheels { get; init; } = [];

    /// <summary>Suspension travel below the mount before the wheel hangs free.</summary>
    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>Natural frequency of the body on its springs (Hz); sets the spring rate from the mass.</summary>
    public float SuspensionFrequency { get; init; } = 1.6f;

    /// <summary>Fraction of critical damping of the suspension.</summary>
    public float SuspensionDamping { get; init; } = 0.45f;

    /// <summary>Stiffness of the anti-roll bars joining the two wheels of an axle, as a multiple of the spring rate.</summary>
    public float AntiRoll { get; init; } = 1.0f;

    /// <summary>Tyre friction coefficient (grip along and across the tyre).</summary>
    public float Grip { get; init; } = 1.1f;

    /// <summary>Largest tractive force of all driven wheels together.</summary>
    public float DriveForce { get; init; } = 7000f;

    /// <summary>Engine power (W): the tractive force falls as speed rises.</summary>
    public float EnginePower { get; init; } = 90_000f;

    public float MaxSpeed { get; init; } = 38f;

    public float MaxReverseSpeed { get; init; } = 8f;

    /// <summary>Largest braking force of all wheels together.</summary>
    public float BrakeForce { get; init; } = 14_000f;

    /// <summary>Braking force of the handbrake wheels together.</summary>
    public float HandbrakeForce { get; init; } = 9_000f;

    public float MaxSteerAngle { get; init; } = 34f;

    /// <summary>Rolling resistance as a fraction of the weight.</summary>
    public float RollingResistance { get; init; } = 0.012f;

    /// <summary>Air drag: force = coefficient × speed².</summary>
    public float AirDrag { get; init; } = 0.45f;

    /// <summary>Engine sound pitch at rest and at top speed.</summary>
    public float IdlePitch { get; init; } = 0.7f;

    public float TopPitch { get; init; } = 1.8f;

    /// <summary>
    /// Where the hood view sits in the vehicle's local space: a seat or bumper point with nothing of the
    /// vehicle's own body ahead of it. Null leaves the follow camera's default.
    /// </summary>
    public Vector3? HoodSeat { get; init; }

    /// <summary>Degrees the hood view looks down from level, so the road just ahead is in view.</summary>
    public float HoodPitch { get; init; } = 4f;

    /// <summary>A fork carriage child ("ForkCarriage") that moves between these local heights.</summary>
    public bool HasForkCarriage { get; init; }

    public float ForkBottom { get; init; } = 0.15f;

    public float ForkTop { get; init; } = 1.6f;

    /// <summary>Fraction of the fork's range moved per second.</summary>
    public float ForkRate { get; init; } = 0.35f;

    /// <summary>A heavy truck with a flat bed whose low walls keep its load on under hard braking.</summary>
    public static VehicleSettings HeavyTruck { get; } = new()
    {
        Name = "HeavyTruck",
        Mass = 9000f,
        CenterOfMass = new Vector3(0f, 0.55f, 0.4f),
        InertiaBox = new Vector3(2.5f, 1.6f, 9f),
        Boxes =
        [
            new("Chassis", new Vector3(0f, 0.95f, 0f), new Vector3(2.4f, 0.5f, 9f)),
            new("Cab", new Vector3(0f, 2.0f, 3.3f), new Vector3(2.4f, 1.7f, 2.2f)),
            new("BedWall_L", new Vector3(1.15f, 1.5f, -1.2f), new Vector3(0.1f, 0.6f, 6.4f)),
            new("BedWall_R", new Vector3(-1.15f, 1.5f, -1.2f), new Vector3(0.1f, 0.6f, 6.4f)),
            new("BedWall_Back", new Vector3(0f, 1.5f, -4.4f), new Vector3(2.4f, 0.6f, 0.1f)),
            new("BedWall_Front", new Vector3(0f, 1.5f, 2.05f), new Vector3(2.4f, 0.6f, 0.1f)),
        ],
        Wheels =
        [
            new("Wheel_FL", new Vector3(1.05f, 0.72f, 3.1f), 0.55f, true, false, false),
            new("Wheel_FR", new Vector3(-1.05f, 0.72f, 3.1f), 0.55f, true, false, false),
            new("Wheel_RL", new Vector3(1.05f, 0.72f, -2.2f), 0.55f, false, true, true),
            new("Wheel_RR", new Vector3(-1.05f, 0.72f, -2.2f), 0.55f, false, true, true),
            new("Wheel_RL2", new Vector3(1.05f, 0.72f, -3.5f), 0.55f, false, true, true),
            new("Wheel_RR2", new Vector3(-1.05f, 0.72f, -3.5f), 0.55f, false, true, true),
        ],
        // Ahead of the cab face (4.45 m) at windscreen height: the cab shell never fills the view.
        HoodSeat = new Vector3(0f, 2.45f, 4.75f),
        HoodPitch = 7f,
        SuspensionTravel = 0.35f,
        SuspensionFrequency = 1.4f,
        SuspensionDamping = 0.5f,
        Grip = 1.0f,
        DriveForce = 36_000f,
        EnginePower = 330_000f,
        MaxSpeed = 27f,
        MaxReverseSpeed = 6f,
        BrakeForce = 80_000f,
        HandbrakeForce = 50_000f,
        MaxSteerAngle = 32f,
        AirDrag = 3.5f,
        IdlePitch = 0.6f,
        TopPitch = 1.5f,
    };

    public static VehicleSettings Car { get; } = new()
    {
        Name = "Car",
        Mass = 1300f,
        CenterOfMass = new Vector3(0f, 0.4f, 0.1f),
        InertiaBox = new Vector3(1.8f, 1.2f, 4.3f),
        Boxes =
        [
            new("Chassis", new Vector3(0f, 0.7f, 0f), new Vector3(1.8f, 0.55f, 4.3f)),
            new("Cabin", new Vector3(0f, 1.2f, -0.2f), new Vector3(1.6f, 0.5f, 2.2f)),
        ],
        Wheels =
        [
            new("Wheel_FL", new Vector3(0.8f, 0.49f, 1.35f), 0.34f, true, true, false),
            new("Wheel_FR", new Vector3(-0.8f, 0.49f, 1.35f), 0.34f, true, true, false),
            new("Wheel_RL", new Vector3(0.8f, 0.49f, -1.3f), 0.34f, false, false, true),
            new("Wheel_RR", new Vector3(-0.8f, 0.49f, -1.3f), 0.34f, false, false, true),
        ],
        // Over the bonnet, just ahead of the windscreen.
        HoodSeat = new Vector3(0f, 1.4f, 1.15f),
        HoodPitch = 5f,
    };

    public static VehicleSettings PoliceCar { get; } = Car with
    {
        Name = "PoliceCar",
        Mass = 1500f,
        DriveForce = 8500f,
        EnginePower = 120_000f,
        MaxSpeed = 42f,
        Boxes =
        [
            new("Chassis", new Vector3(0f, 0.7f, 0f), new Vector3(1.85f, 0.55f, 4.6f)),
            new("Cabin", new Vector3(0f, 1.2f, -0.2f), new Vector3(1.6f, 0.5f, 2.3f)),
            new("LightBar", new Vector3(0f, 1.5f, -0.1f), new Vector3(1.1f, 0.12f, 0.3f)),
        ],
    };

    /// <summary>A forklift: rear-wheel steering, slow, with a fork carriage that lifts pallets.</summary>
    public static VehicleSettings Forklift { get; } = new()
    {
        Name = "Forklift",
        Mass = 3200f,
        CenterOfMass = new Vector3(0f, 0.2f, -0.3f),
        InertiaBox = new Vector3(1.2f, 1.2f, 2.6f),
        Boxes =
        [
            new("Chassis", new Vector3(0f, 0.6f, -0.2f), new Vector3(1.2f, 0.6f, 2.4f)),
            new("Cage", new Vector3(0f, 1.5f, -0.3f), new Vector3(1.1f, 1.2f, 1.2f)),
            new("Mast", new Vector3(0f, 1.3f, 1.05f), new Vector3(0.9f, 2.2f, 0.15f)),
        ],
        Wheels =
        [
            new("Wheel_FL", new Vector3(0.5f, 0.35f, 0.7f), 0.3f, false, true, true),
            new("Wheel_FR", new Vector3(-0.5f, 0.35f, 0.7f), 0.3f, false, true, true),
            new("Wheel_RL", new Vector3(0.45f, 0.3f, -0.9f), 0.25f, true, false, false),
            new("Wheel_RR", new Vector3(-0.45f, 0.3f, -0.9f), 0.25f, true, false, false),
        ],
        SuspensionTravel = 0.15f,
        SuspensionFrequency = 2.2f,
        DriveForce = 9000f,
        EnginePower = 40_000f,
        MaxSpeed = 7f,
        MaxReverseSpeed = 4f,
        BrakeForce = 25_000f,
        MaxSteerAngle = 45f,
        AntiRoll = 2f,
        // Above the cage roof, high enough that the mast top sits low in the view and the yard shows over it.
        HoodSeat = new Vector3(0f, 3.1f, -0.1f),
        HoodPitch = 14f,
        HasForkCarriage = true,
    };
}
