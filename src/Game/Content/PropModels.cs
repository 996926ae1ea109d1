using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Content;

/// <summary>The kinds of buildings the maps are made of.</summary>
public enum BuildingKind
{
    /// <summary>
    /// Building's switch has no default, so a kind without a case draws nothing. House and
    /// FarmHouse share a case, as do Shop and FuelShop, and differ only by the size and colours
    /// passed in.
    /// </summary>
    House,
    Apartments,
    Office,
    Shop,
    Warehouse,
    Factory,
    PoliceStation,
    Workshop,
    FuelShop,
    Barn,
    FarmHouse,
}

/// <summary>
/// Static props drawn into a map's merged geometry. Each takes the builder, the placement (origin on the
/// ground, +Z the front) and its measurements; the builder's transform is restored afterwards.
/// </summary>
public static class PropModels
{
    /// <summary>
    /// The new placement is multiplied in front of the saved one, so points go through the prop's
    /// own placement first and then through whatever the builder already had. This is what lets
    /// placements nest. The body runs at once, before the transform is restored.
    /// </summary>
    private static void With(MeshBuilder b, Matrix4x4 at, Action body)
    {
        var saved = b.Transform;
        b.Transform = at * saved;
        body();
        b.Transform = saved;
    }

    /// <summary>
    /// Turns about the prop's own origin and then moves it; the other order would swing it round
    /// the map's origin. A yaw of 90 degrees makes the +Z front face +X.
    /// </summary>
    public static Matrix4x4 Place(Vector3 position, float yawDegrees) =>
        Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(position);

    /// <summary>A window grid on one wall: the wall lies at local z = +d (front) facing +Z, width w, from y0 to y1.</summary>
    private static void Windows(MeshBuilder b, float w, float d, float y0, float y1, float spacingX, float spacingY, Color glass, Color frame, bool sills = true)
    {
        // The spacing is a wish: the count is rounded down, with at least one, and the cells are
        // then stretched to fill the wall. A width of 9 with a spacing of 2.6 gives 3 columns of
        // 3.0 m. Width and height range must be positive, or the single cell left gets a negative
        // size.
        var nx = Math.Max(1, (int)(w / spacingX));
        var ny = Math.Max(1, (int)((y1 - y0) / spacingY));
        var sx = w / nx;
        var sy = (y1 - y0) / ny;
        for (var j = 0; j < ny; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var cx = (-w * 0.5f) + ((i + 0.5f) * sx);
                var cy = y0 + ((j + 0.5f) * sy);
                // Half sizes of 0.3 of a cell make the pane 60% of it each way, so a 3.0 m cell
                // holds a pane 1.8 m wide.
                var hw = sx * 0.3f;
                var hh = sy * 0.3f;
                // The pane lies 2 cm in front of the wall and the sill 3 cm, because faces in the
                // same plane would flicker against each other.
                b.AddQuad(new(cx - hw, cy - hh, d + 0.02f), new(cx + hw, cy - hh, d + 0.02f), new(cx + hw, cy + hh, d + 0.02f), new(cx - hw, cy + hh, d + 0.02f), glass);
                if (sills)
                    b.AddQuad(new(cx - hw - 0.08f, cy - hh - 0.14f, d + 0.03f), new(cx + hw + 0.08f, cy - hh - 0.14f, d + 0.03f), new(cx + hw + 0.08f, cy - hh, d + 0.03f), new(cx - hw - 0.08f, cy - hh, d + 0.03f), frame);
            }
        }
    }

    /// <summary>Windows on all four walls of a box of size (w, h, d) standing on the origin.</summary>
    private static void WindowsAround(MeshBuilder b, Vector3 size, float y0, float spacingX, float spacingY, Color glass, Color frame, bool skipFront = false, bool sills = true)
    {
        for (var side = 0; side < 4; side++)
        {
            if (skipFront && side == 0)
                continue;
            // Sides 0 to 3 face +Z, +X, -Z and -X. Odd sides swap the roles of X and Z: for a 12
            // by 8 building, side 1 is 8 long and lies 6 from the centre.
            var yaw = side * MathF.PI * 0.5f;
            var along = side % 2 == 0 ? size.X : size.Z;
            var depth = side % 2 == 0 ? size.Z : size.X;
            var saved = b.Transform;
            b.Transform = Matrix4x4.CreateRotationY(yaw) * saved;
            // The grid is 1 m narrower than the wall, which keeps windows half a metre off the
            // corners, and it stops 0.6 m below the wall's top.
            Windows(b, along - 1.0f, depth * 0.5f, y0, size.Y - 0.6f, spacingX, spacingY, glass, frame, sills);
            b.Transform = saved;
        }
    }

    /// <summary>
    /// A building and, where the batch keeps one, its stand-in for far off: the same walls, roof and windows without
    /// what is thinner than a pixel there (window sills, wall ribs, door slats).
    /// </summary>
    public static void Building((MeshBuilder Detailed, MeshBuilder? StandIn) b, Matrix4x4 at, BuildingKind kind, Vector3 size, Color wall, Color roof)
    {
        Building(b.Detailed, at, kind, size, wall, roof);
        if (b.StandIn is { } s)
            Building(s, at, kind, size, wall, roof, plain: true);
    }

    /// <summary>
    /// Draws one building with its origin on the ground at the centre of its footprint; the walls
    /// run from 0 to size.Y. With plain set, sills, ribs, battens and door slats are left out,
    /// while walls, roofs, doors and signs stay the same so that the outline matches.
    /// </summary>
    public static void Building(MeshBuilder b, Matrix4x4 at, BuildingKind kind, Vector3 size, Color wall, Color roof, bool plain = false)
    {
        var sills = !plain;
        With(b, at, () =>
        {
            var h = size.Y;
            switch (kind)
            {
                case BuildingKind.House:
                case BuildingKind.FarmHouse:
                    b.AddBox(new Vector3(0, h * 0.5f, 0), size, wall);
                    // The roof's rise grows with the width up to a limit: a house 6 m wide gets
                    // 2.7 m, and one 10 m wide gets 3.5 m instead of 4.5 m.
                    b.AddGableRoof(new Vector3(0, h, 0), new Vector3(size.X + 0.6f, Math.Min(size.X * 0.45f, 3.5f), size.Z + 0.6f), roof);
                    // The front is skipped here and gets its own, narrower grid below, because it
                    // also holds the door. The door's face stands 5 cm out, ahead of panes and
                    // sills.
                    WindowsAround(b, size, 0.8f, 2.6f, 2.8f, Palette.Glass, Palette.BarrierWhite, skipFront: true, sills);
                    b.AddBox(new Vector3(0, 1.05f, size.Z * 0.5f + 0.02f), new Vector3(1.0f, 2.1f, 0.06f), Palette.WoodDark);
                    Windows(b, size.X - 3f, size.Z * 0.5f, 0.8f, h - 0.4f, 2.6f, 2.8f, Palette.Glass, Palette.BarrierWhite, sills);
                    b.AddBox(new Vector3(size.X * 0.3f, h + 1.2f, 0), new Vector3(0.6f, 2.0f, 0.6f), Palette.Brick);
                    break;

                case BuildingKind.Apartments:
                    b.AddBox(new Vector3(0, h * 0.5f, 0), size, wall);
                    // The parapet's centre is half its height above the wall, so it rests on the
                    // wall top, and it sticks out 15 cm on each side.
                    b.AddBox(new Vector3(0, h + 0.3f, 0), new Vector3(size.X + 0.3f, 0.6f, size.Z + 0.3f), Palette.Shade(wall, 0.8f));
                    b.AddBox(new Vector3(size.X * 0.2f, h + 1.3f, -size.Z * 0.15f), new Vector3(3f, 1.6f, 3f), Palette.ConcreteDark);
                    WindowsAround(b, size, 1.0f, 3.0f, 3.0f, Palette.Glass, Palette.Shade(wall, 0.75f), sills: sills);
                    b.AddBox(new Vector3(0, 0.25f, size.Z * 0.5f + 0.4f), new Vector3(3f, 0.5f, 0.8f), Palette.Concrete);
                    break;

                case BuildingKind.Office:
                    b.AddBox(new Vector3(0, h * 0.5f, 0), size, wall);
                    // Curtain wall bands: dark glass on every floor.
                    for (var y = 3.2f; y < h - 1f; y += 3.4f)
                    {
                        for (var side = 0; side < 4; side++)
                        {
                            var saved = b.Transform;
                            // Turns the builder so the same +Z quad serves all four sides, as
                            // WindowsAround does. The saved transform already includes the
                            // building's placement, so it must be multiplied in, not replaced.
                            b.Transform = Matrix4x4.CreateRotationY(side * MathF.PI * 0.5f) * saved;
                            var along = side % 2 == 0 ? size.X : size.Z;
                            var depth = (side % 2 == 0 ? size.Z : size.X) * 0.5f;
                            b.AddQuad(new(-along * 0.5f + 0.5f, y, depth + 0.02f), new(along * 0.5f - 0.5f, y, depth + 0.02f), new(along * 0.5f - 0.5f, y + 2.0f, depth + 0.02f), new(-along * 0.5f + 0.5f, y + 2.0f, depth + 0.02f), Palette.Glass);
                            b.Transform = saved;
                        }
                    }

                    b.AddBox(new Vector3(0, h + 0.5f, 0), new Vector3(size.X * 0.5f, 1.0f, size.Z * 0.5f), Palette.SteelDark);
                    b.AddBox(new Vector3(0, 1.6f, size.Z * 0.5f + 1.5f), new Vector3(size.X * 0.5f, 0.3f, 3f), Palette.SteelDark);
                    break;

                case BuildingKind.Shop:
                case BuildingKind.FuelShop:
                    b.AddBox(new Vector3(0, h * 0.5f, 0), size, wall);
                    b.AddQuad(new(-size.X * 0.5f + 1f, 0.3f, size.Z * 0.5f + 0.02f), new(size.X * 0.5f - 1f, 0.3f, size.Z * 0.5f + 0.02f), new(size.X * 0.5f - 1f, 2.6f, size.Z * 0.5f + 0.02f), new(-size.X * 0.5f + 1f, 2.6f, size.Z * 0.5f + 0.02f), Palette.Glass);
                    // These flat-topped shops have no pitched roof, so the roof colour goes to the
                    // awning and the sign board, and the parapet takes a darker wall tone.
                    b.AddBox(new Vector3(0, 3.1f, size.Z * 0.5f + 0.6f), new Vector3(size.X, 0.15f, 1.2f), roof);
                    b.AddBox(new Vector3(0, h - 0.5f, size.Z * 0.5f + 0.05f), new Vector3(size.X * 0.7f, 0.8f, 0.1f), roof);
                    b.AddBox(new Vector3(0, h + 0.15f, 0), new Vector3(size.X + 0.2f, 0.3f, size.Z + 0.2f), Palette.Shade(wall, 0.8f));
                    break;

                case BuildingKind.Warehouse:
                    b.AddBox(new Vector3(0, h * 0.5f, 0), size, wall);
                    b.AddGableRoof(new Vector3(0, h, 0), new Vector3(size.X + 0.4f, 2.2f, size.Z + 0.4f), roof);
                    for (var x = -size.X * 0.5f + 2f; x < size.X * 0.5f && !plain; x += 2.5f)
                        b.AddBox(new Vector3(x, h * 0.5f, size.Z * 0.5f + 0.03f), new Vector3(0.12f, h, 0.06f), Palette.Shade(wall, 0.85f));
                    // Roller doors on the front.
                    var doors = Math.Max(1, (int)(size.X / 9f));
                    for (var i = 0; i < doors; i++)
                    {
                        var x = (-size.X * 0.5f) + ((i + 0.5f) * size.X / doors);
                        b.AddBox(new Vector3(x, 2.4f, size.Z * 0.5f + 0.06f), new Vector3(4.2f, 4.8f, 0.08f), Palette.SteelDark);
                        // The slats reach 2.5 cm beyond the door's face, so they show as thin
                        // ridges on it.
                        for (var y = 0.4f; y < 4.8f && !plain; y += 0.5f)
                            b.AddBox(new Vector3(x, y, size.Z * 0.5f + 0.11f), new Vector3(4.0f, 0.04f, 0.03f), Palette.Steel);
                        b.AddBox(new Vector3(x, 5.2f, size.Z * 0.5f + 0.5f), new Vector3(4.8f, 0.12f, 1.0f), roof);
                    }

                    break;

                case BuildingKind.Factory:
                    b.AddBox(new Vector3(0, h * 0.5f, 0), size, wall);
                    // Sawtooth roof.
                    var teeth = Math.Max(2, (int)(size.Z / 8f));
                    for (var i = 0; i < teeth; i++)
                    {
                        var z = (-size.Z * 0.5f) + ((i + 0.5f) * size.Z / teeth);
                        b.AddWedge(new Vector3(0, h + 1.25f, z), new Vector3(size.X, 2.5f, size.Z / teeth), 0f, roof);
                        // The glazing stands at the tooth's +Z edge, 1 cm out, and keeps 0.2 m
                        // clear of the tooth's foot and top.
                        b.AddQuad(new(-size.X * 0.5f + 0.5f, h + 0.2f, z + (size.Z / teeth * 0.5f) + 0.01f), new(size.X * 0.5f - 0.5f, h + 0.2f, z + (size.Z / teeth * 0.5f) + 0.01f), new(size.X * 0.5f - 0.5f, h + 2.3f, z + (size.Z / teeth * 0.5f) + 0.01f), new(-size.X * 0.5f + 0.5f, h + 2.3f, z + (size.Z / teeth * 0.5f) + 0.01f), Palette.Glass);
                    }

                    foreach (var cx in new[] { -size.X * 0.3f, size.X * 0.3f })
                    {
                        b.AddCylinder(new Vector3(cx, h, -size.Z * 0.35f), new Vector3(cx, h + 16f, -size.Z * 0.35f), 1.1f, 10, Palette.Brick);
                        // The band's radius is 0.1 m larger than the chimney's; at an equal radius
                        // the two surfaces would coincide.
                        b.AddCylinder(new Vector3(cx, h + 14f, -size.Z * 0.35f), new Vector3(cx, h + 14.6f, -size.Z * 0.35f), 1.2f, 10, Palette.BarrierWhite);
                    }

                    Windows(b, size.X - 4f, size.Z * 0.5f, 2.5f, h - 1f, 4f, 3.5f, Palette.Glass, Palette.SteelDark, sills);
                    // The gate's face is 11 cm out, so it hides any window panes that the grid
                    // above places behind it.
                    b.AddBox(new Vector3(0, 2.4f, size.Z * 0.5f + 0.06f), new Vector3(5f, 4.8f, 0.1f), Palette.SteelDark);
                    break;

                case BuildingKind.PoliceStation:
                    b.AddBox(new Vector3(0, h * 0.5f, 0), size, wall);
                    b.AddBox(new Vector3(0, h + 0.3f, 0), new Vector3(size.X + 0.4f, 0.6f, size.Z + 0.4f), Palette.PoliceBlue);
                    b.AddBox(new Vector3(0, 3.4f, size.Z * 0.5f + 0.03f), new Vector3(size.X, 0.6f, 0.06f), Palette.PoliceBlue);
                    // The windows start at 4.2 m to stay above the blue stripe, which ends at 3.7
                    // m, and above the entrance.
                    WindowsAround(b, size, 4.2f, 3f, 3f, Palette.Glass, Palette.PoliceBlue, sills: sills);
                    b.AddQuad(new(-1.5f, 0, size.Z * 0.5f + 0.04f), new(1.5f, 0, size.Z * 0.5f + 0.04f), new(1.5f, 2.8f, size.Z * 0.5f + 0.04f), new(-1.5f, 2.8f, size.Z * 0.5f + 0.04f), Palette.Glass);
                    b.AddBox(new Vector3(0, 3.0f, size.Z * 0.5f + 1.5f), new Vector3(5f, 0.2f, 3f), Palette.PoliceBlue);
                    b.AddBox(new Vector3(0, h + 1.6f, size.Z * 0.5f - 0.5f), new Vector3(6f, 2f, 0.3f), Palette.PoliceBlue);
                    b.AddBox(new Vector3(0, h + 1.6f, size.Z * 0.5f - 0.33f), new Vector3(5f, 1.2f, 0.05f), Palette.PoliceWhite);
                    b.AddCylinder(new Vector3(size.X * 0.5f - 1f, h, size.Z * 0.5f - 1f), new Vector3(size.X * 0.5f - 1f, h + 6f, size.Z * 0.5f - 1f), 0.06f, 4, Palette.Chrome);
                    // The flag is 1.2 m wide and centred 0.6 m from the pole, so its edge meets
                    // the pole. Moving one means moving the other.
                    b.AddBox(new Vector3(size.X * 0.5f - 1.6f, h + 5.5f, size.Z * 0.5f - 1f), new Vector3(1.2f, 0.8f, 0.02f), Palette.SirenBlue);
                    break;

                case BuildingKind.Workshop:
                    b.AddBox(new Vector3(0, h * 0.5f, 0), size, wall);
                    b.AddWedge(new Vector3(0, h + 0.6f, 0), new Vector3(size.X + 0.4f, 1.2f, size.Z + 0.4f), 0f, roof);
                    // One bay for each full 7 m of width, at least one: 21 m gives bays at x = -7,
                    // 0 and 7.
                    var bays = Math.Max(1, (int)(size.X / 7f));
                    for (var i = 0; i < bays; i++)
                    {
                        var x = (-size.X * 0.5f) + ((i + 0.5f) * size.X / bays);
                        b.AddBox(new Vector3(x, 2.5f, size.Z * 0.5f + 0.05f), new Vector3(4.6f, 5f, 0.08f), Palette.Chassis);
                        b.AddBox(new Vector3(x, 5.4f, size.Z * 0.5f + 0.06f), new Vector3(4.8f, 0.3f, 0.1f), Palette.Indicator);
                    }

                    b.AddBox(new Vector3(0, h - 0.8f, size.Z * 0.5f + 0.08f), new Vector3(size.X * 0.6f, 1.0f, 0.1f), Palette.BarrierRed);
                    b.AddBox(new Vector3(0, h - 0.8f, size.Z * 0.5f + 0.14f), new Vector3(size.X * 0.5f, 0.5f, 0.02f), Palette.BarrierWhite);
                    // Four drums stand in a row along the front, starting 1 m in from the +X
                    // corner. Their 0.7 m spacing is a little more than a drum's width of 0.6 m.
                    // The builder still has the building's placement, so they turn with it.
                    for (var i = 0; i < 4; i++)
                        LoadModels.Drum(b, new Vector3((size.X * 0.5f) - 1f - (i * 0.7f), 0, (size.Z * 0.5f) + 0.8f), i % 2 == 0 ? Palette.BarrierRed : Palette.SteelDark);
                    break;

                case BuildingKind.Barn:
                    b.AddBox(new Vector3(0, h * 0.5f, 0), size, wall);
                    // The rise is 0.4 of the width with no upper limit, unlike the house roof.
                    b.AddGableRoof(new Vector3(0, h, 0), new Vector3(size.X + 0.8f, size.X * 0.4f, size.Z + 0.8f), roof);
                    b.AddBox(new Vector3(0, 2.2f, size.Z * 0.5f + 0.04f), new Vector3(4.4f, 4.4f, 0.08f), Palette.WoodDark);
                    b.AddBox(new Vector3(0, 2.2f, size.Z * 0.5f + 0.1f), new Vector3(4.4f, 0.2f, 0.04f), Palette.BarrierWhite);
                    b.AddBox(new Vector3(0, 2.2f, size.Z * 0.5f + 0.1f), new Vector3(0.2f, 4.4f, 0.04f), Palette.BarrierWhite);
                    for (var z = -size.Z * 0.5f + 2f; z < size.Z * 0.5f && !plain; z += 2.5f)
                    {
                        b.AddBox(new Vector3(size.X * 0.5f + 0.02f, h * 0.5f, z), new Vector3(0.06f, h, 0.15f), Palette.BarrierWhite);
                        b.AddBox(new Vector3(-size.X * 0.5f - 0.02f, h * 0.5f, z), new Vector3(0.06f, h, 0.15f), Palette.BarrierWhite);
                    }

                    break;
            }
        });
    }

    /// <summary>
    /// Draws a trunk and three overlapping cones, getting narrower and lighter towards the top. The
    /// tip ends above the given height, at 1.1 times it.
    /// </summary>
    public static void PineTree(MeshBuilder b, Matrix4x4 at, float height, Color leaves)
    {
        With(b, at, () =>
        {
            b.AddCylinder(Vector3.Zero, new Vector3(0, height * 0.3f, 0), height * 0.04f, 5, Palette.Trunk);
            for (var i = 0; i < 3; i++)
            {
                // For a height of 10 the cones start at 2.0, 4.4 and 6.8 and end at 6.2, 8.6 and
                // 11.0, so each hides the tip of the one below.
                var y0 = height * (0.2f + (i * 0.24f));
                b.AddCone(new Vector3(0, y0, 0), new Vector3(0, y0 + (height * 0.42f), 0), height * (0.26f - (i * 0.06f)), 7, Palette.Shade(leaves, 1f + (i * 0.06f)));
            }
        });
    }

    /// <summary>The crown of <see cref="PineTree(MeshBuilder, Matrix4x4, float, Color)"/> standing at <paramref name="foot"/>, as a sphere (centre, radius) for the camera.</summary>
    public static Vector4 PineTreeCrown(Vector3 foot, float height) => new(foot + new Vector3(0, height * 0.6f, 0), height * 0.28f);

    /// <summary>The crown of <see cref="BroadTree(MeshBuilder, Matrix4x4, float, Color)"/> standing at <paramref name="foot"/>, as a sphere (centre, radius) for the camera.</summary>
    public static Vector4 BroadTreeCrown(Vector3 foot, float height) => new(foot + new Vector3(0, height * 0.62f, 0), height * 0.32f);

    /// <summary>
    /// The crown is two frustums that meet at their widest ring. For a height of 10 it runs from
    /// 3.3 to about 8.8 and is widest at 6.2. The trunk ends at 4.5, inside the crown.
    /// </summary>
    public static void BroadTree(MeshBuilder b, Matrix4x4 at, float height, Color leaves)
    {
        With(b, at, () =>
        {
            b.AddCylinder(Vector3.Zero, new Vector3(0, height * 0.45f, 0), height * 0.05f, 5, Palette.Trunk);
            var r = height * 0.32f;
            var c = new Vector3(0, height * 0.62f, 0);
            b.AddFrustum(c - new Vector3(0, r * 0.9f, 0), c, r * 0.55f, r, 7, leaves);
            b.AddFrustum(c, c + new Vector3(0, r * 0.8f, 0), r, r * 0.35f, 7, Palette.Shade(leaves, 1.12f));
        });
    }

    /// <summary>A pine in detail and, where the batch keeps one, its stand-in for far off.</summary>
    public static void PineTree((MeshBuilder Detailed, MeshBuilder? StandIn) b, Matrix4x4 at, float height, Color leaves)
    {
        PineTree(b.Detailed, at, height, leaves);
        if (b.StandIn is { } far)
            PineTreeStandIn(far, at, height, leaves);
    }

    /// <summary>A broad-leaved tree in detail and, where the batch keeps one, its stand-in for far off.</summary>
    public static void BroadTree((MeshBuilder Detailed, MeshBuilder? StandIn) b, Matrix4x4 at, float height, Color leaves)
    {
        BroadTree(b.Detailed, at, height, leaves);
        if (b.StandIn is { } far)
            BroadTreeStandIn(far, at, height, leaves);
    }

    /// <summary>A pine as seen from afar: a thin trunk and one cone over the three tiers' outline, inside the detailed tree.</summary>
    public static void PineTreeStandIn(MeshBuilder b, Matrix4x4 at, float height, Color leaves)
    {
        With(b, at, () =>
        {
            // Three sides are enough for the trunk, and the end caps are dropped because the
            // ground and the crown cover them.
            b.AddCylinder(Vector3.Zero, new Vector3(0, height * 0.3f, 0), height * 0.04f, 3, Palette.Trunk, caps: false);
            // One cone spans the detailed tree from the foot of its lowest tier, 0.2, to its tip,
            // 1.1, and takes the middle tier's shade, 1.06, as the average of the three.
            b.AddCone(new Vector3(0, height * 0.2f, 0), new Vector3(0, height * 1.1f, 0), height * 0.26f, 5, Palette.Shade(leaves, 1.06f));
        });
    }

    /// <summary>A broad-leaved tree as seen from afar: the same crown with fewer sides, inside the detailed tree.</summary>
    public static void BroadTreeStandIn(MeshBuilder b, Matrix4x4 at, float height, Color leaves)
    {
        With(b, at, () =>
        {
            b.AddCylinder(Vector3.Zero, new Vector3(0, height * 0.45f, 0), height * 0.05f, 3, Palette.Trunk, caps: false);
            var r = height * 0.32f;
            var c = new Vector3(0, height * 0.62f, 0);
            // Same rings and colours as BroadTree with five sides instead of seven, so the crown
            // keeps its height and tone.
            b.AddFrustum(c - new Vector3(0, r * 0.9f, 0), c, r * 0.55f, r, 5, leaves);
            b.AddFrustum(c, c + new Vector3(0, r * 0.8f, 0), r, r * 0.35f, 5, Palette.Shade(leaves, 1.12f));
        });
    }

    public static void StreetLight(MeshBuilder b, Matrix4x4 at)
    {
        With(b, at, () =>
        {
            b.AddCylinder(Vector3.Zero, new Vector3(0, 0.6f, 0), 0.16f, 6, Palette.SteelDark);
            b.AddCylinder(new Vector3(0, 0.6f, 0), new Vector3(0, 7.5f, 0), 0.08f, 6, Palette.Steel);
            b.AddCylinder(new Vector3(0, 7.5f, 0), new Vector3(0, 7.7f, 1.6f), 0.06f, 4, Palette.Steel);
            // The head runs from z = 1.5 to 2.3 and so swallows the end of the arm at 1.6. The
            // lamp is attached right under it.
            b.AddBox(new Vector3(0, 7.65f, 1.9f), new Vector3(0.4f, 0.16f, 0.8f), Palette.SteelDark);
            b.AddBox(new Vector3(0, 7.55f, 1.9f), new Vector3(0.3f, 0.04f, 0.6f), Palette.HeadLamp);
        });
    }

    /// <summary>
    /// A lamp post and, where the batch keeps one, its stand-in for further off: square pole and arm inside the round
    /// ones, the same head, the lamp as one face under it.
    /// </summary>
    public static void StreetLight((MeshBuilder Detailed, MeshBuilder? StandIn) b, Matrix4x4 at)
    {
        StreetLight(b.Detailed, at);
        if (b.StandIn is not { } s)
            return;
        With(s, at, () =>
        {
            // Half the diagonal of this 9 cm square is 6.4 cm, which keeps it within the round
            // pole's 8 cm radius. The thicker foot is left out.
            s.AddBox(new Vector3(0, 3.75f, 0), new Vector3(0.09f, 7.5f, 0.09f), Palette.Steel);
            var arm = new Vector3(0, 0.2f, 1.6f);
            // A negative turn about X lifts the +Z end. The arm rises 0.2 over 1.6, so the tilt is
            // about 7 degrees, and the box is centred halfway along the arm.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(arm.Y, arm.Z));
            s.AddBox(new Vector3(0, 7.6f, 0.8f), new Vector3(0.05f, 0.05f, arm.Length()), Palette.Steel, tilt);
            s.AddBox(new Vector3(0, 7.65f, 1.9f), new Vector3(0.4f, 0.16f, 0.8f), Palette.SteelDark);
            // The face lies where the underside of the detailed lamp is, at 7.53 m. Its corners
            // are ordered so that it faces down; reversing them would turn it to face up.
            s.AddQuad(new(-0.15f, 7.53f, 1.6f), new(0.15f, 7.53f, 1.6f), new(0.15f, 7.53f, 2.2f), new(-0.15f, 7.53f, 2.2f), Palette.HeadLamp);
        });
    }

    /// <summary>A traffic light and, where the batch keeps one, its stand-in: square pole, the same housing, the lamps as faces.</summary>
    public static void TrafficLight((MeshBuilder Detailed, MeshBuilder? StandIn) b, Matrix4x4 at)
    {
        TrafficLight(b.Detailed, at);
        if (b.StandIn is not { } s)
            return;
        With(s, at, () =>
        {
            s.AddBox(new Vector3(0, 1.6f, 0), new Vector3(0.08f, 3.2f, 0.08f), Palette.SteelDark);
            s.AddBox(new Vector3(0, 3.6f, 0), new Vector3(0.35f, 1.0f, 0.3f), Palette.Chassis);
            // The lamp faces sit at z = 0.18, level with the fronts of the detailed lamp boxes,
            // and at the same three heights.
            LampFace(s, 3.9f, Palette.SirenRed);
            LampFace(s, 3.6f, Palette.Indicator);
            LampFace(s, 3.3f, Color.FromHex("2FBF4A"));
        });
    }

    /// <summary>
    /// A parked car and, where the batch keeps one, its stand-in: the same body and lamps on plain six-sided wheels
    /// inside the tyres (the detailed wheels, rims and studs are most of a car's vertices).
    /// </summary>
    public static void ParkedCar((MeshBuilder Detailed, MeshBuilder? StandIn) b, Matrix4x4 at, Color paint)
    {
        var (body, lamps) = VehicleModels.Car(paint);
        b.Detailed.AddMesh(body, at);
        b.Detailed.AddMesh(lamps, at);
        // A wheel's position is in the car's space, so its translation comes before the car's
        // placement; the other way round, turning the car would leave the wheels behind.
        foreach (var (_, w) in VehicleShapes.Car.Wheels)
            b.Detailed.AddMesh(VehicleModels.CarWheel, Matrix4x4.CreateTranslation(w) * at);
        if (b.StandIn is not { } s)
            return;
        s.AddMesh(body, at);
        s.AddMesh(lamps, at);
        foreach (var (_, w) in VehicleShapes.Car.Wheels)
        {
            // The cylinder lies along X, the axle, and is 0.2 m wide. With applies the wheel's
            // translation and the car's placement together.
            With(s, Matrix4x4.CreateTranslation(w) * at, () =>
                s.AddCylinder(new Vector3(-0.1f, 0, 0), new Vector3(0.1f, 0, 0), 0.3f, 6, Palette.Tyre));
        }
    }

    // The front face of a traffic light's lamp box.
    private static void LampFace(MeshBuilder s, float y, Color c) =>
        s.AddQuad(new(-0.1f, y - 0.1f, 0.18f), new(0.1f, y - 0.1f, 0.18f), new(0.1f, y + 0.1f, 0.18f), new(-0.1f, y + 0.1f, 0.18f), c);

    /// <summary>
    /// The three lamps are fixed geometry in their full colours, so this prop cannot show a
    /// changing signal.
    /// </summary>
    public static void TrafficLight(MeshBuilder b, Matrix4x4 at)
    {
        With(b, at, () =>
        {
            b.AddCylinder(Vector3.Zero, new Vector3(0, 3.2f, 0), 0.07f, 6, Palette.SteelDark);
            b.AddBox(new Vector3(0, 3.6f, 0), new Vector3(0.35f, 1.0f, 0.3f), Palette.Chassis);
            b.AddBox(new Vector3(0, 3.9f, 0.16f), new Vector3(0.2f, 0.2f, 0.04f), Palette.SirenRed);
            b.AddBox(new Vector3(0, 3.6f, 0.16f), new Vector3(0.2f, 0.2f, 0.04f), Palette.Indicator);
            b.AddBox(new Vector3(0, 3.3f, 0.16f), new Vector3(0.2f, 0.2f, 0.04f), Color.FromHex("2FBF4A"));
        });
    }

    /// <summary>
    /// The back rest is at z = -0.2, so whoever sits here looks towards +Z like the front of the
    /// other props.
    /// </summary>
    public static void Bench(MeshBuilder b, Matrix4x4 at)
    {
        With(b, at, () =>
        {
            b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.06f, 0.45f), Palette.Wood);
            b.AddBox(new Vector3(0, 0.75f, -0.2f), new Vector3(1.8f, 0.3f, 0.05f), Palette.Wood);
            b.AddBox(new Vector3(0.8f, 0.22f, 0), new Vector3(0.06f, 0.45f, 0.4f), Palette.SteelDark);
            b.AddBox(new Vector3(-0.8f, 0.22f, 0), new Vector3(0.06f, 0.45f, 0.4f), Palette.SteelDark);
        });
    }

    /// <summary>A red and white barrier post with a rail towards +Z of <paramref name="railLength"/> (0: a post alone).</summary>
    public static void BarrierPost(MeshBuilder b, Matrix4x4 at, float railLength)
    {
        With(b, at, () =>
        {
            b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.45f, 0.04f, 0.45f), Palette.ConcreteDark);
            // Four blocks of 0.25 m stack without gaps from 2.5 cm up to about 1 m, alternating
            // from red at the bottom.
            for (var i = 0; i < 4; i++)
                b.AddBox(new Vector3(0, 0.15f + (i * 0.25f), 0), new Vector3(0.22f, 0.25f, 0.22f), i % 2 == 0 ? Palette.BarrierRed : Palette.BarrierWhite);
            if (railLength > 0)
            {
                // Stripes are at least 1 m long once the rail is: a rail of 3.5 m gets 3 stripes
                // of about 1.17 m. A shorter rail is a single white stripe, and a length of zero
                // or less adds no rail.
                var stripes = Math.Max(1, (int)(railLength / 1.0f));
                for (var i = 0; i < stripes; i++)
                {
                    var z = (i + 0.5f) * railLength / stripes;
                    b.AddBox(new Vector3(0, 0.75f, z), new Vector3(0.08f, 0.22f, railLength / stripes), i % 2 == 0 ? Palette.BarrierWhite : Palette.BarrierRed);
                }
            }
        });
    }

    public static void Cone(MeshBuilder b, Matrix4x4 at)
    {
        With(b, at, () =>
        {
            b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.04f, 0.5f), Palette.ConeOrange);
            b.AddFrustum(new Vector3(0, 0.04f, 0), new Vector3(0, 0.3f, 0), 0.2f, 0.13f, 8, Palette.ConeOrange);
            // Each piece starts with the radius the one below ends with, so the side is a straight
            // run. The white band needs no caps because its ends are hidden between its
            // neighbours.
            b.AddFrustum(new Vector3(0, 0.3f, 0), new Vector3(0, 0.45f, 0), 0.13f, 0.09f, 8, Palette.BarrierWhite, caps: false);
            b.AddCone(new Vector3(0, 0.45f, 0), new Vector3(0, 0.75f, 0), 0.09f, 8, Palette.ConeOrange);
        });
    }

    /// <summary>
    /// Takes two ground points in the builder's space instead of a placement. Posts follow the line
    /// between them, but the rails are turned by yaw alone and stay level, so both points should be
    /// at about the same height.
    /// </summary>
    public static void Fence(MeshBuilder b, Vector3 from, Vector3 to, Color colour, float height = 1.2f)
    {
        var d = to - from;
        var len = d.Length();
        // Returns before drawing when the points nearly coincide, since such a short line gives no
        // useful direction.
        if (len < 0.1f)
            return;
        var yaw = MathF.Atan2(d.X, d.Z);
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        // This counts the gaps, and the loop draws one post more so that both ends have one. A
        // length of 6 gives 2 gaps and posts at 0, 3 and 6.
        var posts = Math.Max(1, (int)(len / 2.5f));
        for (var i = 0; i <= posts; i++)
        {
            var p = from + (d * (i / (float)posts));
            b.AddBox(p + new Vector3(0, height * 0.5f, 0), new Vector3(0.12f, height, 0.12f), Palette.Shade(colour, 0.8f), r);
        }

        var mid = (from + to) * 0.5f;
        b.AddBox(mid + new Vector3(0, height * 0.75f, 0), new Vector3(0.06f, 0.12f, len), colour, r);
        b.AddBox(mid + new Vector3(0, height * 0.35f, 0), new Vector3(0.06f, 0.12f, len), colour, r);
    }

    public static void FuelPump(MeshBuilder b, Matrix4x4 at)
    {
        With(b, at, () =>
        {
            b.AddBox(new Vector3(0, 0.1f, 0), new Vector3(1.4f, 0.2f, 4.0f), Palette.Concrete);
            b.AddBox(new Vector3(0, 1.0f, 0), new Vector3(0.6f, 1.6f, 1.0f), Palette.BarrierWhite);
            // The red band is 2 cm larger than the cabinet in X and Z so that it lies outside it.
            // Displays and nozzles are on both X faces, which serves a vehicle on either side.
            b.AddBox(new Vector3(0, 1.6f, 0), new Vector3(0.62f, 0.35f, 1.02f), Palette.BarrierRed);
            b.AddBox(new Vector3(0.31f, 1.1f, 0), new Vector3(0.02f, 0.3f, 0.5f), Palette.Glass);
            b.AddBox(new Vector3(-0.31f, 1.1f, 0), new Vector3(0.02f, 0.3f, 0.5f), Palette.Glass);
            b.AddBox(new Vector3(0.33f, 0.8f, 0.3f), new Vector3(0.06f, 0.25f, 0.1f), Palette.Chassis);
            b.AddBox(new Vector3(-0.33f, 0.8f, 0.3f), new Vector3(0.06f, 0.25f, 0.1f), Palette.Chassis);
            b.AddBox(new Vector3(0, 0.5f, 1.8f), new Vector3(0.3f, 0.8f, 0.3f), Palette.YellowPaint);
            b.AddBox(new Vector3(0, 0.5f, -1.8f), new Vector3(0.3f, 0.8f, 0.3f), Palette.YellowPaint);
        });
    }

    /// <summary>A fuel-station canopy of width x depth on four columns, 5.6 m clear.</summary>
    public static void Canopy(MeshBuilder b, Matrix4x4 at, float width, float depth)
    {
        With(b, at, () =>
        {
            b.AddBox(new Vector3(0, 6.0f, 0), new Vector3(width, 0.8f, depth), Palette.BarrierWhite);
            b.AddBox(new Vector3(0, 6.0f, depth * 0.5f + 0.02f), new Vector3(width, 0.5f, 0.04f), Palette.BarrierRed);
            b.AddBox(new Vector3(0, 6.0f, -depth * 0.5f - 0.02f), new Vector3(width, 0.5f, 0.04f), Palette.BarrierRed);
            b.AddBox(new Vector3(0, 5.58f, 0), new Vector3(width - 0.5f, 0.04f, depth - 0.5f), Palette.HeadLamp);
            // Two columns stand on the centre line, 0.3 of the width to either side: x = -3 and 3
            // for a width of 10. Their top at 5.6 m meets the underside of the roof, and the light
            // panel hangs 4 cm below that.
            foreach (var x in new[] { -width * 0.3f, width * 0.3f })
                b.AddBox(new Vector3(x, 2.8f, 0), new Vector3(0.5f, 5.6f, 0.5f), Palette.Steel);
        });
    }

    public static void Container(MeshBuilder b, Matrix4x4 at, Color colour)
    {
        With(b, at, () =>
        {
            b.AddBox(new Vector3(0, 1.3f, 0), new Vector3(2.44f, 2.6f, 12.2f), colour);
            // Ribs 0.7 m apart stand 3 cm out from the long sides; their darker tone makes them
            // show at a distance.
            for (var z = -5.6f; z <= 5.6f; z += 0.7f)
            {
                b.AddBox(new Vector3(1.23f, 1.3f, z), new Vector3(0.04f, 2.4f, 0.2f), Palette.Shade(colour, 0.82f));
                b.AddBox(new Vector3(-1.23f, 1.3f, z), new Vector3(0.04f, 2.4f, 0.2f), Palette.Shade(colour, 0.82f));
            }

            // The darker door panel is added at the +Z end alone, so the placement decides which
            // way the container opens.
            b.AddBox(new Vector3(0, 1.3f, 6.11f), new Vector3(2.3f, 2.45f, 0.04f), Palette.Shade(colour, 0.7f));
        });
    }

    public static void Bollard(MeshBuilder b, Matrix4x4 at)
    {
        With(b, at, () =>
        {
            b.AddCylinder(Vector3.Zero, new Vector3(0, 0.5f, 0), 0.22f, 8, Palette.Chassis);
            b.AddCylinder(new Vector3(0, 0.5f, 0), new Vector3(0, 0.6f, 0), 0.3f, 8, Palette.Chassis);
        });
    }

    /// <summary>A dock crane: legs straddling a track along X, a boom out over the water (towards -Z).</summary>
    public static void Crane(MeshBuilder b, Matrix4x4 at)
    {
        With(b, at, () =>
        {
            // Borrowed from the truck cab colours: the third entry must exist, and changing it
            // repaints the crane too.
            var c = Palette.TruckCabs[2];
            foreach (var (x, z) in new[] { (-5f, 6f), (5f, 6f), (-5f, -6f), (5f, -6f) })
                b.AddBox(new Vector3(x, 12f, z), new Vector3(0.9f, 24f, 0.9f), c);
            b.AddBox(new Vector3(0, 24f, 0), new Vector3(11f, 1.5f, 13f), c);
            // The boom is 42 m long but centred at z = -12, so it reaches from -33 over the water
            // to +9 behind the legs. Cable and load frame hang at z = -20, and the cable ends at
            // 14 m, on top of the frame.
            b.AddBox(new Vector3(0, 25f, -12f), new Vector3(2.2f, 1.6f, 42f), c);
            b.AddBox(new Vector3(0, 22.5f, -6.5f), new Vector3(3f, 2.5f, 3f), Palette.BarrierWhite);
            b.AddCylinder(new Vector3(0, 24f, -20f), new Vector3(0, 14f, -20f), 0.05f, 4, Palette.Chassis);
            b.AddBox(new Vector3(0, 13.8f, -20f), new Vector3(2.6f, 0.4f, 6f), Palette.Chassis);
        });
    }

    /// <summary>A flattened sheet of marked paint (a lane line, a bay outline) lying just above the ground.</summary>
    public static void Paint(MeshBuilder b, Vector3 from, Vector3 to, float width, Color colour, float y = 0.03f)
    {
        var d = to - from;
        // Length and direction come from X and Z, and the height is taken from y, so the Y of both
        // points is ignored. From (0, 0, 0) to (3, 0, 4) the strip is 5 long, centred on (1.5,
        // 0.03, 2) and turned by about 37 degrees.
        var len = new Vector2(d.X, d.Z).Length();
        if (len < 0.01f)
            return;
        // AddFlat is given its yaw in degrees, hence the conversion; Fence passes AddBox a
        // rotation made from radians.
        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        var mid = (from + to) * 0.5f;
        b.AddFlat(new Vector3(mid.X, y, mid.Z), width, len, colour, yaw);
    }
}
