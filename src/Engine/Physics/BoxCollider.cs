using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haulroad.Engine;

/// <summary>A box collider: <see cref="Size"/> in the object's local space around <see cref="Center"/>, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
                return;
            center = value;
            Rebuild();
        }
    }

    /// <summary>Full edge lengths (not half extents); components below 1 mm are raised to 1 mm.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
                return;
            size = value;
            Rebuild();
        }
    }

    internal override Vector3 LocalCenter => center;

    internal Vector3 ScaledSize(Vector3 lossyScale) => Vector3.Max(Vector3.Abs(size * lossyScale), new Vector3(0.001f));

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new BoxShape(ScaledSize(lossyScale));

    internal override Vector3 ScaledHalfExtents(Vector3 lossyScale) => ScaledSize(lossyScale) * 0.5f;

    internal override Obb ComputeWorldBox()
    {
        var t = Transform;
        var rot = t.Rotation;
        var half = ScaledSize(t.LossyScale) * 0.5f;
        return new Obb(t.TransformPoint(center), rot, half);
    }
}
