/*
 * Checks the decisions the renderer takes before it draws: what the camera can see, what each
 * quality level allows, which pixels a viewport covers, how far props are drawn and when a pass is
 * handed over. They are plain calculations on values passed in, so no window or engine is started.
 * The classes share no state, and each expected value can be worked out by hand from the inputs.
 */
using System.Numerics;
using Haulroad.Desktop.Rendering;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.Desktop.Tests;

public sealed class FrustumTests
{
    // A camera at the origin looking down +Z, as raylib builds its matrices.
    private static Frustum Camera(float far = 100f) => Frustum.Perspective(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, far);

    /// <summary>
    /// The view runs from 0.3 to 100 along Z. With 60 degrees as the vertical angle, it reaches
    /// about 5.8 up and 10.3 sideways at z = 10, so 40 up or 50 sideways is outside. At z = 40 the
    /// height is about 23, so -3 fits.
    /// </summary>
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
        // All eight corners of this box lie outside the view, yet its middle crosses it, so
        // testing corners alone would wrongly drop it.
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
        // Edges round to the nearest pixel: 0.78 × 1280 = 998.4 gives 998, and 0.03 × 720 = 21.6
        // gives 22. An empty viewport still gets one pixel, and an oversized one is cut to the
        // window.
        Assert.Equal(new Rect(998, 22, 243, 180), SceneRenderer.PixelRect(new Rect(0.78f, 0.03f, 0.19f, 0.25f), 1280, 720));
        Assert.Equal(new Rect(0, 0, 1, 1), SceneRenderer.PixelRect(new Rect(0, 0, 0, 0), 1280, 720));
        Assert.Equal(new Rect(0, 0, 1280, 720), SceneRenderer.PixelRect(new Rect(-1, -1, 5, 5), 1280, 720));
    }
}

public sealed class DrawDistanceTests
{
    /// <summary>
    /// The cell ends at x = 40 and the cameras below stay within its height and depth, so their
    /// distance is simply x - 40.
    /// </summary>
    private static readonly Engine.BoundingBox Cell = new(new Vector3(0, 0, 0), new Vector3(40, 10, 40));

    /// <summary>
    /// A distance of 0 means no limit. With 170, a camera at 209 is 169 away and sees the props,
    /// while one at 211 is 171 away and does not. A scale of 0.6 shortens the limit to 102, which
    /// lies between 80 (x = 120) and 105 (x = 145).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 5000f, true)]
    [InlineData(170f, 1f, 20f, true)]
    [InlineData(170f, 1f, 209f, true)]
    [InlineData(170f, 1f, 211f, false)]
    [InlineData(170f, 0.6f, 120f, true)]
    [InlineData(170f, 0.6f, 145f, false)]
    public void Props_are_drawn_within_their_distance_of_the_nearest_point_of_their_cell(float drawDistance, float scale, float cameraX, bool drawn) =>
        Assert.Equal(drawn, SceneRenderer.WithinDrawDistance(Cell, drawDistance, scale, new Vector3(cameraX, 2, 20)));

    [Fact]
    public void A_camera_inside_the_cell_always_draws_it() =>
        Assert.True(SceneRenderer.WithinDrawDistance(Cell, 1f, 0.5f, new Vector3(20, 5, 20)));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(170f, 1f)]
    [InlineData(170f, 0.6f)]
    public void Up_to_the_stand_in_distance_the_model_shows_and_beyond_it_its_stand_in_and_never_neither(float layerDistance, float scale)
    {
        // The stand-ins of a cell lie inside the cell's models.
        var standIns = new Engine.BoundingBox(new Vector3(4, 0, 6), new Vector3(33, 8, 37));
        const float StandInFrom = 120f;
        for (var x = 0f; x < 400f; x += 0.5f)
        {
            var camera = new Vector3(x, 2, 25);
            // A layer distance of 0 means unlimited, so it must not reach Math.Min, where it would
            // win and lift the model's own limit.
            var model = SceneRenderer.WithinDrawDistance(Cell, Math.Min(StandInFrom, layerDistance > 0f ? layerDistance : StandInFrom), scale, camera);
            var standIn = SceneRenderer.WithinDrawDistance(standIns, layerDistance, scale, camera, StandInFrom);
            var beyondLayer = layerDistance > 0f && x - standIns.Max.X > layerDistance * scale;
            Assert.True(model || standIn || beyondLayer, $"nothing drawn at x = {x}");
            Assert.Equal(x - 40f <= StandInFrom * scale, model);
        }
    }
}

/// <summary>
/// The answer is the index of the first draw at which the running vertex count reaches the share of
/// the total, or -1 for no hand-over. Five draws of 100 at 0.4 need 200, reached after index 1.
/// With 10, 10 and 980 the share is reached only by the last draw, which gives -1, as do shares of
/// 0 and 1.
/// </summary>
public sealed class HandOverTests
{
    // The opaque chunks' vertex counts in draw order, the share, and the draw the pass is handed over after.
    [Theory]
    [InlineData(new[] { 100, 100, 100, 100, 100 }, 0.4f, 1)]
    [InlineData(new[] { 900, 50, 50 }, 0.4f, 0)]
    [InlineData(new[] { 10, 10, 980 }, 0.4f, -1)]
    [InlineData(new[] { 500, 500 }, 0.5f, 0)]
    [InlineData(new[] { 1000 }, 0.4f, -1)]
    [InlineData(new int[0], 0.4f, -1)]
    [InlineData(new[] { 100, 100, 100 }, 0f, -1)]
    [InlineData(new[] { 100, 100, 100 }, 1f, -1)]
    public void The_pass_is_handed_over_once_the_share_is_set_up_and_never_after_its_last_draw(int[] vertices, float share, int after) =>
        Assert.Equal(after, SceneRenderer.HandOverAfter(vertices, share));
}
