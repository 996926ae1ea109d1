using System.Numerics;
using Haulroad.Desktop.Rendering;
using Haulroad.Engine;
using Xunit;
using BoundingBox = Haulroad.Engine.BoundingBox;

namespace Haulroad.Desktop.Tests;

public sealed class OcclusionTests
{
    // Eye 2 m up at the origin, looking down +Z, as raylib builds its matrices.
    private static readonly Vector3 Eye = new(0, 2, 0);

    private static OcclusionBuffer View(params OccluderBox[] walls)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(Frustum.Perspective(Eye, Eye + Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 600f).Matrix);
        var corners = new Vector3[8];
        foreach (var w in walls)
        {
            for (var i = 0; i < 8; i++)
                corners[i] = w.Corner(i, Matrix4x4.Identity);
            buffer.AddOccluder(corners);
        }

        return buffer;
    }

    private static BoundingBox Box(float x, float y, float z, float half) => new(new Vector3(x - half, y - half, z - half), new Vector3(x + half, y + half, z + half));

    // A building front 30 m wide and 10 m tall, 20 m ahead.
    private static readonly OccluderBox Wall = new(new Vector3(0, 5, 20), new Vector3(30, 10, 2));

    [Theory]
    [InlineData(0f, 2f, 40f, true)] // straight behind it
    [InlineData(0f, 40f, 60f, false)] // peeking over the top
    [InlineData(30f, 2f, 40f, false)] // round its side
    [InlineData(0f, 2f, 10f, false)] // in front of it
    [InlineData(0f, 2f, 20f, false)] // through it
    [InlineData(0f, 2f, -10f, false)] // behind the eye
    public void A_box_is_hidden_only_when_wholly_behind_the_wall(float x, float y, float z, bool hidden) =>
        Assert.Equal(hidden, View(Wall).Hides(Box(x, y, z, 2f)));

    [Fact]
    public void Walls_that_the_eye_is_in_or_that_reach_past_the_near_plane_hide_nothing()
    {
        var behind = Box(0, 2, 40, 2f);
        Assert.False(View(new OccluderBox(Eye, new Vector3(4, 4, 4))).Hides(behind));
        Assert.False(View(new OccluderBox(new Vector3(0, 2, 15), new Vector3(30, 10, 30.2f))).Hides(behind));
        Assert.False(View().Hides(behind));
    }

    [Fact]
    public void Two_walls_side_by_side_hide_what_neither_hides_alone()
    {
        // They overlap a little: the outline of each covers whole cells only.
        var left = new OccluderBox(new Vector3(-6.5f, 5, 20), new Vector3(14, 10, 2));
        var right = new OccluderBox(new Vector3(6.5f, 5, 20), new Vector3(14, 10, 2));
        var wide = new BoundingBox(new Vector3(-8, 0, 50), new Vector3(8, 4, 52));
        Assert.False(View(left).Hides(wide));
        Assert.False(View(right).Hides(wide));
        Assert.True(View(left, right).Hides(wide));
    }

    /// <summary>
    /// Random streets of turned buildings and random boxes: wherever a box is called hidden, every sampled point of
    /// it in the picture must lie behind some building as a ray from the eye sees it.
    /// </summary>
    [Fact]
    public void A_hidden_box_is_behind_a_wall_at_every_point()
    {
        var rng = new Random(17);
        var hiddenSeen = 0;
        for (var scene = 0; scene < 60; scene++)
        {
            var walls = new OccluderBox[6];
            for (var i = 0; i < walls.Length; i++)
            {
                var size = new Vector3(4 + (rng.NextSingle() * 20), 3 + (rng.NextSingle() * 30), 4 + (rng.NextSingle() * 20));
                var at = new Vector3((rng.NextSingle() - 0.5f) * 60, size.Y * 0.5f, 8 + (rng.NextSingle() * 60));
                walls[i] = new OccluderBox(at, size, rng.NextSingle() * 360f);
            }

            var view = View(walls);
            var sight = Frustum.Perspective(Eye, Eye + Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 600f);
            for (var b = 0; b < 80; b++)
            {
                var c = new Vector3((rng.NextSingle() - 0.5f) * 120, rng.NextSingle() * 30, rng.NextSingle() * 150);
                var h = new Vector3(0.5f + (rng.NextSingle() * 8), 0.5f + (rng.NextSingle() * 6), 0.5f + (rng.NextSingle() * 8));
                var box = new BoundingBox(c - h, c + h);
                if (!view.Hides(box))
                    continue;
                hiddenSeen++;
                for (var s = 0; s < 200; s++)
                {
                    var p = box.Min + (new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * (box.Max - box.Min));
                    if (s < 8)
                        p = new Vector3((s & 1) != 0 ? box.Max.X : box.Min.X, (s & 2) != 0 ? box.Max.Y : box.Min.Y, (s & 4) != 0 ? box.Max.Z : box.Min.Z);
                    // What is out of the picture is not drawn anyway.
                    Assert.True(!sight.Contains(p) || walls.Any(w => Blocks(w, Eye, p)), $"scene {scene}: point {p} of a hidden box is in sight");
                }
            }
        }

        Assert.True(hiddenSeen > 50, $"only {hiddenSeen} boxes were hidden: the fixture shows nothing");
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the wall before its end.</summary>
    private static bool Blocks(OccluderBox wall, Vector3 from, Vector3 to)
    {
        // Into the wall's own frame, then a slab test.
        var turn = Matrix4x4.CreateRotationY(-wall.YawDegrees * MathF.PI / 180f);
        var a = Vector3.Transform(from - wall.Center, turn);
        var d = Vector3.Transform(to - wall.Center, turn) - a;
        var half = wall.Size * 0.5f;
        float t0 = 0f, t1 = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = a[axis];
            var v = d[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -half[axis] || o > half[axis])
                    return false;
                continue;
            }

            var ta = (-half[axis] - o) / v;
            var tb = (half[axis] - o) / v;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
        }

        return t0 <= t1 && t0 < 1f;
    }
}
