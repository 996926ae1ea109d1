using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Xunit;

namespace Haulroad.Game.Tests.Content;

public sealed class StaticBatchTests
{
    /// <summary>
    /// A unit cube centred on the origin, with 24 vertices and 36 indices, shared by the tests that
    /// merge a ready-made mesh.
    /// </summary>
    private static readonly Mesh Box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("Box");

    public static TheoryData<string> SettingNames => ["Default", "Coarse"];

    /// <summary>
    /// A name other than "Coarse" gives the default settings, so a new entry in SettingNames needs
    /// its own case here.
    /// </summary>
    private static StaticMergeSettings Named(string name) => name == "Coarse" ? StaticMergeSettings.Coarse : StaticMergeSettings.Default;

    /// <summary>
    /// Lists triangles in a fixed order, since merging by cell changes the order in which they come
    /// out. Corner order within a triangle is kept, so a flipped triangle would show up as a
    /// difference. The colour is read from the first corner.
    /// </summary>
    private static (Vector3 A, Vector3 B, Vector3 C, Color32 Colour)[] Triangles(IEnumerable<Mesh> meshes) =>
        [.. meshes.SelectMany(m => Enumerable.Range(0, m.TriangleCount).Select(t =>
            (m.Vertices[m.Indices[3 * t]], m.Vertices[m.Indices[(3 * t) + 1]], m.Vertices[m.Indices[(3 * t) + 2]], m.Colors[m.Indices[3 * t]])))
            .OrderBy(t => t.Item1.X).ThenBy(t => t.Item1.Z).ThenBy(t => t.Item1.Y).ThenBy(t => t.Item2.X).ThenBy(t => t.Item2.Y).ThenBy(t => t.Item2.Z)];

    [Theory]
    [MemberData(nameof(SettingNames))]
    public void Merging_keeps_every_triangle_with_its_corners_and_colour(string settings)
    {
        // A street's worth of parts on both sides of cell edges, some of them props, one large slab across many cells.
        var batch = new StaticBatch("Test", Named(settings));
        // The reference: it receives the same shapes as the batch, but in one plain mesh without
        // cells.
        var source = new MeshBuilder();
        batch.Ground(new Vector3(0, 0, 0)).AddFlat(new Vector3(0, 0, 0), 200f, 30f, Color.FromHex("333333"));
        source.AddFlat(new Vector3(0, 0, 0), 200f, 30f, Color.FromHex("333333"));
        for (var i = 0; i < 30; i++)
        {
            var p = new Vector3((i * 7.3f) - 100f, 1f, (i % 5 * 9f) - 20f);
            // The colour changes with i, so a box that took another one's colour is noticed.
            var colour = new Color(i / 30f, 0.5f, 1f - (i / 30f));
            (i % 3 == 0 ? batch.Prop(p) : batch.At(p)).AddBox(p, new Vector3(2f, 2f, 2f), colour);
            source.AddBox(p, new Vector3(2f, 2f, 2f), colour);
        }

        var chunks = batch.Finish();
        // Exact equality also means that the slab spanning many cells is kept whole, not cut at
        // cell edges.
        Assert.Equal(Triangles([source.Build("Source")]), Triangles(chunks.Select(c => c.Mesh)));
        // Indices must refer to the chunk's own vertices, starting from 0 again in each mesh.
        Assert.All(chunks, c => Assert.All(c.Mesh.Indices, i => Assert.True(i < c.Mesh.Vertices.Length)));
    }

    [Fact]
    public void Main_geometry_is_merged_per_cell_and_props_get_their_own_meshes_with_a_draw_distance()
    {
        var s = StaticMergeSettings.Default;
        var batch = new StaticBatch("Test");
        // Two walls in one cell, one a cell further on, and a prop beside them.
        batch.At(new Vector3(5, 0, 5)).AddBox(new Vector3(5, 2, 5), new Vector3(4, 4, 1), Color.White);
        batch.At(new Vector3(9, 0, 5)).AddBox(new Vector3(9, 2, 5), new Vector3(4, 4, 1), Color.White);
        // One cell size further along X, so this wall falls into the neighbouring cell and must
        // not join the other two.
        batch.At(new Vector3(s.CellSize + 5, 0, 5)).AddBox(new Vector3(s.CellSize + 5, 2, 5), new Vector3(4, 4, 1), Color.White);
        batch.Prop(new Vector3(7, 0, 8)).AddBox(new Vector3(7, 1, 8), new Vector3(1, 2, 1), Color.White);

        var chunks = batch.Finish();
        var props = Assert.Single(chunks, c => c.DrawDistance > 0f);
        Assert.Equal(s.PropDrawDistance, props.DrawDistance);
        Assert.Equal(24, props.Mesh.Vertices.Length);
        // The two walls sharing a cell make 2 × 24 = 48 vertices and the lone wall 24; sorting
        // makes the check independent of chunk order.
        Assert.Equal([24, 48], chunks.Where(c => c.DrawDistance == 0f).Select(c => c.Mesh.Vertices.Length).Order());
    }

    [Theory]
    [InlineData("Default", 2, false)]
    [InlineData("Coarse", 1, true)]
    public void Flat_ground_casts_no_shadow_in_meshes_of_its_own_unless_merged_coarsely(string settings, int meshes, bool groundCasts)
    {
        var batch = new StaticBatch("Test", Named(settings));
        // The slab's top is at 0.15 m and the wall's at 4 m, which lets the height test below tell
        // their chunks apart.
        batch.Ground(new Vector3(5, 0, 5)).AddBox(new Vector3(5, 0.075f, 5), new Vector3(10, 0.15f, 10), Color.White);
        batch.At(new Vector3(5, 0, 5)).AddBox(new Vector3(5, 2, 5), new Vector3(4, 4, 1), Color.White);

        var chunks = batch.Finish();
        Assert.Equal(meshes, chunks.Count);
        var wall = Assert.Single(chunks, c => c.Mesh.Bounds.Max.Y > 1f);
        Assert.True(wall.CastShadows);
        // With default settings the chunk that is not the wall must cast no shadow. With coarse
        // ones the slab is part of the wall's chunk and casts with it.
        Assert.All(chunks, c => Assert.Equal(c == wall || groundCasts, c.CastShadows));
    }

    [Fact]
    public void The_car_carrier_rig_stand_in_lies_inside_the_rig_with_far_fewer_vertices()
    {
        var (detailed, standIn) = Haulroad.Game.Scenes.Levels.LevelBuilder.RigMeshes;
        var (d, s) = (detailed.Bounds, standIn.Bounds);
        Assert.True(Vector3.Min(d.Min, s.Min) == d.Min && Vector3.Max(d.Max, s.Max) == d.Max, $"{s} outside {d}");
        Assert.True(standIn.Vertices.Length * 2 <= detailed.Vertices.Length, $"{standIn.Vertices.Length} of {detailed.Vertices.Length}");
    }

    [Fact]
    public void Ground_merges_in_larger_cells_than_what_stands_on_it()
    {
        var s = StaticMergeSettings.Default;
        Assert.True(s.GroundCell > s.CellSize);
        var batch = new StaticBatch("Test");
        // Slabs and walls in the middle of three neighbouring main cells, all inside one ground cell.
        for (var i = 0; i < 3; i++)
        {
            // Centres at 0.5, 1.5 and 2.5 cells. The expected single ground chunk depends on these
            // three cells fitting into one ground cell, so a change to either size can upset this
            // set-up.
            var p = new Vector3((i + 0.5f) * s.CellSize, 0, 5);
            batch.Ground(p).AddBox(p with { Y = 0.075f }, new Vector3(10, 0.15f, 10), Color.White);
            batch.At(p).AddBox(p with { Y = 2f }, new Vector3(4, 4, 1), Color.White);
        }

        var chunks = batch.Finish();
        Assert.Single(chunks, c => !c.CastShadows);
        Assert.Equal(3, chunks.Count(c => c.CastShadows));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_detailed_model_gives_way_to_its_stand_in_at_the_stand_in_distance(bool prop)
    {
        var s = StaticMergeSettings.Default;
        var batch = new StaticBatch("Test");
        var (detailed, standIn) = batch.Detailed(new Vector3(5, 0, 5), prop);
        detailed.AddBox(new Vector3(5, 2, 5), new Vector3(2, 4, 2), Color.White);
        standIn!.AddBox(new Vector3(5, 2, 5), new Vector3(1, 3, 1), Color.White);

        var chunks = batch.Finish();
        Assert.Equal(2, chunks.Count);
        var near = Assert.Single(chunks, c => c.DrawFrom == 0f);
        var far = Assert.Single(chunks, c => c.DrawFrom > 0f);
        Assert.Equal(s.StandInDistance, near.DrawDistance);
        Assert.Equal(s.StandInDistance, far.DrawFrom);
        Assert.Equal(prop ? s.PropDrawDistance : 0f, far.DrawDistance);
        Assert.True(near.CastShadows && far.CastShadows);
    }

    public static TheoryData<string> SmallProps => ["lamp", "traffic light", "parked car"];

    [Theory]
    [MemberData(nameof(SmallProps))]
    public void A_small_prop_gives_way_to_a_much_lighter_stand_in_inside_it(string prop)
    {
        var s = StaticMergeSettings.Default;
        var batch = new StaticBatch("Test");
        // Rotation comes first, so the prop turns about its own axis and is then moved into place.
        // The angle is off the axes, so the bounds check below also covers a turned prop.
        var at = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0.15f, 5);
        var builders = batch.SmallProp(new Vector3(5, 0, 5));
        Assert.NotNull(builders.StandIn);
        switch (prop)
        {
            case "lamp": PropModels.StreetLight(builders, at); break;
            case "traffic light": PropModels.TrafficLight(builders, at); break;
            // The parked car is the default case, so a name added to SmallProps needs a case of
            // its own or it tests the car again.
            default: PropModels.ParkedCar(builders, at, Palette.TruckCabs[0]); break;
        }

        var chunks = batch.Finish();
        var near = Assert.Single(chunks, c => c.DrawFrom == 0f);
        var far = Assert.Single(chunks, c => c.DrawFrom > 0f);
        Assert.Equal((s.SmallPropStandInDistance, s.SmallPropStandInDistance, s.PropDrawDistance), (near.DrawDistance, far.DrawFrom, far.DrawDistance));
        // Inside its model's bounds, so that where the model is too far to draw, its stand-in is near enough.
        var (m, f) = (near.Mesh.Bounds, far.Mesh.Bounds);
        Assert.True(Vector3.Min(m.Min, f.Min) == m.Min && Vector3.Max(m.Max, f.Max) == m.Max, $"{f.Min}..{f.Max} leaves {m.Min}..{m.Max}");
        Assert.InRange(far.Mesh.Vertices.Length, 1, near.Mesh.Vertices.Length / 2);
    }

    [Fact]
    public void Coarse_settings_keep_no_stand_ins_and_draw_the_detailed_model_to_the_horizon()
    {
        var batch = new StaticBatch("Test", StaticMergeSettings.Coarse);
        Assert.Null(batch.SmallProp(new Vector3(5, 0, 5)).StandIn);
        var (detailed, standIn) = batch.Detailed(new Vector3(5, 0, 5), prop: true);
        Assert.Null(standIn);
        detailed.AddBox(new Vector3(5, 2, 5), new Vector3(2, 4, 2), Color.White);
        var chunk = Assert.Single(batch.Finish());
        Assert.Equal((0f, 0f), (chunk.DrawDistance, chunk.DrawFrom));
    }

    [Fact]
    public void Coarse_settings_keep_props_in_the_main_geometry_drawn_to_the_horizon()
    {
        var batch = new StaticBatch("Test", StaticMergeSettings.Coarse);
        batch.Prop(new Vector3(3, 0, 3)).AddBox(new Vector3(3, 1, 3), Vector3.One, Color.White);
        batch.At(new Vector3(5, 0, 5)).AddBox(new Vector3(5, 1, 5), Vector3.One, Color.White);
        var chunk = Assert.Single(batch.Finish());
        Assert.Equal(0f, chunk.DrawDistance);
        // Two boxes of 24 vertices in one mesh show that the prop was merged with the main
        // geometry.
        Assert.Equal(48, chunk.Mesh.Vertices.Length);
    }

    [Fact]
    public void No_merged_mesh_passes_the_16_bit_limit()
    {
        // Far more vertices than one mesh holds, all in one cell.
        var batch = new StaticBatch("Test");
        // The cell follows from the position given to At, not from where the box lies, so the 6000
        // boxes share one cell.
        for (var i = 0; i < 6000; i++)
            batch.At(Vector3.Zero).AddBox(new Vector3(i % 30, i / 300, (i / 30) % 10), new Vector3(0.5f, 0.5f, 0.5f), Color.White);
        batch.AddMesh(Box, Matrix4x4.CreateTranslation(1, 0, 1));

        var chunks = batch.Finish();
        // 6001 boxes × 24 vertices make 144,024. A 16-bit index reaches 65,536 vertices, so at
        // least three meshes are needed.
        Assert.True(chunks.Count > 2);
        Assert.All(chunks, c => Assert.InRange(c.Mesh.Vertices.Length, 3, Mesh.MaxVertices));
        // The index total shows that no triangle was lost or doubled where the geometry was split.
        Assert.Equal(6001 * 36, chunks.Sum(c => c.Mesh.Indices.Length));
    }

    [Theory]
    [MemberData(nameof(SettingNames))]
    public void A_mirrored_mesh_keeps_its_faces_turned_outwards_and_takes_its_placement(string settings)
    {
        var batch = new StaticBatch("Test", Named(settings));
        // The negative X scale mirrors the box, which reverses the corner order of its triangles;
        // the batch has to turn them back. Scaling comes before the move, so the half-width of 0.5
        // becomes 1 and X runs from 9 to 11.
        batch.AddMesh(Box, Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateTranslation(10, 0, 10));
        var m = Assert.Single(batch.Finish()).Mesh;
        Assert.Equal(new BoundingBox(new Vector3(9, -0.5f, 9.5f), new Vector3(11, 0.5f, 10.5f)), m.Bounds);
        var centre = new Vector3(10, 0, 10);
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var (p0, p1, p2) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
            var faceCentre = ((p0 + p1 + p2) / 3f) - centre;
            // Corner order and stored normals are checked separately, since culling uses the first
            // and lighting the second, and one can be right while the other is wrong.
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), faceCentre) > 0f, "a triangle faces into the box");
            Assert.True(Vector3.Dot(m.Normals[m.Indices[t]], faceCentre) > 0f, "a normal points into the box");
        }
    }
}
