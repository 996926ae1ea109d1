using System.Numerics;
using Haulroad.Game.Scenes.Maps;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Everything a level places in the play scene, as data: the map it keeps (none for level 12, which brings
/// its own ground), the start pose of its first vehicle, the route through its goals, its zones, named
/// markers (poses the mission rules move vehicles to, camera places), the key of its end point and its fly-by view.
/// </summary>
public sealed record LevelLayout
{
    public required int Level { get; init; }

    /// <summary>The kept map; null when the level brings its own ground.</summary>
    public required MapId? Map { get; init; }

    /// <summary>Where the level's vehicle (its truck slot, or the vehicle driven first) stands at the start.</summary>
    public required Pose Start { get; init; }

    public required IReadOnlyList<RouteLeg> Route { get; init; }

    public required IReadOnlyList<ZoneDefinition> Zones { get; init; }

    public IReadOnlyDictionary<string, Pose> Markers { get; init; } = new Dictionary<string, Pose>();

    public IReadOnlyDictionary<string, CameraView> Cameras { get; init; } = new Dictionary<string, CameraView>();

    /// <summary>The zone (or marker) that is this level's end point.</summary>
    public required string EndPoint { get; init; }

    public required CameraView FlyBy { get; init; }

    public IReadOnlyList<LevelProp> Props { get; init; } = [];

    /// <summary>Level 12's own ground: a hilly patch built under the level object.</summary>
    public OffRoadData? OwnGround { get; init; }

    public Vector3 OwnGroundOrigin { get; init; }

    public ZoneDefinition Zone(string key) =>
        Zones.FirstOrDefault(z => z.Key == key) ?? throw new InvalidOperationException($"Level {Level}: no zone named \"{key}\".");
}
