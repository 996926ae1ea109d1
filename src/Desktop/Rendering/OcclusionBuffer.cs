using System.Numerics;
using BoundingBox = Haulroad.Engine.BoundingBox;

namespace Haulroad.Desktop.Rendering;

/// <summary>
/// A coarse depth picture of the view, filled on the CPU with solid boxes (building walls), so that whole static
/// chunks hidden behind them are not drawn: neither their vertices nor their pixels, which is most of a frame under
/// software rendering. It only ever errs towards drawing. A box marks only the cells its outline covers wholly, at the
/// depth of its farthest corner; a chunk is hidden only when every cell its outline touches holds something nearer
/// than its nearest corner. Boxes that reach past the near or far plane are left out (the GPU clips them, so they
/// may not hide what lies behind), and so is every box under an orthographic view.
/// </summary>
internal sealed class OcclusionBuffer
{
    public const int Width = 96;
    public const int Height = 54;

    private readonly float[] depth = new float[Width * Height];
    private readonly Vector4[] clip = new Vector4[8];
    private readonly Vector2[] points = new Vector2[8];
    private readonly Vector2[] hull = new Vector2[17];
    private Vector4 r0, r1, r2, r3;
    private bool any;

    /// <summary>Whether any cell holds an occluder this view (else nothing can be hidden).</summary>
    public bool Active => any;

    /// <summary>Starts a view: <paramref name="viewProjection"/> in raylib's convention (clip = M·v, M11..M14 the first row).</summary>
    public void Begin(in Matrix4x4 viewProjection)
    {
        r0 = new Vector4(viewProjection.M11, viewProjection.M12, viewProjection.M13, viewProjection.M14);
        r1 = new Vector4(viewProjection.M21, viewProjection.M22, viewProjection.M23, viewProjection.M24);
        r2 = new Vector4(viewProjection.M31, viewProjection.M32, viewProjection.M33, viewProjection.M34);
        r3 = new Vector4(viewProjection.M41, viewProjection.M42, viewProjection.M43, viewProjection.M44);
        Array.Fill(depth, float.PositiveInfinity);
        any = false;
    }

    /// <summary>Whether the projection makes depth grow along each ray (a perspective view); only then are boxes used.</summary>
    private bool Perspective => MathF.Abs(r3.X) + MathF.Abs(r3.Y) + MathF.Abs(r3.Z) > 1e-6f;

    private Vector4 Clip(Vector3 p)
    {
        var v = new Vector4(p, 1f);
        return new Vector4(Vector4.Dot(r0, v), Vector4.Dot(r1, v), Vector4.Dot(r2, v), Vector4.Dot(r3, v));
    }

    /// <summary>Adds a closed, opaque box given by its eight corners (any order).</summary>
    public void AddOccluder(ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length != 8 || !Perspective)
            return;
        var far = 0f;
        for (var i = 0; i < 8; i++)
        {
            var c = Clip(corners[i]);
            // Wholly between the near and far planes, or the GPU cuts into it and it may hide nothing there.
            if (c.W <= 0f || c.Z < -c.W || c.Z > c.W)
                return;
            far = MathF.Max(far, c.W);
            points[i] = ToGrid(c);
        }

        var n = ConvexHull(points, hull);
        if (n < 3)
            return;
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            minY = MathF.Min(minY, hull[i].Y);
            maxY = MathF.Max(maxY, hull[i].Y);
        }

        // Rows whose whole height lies inside the outline: the cells wholly covered are those inside its span at both edges.
        var rowFrom = Math.Max(0, (int)MathF.Ceiling(minY));
        var rowTo = Math.Min(Height, (int)MathF.Floor(maxY));
        for (var row = rowFrom; row < rowTo; row++)
        {
            if (!Span(n, row, out var l0, out var h0) || !Span(n, row + 1, out var l1, out var h1))
                continue;
            const float Inset = 1e-3f;
            var from = Math.Max(0, (int)MathF.Ceiling(MathF.Max(l0, l1) + Inset));
            var to = Math.Min(Width, (int)MathF.Floor(MathF.Min(h0, h1) - Inset));
            var line = row * Width;
            for (var x = from; x < to; x++)
            {
                if (far < depth[line + x])
                    depth[line + x] = far;
                any = true;
            }
        }
    }

    /// <summary>Whether a box is wholly hidden behind the occluders added this view.</summary>
    public bool Hides(in BoundingBox b)
    {
        if (!any)
            return false;
        var near = float.MaxValue;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? b.Max.X : b.Min.X, (i & 2) != 0 ? b.Max.Y : b.Min.Y, (i & 4) != 0 ? b.Max.Z : b.Min.Z);
            var c = Clip(p);
            // A box reaching to or behind the eye spreads over the whole view: never hidden.
            if (c.W <= 1e-3f)
                return false;
            near = MathF.Min(near, c.W);
            var g = ToGrid(c);
            minX = MathF.Min(minX, g.X);
            minY = MathF.Min(minY, g.Y);
            maxX = MathF.Max(maxX, g.X);
            maxY = MathF.Max(maxY, g.Y);
        }

        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(maxX));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(maxY));
        if (x0 >= x1 || y0 >= y1)
            return false;

        // A little room for rounding: the drawn walls and these sums differ in the last bits.
        var limit = (near * 0.999f) - 0.01f;
        for (var y = y0; y < y1; y++)
        {
            var line = y * Width;
            for (var x = x0; x < x1; x++)
            {
                if (depth[line + x] >= limit)
                    return false;
            }
        }

        return true;
    }

    private static Vector2 ToGrid(Vector4 c) =>
        new(((c.X / c.W * 0.5f) + 0.5f) * Width, ((c.Y / c.W * 0.5f) + 0.5f) * Height);

    /// <summary>Where the outline crosses the line at height <paramref name="y"/>: its leftmost and rightmost point.</summary>
    private bool Span(int n, float y, out float lo, out float hi)
    {
        lo = float.MaxValue;
        hi = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % n];
            if ((y < a.Y && y < b.Y) || (y > a.Y && y > b.Y))
                continue;
            var dy = b.Y - a.Y;
            if (MathF.Abs(dy) < 1e-9f)
            {
                lo = MathF.Min(lo, MathF.Min(a.X, b.X));
                hi = MathF.Max(hi, MathF.Max(a.X, b.X));
                continue;
            }

            var x = a.X + ((y - a.Y) / dy * (b.X - a.X));
            lo = MathF.Min(lo, x);
            hi = MathF.Max(hi, x);
        }

        return lo <= hi;
    }

    /// <summary>The convex hull of a few points (monotone chain), counter-clockwise, into <paramref name="result"/>; returns its size.</summary>
    internal static int ConvexHull(Vector2[] pts, Vector2[] result)
    {
        // Eight points: an insertion sort by x then y.
        for (var i = 1; i < pts.Length; i++)
        {
            var p = pts[i];
            var j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y)))
            {
                pts[j + 1] = pts[j];
                j--;
            }

            pts[j + 1] = p;
        }

        var k = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(result[k - 2], result[k - 1], pts[i]) <= 0f)
                k--;
            result[k++] = pts[i];
        }

        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(result[k - 2], result[k - 1], pts[i]) <= 0f)
                k--;
            result[k++] = pts[i];
        }

        return k - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
