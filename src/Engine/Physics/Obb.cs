/*
 * Tests whether two rotated boxes overlap. The constructor turns a pose and half extents into
 * world axes and an enclosing axis-aligned box; Overlaps compares those enclosing boxes first,
 * then searches for a separating axis. Changing Center or Half afterwards leaves the bounds stale,
 * so build a new box instead.
 */
using System.Numerics;

namespace Haulroad.Engine;

/// <summary>An oriented box in world space, for trigger overlap tests.</summary>
internal struct Obb
{
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Vector3 AabbMin;
    public Vector3 AabbMax;

    public Obb(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = half;
        // Half extents (2, 1, 1) turned 45° about Z reach (2 + 1) * 0.707 = 2.12 along X and Y,
        // and 1 along Z.
        var ext = (Vector3.Abs(AxisX) * half.X) + (Vector3.Abs(AxisY) * half.Y) + (Vector3.Abs(AxisZ) * half.Z);
        AabbMin = center - ext;
        AabbMax = center + ext;
    }

    public readonly bool AabbOverlaps(in Obb o) =>
        AabbMin.X <= o.AabbMax.X && AabbMax.X >= o.AabbMin.X &&
        AabbMin.Y <= o.AabbMax.Y && AabbMax.Y >= o.AabbMin.Y &&
        AabbMin.Z <= o.AabbMax.Z && AabbMax.Z >= o.AabbMin.Z;

    /// <summary>Separating-axis test of two oriented boxes (touching counts as overlapping).</summary>
    public readonly bool Overlaps(in Obb o)
    {
        if (!AabbOverlaps(o))
            return false;
        var d = o.Center - Center;
        Span<Vector3> a = [AxisX, AxisY, AxisZ];
        Span<Vector3> b = [o.AxisX, o.AxisY, o.AxisZ];
        for (var i = 0; i < 3; i++)
        {
            if (Separated(a[i], d, o))
                return false;
            if (Separated(b[i], d, o))
                return false;
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                // Parallel edges give a near-zero cross product, where rounding could fake a gap;
                // the face axes already cover that case.
                if (axis.LengthSquared() < 1e-10f)
                    continue;
                if (Separated(axis, d, o))
                    return false;
            }
        }

        return true;
    }

    private readonly float Radius(Vector3 axis) =>
        (Half.X * MathF.Abs(Vector3.Dot(AxisX, axis))) + (Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis))) + (Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis)));

    /// <summary>
    /// The axis need not be unit length, since both sides scale with it. Centres 3 apart with radii
    /// 1 and 2 give 3 &gt; 3, so not separated.
    /// </summary>
    private readonly bool Separated(Vector3 axis, Vector3 d, in Obb o) =>
        MathF.Abs(Vector3.Dot(d, axis)) > Radius(axis) + o.Radius(axis);
}
