using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Scenes.Maps;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>A position and a heading (degrees; 0 faces +Z, 90 faces +X).</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => MathUtil.YawDegrees(Yaw);

    public Vector3 Forward => new(MathF.Sin(Yaw * MathUtil.Deg2Rad), 0, MathF.Cos(Yaw * MathUtil.Deg2Rad));
}

/// <summary>A fixed camera's place: where it stands and what it looks at.</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 LookAt)
{
    public Quaternion Rotation => MathUtil.LookRotation(LookAt - Position, Vector3.UnitY);
}

/// <summary>How a zone shows itself to the player.</summary>
public enum ZoneLook
{
    /// <summary>Not drawn (camera switches, water, fork sensors' targets).</summary>
    Hidden,

    /// <summary>A glowing ground ring with a translucent column: a place to drive to.</summary>
    Goal,

    /// <summary>An arch over the road, collected on passing.</summary>
    Checkpoint,

    /// <summary>A goal marker with a broken-down truck standing in it (the towing pick-up).</summary>
    BrokenTruck,
}

/// <summary>
/// A trigger zone: the object's name (<see cref="Key"/>, which is also how the level wiring finds it), its tag,
/// centre, full size, yaw, whether it starts active, and its look. World coordinates.
/// </summary>
public sealed record ZoneSpec(string Key, string Tag, Vector3 Center, Vector3 Size, float Yaw = 0f, bool StartsActive = true, ZoneLook Look = ZoneLook.Goal);

/// <summary>One stretch of a level's route: who drives it, the zone it ends in, and the waypoints from where that vehicle starts.</summary>
public sealed record RouteLeg(string Driver, string Goal, IReadOnlyList<Vector3> Points);

/// <summary>Scenery that belongs to one level (and so is shown only with it).</summary>
public enum LevelPropKind
{
    /// <summary>A parked tractor with a car-carrier deck (top 1.25 m) and a ramp at the back; solid.</summary>
    CarCarrierRig,
}

public readonly record struct LevelProp(LevelPropKind Kind, Pose Pose);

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

    public required IReadOnlyList<ZoneSpec> Zones { get; init; }

    public IReadOnlyDictionary<string, Pose> Markers { get; init; } = new Dictionary<string, Pose>();

    public IReadOnlyDictionary<string, CameraView> Cameras { get; init; } = new Dictionary<string, CameraView>();

    /// <summary>The zone (or marker) that is this level's end point.</summary>
    public required string EndPoint { get; init; }

    public required CameraView FlyBy { get; init; }

    public IReadOnlyList<LevelProp> Props { get; init; } = [];

    /// <summary>Level 12's own ground: a hilly patch built under the level object.</summary>
    public OffRoadData? OwnGround { get; init; }

    public Vector3 OwnGroundOrigin { get; init; }

    public ZoneSpec Zone(string key) =>
        Zones.FirstOrDefault(z => z.Key == key) ?? throw new InvalidOperationException($"Level {Level}: no zone named \"{key}\".");
}
