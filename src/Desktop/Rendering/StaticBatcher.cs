using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Desktop.Rendering;

/// <summary>How a chunk is drawn; renderers only merge with others of the same kind.</summary>
internal readonly record struct ChunkKind(bool Unlit, bool Transparent, bool CastShadows);

/// <summary>World-space geometry of one merged chunk, ready to upload (16-bit indices, vertex colours with the material colour baked in).</summary>
internal sealed class ChunkGeometry(ChunkKind kind)
{
    public ChunkKind Kind { get; } = kind;

    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Color32> Colors { get; } = [];

    public List<ushort> Indices { get; } = [];

    public BoundingBox Bounds { get; set; }

    public int VertexCount => Positions.Count;
}

/// <summary>
/// Merges static renderers into few large meshes: grouped by a square grid cell on the ground (so
/// culling still removes what is out of view) and by kind, split when a chunk would pass 65,535 vertices.
/// </summary>
internal static class StaticBatcher
{
    public const float DefaultCellSize = 64f;

    /// <summary>The ground cell a renderer's geometry is merged in: where the centre of its mesh lies.</summary>
    public static (int X, int Z) CellOf(MeshRenderer r, float cellSize = DefaultCellSize)
    {
        var centre = r.Mesh is { } m ? Vector3.Transform(m.Bounds.Center, r.Transform.LocalToWorld) : r.Transform.Position;
        return ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
    }

    public static List<ChunkGeometry> Build(IEnumerable<MeshRenderer> renderers, float cellSize = DefaultCellSize, int maxVertices = Engine.Mesh.MaxVertices)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        var open = new Dictionary<(int, int, ChunkKind), ChunkGeometry>();
        var done = new List<ChunkGeometry>();
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || mesh.Vertices.Length == 0 || mesh.Indices.Length == 0)
                continue;
            var world = r.Transform.LocalToWorld;
            var kind = new ChunkKind(r.Material.Unlit, r.Material.Transparent, r.CastShadows);
            var (cx, cz) = CellOf(r, cellSize);
            var key = (cx, cz, kind);
            if (!open.TryGetValue(key, out var chunk) || chunk.VertexCount + mesh.Vertices.Length > maxVertices)
            {
                if (chunk is not null)
                    done.Add(chunk);
                chunk = new ChunkGeometry(kind);
                open[key] = chunk;
            }

            Append(chunk, mesh, world, r.Material.Color);
        }

        done.AddRange(open.Values);
        foreach (var c in done)
            c.Bounds = BoundingBox.FromPoints(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(c.Positions));
        return done;
    }

    private static void Append(ChunkGeometry chunk, Engine.Mesh mesh, Matrix4x4 world, Color tint)
    {
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        var baseIndex = chunk.VertexCount;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            chunk.Positions.Add(Vector3.Transform(mesh.Vertices[i], world));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            chunk.Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            chunk.Colors.Add(Multiply(mesh.Colors[i], tint));
        }

        // A mirroring transform turns the winding inside out; flip it back so back-face culling still holds.
        var mirrored = world.GetDeterminant() < 0f;
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            chunk.Indices.Add((ushort)(baseIndex + idx[t]));
            chunk.Indices.Add((ushort)(baseIndex + idx[mirrored ? t + 2 : t + 1]));
            chunk.Indices.Add((ushort)(baseIndex + idx[mirrored ? t + 1 : t + 2]));
        }
    }

    internal static Color32 Multiply(Color32 c, Color tint) => new(
        (byte)Math.Clamp(MathF.Round(c.R * tint.R), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * tint.G), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * tint.B), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * tint.A), 0, 255));
}

/// <summary>
/// Which ground cells of merged static geometry must be rebuilt: a cell is rebuilt only when the
/// renderers in it (or their order) changed, so switching one object on or off re-merges one cell, not the map.
/// </summary>
internal sealed class StaticCells
{
    private readonly Dictionary<(int X, int Z), List<MeshRenderer>> current = [];

    /// <summary>Takes the live static renderers; returns the cells to rebuild (with their renderers, empty when the cell is gone).</summary>
    public List<((int X, int Z) Cell, List<MeshRenderer> Members)> Update(IEnumerable<MeshRenderer> statics)
    {
        ArgumentNullException.ThrowIfNull(statics);
        var next = new Dictionary<(int X, int Z), List<MeshRenderer>>();
        foreach (var r in statics)
        {
            if (r.Mesh is null)
                continue;
            var cell = StaticBatcher.CellOf(r);
            if (!next.TryGetValue(cell, out var list))
                next[cell] = list = [];
            list.Add(r);
        }

        var changed = new List<((int X, int Z), List<MeshRenderer>)>();
        foreach (var (cell, members) in next)
        {
            if (!current.TryGetValue(cell, out var old) || !old.SequenceEqual(members))
                changed.Add((cell, members));
        }

        foreach (var cell in current.Keys)
        {
            if (!next.ContainsKey(cell))
                changed.Add((cell, []));
        }

        current.Clear();
        foreach (var (cell, members) in next)
            current[cell] = members;
        return changed;
    }

    public void Clear() => current.Clear();
}
