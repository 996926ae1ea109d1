using System.Numerics;

namespace Haulroad.Engine;

/// <summary>Builds flat-shaded, vertex-coloured meshes from simple solids.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color32> colors = [];
    private readonly List<ushort> indices = [];

    public int VertexCount => vertices.Count;

    /// <summary>Adds one flat triangle, counter-clockwise seen from its front.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var c32 = color.ToColor32();
        var i = (ushort)vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        colors.Add(c32);
        colors.Add(c32);
        colors.Add(c32);
        indices.Add(i);
        indices.Add((ushort)(i + 1));
        indices.Add((ushort)(i + 2));
        return this;
    }

    /// <summary>Adds a flat quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var c32 = color.ToColor32();
        var i = (ushort)vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
        for (var k = 0; k < 4; k++)
        {
            normals.Add(n);
            colors.Add(c32);
        }

        indices.Add(i);
        indices.Add((ushort)(i + 1));
        indices.Add((ushort)(i + 2));
        indices.Add(i);
        indices.Add((ushort)(i + 2));
        indices.Add((ushort)(i + 3));
        return this;
    }

    /// <summary>Adds a box of the given size centred at a point, optionally rotated.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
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

    public Mesh Build(string name) => new(name, [.. vertices], [.. normals], [.. colors], [.. indices]);

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }
}
