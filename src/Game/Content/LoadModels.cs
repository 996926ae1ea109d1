/*
 * Builds the cargo meshes for trucks out of boxes, cylinders and other meshes, and hands them out
 * on ready-made objects. Create asks For for a mesh, and For takes it from a cache or has Build
 * make it under a lock, so a kind is built once and then shared. Build reads the floor height,
 * middle and length of the bed from the truck's shape, so cargo moves with that shape if it
 * changes. Drum and the pallet methods append to a builder supplied by the caller, which lets
 * PropModels stand the same drums outside its workshops.
 */
using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Content;

/// <summary>What a truck carries.</summary>
public enum LoadKind
{
    /// <summary>
    /// Build has a case for each value and no default, so a new kind without a case would give a
    /// mesh with nothing added to it. The value's name also goes into the mesh name, as in
    /// "Load_WoodLogs".
    /// </summary>
    WoodLogs,
    Cattle,
    OilDrums,
    CementBlocks,
    CargoCrates,

    /// <summary>A police car standing on the load floor.</summary>
    PoliceCar,
}

/// <summary>
/// Loads, built to stand on <see cref="VehicleShapes.Truck"/>'s load floor: a load's mesh is in the
/// truck's space, so an object carrying it sits at the truck's origin (as a child of the truck or its visual).
/// </summary>
public static class LoadModels
{
    private static readonly Lock CacheLock = new();
    private static readonly Dictionary<LoadKind, Mesh> Cache = [];

    /// <summary>
    /// Returns the shared mesh of a kind, so altering the result would alter every load of that
    /// kind. Building happens inside the lock: two threads asking for the same kind cannot build it
    /// twice, and a thread asking for another kind waits meanwhile.
    /// </summary>
    public static Mesh For(LoadKind kind)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(kind, out var m))
            {
                m = Build(kind);
                Cache[kind] = m;
            }

            return m;
        }
    }

    /// <summary>Creates a load object (not static: it rides on a truck) under a parent.</summary>
    public static GameObject Create(LoadKind kind, Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = For(kind);
        return go;
    }

    private static Mesh Build(LoadKind kind)
    {
        var s = VehicleShapes.Truck;
        var floor = s.BedTop;
        var mid = s.BedCenterZ;
        var len = s.BedLength;
        var b = new MeshBuilder();
        switch (kind)
        {
            case LoadKind.WoodLogs:
                {
                    // Three rows of logs, each a little shorter, ends showing their pale cut faces.
                    int[] rows = [4, 3, 2];
                    const float r = 0.27f;
                    for (var row = 0; row < rows.Length; row++)
                    {
                        var n = rows[row];
                        // Rows rise by 1.72 radii (0.46 m) rather than a full diameter, because
                        // each row has one log fewer than the row below and its logs sink into the
                        // gaps.
                        var y = floor + r + (row * r * 1.72f);
                        for (var i = 0; i < n; i++)
                        {
                            // Centres the row on x = 0: four logs stand at about -0.82, -0.27,
                            // 0.27 and 0.82. The factor 2.02 is slightly more than a diameter.
                            var x = (i - ((n - 1) * 0.5f)) * r * 2.02f;
                            // This is half a log's length. The hash, 0 to 1, takes up to 0.35 m
                            // off both ends and the next hash up to 0.3 m more off the front, so
                            // the ends look uneven yet come out the same on every run.
                            var l = (len * 0.48f) - (Noise.Hash(row, i, 3) * 0.35f);
                            var z0 = mid - l;
                            var z1 = mid + l - (Noise.Hash(i, row, 4) * 0.3f);
                            var rr = r * (0.9f + (Noise.Hash(i, row, 5) * 0.12f));
                            // The barrel is left open at its ends because the two thin pale discs
                            // added next, 2 cm thick and centred on the ends, close it.
                            b.AddCylinder(new Vector3(x, y, z0), new Vector3(x, y, z1), rr, 8, Palette.Mix(Palette.Trunk, Palette.WoodDark, Noise.Hash(i, row, 6)), caps: false);
                            b.AddCylinder(new Vector3(x, y, z0 - 0.01f), new Vector3(x, y, z0 + 0.01f), rr, 8, Palette.LogEnd);
                            b.AddCylinder(new Vector3(x, y, z1 - 0.01f), new Vector3(x, y, z1 + 0.01f), rr, 8, Palette.LogEnd);
                        }
                    }

                    foreach (var z in new[] { mid - 1.8f, mid + 1.8f })
                        b.AddBox(new Vector3(0, floor + 1.2f, z), new Vector3(2.3f, 0.04f, 0.06f), Palette.Indicator);
                    break;
                }

            case LoadKind.Cattle:
                {
                    // A slatted stock crate with three cows inside, clear of a tow frame at the very back.
                    var w = s.BedWidth * 0.5f;
                    // Shortening by 0.8 and moving the middle by 0.4 brings the rear edge forward
                    // 0.8 m and leaves the front edge where it was. Both locals stay changed for
                    // the rest of this case.
                    len -= 0.8f;
                    mid += 0.4f;
                    foreach (var side in new[] { -1f, 1f })
                    {
                        for (var k = 0; k < 4; k++)
                            b.AddBox(new Vector3(side * (w - 0.05f), floor + 0.35f + (k * 0.45f), mid), new Vector3(0.08f, 0.14f, len), Palette.Wood);
                        for (var z = mid - (len * 0.5f) + 0.1f; z <= mid + (len * 0.5f); z += 1.2f)
                            b.AddBox(new Vector3(side * (w - 0.05f), floor + 0.95f, z), new Vector3(0.12f, 1.9f, 0.12f), Palette.WoodDark);
                    }

                    // Boards close the rear at the same four heights as the side slats, so the
                    // lines run on round the corner. No boards are added at the front.
                    for (var k = 0; k < 4; k++)
                        b.AddBox(new Vector3(0, floor + 0.35f + (k * 0.45f), mid - (len * 0.5f) + 0.05f), new Vector3(w * 2, 0.14f, 0.08f), Palette.Wood);
                    for (var i = 0; i < 3; i++)
                    {
                        // The cow is turned before it is moved, so it spins about its own feet and
                        // not about the truck. The middle one faces the other way; the outer two
                        // are turned by 0.1 radians.
                        var m = Matrix4x4.CreateRotationY(i == 1 ? MathF.PI : 0.1f) * Matrix4x4.CreateTranslation((i - 1) * 0.3f, floor, mid - 1.8f + (i * 1.8f));
                        b.AddMesh(Figures.CowMesh, m);
                    }

                    break;
                }

            case LoadKind.OilDrums:
                {
                    Color[] colours = [Color.FromHex("2C5AA0"), Color.FromHex("B8322A"), Color.FromHex("2C5AA0"), Color.FromHex("3E7D3A")];
                    for (var i = 0; i < 8; i++)
                    {
                        var x = (i % 2 == 0 ? -1 : 1) * 0.55f;
                        // Integer division puts drums in pairs: i = 0 and 1 share the row at mid -
                        // 2.3, and i = 6 and 7 the row at mid + 1.6. The colour below uses the
                        // same row number, so a pair matches.
                        var z = mid - 2.3f + ((i / 2) * 1.3f);
                        var c = colours[(i / 2) % colours.Length];
                        Drum(b, new Vector3(x, floor, z), c);
                    }

                    b.AddBox(new Vector3(0, floor + 0.92f, mid), new Vector3(2.3f, 0.03f, 0.05f), Palette.Indicator);
                    break;
                }

            case LoadKind.CementBlocks:
                {
                    for (var i = 0; i < 3; i++)
                    {
                        // Heights stack without gaps: the pallet ends at 0.14 m, the two lower
                        // blocks at 0.94 m and the upper block at 1.54 m. Changing one height
                        // means moving what stands on it.
                        var z = mid - 1.9f + (i * 1.9f);
                        b.AddBox(new Vector3(0, floor + 0.07f, z), new Vector3(2.2f, 0.14f, 1.5f), Palette.Wood);
                        for (var k = 0; k < 2; k++)
                        {
                            var c = Palette.Shade(Palette.Concrete, 0.92f + (Noise.Hash(i, k, 8) * 0.12f));
                            b.AddBox(new Vector3(k == 0 ? -0.55f : 0.55f, floor + 0.14f + 0.4f, z), new Vector3(1.0f, 0.8f, 1.3f), c);
                        }

                        b.AddBox(new Vector3(0, floor + 0.14f + 0.8f + 0.3f, z), new Vector3(1.0f, 0.6f, 1.2f), Palette.ConcreteDark);
                    }

                    break;
                }

            case LoadKind.CargoCrates:
                {
                    for (var i = 0; i < 3; i++)
                    {
                        var z = mid - 1.9f + (i * 1.9f);
                        // The index doubles as the variant, so the three pallets lack different
                        // cartons in their top layer.
                        AddPalletWithCrates(b, new Vector3(0, floor, z), i);
                    }

                    break;
                }

            case LoadKind.PoliceCar:
                {
                    var (body, lamps) = VehicleModels.PoliceCar;
                    // Body, lamps and wheels are merged into the one load mesh, so the wheels
                    // cannot turn. The 0.05 lift is repeated in the wheels' height and has to stay
                    // equal there.
                    var at = Matrix4x4.CreateTranslation(0, floor + 0.05f, mid);
                    b.AddMesh(body, at);
                    b.AddMesh(lamps, at);
                    foreach (var wz in new[] { -1.35f, 1.35f })
                    {
                        foreach (var wx in new[] { -0.76f, 0.76f })
                            b.AddMesh(VehicleModels.CarWheel, Matrix4x4.CreateTranslation(wx, floor + 0.05f + 0.33f, mid + wz));
                    }

                    foreach (var z in new[] { mid - 1.9f, mid + 1.9f })
                        b.AddBox(new Vector3(0, floor + 0.1f, z), new Vector3(2.2f, 0.2f, 0.25f), Palette.Indicator);
                    break;
                }
        }

        return b.Build("Load_" + kind);
    }

    /// <summary>An upright oil drum with two rolling hoops, standing on <paramref name="at"/>.</summary>
    public static void Drum(MeshBuilder b, Vector3 at, Color colour)
    {
        b.AddCylinder(at, at + new Vector3(0, 0.9f, 0), 0.29f, 10, colour);
        b.AddCylinder(at + new Vector3(0, 0.3f, 0), at + new Vector3(0, 0.34f, 0), 0.3f, 10, Palette.Shade(colour, 0.7f), caps: false);
        b.AddCylinder(at + new Vector3(0, 0.6f, 0), at + new Vector3(0, 0.64f, 0), 0.3f, 10, Palette.Shade(colour, 0.7f), caps: false);
        b.AddCylinder(at + new Vector3(0.12f, 0.9f, 0.1f), at + new Vector3(0.12f, 0.93f, 0.1f), 0.04f, 6, Palette.SteelDark);
    }

    /// <summary>A pallet (1.2 × 1.0 m, 0.15 m high) standing on <paramref name="at"/>.</summary>
    public static void Pallet(MeshBuilder b, Vector3 at)
    {
        for (var i = 0; i < 5; i++)
            b.AddBox(at + new Vector3(-0.5f + (i * 0.25f), 0.135f, 0), new Vector3(0.18f, 0.03f, 1.2f), Palette.Wood);
        foreach (var x in new[] { -0.45f, 0f, 0.45f })
            b.AddBox(at + new Vector3(x, 0.06f, 0), new Vector3(0.12f, 0.12f, 1.2f), Palette.WoodDark);
    }

    /// <summary>A pallet with stacked cartons wrapped for transport, about 1.3 m tall.</summary>
    public static void AddPalletWithCrates(MeshBuilder b, Vector3 at, int variant)
    {
        Pallet(b, at);
        var carton = Color.FromHex("C49A62");
        var c2 = Palette.Shade(carton, 0.88f);
        for (var layer = 0; layer < 3; layer++)
        {
            for (var i = 0; i < 4; i++)
            {
                // Leaves gaps in the top layer: variant 0 drops cartons 0 and 3, variant 1 drops
                // carton 2 and variant 2 drops carton 1.
                if (layer == 2 && (i + variant) % 3 == 0)
                    continue;
                var x = (i % 2 == 0 ? -0.27f : 0.27f);
                var z = (i < 2 ? -0.3f : 0.3f);
                // Layers are 0.4 m apart and cartons 0.38 m tall, which leaves a 2 cm seam. The
                // lowest starts 1 cm above the pallet and the highest ends at 1.34 m.
                b.AddBox(at + new Vector3(x, 0.15f + 0.2f + (layer * 0.4f), z), new Vector3(0.52f, 0.38f, 0.58f), (i + layer) % 2 == 0 ? carton : c2);
            }
        }

        // The strap circles the middle layer and reaches about 2 cm beyond the cartons, otherwise
        // it would be hidden inside them.
        b.AddBox(at + new Vector3(0, 0.15f + 0.6f, 0), new Vector3(1.1f, 0.05f, 1.22f), Palette.Indicator);
    }

    /// <summary>A pallet with cartons as its own mesh, origin under the pallet's middle (the forklift's pallets).</summary>
    public static Mesh PalletLoad { get; } = BuildPalletLoad();

    private static Mesh BuildPalletLoad()
    {
        var b = new MeshBuilder();
        AddPalletWithCrates(b, Vector3.Zero, 1);
        return b.Build("PalletLoad");
    }
}
