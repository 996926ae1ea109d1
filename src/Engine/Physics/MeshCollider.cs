using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Engine;

/// <summary>
/// A static collider made of a mesh's triangles (terrain, roads, ramps). Triangles are wound so that
/// their face points up, because ray casts only hit the front of a triangle.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value))
                return;
            mesh = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 lossyScale) => null;

    // Welded triangle meshes by mesh and scale: a map's terrain is the same mesh every load, and welding it and finding
    // its triangles' neighbours is most of what making its collider costs. Meshes are not changed once made (their
    // bounds are computed once), so the mesh itself is the key.
    private static readonly ConditionalWeakTable<Mesh, Welded> Prepared = [];

    private sealed record Welded(Vector3 Scale, TriangleMesh? Mesh);

    /// <summary>
    /// Does the costly part of making a collider of <paramref name="mesh"/> at scale 1 ahead of its use, on any thread
    /// (a map loading in the background): a collider of it made later only creates its shapes.
    /// </summary>
    public static void Prepare(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _ = WeldedMesh(mesh, Vector3.One);
    }

    private static TriangleMesh? WeldedMesh(Mesh mesh, Vector3 lossyScale)
    {
        if (Prepared.TryGetValue(mesh, out var w) && w.Scale == lossyScale)
            return w.Mesh;
        var made = new Welded(lossyScale, MakeTriangleMesh(mesh, lossyScale));
        Prepared.AddOrUpdate(mesh, made);
        return made.Mesh;
    }

    /// <summary>One triangle shape per non-degenerate triangle, in the collider's local space scaled by the object's scale.</summary>
    internal List<TriangleShape> CreateTriangleShapes(Vector3 lossyScale)
    {
        var result = new List<TriangleShape>();
        if (mesh is null || mesh.TriangleCount == 0)
            return result;
        if (WeldedMesh(mesh, lossyScale) is { } tm)
            result.AddRange(TriangleShape.CreateAllShapes(tm));
        return result;
    }

    private static TriangleMesh? MakeTriangleMesh(Mesh mesh, Vector3 lossyScale)
    {
        // Weld vertices by position so neighbouring triangles know each other (flat-shaded meshes duplicate them).
        var index = new Dictionary<Vector3, int>();
        var verts = new List<JVector>();
        var tris = new List<int>(mesh.Indices.Length);
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = src[idx[i]] * lossyScale;
            var b = src[idx[i + 1]] * lossyScale;
            var c = src[idx[i + 2]] * lossyScale;
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f)
                continue;
            if (n.Y < 0f)
                (b, c) = (c, b);
            tris.Add(Weld(a));
            tris.Add(Weld(b));
            tris.Add(Weld(c));
        }

        return tris.Count == 0 ? null : new TriangleMesh(verts.ToArray(), tris.ToArray(), true);

        int Weld(Vector3 v)
        {
            if (!index.TryGetValue(v, out var k))
            {
                k = verts.Count;
                verts.Add(v);
                index[v] = k;
            }

            return k;
        }
    }

    internal override Vector3 LocalCenter => mesh?.Bounds.Center ?? Vector3.Zero;

    internal override Vector3 ScaledHalfExtents(Vector3 lossyScale) => Vector3.Abs((mesh?.Bounds.Size ?? Vector3.Zero) * lossyScale) * 0.5f;

    internal override Obb ComputeWorldBox()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var b = mesh?.Bounds ?? new BoundingBox(Vector3.Zero, Vector3.Zero);
        return new Obb(t.TransformPoint(b.Center), t.Rotation, Vector3.Abs(b.Size * scale) * 0.5f);
    }
}
