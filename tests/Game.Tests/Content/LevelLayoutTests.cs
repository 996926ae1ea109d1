/*
 * Checks the level data at three depths: layouts as plain data, the objects built from them, and
 * the slope of the ground under the hilly routes. LevelLayoutTests works without booting the
 * engine: it takes a layout by its level number, collects the solids through Obstacles, and
 * samples routes and poses in plan view, where a Vector2's Y holds world Z. LevelBuilderTests
 * boots the engine around each test case, builds the level under a root object and compares the
 * result with the same layout. TerrainGradeTests walks the routes over the terrain's height
 * function and judges the steepest stretch.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Scenes.Levels;
using Haulroad.Game.Scenes.Maps;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Content;

public sealed class LevelLayoutTests
{
    /// <summary>
    /// Level numbers start at 1, and the range follows GameLevels.Count, so an added level is
    /// checked without an edit here.
    /// </summary>
    public static TheoryData<int> Levels => [.. Enumerable.Range(1, GameLevels.Count)];

    /// <summary>
    /// Tags are compared exactly, so the mixed case and odd spellings are part of the rule: a zone
    /// tag that differs by one letter fails.
    /// </summary>
    private static readonly string[] AllowedTags = ["Finish", "Water", "Fuel", "Pick", "Park", "checkpoint", "BarierHit", "Palet", "MiniCameraTrigger", "LoadPoint", "CargoLoad", "Untagged"];

    /// <summary>Surfaces a vehicle drives on or over, not into.</summary>
    private static readonly string[] DriveOver = ["Ground", "Bridge", "CarrierDeck", "CarrierRamp"];

    /// <summary>
    /// Yields world-space solids. A layout with a map uses that map's solids moved to its origin;
    /// one without must supply OwnGround, which is built and moved to its own origin instead. The
    /// sequence is lazy, so callers turn it into a list before testing many points against it.
    /// </summary>
    private static IEnumerable<Solid> Obstacles(LevelLayout l)
    {
        IEnumerable<Solid> map = l.Map is { } id
            ? MapBuilder.GeometryOf(id).Solids.Select(s => s.Offset(MapBuilder.OriginOf(id)))
            : OffRoadMap.Build(l.OwnGround!).Solids.Select(s => s.Offset(l.OwnGroundOrigin));
        // The name filter runs after the props are added, so a ramp or deck placed as a prop is
        // left out just like one belonging to the map.
        return map.Concat(l.Props.SelectMany(LevelBuilder.WorldPropSolids)).Where(s => !DriveOver.Contains(s.Name));
    }

    /// <summary>
    /// Height plays no part: the zone is treated as a rectangle turned by its yaw, and the point's
    /// Y is dropped.
    /// </summary>
    private static bool Inside(ZoneDefinition z, Vector3 p) =>
        new Solid(z.Center, z.Size, z.Yaw).FootprintContains(new Vector2(p.X, p.Z));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Route_starts_at_the_start_pose_and_every_leg_ends_inside_its_goal_zone(int level)
    {
        var l = GameLevels.LayoutOf(level);
        Assert.Equal(level, l.Level);
        Assert.NotEmpty(l.Route);
        var first = l.Route[0].Points[0];
        var start = l.Start.Position;
        // Levels 2, 9 and 13 are exempt from the start check, but their legs are still checked
        // below. The distance is horizontal, so a start pose raised above the ground does not
        // count against it.
        if (level is not (2 or 9 or 13))
            Assert.True(Vector2.Distance(new(first.X, first.Z), new(start.X, start.Z)) < 1.5f, $"level {level}: route starts {first}, vehicle at {start}");
        foreach (var leg in l.Route)
        {
            // A leg with one point has no segment, so the segment loops of the other tests would
            // pass over it without checking anything.
            Assert.True(leg.Points.Count >= 2, $"level {level}: leg to {leg.Goal} needs two points");
            var goal = l.Zone(leg.Goal);
            Assert.True(Inside(goal, leg.Points[^1]), $"level {level}: leg ends at {leg.Points[^1]}, outside {goal.Key} at {goal.Center}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_route_segment_passes_through_a_solid_footprint(int level)
    {
        var l = GameLevels.LayoutOf(level);
        var solids = Obstacles(l).ToList();
        foreach (var leg in l.Route)
        {
            for (var i = 0; i < leg.Points.Count - 1; i++)
            {
                var a = new Vector2(leg.Points[i].X, leg.Points[i].Z);
                var b = new Vector2(leg.Points[i + 1].X, leg.Points[i + 1].Z);
                // Samples lie roughly half a metre apart: 5 m gives 10 steps and 11 samples, while
                // 1.4 m rounds down to 2 steps of 0.7 m. The minimum of 1 keeps a very short
                // segment from dividing by zero below.
                var steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.5f));
                for (var k = 0; k <= steps; k++)
                {
                    var p = Vector2.Lerp(a, b, k / (float)steps);
                    // The 0.9 m margin leaves room around the line, since the route is a path for
                    // a centre point and not for a width.
                    var hit = solids.FirstOrDefault(s => s.FootprintContains(p, 0.9f));
                    // The message is built even when the assertion holds. That works because no
                    // hit yields an empty Solid value, not null, so reading its name does not
                    // throw.
                    Assert.True(hit == default, $"level {level}, leg to {leg.Goal}: {p} runs into {hit.Name} at {hit.Center}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Zones_carry_only_the_tags_the_rules_know_and_the_end_point_exists(int level)
    {
        var l = GameLevels.LayoutOf(level);
        Assert.All(l.Zones, z => Assert.Contains(z.Tag, AllowedTags));
        // Keys must be unique because zones are looked up by key: five zones with four distinct
        // keys fail here.
        Assert.Equal(l.Zones.Count, l.Zones.Select(z => z.Key).Distinct().Count());
        // The end point may name a zone or a marker; either satisfies the rule.
        Assert.True(l.Zones.Any(z => z.Key == l.EndPoint) || l.Markers.ContainsKey(l.EndPoint));
    }

    [Fact]
    public void Each_mission_has_the_zones_its_rules_react_to()
    {
        string[] Tags(int level) => [.. GameLevels.LayoutOf(level).Zones.Select(z => z.Tag)];
        // Level 2 is compared as a whole sequence, so order and number matter. The checks below
        // look at presence or a count and allow further zones.
        Assert.Equal(["Palet", "Palet", "MiniCameraTrigger", "LoadPoint", "CargoLoad"], Tags(2));
        Assert.Equal(3, Tags(3).Count(t => t == "checkpoint"));
        Assert.Contains("Fuel", Tags(4));
        Assert.Equal(["HoodCameraTrigger", "HoodCameraTrigger02"], GameLevels.LayoutOf(5).Zones.Where(z => z.Key.StartsWith("Hood", StringComparison.Ordinal)).Select(z => z.Key));
        Assert.Contains("Pick", Tags(6));
        foreach (var level in new[] { 7, 9, 10 })
            Assert.Contains("Park", Tags(level));
        Assert.Equal(3, Tags(13).Count(t => t == "Park"));
        Assert.Equal(3, Tags(15).Count(t => t == "Park"));
        foreach (var level in new[] { 1, 3, 5, 6, 8, 11, 12, 14 })
            Assert.Contains("Finish", Tags(level));
        // Level 12 brings its own ground in place of a shared map. Obstacles depends on this
        // pairing, because it reads OwnGround when Map is null.
        Assert.Null(GameLevels.LayoutOf(12).Map);
        Assert.NotNull(GameLevels.LayoutOf(12).OwnGround);
    }

    [Fact]
    public void The_parking_course_turns_no_tighter_than_the_heavy_truck_can_and_its_body_clears_every_barrier()
    {
        var l = GameLevels.LayoutOf(5);
        // Single makes the test fail if the course gets a second leg, which the checks below would
        // otherwise not cover.
        var line = l.Route.Single().Points.Select(p => new Vector2(p.X, p.Z)).ToList();

        // Sharp polyline corners would hide a tight turn from the radius check, so every corner is gentle.
        for (var i = 1; i < line.Count - 1; i++)
        {
            var (a, b, c) = (line[i - 1], line[i], line[i + 1]);
            // The angle between the incoming and outgoing directions. Rounding can push the dot
            // product just past 1, where Acos returns NaN, hence the clamp. Two equal points in a
            // row also give NaN, and that fails the comparison.
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(b - a), Vector2.Normalize(c - b)), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(turn <= 20f, $"the route turns {turn:0}° at {b}");
            var cross = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X)));
            // Radius of the circle through the three points: the product of the sides over four
            // times the triangle's area, where cross is twice that area. For (0,0), (5,0), (10,1)
            // cross is 5 and the radius about 25.6 m. Points in a straight line have no such
            // circle and count as infinitely wide.
            var radius = cross < 1e-4f ? float.PositiveInfinity : Vector2.Distance(a, b) * Vector2.Distance(b, c) * Vector2.Distance(a, c) / (2f * cross);
            Assert.True(radius >= 16f, $"the route turns on a {radius:0.0} m radius at {b}");
        }

        // The truck's body, centred on the line and facing along it, keeps a metre from every solid.
        var boxes = VehicleSettings.HeavyTruck.Boxes;
        // Takes the farthest reach from the centre line on either side, so a box centred at 0.2
        // and 2.4 wide gives 1.4. The outline is then symmetric even if the boxes are not.
        var halfWidth = boxes.Max(x => MathF.Abs(x.Center.X) + (x.Size.X / 2));
        var front = boxes.Max(x => x.Center.Z + (x.Size.Z / 2));
        var back = boxes.Min(x => x.Center.Z - (x.Size.Z / 2));
        var outline = new List<Vector2>();
        // Walks both long sides, then both ends, in half-metre steps. The small tolerance keeps
        // the last point when repeated additions drift just past the end.
        for (var z = back; z <= front + 1e-3f; z += 0.5f)
            outline.AddRange([new(-halfWidth, z), new(halfWidth, z)]);
        for (var x = -halfWidth; x <= halfWidth + 1e-3f; x += 0.5f)
            outline.AddRange([new(x, back), new(x, front)]);
        var solids = Obstacles(l).ToList();
        var goal = l.Zone(l.EndPoint);
        for (var i = 0; i < line.Count - 1; i++)
        {
            var dir = Vector2.Normalize(line[i + 1] - line[i]);
            // The direction turned a quarter to the vehicle's right: facing (0,1) gives (1,0).
            var side = new Vector2(dir.Y, -dir.X);
            var steps = (int)(Vector2.Distance(line[i], line[i + 1]) / 0.5f);
            for (var k = 0; k <= steps; k++)
            {
                // A segment under half a metre has zero steps and is sampled at its start alone;
                // the guard avoids 0/0.
                var at = Vector2.Lerp(line[i], line[i + 1], k / (float)Math.Max(1, steps));
                foreach (var o in outline)
                {
                    // Outline Y runs along the truck and X across it: centre (10,20), facing
                    // (0,1), outline point (1.2,3) lands at (11.2,23).
                    var p = at + (dir * o.Y) + (side * o.X);
                    var hit = solids.FirstOrDefault(s => s.FootprintContains(p, 1f));
                    Assert.True(hit == default, $"with its centre at {at} the truck comes within a metre of {hit.Name} at {hit.Center}");
                }

                // The sweep ends once the centre is inside the goal zone, so whatever stands
                // beyond that is not held to the one-metre gap. Because this comes after the
                // outline loop, the first position inside the zone is still checked.
                if (Inside(goal, new Vector3(at.X, 0, at.Y)))
                    return;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Start_poses_and_markers_stand_clear_of_solids(int level)
    {
        var l = GameLevels.LayoutOf(level);
        var solids = Obstacles(l).ToList();
        foreach (var p in l.Markers.Values.Select(m => m.Position).Append(l.Start.Position))
        {
            // A point counts as inside when it lies over the footprint and below the solid's top,
            // so standing on a solid is allowed. With centre height 1 and size 2 the top is 2: a
            // point at 2 passes, one at 1.5 fails.
            var hit = solids.FirstOrDefault(s => s.FootprintContains(new Vector2(p.X, p.Z)) && p.Y < s.Center.Y + (s.Size.Y * 0.5f));
            Assert.True(hit == default, $"level {level}: {p} stands inside {hit.Name}");
        }
    }
}

public sealed class LevelBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each level gets a fresh engine run,
    /// ended by Dispose. Exceptions inside components are set to surface, so they fail the test.
    /// </summary>
    public LevelBuilderTests() => Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });

    public void Dispose() => Runtime.Shutdown();

    public static TheoryData<int> Levels => [.. Enumerable.Range(1, GameLevels.Count)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Building_a_level_creates_its_zones_with_their_names_tags_and_start_state(int level)
    {
        var layout = GameLevels.LayoutOf(level);
        var root = new GameObject("Level" + level);
        var objects = LevelBuilder.Build(layout, root.Transform);
        foreach (var z in layout.Zones)
        {
            var go = objects.Zone(z.Key);
            Assert.Equal(z.Key, go.Name);
            Assert.Equal(z.Tag, go.Tag);
            // Compares the zone's own flag, which a parent's state does not affect.
            Assert.Equal(z.StartsActive, go.ActiveSelf);
            Assert.Same(root.Transform, go.Transform.Parent);
            Assert.True(Vector3.Distance(z.Center, go.Transform.Position) < 0.01f);
            var box = go.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box!.IsTrigger);
        }

        Assert.Equal(level == 12, objects.OwnGround is not null);
        Assert.NotNull(objects.EndPoint);
        // Inactive children are included, so a mesh that starts hidden is held to the vertex limit
        // too.
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.True(r.Mesh is null || r.Mesh.Vertices.Length <= Mesh.MaxVertices));
    }
}

public sealed class TerrainGradeTests
{
    /// <summary>
    /// Listed by hand: another level routed over hills has to be added here to be checked.
    /// </summary>
    public static TheoryData<int> HillyLevels => [1, 6, 10, 12];

    [Theory]
    [MemberData(nameof(HillyLevels))]
    public void Hilly_routes_stay_on_graded_track_a_loaded_truck_can_climb(int level)
    {
        var l = GameLevels.LayoutOf(level);
        var data = l.OwnGround ?? OffRoadLayouts.Hills;
        // Ground data and origin must come from the same source; mixing them would read heights at
        // the wrong place.
        var origin = l.OwnGround is null ? MapBuilder.OriginOf(MapId.OffRoad) : l.OwnGroundOrigin;
        var height = OffRoadMap.HeightFunction(data);
        var worst = 0f;
        foreach (var leg in l.Route)
        {
            for (var i = 0; i < leg.Points.Count - 1; i++)
            {
                // The height function works in the ground's own coordinates, so the origin is
                // subtracted from the world-space route.
                var a = new Vector2(leg.Points[i].X - origin.X, leg.Points[i].Z - origin.Z);
                var b = new Vector2(leg.Points[i + 1].X - origin.X, leg.Points[i + 1].Z - origin.Z);
                var steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 2f));
                // Each pass compares a sample with the next one, so the loop stops before steps: 7
                // m gives 3 stretches of about 2.33 m.
                for (var k = 0; k < steps; k++)
                {
                    var p = Vector2.Lerp(a, b, k / (float)steps);
                    var q = Vector2.Lerp(a, b, (k + 1) / (float)steps);
                    // Bridges carry the track over the carved river bed.
                    if (data.Bridges.Any(br => OffRoadMap.DistanceToSegment(p, br.From, br.To) < 6f || OffRoadMap.DistanceToSegment(q, br.From, br.To) < 6f))
                        continue;
                    // Rise over horizontal run, up or down alike: 0.3 m over 2 m is 0.15, already
                    // too steep. The floor on the run prevents division by zero when both samples
                    // coincide.
                    var grade = MathF.Abs(height(q.X, q.Y) - height(p.X, p.Y)) / MathF.Max(Vector2.Distance(p, q), 1e-3f);
                    worst = MathF.Max(worst, grade);
                }
            }
        }

        Assert.True(worst < 0.15f, $"level {level}: steepest stretch of the route climbs {worst:P0}");
    }
}
