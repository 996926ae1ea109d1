using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Scenes.Maps;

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
