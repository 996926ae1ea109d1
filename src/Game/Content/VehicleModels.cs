/*
 * Builds the low-poly meshes for trucks, cars, the forklift and their wheels from boxes,
 * cylinders, wedges and quads. Most vehicle builders fill two MeshBuilders, one for the body and
 * one for the lamps, so that VehicleDressing can give the lamps their own glow material.
 * BuildTruck and Tractor share Cab, which adds to builders owned by its caller. Truck meshes are
 * cached by body kind and colour behind a lock, the fixed models are built once by static
 * initialisers, and Car and Tractor build new meshes on each call. The vehicle's front points to
 * +Z, and wheels are left out of the bodies except in Tractor.
 */
using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Content;

/// <summary>What sits behind a truck's cab.</summary>
public enum TruckBody
{
    /// <summary>A load floor with low drop sides (pallets, crates, blocks).</summary>
    Sided,

    /// <summary>A load floor with stake posts (logs, drums).</summary>
    Stakes,

    /// <summary>A closed cargo box.</summary>
    BoxVan,

    /// <summary>A long low deck with ramps for carrying vehicles.</summary>
    Carrier,

    /// <summary>A flat floor with a tow frame at the back.</summary>
    Tow,
}

/// <summary>How one truck looks: body kind and cab colour.</summary>
public readonly record struct TruckStyle(TruckBody Body, Color Cab)
{
    /// <summary>
    /// The same shape serves every body kind, so changing Body alters only the meshes and never the
    /// bed size or the wheel positions.
    /// </summary>
    public VehicleShape Shape => VehicleShapes.Truck;

    /// <summary>The looks of the eight truck slots of the play scene, chosen for the missions they drive.</summary>
    public static TruckStyle ForSlot(int slot) => slot switch
    {
        0 => new(TruckBody.Sided, Palette.TruckCabs[0]),
        1 => new(TruckBody.BoxVan, Palette.TruckCabs[1]),
        2 => new(TruckBody.Sided, Palette.TruckCabs[2]),
        3 => new(TruckBody.Stakes, Palette.TruckCabs[3]),
        4 => new(TruckBody.Tow, Palette.TruckCabs[4]),
        5 => new(TruckBody.Stakes, Palette.TruckCabs[5]),
        6 => new(TruckBody.Carrier, Palette.TruckCabs[6]),
        7 => new(TruckBody.Sided, Palette.TruckCabs[7]),
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "Truck slots run from 0 to 7."),
    };
}

/// <summary>
/// Low-poly vehicle bodies and wheels. Bodies are built in the vehicle's space (see <see cref="VehicleShape"/>);
/// wheels are centred on their axle, which runs along X, so they can spin on their own transforms.
/// Lamps are a separate mesh drawn unlit.
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// Body kind and cab colour are all that BuildTruck reads from a style, so together they make a
    /// full key. Entries are never removed, so each new colour keeps its two meshes for the life of
    /// the program.
    /// </summary>
    private static readonly Dictionary<(TruckBody, Color), (Mesh Body, Mesh Lamps)> TruckCache = [];
    /// <summary>
    /// Guards every read and write of TruckCache, because a Dictionary can't be read by one thread
    /// while another writes to it.
    /// </summary>
    private static readonly Lock CacheLock = new();

    /// <summary>
    /// Fits the front axle of trucks and tractors. The origin is the wheel's centre, so an axle at
    /// height 0.55 puts the tyre on the ground at 0.
    /// </summary>
    public static Mesh Wheel { get; } = BuildWheel("Wheel", 0.55f, 0.42f, dual: false);

    /// <summary>
    /// Two tyres share the 0.6 width: each runs from 0.02 to 0.3 off the centre, so each is 0.28
    /// wide with a gap of 0.04 between them.
    /// </summary>
    public static Mesh WheelDual { get; } = BuildWheel("WheelDual", 0.55f, 0.6f, dual: true);

    /// <summary>
    /// Ordinary cars and police cars both use this one mesh on all their wheels.
    /// </summary>
    public static Mesh CarWheel { get; } = BuildWheel("CarWheel", 0.34f, 0.24f, dual: false);

    /// <summary>
    /// Front forklift wheel. It is larger than the rear one (0.3 against 0.25), so the two axles
    /// need different heights if both are to touch the ground.
    /// </summary>
    public static Mesh ForkliftWheel { get; } = BuildWheel("ForkliftWheel", 0.3f, 0.26f, dual: false);

    public static Mesh ForkliftRearWheel { get; } = BuildWheel("ForkliftRearWheel", 0.25f, 0.22f, dual: false);

    /// <summary>
    /// Returns the cached pair for the style, building it on first use. Trucks of the same style
    /// share one pair of meshes, so a change made to them for one truck would show on the others.
    /// </summary>
    public static (Mesh Body, Mesh Lamps) Truck(TruckStyle style)
    {
        // The lock is held through the build as well, so two threads asking for the same new style
        // get one pair: the second waits and then finds the entry.
        lock (CacheLock)
        {
            if (!TruckCache.TryGetValue((style.Body, style.Cab), out var m))
            {
                // If the build throws, nothing has been stored yet, and the next call for this
                // style tries again.
                m = BuildTruck(style);
                TruckCache[(style.Body, style.Cab)] = m;
            }

            return m;
        }
    }

    /// <summary>A truck wheel as seen from afar: one eight-sided tyre inside the detailed one with a plain rim on each face, no hub or studs.</summary>
    public static Mesh PlainWheel(float width)
    {
        var hw = width * 0.5f;
        // The radius is fixed at 0.5 and only the width varies, so this wheel stands in for the
        // 0.55 truck wheels and not for the car or forklift ones.
        var b = new MeshBuilder().AddCylinder(new Vector3(-hw, 0, 0), new Vector3(hw, 0, 0), 0.5f, 8, Palette.Tyre);
        // The rim radius, 0.55 × 0.62 = 0.341, matches the rim of the detailed truck wheel. It
        // stands 0.01 proud of the tyre so the two faces don't lie in one plane and flicker.
        foreach (var s in new[] { -1f, 1f })
            b.AddCylinder(new Vector3(s * hw, 0, 0), new Vector3(s * (hw + 0.01f), 0, 0), 0.55f * 0.62f, 8, Palette.Rim);
        return b.Build("PlainWheel");
    }

    /// <summary>
    /// Builds a wheel around the X axis, mirrored about X = 0, so one mesh fits either side of a
    /// vehicle without being turned.
    /// </summary>
    private static Mesh BuildWheel(string name, float radius, float width, bool dual)
    {
        var b = new MeshBuilder();
        var hw = width * 0.5f;
        const int sides = 12;
        if (dual)
        {
            // The tyres stop 0.02 short of the middle on each side, which leaves the visible gap
            // of a twin wheel.
            b.AddCylinder(new Vector3(-hw, 0, 0), new Vector3(-0.02f, 0, 0), radius, sides, Palette.Tyre);
            b.AddCylinder(new Vector3(0.02f, 0, 0), new Vector3(hw, 0, 0), radius, sides, Palette.Tyre);
        }
        else
        {
            b.AddCylinder(new Vector3(-hw, 0, 0), new Vector3(hw, 0, 0), radius, sides, Palette.Tyre);
        }

        // Rims on both faces, with a hub and five studs so a turning wheel reads as turning.
        foreach (var s in new[] { -1f, 1f })
        {
            // The outer plane of the rim, 0.01 beyond the tyre. For Wheel, hw is 0.21, so face is
            // at 0.22, the rim fills 0.20 to 0.22 and the hub ends at 0.26. Multiplying by s
            // mirrors all of it for the other side.
            var face = new Vector3(s * (hw + 0.01f), 0, 0);
            b.AddCylinder(face - new Vector3(s * 0.02f, 0, 0), face, radius * 0.62f, sides, Palette.Rim);
            b.AddCylinder(face, face + new Vector3(s * 0.04f, 0, 0), radius * 0.22f, 6, Palette.Chrome);
            for (var k = 0; k < 5; k++)
            {
                // Studs sit 72 degrees apart, starting on +Z. At 0.4 of the radius they fall
                // between the hub's edge (0.22) and the rim's edge (0.62).
                var a = MathF.Tau * k / 5f;
                var p = face + new Vector3(0, MathF.Sin(a) * radius * 0.4f, MathF.Cos(a) * radius * 0.4f);
                b.AddBox(p, new Vector3(0.03f, radius * 0.09f, radius * 0.09f), Palette.SteelDark);
            }
        }

        return b.Build(name);
    }

    /// <summary>Adds a truck cab whose front face is at <paramref name="front"/> (local Z).</summary>
    private static void Cab(MeshBuilder b, MeshBuilder lamps, float front, Color cab)
    {
        // Half the cab's width. Parts fixed to the sides are placed from it, so most of them
        // follow if it changes.
        const float w = 1.25f;
        // The cab is 2.2 long. BuildTruck starts its bed 2.4 behind the truck's front and passes a
        // front 0.05 further back, which leaves 0.15 between cab and bed; a longer cab would need
        // the bed moved too.
        var back = front - 2.2f;
        var trim = Palette.Shade(cab, 0.75f);
        // Cab shell, tapering a little towards the roof at the front.
        b.AddHexahedron(
        [
            new(-w, 1.0f, back), new(w, 1.0f, back), new(w, 1.0f, front), new(-w, 1.0f, front),
            new(-w + 0.05f, 3.05f, back), new(w - 0.05f, 3.05f, back), new(w - 0.05f, 3.05f, front - 0.25f), new(-w + 0.05f, 3.05f, front - 0.25f),
        ], cab);
        // Roof deflector.
        b.AddWedge(new Vector3(0, 3.3f, back + 0.8f), new Vector3(2.2f, 0.5f, 1.4f), 0f, trim, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        // Windscreen (leaning with the cab front) and side windows.
        b.AddQuad(new(-w + 0.12f, 1.95f, front + 0.01f), new(w - 0.12f, 1.95f, front + 0.01f), new(w - 0.14f, 2.85f, front - 0.2f), new(-w + 0.14f, 2.85f, front - 0.2f), Palette.Glass);
        // The side windows list their corners in opposite order so that each quad faces outwards.
        // Using one order for both would turn one window's face into the cab.
        foreach (var s in new[] { -1f, 1f })
        {
            // Held 0.01 outside the wall so the glass doesn't fight with the panel behind it.
            var x = s * (w + 0.01f);
            var z0 = front - 1.3f;
            var z1 = front - 0.25f;
            if (s < 0)
                b.AddQuad(new(x, 1.95f, z0), new(x, 1.95f, z1), new(x, 2.8f, z1 - 0.15f), new(x, 2.8f, z0), Palette.Glass);
            else
                b.AddQuad(new(x, 1.95f, z1), new(x, 1.95f, z0), new(x, 2.8f, z0), new(x, 2.8f, z1 - 0.15f), Palette.Glass);
            // Door line, step and mirror.
            b.AddBox(new Vector3(s * (w + 0.015f), 1.5f, front - 1.35f), new Vector3(0.02f, 1.0f, 0.04f), trim);
            b.AddBox(new Vector3(s * (w - 0.1f), 0.75f, front - 0.8f), new Vector3(0.4f, 0.08f, 0.6f), Palette.SteelDark);
            b.AddBox(new Vector3(s * (w + 0.28f), 2.3f, front - 0.15f), new Vector3(0.08f, 0.5f, 0.16f), Palette.Chassis);
            b.AddBox(new Vector3(s * (w + 0.14f), 2.6f, front - 0.15f), new Vector3(0.3f, 0.04f, 0.04f), Palette.Chassis);
        }

        // Grille, bumper, lamps.
        b.AddBox(new Vector3(0, 1.45f, front + 0.02f), new Vector3(1.5f, 0.75f, 0.06f), Palette.Chassis);
        // Four chrome bars at heights 1.18, 1.36, 1.54 and 1.72, inside the dark grille that spans
        // 1.075 to 1.825. Their backs sink 0.005 into it, so no gap shows.
        for (var i = 0; i < 4; i++)
            b.AddBox(new Vector3(0, 1.18f + (i * 0.18f), front + 0.06f), new Vector3(1.45f, 0.05f, 0.03f), Palette.Chrome);
        // The bumper is the foremost part, 0.225 ahead of front. On a truck that is 0.175 beyond
        // half the shape's length.
        b.AddBox(new Vector3(0, 0.78f, front + 0.1f), new Vector3(2.5f, 0.35f, 0.25f), Palette.SteelDark);
        foreach (var s in new[] { -1f, 1f })
        {
            // Lamps go into the caller's second builder: BuildTruck returns it as its own mesh,
            // while Tractor merges it into the body.
            lamps.AddBox(new Vector3(s * 0.95f, 1.12f, front + 0.05f), new Vector3(0.42f, 0.2f, 0.06f), Palette.HeadLamp);
            lamps.AddBox(new Vector3(s * 1.2f, 1.12f, front + 0.03f), new Vector3(0.1f, 0.18f, 0.06f), Palette.Indicator);
            lamps.AddBox(new Vector3(s * 0.5f, 3.12f, front - 0.3f), new Vector3(0.14f, 0.1f, 0.1f), Palette.Indicator);
        }

        // Fuel tank, exhaust stack, chassis under the cab.
        b.AddCylinder(new Vector3(1.05f, 0.72f, back - 0.05f), new Vector3(1.05f, 0.72f, back + 1.0f), 0.3f, 8, Palette.Chrome);
        b.AddCylinder(new Vector3(-1.05f, 1.0f, back - 0.15f), new Vector3(-1.05f, 3.7f, back - 0.15f), 0.09f, 6, Palette.Chrome);
    }

    /// <summary>
    /// Lays the chassis and cab first, then the bed for the body kind, then the guards, rear lamps
    /// and plate that all kinds share. Wheels are not added, since VehicleDressing hangs them on
    /// transforms of their own.
    /// </summary>
    private static (Mesh, Mesh) BuildTruck(TruckStyle style)
    {
        var b = new MeshBuilder();
        var lamps = new MeshBuilder();
        var shape = style.Shape;
        var front = shape.Length * 0.5f;
        var rear = -front;
        var cab = style.Cab;
        var trim = Palette.Shade(cab, 0.8f);

        // Chassis rails from the bumper to the rear.
        b.AddBox(new Vector3(0, 0.85f, 0), new Vector3(1.05f, 0.3f, shape.Length - 0.2f), Palette.Chassis);
        Cab(b, lamps, front - 0.05f, cab);

        // The bed runs from 2.4 behind the front to the rear end. With a length of 8, front is 4,
        // bedFront 1.6, bedLen 5.6 and bedMid -1.2.
        var bedFront = front - 2.4f;
        var bedLen = bedFront - rear;
        var bedMid = (bedFront + rear) * 0.5f;
        // Height of the surface a load rests on. Boxes are placed by their centre, so a 0.3 thick
        // floor is centred at floor - 0.15 to bring its top exactly here; keep that when changing
        // a thickness.
        var floor = shape.BedTop;
        var w = shape.BedWidth * 0.5f;

        // There is no default case, so a new TruckBody value gives a truck with cab and chassis
        // but no bed until a case is added.
        switch (style.Body)
        {
            case TruckBody.Sided:
                b.AddBox(new Vector3(0, floor - 0.15f, bedMid), new Vector3(w * 2, 0.3f, bedLen), Palette.WoodDark);
                b.AddBox(new Vector3(0, floor + 0.7f, bedFront - 0.05f), new Vector3(w * 2, 1.4f, 0.1f), trim);
                foreach (var s in new[] { -1f, 1f })
                {
                    b.AddBox(new Vector3(s * (w - 0.04f), floor + 0.25f, bedMid), new Vector3(0.08f, 0.5f, bedLen), trim);
                    // Ribs along the outside of the drop sides. They stand 0.03 out from the panel
                    // but stop 0.01 short of its inner face, so they don't show on the load side.
                    // A longer bed gets more ribs, not wider spacing.
                    for (var z = rear + 0.8f; z < bedFront - 0.4f; z += 1.5f)
                        b.AddBox(new Vector3(s * (w - 0.02f), floor + 0.25f, z), new Vector3(0.1f, 0.52f, 0.08f), Palette.Shade(trim, 0.8f));
                }

                // The tailgate is left down so a forklift can reach over the back of the floor.
                b.AddBox(new Vector3(0, floor - 0.35f, rear - 0.04f), new Vector3(w * 2, 0.5f, 0.08f), trim);
                break;

            case TruckBody.Stakes:
                b.AddBox(new Vector3(0, floor - 0.15f, bedMid), new Vector3(w * 2, 0.3f, bedLen), Palette.WoodDark);
                b.AddBox(new Vector3(0, floor + 0.9f, bedFront - 0.05f), new Vector3(w * 2, 1.8f, 0.12f), Palette.Steel);
                foreach (var s in new[] { -1f, 1f })
                {
                    // Stopping 0.2 before bedFront keeps the last stake clear of the headboard,
                    // whose rear face is 0.11 behind that line.
                    for (var z = rear + 0.4f; z < bedFront - 0.2f; z += 1.45f)
                        b.AddBox(new Vector3(s * (w - 0.05f), floor + 0.7f, z), new Vector3(0.1f, 1.4f, 0.1f), Palette.SteelDark);
                    b.AddBox(new Vector3(s * (w - 0.05f), floor + 0.06f, bedMid), new Vector3(0.12f, 0.14f, bedLen), trim);
                }

                break;

            case TruckBody.BoxVan:
                b.AddBox(new Vector3(0, floor - 0.15f, bedMid), new Vector3(w * 2, 0.3f, bedLen), Palette.Chassis);
                // The cargo space is one solid box, so it has no inside to show. Its sides lie
                // 0.025 beyond the floor's edge, and the band below is at 0.04 to stay clear of
                // them.
                b.AddBox(new Vector3(0, floor + 1.05f, bedMid), new Vector3((w * 2) + 0.05f, 2.1f, bedLen - 0.05f), Palette.BarrierWhite);
                foreach (var s in new[] { -1f, 1f })
                {
                    // A painted band in the cab colour along each side.
                    var x = s * (w + 0.04f);
                    var z0 = rear + 0.3f;
                    var z1 = bedFront - 0.3f;
                    // Corner order differs by side for the same reason as the windows in Cab: both
                    // bands must face outwards.
                    if (s < 0)
                        b.AddQuad(new(x, floor + 0.7f, z0), new(x, floor + 0.7f, z1), new(x, floor + 1.3f, z1), new(x, floor + 1.3f, z0), cab);
                    else
                        b.AddQuad(new(x, floor + 0.7f, z1), new(x, floor + 0.7f, z0), new(x, floor + 1.3f, z0), new(x, floor + 1.3f, z1), cab);
                }

                b.AddBox(new Vector3(0, floor + 1.05f, rear - 0.02f), new Vector3(0.04f, 2.0f, 0.04f), Palette.SteelDark);
                // Gives four bars across the doors, at 0.3, 0.85, 1.4 and 1.95 above the floor.
                for (var y = 0.3f; y < 2.0f; y += 0.55f)
                    b.AddBox(new Vector3(0, floor + y, rear - 0.03f), new Vector3(2.3f, 0.05f, 0.05f), Palette.Steel);
                break;

            case TruckBody.Tow:
                b.AddBox(new Vector3(0, floor - 0.15f, bedMid), new Vector3(w * 2, 0.3f, bedLen), Palette.SteelDark);
                b.AddBox(new Vector3(0, floor + 0.7f, bedFront - 0.1f), new Vector3(w * 2, 1.4f, 0.15f), Palette.Steel);
                // A short A-frame boom at the very back, behind any load, and the lift arm below it.
                foreach (var s in new[] { -1f, 1f })
                    b.AddCylinder(new Vector3(s * 0.9f, floor, rear + 0.6f), new Vector3(s * 0.25f, floor + 1.9f, rear + 0.15f), 0.09f, 6, cab);
                b.AddBox(new Vector3(0, floor + 1.9f, rear + 0.1f), new Vector3(0.7f, 0.2f, 0.5f), cab);
                // The cable hangs from the boom head to just above the lift bar. These parts reach
                // 0.575 behind rear, so a tow truck is longer than its shape's length says.
                b.AddCylinder(new Vector3(0, floor + 1.85f, rear - 0.1f), new Vector3(0, 0.75f, rear - 0.35f), 0.03f, 4, Palette.Chassis);
                b.AddBox(new Vector3(0, 0.55f, rear - 0.45f), new Vector3(1.8f, 0.18f, 0.25f), Palette.Indicator);
                b.AddBox(new Vector3(0, 0.7f, rear - 0.2f), new Vector3(0.3f, 0.2f, 0.6f), Palette.SteelDark);
                // The height is a fixed number chosen against the cab roof at 3.05 in Cab, so a
                // change of roof height there has to be repeated here.
                lamps.AddBox(new Vector3(0.5f, 3.22f, front - 1.3f), new Vector3(0.3f, 0.12f, 0.2f), Palette.Indicator);
                lamps.AddBox(new Vector3(-0.5f, 3.22f, front - 1.3f), new Vector3(0.3f, 0.12f, 0.2f), Palette.Indicator);
                break;

            case TruckBody.Carrier:
                // A low deck with side rails, a raised nose over the cab and two folded ramps at the back.
                b.AddBox(new Vector3(0, floor - 0.12f, bedMid), new Vector3(w * 2, 0.24f, bedLen), Palette.Steel);
                // Cross strips rest on the deck and rise 0.02 above it, so the deck's own top
                // stays at floor like that of the other beds.
                for (var z = rear + 0.5f; z < bedFront; z += 1.0f)
                    b.AddBox(new Vector3(0, floor + 0.01f, z), new Vector3(w * 2 - 0.1f, 0.02f, 0.08f), Palette.SteelDark);
                foreach (var s in new[] { -1f, 1f })
                {
                    b.AddBox(new Vector3(s * (w - 0.05f), floor + 0.55f, bedMid), new Vector3(0.08f, 0.08f, bedLen), cab);
                    for (var z = rear + 0.3f; z < bedFront; z += 2.0f)
                        b.AddBox(new Vector3(s * (w - 0.05f), floor + 0.3f, z), new Vector3(0.08f, 0.6f, 0.08f), cab);
                    // The ramps stand upright behind the deck, one on each side of the middle, and
                    // reach 0.25 past rear.
                    b.AddBox(new Vector3(s * 0.75f, floor + 0.5f, rear - 0.2f), new Vector3(0.55f, 1.1f, 0.1f), Palette.SteelDark);
                }

                b.AddBox(new Vector3(0, floor + 0.55f, bedFront - 0.1f), new Vector3(w * 2, 1.1f, 0.2f), trim);
                break;
        }

        // Mudguards over the rear axle and the rear lamps and plate.
        var rearAxle = (shape.Wheels[VehicleShapes.RL].Z + shape.Wheels[VehicleShapes.RL2].Z) * 0.5f;
        // Guard positions are read from the shape's wheel table, so moving an axle there moves its
        // guards too. One front wheel is enough because both front guards use the same Z.
        var frontAxle = shape.Wheels[VehicleShapes.FL].Z;
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 1.0f, 1.18f, rearAxle), new Vector3(0.65f, 0.06f, 2.7f), Palette.Chassis);
            b.AddBox(new Vector3(s * 1.05f, 1.12f, frontAxle), new Vector3(0.5f, 0.08f, 1.25f), Palette.Shade(cab, 0.6f));
            lamps.AddBox(new Vector3(s * 1.05f, 0.75f, rear - 0.05f), new Vector3(0.35f, 0.15f, 0.06f), Palette.TailLamp);
            lamps.AddBox(new Vector3(s * 0.72f, 0.75f, rear - 0.05f), new Vector3(0.18f, 0.15f, 0.06f), Palette.Indicator);
        }

        b.AddBox(new Vector3(0, 0.7f, rear - 0.06f), new Vector3(0.55f, 0.14f, 0.04f), Palette.YellowPaint);
        // The name leaves out the colour, so trucks of one kind in different colours have equal
        // mesh names. Don't use it to look a mesh up.
        var name = $"Truck_{style.Body}";
        return (b.Build(name), lamps.Build(name + "_Lamps"));
    }

    /// <summary>A tractor unit (cab, chassis, fifth wheel) for parked rigs, origin under its middle, wheels included
    /// (plain ones from <see cref="PlainWheel"/> for a stand-in seen from afar).</summary>
    public static Mesh Tractor(Color cab, bool plainWheels = false)
    {
        // Everything ends in one mesh, so the lamps are drawn with the same material as the body.
        // Nothing is cached: keep the result if several rigs share a colour.
        var b = new MeshBuilder();
        var lamps = new MeshBuilder();
        // The chassis is 6.4 long, centred on the origin, so its front end is at 3.2, the same
        // value that is passed to Cab.
        b.AddBox(new Vector3(0, 0.85f, 0), new Vector3(1.05f, 0.3f, 6.4f), Palette.Chassis);
        Cab(b, lamps, 3.2f, cab);
        b.AddCylinder(new Vector3(0, 1.05f, -1.8f), new Vector3(0, 1.2f, -1.8f), 0.7f, 10, Palette.SteelDark);
        foreach (var (x, z) in new[] { (1.05f, 2.0f), (-1.05f, 2.0f), (1.05f, -1.8f), (-1.05f, -1.8f) })
            b.AddMesh(plainWheels ? PlainWheel(z > 0 ? 0.42f : 0.6f) : z > 0 ? Wheel : WheelDual, Matrix4x4.CreateTranslation(x, 0.55f, z));
        // Lamps were built in the tractor's own space, so they merge without being moved.
        b.AddMesh(lamps.Build("TractorLamps"), Matrix4x4.Identity);
        return b.Build("Tractor");
    }

    /// <summary>
    /// Builds two new meshes on each call, unlike Truck, so cars with the same paint don't share
    /// them.
    /// </summary>
    public static (Mesh Body, Mesh Lamps) Car(Color paint) => BuildCar(paint, police: false);

    public static (Mesh Body, Mesh Lamps) PoliceCar { get; } = BuildCar(Palette.PoliceWhite, police: true);

    /// <summary>
    /// One body serves both kinds of car. The police flag adds door panels, stripes, the light bar
    /// and the bonnet panel, and changes the mirror colour and the mesh names.
    /// </summary>
    private static (Mesh, Mesh) BuildCar(Color paint, bool police)
    {
        var b = new MeshBuilder();
        var lamps = new MeshBuilder();
        const float w = 0.9f;
        // Half the body's length, as w is half its width: the body is 1.8 wide and 4.3 long before
        // the bumpers, which add 0.12 at each end.
        const float f = 2.15f;
        // On an ordinary car this shade is used for the mirrors only; on a police car it colours
        // the doors as well.
        var lower = police ? Palette.PoliceBlue : Palette.Shade(paint, 0.85f);
        // Lower body with a sloped nose and tail.
        b.AddHexahedron(
        [
            new(-w, 0.28f, -f), new(w, 0.28f, -f), new(w, 0.28f, f), new(-w, 0.28f, f),
            new(-w, 0.95f, -f + 0.15f), new(w, 0.95f, -f + 0.15f), new(w, 0.9f, f - 0.35f), new(-w, 0.9f, f - 0.35f),
        ], paint);
        // Cabin: glasshouse narrower than the body, raked screens.
        b.AddHexahedron(
        [
            new(-w + 0.06f, 0.94f, -1.35f), new(w - 0.06f, 0.94f, -1.35f), new(w - 0.06f, 0.92f, 0.75f), new(-w + 0.06f, 0.92f, 0.75f),
            new(-w + 0.18f, 1.42f, -0.95f), new(w - 0.18f, 1.42f, -0.95f), new(w - 0.18f, 1.42f, 0.1f), new(-w + 0.18f, 1.42f, 0.1f),
        ], Palette.Glass);
        // Roof panel and pillars in body colour.
        b.AddBox(new Vector3(0, 1.435f, -0.42f), new Vector3((w * 2) - 0.38f, 0.04f, 1.02f), paint);
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * (w - 0.12f), 1.18f, -0.4f), new Vector3(0.05f, 0.48f, 0.08f), paint);
            if (police)
            {
                // Blue doors with a white stripe: reads as police from any side.
                var x = s * (w + 0.005f);
                // The door panel lies 0.005 off the body and the stripe starts where the panel
                // lies, so the layers don't flicker. The corner order is swapped by side to keep
                // both panels facing outwards.
                if (s < 0)
                    b.AddQuad(new(x, 0.35f, -1.3f), new(x, 0.35f, 1.0f), new(x, 0.85f, 1.0f), new(x, 0.85f, -1.3f), lower);
                else
                    b.AddQuad(new(x, 0.35f, 1.0f), new(x, 0.35f, -1.3f), new(x, 0.85f, -1.3f), new(x, 0.85f, 1.0f), lower);
                b.AddBox(new Vector3(s * (w + 0.01f), 0.62f, -0.15f), new Vector3(0.01f, 0.1f, 2.2f), Palette.YellowPaint);
            }

            b.AddBox(new Vector3(s * (w + 0.06f), 0.98f, 0.7f), new Vector3(0.1f, 0.08f, 0.14f), lower);
            lamps.AddBox(new Vector3(s * 0.62f, 0.72f, f - 0.02f), new Vector3(0.34f, 0.12f, 0.06f), Palette.HeadLamp);
            lamps.AddBox(new Vector3(s * 0.65f, 0.78f, -f - 0.0f), new Vector3(0.32f, 0.12f, 0.06f), Palette.TailLamp);
            // These dark side panels have fixed positions and don't read the shape's wheel table
            // as BuildTruck does, so they stay put if a car's axles move.
            b.AddBox(new Vector3(s * (w - 0.02f), 0.4f, 1.35f), new Vector3(0.08f, 0.2f, 0.8f), Palette.Chassis);
            b.AddBox(new Vector3(s * (w - 0.02f), 0.4f, -1.35f), new Vector3(0.08f, 0.2f, 0.8f), Palette.Chassis);
        }

        b.AddBox(new Vector3(0, 0.42f, f + 0.05f), new Vector3(1.8f, 0.2f, 0.14f), Palette.Chassis);
        b.AddBox(new Vector3(0, 0.42f, -f - 0.05f), new Vector3(1.8f, 0.2f, 0.14f), Palette.Chassis);
        b.AddBox(new Vector3(0, 0.6f, f + 0.01f), new Vector3(0.7f, 0.14f, 0.04f), Palette.Chassis);
        if (police)
        {
            b.AddBox(new Vector3(0, 1.5f, -0.45f), new Vector3(1.2f, 0.08f, 0.3f), Palette.Chassis);
            // Both siren colours are part of the single lamp mesh, so changing that mesh's
            // material affects the head and tail lamps with them.
            lamps.AddBox(new Vector3(0.32f, 1.6f, -0.45f), new Vector3(0.5f, 0.13f, 0.26f), Palette.SirenRed);
            lamps.AddBox(new Vector3(-0.32f, 1.6f, -0.45f), new Vector3(0.5f, 0.13f, 0.26f), Palette.SirenBlue);
            b.AddBox(new Vector3(0, 0.8f, f - 0.6f), new Vector3(1.2f, 0.02f, 0.4f), Palette.PoliceBlue);
        }

        var name = police ? "PoliceCar" : "Car";
        return (b.Build(name), lamps.Build(name + "_Lamps"));
    }

    /// <summary>The forklift's body (counterweight, seat, overhead guard, mast) without the fork carriage.</summary>
    public static (Mesh Body, Mesh Lamps) Forklift { get; } = BuildForklift();

    /// <summary>The fork carriage: backrest and two tines, origin at the tines' underside at the carriage face.</summary>
    public static Mesh ForkCarriage { get; } = BuildForkCarriage();

    /// <summary>
    /// Builds everything that stays still on the forklift. The fork carriage is a separate mesh
    /// because it has to move up and down the mast on its own object.
    /// </summary>
    private static (Mesh, Mesh) BuildForklift()
    {
        var b = new MeshBuilder();
        var lamps = new MeshBuilder();
        // This is also the cab colour of truck slot 2, so changing that palette entry recolours
        // the forklift.
        var yellow = Palette.TruckCabs[2];
        b.AddBox(new Vector3(0, 0.6f, -0.1f), new Vector3(1.25f, 0.6f, 1.9f), yellow);
        b.AddWedge(new Vector3(0, 1.05f, -0.95f), new Vector3(1.25f, 0.5f, 0.5f), 0.3f, Palette.SteelDark, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        b.AddBox(new Vector3(0, 0.95f, -1.0f), new Vector3(1.25f, 0.3f, 0.3f), Palette.SteelDark);
        b.AddBox(new Vector3(0, 1.05f, -0.35f), new Vector3(0.55f, 0.12f, 0.5f), Palette.Chassis);
        b.AddBox(new Vector3(0, 1.35f, -0.6f), new Vector3(0.55f, 0.55f, 0.1f), Palette.Chassis);
        b.AddBox(new Vector3(0, 1.1f, 0.35f), new Vector3(0.9f, 0.25f, 0.35f), Palette.Shade(yellow, 0.8f));
        b.AddCylinder(new Vector3(0, 1.2f, 0.3f), new Vector3(0, 1.45f, 0.15f), 0.03f, 4, Palette.Chassis);
        b.AddCylinder(new Vector3(0, 1.45f, 0.15f), new Vector3(0, 1.47f, 0.12f), 0.17f, 8, Palette.Chassis);
        // Overhead guard on four posts.
        foreach (var (x, z) in new[] { (0.55f, 0.55f), (-0.55f, 0.55f), (0.55f, -0.75f), (-0.55f, -0.75f) })
            b.AddBox(new Vector3(x, 1.6f, z), new Vector3(0.07f, 1.4f, 0.07f), Palette.Chassis);
        b.AddBox(new Vector3(0, 2.3f, -0.1f), new Vector3(1.2f, 0.06f, 1.4f), Palette.Chassis);
        // Slats under the guard's roof plate; they overlap its lower half so that no gap shows
        // between them.
        for (var z = -0.6f; z < 0.5f; z += 0.22f)
            b.AddBox(new Vector3(0, 2.27f, z), new Vector3(1.15f, 0.05f, 0.04f), Palette.SteelDark);
        // Mast: two uprights and cross members ahead of the front axle.
        foreach (var s in new[] { -1f, 1f })
            b.AddBox(new Vector3(s * 0.38f, 1.3f, 1.05f), new Vector3(0.1f, 2.5f, 0.14f), Palette.SteelDark);
        b.AddBox(new Vector3(0, 2.5f, 1.05f), new Vector3(0.86f, 0.1f, 0.14f), Palette.SteelDark);
        b.AddBox(new Vector3(0, 0.35f, 1.05f), new Vector3(0.86f, 0.12f, 0.14f), Palette.SteelDark);
        b.AddCylinder(new Vector3(0, 0.4f, 1.0f), new Vector3(0, 2.3f, 1.0f), 0.05f, 6, Palette.Chrome);
        lamps.AddBox(new Vector3(0.45f, 2.2f, 0.58f), new Vector3(0.12f, 0.12f, 0.08f), Palette.HeadLamp);
        lamps.AddBox(new Vector3(-0.45f, 2.2f, 0.58f), new Vector3(0.12f, 0.12f, 0.08f), Palette.HeadLamp);
        lamps.AddBox(new Vector3(0, 2.38f, -0.6f), new Vector3(0.15f, 0.1f, 0.15f), Palette.Indicator);
        lamps.AddBox(new Vector3(0.5f, 0.8f, -1.17f), new Vector3(0.15f, 0.1f, 0.05f), Palette.TailLamp);
        lamps.AddBox(new Vector3(-0.5f, 0.8f, -1.17f), new Vector3(0.15f, 0.1f, 0.05f), Palette.TailLamp);
        return (b.Build("Forklift"), lamps.Build("Forklift_Lamps"));
    }

    /// <summary>
    /// The tines' underside is at Y = 0, so the carriage object's local height is the height of the
    /// forks. DressForklift relies on this when it sets ForkBottom and ForkTop as local heights.
    /// </summary>
    private static Mesh BuildForkCarriage()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.25f, -0.05f), new Vector3(0.95f, 0.5f, 0.06f), Palette.Chassis);
        // Four backrest bars at 0.6, 0.76, 0.92 and 1.08, tied together by the two uprights added
        // below.
        for (var y = 0.6f; y < 1.1f; y += 0.16f)
            b.AddBox(new Vector3(0, y, -0.05f), new Vector3(0.9f, 0.04f, 0.04f), Palette.Chassis);
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 0.42f, 0.85f, -0.05f), new Vector3(0.04f, 0.55f, 0.04f), Palette.Chassis);
            // Centred at half its length, so a tine starts at the carriage face (Z = 0) and ends
            // at ForkLength. The tines are 0.48 apart on the inside and 0.72 across the outside,
            // which limits the openings they fit.
            b.AddBox(new Vector3(s * 0.3f, 0.025f, VehicleShapes.ForkLength * 0.5f), new Vector3(0.12f, 0.05f, VehicleShapes.ForkLength), Palette.SteelDark);
            b.AddBox(new Vector3(s * 0.3f, 0.3f, 0), new Vector3(0.12f, 0.6f, 0.05f), Palette.SteelDark);
        }

        return b.Build("ForkCarriage");
    }
}
