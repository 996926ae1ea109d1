/*
 * Checks and holds triangle geometry, and supplies the axis-aligned box arithmetic that goes with
 * it. The mesh constructor rejects null or mismatched arrays before storing anything, then passes
 * the vertices to BoundingBox.FromPoints to get the bounds. The box is an immutable value, so
 * Transformed and Union return new boxes, and Transformed ends in the same FromPoints scan.
 */
using System.Numerics;

namespace Haulroad.Engine;

/// <summary>
/// Triangle geometry with per-vertex normals and colours (flat-shaded meshes duplicate vertices per face).
/// At most 65,535 vertices, so the renderer can upload 16-bit indices.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    /// <summary>
    /// Stores the caller's arrays without copying them. Bounds is computed once here, so writing to
    /// Vertices afterwards does not update it.
    /// </summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color32[] colors, ushort[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        // A full mesh of 65,535 vertices has 65,534 as its highest index, which fits a ushort.
        if (vertices.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices; at most {MaxVertices} fit 16-bit indices.", nameof(vertices));
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': normals and colours must match the vertex count.", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': the index count must be a multiple of 3.", nameof(indices));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = BoundingBox.FromPoints(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Color32[] Colors { get; }

    public ushort[] Indices { get; }

    public BoundingBox Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Identity for host-side caches of uploaded meshes.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>
    /// Shared by all meshes; the atomic increment gives meshes built on different threads different
    /// ids, starting at 1.
    /// </summary>
    private static int nextId;
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static BoundingBox FromPoints(ReadOnlySpan<Vector3> points)
    {
        // No points give a zero-size box at the origin, which also keeps points[0] below from
        // throwing.
        if (points.Length == 0)
            return new BoundingBox(Vector3.Zero, Vector3.Zero);
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new BoundingBox(min, max);
    }

    /// <summary>The box around this box transformed by a matrix.</summary>
    public BoundingBox Transformed(Matrix4x4 m)
    {
        // All eight corners are needed because a rotation can make any of them the new extreme: a
        // box from -1 to 1 turned 45° about Y reaches about ±1.414 in X and Z.
        Span<Vector3> corners =
        [
            new(Min.X, Min.Y, Min.Z), new(Max.X, Min.Y, Min.Z), new(Min.X, Max.Y, Min.Z), new(Max.X, Max.Y, Min.Z),
            new(Min.X, Min.Y, Max.Z), new(Max.X, Min.Y, Max.Z), new(Min.X, Max.Y, Max.Z), new(Max.X, Max.Y, Max.Z),
        ];
        for (var i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(corners[i], m);
        return FromPoints(corners);
    }

    public BoundingBox Union(BoundingBox o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Boxes overlap only if their ranges meet on all three axes; touching counts, so X ranges 0..1
    /// and 1..2 meet.
    /// </summary>
    public bool Intersects(BoundingBox o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}
