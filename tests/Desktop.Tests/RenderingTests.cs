using System.Numerics;
using Haulroad.Desktop.Rendering;
using Haulroad.Engine;
using Xunit;
using EngineColor = Haulroad.Engine.Color;

namespace Haulroad.Desktop.Tests;

public sealed class FrustumTests
{
    // A camera at the origin looking down +Z, as raylib builds its matrices.
    private static Frustum Camera(float far = 100f) => Frustum.Perspective(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, far);

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, 150f, false)]
    [InlineData(50f, 0f, 10f, false)]
    [InlineData(-50f, 0f, 10f, false)]
    [InlineData(0f, 40f, 10f, false)]
    [InlineData(5f, -3f, 40f, true)]
    public void Points_in_front_and_within_range_are_inside(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, Camera().Contains(new Vector3(x, y, z)));

    [Fact]
    public void A_box_straddling_a_plane_is_kept()
    {
        var f = Camera();
        Assert.True(f.Intersects(new Engine.BoundingBox(new Vector3(-1, -1, -5), new Vector3(1, 1, 5))));
        Assert.True(f.Intersects(new Engine.BoundingBox(new Vector3(-500, -1, 20), new Vector3(500, 1, 30))));
        Assert.False(f.Intersects(new Engine.BoundingBox(new Vector3(-5, -5, -30), new Vector3(5, 5, -20))));
    }
}

public sealed class QualityProfileTests
{
    [Fact]
    public void Shadows_start_at_level_two_and_grow_with_the_level()
    {
        Assert.False(QualityProfile.For(0).Shadows);
        Assert.False(QualityProfile.For(1).Shadows);
        Assert.Equal(1024, QualityProfile.For(2).ShadowMapSize);
        Assert.Equal(2048, QualityProfile.For(3).ShadowMapSize);
        for (var l = 1; l <= 3; l++)
            Assert.True(QualityProfile.For(l).DrawDistance > QualityProfile.For(l - 1).DrawDistance);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(7, 3)]
    public void Levels_outside_the_range_are_clamped(int level, int expected) =>
        Assert.Equal(expected, QualityProfile.For(level).Level);

    [Fact]
    public void Viewports_map_to_whole_pixels_and_never_to_nothing()
    {
        Assert.Equal(new Rect(998, 22, 243, 180), SceneRenderer.PixelRect(new Rect(0.78f, 0.03f, 0.19f, 0.25f), 1280, 720));
        Assert.Equal(new Rect(0, 0, 1, 1), SceneRenderer.PixelRect(new Rect(0, 0, 0, 0), 1280, 720));
        Assert.Equal(new Rect(0, 0, 1280, 720), SceneRenderer.PixelRect(new Rect(-1, -1, 5, 5), 1280, 720));
    }
}

public sealed class StaticBatcherTests : IDisposable
{
    public StaticBatcherTests() => Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });

    public void Dispose() => Runtime.Shutdown();

    private static readonly Engine.Mesh Box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, EngineColor.White).Build("Box");

    private static MeshRenderer Place(Vector3 pos, Engine.Material? material = null, Vector3? scale = null, bool castShadows = true)
    {
        var go = new GameObject("Box");
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.IsStatic = true;
        r.CastShadows = castShadows;
        if (material is not null)
            r.Material = material;
        return r;
    }

    [Fact]
    public void Vertices_move_to_world_space_and_take_the_material_colour()
    {
        var red = new Engine.Material("Red") { Color = new EngineColor(1f, 0f, 0f) };
        var r = Place(new Vector3(10, 2, 3), red, new Vector3(2, 4, 6));
        var chunk = Assert.Single(StaticBatcher.Build([r]));
        Assert.Equal(24, chunk.VertexCount);
        Assert.Equal(new Vector3(9, 0, 0), chunk.Bounds.Min);
        Assert.Equal(new Vector3(11, 4, 6), chunk.Bounds.Max);
        Assert.All(chunk.Colors, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
        Assert.All(chunk.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Chunks_never_pass_the_vertex_limit_and_keep_every_triangle()
    {
        var renderers = Enumerable.Range(0, 100).Select(i => Place(new Vector3(i % 10, 0, i / 10))).ToList();
        var chunks = StaticBatcher.Build(renderers, maxVertices: 24 * 7);
        Assert.All(chunks, c => Assert.True(c.VertexCount <= 24 * 7));
        Assert.Equal(100 * 36, chunks.Sum(c => c.Indices.Count));
        Assert.All(chunks, c => Assert.All(c.Indices, i => Assert.True(i < c.VertexCount)));
    }

    [Fact]
    public void Far_apart_objects_and_different_kinds_land_in_different_chunks()
    {
        var unlit = new Engine.Material("Lamp") { Unlit = true };
        var a = Place(new Vector3(0, 0, 0));
        var b = Place(new Vector3(1, 0, 1));
        var far = Place(new Vector3(500, 0, 0));
        var lamp = Place(new Vector3(2, 0, 2), unlit);
        var noShadow = Place(new Vector3(3, 0, 3), castShadows: false);
        var chunks = StaticBatcher.Build([a, b, far, lamp, noShadow]);
        Assert.Equal(4, chunks.Count);
        Assert.Single(chunks, c => c.VertexCount == 48);
        Assert.Single(chunks, c => c.Kind.Unlit);
        Assert.Single(chunks, c => !c.Kind.CastShadows);
    }

    [Fact]
    public void A_mirrored_object_keeps_its_faces_turned_outwards()
    {
        var r = Place(Vector3.Zero, scale: new Vector3(-1, 1, 1));
        var chunk = Assert.Single(StaticBatcher.Build([r]));
        for (var t = 0; t < chunk.Indices.Count; t += 3)
        {
            var p0 = chunk.Positions[chunk.Indices[t]];
            var p1 = chunk.Positions[chunk.Indices[t + 1]];
            var p2 = chunk.Positions[chunk.Indices[t + 2]];
            var faceNormal = Vector3.Cross(p1 - p0, p2 - p0);
            var centre = (p0 + p1 + p2) / 3f;
            Assert.True(Vector3.Dot(faceNormal, centre) > 0f, "a triangle faces into the box");
            Assert.True(Vector3.Dot(chunk.Normals[chunk.Indices[t]], centre) > 0f, "a normal points into the box");
        }
    }

    [Fact]
    public void Renderers_without_a_mesh_are_skipped()
    {
        var go = new GameObject("Empty");
        var r = go.AddComponent<MeshRenderer>();
        r.IsStatic = true;
        Assert.Empty(StaticBatcher.Build([r]));
    }
}

public sealed class StaticCellsTests : IDisposable
{
    public StaticCellsTests() => Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });

    public void Dispose() => Runtime.Shutdown();

    private static readonly Engine.Mesh Box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, EngineColor.White).Build("Box");

    private static MeshRenderer At(float x, float z)
    {
        var go = new GameObject("Box");
        go.Transform.LocalPosition = new Vector3(x, 0, z);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.IsStatic = true;
        return r;
    }

    [Fact]
    public void Only_the_cell_whose_renderers_changed_is_rebuilt()
    {
        var cells = new StaticCells();
        var a = At(1, 1);
        var b = At(2, 2);
        var far = At(300, 0);
        Assert.Equal(2, cells.Update([a, b, far]).Count);
        Assert.Empty(cells.Update([a, b, far]));

        var changed = Assert.Single(cells.Update([a, far]));
        Assert.Equal(StaticBatcher.CellOf(a), changed.Cell);
        Assert.Equal([a], changed.Members);

        var gone = Assert.Single(cells.Update([a]));
        Assert.Equal(StaticBatcher.CellOf(far), gone.Cell);
        Assert.Empty(gone.Members);
    }
}
