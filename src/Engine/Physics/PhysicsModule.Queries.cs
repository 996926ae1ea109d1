/*
 * Casts a ray through the world's dynamic tree and maps the struck shape back to its collider
 * through shapeOwner. Raycast hands the layer mask and ignored body to RayFilter through the
 * fields rayMask and rayIgnore, so one cast must finish before another starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Haulroad.Engine;

// Ray casts.
public sealed partial class PhysicsModule
{
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (disposed)
            return false;
        // Colliders still waiting to join the world must be attached first, or the ray would miss
        // them.
        FlushPending();
        var len = direction.Length();
        // The negated comparison also turns away a NaN distance.
        if (len < 1e-9f || !float.IsFinite(len) || !(maxDistance > 0f))
            return false;
        // With a unit direction lambda is a distance: direction (0, 0, 5) and maxDistance 10 reach
        // 10 units, not 50.
        var dir = direction / len;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        rayMask = layerMask;
        rayIgnore = ignore;
        var found = world.DynamicTree.RayCast(origin, dir, max, rayFilter, null, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !shapeOwner.TryGetValue(shape.ShapeId, out var collider))
            return false;
        hit = new RaycastHit(origin + (dir * lambda), Vector3.Normalize(normal), lambda, collider);
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape { RigidBody.Tag: { } owner } shape)
            return false;

        // Static bodies carry their collider; a body's shapes are looked up only when the body is not skipped.
        Collider? c;
        if (owner is Collider staticCollider)
        {
            c = staticCollider;
        }
        else
        {
            if (rayIgnore is not null && ReferenceEquals(owner, rayIgnore))
                return false;
            if (rayMask == Physics.AllLayers)
                return true;
            if (!shapeOwner.TryGetValue(shape.ShapeId, out c))
                return false;
        }

        // Layer 3 passes when the mask has bit 8 set.
        return rayMask == Physics.AllLayers || (rayMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }
}
