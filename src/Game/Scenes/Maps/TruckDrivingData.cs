using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>
/// The truck-driving yard: land north of the quay edge (z = -60), water south of it. Warehouse A in the west with the
/// loading yard where the forklift works, container stacks in the middle, warehouse B in the east; the quay
/// road runs between the containers and the water. Map-local metres.
/// </summary>
public static class TruckDrivingData
{
    public const float QuayEdge = -60f;
    public const float WaterLevel = -1.6f;
    public const float SeaBed = -7f;
    public const float MinX = -165f;
    public const float MaxX = 165f;
    public const float MaxZ = 118f;

    /// <summary>Centre line of the quay road.</summary>
    public const float QuayRoadZ = -38f;

    public static readonly BuildingPlacement[] Buildings =
    [
        new(new(-110, 0, 88), new(54, 11, 24), 180, BuildingKind.Warehouse, 2),
        new(new(115, 0, 92), new(54, 11, 24), 180, BuildingKind.Warehouse, 6),
        new(new(-150, 0, 40), new(14, 5, 10), 90, BuildingKind.Shop, 4),
    ];

    /// <summary>Container stacks: centre of the bottom container, yaw, stack height, colour index.</summary>
    public static readonly (Vector3 Position, float Yaw, int Height, int Colour)[] Containers =
    [
        (new(-20, 0, 0), 90, 2, 0), (new(-20, 0, 3), 90, 1, 1), (new(-20, 0, 6), 90, 3, 3),
        (new(0, 0, -12), 90, 2, 5), (new(0, 0, -9), 90, 2, 6), (new(0, 0, -6), 90, 1, 2),
        (new(25, 0, 10), 90, 3, 7), (new(25, 0, 13), 90, 2, 0), (new(25, 0, 16), 90, 2, 1),
        (new(50, 0, -10), 90, 1, 3), (new(50, 0, -7), 90, 2, 5), (new(50, 0, -4), 90, 3, 6),
        (new(10, 0, 40), 0, 2, 2), (new(13, 0, 40), 0, 2, 7), (new(16, 0, 40), 0, 1, 1),
        (new(45, 0, 45), 0, 3, 4), (new(48, 0, 45), 0, 2, 3),
        // The west quay's stacking area and the east yard.
        (new(-140, 0, -20), 0, 3, 1), (new(-137, 0, -20), 0, 2, 4), (new(-134, 0, -20), 0, 3, 0), (new(-131, 0, -20), 0, 1, 6),
        (new(-140, 0, 5), 0, 2, 7), (new(-137, 0, 5), 0, 2, 2), (new(-122, 0, 5), 0, 1, 5),
        (new(140, 0, -5), 0, 2, 3), (new(143, 0, -5), 0, 3, 1), (new(146, 0, -5), 0, 2, 5), (new(152, 0, 20), 0, 1, 0),
        (new(-40, 0, 108), 90, 1, 6), (new(-20, 0, 108), 90, 2, 2), (new(20, 0, 108), 90, 1, 3),
    ];

    public static readonly Color[] ContainerColours =
    [
        Color.FromHex("B03A2E"), Color.FromHex("1F618D"), Color.FromHex("D68910"), Color.FromHex("117A65"),
        Color.FromHex("7D3C98"), Color.FromHex("2E4053"), Color.FromHex("A04000"), Color.FromHex("5D6D7E"),
    ];

    /// <summary>Dock cranes along the quay (position of the crane's middle).</summary>
    public static readonly Vector3[] Cranes = [new(-30, 0, -53), new(40, 0, -53)];

    /// <summary>Pallet stacks beside warehouse A (position, layers).</summary>
    public static readonly (Vector3 Position, int Layers)[] PalletStacks =
    [
        (new(-125, 0, 62), 3), (new(-122, 0, 62), 2), (new(-119, 0, 62), 4), (new(-128, 0, 58), 1),
        (new(-85, 0, 66), 2), (new(-82, 0, 66), 3),
        // Behind the forklift's pick-up spots.
        (new(-106, 0, 29), 3), (new(-106, 0, 34), 2), (new(-106, 0, 46), 4), (new(-106, 0, 51), 1),
    ];

    /// <summary>The painted work area where the forklift picks up pallets (min and max corners, x and z).</summary>
    public static readonly (Vector2 Min, Vector2 Max) ForkliftArea = (new(-102, 25), new(-84, 55));
}
