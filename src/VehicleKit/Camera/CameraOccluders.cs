using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>
/// Round shapes that block the chase camera's view and nothing else: tree crowns in merged scenery have
/// no collider (a collider up there would change how tall loads drive past them), yet a crown between
/// the camera and the vehicle hides the vehicle. Spheres in the object's own space, read while it is active.
/// </summary>
public sealed class CameraOccluders : GameBehaviour
{
    private readonly List<Vector4> local = [];
    private readonly List<Vector4> world = [];
    private bool placed;

    /// <summary>Adds a sphere (object space). Shapes are taken as they stand: the object is scenery and does not move.</summary>
    public void Add(Vector3 centre, float radius)
    {
        if (radius > 0f && float.IsFinite(radius))
        {
            local.Add(new Vector4(centre, radius));
            placed = false;
        }
    }

    public int Count => local.Count;

    protected override void OnEnable() => Registry.Sets.Add(this);

    protected override void OnDisable() => Registry.Sets.Remove(this);

    /// <summary>Nearest entry of the ray into any active set's spheres within <paramref name="maxDistance"/>, if any.</summary>
    internal static bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        distance = maxDistance;
        var hit = false;
        var sets = Runtime.FindModule<OccluderSets>()?.Sets;
        if (sets is null)
            return false;
        for (var s = 0; s < sets.Count; s++)
        {
            var spheres = sets[s].World();
            for (var i = 0; i < spheres.Count; i++)
            {
                var sphere = spheres[i];
                var centre = new Vector3(sphere.X, sphere.Y, sphere.Z);
                var to = centre - origin;
                var along = Vector3.Dot(to, dir);
                var r2 = sphere.W * sphere.W;
                var miss2 = to.LengthSquared() - (along * along);
                // A ray that starts inside (the vehicle passing under a crown) is not blocked by it.
                if (miss2 > r2 || to.LengthSquared() <= r2)
                    continue;
                var enter = along - MathF.Sqrt(r2 - miss2);
                if (enter < 0f || enter >= distance)
                    continue;
                distance = enter;
                hit = true;
            }
        }

        return hit;
    }

    private List<Vector4> World()
    {
        if (placed)
            return world;
        world.Clear();
        var scale = Transform.LossyScale;
        var grow = Math.Max(Math.Abs(scale.X), Math.Max(Math.Abs(scale.Y), Math.Abs(scale.Z)));
        foreach (var s in local)
            world.Add(new Vector4(Transform.TransformPoint(new Vector3(s.X, s.Y, s.Z)), s.W * grow));
        placed = true;
        return world;
    }

    private static OccluderSets Registry => Runtime.GetModule<OccluderSets>();

    private sealed class OccluderSets : EngineModule
    {
        public List<CameraOccluders> Sets { get; } = [];
    }
}
