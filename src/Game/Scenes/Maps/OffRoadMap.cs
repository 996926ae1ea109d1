/*
 * Turns one OffRoadData into a MapGeometry through a single height formula, Height. Build samples
 * it on a grid that feeds both the drawn ground and the collider, then wraps it in a function that
 * sets bridges, buildings, fences, figures, trees and boulders on the ground. Two collectors pass
 * through the steps: a StaticBatch for what is drawn and a list of solids for what can be hit, so
 * a prop stops a vehicle only if its step also adds a solid. Nothing is kept between calls, and
 * scatter comes from hashes of an index and the map's seed rather than a running random generator.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>Builds hilly terrain, tracks, the river and the farm from an <see cref="OffRoadData"/>.</summary>
public static class OffRoadMap
{
    public static OffRoadData Hills => OffRoadLayouts.Hills;

    /// <summary>The ground height function of a hilly map (map-local x, z).</summary>
    public static Func<float, float, float> HeightFunction(OffRoadData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        return (x, z) => Height(d, x, z);
    }

    /// <summary>
    /// Long, low waves that tracks and pads follow. The height stays within 3.5 m of zero and the
    /// grade within about 3 percent, since the slopes are at most 2/90 along x and 1.5/70 along z.
    /// </summary>
    private static float Gentle(float x, float z) => (2.0f * MathF.Sin(x / 90f)) + (1.5f * MathF.Cos(z / 70f));

    /// <summary>
    /// A line of fewer than two points yields float.MaxValue, which callers read as "far away", so
    /// an empty river carves nothing.
    /// </summary>
    internal static float DistanceToPolyline(Vector2 p, Vector2[] line)
    {
        var best = float.MaxValue;
        for (var i = 0; i < line.Length - 1; i++)
            best = MathF.Min(best, DistanceToSegment(p, line[i], line[i + 1]));
        return best;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t keeps the nearest point between the ends, and the tiny minimum avoids
        // dividing by zero when a and b coincide. For p (3, 4), a (0, 0) and b (10, 0), t is 0.3
        // and the distance 4.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static float TrackDistance(OffRoadData d, Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var t in d.Tracks)
            best = MathF.Min(best, DistanceToPolyline(p, t));
        return best;
    }

    /// <summary>
    /// Measured from the rim, so it is negative inside a pad: with radius 42, a point 50 m from the
    /// centre gives 8 and the centre itself gives -42.
    /// </summary>
    private static float PadDistance(OffRoadData d, Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var pad in d.Pads)
            best = MathF.Min(best, Vector2.Distance(p, pad.Centre) - pad.Radius);
        return best;
    }

    /// <summary>
    /// The order of the layers matters: hills and rim first, then flattening toward the gentle
    /// ground near tracks and pads, and the river last. Because the river comes last it cuts
    /// through tracks as well, which is why a crossing needs a bridge.
    /// </summary>
    private static float Height(OffRoadData d, float x, float z)
    {
        var p = new Vector2(x, z);
        var gentle = Gentle(x, z);
        // The power must get a non-negative n, or the result is NaN. It widens valleys and
        // sharpens peaks: with HillHeight 26, an n of 0.5 adds about 13.7 m before the 2 m is
        // taken off.
        var n = Noise.Fractal((x / 85f) + 50f, (z / 85f) + 50f, d.Seed);
        var hills = gentle + (d.HillHeight * MathF.Pow(n, 1.6f) * 1.6f) - 2f;
        // The larger of the two axis distances gives a square rim, which climbs 45 m over the last
        // 55 m before the map's edge.
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        hills += 45f * Noise.SmoothStep(d.HalfSize - 55f, d.HalfSize, edge);
        // Zero or less means on a track or pad, where the ground is purely gentle; the full hills
        // return 28 m further out.
        var near = MathF.Min(TrackDistance(d, p) - d.TrackHalfWidth, PadDistance(d, p));
        var h = gentle + ((hills - gentle) * Noise.SmoothStep(0f, 28f, near));
        var river = DistanceToPolyline(p, d.River);
        var bed = d.WaterLevel - 1.8f;
        // With a half width of 10, the bed is flat to 8 m from the centre line and the banks end
        // at 32 m. Both ends of the bridge in Hills lie exactly 32 m out, on uncarved ground.
        return bed + ((h - bed) * Noise.SmoothStep(d.RiverHalfWidth - 2f, d.RiverHalfWidth + 22f, river));
    }

    public static MapGeometry Build(OffRoadData d, bool buildsVisuals = true)
    {
        ArgumentNullException.ThrowIfNull(d);
        // Only the batch learns whether visuals are wanted. Every later step runs either way, so
        // solids, water and collider come out the same in both cases.
        var batch = new StaticBatch(d.Name, buildsVisuals: buildsVisuals);
        var solids = new List<Solid>();
        // The cast drops a fraction, so HalfSize * 2 should be a multiple of Cell for the grid to
        // reach the far edges. Hills gives 600 / 5 = 120 cells.
        var cells = (int)(2 * d.HalfSize / d.Cell);
        var heights = new float[cells + 1, cells + 1];
        for (var i = 0; i <= cells; i++)
        {
            for (var k = 0; k <= cells; k++)
                heights[i, k] = Height(d, -d.HalfSize + (i * d.Cell), -d.HalfSize + (k * d.Cell));
        }

        // Index i runs along x and k along z. Drawn ground and collider both take their corners
        // from here, which keeps them on the same points.
        Vector3 P(int i, int k) => new(-d.HalfSize + (i * d.Cell), heights[i, k], -d.HalfSize + (k * d.Cell));
        // Each mix paints over the ones before it: grass, pads, slopes, sand, riverbed, and dirt
        // last so a track stays visible on any ground. The slope steps have their limits reversed
        // because n.Y falls as ground steepens; the first begins at 0.9, about 26 degrees.
        Color ColourOf(Vector3 c, Vector3 n)
        {
            var p = new Vector2(c.X, c.Z);
            var v = Noise.Value(c.X / 9f, c.Z / 9f, d.Seed + 5);
            var track = TrackDistance(d, p);
            // With a half width of 4.5, full dirt reaches 3 m from the centre line and fades out
            // at 7 m.
            var dirt = 1f - Noise.SmoothStep(d.TrackHalfWidth - 1.5f, d.TrackHalfWidth + 2.5f, track);
            // Blend by height and slope rather than cut at thresholds, so banks shade gradually.
            var high = Noise.SmoothStep(10f, 30f, c.Y);
            var colour = Palette.Mix(Palette.Mix(Palette.Grass, Palette.GrassDark, v), Palette.Mix(Palette.GrassDry, Palette.Rock, v * 0.3f), high * 0.7f);
            if (PadDistance(d, p) < 0)
                colour = Palette.Mix(Palette.GrassDry, Palette.Grass, v * 0.6f);
            colour = Palette.Mix(colour, Palette.Mix(Palette.GrassDark, Palette.Rock, 0.3f), Noise.SmoothStep(0.9f, 0.75f, n.Y));
            colour = Palette.Mix(colour, Palette.Mix(Palette.Rock, Palette.ConcreteDark, v), Noise.SmoothStep(0.72f, 0.55f, n.Y));
            colour = Palette.Mix(colour, Palette.Sand, 1f - Noise.SmoothStep(d.WaterLevel + 0.8f, d.WaterLevel + 3.0f, c.Y));
            colour = Palette.Mix(colour, Palette.Riverbed, 1f - Noise.SmoothStep(d.WaterLevel - 0.8f, d.WaterLevel + 0.4f, c.Y));
            return Palette.Mix(colour, Palette.Mix(Palette.Dirt, Palette.DirtDark, v * 0.7f), dirt);
        }

        for (var k = 0; k < cells; k++)
        {
            for (var i = 0; i < cells; i++)
            {
                var p00 = P(i, k);
                batch.At(p00).AddGridCell(p00, P(i + 1, k), P(i + 1, k + 1), P(i, k + 1), ColourOf);
            }
        }

        var collider = TerrainCollider(d.Name, cells, P);
        var heightAt = HeightFunction(d);

        // The river's surface and its "Water" zones, one per stretch.
        var water = new List<Solid>();
        for (var s = 0; s < d.River.Length - 1; s++)
        {
            var a = d.River[s];
            var b = d.River[s + 1];
            var mid = (a + b) * 0.5f;
            var len = Vector2.Distance(a, b);
            // Vector2.Y holds z here, so a stretch running toward +Z has yaw 0 and one toward +X
            // has 90.
            var yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * MathUtil.Rad2Deg;
            var width = 2 * (d.RiverHalfWidth + 5f);
            var centre = new Vector3(mid.X, d.WaterLevel, mid.Y);
            // The extra length makes neighbouring stretches overlap, which covers the wedge that
            // would open at a bend.
            batch.At(centre, Materials.Water).AddFlat(centre, width, len + (width * 0.5f), Palette.Water, yaw);
            // The box top lies 0.4 m under the surface and its bottom 6.4 m under, past the bed at
            // 1.8 m, so the trigger needs something to dip in rather than skim the surface.
            water.Add(new Solid(new Vector3(mid.X, d.WaterLevel - 3.4f, mid.Y), new Vector3(2 * (d.RiverHalfWidth + 1f), 6f, len + d.RiverHalfWidth), yaw, "Water", "Water"));
        }

        foreach (var br in d.Bridges)
            Bridge(batch, solids, br, heightAt, d.WaterLevel);

        foreach (var bs in d.Buildings)
        {
            // The layout's Y is replaced. The base sinks 0.2 m to hide gaps on uneven ground, and
            // the drawn height grows by the same amount to keep the roof at Size.Y above the
            // ground.
            var pos = bs.Position with { Y = heightAt(bs.Position.X, bs.Position.Z) - 0.2f };
            var wall = bs.Kind is BuildingKind.Barn ? Palette.Brick : Palette.Facades[bs.Colour % Palette.Facades.Length];
            PropModels.Building(batch.Building(pos), PropModels.Place(pos, bs.Yaw), bs.Kind, bs.Size + new Vector3(0, 0.2f, 0), wall, bs.Kind is BuildingKind.Workshop ? Palette.RoofGrey : Palette.Roof);
            batch.Occluder(pos + new Vector3(0, (bs.Size.Y + 0.2f) * 0.5f, 0), bs.Size + new Vector3(0, 0.2f, 0), bs.Yaw);
            solids.Add(new Solid(pos + new Vector3(0, bs.Size.Y * 0.5f, 0), bs.Size, bs.Yaw, Name: bs.Kind.ToString()));
        }

        foreach (var fence in d.Fences)
        {
            // Only consecutive points are joined, so a closed paddock must repeat its first point
            // at the end.
            for (var i = 0; i < fence.Length - 1; i++)
            {
                var a = new Vector3(fence[i].X, heightAt(fence[i].X, fence[i].Y), fence[i].Y);
                var b = new Vector3(fence[i + 1].X, heightAt(fence[i + 1].X, fence[i + 1].Y), fence[i + 1].Y);
                PropModels.Fence(batch.At(a), a, b, Palette.Wood);
                var dd = b - a;
                solids.Add(new Solid(((a + b) * 0.5f) + new Vector3(0, 0.6f, 0), new Vector3(0.2f, 1.2f, dd.Length()), MathF.Atan2(dd.X, dd.Z) * MathUtil.Rad2Deg, Name: "Fence"));
            }
        }

        // Cows and people are drawn only; no solid is added, so vehicles pass through them.
        foreach (var (pos, yaw) in d.Cows)
        {
            var at = new Vector3(pos.X, heightAt(pos.X, pos.Y), pos.Y);
            batch.Prop(at).AddMesh(Figures.CowMesh, PropModels.Place(at, yaw));
        }

        var person = 0;
        foreach (var (pos, yaw) in d.People)
        {
            var at = new Vector3(pos.X, heightAt(pos.X, pos.Y), pos.Y);
            batch.Prop(at).AddMesh(Figures.StandingMesh(person++), PropModels.Place(at, yaw));
        }

        // Hay bales and a trough by the barn; drums at the workshop.
        foreach (var bs in d.Buildings)
        {
            if (bs.Kind == BuildingKind.Barn)
            {
                for (var t = 0; t < 5; t++)
                {
                    // Five bales stand in a row 3 m beyond the barn's -X side, 1.9 m apart. The
                    // offset follows the map's axes and ignores the barn's yaw.
                    var p = bs.Position + new Vector3(-bs.Size.X * 0.5f - 3f, 0, -4f + (t * 1.9f));
                    p.Y = heightAt(p.X, p.Z);
                    batch.Prop(p).AddCylinder(p + new Vector3(-0.6f, 0.6f, 0), p + new Vector3(0.6f, 0.6f, 0), 0.6f, 10, Palette.GrassDry);
                }
            }
        }

        Trees(d, batch, solids, heightAt);
        Boulders(d, batch, heightAt);
        return new MapGeometry
        {
            Chunks = batch.Finish(),
            Solids = solids,
            Water = water,
            TerrainCollider = collider,
            HeightAt = heightAt,
            Bounds = new BoundingBox(new Vector3(-d.HalfSize, -10, -d.HalfSize), new Vector3(d.HalfSize, 60, d.HalfSize)),
        };
    }

    /// <summary>
    /// Indices are ushort, so n * n may not exceed 65536, which allows at most 255 cells a side.
    /// Hills uses 121 * 121 = 14641 points; check this before shrinking Cell or enlarging a map.
    /// </summary>
    private static Mesh TerrainCollider(string name, int cells, Func<int, int, Vector3> point)
    {
        var n = cells + 1;
        var verts = new Vector3[n * n];
        for (var k = 0; k < n; k++)
        {
            for (var i = 0; i < n; i++)
                verts[(k * n) + i] = point(i, k);
        }

        var idx = new List<ushort>(cells * cells * 6);
        for (var k = 0; k < cells; k++)
        {
            for (var i = 0; i < cells; i++)
            {
                // Points are stored row by row along x. With n = 121, cell i = 2, k = 1 has a =
                // 123, b = 124, c = 245 and e = 244.
                var a = (ushort)((k * n) + i);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + n + 1);
                var e = (ushort)(a + n);
                // (b - a) × (c - a) points up for a, e, c and a, c, b with +X right and +Z forward.
                idx.AddRange([a, e, c, a, c, b]);
            }
        }

        var normals = Enumerable.Repeat(Vector3.UnitY, verts.Length).ToArray();
        var colours = Enumerable.Repeat(new Color32(255, 255, 255), verts.Length).ToArray();
        return new Mesh(name + "_Collider", verts, normals, colours, [.. idx]);
    }

    /// <summary>
    /// The two ends must differ, because the pillar loop steps by a share of the length.
    /// </summary>
    private static void Bridge(StaticBatch batch, List<Solid> solids, BridgeSpec br, Func<float, float, float> heightAt, float waterLevel)
    {
        var a = new Vector3(br.From.X, heightAt(br.From.X, br.From.Y), br.From.Y);
        var b = new Vector3(br.To.X, heightAt(br.To.X, br.To.Y), br.To.Y);
        var d = b - a;
        var len = d.Length();
        var flat = new Vector2(d.X, d.Z).Length();
        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        // A positive turn about X tips +Z down, hence the minus for a rising deck. In Hills the
        // far end is about 1.1 m higher over 64 m, giving roughly -1 degree.
        var pitch = -MathF.Atan2(d.Y, flat) * MathUtil.Rad2Deg;
        var mid = (a + b) * 0.5f;
        // The right-hand factor applies first: pitch about the bridge's own X axis, then yaw.
        var rot = MathUtil.YawDegrees(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad);
        // The deck is lowered by half of this and raised 0.05 m, so its top lies 5 cm above the
        // line between the two ends.
        const float thick = 0.6f;
        // The deck overlaps the banks so there is no lip where the track meets it.
        var deck = new Solid(mid + Vector3.Transform(new Vector3(0, -thick * 0.5f, 0), rot) + new Vector3(0, 0.05f, 0), new Vector3(7f, thick, len + 6f), yaw, Name: "Bridge", Pitch: pitch);
        solids.Add(deck);
        var g = batch.At(mid);
        g.AddBox(deck.Center, deck.Size, Palette.Wood, rot);
        for (var t = -len * 0.5f; t < len * 0.5f; t += 1.2f)
            g.AddBox(mid + Vector3.Transform(new Vector3(0, 0.06f, t), rot), new Vector3(6.8f, 0.04f, 0.12f), Palette.WoodDark, rot);
        foreach (var s in new[] { -1f, 1f })
        {
            g.AddBox(mid + Vector3.Transform(new Vector3(s * 3.3f, 0.9f, 0), rot), new Vector3(0.18f, 0.18f, len + 2f), Palette.BarrierRed, rot);
            for (var t = -len * 0.5f; t <= len * 0.5f; t += 3f)
                g.AddBox(mid + Vector3.Transform(new Vector3(s * 3.3f, 0.45f, t), rot), new Vector3(0.16f, 0.9f, 0.16f), Palette.BarrierWhite, rot);
            solids.Add(new Solid(mid + Vector3.Transform(new Vector3(s * 3.4f, 0.6f, 0), rot), new Vector3(0.3f, 1.2f, len), yaw, Name: "BridgeRail", Pitch: pitch));
        }

        // Three rows of two pillars, at -0.3, 0 and 0.3 of the length. Their feet go 3 m below the
        // water level, 1.2 m deeper than the bed, so none hangs free in midstream.
        for (var t = -len * 0.3f; t <= len * 0.3f; t += len * 0.3f)
        {
            var top = mid + Vector3.Transform(new Vector3(0, -thick, t), rot);
            foreach (var s in new[] { -1f, 1f })
                g.AddCylinder(new Vector3(top.X, waterLevel - 3f, top.Z) + Vector3.Transform(new Vector3(s * 2.6f, 0, 0), rot), top + Vector3.Transform(new Vector3(s * 2.6f, 0, 0), rot), 0.45f, 8, Palette.Concrete);
        }
    }

    /// <summary>Grey boulders on the hillsides, clear of tracks and water (scenery: they sit where trucks rarely go).</summary>
    private static void Boulders(OffRoadData d, StaticBatch batch, Func<float, float, float> heightAt)
    {
        // A rejected spot is not tried again, so TreeCount / 3 is an upper limit: 106 for Hills.
        for (var i = 0; i < d.TreeCount / 3; i++)
        {
            var x = (Noise.Hash(i, 7, d.Seed + 40) * 2f - 1f) * (d.HalfSize - 20f);
            var z = (Noise.Hash(i, 8, d.Seed + 40) * 2f - 1f) * (d.HalfSize - 20f);
            var p = new Vector2(x, z);
            if (TrackDistance(d, p) < 40f || DistanceToPolyline(p, d.River) < d.RiverHalfWidth + 8f || PadDistance(d, p) < 20f)
                continue;
            var r = 0.8f + (Noise.Hash(i, 9, d.Seed) * 1.8f);
            var y = heightAt(x, z);
            var yaw = Noise.Hash(i, 10, d.Seed) * MathF.Tau;
            var c = Palette.Mix(Palette.Rock, Palette.ConcreteDark, Noise.Hash(i, 11, d.Seed));
            var rot = Quaternion.CreateFromYawPitchRoll(yaw, 0.2f, 0.1f);
            batch.At(new Vector3(x, y, z)).AddHexahedron(
            [
                new Vector3(x, y, z) + Vector3.Transform(new Vector3(-r, -0.3f * r, -r * 0.8f), rot),
                new Vector3(x, y, z) + Vector3.Transform(new Vector3(r * 0.9f, -0.3f * r, -r), rot),
                new Vector3(x, y, z) + Vector3.Transform(new Vector3(r, -0.3f * r, r * 0.7f), rot),
                new Vector3(x, y, z) + Vector3.Transform(new Vector3(-r * 0.8f, -0.3f * r, r), rot),
                new Vector3(x, y, z) + Vector3.Transform(new Vector3(-r * 0.5f, r * 0.8f, -r * 0.4f), rot),
                new Vector3(x, y, z) + Vector3.Transform(new Vector3(r * 0.6f, r * 0.9f, -r * 0.5f), rot),
                new Vector3(x, y, z) + Vector3.Transform(new Vector3(r * 0.4f, r * 0.7f, r * 0.5f), rot),
                new Vector3(x, y, z) + Vector3.Transform(new Vector3(-r * 0.6f, r * 0.6f, r * 0.3f), rot),
            ], c);
        }
    }

    private static void Trees(OffRoadData d, StaticBatch batch, List<Solid> solids, Func<float, float, float> heightAt)
    {
        var placed = 0;
        // Allows four attempts per wanted tree, so a crowded map ends with fewer trees instead of
        // looping forever.
        for (var attempt = 0; attempt < d.TreeCount * 4 && placed < d.TreeCount; attempt++)
        {
            var x = (Noise.Hash(attempt, 1, d.Seed + 30) * 2f - 1f) * (d.HalfSize - 15f);
            var z = (Noise.Hash(attempt, 2, d.Seed + 30) * 2f - 1f) * (d.HalfSize - 15f);
            var p = new Vector2(x, z);
            // For Hills this keeps trees 10.5 m from a track's centre line, 16 m from the river's
            // and 6 m outside a pad's rim. Changing a distance also changes which later attempts
            // are reached before the count is full.
            if (TrackDistance(d, p) < d.TrackHalfWidth + 6f || DistanceToPolyline(p, d.River) < d.RiverHalfWidth + 6f || PadDistance(d, p) < 6f)
                continue;
            var y = heightAt(x, z);
            var h = 7f + (Noise.Hash(attempt, 3, d.Seed) * 7f);
            // Turns the tree about its own trunk before moving it; the reverse order would swing
            // it around the map's origin.
            var at = Matrix4x4.CreateRotationY(Noise.Hash(attempt, 4, d.Seed) * MathF.Tau) * Matrix4x4.CreateTranslation(x, y - 0.2f, z);
            if (Noise.Hash(attempt, 5, d.Seed) < 0.55f)
                PropModels.PineTree(batch.Detailed(new Vector3(x, y, z)), at, h, Palette.Mix(Palette.Pine, Palette.Leaves, Noise.Hash(attempt, 6, d.Seed) * 0.4f));
            else
                PropModels.BroadTree(batch.Detailed(new Vector3(x, y, z)), at, h * 0.8f, Palette.Mix(Palette.Leaves, Palette.LeavesLight, Noise.Hash(attempt, 6, d.Seed)));
            // Trunks near the tracks and yards are solid; the far hillsides keep their trees as scenery only,
            // which saves hundreds of static bodies on a map few players leave the tracks of.
            if (TrackDistance(d, p) < 45f || PadDistance(d, p) < 30f)
                solids.Add(new Solid(new Vector3(x, y + 1.5f, z), new Vector3(0.7f, 3f, 0.7f), Name: "Tree"));
            placed++;
        }
    }
}
