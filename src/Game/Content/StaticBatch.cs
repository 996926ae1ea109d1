using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Content;

/// <summary>
/// Collects a map's unmoving geometry into a few large meshes, one set per square tile and material,
/// so the renderer issues few draw calls and can still cull whole tiles outside the view.
/// A tile's mesh is closed and a new one begun before it can pass the 16-bit vertex limit.
/// </summary>
public sealed class StaticBatch(string name, float tileSize = 160f)
{
    /// <summary>Kept below the hard limit so any one part (at most a few thousand vertices) still fits.</summary>
    public const int SoftVertexLimit = 56000;

    private readonly Dictionary<(Material Material, int X, int Z), MeshBuilder> open = [];
    private readonly List<(Mesh Mesh, Material Material)> closed = [];
    private int serial;

    /// <summary>The builder for geometry near <paramref name="position"/> (map-local) drawn with a material.</summary>
    public MeshBuilder At(Vector3 position, Material? material = null)
    {
        var key = (material ?? Materials.Solid, (int)MathF.Floor(position.X / tileSize), (int)MathF.Floor(position.Z / tileSize));
        if (open.TryGetValue(key, out var b))
        {
            if (b.VertexCount < SoftVertexLimit)
                return b;
            closed.Add((b.Build($"{name}_{serial++}"), key.Item1));
        }

        b = new MeshBuilder();
        open[key] = b;
        return b;
    }

    /// <summary>Adds a prepared model (a tree, a lamp post) placed by a matrix.</summary>
    public void Add(Mesh model, Matrix4x4 placement, Material? material = null) =>
        At(placement.Translation, material).AddMesh(model, placement);

    /// <summary>Closes every open mesh and returns all chunks.</summary>
    public IReadOnlyList<(Mesh Mesh, Material Material)> Finish()
    {
        foreach (var (key, b) in open)
        {
            if (b.VertexCount > 0)
                closed.Add((b.Build($"{name}_{serial++}"), key.Material));
        }

        open.Clear();
        return closed;
    }

    /// <summary>Creates one static renderer object per chunk under <paramref name="parent"/>.</summary>
    public static List<MeshRenderer> Instantiate(IReadOnlyList<(Mesh Mesh, Material Material)> chunks, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        var list = new List<MeshRenderer>(chunks.Count);
        foreach (var (mesh, material) in chunks)
        {
            var go = new GameObject(mesh.Name, parent);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.IsStatic = true;
            r.CastShadows = !material.Transparent;
            list.Add(r);
        }

        return list;
    }
}
