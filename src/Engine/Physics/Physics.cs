using System.Numerics;

namespace Haulroad.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body the hit collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>Queries and settings of the run's physics world. Triggers are never hit by rays.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Bit mask of the given layers (0 to 31).</summary>
    public static int LayerMask(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var m = 0;
        foreach (var l in layers)
            m |= 1 << (l & 31);
        return m;
    }

    private static PhysicsModule M => Runtime.GetModule<PhysicsModule>();

    public static Vector3 Gravity
    {
        get => M.Gravity;
        set => M.Gravity = value;
    }

    /// <summary>Casts a ray and reports the nearest solid collider on the layers of the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers) =>
        M.Raycast(origin, direction, maxDistance, layerMask, null, out hit);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int)"/>, skipping one body's own colliders.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, Rigidbody? ignore) =>
        M.Raycast(origin, direction, maxDistance, layerMask, ignore, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        M.Raycast(origin, direction, maxDistance, layerMask, null, out _);

    /// <summary>Calls the listener before each solver sub-step with the sub-step's seconds (raycast vehicles apply their wheel forces here).</summary>
    public static void AddSubStepListener(Action<float> listener) => M.AddSubStepListener(listener);

    public static void RemoveSubStepListener(Action<float> listener) => Runtime.FindModule<PhysicsModule>()?.RemoveSubStepListener(listener);
}
