using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Desktop.UI;

/// <summary>
/// The outline of a rectangle filled as a pie clockwise from the top centre: the centre first, then
/// points along the edge (the corners passed included), so it draws as a triangle fan.
/// </summary>
internal static class RadialFill
{
    public static List<Vector2> Polygon(Rect r, float amount) => Polygon(r, amount, []);

    /// <summary>Fills the given list (cleared first), so drawing each frame allocates nothing.</summary>
    public static List<Vector2> Polygon(Rect r, float amount, List<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        points.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f)
            return points;
        var c = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        points.Add(c);
        var end = amount * MathF.Tau;

        // Angles of the corners, clockwise from straight up, in window coordinates (Y down).
        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        var cornerTopRight = MathF.Atan2(hw, hh);
        ReadOnlySpan<float> corners = [cornerTopRight, MathF.PI - cornerTopRight, MathF.PI + cornerTopRight, MathF.Tau - cornerTopRight];
        points.Add(EdgePoint(c, hw, hh, 0f));
        foreach (var a in corners)
        {
            if (a >= end)
                break;
            points.Add(EdgePoint(c, hw, hh, a));
        }

        points.Add(EdgePoint(c, hw, hh, end));
        return points;
    }

    /// <summary>Where a ray from the centre at a clockwise angle from up leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + (d * MathF.Min(tx, ty));
    }
}
