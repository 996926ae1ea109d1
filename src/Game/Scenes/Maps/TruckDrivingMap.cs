/*
 * Builds the quay yard's MapGeometry from TruckDrivingData: meshes in a StaticBatch, a list of box
 * solids, and a water zone returned separately from those solids. Build lays the land and road
 * first, then the quay wall and sea, then buildings, docks, containers, cranes and pallets, and
 * lastly markings, fence, lights and trees. Obstacles are added both as models and as matching
 * boxes, so a change of size or position has to reach both. Flat surfaces are stacked a centimetre
 * or two apart in height, and that order decides which one shows. The batch is finished only when
 * everything has been added.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>Builds the truck-driving yard from <see cref="TruckDrivingData"/>.</summary>
internal static class TruckDrivingMap
{
    /// <summary>
    /// Turning visuals off affects the batch alone; solids, water and bounds are still filled in.
    /// </summary>
    public static MapGeometry Build(bool buildsVisuals = true)
    {
        var batch = new StaticBatch("TruckDriving", buildsVisuals: buildsVisuals);
        var q = TruckDrivingData.QuayEdge;
        // Two floors meet at the quay edge: land to the north, and the sea bed at -7 to the south,
        // so whatever leaves the quay drops to the lower one.
        var solids = new List<Solid>
        {
            MapBuilder.Ground(-260, q, 260, 200),
            MapBuilder.Ground(-260, -260, 260, q, TruckDrivingData.SeaBed),
        };

        // Yard surface: concrete slabs on land, asphalt for the quay road.
        for (var x = -240f; x < 240f; x += 40f)
        {
            for (var z = q; z < 200f; z += 40f)
            {
                // The test is on a tile's low corner, so the 40 m margin lets in the tile starting
                // at x = -200, which reaches over the west boundary at -165. Tiles that straddle a
                // boundary are therefore concrete throughout.
                var inside = x >= TruckDrivingData.MinX - 40 && x < TruckDrivingData.MaxX && z < TruckDrivingData.MaxZ;
                var c = new Vector3(x + 20, 0.02f, MathF.Min(z + 20, 200f));
                // Cuts the last row off at z = 200: the row starting at 180 is only 20 m deep, and
                // its centre moves to 190.
                var depth = MathF.Min(40f, 200f - z);
                if (!inside)
                {
                    batch.Ground(c).AddFlat(new Vector3(x + 20, 0.02f, z + (depth * 0.5f)), 40, depth, Palette.Grass);
                    continue;
                }

                // Concrete in 8 m slabs with dark joints between them.
                var b = batch.Ground(c);
                // The dark sheet lies 1 cm below the slabs and shows through the 0.15 m gaps
                // between them as joints.
                b.AddFlat(new Vector3(x + 20, 0.01f, z + (depth * 0.5f)), 40, depth, Palette.ConcreteDark);
                for (var sx = 0f; sx < 40f; sx += 8f)
                {
                    // The 0.1 m allowance avoids starting a sliver of a slab at the tile's far
                    // edge.
                    for (var sz = 0f; sz + 0.1f < depth; sz += 8f)
                    {
                        var shade = 0.93f + (Noise.Hash((int)(x + sx), (int)(z + sz), 2) * 0.1f);
                        // A cut-off slab is shortened and centred on what remains. With 4 m left,
                        // its centre sits 2 m in and its length is 3.85 m, which keeps the joint.
                        b.AddFlat(new Vector3(x + sx + 4, 0.02f, z + sz + MathF.Min(4f, (depth - sz) * 0.5f)), 7.85f, MathF.Min(7.85f, depth - sz - 0.15f), Palette.Shade(Palette.Concrete, shade));
                    }
                }
            }
        }

        var rz = TruckDrivingData.QuayRoadZ;
        for (var x = TruckDrivingData.MinX; x < TruckDrivingData.MaxX; x += 40f)
        {
            // Asphalt lies at 0.04, above the slabs at 0.02 that continue beneath it.
            var c = new Vector3(x + 20, 0.04f, rz);
            var b = batch.Ground(c);
            b.AddFlat(c, 40, 12, Palette.Asphalt);
            // Dashes are 4 m long with 4 m gaps. A 40 m length holds five whole repeats, so the
            // pattern carries on unbroken into the next length.
            for (var t = 0f; t < 40f; t += 8f)
                PropModels.Paint(b, new Vector3(x + t, 0, rz), new Vector3(x + t + 4, 0, rz), 0.25f, Palette.LinePaint, 0.06f);
            // Marks the water side of the 12 m road, 0.4 m in from its edge.
            PropModels.Paint(b, new Vector3(x, 0, rz - 5.6f), new Vector3(x + 40, 0, rz - 5.6f), 0.2f, Palette.YellowPaint, 0.06f);
        }

        // Quay wall down to the sea bed, a yellow edge line and bollards; the sea and its "Water" zone.
        for (var x = -260f; x < 260f; x += 40f)
        {
            var c = new Vector3(x + 20, 0, q);
            var b = batch.At(c);
            // The wall stands on the water side of the edge, from z = -61 to -60, and reaches from
            // just under ground level down to the sea bed.
            b.AddBox(new Vector3(x + 20, (TruckDrivingData.SeaBed * 0.5f) - 0.02f, q - 0.5f), new Vector3(40, -TruckDrivingData.SeaBed, 1f), Palette.ConcreteDark);
            PropModels.Paint(batch.Ground(c), new Vector3(x, 0, q + 0.6f), new Vector3(x + 40, 0, q + 0.6f), 0.5f, Palette.YellowPaint, 0.05f);
            for (var z = -260f; z < q; z += 40f)
            {
                // The position used to pick the builder is held at least 0.5 m to the water side
                // of the quay, even if the last strip becomes narrow.
                var wc = new Vector3(x + 20, TruckDrivingData.WaterLevel, MathF.Min(z + 20, q - 0.5f));
                var depth = MathF.Min(40f, q - z);
                batch.At(wc, Materials.Water).AddFlat(new Vector3(x + 20, TruckDrivingData.WaterLevel, z + (depth * 0.5f)), 40, depth, Palette.Water);
                // The bed is drawn 2 cm above its solid floor, through a separate builder because
                // the surface above it uses the water material.
                batch.At(wc).AddFlat(new Vector3(x + 20, TruckDrivingData.SeaBed + 0.02f, z + (depth * 0.5f)), 40, depth, Palette.WaterDeep);
            }
        }

        for (var x = TruckDrivingData.MinX + 5; x < TruckDrivingData.MaxX; x += 16f)
        {
            var p = new Vector3(x, 0, q + 1.2f);
            PropModels.Bollard(batch.Prop(p), Matrix4x4.CreateTranslation(p));
            solids.Add(new Solid(p + new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.5f), Name: "Bollard"));
        }

        // Spans y = -7 to -2, so its top is 0.4 m below the visible surface and a body must sink
        // that far before it is inside. In Z it stops 0.3 m short of the quay edge. It stays out
        // of the solids list and is returned as Water.
        var waterZone = new Solid(new Vector3(0, (TruckDrivingData.SeaBed + TruckDrivingData.WaterLevel - 0.4f) * 0.5f, (q - 260f) * 0.5f), new Vector3(520, TruckDrivingData.WaterLevel - 0.4f - TruckDrivingData.SeaBed, q + 260f - 0.6f), 0, "Water", "Water");

        foreach (var bs in TruckDrivingData.Buildings)
        {
            PropModels.Building(batch.Building(bs.Position), PropModels.Place(bs.Position, bs.Yaw), bs.Kind, bs.Size, Palette.Facades[bs.Colour], Palette.RoofGrey);
            // Positions are at ground level while boxes are placed by their centres, hence the
            // lift of half the height for both occluder and solid.
            batch.Occluder(bs.Position + new Vector3(0, bs.Size.Y * 0.5f, 0), bs.Size, bs.Yaw);
            solids.Add(new Solid(bs.Position + new Vector3(0, bs.Size.Y * 0.5f, 0), bs.Size, bs.Yaw, Name: bs.Kind.ToString()));
        }

        // Loading docks in front of both warehouses: raised platforms with bumpers.
        foreach (var x in new[] { -110f, 115f })
        {
            // Warehouse A's centre z of 88, less half its 24 m depth, less half the dock's 4 m,
            // gives 74, so the dock spans 72 to 76 and meets A's front wall. These numbers and the
            // x values above are written out here and do not follow the building table.
            var p = new Vector3(x, 0.6f, 88 - 12 - 2f);
            batch.At(p).AddBox(p, new Vector3(30, 1.2f, 4), Palette.ConcreteDark);
            for (var k = -2; k <= 2; k++)
                batch.At(p).AddBox(p + new Vector3(k * 6f, 0.1f, 2.05f), new Vector3(0.6f, 0.5f, 0.15f), Palette.Chassis);
            solids.Add(new Solid(p, new Vector3(30, 1.2f, 4), Name: "LoadingDock"));
        }

        foreach (var (pos, yaw, height, colour) in TruckDrivingData.Containers)
        {
            // The remainder wraps colour indices beyond the end of the table back to its start.
            var c = TruckDrivingData.ContainerColours[colour % TruckDrivingData.ContainerColours.Length];
            for (var k = 0; k < height; k++)
                PropModels.Container(batch.At(pos), PropModels.Place(pos + new Vector3(0, 0.02f + (k * 2.6f), 0), yaw), Palette.Shade(c, 1f - (k * 0.06f)));
            // One box covers the whole stack at 2.6 m a tier: three tiers make it 7.8 m high,
            // centred at 3.9. The tier height also appears in the drawing loop above, and the two
            // must match.
            solids.Add(new Solid(pos + new Vector3(0, height * 1.3f, 0), new Vector3(2.44f, height * 2.6f, 12.2f), yaw, Name: "Container"));
        }

        foreach (var crane in TruckDrivingData.Cranes)
        {
            PropModels.Crane(batch.At(crane), Matrix4x4.CreateTranslation(crane));
            // Only the four legs are solid, which leaves the space under the crane open, with 9.1
            // m clear between legs along the quay. With the crane centred at z = -53, the outer
            // legs stand at -59, still on land.
            foreach (var (x, z) in new[] { (-5f, 6f), (5f, 6f), (-5f, -6f), (5f, -6f) })
                solids.Add(new Solid(crane + new Vector3(x, 12f, z), new Vector3(0.9f, 24f, 0.9f), Name: "CraneLeg"));
        }

        foreach (var (pos, layers) in TruckDrivingData.PalletStacks)
        {
            for (var k = 0; k < layers; k++)
                LoadModels.Pallet(batch.Prop(pos), pos + new Vector3(0, 0.02f + (k * 0.16f), 0));
            // Layers are 0.16 m thick, so a stack of four is a box 0.64 m high.
            solids.Add(new Solid(pos + new Vector3(0, layers * 0.08f, 0), new Vector3(1.0f, layers * 0.16f, 1.2f), Name: "PalletStack"));
        }

        // Yard markings: bays in front of warehouse A and a walkway.
        var g = batch.Ground(new Vector3(-90, 0, 40));
        // Eleven lines bound ten bays, and they end at z = 72, where the loading dock begins.
        for (var x = -135f; x <= -85f; x += 5f)
            PropModels.Paint(g, new Vector3(x, 0, 64), new Vector3(x, 0, 72), 0.15f, Palette.LinePaint, 0.05f);
        PropModels.Paint(g, new Vector3(-140, 0, 20), new Vector3(-70, 0, 20), 0.3f, Palette.YellowPaint, 0.05f);
        // The forklift's work area: a yellow frame with hatching along its edges.
        var (amin, amax) = TruckDrivingData.ForkliftArea;
        // The area's corners are Vector2, so their Y is world Z. The long side at x = -84 gets no
        // line; the hatching runs along the opposite side, at x = -102.
        PropModels.Paint(g, new Vector3(amin.X, 0, amin.Y), new Vector3(amax.X, 0, amin.Y), 0.3f, Palette.YellowPaint, 0.05f);
        PropModels.Paint(g, new Vector3(amin.X, 0, amax.Y), new Vector3(amax.X, 0, amax.Y), 0.3f, Palette.YellowPaint, 0.05f);
        PropModels.Paint(g, new Vector3(amin.X, 0, amin.Y), new Vector3(amin.X, 0, amax.Y), 0.3f, Palette.YellowPaint, 0.05f);
        for (var z = amin.Y + 1f; z < amax.Y - 1f; z += 2.5f)
            PropModels.Paint(g, new Vector3(amin.X, 0, z), new Vector3(amin.X + 1.6f, 0, z + 1.6f), 0.3f, Palette.YellowPaint, 0.05f);
        for (var x = 95f; x <= 135f; x += 5f)
            PropModels.Paint(batch.Ground(new Vector3(x, 0, 68)), new Vector3(x, 0, 64), new Vector3(x, 0, 72), 0.15f, Palette.LinePaint, 0.05f);

        // Perimeter fence on the land sides, floodlights, trees beyond.
        var fence = new[] { new Vector3(TruckDrivingData.MinX, 0, q + 2), new Vector3(TruckDrivingData.MinX, 0, TruckDrivingData.MaxZ), new Vector3(TruckDrivingData.MaxX, 0, TruckDrivingData.MaxZ), new Vector3(TruckDrivingData.MaxX, 0, q + 2) };
        // Four points taken as an open chain give three sides, leaving the quay side without a
        // fence.
        for (var i = 0; i < fence.Length - 1; i++)
        {
            var a = fence[i];
            var b = fence[i + 1];
            PropModels.Fence(batch.At((a + b) * 0.5f), a, b, Palette.Steel, 2.2f);
            var dd = b - a;
            // The yaw turns the box's long Z axis along the side: the west side runs straight
            // along Z for 176 m at yaw 0, and the north side for 330 m at yaw 90.
            solids.Add(new Solid(((a + b) * 0.5f) + new Vector3(0, 1.1f, 0), new Vector3(0.3f, 2.2f, dd.Length()), MathF.Atan2(dd.X, dd.Z) * MathUtil.Rad2Deg, Name: "Fence"));
        }

        for (var x = TruckDrivingData.MinX + 20; x < TruckDrivingData.MaxX; x += 45f)
        {
            var p = new Vector3(x, 0, q + 4f);
            PropModels.StreetLight(batch.SmallProp(p), PropModels.Place(p, 0));
        }

        for (var t = 0; t < 60; t++)
        {
            var x = -230f + (t * 7.8f);
            // Trees stand only beyond the north fence, starting 10 m behind it, with the hash
            // spreading their depth so they do not form a straight row.
            var z = TruckDrivingData.MaxZ + 10f + (Noise.Hash(t, 0, 4) * 40f);
            var p = new Vector3(x, 0, z);
            PropModels.PineTree(batch.Detailed(p), Matrix4x4.CreateTranslation(p), 8 + (Noise.Hash(t, 1, 4) * 6), Palette.Pine);
        }

        // The bounds cover the yard from the quay edge northwards and leave the open sea outside.
        // Their floor of -7 is written as a number and equals SeaBed, so the two need to change
        // together.
        return new MapGeometry
        {
            Chunks = batch.Finish(),
            Solids = solids,
            Water = [waterZone],
            Bounds = new BoundingBox(new Vector3(TruckDrivingData.MinX, -7, q), new Vector3(TruckDrivingData.MaxX, 30, TruckDrivingData.MaxZ)),
        };
    }
}
