using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Maps;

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

    /// <summary>Tree crowns (centre, radius), which have no collider but must not come between the chase camera and the vehicle.</summary>
    public IReadOnlyList<Vector4> CameraOccluders { get; init; } = [];

    public Mesh? TerrainCollider { get; init; }

    /// <summary>Ground height at a map-local point (x, z), for placing things on hills.</summary>
    public Func<float, float, float> HeightAt { get; init; } = (_, _) => 0f;

    /// <summary>The drivable area (map-local), for cameras and tests.</summary>
    public BoundingBox Bounds { get; init; }
}
