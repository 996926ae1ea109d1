using System.Numerics;

namespace Haulroad.Engine;

/// <summary>Builds flat-shaded, vertex-coloured meshes from simple solids.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color32> colors = [];
    private readonly List<ushort> indices = [];
    private readonly bool discards;

    public MeshBuilder()
    {
    }

    private MeshBuilder(bool discards) => this.discards = discards;

    /// <summary>
    /// A builder that keeps nothing: every part added to it is dropped unbuilt and <see cref="Build"/> gives an empty
    /// mesh. Code that makes collision data and scenery in one pass uses it when the scenery will never be drawn.
    /// </summary>
    public static MeshBuilder Discarding() => new(discards: true);

    /// <summary>True for a builder from <see cref="Discarding"/>.</summary>
    public bool Discards => discards;

    public int VertexCount => vertices.Count;

    /// <summary>
    /// Applied to every point added from now on (identity by default), so a part can be authored in its
    /// own space and placed by a matrix. Normals are recomputed from the placed points, so they stay right.
    /// </summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    private Vector3 Place(Vector3 p) => Transform.IsIdentity ? p : Vector3.Transform(p, Transform);

    /// <summary>Adds one flat triangle, counter-clockwise seen from its front.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        if (discards)
            return this;
        var i = AddFace([Place(a), Place(b), Place(c)], color);
        indices.Add(i);
        indices.Add((ushort)(i + 1));
        indices.Add((ushort)(i + 2));
        return this;
    }

    /// <summary>Adds a flat quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        if (discards)
            return this;
        var i = AddFace([Place(a), Place(b), Place(c), Place(d)], color);
        indices.Add(i);
        indices.Add((ushort)(i + 1));
        indices.Add((ushort)(i + 2));
        indices.Add(i);
        indices.Add((ushort)(i + 2));
        indices.Add((ushort)(i + 3));
        return this;
    }

    /// <summary>Adds the placed corners of one flat face with its shared normal and colour; returns the first index.</summary>
    private ushort AddFace(ReadOnlySpan<Vector3> corners, Color color)
    {
        var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var c32 = color.ToColor32();
        var first = (ushort)vertices.Count;
        foreach (var p in corners)
        {
            vertices.Add(p);
            normals.Add(n);
            colors.Add(c32);
        }

        return first;
    }

    /// <summary>Adds a box of the given size centred at a point, optionally rotated.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        if (discards)
            return this;
        var r = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), r);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);       // top (+Y)
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);   // bottom
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);       // +Z
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);   // -Z
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);       // +X
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);   // -X
        return this;
    }

    /// <summary>
    /// Adds a six-sided solid from its eight corners: bottom face (-x-z, +x-z, +x+z, -x+z), then the top face
    /// in the same order. Wedges, tapered cabs and sloped roofs are boxes with moved corners.
    /// </summary>
    public MeshBuilder AddHexahedron(ReadOnlySpan<Vector3> corners, Color color)
    {
        if (corners.Length != 8)
            throw new ArgumentException("A hexahedron needs eight corners.", nameof(corners));
        if (discards)
            return this;
        Vector3 b0 = corners[0], b1 = corners[1], b2 = corners[2], b3 = corners[3];
        Vector3 t0 = corners[4], t1 = corners[5], t2 = corners[6], t3 = corners[7];
        AddQuad(t0, t3, t2, t1, color);   // top
        AddQuad(b0, b1, b2, b3, color);   // bottom
        AddQuad(b3, b2, t2, t3, color);   // +Z
        AddQuad(b1, b0, t0, t1, color);   // -Z
        AddQuad(b2, b1, t1, t2, color);   // +X
        AddQuad(b0, b3, t3, t0, color);   // -X
        return this;
    }

    /// <summary>
    /// Adds a box whose top is sloped: full height at +Z, <paramref name="lowFraction"/> of it at -Z
    /// (0 gives a wedge, a ramp or a lean-to roof).
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, float lowFraction, Color color, Quaternion? rotation = null)
    {
        if (discards)
            return this;
        var r = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        var low = -h.Y + (size.Y * Math.Clamp(lowFraction, 0f, 1f));
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y, z * h.Z), r);
        Span<Vector3> c =
        [
            P(-1, -h.Y, -1), P(1, -h.Y, -1), P(1, -h.Y, 1), P(-1, -h.Y, 1),
            P(-1, low, -1), P(1, low, -1), P(1, h.Y, 1), P(-1, h.Y, 1),
        ];
        if (lowFraction <= 1e-4f)
        {
            // A true wedge: skip the degenerate back face.
            AddQuad(c[4], c[7], c[6], c[5], color);
            AddQuad(c[0], c[1], c[2], c[3], color);
            AddQuad(c[3], c[2], c[6], c[7], color);
            AddTriangle(c[2], c[1], c[6], color);
            AddTriangle(c[0], c[3], c[7], color);
            return this;
        }

        return AddHexahedron(c, color);
    }

    /// <summary>Adds a box with a pitched (gable) roof whose ridge runs along Z.</summary>
    public MeshBuilder AddGableRoof(Vector3 baseCenter, Vector3 size, Color color, Quaternion? rotation = null)
    {
        if (discards)
            return this;
        var r = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => baseCenter + Vector3.Transform(new Vector3(x, y, z), r);
        var a = P(-h.X, 0, -h.Z);
        var b = P(h.X, 0, -h.Z);
        var c = P(h.X, 0, h.Z);
        var d = P(-h.X, 0, h.Z);
        var ra = P(0, size.Y, -h.Z);
        var rb = P(0, size.Y, h.Z);
        AddQuad(c, b, ra, rb, color);
        AddQuad(a, d, rb, ra, color);
        AddTriangle(b, a, ra, color);
        AddTriangle(d, c, rb, color);
        return this;
    }

    /// <summary>Adds a cylinder from <paramref name="a"/> to <paramref name="b"/> with flat sides (a prism), capped.</summary>
    public MeshBuilder AddCylinder(Vector3 a, Vector3 b, float radius, int sides, Color color, bool caps = true) =>
        AddFrustum(a, b, radius, radius, sides, color, caps);

    /// <summary>Adds a cone from a base centre to a tip.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, Vector3 tip, float radius, int sides, Color color) =>
        AddFrustum(baseCenter, tip, radius, 0f, sides, color, true);

    /// <summary>Adds a truncated cone (or prism) along a-b with radii at each end, capped where the radius is not 0.</summary>
    public MeshBuilder AddFrustum(Vector3 a, Vector3 b, float radiusA, float radiusB, int sides, Color color, bool caps = true)
    {
        if (discards)
            return this;
        sides = Math.Max(3, sides);
        var axis = b - a;
        if (axis.LengthSquared() < 1e-12f)
            return this;
        var dir = Vector3.Normalize(axis);
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, dir));
        var v = Vector3.Cross(dir, u);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var o0 = (u * MathF.Cos(a0)) + (v * MathF.Sin(a0));
            var o1 = (u * MathF.Cos(a1)) + (v * MathF.Sin(a1));
            if (radiusB <= 0f)
                AddTriangle(a + (o0 * radiusA), a + (o1 * radiusA), b, color);
            else if (radiusA <= 0f)
                AddTriangle(a, b + (o1 * radiusB), b + (o0 * radiusB), color);
            else
                AddQuad(a + (o0 * radiusA), a + (o1 * radiusA), b + (o1 * radiusB), b + (o0 * radiusB), color);
            if (caps && radiusA > 0f)
                AddTriangle(a, a + (o1 * radiusA), a + (o0 * radiusA), color);
            if (caps && radiusB > 0f)
                AddTriangle(b, b + (o0 * radiusB), b + (o1 * radiusB), color);
        }

        return this;
    }

    /// <summary>Adds a flat horizontal quad (road paint, water, a pad) centred at a point, facing up.</summary>
    public MeshBuilder AddFlat(Vector3 center, float sizeX, float sizeZ, Color color, float yawDegrees = 0f)
    {
        if (discards)
            return this;
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        var hx = sizeX * 0.5f;
        var hz = sizeZ * 0.5f;
        Vector3 P(float x, float z) => center + Vector3.Transform(new Vector3(x, 0, z), r);
        return AddQuad(P(-hx, -hz), P(-hx, hz), P(hx, hz), P(hx, -hz), color);
    }

    /// <summary>
    /// Adds a flat-shaded height grid of <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells. Each cell
    /// is two triangles wound to face up, split along the diagonal that follows the surface best.
    /// </summary>
    public MeshBuilder AddGrid(int cellsX, int cellsZ, Func<int, int, Vector3> point, Func<Vector3, Vector3, Color> colorOf)
    {
        ArgumentNullException.ThrowIfNull(point);
        ArgumentNullException.ThrowIfNull(colorOf);
        if (discards)
            return this;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
                AddGridCell(point(x, z), point(x + 1, z), point(x + 1, z + 1), point(x, z + 1), colorOf);
        }

        return this;
    }

    /// <summary>One cell of a height grid: corners at (x,z), (x+1,z), (x+1,z+1), (x,z+1).</summary>
    public MeshBuilder AddGridCell(Vector3 p00, Vector3 p10, Vector3 p11, Vector3 p01, Func<Vector3, Vector3, Color> colorOf)
    {
        ArgumentNullException.ThrowIfNull(colorOf);
        if (discards)
            return this;
        // Each triangle is wound to face up whatever the corner order: raycasts and culling ignore back faces.
        if (MathF.Abs(p00.Y - p11.Y) <= MathF.Abs(p10.Y - p01.Y))
        {
            Tri(p00, p01, p11);
            Tri(p00, p11, p10);
        }
        else
        {
            Tri(p00, p01, p10);
            Tri(p10, p01, p11);
        }

        return this;

        void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.Y < 0)
                (b, c) = (c, b);
            var nn = Vector3.Cross(b - a, c - a);
            nn = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
            AddTriangle(a, b, c, colorOf((a + b + c) / 3f, nn));
        }
    }

    /// <summary>Appends another mesh's triangles, placed by a matrix and optionally tinted (multiplied).</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (discards)
            return this;
        var saved = Transform;
        Transform = placement * saved;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var c = mesh.Colors[idx[i]].ToColor();
            if (tint is { } t)
                c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
            AddTriangle(mesh.Vertices[idx[i]], mesh.Vertices[idx[i + 1]], mesh.Vertices[idx[i + 2]], c);
        }

        Transform = saved;
        return this;
    }

    public Mesh Build(string name) => new(name, [.. vertices], [.. normals], [.. colors], [.. indices]);

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }
}
