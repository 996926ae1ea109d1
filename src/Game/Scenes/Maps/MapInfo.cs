using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>The four maps of the play scene.</summary>
public enum MapId
{
    City,
    OffRoad,
    ParkingYard,
    TruckDriving,
}

/// <summary>
/// A map's content in its own coordinates, computed once per process (it is the same every load):
/// merged static geometry, solid boxes, water zones and, for hilly maps, the terrain collision mesh.
/// </summary>
public sealed class MapGeometry
{
    public required IReadOnlyList<StaticChunk> Chunks { get; init; }

    /// <summary>Buildings, walls, barriers and ground slabs.</summary>
    public required IReadOnlyList<Solid> Solids { get; init; }

    /// <summary>Trigger boxes tagged "Water".</summary>
    public IReadOnlyList<Solid> Water { get; init; } = [];

    public Mesh? TerrainCollider { get; init; }

    /// <summary>Ground height at a map-local point (x, z), for placing things on hills.</summary>
    public Func<float, float, float> HeightAt { get; init; } = (_, _) => 0f;

    /// <summary>The drivable area (map-local), for cameras and tests.</summary>
    public BoundingBox Bounds { get; init; }
}

/// <summary>A built map: its root object and what the levels on it need to know, in world coordinates.</summary>
public sealed class MapInfo
{
    public required MapId Id { get; init; }

    public required GameObject Root { get; init; }

    public required Vector3 Origin { get; init; }

    public required MapGeometry Geometry { get; init; }

    public required IReadOnlyList<MeshRenderer> Chunks { get; init; }

    /// <summary>The objects of the solids, in the order of <see cref="MapGeometry.Solids"/>.</summary>
    public required IReadOnlyList<GameObject> SolidObjects { get; init; }

    public required IReadOnlyList<GameObject> WaterZones { get; init; }

    public float HeightAt(Vector3 world) => Origin.Y + Geometry.HeightAt(world.X - Origin.X, world.Z - Origin.Z);
}
