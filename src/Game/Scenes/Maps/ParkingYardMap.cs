/*
 * Turns the tables in ParkingYardData into one MapGeometry, made of drawn meshes gathered in a
 * StaticBatch and a separate list of box solids. Build works from the ground upwards, and each
 * fence side, barrier, cone, parked car and the office is placed twice from the same numbers: once
 * as a model and once as a Solid. Paint, masts and trees are drawn only. The batch is finished
 * after the last mesh has gone in, and Arrow helps by drawing lane arrows into a shared ground
 * builder. Height is Y, so the Y of a Vector2 from the tables becomes world Z here.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>Builds the parking yard from <see cref="ParkingYardData"/>.</summary>
internal static class ParkingYardMap
{
    /// <summary>
    /// The flag goes only to the batch; the solids and bounds come out the same whether or not
    /// visuals are built.
    /// </summary>
    public static MapGeometry Build(bool buildsVisuals = true)
    {
        var batch = new StaticBatch("Parking", buildsVisuals: buildsVisuals);
        var solids = new List<Solid> { MapBuilder.Ground(-220, -200, 220, 220) };
        var d = (MinX: ParkingYardData.MinX, MaxX: ParkingYardData.MaxX, MinZ: ParkingYardData.MinZ, MaxZ: ParkingYardData.MaxZ);

        // Grass all round, the concrete pad in slabs with joints, a fence on the perimeter.
        for (var x = -200f; x < 200f; x += 80f)
        {
            for (var z = -180f; z < 200f; z += 80f)
                batch.Ground(new Vector3(x + 40, 0, z + 40)).AddFlat(new Vector3(x + 40, 0, z + 40), 80, 80, Palette.Grass);
        }

        for (var x = d.MinX; x < d.MaxX; x += 10f)
        {
            for (var z = d.MinZ; z < d.MaxZ; z += 10f)
            {
                // Slabs lie 3 cm above the grass so the two surfaces do not share a plane. Each is
                // 9.9 m wide on a 10 m pitch, which leaves a 0.1 m joint.
                var c = new Vector3(x + 5, 0.03f, z + 5);
                var shade = 0.96f + (Noise.Hash((int)x, (int)z, 3) * 0.08f);
                batch.Ground(c).AddFlat(c, 9.9f, 9.9f, Palette.Shade(Palette.Concrete, shade));
            }
        }

        var corners = new[] { new Vector3(d.MinX, 0, d.MinZ), new Vector3(d.MaxX, 0, d.MinZ), new Vector3(d.MaxX, 0, d.MaxZ), new Vector3(d.MinX, 0, d.MaxZ) };
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            // The modulo closes the loop, joining the fourth corner back to the first.
            var b = corners[(i + 1) % 4];
            PropModels.Fence(batch.At((a + b) * 0.5f), a, b, Palette.Steel, 2.0f);
            var dd = b - a;
            // The box is long in its local Z, so Atan2(X, Z) gives the yaw that lays it along the
            // side. The first side runs from (-95, -55) to (95, -55): dd is (190, 0, 0), the yaw
            // 90 degrees and the length 190.
            solids.Add(new Solid(((a + b) * 0.5f) + new Vector3(0, 1f, 0), new Vector3(0.3f, 2f, dd.Length()), MathF.Atan2(dd.X, dd.Z) * MathUtil.Rad2Deg, Name: "Fence"));
        }

        // Barrier lines: posts every 3 m joined by striped rails, one solid per line.
        foreach (var (from, to) in ParkingYardData.Barriers)
        {
            var a = new Vector3(from.X, 0.03f, from.Y);
            var b = new Vector3(to.X, 0.03f, to.Y);
            var dd = b - a;
            var len = dd.Length();
            var yaw = MathF.Atan2(dd.X, dd.Z) * MathUtil.Rad2Deg;
            // Rounds to the nearest whole number of gaps, then stretches them to fit the line
            // exactly. A 16 m line gives 5 gaps of 3.2 m and so 6 posts. The minimum of 1 keeps a
            // very short line from dividing by zero below.
            var posts = Math.Max(1, (int)MathF.Round(len / 3f));
            var step = len / posts;
            for (var k = 0; k <= posts; k++)
            {
                var p = a + (dd * (k / (float)posts));
                // Each post carries the rail to the next one, so the last post gets a rail length
                // of 0.
                PropModels.BarrierPost(batch.At(p), PropModels.Place(p, yaw), k < posts ? step : 0f);
            }

            // The extra 0.4 m carries the box 0.2 m past each end, half its thickness, so that
            // lines meeting at a corner leave no notch. The tag is spelled the same for barriers
            // and cones.
            solids.Add(new Solid(((a + b) * 0.5f) + new Vector3(0, 0.55f, 0), new Vector3(0.4f, 1.1f, len + 0.4f), yaw, "BarierHit", "Barrier"));
        }

        foreach (var c in ParkingYardData.Cones)
        {
            var p = new Vector3(c.X, 0.03f, c.Y);
            PropModels.Cone(batch.At(p), Matrix4x4.CreateTranslation(p));
            solids.Add(new Solid(p + new Vector3(0, 0.4f, 0), new Vector3(0.5f, 0.8f, 0.5f), 0, "BarierHit", "Cone"));
        }

        // Lane arrows, the start line, and the end bay box painted across the bay's far end.
        var g = batch.Ground(Vector3.Zero);
        float laneA = ParkingYardData.LaneA, laneB = ParkingYardData.LaneB, laneC = ParkingYardData.LaneC;
        // Yaw 90 points east along lanes A and C, and 270 points west along lane B, following the
        // course.
        foreach (var (x, z, yaw) in new[] { (-40f, laneA, 90f), (20f, laneA, 90f), (40f, laneB, 270f), (-40f, laneB, 270f), (-45f, laneC, 90f), (45f, laneC, 90f) })
            Arrow(g, new Vector3(x, 0.05f, z), yaw);
        var bay = ParkingYardData.EndBay;
        // Three sides are painted, from x = 74 to 86, and the west side stays open because the
        // truck enters there. The lines keep 0.6 m inside the side barriers and 2 m short of the
        // end barrier at x = 88.
        PropModels.Paint(g, bay + new Vector3(-5, 0, -2.2f), bay + new Vector3(7, 0, -2.2f), 0.3f, Palette.YellowPaint, 0.05f);
        PropModels.Paint(g, bay + new Vector3(-5, 0, 2.2f), bay + new Vector3(7, 0, 2.2f), 0.3f, Palette.YellowPaint, 0.05f);
        PropModels.Paint(g, bay + new Vector3(7, 0, -2.2f), bay + new Vector3(7, 0, 2.2f), 0.3f, Palette.YellowPaint, 0.05f);
        for (var k = 0; k < 4; k++)
            PropModels.Paint(g, bay + new Vector3(-4.5f, 0, -1.8f + (k * 1.2f)), bay + new Vector3(-3.5f, 0, -1.2f + (k * 1.2f)), 0.35f, Palette.LinePaint, 0.05f);
        var half = ParkingYardData.LaneWidth / 2;
        // Lies 10 m ahead of the barrier that closes lane A at x = -88, and stops 1 m short of the
        // barriers on both sides.
        PropModels.Paint(g, new Vector3(-78, 0, laneA - half + 1), new Vector3(-78, 0, laneA + half - 1), 0.6f, Palette.LinePaint, 0.05f);

        // Hatching on the island noses, where the hairpins turn.
        foreach (var (turn, side) in new[] { (ParkingYardData.EastTurn, -1f), (ParkingYardData.WestTurn, 1f) })
        {
            for (var k = -4; k < 4; k++)
            {
                var z = turn.Y + (k * 2f);
                // The side value points from the nose back into its island, so the east strokes
                // run from x = 57 to 51. In Z they reach from 8 m below the turn centre to 9 m
                // above it, within the island's 10 m either way.
                PropModels.Paint(g, new Vector3(turn.X + (side * 1f), 0, z), new Vector3(turn.X + (side * 7f), 0, z + 3f), 0.4f, Palette.YellowPaint, 0.05f);
            }
        }

        // Bays along the north edge with parked cars, which are solid.
        var bayW = 3.2f;
        var x0 = -50f;
        // Sixteen bays need seventeen dividing lines, hence the inclusive limit.
        for (var k = 0; k <= ParkingYardData.Bays; k++)
            PropModels.Paint(batch.Ground(new Vector3(x0 + (k * bayW), 0, 50)), new Vector3(x0 + (k * bayW), 0, 45), new Vector3(x0 + (k * bayW), 0, 56), 0.15f, Palette.LinePaint, 0.05f);
        foreach (var (bayIndex, colour) in ParkingYardData.ParkedCars)
        {
            // Bay indices count from 0 at the west, and the half puts the car mid-bay: bay 1 is
            // centred at x = -45.2.
            var p = new Vector3(x0 + ((bayIndex + 0.5f) * bayW), 0.03f, 51);
            PropModels.ParkedCar(batch.SmallProp(p), PropModels.Place(p, 180), Palette.TruckCabs[colour]);
            solids.Add(new Solid(p + new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 4.3f), 180, Name: "ParkedCar"));
        }

        var office = ParkingYardData.Office;
        PropModels.Building(batch.Building(office), PropModels.Place(office, 180), BuildingKind.Shop, new Vector3(16, 4.5f, 9), Palette.Facades[4], Palette.TruckCabs[2]);
        // The model, the occluder and the solid must agree on size and yaw; the boxes are raised
        // by half the 4.5 m height.
        batch.Occluder(office + new Vector3(0, 2.25f, 0), new Vector3(16, 4.5f, 9), 180);
        solids.Add(new Solid(office + new Vector3(0, 2.25f, 0), new Vector3(16, 4.5f, 9), 180, Name: "Office"));

        // Floodlight masts at the corners and trees outside the fence.
        foreach (var c in corners)
        {
            var p = c * 0.97f;
            // Scaling by 0.97 brings each mast just inside the fence, and the yaw turns it towards
            // the map origin.
            PropModels.StreetLight(batch.SmallProp(p), PropModels.Place(p, MathF.Atan2(-p.X, -p.Z) * MathUtil.Rad2Deg));
        }

        for (var t = 0; t < 70; t++)
        {
            var ang = t / 70f * MathF.Tau;
            var r = 125f + (Noise.Hash(t, 0, 9) * 40f);
            // The ring is squashed in Z and shifted by 5 m, the middle of the yard in Z. On that
            // scale a yard corner lies about 116 m out, so a tree at the base radius of 125 m
            // stands outside the fence.
            var p = new Vector3(MathF.Cos(ang) * r, 0, (MathF.Sin(ang) * r * 0.9f) + 5f);
            var h = 8f + (Noise.Hash(t, 1, 9) * 6f);
            if (t % 2 == 0)
                PropModels.PineTree(batch.Detailed(p), Matrix4x4.CreateTranslation(p), h, Palette.Pine);
            else
                PropModels.BroadTree(batch.Detailed(p), Matrix4x4.CreateTranslation(p), h, Palette.Leaves);
        }

        return new MapGeometry
        {
            Chunks = batch.Finish(),
            Solids = solids,
            Bounds = new BoundingBox(new Vector3(d.MinX, 0, d.MinZ), new Vector3(d.MaxX, 20, d.MaxZ)),
        };
    }

    private static void Arrow(MeshBuilder b, Vector3 at, float yaw)
    {
        var saved = b.Transform;
        // The arrow's own placement applies first and the builder's existing transform after it.
        // The shape points along local +Z, with its tail from -3 to 0 and its tip at 1.8.
        b.Transform = PropModels.Place(at, yaw) * saved;
        b.AddFlat(new Vector3(0, 0, -1.5f), 0.8f, 3f, Palette.LinePaint);
        b.AddTriangle(new Vector3(-1.2f, 0, 0), new Vector3(0, 0, 1.8f), new Vector3(1.2f, 0, 0), Palette.LinePaint);
        // The caller goes on painting with this builder, so its transform has to be put back.
        b.Transform = saved;
    }
}
