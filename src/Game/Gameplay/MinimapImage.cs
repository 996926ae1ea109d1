using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// A map drawn once from above: the merged scenery's triangles rasterised top-down (the highest surface
/// wins), shaded by a fixed sun and edged where the height jumps, with water and barriers striped so they
/// read as hazards without relying on their colour. World +Z is up in the image, +X to the right.
/// Pixels are packed RGBA (R in the low byte).
/// </summary>
public sealed class MinimapImage
{
    /// <summary>The image's longer side never exceeds this many pixels.</summary>
    public const int MaxSide = 1024;

    /// <summary>How far past the drivable area (m) water is still drawn.</summary>
    public const float WaterMargin = 120f;

    /// <summary>What lies outside the map: the colour the window shows past its edge.</summary>
    public static readonly uint Outside = Pack(38, 44, 40);

    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, 1f, 0.3f));
    private static readonly uint WaterColour = Pack(52, 112, 178);
    private static readonly uint WaterStripe = Pack(120, 170, 222);
    private static readonly uint HazardRed = Pack(214, 51, 42);
    private static readonly uint HazardWhite = Pack(244, 242, 238);

    private MinimapImage(int width, int height, float minX, float maxZ, float metresPerPixel)
    {
        Width = width;
        Height = height;
        MinX = minX;
        MaxZ = maxZ;
        MetresPerPixel = metresPerPixel;
        Pixels = new uint[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>World X of the image's left edge.</summary>
    public float MinX { get; }

    /// <summary>World Z of the image's top edge.</summary>
    public float MaxZ { get; }

    public float MetresPerPixel { get; }

    public uint[] Pixels { get; }

    /// <summary>The pixel under a world point, or <see cref="Outside"/> past the edge.</summary>
    public uint Sample(float x, float z)
    {
        var col = (int)MathF.Floor((x - MinX) / MetresPerPixel);
        var row = (int)MathF.Floor((MaxZ - z) / MetresPerPixel);
        return (uint)col < (uint)Width && (uint)row < (uint)Height ? Pixels[(row * Width) + col] : Outside;
    }

    public static uint Pack(int r, int g, int b, int a = 255) => (uint)(r | (g << 8) | (b << 16) | (a << 24));

    /// <summary>
    /// Draws a map. <paramref name="chunks"/> and the solids are in map-local coordinates, placed at
    /// <paramref name="origin"/>; <paramref name="bounds"/> is the map-local area to cover.
    /// </summary>
    public static MinimapImage Render(IReadOnlyList<StaticChunk> chunks, IReadOnlyList<Solid> water, IEnumerable<Solid> hazards, BoundingBox bounds, Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        ArgumentNullException.ThrowIfNull(water);
        ArgumentNullException.ThrowIfNull(hazards);
        // Water just past the drivable area (the sea beside a quay) belongs on the map too.
        foreach (var s in water)
        {
            var reach = new Vector3(s.Size.X + s.Size.Z, 0f, s.Size.X + s.Size.Z) * 0.5f;
            var grown = new BoundingBox(bounds.Min - new Vector3(WaterMargin, 0, WaterMargin), bounds.Max + new Vector3(WaterMargin, 0, WaterMargin));
            bounds = new BoundingBox(
                Vector3.Max(grown.Min, Vector3.Min(bounds.Min, s.Center - reach)),
                Vector3.Min(grown.Max, Vector3.Max(bounds.Max, s.Center + reach)));
        }

        var size = bounds.Size;
        var mpp = Math.Max(0.5f, Math.Max(size.X, size.Z) / MaxSide);
        var w = Math.Clamp((int)MathF.Ceiling(size.X / mpp), 1, MaxSide);
        var h = Math.Clamp((int)MathF.Ceiling(size.Z / mpp), 1, MaxSide);
        var image = new MinimapImage(w, h, origin.X + bounds.Min.X, origin.Z + bounds.Max.Z, mpp);
        var height = new float[w * h];
        Array.Fill(height, float.NegativeInfinity);
        Array.Fill(image.Pixels, Outside);

        foreach (var (mesh, material, _, _, drawFrom) in chunks)
        {
            // A stand-in lies inside the model it stands in for.
            if (drawFrom > 0f)
                continue;
            // Zone markers are guidance drawn on top by the minimap itself, not ground.
            if (material.Unlit && material.Transparent)
                continue;
            image.Rasterise(mesh, material.Transparent, bounds, height);
        }

        image.Edges(height);
        foreach (var s in water)
            image.Stripe(s, bounds, WaterColour, WaterStripe, onlyLow: height);
        foreach (var s in hazards)
            image.Stripe(s, bounds, HazardRed, HazardWhite, onlyLow: null);
        return image;
    }

    private void Rasterise(Mesh mesh, bool water, BoundingBox bounds, float[] height)
    {
        var v = mesh.Vertices;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        var inv = 1f / MetresPerPixel;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            var b = v[idx[t + 1]];
            var d = v[idx[t + 2]];
            var n = Vector3.Cross(b - a, d - a);
            var len = n.Length();
            if (len < 1e-6f)
                continue;
            n /= len;
            // Walls are edge-on from above; undersides face away.
            if (MathF.Abs(n.Y) < 0.25f)
                continue;
            var shade = water ? 1f : 0.62f + (0.38f * Math.Max(0f, Vector3.Dot(n.Y < 0 ? -n : n, Sun)));
            var ca = c[idx[t]];
            var cb = c[idx[t + 1]];
            var cd = c[idx[t + 2]];
            var colour = water
                ? WaterColour
                : Pack(
                    (int)Math.Min(255f, (ca.R + cb.R + cd.R) / 3f * shade),
                    (int)Math.Min(255f, (ca.G + cb.G + cd.G) / 3f * shade),
                    (int)Math.Min(255f, (ca.B + cb.B + cd.B) / 3f * shade));

            // Pixel space: columns along +X, rows down from the top (max Z).
            var p0 = new Vector2((a.X - bounds.Min.X) * inv, (bounds.Max.Z - a.Z) * inv);
            var p1 = new Vector2((b.X - bounds.Min.X) * inv, (bounds.Max.Z - b.Z) * inv);
            var p2 = new Vector2((d.X - bounds.Min.X) * inv, (bounds.Max.Z - d.Z) * inv);
            var area = Edge(p0, p1, p2);
            if (MathF.Abs(area) < 1e-8f)
                continue;
            var minC = Math.Max(0, (int)MathF.Floor(Math.Min(p0.X, Math.Min(p1.X, p2.X))));
            var maxC = Math.Min(Width - 1, (int)MathF.Ceiling(Math.Max(p0.X, Math.Max(p1.X, p2.X))));
            var minR = Math.Max(0, (int)MathF.Floor(Math.Min(p0.Y, Math.Min(p1.Y, p2.Y))));
            var maxR = Math.Min(Height - 1, (int)MathF.Ceiling(Math.Max(p0.Y, Math.Max(p1.Y, p2.Y))));
            var invArea = 1f / area;
            for (var row = minR; row <= maxR; row++)
            {
                for (var col = minC; col <= maxC; col++)
                {
                    var p = new Vector2(col + 0.5f, row + 0.5f);
                    var w0 = Edge(p1, p2, p) * invArea;
                    var w1 = Edge(p2, p0, p) * invArea;
                    var w2 = 1f - w0 - w1;
                    if (w0 < 0f || w1 < 0f || w2 < 0f)
                        continue;
                    var y = (w0 * a.Y) + (w1 * b.Y) + (w2 * d.Y);
                    var i = (row * Width) + col;
                    if (y <= height[i])
                        continue;
                    height[i] = y;
                    Pixels[i] = colour;
                }
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    /// <summary>Darkens pixels that stand well above a neighbour, so buildings and walls have outlines.</summary>
    private void Edges(float[] height)
    {
        for (var row = 1; row < Height - 1; row++)
        {
            for (var col = 1; col < Width - 1; col++)
            {
                var i = (row * Width) + col;
                var hgt = height[i];
                if (float.IsNegativeInfinity(hgt))
                    continue;
                var lowest = Math.Min(Math.Min(height[i - 1], height[i + 1]), Math.Min(height[i - Width], height[i + Width]));
                if (hgt - lowest > 1.5f)
                    Pixels[i] = Darken(Pixels[i], 0.55f);
            }
        }
    }

    /// <summary>
    /// Diagonal stripes over a solid's footprint. With <paramref name="onlyLow"/>, only where the drawn
    /// surface is no higher than the solid's top (a bridge over the river stays a bridge).
    /// </summary>
    private void Stripe(Solid s, BoundingBox bounds, uint baseColour, uint stripe, float[]? onlyLow)
    {
        var top = s.Center.Y + (s.Size.Y * 0.5f) + 0.5f;
        var reach = (MathF.Max(s.Size.X, s.Size.Z) * 0.75f) + 1f;
        var minC = Math.Max(0, (int)((s.Center.X - reach - bounds.Min.X) / MetresPerPixel));
        var maxC = Math.Min(Width - 1, (int)((s.Center.X + reach - bounds.Min.X) / MetresPerPixel));
        var minR = Math.Max(0, (int)((bounds.Max.Z - (s.Center.Z + reach)) / MetresPerPixel));
        var maxR = Math.Min(Height - 1, (int)((bounds.Max.Z - (s.Center.Z - reach)) / MetresPerPixel));
        var grow = onlyLow is null ? MetresPerPixel * 0.5f : 0f;
        var period = Math.Max(4, (int)(3f / MetresPerPixel));
        for (var row = minR; row <= maxR; row++)
        {
            for (var col = minC; col <= maxC; col++)
            {
                var x = bounds.Min.X + ((col + 0.5f) * MetresPerPixel);
                var z = bounds.Max.Z - ((row + 0.5f) * MetresPerPixel);
                if (!s.FootprintContains(new Vector2(x, z), grow))
                    continue;
                var i = (row * Width) + col;
                if (onlyLow is not null && onlyLow[i] > top)
                    continue;
                Pixels[i] = (col + row) % period < period / 2 ? stripe : baseColour;
            }
        }
    }

    internal static uint Darken(uint c, float f) =>
        Pack((int)((c & 0xFF) * f), (int)(((c >> 8) & 0xFF) * f), (int)(((c >> 16) & 0xFF) * f), (int)(c >> 24));
}
