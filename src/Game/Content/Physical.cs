using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Content;

/// <summary>
/// A box that vehicles cannot pass (a building, a wall, a barrier), in map-local coordinates: centre,
/// full size, yaw in degrees and (for ramps) pitch in degrees about the box's own X axis, applied after the yaw.
/// Barriers carry the tag the contact rules count.
/// </summary>
public readonly record struct Solid(Vector3 Center, Vector3 Size, float Yaw = 0f, string Tag = "Untagged", string Name = "Solid", float Pitch = 0f)
{
    /// <summary>True when a point (x, z) lies inside the footprint grown by <paramref name="margin"/> on every side.</summary>
    public bool FootprintContains(Vector2 p, float margin = 0f)
    {
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Yaw * MathUtil.Deg2Rad);
        var local = Vector3.Transform(new Vector3(p.X - Center.X, 0, p.Y - Center.Z), r);
        return MathF.Abs(local.X) <= (Size.X * 0.5f) + margin && MathF.Abs(local.Z) <= (Size.Z * 0.5f) + margin;
    }

    public Quaternion Rotation => MathUtil.YawDegrees(Yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pitch * MathUtil.Deg2Rad);

    public Solid Offset(Vector3 by) => this with { Center = Center + by };
}

/// <summary>
/// Where content meets the physics module: the objects that carry colliders are created here, so the
/// maps and levels stay independent of how colliders are made.
/// </summary>
public static class Physical
{
    /// <summary>Creates the object of a solid box under a parent (positions are local to the parent).</summary>
    public static GameObject CreateSolid(Solid s, Transform parent)
    {
        var go = new GameObject(s.Name, parent) { Tag = s.Tag };
        go.Transform.LocalPosition = s.Center;
        go.Transform.LocalRotation = s.Rotation;
        AddBox(go, Vector3.Zero, s.Size, isTrigger: false);
        return go;
    }

    /// <summary>Adds a box collider (centre and size in the object's space).</summary>
    public static void AddBox(GameObject go, Vector3 center, Vector3 size, bool isTrigger)
    {
        ArgumentNullException.ThrowIfNull(go);
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = isTrigger;
    }

    /// <summary>Adds a triangle-mesh collider (terrain).</summary>
    public static void AddMesh(GameObject go, Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(mesh);
        go.AddComponent<MeshCollider>().Mesh = mesh;
    }
}
