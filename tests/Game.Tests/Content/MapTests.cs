/*
 * Checks the generated maps and models for what drawing, physics and the rules need from them.
 * MapTests boots the engine for each case and looks at a map either as built objects, through
 * MapBuilder.Build, or as bare data, through GeometryOf, comparing the two where they must agree.
 * ModelTests holds the vehicle, load and cow meshes to the vertex limit. FacingTests works out
 * face directions from the triangles' corner order and checks that glass faces outwards.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Scenes.Maps;
using Xunit;

namespace Haulroad.Game.Tests.Content;

public sealed class MapTests : IDisposable
{
    /// <summary>
    /// Runs before each test case, because xUnit makes a new instance for each; Dispose ends that
    /// engine run, so no map is left over for the next one.
    /// </summary>
    public MapTests() => Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });

    public void Dispose() => Runtime.Shutdown();

    /// <summary>
    /// Listed by hand, so a new MapId is not covered until it is added.
    /// </summary>
    public static TheoryData<MapId> Maps => [MapId.City, MapId.OffRoad, MapId.ParkingYard, MapId.TruckDriving];

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_map_builds_into_static_chunks_that_fit_16_bit_indices(MapId id)
    {
        var info = MapBuilder.Build(id, null);
        // Fine cells for culling, yet few enough that drawing them is not dominated by per-draw cost (a cell with
        // trees, small props or buildings holds them twice, in detail and as stand-ins, but draws only one of the two).
        Assert.InRange(info.Chunks.Count, 1, 950);
        Assert.All(info.Chunks, r =>
        {
            Assert.True(r.IsStatic);
            Assert.NotNull(r.Mesh);
            // Three vertices are the least that form a triangle, so an empty chunk fails as well
            // as an oversized one.
            Assert.InRange(r.Mesh!.Vertices.Length, 3, Mesh.MaxVertices);
        });
        Assert.Equal(MapBuilder.OriginOf(id), info.Root.Transform.Position);
        // The off-road map needs no solid named Ground; for it, having at least one solid is
        // enough.
        Assert.Contains(info.Geometry.Solids, s => s.Name == "Ground" || id == MapId.OffRoad);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Without_visuals_a_map_has_no_meshes_but_the_same_solids_water_and_terrain(MapId id)
    {
        var drawn = MapBuilder.GeometryOf(id, buildsVisuals: true);
        var bare = MapBuilder.GeometryOf(id, buildsVisuals: false);
        Assert.NotEmpty(drawn.Chunks);
        Assert.Empty(bare.Chunks);
        // Compares element by element in order, so skipping the visuals must not reorder the
        // solids either.
        Assert.Equal(drawn.Solids, bare.Solids);
        Assert.Equal(drawn.Water, bare.Water);
        Assert.Equal(drawn.CameraOccluders, bare.CameraOccluders);
        Assert.Equal(drawn.Bounds, bare.Bounds);
        // Settles first that both have a terrain collider or both have none, so the block below
        // can read the bare one without a null check.
        Assert.Equal(drawn.TerrainCollider is null, bare.TerrainCollider is null);
        if (drawn.TerrainCollider is { } terrain)
        {
            Assert.Equal(terrain.Vertices, bare.TerrainCollider!.Vertices);
            Assert.Equal(terrain.Indices, bare.TerrainCollider.Indices);
            // One sample point, compared exactly: the height must not depend on whether meshes
            // were built.
            Assert.Equal(drawn.HeightAt(37f, -81f), bare.HeightAt(37f, -81f));
        }
    }

    [Theory]
    [InlineData(MapId.City, true)]
    [InlineData(MapId.ParkingYard, true)]
    [InlineData(MapId.TruckDriving, true)]
    [InlineData(MapId.OffRoad, false)]
    public void Only_flat_ground_is_left_out_of_the_shadow_map(MapId id, bool hasFlatGround)
    {
        var info = MapBuilder.Build(id, null);
        // Ground is recognised by its effect, as opaque chunks that cast no shadow. Transparent
        // chunks are excluded because they may also cast none without being ground.
        var ground = info.Chunks.Where(r => !r.CastShadows && !r.Material.Transparent).ToList();
        Assert.Equal(hasFlatGround, ground.Count > 0);
        // Kerbs are the tallest ground; anything higher would lose its shadow.
        Assert.All(ground, r => Assert.InRange(r.Mesh!.Bounds.Size.Y, 0f, 0.25f));
        Assert.All(info.Chunks.Where(r => r.Mesh!.Bounds.Size.Y > 1f && !r.Material.Transparent), r => Assert.True(r.CastShadows));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_building_and_nothing_else_hides_what_is_behind_it(MapId id)
    {
        // The renderer skips what these boxes hide: each must be a building's walls, which are drawn as a closed box
        // exactly where the building's collider is.
        var info = MapBuilder.Build(id, null);
        var occluders = info.Chunks.SelectMany(r => r.Occluders).ToList();
        // Buildings are found by the solid's name: a BuildingKind value or "Office". A building
        // solid named otherwise would make the counts below differ.
        var buildings = info.Geometry.Solids.Where(s => Enum.TryParse<BuildingKind>(s.Name, out _) || s.Name == "Office").ToList();
        Assert.NotEmpty(occluders);
        // Equal counts, together with a matching building for each box, rule out occluders that
        // belong to something else.
        Assert.Equal(buildings.Count, occluders.Count);
        foreach (var o in occluders)
        {
            // A box turned by half a circle covers the same space, so yaw is compared modulo 180:
            // 270 against 90 leaves 0 and matches, while 90 against 0 leaves 90 and does not.
            Assert.Contains(buildings, b => Vector3.Distance(b.Center, o.Center) < 0.15f && Vector3.Distance(b.Size, o.Size) < 0.25f
                && MathF.Abs(MathF.IEEERemainder(b.Yaw - o.YawDegrees, 180f)) < 0.01f);
        }
    }

    [Fact]
    public void The_citys_trees_have_no_collider_but_their_crowns_block_the_chase_camera()
    {
        var info = MapBuilder.Build(MapId.City, null);
        var crowns = info.Geometry.CameraOccluders;
        Assert.True(crowns.Count > 100, $"{crowns.Count} crowns");
        // W acts as the crown's radius, so Y minus W is its lowest point: centre height 4 and
        // radius 2 leave 2 m beneath, above the required 0.5.
        Assert.All(crowns, c => Assert.True(c.Y - c.W > 0.5f && c.W > 1f, $"crown {c}"));
        // The component on the map's root must hold as many crowns as the data, or the camera
        // would pass through some.
        Assert.Equal(crowns.Count, info.Root.GetComponent<Haulroad.VehicleKit.CameraOccluders>()!.Count);
    }

    [Fact]
    public void Water_zones_carry_the_water_tag_and_only_the_maps_with_water_have_them()
    {
        Assert.All(MapBuilder.Build(MapId.OffRoad, null).WaterZones, w => Assert.Equal("Water", w.Tag));
        Assert.NotEmpty(MapBuilder.Build(MapId.TruckDriving, null).WaterZones);
        Assert.Empty(MapBuilder.Build(MapId.City, null).WaterZones);
        Assert.Empty(MapBuilder.Build(MapId.ParkingYard, null).WaterZones);
    }

    [Fact]
    public void Parking_yard_barriers_and_cones_are_tagged_for_the_hit_rule()
    {
        var info = MapBuilder.Build(MapId.ParkingYard, null);
        // The tag is matched exactly as spelt, with one r. The count expects one tagged object for
        // each barrier and each cone in the yard's data.
        var hits = info.SolidObjects.Where(o => o.Tag == "BarierHit").ToList();
        Assert.Equal(ParkingYardData.Barriers.Length + ParkingYardData.Cones.Length, hits.Count);
    }
}

public sealed class ModelTests
{
    [Fact]
    public void Every_vehicle_load_and_prop_mesh_fits_16_bit_indices()
    {
        var meshes = new List<Mesh>();
        // Covers slots 0 to 7; a further slot needs the bound raised.
        for (var slot = 0; slot < 8; slot++)
        {
            var (b, l) = VehicleModels.Truck(TruckStyle.ForSlot(slot));
            meshes.Add(b);
            meshes.Add(l);
        }

        meshes.AddRange([VehicleModels.Car(Palette.TruckCabs[0]).Body, VehicleModels.PoliceCar.Body, VehicleModels.Forklift.Body, VehicleModels.ForkCarriage, VehicleModels.Wheel, VehicleModels.WheelDual, Figures.CowMesh, LoadModels.PalletLoad]);
        // Goes through the enum, so a new load kind is checked without an edit.
        meshes.AddRange(Enum.GetValues<LoadKind>().Select(LoadModels.For));
        Assert.All(meshes, m => Assert.InRange(m.Vertices.Length, 3, Mesh.MaxVertices));
    }
}

public sealed class FacingTests
{
    /// <summary>
    /// Yields centre and normal of the triangles whose first corner has the given colour, so it
    /// suits faces of a single colour. The normal comes from the corner order, not the stored
    /// normals, because culling goes by that order: corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1).
    /// </summary>
    private static IEnumerable<(Vector3 Centre, Vector3 Normal)> Triangles(Mesh m, Color colour)
    {
        var c = colour.ToColor32();
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            if (m.Colors[m.Indices[i]] != c)
                continue;
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var d = m.Vertices[m.Indices[i + 2]];
            yield return ((a + b + d) / 3f, Vector3.Normalize(Vector3.Cross(b - a, d - a)));
        }
    }

    public static TheoryData<BuildingKind> Kinds => [.. Enum.GetValues<BuildingKind>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Building_windows_face_out_of_the_building(BuildingKind kind)
    {
        var b = new MeshBuilder();
        PropModels.Building(b, Matrix4x4.Identity, kind, new Vector3(20, 12, 16), Palette.Facades[0], Palette.Roof);
        // Walls' glass: faces that are more upright than flat.
        var glass = Triangles(b.Build("B"), Palette.Glass).Where(t => MathF.Abs(t.Normal.Y) < 0.7f).ToList();
        // The building stands around the origin, so a face's offset from the vertical axis points
        // outwards. Glass at x = 10 facing (1,0,0) gives 10 and passes; facing inwards gives -10.
        // A kind without wall glass passes.
        Assert.All(glass, t => Assert.True(Vector3.Dot(t.Normal, t.Centre with { Y = 0 }) > 0, $"{kind}: glass at {t.Centre} faces {t.Normal}"));
    }

    [Fact]
    public void Cab_and_car_glass_faces_outwards_so_culling_keeps_it()
    {
        var meshes = new[] { VehicleModels.Truck(TruckStyle.ForSlot(0)).Body, VehicleModels.Car(Palette.TruckCabs[1]).Body, VehicleModels.PoliceCar.Body };
        foreach (var m in meshes)
        {
            var centre = m.Bounds.Center;
            // The glasshouse's underside is hidden inside the body and may face down.
            var glass = Triangles(m, Palette.Glass).Where(t => t.Normal.Y > -0.7f).ToList();
            // Without this, a model whose glass used another colour would pass with nothing
            // checked.
            Assert.NotEmpty(glass);
            Assert.All(glass, t => Assert.True(Vector3.Dot(t.Normal, t.Centre - centre) > 0, $"{m.Name}: glass at {t.Centre} faces {t.Normal}"));
        }
    }
}
