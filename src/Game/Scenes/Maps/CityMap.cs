/*
 * Assembles the city map as static geometry, collision boxes and tree crowns, all in map-local
 * metres. Build works outwards from the road grid: grass ring, roads, junctions, blocks with their
 * lots, the outer edge with its wall, then street furniture, parked cars and people. The helpers
 * share three collectors that Build creates: the batch takes what is drawn, the solids list what
 * can be hit, and the crowns list what is later handed over as camera occluders. Drawing a thing
 * never makes it solid by itself, so a helper that should block vehicles has to add both. The
 * batch is finished last, once every helper has written to it.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>Builds the city's geometry from <see cref="CityData"/>.</summary>
internal static class CityMap
{
    /// <summary>
    /// Flat layers are told apart by small height steps: grass at 0, asphalt here at 0.02, road
    /// paint 0.01 above it, lot surfaces at 0.04 or 0.05 and lot paint at 0.06 or 0.07. Two layers
    /// at one height would flicker against each other, so keep the order when changing a value.
    /// </summary>
    private const float RoadY = 0.02f;
    /// <summary>
    /// Top of the pavement slabs, and the height at which lamps, traffic lights and street trees
    /// are placed. People on pavements in CityData carry the same 0.15 in their own positions, so
    /// the two must change together.
    /// </summary>
    private const float KerbTop = 0.15f;

    /// <summary>
    /// The flag goes only to the batch. Solids, crowns and bounds are filled in the same way
    /// whatever its value, so collision does not depend on whether visuals are built.
    /// </summary>
    public static MapGeometry Build(bool buildsVisuals = true)
    {
        var batch = new StaticBatch("City", buildsVisuals: buildsVisuals);
        // The ground solid reaches 300 m each way, the same distance as the outer rim of the grass
        // ring.
        var solids = new List<Solid> { MapBuilder.Ground(-300, -300, 300, 300) };
        var crowns = new List<Vector4>();
        var lines = CityData.Lines;
        var half = CityData.RoadWidth * 0.5f;
        var ext = CityData.Extent;

        // Grass beyond the road grid up to the walls and a little past them: a ring, because roads, pavements
        // and lots cover all of the grid and grass under them would only be drawn over.
        var grid = ext + half + CityData.Pavement - 0.5f;
        // With the present sizes the grid ends at 200 + 7 + 4 - 0.5 = 210.5, so the ring is 89.5 m
        // wide. The half metre taken off tucks the grass under the outer pavement, which ends at
        // 211, and leaves no gap at the seam.
        var ring = 300f - grid;
        foreach (var s in new[] { -1f, 1f })
        {
            // This pair of strips runs the full 600 m along X and so includes the corners; the
            // pair along Z is only 2 * grid long, to fill the space between them without
            // overlapping.
            Flat(batch, new Vector3(0, 0, s * (grid + (ring * 0.5f))), 600, ring, Palette.GrassDark, 0.0f);
            Flat(batch, new Vector3(s * (grid + (ring * 0.5f)), 0, 0), ring, 2 * grid, Palette.GrassDark, 0.0f);
        }

        // Roads: one strip per line each way, markings between intersections.
        foreach (var l in lines)
        {
            for (var k = 0; k < lines.Length - 1; k++)
            {
                // A strip covers only the stretch between two junctions, because the junction
                // squares are laid separately. Between lines -200 and -100 it runs from -193 to
                // -107, so it is 86 m long with its middle at -150.
                var a = lines[k] + half;
                var bEnd = lines[k + 1] - half;
                var mid = (a + bEnd) * 0.5f;
                var len = bEnd - a;
                Flat(batch, new Vector3(l, 0, mid), CityData.RoadWidth, len, Palette.Asphalt, RoadY);
                Flat(batch, new Vector3(mid, 0, l), len, CityData.RoadWidth, Palette.Asphalt, RoadY);
                // Centre dashes are 4 m long with 4 m gaps. The upper bound takes off one dash
                // length so the last one ends before the junction: from -193 to -107 they start at
                // -190 and the tenth and last covers -118 to -114.
                for (var t = a + 3f; t < bEnd - 4f; t += 8f)
                {
                    PropModels.Paint(batch.Ground(new Vector3(l, 0, t)), new Vector3(l, 0, t), new Vector3(l, 0, t + 4f), 0.25f, Palette.LinePaint, RoadY + 0.01f);
                    PropModels.Paint(batch.Ground(new Vector3(t, 0, l)), new Vector3(t, 0, l), new Vector3(t + 4f, 0, l), 0.25f, Palette.LinePaint, RoadY + 0.01f);
                }

                // Edge lines.
                foreach (var s in new[] { -1f, 1f })
                {
                    PropModels.Paint(batch.Ground(new Vector3(l, 0, mid)), new Vector3(l + (s * (half - 0.5f)), 0, a), new Vector3(l + (s * (half - 0.5f)), 0, bEnd), 0.15f, Palette.LinePaint, RoadY + 0.01f);
                    PropModels.Paint(batch.Ground(new Vector3(mid, 0, l)), new Vector3(a, 0, l + (s * (half - 0.5f))), new Vector3(bEnd, 0, l + (s * (half - 0.5f))), 0.15f, Palette.LinePaint, RoadY + 0.01f);
                }
            }
        }

        // Intersections with zebra crossings on each arm.
        foreach (var x in lines)
        {
            foreach (var z in lines)
            {
                var b = batch.Ground(new Vector3(x, 0, z));
                b.AddFlat(new Vector3(x, RoadY, z), CityData.RoadWidth, CityData.RoadWidth, Palette.AsphaltDark);
                for (var i = -2; i <= 2; i++)
                {
                    // Five stripes 1.2 m wide at -4.8, -2.4, 0, 2.4 and 4.8 m across the 14 m
                    // road, so gaps and stripes are equally wide.
                    var o = i * 2.4f;
                    foreach (var s in new[] { -1f, 1f })
                    {
                        // Crossings lie 9 m from the junction centre. On an outer line that puts
                        // the outward one at 209, where no road continues, so it is left out; the
                        // inward one at 191 is kept.
                        if (MathF.Abs(z + (s * (half + 2f))) <= ext)
                            b.AddFlat(new Vector3(x + o, RoadY + 0.01f, z + (s * (half + 2f))), 1.2f, 3f, Palette.LinePaint);
                        if (MathF.Abs(x + (s * (half + 2f))) <= ext)
                            b.AddFlat(new Vector3(x + (s * (half + 2f)), RoadY + 0.01f, z + o), 3f, 1.2f, Palette.LinePaint);
                    }
                }
            }
        }

        // Blocks: pavement ring with kerbs, then the lot.
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                var x0 = lines[i] + half;
                var x1 = lines[i + 1] - half;
                var z0 = lines[j] + half;
                var z1 = lines[j + 1] - half;
                Block(batch, x0, z0, x1, z1);
                var lot = CityData.LotAt(i, j);
                // The lot is what remains inside the pavement ring. Block (0, 0) spans -193 to
                // -107 each way, so its lot spans -189 to -111, a square of 78 m.
                var inner = (x0 + CityData.Pavement, z0 + CityData.Pavement, x1 - CityData.Pavement, z1 - CityData.Pavement);
                Lot(batch, solids, crowns, lot, inner, i, j);
            }
        }

        // Pavements along the outside of the outer roads, then a grass verge, trees and the boundary wall.
        foreach (var s in new[] { -1f, 1f })
        {
            var edge = s * (ext + half + (CityData.Pavement * 0.5f));
            Flat(batch, new Vector3(edge, 0, 0), CityData.Pavement, (2 * ext) + CityData.RoadWidth, Palette.Sidewalk, KerbTop);
            Flat(batch, new Vector3(0, 0, edge), (2 * ext) + CityData.RoadWidth, CityData.Pavement, Palette.Sidewalk, KerbTop);
            var w = s * CityData.WallAt;
            // Each wall is one long box for collision, whereas the drawn wall below is cut into 20
            // m pieces so that each is filed in the batch under its own position.
            solids.Add(new Solid(new Vector3(w, 1.5f, 0), new Vector3(1f, 3f, 2 * CityData.WallAt), Name: "Wall"));
            solids.Add(new Solid(new Vector3(0, 1.5f, w), new Vector3(2 * CityData.WallAt, 3f, 1f), Name: "Wall"));
            for (var t = -CityData.WallAt; t < CityData.WallAt; t += 20f)
            {
                batch.At(new Vector3(w, 0, t)).AddBox(new Vector3(w, 1.5f, t + 10f), new Vector3(1f, 3f, 20f), Palette.Brick);
                batch.At(new Vector3(t, 0, w)).AddBox(new Vector3(t + 10f, 1.5f, w), new Vector3(20f, 3f, 1f), Palette.Brick);
                batch.At(new Vector3(w, 0, t)).AddBox(new Vector3(w, 3.1f, t + 10f), new Vector3(1.2f, 0.2f, 20f), Palette.Concrete);
                batch.At(new Vector3(t, 0, w)).AddBox(new Vector3(t + 10f, 3.1f, w), new Vector3(20f, 0.2f, 1.2f), Palette.Concrete);
            }

            for (var t = -ext; t <= ext; t += 14f)
            {
                foreach (var off in new[] { 8f, 26f, 40f })
                {
                    // Height depends on the step, the row and the side, while the jitter leaves
                    // out the side, so opposite edges share their spacing but not their heights.
                    // The pine and the broad tree made in one pass use the same two values.
                    var h = 7f + (Noise.Hash((int)t, (int)off, (int)(s * 7)) * 5f);
                    var jitter = (Noise.Hash((int)off, (int)t, 11) - 0.5f) * 6f;
                    var d = CityData.WallAt + off - 16f;
                    // The rows at 26 and 40 are measured from the wall and stand at 232 and 246,
                    // outside it. The first row is measured from the pavement instead, 3 m beyond
                    // its edge at 214, so it stays on the verge between pavement and wall if the
                    // wall is moved.
                    if (off < 16f)
                        d = ext + half + CityData.Pavement + 3f;
                    var p1 = new Vector3(s * d, 0, t + jitter);
                    var p2 = new Vector3(t + jitter, 0, s * d);
                    PropModels.PineTree(batch.Detailed(p1), Matrix4x4.CreateTranslation(p1), h, Palette.Pine);
                    PropModels.BroadTree(batch.Detailed(p2), Matrix4x4.CreateTranslation(p2), h, Palette.Leaves);
                    // A crown must be given the same position and height as the tree just drawn,
                    // or the camera would react to foliage that is not where the player sees it.
                    crowns.Add(PropModels.PineTreeCrown(p1, h));
                    crowns.Add(PropModels.BroadTreeCrown(p2, h));
                }
            }
        }

        StreetFurniture(batch, crowns);
        foreach (var (pos, yaw, colour) in CityData.ParkedCars)
        {
            var at = PropModels.Place(pos + new Vector3(0, RoadY, 0), yaw);
            PropModels.ParkedCar(batch.SmallProp(pos), at, Palette.TruckCabs[colour % Palette.TruckCabs.Length]);
            // Solids are centred on their position, so the box is lifted by half its 1.5 m height
            // to stand on the ground. It shares the yaw of the drawn car.
            solids.Add(new Solid(pos + new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 4.3f), yaw, Name: "ParkedCar"));
        }

        var person = 0;
        // The running number gives each person a different argument for the standing mesh. People
        // are only drawn here and get no solid.
        foreach (var (pos, yaw) in CityData.People)
            batch.Prop(pos).AddMesh(Figures.StandingMesh(person++), PropModels.Place(pos, yaw));

        // The bounds follow the walls, not the grass and trees beyond them. Finish has to come
        // after the last write to the batch.
        return new MapGeometry
        {
            Chunks = batch.Finish(),
            Solids = solids,
            CameraOccluders = crowns,
            Bounds = new BoundingBox(new Vector3(-CityData.WallAt, 0, -CityData.WallAt), new Vector3(CityData.WallAt, 40, CityData.WallAt)),
        };
    }

    /// <summary>
    /// Lays a horizontal rectangle at height y; the Y of the centre is ignored. Sizes are rounded
    /// up to whole tiles and then divided evenly, so tiles are at most 80 m and fit exactly: 600 m
    /// becomes eight of 75, 86 m two of 43. The minimum of one tile keeps the division valid for a
    /// size of zero.
    /// </summary>
    private static void Flat(StaticBatch batch, Vector3 center, float sx, float sz, Color c, float y)
    {
        // Large surfaces are split into tiles so each lands in the chunk it covers.
        const float tile = 80f;
        var nx = Math.Max(1, (int)MathF.Ceiling(sx / tile));
        var nz = Math.Max(1, (int)MathF.Ceiling(sz / tile));
        var dx = sx / nx;
        var dz = sz / nz;
        for (var i = 0; i < nx; i++)
        {
            for (var k = 0; k < nz; k++)
            {
                // Starts at the low corner and steps to the middle of the tile, hence the half
                // added to the index.
                var p = new Vector3(center.X - (sx * 0.5f) + ((i + 0.5f) * dx), y, center.Z - (sz * 0.5f) + ((k + 0.5f) * dz));
                batch.Ground(p).AddFlat(p, dx, dz, c);
            }
        }
    }

    /// <summary>
    /// Takes the block's outer edges, where the road ends, and builds inwards from them. It adds no
    /// solids, so kerbs and pavements are visual only.
    /// </summary>
    private static void Block(StaticBatch batch, float x0, float z0, float x1, float z1)
    {
        var c = new Vector3((x0 + x1) * 0.5f, 0, (z0 + z1) * 0.5f);
        var b = batch.Ground(c);
        var w = x1 - x0;
        var d = z1 - z0;
        var p = CityData.Pavement;
        // Pavement ring as four raised slabs, kerb stones on the road side.
        b.AddBox(new Vector3(c.X, KerbTop * 0.5f, z0 + (p * 0.5f)), new Vector3(w, KerbTop, p), Palette.Sidewalk);
        b.AddBox(new Vector3(c.X, KerbTop * 0.5f, z1 - (p * 0.5f)), new Vector3(w, KerbTop, p), Palette.Sidewalk);
        // The side slabs are shortened by a pavement width at both ends, because the two slabs
        // along X already cover the corners.
        b.AddBox(new Vector3(x0 + (p * 0.5f), KerbTop * 0.5f, c.Z), new Vector3(p, KerbTop, d - (2 * p)), Palette.Sidewalk);
        b.AddBox(new Vector3(x1 - (p * 0.5f), KerbTop * 0.5f, c.Z), new Vector3(p, KerbTop, d - (2 * p)), Palette.Sidewalk);
        // Kerb stones span 0 to 0.18 m, 3 cm above the slab, so their top does not coincide with
        // the pavement. Their outer face is flush with the road edge.
        b.AddBox(new Vector3(c.X, KerbTop * 0.6f, z0 + 0.15f), new Vector3(w, KerbTop * 1.2f, 0.3f), Palette.Kerb);
        b.AddBox(new Vector3(c.X, KerbTop * 0.6f, z1 - 0.15f), new Vector3(w, KerbTop * 1.2f, 0.3f), Palette.Kerb);
        b.AddBox(new Vector3(x0 + 0.15f, KerbTop * 0.6f, c.Z), new Vector3(0.3f, KerbTop * 1.2f, d), Palette.Kerb);
        b.AddBox(new Vector3(x1 - 0.15f, KerbTop * 0.6f, c.Z), new Vector3(0.3f, KerbTop * 1.2f, d), Palette.Kerb);
    }

    /// <summary>
    /// Places a building three times over, as model, occluder and solid, which must agree in size
    /// and yaw. The position is the ground centre, so both boxes are lifted by half the height. The
    /// colour index wraps around the palette, so callers may pass any non-negative number. Without
    /// a given roof, houses get the house colour and other kinds grey.
    /// </summary>
    private static void AddBuilding(StaticBatch batch, List<Solid> solids, BuildingPlacement s, Color? roof = null)
    {
        var at = PropModels.Place(s.Position, s.Yaw);
        var wall = Palette.Facades[s.Colour % Palette.Facades.Length];
        PropModels.Building(batch.Building(s.Position), at, s.Kind, s.Size, wall, roof ?? (s.Kind is BuildingKind.House ? Palette.Roof : Palette.RoofGrey));
        batch.Occluder(s.Position + new Vector3(0, s.Size.Y * 0.5f, 0), s.Size, s.Yaw);
        solids.Add(new Solid(s.Position + new Vector3(0, s.Size.Y * 0.5f, 0), s.Size, s.Yaw, Name: s.Kind.ToString()));
    }

    /// <summary>
    /// Fills one lot in two steps: the switch lays the surface, markings and props for its kind,
    /// then the loop at the end adds any special building standing on it. The rectangle r is the
    /// area inside the pavement; i and j only vary the buildings of the mixed and residential lots.
    /// </summary>
    private static void Lot(StaticBatch batch, List<Solid> solids, List<Vector4> crowns, CityLot lot, (float X0, float Z0, float X1, float Z1) r, int i, int j)
    {
        var c = new Vector3((r.X0 + r.X1) * 0.5f, 0, (r.Z0 + r.Z1) * 0.5f);
        var w = r.X1 - r.X0;
        var d = r.Z1 - r.Z0;
        switch (lot)
        {
            case CityLot.Mixed:
            case CityLot.Residential:
                {
                    Flat(batch, c, w, d, lot == CityLot.Residential ? Palette.Grass : Palette.Concrete, 0.05f);
                    // Four buildings, one per corner, each facing the nearer road; a courtyard between.
                    var k = 0;
                    foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                    {
                        // One hash per corner decides both the kind and, for offices and
                        // apartments, the height. Adding k to i * 4 gives the four corners of
                        // neighbouring blocks separate keys.
                        var hash = Noise.Hash(i * 4 + k, j, 17);
                        var kind = lot == CityLot.Residential
                            ? (hash < 0.6f ? BuildingKind.House : BuildingKind.Apartments)
                            : (hash < 0.35f ? BuildingKind.Office : hash < 0.7f ? BuildingKind.Apartments : BuildingKind.Shop);
                        // Apartment heights go up in steps of 3 m, because the cast comes first
                        // and the division is on integers: a hash of 0.65 gives 7.8, cut to 7,
                        // then 2 * 3 = 6, so 21 m. Office heights are continuous: 0.2 gives 28.8
                        // m.
                        var size = kind switch
                        {
                            BuildingKind.House => new Vector3(12, 6, 10),
                            BuildingKind.Apartments => new Vector3(22, 15 + (int)(hash * 12) / 3 * 3, 18),
                            BuildingKind.Office => new Vector3(20, 24 + (hash * 24), 20),
                            _ => new Vector3(24, 6, 14),
                        };
                        var yaw = sz < 0 ? 180f : 0f;
                        // Measured from the lot's edge so that the front wall ends 2 m inside it
                        // whatever the depth. A house 10 m deep on a 78 m lot has its centre 39 -
                        // 5 - 2 = 32 m from the middle.
                        var pos = new Vector3(c.X + (sx * (w * 0.25f)), 0, c.Z + (sz * ((d * 0.5f) - (size.Z * 0.5f) - 2f)));
                        AddBuilding(batch, solids, new BuildingPlacement(pos, size, yaw, kind, (i * 3) + (j * 5) + k));
                        k++;
                    }

                    var tb = batch.Detailed(c, prop: true);
                    for (var t = 0; t < 4; t++)
                    {
                        var p = c + new Vector3((t - 1.5f) * 9f, 0, 0);
                        PropModels.BroadTree(tb, Matrix4x4.CreateTranslation(p), 6f + (t % 2), Palette.LeavesLight);
                        crowns.Add(PropModels.BroadTreeCrown(p, 6f + (t % 2)));
                    }

                    break;
                }

            case CityLot.Park:
                {
                    Flat(batch, c, w, d, Palette.Grass, 0.05f);
                    var b = batch.At(c);
                    var props = batch.Prop(c);
                    PropModels.Paint(batch.Ground(c), new Vector3(r.X0 + 3, 0, c.Z), new Vector3(r.X1 - 3, 0, c.Z), 3f, Palette.Sand, 0.07f);
                    PropModels.Paint(batch.Ground(c), new Vector3(c.X, 0, r.Z0 + 3), new Vector3(c.X, 0, r.Z1 - 3), 3f, Palette.Sand, 0.07f);
                    // The basin reaches 0.6 m, with a slightly narrower water disc 2 cm above its
                    // rim so that the two tops do not coincide. The thin column stands in the
                    // middle.
                    b.AddCylinder(c + new Vector3(0, 0.05f, 0), c + new Vector3(0, 0.6f, 0), 5f, 14, Palette.Concrete);
                    b.AddCylinder(c + new Vector3(0, 0.6f, 0), c + new Vector3(0, 0.62f, 0), 4.5f, 14, Palette.WaterDeep);
                    b.AddCylinder(c + new Vector3(0, 0.6f, 0), c + new Vector3(0, 2.2f, 0), 0.4f, 8, Palette.Concrete);
                    for (var t = 0; t < 26; t++)
                    {
                        var px = r.X0 + 4 + (Noise.Hash(t, 1, 21) * (w - 8));
                        var pz = r.Z0 + 4 + (Noise.Hash(t, 2, 21) * (d - 8));
                        // Drops trees within 5 m of either path's centre line, so fewer than 26
                        // may be planted. As both distances must be at least 5, the survivors also
                        // stand over 7 m from the middle, clear of the 5 m basin.
                        if (MathF.Abs(px - c.X) < 5 || MathF.Abs(pz - c.Z) < 5)
                            continue;
                        var p = new Vector3(px, 0.05f, pz);
                        if (t % 3 == 0)
                        {
                            PropModels.PineTree(batch.Detailed(c, prop: true), Matrix4x4.CreateTranslation(p), 9f, Palette.Pine);
                            crowns.Add(PropModels.PineTreeCrown(p, 9f));
                        }
                        else
                        {
                            // Multiples of three went to the pines, so t % 3 is 1 or 2 here and
                            // these trees are 8 or 9 m tall.
                            PropModels.BroadTree(batch.Detailed(c, prop: true), Matrix4x4.CreateTranslation(p), 7f + (t % 3), Palette.Leaves);
                            crowns.Add(PropModels.BroadTreeCrown(p, 7f + (t % 3)));
                        }
                    }

                    foreach (var o in new[] { -12f, 12f })
                    {
                        PropModels.Bench(props, PropModels.Place(c + new Vector3(o, 0.05f, 3f), 180));
                        PropModels.Bench(props, PropModels.Place(c + new Vector3(3f, 0.05f, o), 90));
                    }

                    break;
                }

            case CityLot.TrailerParking:
                {
                    Flat(batch, c, w, d, Palette.AsphaltDark, 0.04f);
                    var b = batch.Ground(c);
                    for (var z = r.Z0 + 6; z < r.Z1 - 4; z += 5f)
                        PropModels.Paint(b, new Vector3(r.X1 - 16, 0, z), new Vector3(r.X1 - 2, 0, z), 0.15f, Palette.LinePaint, 0.06f);
                    // Trailers, like the fuel lane and the tanks, have fixed map positions in
                    // CityData and do not follow r. Giving this lot kind to another block in LotAt
                    // would leave them where they are.
                    foreach (var (pos, yaw) in CityData.ParkedTrailers)
                        ParkedTrailer(batch, solids, pos, yaw);
                    // Fenced lots are corner blocks, and the fences run along the two sides facing
                    // the outer roads. The sides towards the city stay open for vehicles.
                    AddFence(batch, solids, new Vector3(r.X0, 0, r.Z0), new Vector3(r.X0, 0, r.Z1));
                    AddFence(batch, solids, new Vector3(r.X0, 0, r.Z0), new Vector3(r.X1, 0, r.Z0));
                    break;
                }

            case CityLot.FuelStation:
                {
                    Flat(batch, c, w, d, Palette.Concrete, 0.04f);
                    var b = batch.At(c);
                    var lane = CityData.FuelLane;
                    PropModels.Canopy(b, PropModels.Place(lane, 0), 28, 18);
                    foreach (var s in new[] { -1f, 1f })
                    {
                        var isl = lane + new Vector3(s * 5.5f, 0, 0);
                        PropModels.FuelPump(b, PropModels.Place(isl, 0));
                        solids.Add(new Solid(isl + new Vector3(0, 0.9f, 0), new Vector3(1.4f, 1.8f, 4f), Name: "FuelPump"));
                        // The canopy call receives no solids list, so its columns are made solid
                        // here. Their 8.4 m offset has to be checked whenever the canopy's size
                        // changes.
                        solids.Add(new Solid(new Vector3(lane.X + (s * 8.4f), 2.8f, lane.Z), new Vector3(0.5f, 5.6f, 0.5f), Name: "CanopyColumn"));
                    }

                    PropModels.Paint(batch.Ground(c), lane + new Vector3(0, 0, 12), lane + new Vector3(0, 0, -12), 0.3f, Palette.YellowPaint, 0.06f);
                    // A tall price sign at the road.
                    var sign = new Vector3(r.X0 + 6, 0, r.Z1 - 3);
                    b.AddBox(sign + new Vector3(0, 4f, 0), new Vector3(0.4f, 8f, 0.4f), Palette.Steel);
                    b.AddBox(sign + new Vector3(0, 8.5f, 0), new Vector3(3.2f, 2.4f, 0.4f), Palette.BarrierRed);
                    // The red board's face is at 0.2 m, so the white panel, 2 cm thick and centred
                    // at 0.21, stands just proud of it. Only the +Z side, towards the road, gets
                    // one.
                    b.AddBox(sign + new Vector3(0, 8.5f, 0.21f), new Vector3(2.6f, 1.6f, 0.02f), Palette.BarrierWhite);
                    break;
                }

            case CityLot.Workshop:
                {
                    Flat(batch, c, w, d, Palette.Concrete, 0.04f);
                    var b = batch.Ground(c);
                    for (var x = r.X0 + 8; x < r.X1 - 8; x += 7f)
                        PropModels.Paint(b, new Vector3(x, 0, r.Z0 + 20), new Vector3(x, 0, r.Z0 + 34), 0.15f, Palette.YellowPaint, 0.06f);
                    // Two stacks of three: t % 3 is the layer, 0.5 m apart to match the box
                    // height, and t / 3 the stack.
                    for (var t = 0; t < 6; t++)
                        batch.Prop(c).AddBox(new Vector3(r.X1 - 4, 0.3f + (t % 3 * 0.5f), r.Z0 + 3 + (t / 3 * 1.2f)), new Vector3(1.2f, 0.5f, 1.0f), Palette.Tyre);
                    break;
                }

            case CityLot.Industry:
                {
                    Flat(batch, c, w, d, Palette.ConcreteDark, 0.04f);
                    var b = batch.At(c);
                    foreach (var (centre, radius, height) in CityData.Tanks)
                    {
                        b.AddCylinder(centre, centre + new Vector3(0, height, 0), radius, 14, Palette.BarrierWhite);
                        b.AddCone(centre + new Vector3(0, height, 0), centre + new Vector3(0, height + 1.5f, 0), radius, 14, Palette.Steel);
                        // The band is 5 cm wider than the tank so its surface does not merge with
                        // the tank's wall; it needs no caps because the tank fills its inside.
                        b.AddCylinder(centre + new Vector3(0, height * 0.6f, 0), centre + new Vector3(0, (height * 0.6f) + 0.6f, 0), radius + 0.05f, 14, Palette.BarrierRed, caps: false);
                        // The solid is a box as wide as the tank's diameter, so its corners reach
                        // beyond the round wall.
                        solids.Add(new Solid(centre + new Vector3(0, height * 0.5f, 0), new Vector3(radius * 2, height, radius * 2), Name: "Tank"));
                    }

                    // Drum stacks by the gate.
                    for (var t = 0; t < 8; t++)
                        LoadModels.Drum(batch.Prop(c), new Vector3(r.X1 - 3 - (t % 4 * 0.7f), 0.04f, r.Z0 + 3 + (t / 4 * 0.7f)), t % 2 == 0 ? Color.FromHex("2C5AA0") : Palette.BarrierRed);
                    AddFence(batch, solids, new Vector3(r.X1, 0, r.Z0), new Vector3(r.X1, 0, r.Z1));
                    AddFence(batch, solids, new Vector3(r.X0, 0, r.Z0), new Vector3(r.X1, 0, r.Z0));
                    break;
                }

            case CityLot.Warehouse:
                {
                    Flat(batch, c, w, d, Palette.Concrete, 0.04f);
                    var b = batch.Ground(c);
                    // The bay lines start 28 m inside the lot's north edge, at z = 161, which is 2
                    // m in front of the warehouse's south wall at 163. They depend on that
                    // building's place and depth in CityData.
                    for (var x = r.X0 + 6; x < r.X1 - 4; x += 6f)
                        PropModels.Paint(b, new Vector3(x, 0, r.Z1 - 28), new Vector3(x, 0, r.Z1 - 40), 0.15f, Palette.LinePaint, 0.06f);
                    for (var t = 0; t < 6; t++)
                        LoadModels.AddPalletWithCrates(batch.Prop(c), new Vector3(r.X1 - 4 - (t * 1.6f), 0.04f, r.Z1 - 30), t);
                    AddFence(batch, solids, new Vector3(r.X1, 0, r.Z0), new Vector3(r.X1, 0, r.Z1));
                    AddFence(batch, solids, new Vector3(r.X0, 0, r.Z1), new Vector3(r.X1, 0, r.Z1));
                    break;
                }

            case CityLot.PoliceStation:
                {
                    Flat(batch, c, w, d, Palette.Asphalt, 0.04f);
                    var b = batch.Ground(c);
                    for (var x = r.X1 - 24; x < r.X1 - 2; x += 4f)
                        PropModels.Paint(b, new Vector3(x, 0, r.Z0 + 6), new Vector3(x, 0, r.Z0 + 14), 0.15f, Palette.LinePaint, 0.06f);
                    PropModels.Paint(b, new Vector3(r.X0 + 30, 0, c.Z - 10), new Vector3(r.X0 + 46, 0, c.Z - 10), 0.4f, Palette.YellowPaint, 0.06f);
                    AddFence(batch, solids, new Vector3(r.X0, 0, r.Z0), new Vector3(r.X0, 0, r.Z1));
                    AddFence(batch, solids, new Vector3(r.X0, 0, r.Z1), new Vector3(r.X1, 0, r.Z1));
                    break;
                }
        }

        // A special building belongs to the lot whose rectangle strictly contains its ground
        // centre. Lots do not overlap, so it is built once at most; a centre moved onto a pavement
        // or road matches no lot, and the building silently disappears.
        foreach (var s in CityData.Specials)
        {
            if (s.Position.X > r.X0 && s.Position.X < r.X1 && s.Position.Z > r.Z0 && s.Position.Z < r.Z1)
                AddBuilding(batch, solids, s, s.Kind == BuildingKind.Warehouse ? Palette.Roof : null);
        }
    }

    private static void ParkedTrailer(StaticBatch batch, List<Solid> solids, Vector3 pos, float yaw)
    {
        var b = batch.At(pos);
        var at = PropModels.Place(pos, yaw);
        var saved = b.Transform;
        // Lets the boxes below be written in the trailer's own axes, with its length along Z.
        // Local points are placed first and then go through whatever transform the builder already
        // had.
        b.Transform = at * saved;
        b.AddBox(new Vector3(0, 2.5f, 0), new Vector3(2.5f, 2.9f, 12f), Palette.BarrierWhite);
        b.AddBox(new Vector3(0, 0.9f, 0), new Vector3(1.2f, 0.3f, 12f), Palette.Chassis);
        foreach (var z in new[] { -4.2f, -5.5f })
        {
            foreach (var x in new[] { -0.95f, 0.95f })
                b.AddMesh(VehicleModels.WheelDual, Matrix4x4.CreateTranslation(x, 0.52f, z));
        }

        b.AddBox(new Vector3(0.7f, 0.55f, 3.5f), new Vector3(0.1f, 1.1f, 0.1f), Palette.SteelDark);
        b.AddBox(new Vector3(-0.7f, 0.55f, 3.5f), new Vector3(0.1f, 1.1f, 0.1f), Palette.SteelDark);
        b.AddBox(new Vector3(1.26f, 2.6f, 0), new Vector3(0.02f, 0.8f, 10f), Palette.TruckCabs[0]);
        b.AddBox(new Vector3(-1.26f, 2.6f, 0), new Vector3(0.02f, 0.8f, 10f), Palette.TruckCabs[0]);
        // The builder may go on to take other geometry, which would be drawn in the trailer's
        // frame if this were not put back. The solid below uses map coordinates and is not
        // affected.
        b.Transform = saved;
        solids.Add(new Solid(pos + new Vector3(0, 2f, 0), new Vector3(2.5f, 4f, 12f), yaw, Name: "ParkedTrailer"));
    }

    /// <summary>
    /// Draws a fence between two ground points and adds one matching solid. Both use a height of
    /// 1.8 m, so change them together.
    /// </summary>
    private static void AddFence(StaticBatch batch, List<Solid> solids, Vector3 from, Vector3 to)
    {
        var mid = (from + to) * 0.5f;
        PropModels.Fence(batch.At(mid), from, to, Palette.Steel, 1.8f);
        var d = to - from;
        // The box has its length along Z, so the yaw is the angle from +Z towards +X: a run along
        // +Z gives 0 and one along +X gives 90.
        solids.Add(new Solid(mid + new Vector3(0, 0.9f, 0), new Vector3(0.2f, 1.8f, d.Length()), MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, Name: "Fence"));
    }

    /// <summary>
    /// Places lamps, street trees and traffic lights along the road lines. It is not given the
    /// solids list, so vehicles pass through all of them; only the tree crowns are recorded.
    /// </summary>
    private static void StreetFurniture(StaticBatch batch, List<Vector4> crowns)
    {
        var lines = CityData.Lines;
        var half = CityData.RoadWidth * 0.5f;
        var off = half + 1.0f;
        foreach (var l in lines)
        {
            for (var k = 0; k < lines.Length - 1; k++)
            {
                // Lamps every 24 m, kept clear of the corners where long vehicles swing wide.
                for (var t = lines[k] + 24f; t < lines[k + 1] - 18f; t += 24f)
                {
                    foreach (var s in new[] { -1f, 1f })
                    {
                        var p1 = new Vector3(l + (s * off), KerbTop, t);
                        var p2 = new Vector3(t, KerbTop, l + (s * off));
                        // Yaw turns each lamp towards its road, with 0 facing +Z: the one on the
                        // +X side looks to -X at 270, the one on the +Z side to -Z at 180.
                        PropModels.StreetLight(batch.SmallProp(p1), PropModels.Place(p1, s > 0 ? 270 : 90));
                        PropModels.StreetLight(batch.SmallProp(p2), PropModels.Place(p2, s > 0 ? 180 : 0));
                        var tree = new Vector3(l + (s * (off + 1.5f)), KerbTop, t + 12f);
                        // Trees stand halfway between lamps and keep the same distance from the
                        // corner. In a 100 m block lamps fall at 24, 48 and 72 m, trees at 36 and
                        // 60; the one at 84 is past the limit of 82. Only roads running along Z
                        // get them.
                        if (t + 12f < lines[k + 1] - 18f)
                        {
                            PropModels.BroadTree(batch.Detailed(tree, prop: true), Matrix4x4.CreateTranslation(tree), 6.5f, Palette.Leaves);
                            crowns.Add(PropModels.BroadTreeCrown(tree, 6.5f));
                        }
                    }
                }
            }
        }

        foreach (var x in lines)
        {
            foreach (var z in lines)
            {
                // Two lights per junction, on diagonally opposite corners 8.2 m out on both axes,
                // which puts them on the pavement just behind the kerb.
                foreach (var (sx, sz) in new[] { (1, 1), (-1, -1) })
                {
                    var p = new Vector3(x + (sx * (half + 1.2f)), KerbTop, z + (sz * (half + 1.2f)));
                    if (MathF.Abs(p.X) < CityData.Extent + 10 && MathF.Abs(p.Z) < CityData.Extent + 10)
                        PropModels.TrafficLight(batch.SmallProp(p), PropModels.Place(p, sx > 0 ? 180 : 0));
                }
            }
        }
    }
}
