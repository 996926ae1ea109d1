using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>
/// Builds the four maps of the play scene. Each map sits at its own place in the world
/// (<see cref="OriginOf"/>) so that all four can exist while the scene is built; the level set-up keeps one.
/// A map's geometry is computed on first use and shared by later loads; each call creates fresh objects:
/// a root named after the map, merged static renderers, one object per solid box (tag "BarierHit" on
/// barriers), trigger boxes tagged "Water", and a terrain object with a mesh collider on hilly maps.
/// </summary>
public static class MapBuilder
{
    // Drawn and collision-only geometry are kept apart: a run that draws nothing never builds the meshes.
    private static readonly Lazy<MapGeometry>[] Drawn = Caches(buildsVisuals: true);
    private static readonly Lazy<MapGeometry>[] CollisionOnly = Caches(buildsVisuals: false);

    private static Lazy<MapGeometry>[] Caches(bool buildsVisuals) => [.. Enum.GetValues<MapId>().Select(id => Cache(id, buildsVisuals))];

    private static Lazy<MapGeometry> Cache(MapId id, bool buildsVisuals) => id switch
    {
        MapId.City => new(() => CityMap.Build(buildsVisuals)),
        MapId.OffRoad => new(() => OffRoadMap.Build(OffRoadMap.Hills, buildsVisuals)),
        MapId.ParkingYard => new(() => ParkingYardMap.Build(buildsVisuals)),
        MapId.TruckDriving => new(() => TruckDrivingMap.Build(buildsVisuals)),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, null),
    };

    /// <summary>The four maps, in <see cref="MapId"/> order.</summary>
    public static IReadOnlyList<MapId> All { get; } = Enum.GetValues<MapId>();

    /// <summary>World position of each map's origin.</summary>
    public static Vector3 OriginOf(MapId id) => id switch
    {
        MapId.City => Vector3.Zero,
        MapId.OffRoad => new Vector3(1500, 0, 0),
        MapId.ParkingYard => new Vector3(0, 0, 1500),
        MapId.TruckDriving => new Vector3(1500, 0, 1500),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, null),
    };

    public static string RootName(MapId id) => id switch
    {
        MapId.City => "CityMap",
        MapId.OffRoad => "OffRoadMap",
        MapId.ParkingYard => "ParkingYardMap",
        MapId.TruckDriving => "TruckDrivingMap",
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, null),
    };

    /// <summary>A map's geometry for this run: with its meshes unless the run builds no visuals.</summary>
    public static MapGeometry GeometryOf(MapId id) => GeometryOf(id, Application.BuildsVisuals);

    public static MapGeometry GeometryOf(MapId id, bool buildsVisuals)
    {
        if ((uint)id >= (uint)All.Count)
            throw new ArgumentOutOfRangeException(nameof(id), id, null);
        return Volatile.Read(ref (buildsVisuals ? Drawn : CollisionOnly)[(int)id]).Value;
    }

    /// <summary>
    /// Forgets the computed geometry of every map but <paramref name="keep"/> (and level 12's valley unless
    /// <paramref name="keepOwnGround"/>). A level in play uses one map, and the other three held for a whole session
    /// cost tens of megabytes; a later load that needs one computes it again (the loading panel starts that early).
    /// </summary>
    public static void Release(IReadOnlyList<MapId> keep, bool keepOwnGround)
    {
        ArgumentNullException.ThrowIfNull(keep);
        foreach (var id in All)
        {
            if (keep.Contains(id))
                continue;
            Volatile.Write(ref Drawn[(int)id], Cache(id, buildsVisuals: true));
            Volatile.Write(ref CollisionOnly[(int)id], Cache(id, buildsVisuals: false));
        }

        if (!keepOwnGround)
            Levels.LevelBuilder.ReleaseGround();
    }

    /// <summary>
    /// Computes every map's geometry (and level 12's valley) on worker threads, so a later play-scene load only
    /// creates objects. Safe to call more than once; the work is pure and done once per process.
    /// </summary>
    public static Task PrepareAsync() => PrepareAsync(All, ownGround: true);

    /// <summary>Computes the geometry of some maps (and, with <paramref name="ownGround"/>, level 12's valley) on worker threads.</summary>
    public static Task PrepareAsync(IEnumerable<MapId> maps, bool ownGround)
    {
        ArgumentNullException.ThrowIfNull(maps);
        var visuals = Application.BuildsVisuals;
        var work = maps.Select(id => Task.Run(() => PrepareTerrain(GeometryOf(id, visuals)))).ToList<Task>();
        if (ownGround)
            work.Add(Task.Run(() => PrepareTerrain(Levels.LevelBuilder.PrepareGround(visuals))));
        return Task.WhenAll(work);
    }

    /// <summary>Welds a hilly map's terrain for its collider too, so the first physics step after the load only adds its shapes.</summary>
    private static void PrepareTerrain(MapGeometry geometry)
    {
        if (geometry.TerrainCollider is { } terrain)
            MeshCollider.Prepare(terrain);
    }

    public static MapInfo Build(MapId id, Transform? parent) => Instantiate(id, RootName(id), OriginOf(id), GeometryOf(id), parent);

    /// <summary>The city: road grid, fuel station, industry, warehouse, police station, workshop, trailer parking.</summary>
    public static MapInfo BuildCity(Transform? parent) => Build(MapId.City, parent);

    /// <summary>Hills, dirt tracks, a river (the "Water" zone), a village and a farm.</summary>
    public static MapInfo BuildOffRoad(Transform? parent) => Build(MapId.OffRoad, parent);

    /// <summary>Barrier lanes, cones, parking bays and an end bay.</summary>
    public static MapInfo BuildParkingYard(Transform? parent) => Build(MapId.ParkingYard, parent);

    /// <summary>The truck-driving yard: warehouses, a loading dock, pallets and water beside the quay.</summary>
    public static MapInfo BuildTruckDriving(Transform? parent) => Build(MapId.TruckDriving, parent);

    /// <summary>Creates the objects of prepared geometry under a parent at a world origin.</summary>
    public static MapInfo Instantiate(MapId id, string rootName, Vector3 origin, MapGeometry geometry, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        var root = parent is null ? new GameObject(rootName) : new GameObject(rootName, parent);
        root.Transform.Position = origin;
        var visuals = new GameObject("Geometry", root.Transform);
        var chunks = StaticBatch.Instantiate(geometry.Chunks, visuals.Transform);
        var solidsRoot = new GameObject("Solids", root.Transform);
        var solids = geometry.Solids.Select(s => Physical.CreateSolid(s, solidsRoot.Transform)).ToList();
        var water = new List<GameObject>();
        foreach (var w in geometry.Water)
        {
            var go = new GameObject(w.Name, root.Transform) { Tag = w.Tag };
            go.Transform.LocalPosition = w.Center;
            go.Transform.LocalRotation = w.Rotation;
            Physical.AddBox(go, Vector3.Zero, w.Size, isTrigger: true);
            water.Add(go);
        }

        if (geometry.CameraOccluders.Count > 0)
        {
            var crowns = root.AddComponent<CameraOccluders>();
            foreach (var c in geometry.CameraOccluders)
                crowns.Add(new Vector3(c.X, c.Y, c.Z), c.W);
        }

        if (geometry.TerrainCollider is { } terrain)
        {
            var go = new GameObject("Terrain", root.Transform);
            Physical.AddMesh(go, terrain);
        }

        return new MapInfo { Id = id, Root = root, Origin = origin, Geometry = geometry, Chunks = chunks, SolidObjects = solids, WaterZones = water };
    }

    /// <summary>A ground slab whose top is at y = 0 over a rectangle (map-local).</summary>
    internal static Solid Ground(float minX, float minZ, float maxX, float maxZ, float top = 0f) =>
        new(new Vector3((minX + maxX) * 0.5f, top - 1f, (minZ + maxZ) * 0.5f), new Vector3(maxX - minX, 2f, maxZ - minZ), Name: "Ground");
}
