using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Scenes.Maps;
using Xunit;

namespace Haulroad.Game.Tests.Content;

public sealed class MapTests : IDisposable
{
    public MapTests() => Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });

    public void Dispose() => Runtime.Shutdown();

    public static TheoryData<MapId> Maps => [MapId.City, MapId.OffRoad, MapId.ParkingYard, MapId.TruckDriving];

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_map_builds_into_a_few_static_chunks_that_fit_16_bit_indices(MapId id)
    {
        var info = MapBuilder.Build(id, null);
        Assert.InRange(info.Chunks.Count, 1, 40);
        Assert.All(info.Chunks, r =>
        {
            Assert.True(r.IsStatic);
            Assert.NotNull(r.Mesh);
            Assert.InRange(r.Mesh!.Vertices.Length, 3, Mesh.MaxVertices);
        });
        Assert.Equal(MapBuilder.OriginOf(id), info.Root.Transform.Position);
        Assert.Contains(info.Geometry.Solids, s => s.Name == "Ground" || id == MapId.OffRoad);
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
        for (var slot = 0; slot < 8; slot++)
        {
            var (b, l) = VehicleModels.Truck(TruckStyle.ForSlot(slot));
            meshes.Add(b);
            meshes.Add(l);
        }

        meshes.AddRange([VehicleModels.Car(Palette.TruckCabs[0]).Body, VehicleModels.PoliceCar.Body, VehicleModels.Forklift.Body, VehicleModels.ForkCarriage, VehicleModels.Wheel, VehicleModels.WheelDual, Figures.CowMesh, LoadModels.PalletLoad]);
        meshes.AddRange(Enum.GetValues<LoadKind>().Select(LoadModels.For));
        Assert.All(meshes, m => Assert.InRange(m.Vertices.Length, 3, Mesh.MaxVertices));
    }
}
