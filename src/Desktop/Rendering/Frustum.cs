using System.Numerics;
using Raylib_cs;
using BoundingBox = Haulroad.Engine.BoundingBox;

namespace Haulroad.Desktop.Rendering;

/// <summary>
/// Six planes taken from a view-projection matrix in raylib's convention (column vectors: clip = M·v,
/// so M11..M14 is the first row). A box is outside when it lies wholly behind one plane.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(Matrix4x4 m)
    {
        Matrix = m;
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        p0 = r3 + r0;
        p1 = r3 - r0;
        p2 = r3 + r1;
        p3 = r3 - r1;
        p4 = r3 + r2;
        p5 = r3 - r2;
    }

    /// <summary>The view-projection matrix the planes were taken from.</summary>
    public Matrix4x4 Matrix { get; }

    /// <summary>The frustum of a perspective camera, with the matrices raylib's BeginMode3D builds.</summary>
    public static Frustum Perspective(Vector3 eye, Vector3 target, Vector3 up, float fovDegrees, float aspect, float near, float far)
    {
        var view = Raymath.MatrixLookAt(eye, target, up);
        var proj = Raymath.MatrixPerspective(fovDegrees * MathF.PI / 180f, aspect, near, far);
        return new Frustum(Raymath.MatrixMultiply(view, proj));
    }

    public bool Intersects(in BoundingBox b) =>
        Keeps(p0, b) && Keeps(p1, b) && Keeps(p2, b) && Keeps(p3, b) && Keeps(p4, b) && Keeps(p5, b);

    public bool Contains(Vector3 p) => Intersects(new BoundingBox(p, p));

    private static bool Keeps(Vector4 plane, in BoundingBox b)
    {
        // The corner furthest along the plane's normal.
        var x = plane.X >= 0 ? b.Max.X : b.Min.X;
        var y = plane.Y >= 0 ? b.Max.Y : b.Min.Y;
        var z = plane.Z >= 0 ? b.Max.Z : b.Min.Z;
        return (plane.X * x) + (plane.Y * y) + (plane.Z * z) + plane.W >= 0f;
    }
}
