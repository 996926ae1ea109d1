/*
 * Turns a LevelLayout into live objects under one root and returns them by key in a LevelObjects.
 * Build is the main path: it adds the level's own ground if there is one, then zones, markers,
 * cameras, the fly-by target and props, and last resolves the end point. Ground geometry, zone
 * meshes and rig meshes are costly to make, so they are kept in static fields and shared between
 * builds. PrepareGround can fill the ground cache early, and ReleaseGround empties it. The
 * carrier's collision boxes and its drawn mesh are described separately and must agree.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Creates a level's zones (trigger boxes with their tag and name, starting active or not, with a look that
/// guides the player), markers, camera places, fly-by target, level-only scenery and, for level 12, its ground,
/// all under the level's root object. Positions are world positions whatever the root's pose.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Height of the car-carrier deck above the ground.</summary>
    public const float CarrierDeckTop = 1.25f;

    /// <summary>
    /// Two caches, because geometry built without meshes cannot serve a run that draws.
    /// ReleaseGround replaces these fields, hence the volatile reads and writes around them.
    /// </summary>
    private static Lazy<MapGeometry> valley = NewValley(buildsVisuals: true);
    private static Lazy<MapGeometry> valleyCollisionOnly = NewValley(buildsVisuals: false);

    /// <summary>
    /// Nothing is computed until Value is read. Lazy's default mode lets one thread build while
    /// others wait for the same result; if the build throws, that exception is kept and thrown
    /// again until ReleaseGround swaps in a new Lazy.
    /// </summary>
    private static Lazy<MapGeometry> NewValley(bool buildsVisuals) => new(() => OffRoadMap.Build(OffRoadLayouts.Valley, buildsVisuals));

    /// <summary>Computes level 12's ground geometry ahead of its first use (with its meshes or without) and returns it.</summary>
    public static MapGeometry PrepareGround(bool buildsVisuals = true) => (buildsVisuals ? Volatile.Read(ref valley) : Volatile.Read(ref valleyCollisionOnly)).Value;

    /// <summary>Forgets level 12's computed ground; the next use computes it again.</summary>
    public static void ReleaseGround()
    {
        // Swapping in fresh Lazy objects leaves the old ones intact, so a caller that already
        // holds the geometry, or is waiting for it, still gets a complete result.
        Volatile.Write(ref valley, NewValley(buildsVisuals: true));
        Volatile.Write(ref valleyCollisionOnly, NewValley(buildsVisuals: false));
    }

    /// <summary>The geometry of a level's own ground (built on first use, then shared), or null when it keeps a map.</summary>
    public static MapGeometry? OwnGroundGeometry(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var visuals = Application.BuildsVisuals;
        // The shared cache is used only for the Valley object itself, compared by reference.
        // Another layout, even one with equal content, is built anew at each call.
        return layout.OwnGround is not { } g ? null
            : ReferenceEquals(g, OffRoadLayouts.Valley) ? PrepareGround(visuals)
            : OffRoadMap.Build(g, visuals);
    }

    /// <summary>Builds a level's objects under its root; <paramref name="ownGround"/> false leaves out the level's own ground.</summary>
    public static LevelObjects Build(LevelLayout layout, Transform levelRoot, bool ownGround = true)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(levelRoot);
        MapInfo? ground = null;
        // With ownGround false, or for a level on a kept map, ground stays null and so does
        // OwnGround in the result.
        if (ownGround && layout.OwnGround is not null)
        {
            var geometry = OwnGroundGeometry(layout)!;
            ground = MapBuilder.Instantiate(MapId.OffRoad, "Level" + layout.Level + "Ground", layout.OwnGroundOrigin, geometry, levelRoot);
        }

        // Keys come from the layout and are what the Wire methods look up. If a key is repeated,
        // the later object takes the entry while the earlier one still exists under the root.
        var zones = new Dictionary<string, GameObject>();
        foreach (var z in layout.Zones)
            zones[z.Key] = CreateZone(z, levelRoot);

        var markers = new Dictionary<string, GameObject>();
        foreach (var (key, pose) in layout.Markers)
        {
            var go = new GameObject(key, levelRoot);
            go.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            markers[key] = go;
        }

        var cameras = new Dictionary<string, GameObject>();
        foreach (var (key, view) in layout.Cameras)
        {
            var go = new GameObject(key, levelRoot);
            go.Transform.SetPositionAndRotation(view.Position, view.Rotation);
            go.AddComponent<Camera>().Depth = 1;
            // Cameras start switched off, so a level camera does not take over the view until
            // something activates it.
            go.SetActive(false);
            cameras[key] = go;
        }

        var target = new GameObject("LevelEndTarget" + layout.Level, levelRoot);
        target.Transform.SetPositionAndRotation(layout.FlyBy.Position, layout.FlyBy.Rotation);

        foreach (var prop in layout.Props)
            CreateProp(prop, levelRoot);

        // A zone wins over a marker with the same key. Levels 13 and 15 rely on the marker
        // fallback, as their EndPoint is no zone. The check runs after the objects are created, so
        // on failure they remain under the root.
        var end = zones.GetValueOrDefault(layout.EndPoint) ?? markers.GetValueOrDefault(layout.EndPoint)
            ?? throw new InvalidOperationException($"Level {layout.Level}: end point '{layout.EndPoint}' is neither a zone nor a marker.");
        return new LevelObjects { Level = layout.Level, Zones = zones, Markers = markers, Cameras = cameras, EndPoint = end, FlyByTarget = target, OwnGround = ground };
    }

    private static GameObject CreateZone(ZoneDefinition z, Transform parent)
    {
        var go = new GameObject(z.Key, parent) { Tag = z.Tag };
        // Center is the middle of the trigger box, not its foot, which is why the looks below are
        // lowered by half the height: a box 3 high has its look at local y -1.5.
        go.Transform.SetPositionAndRotation(z.Center, MathUtil.YawDegrees(z.Yaw));
        Physical.AddBox(go, Vector3.Zero, z.Size, isTrigger: true);
        if (z.Look != ZoneLook.Hidden)
        {
            var look = new GameObject("Look", go.Transform);
            look.Transform.LocalPosition = new Vector3(0, -z.Size.Y * 0.5f, 0);
            var r = look.AddComponent<MeshRenderer>();
            r.Mesh = ZoneMesh(z);
            r.Material = Materials.Marker;
            r.CastShadows = false;
            if (z.Look == ZoneLook.BrokenTruck)
            {
                var wreck = new GameObject("BrokenTruck", go.Transform);
                // The wreck stands 5 beyond the zone's rear edge, so a zone 8 long puts it 9
                // behind the centre, clear of the spot where the truck stops. As a child of the
                // zone, it disappears when the zone is deactivated.
                wreck.Transform.LocalPosition = new Vector3(0, -z.Size.Y * 0.5f, -(z.Size.Z * 0.5f) - 5f);
                wreck.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 4f * MathUtil.Deg2Rad);
                VehicleDressing.DressTruck(wreck, new TruckStyle(TruckBody.BoxVan, Palette.TruckCabs[1]));
            }
        }

        go.SetActive(z.StartsActive);
        return go;
    }

    /// <summary>
    /// Position and yaw are left out of the key because the mesh is in the zone's own space. The
    /// three check points of level 13, equal in look, tag and size, therefore share one mesh.
    /// </summary>
    private static readonly Dictionary<(ZoneLook, string, Vector3), Mesh> ZoneMeshes = [];
    private static readonly Lock ZoneLock = new();

    private static Mesh ZoneMesh(ZoneDefinition z)
    {
        // The lock covers the build as well as the lookup, so two threads asking for the same key
        // cannot both build it, and the dictionary is not changed while being read.
        lock (ZoneLock)
        {
            var key = (z.Look, z.Tag, z.Size);
            if (ZoneMeshes.TryGetValue(key, out var m))
                return m;
            var b = new MeshBuilder();
            var colour = z.Tag switch
            {
                Player.FinishTag => Palette.MarkerGreen,
                Player.FuelTag or ForkLiftControl.LoadPointTag or Player.CheckpointTag => Palette.MarkerYellow,
                _ => Palette.MarkerBlue,
            };
            if (z.Look == ZoneLook.Checkpoint)
            {
                // The gate's posts stand at the two z edges, so it is driven through along x. The
                // beam spans y 4.8 to 5.6 and overlaps the tops of the 5 high posts, leaving no
                // gap.
                var hz = z.Size.Z * 0.5f;
                b.AddBox(new Vector3(0, 2.5f, hz), new Vector3(0.5f, 5f, 0.5f), colour);
                b.AddBox(new Vector3(0, 2.5f, -hz), new Vector3(0.5f, 5f, 0.5f), colour);
                b.AddBox(new Vector3(0, 5.2f, 0), new Vector3(0.6f, 0.8f, z.Size.Z + 0.5f), colour);
                b.AddFlat(new Vector3(0, 0.06f, 0), z.Size.X, z.Size.Z, colour with { A = 0.3f });
            }
            else
            {
                // A ground frame the size of the zone and a soft column above it, visible from afar.
                var hx = z.Size.X * 0.5f;
                var hz = z.Size.Z * 0.5f;
                // Strips of width t are moved inwards by half of t to keep the frame inside the
                // zone. The side strips lose 2t so that the translucent corners are not drawn
                // twice: for a 4 by 5 zone they are 4.3 long.
                const float t = 0.35f;
                b.AddFlat(new Vector3(0, 0.06f, hz - (t * 0.5f)), z.Size.X, t, colour with { A = 0.9f });
                b.AddFlat(new Vector3(0, 0.06f, -hz + (t * 0.5f)), z.Size.X, t, colour with { A = 0.9f });
                b.AddFlat(new Vector3(hx - (t * 0.5f), 0.06f, 0), t, z.Size.Z - (2 * t), colour with { A = 0.9f });
                b.AddFlat(new Vector3(-hx + (t * 0.5f), 0.06f, 0), t, z.Size.Z - (2 * t), colour with { A = 0.9f });
                // The fill lies 0.01 below the frame, so the two flat layers do not compete for
                // the same depth.
                b.AddFlat(new Vector3(0, 0.05f, 0), z.Size.X, z.Size.Z, colour with { A = 0.25f });
                // The shorter half side sets the radius, which keeps the column within narrow
                // zones: 4 by 5 gives 2 * 0.6 = 1.2 at the foot and 0.96 at the top.
                var radius = MathF.Min(hx, hz) * 0.6f;
                b.AddFrustum(new Vector3(0, 0.1f, 0), new Vector3(0, 6f, 0), radius, radius * 0.8f, 10, colour with { A = 0.3f }, caps: false);
                // This is the same wall with its ends and radii swapped; a change to one call
                // needs the matching change in the other.
                b.AddFrustum(new Vector3(0, 6f, 0), new Vector3(0, 0.1f, 0), radius * 0.8f, radius, 10, colour with { A = 0.3f }, caps: false);
            }

            m = b.Build("Zone_" + z.Tag);
            ZoneMeshes[key] = m;
            return m;
        }
    }

    /// <summary>The solid boxes of a level prop, in the prop's own space.</summary>
    public static IReadOnlyList<Solid> PropSolids(LevelPropKind kind) => kind switch
    {
        LevelPropKind.CarCarrierRig =>
        [
            new(new Vector3(0, CarrierDeckTop * 0.5f, 0), new Vector3(2.8f, CarrierDeckTop, 22f), Name: "CarrierDeck"),
            new(new Vector3(0, (CarrierDeckTop * 0.5f) - 0.15f, -14f), new Vector3(2.8f, 0.3f, 6.4f), Name: "CarrierRamp", Pitch: -MathF.Atan2(CarrierDeckTop, 6f) * MathUtil.Rad2Deg),
            new(new Vector3(0, 1.6f, 14.5f), new Vector3(2.5f, 3.2f, 7f), Name: "CarrierTractor"),
        ],
        _ => [],
    };

    /// <summary>The prop's solids in world coordinates.</summary>
    public static IEnumerable<Solid> WorldPropSolids(LevelProp prop)
    {
        // The local centre is turned and then moved, and the yaws are added; pitch is carried over
        // unchanged. At yaw 270 the ramp's centre, at local z -14, ends up 14 towards +x from the
        // prop.
        var rot = prop.Pose.Rotation;
        return PropSolids(prop.Kind).Select(s => s with { Center = prop.Pose.Position + Vector3.Transform(s.Center, rot), Yaw = s.Yaw + prop.Pose.Yaw });
    }

    private static readonly Lazy<Mesh> RigMesh = new(() => BuildRig(plain: false));

    // The rig beyond RigStandInDistance: its ten detailed wheels are most of its vertices and less than a pixel of detail there.
    private static readonly Lazy<Mesh> RigStandInMesh = new(() => BuildRig(plain: true));

    /// <summary>How far the car-carrier rig is drawn in detail; its stand-in takes over from there.</summary>
    public const float RigStandInDistance = 60f;

    /// <summary>The car-carrier rig in detail and as its stand-in for far off (inside the detailed rig).</summary>
    public static (Mesh Detailed, Mesh StandIn) RigMeshes => (RigMesh.Value, RigStandInMesh.Value);

    private static Mesh BuildRig(bool plain)
    {
        var b = new MeshBuilder();
        const float top = CarrierDeckTop;
        b.AddBox(new Vector3(0, top - 0.2f, 0), new Vector3(2.8f, 0.4f, 22f), Palette.Steel);
        b.AddBox(new Vector3(0, (top - 0.4f) * 0.5f, 0), new Vector3(1.2f, top - 0.4f, 20f), Palette.Chassis);
        // Cross strips run from z -10.5 to 10.5 in steps of 1.5, inside the deck's ends at -11 and
        // 11.
        for (var z = -10.5f; z < 11f; z += 1.5f)
            b.AddBox(new Vector3(0, top + 0.01f, z), new Vector3(2.7f, 0.02f, 0.1f), Palette.SteelDark);
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 1.35f, top + 0.08f, 0), new Vector3(0.1f, 0.16f, 22f), Palette.TruckCabs[6]);
            foreach (var z in new[] { -9f, -7.7f, -6.4f })
                b.AddMesh(plain ? VehicleModels.PlainWheel(0.6f) : VehicleModels.WheelDual, Matrix4x4.CreateTranslation(s * 1.0f, 0.55f, z));
            b.AddBox(new Vector3(s * 0.8f, 0.45f, 6f), new Vector3(0.12f, 0.9f, 0.12f), Palette.SteelDark);
        }

        // The ramp climbs 1.25 over a run of 6, about 11.8 degrees, from its foot near z -17 to
        // the deck's edge at -11. The negative angle raises the +z end. PropSolids uses the same
        // slope for the collision box.
        var rampRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(top, 6f));
        b.AddBox(new Vector3(0, (top * 0.5f) - 0.1f, -14f), new Vector3(2.6f, 0.2f, 6.3f), Palette.SteelDark, rampRot);
        for (var k = -2; k <= 2; k++)
            b.AddBox(new Vector3(0, (top * 0.5f) + (k * -0.2f), -14f + (k * 1.2f)), new Vector3(2.5f, 0.05f, 0.1f), Palette.Steel, rampRot);
        b.AddMesh(VehicleModels.Tractor(Palette.TruckCabs[6], plainWheels: plain), Matrix4x4.CreateTranslation(0, 0, 14.5f));
        return b.Build(plain ? "CarCarrierRig_far" : "CarCarrierRig");
    }

    private static void CreateProp(LevelProp prop, Transform parent)
    {
        var go = new GameObject(prop.Kind.ToString(), parent);
        go.Transform.SetPositionAndRotation(prop.Pose.Position, prop.Pose.Rotation);
        var r = go.AddComponent<MeshRenderer>();
        r.IsStatic = true;
        if (prop.Kind == LevelPropKind.CarCarrierRig)
        {
            r.Mesh = RigMesh.Value;
            // The detailed mesh stops at the distance where the far one starts, so one of them
            // covers any distance. Both must use the same constant to avoid a gap or a double
            // image.
            r.DrawDistance = RigStandInDistance;
            var far = new GameObject(prop.Kind + "_far", go.Transform).AddComponent<MeshRenderer>();
            far.Mesh = RigStandInMesh.Value;
            far.IsStatic = true;
            far.DrawFrom = RigStandInDistance;
        }

        // Collision comes from PropSolids and not from the meshes, so it does not depend on which
        // one is drawn. A kind without solids gets none.
        foreach (var s in PropSolids(prop.Kind))
            Physical.CreateSolid(s, go.Transform);
    }
}
