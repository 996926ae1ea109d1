/*
 * Checks what downward and forward rays report: the object, point, distance and normal hit, and
 * which colliders count at that moment. Single casts run against a sloped mesh or a few boxes,
 * with distances worked out from their geometry. Others change the world between casts, by loading
 * scenes or moving, scaling and disabling a collider, to show that no outdated collider answers.
 */
using System.Numerics;
using Xunit;
using static Haulroad.Engine.Tests.Physics.World3;

namespace Haulroad.Engine.Tests.Physics;

public sealed class RaycastTests : EngineTest
{
    private static Mesh Slope()
    {
        // A 20 × 20 quad rising along +Z by 13 % (wound either way; the collider fixes it).
        Vector3[] v = [new(-10, 0, -10), new(10, 0, -10), new(10, 2.6f, 10), new(-10, 2.6f, 10)];
        // By the right-hand rule these triangles face down, so an upward hit normal depends on the
        // collider sorting out the winding. The vertex normals are straight up, so a tilted normal
        // cannot come from them.
        ushort[] i = [0, 1, 2, 0, 2, 3];
        return new Mesh("slope", v, [.. v.Select(_ => Vector3.UnitY)], [.. v.Select(_ => new Color32(255, 255, 255, 255))], i);
    }

    [Fact]
    public void Rays_hit_the_top_of_a_terrain_mesh_from_above()
    {
        var terrain = new GameObject("Terrain") { Layer = 8 };
        terrain.AddComponent<MeshCollider>().Mesh = Slope();

        Assert.True(Engine.Physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, 100f, out var hit));
        Assert.Same(terrain, hit.GameObject);
        // Halfway along the slope the height is 2.6 / 2 = 1.3, which leaves 50 - 1.3 = 48.7 for
        // the distance. The surface rises towards +Z, so its normal leans to -Z, with Y near 0.99.
        Assert.Equal(1.3f, hit.Point.Y, 3);
        Assert.Equal(48.7f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.98f && hit.Normal.Z < 0f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_terrain_reloaded_at_the_same_place_is_the_new_scenes_and_one_moved_or_left_behind_is_gone()
    {
        var slope = Slope();
        // Captured by the scene's build lambda and read at each load, so assigning it later moves
        // the next "Hills". The mesh instance is the same in every load, which would expose a
        // collider kept by mesh and place.
        var at = Vector3.Zero;
        SceneManager.SetBuildList(
        [
            new SceneDefinition("Hills", () =>
            {
                var t = new GameObject("Terrain");
                t.Transform.Position = at;
                t.AddComponent<MeshCollider>().Mesh = slope;
                DynamicBox("Crate", at + new Vector3(0, 4, 0), Vector3.One);
            }),
            new SceneDefinition("Empty", () => _ = new GameObject("Nothing")),
        ]);
        // Casts 5 m to the side of x, still over the 20 m wide slope but clear of the crate
        // standing at its middle.
        static bool Down(float x, out RaycastHit hit) => Engine.Physics.Raycast(new Vector3(x + 5, 50, 0), -Vector3.UnitY, 100f, out hit);

        SceneManager.LoadSceneNow("Hills");
        Assert.True(Down(0, out var first));
        SceneManager.LoadSceneNow("Hills");
        Assert.True(Down(0, out var again));
        // Same mesh and same place, but the hit must belong to the newly loaded object and not the
        // unloaded one.
        Assert.NotSame(first.GameObject, again.GameObject);
        Assert.Equal("Terrain", again.GameObject.Name);
        Assert.Equal(first.Distance, again.Distance, 4);

        // Things still land on it: the crate comes to rest on the slope, not through it.
        FixedSteps(150);
        var crate = GameObject.Find("Crate")!.Transform.Position;
        // The slope is 1.3 high at its middle and the crate's half height is 0.5, so it settles
        // near 1.8; the range allows for tilt and a little sliding.
        Assert.InRange(crate.Y, 1.3f, 2.2f);

        at = new Vector3(100, 0, 0);
        SceneManager.LoadSceneNow("Hills");
        // The moved slope spans x = 90 to 110, so a hit at x = 5 could only come from the old one.
        Assert.False(Down(0, out _));
        Assert.True(Down(100, out _));

        SceneManager.LoadSceneNow("Empty");
        Assert.False(Down(100, out _));
    }

    /// <summary>
    /// A mask has one bit per layer: 1 &lt;&lt; 8 selects layer 8, the terrain's, while 1 &lt;&lt;
    /// 3 has the value 8 but selects layer 3.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, true)]
    [InlineData(1 << 3, false)]
    [InlineData(Engine.Physics.AllLayers, true)]
    public void Layer_masks_choose_what_a_ray_can_hit(int mask, bool hits)
    {
        var terrain = new GameObject("Terrain") { Layer = 8 };
        terrain.AddComponent<MeshCollider>().Mesh = Slope();
        Assert.Equal(hits, Engine.Physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, 100f, out _, mask));
    }

    [Fact]
    public void A_ray_stops_at_the_nearest_box_and_misses_beyond_its_range()
    {
        StaticBox("Near", new Vector3(0, 0, 5), Vector3.One);
        StaticBox("Far", new Vector3(0, 0, 9), Vector3.One);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Equal("Near", hit.GameObject.Name);
        // The near face is at 5 - 0.5 = 4.5, which is also why the cast of length 4 finds nothing.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, out _));
    }

    [Fact]
    public void Moving_scaling_or_disabling_a_static_collider_changes_what_rays_hit()
    {
        var wall = StaticBox("Wall", new Vector3(0, 0, 5), Vector3.One);
        wall.Transform.Position = new Vector3(0, 0, 7);
        // The step lets the moved transform reach the physics world; the face is then at 7 - 0.5 =
        // 6.5.
        FixedSteps(1);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Equal(6.5f, hit.Distance, 3);

        // Tripling the depth puts the face at 7 - 1.5 = 5.5.
        wall.Transform.LocalScale = new Vector3(1, 1, 3);
        FixedSteps(1);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out hit));
        Assert.Equal(5.5f, hit.Distance, 3);

        // Unlike the moves above, switching the object off or on is expected to count at once,
        // with no step in between.
        wall.SetActive(false);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _));
        wall.SetActive(true);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _));
    }
}
