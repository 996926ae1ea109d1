using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>
/// The player's driving camera. It follows <see cref="Target"/> in one of its view modes and steps
/// through a fixed cycle of views on <see cref="NextView"/>. The first two entries of the cycle are
/// both the chase view; listeners of <see cref="ViewCycled"/> learn which entry a step landed on.
/// Following runs in LateUpdate, after the vehicle has moved, with damping that does not depend on
/// the frame rate; the camera is kept out of the ground and out of walls between it and the target.
/// </summary>
public sealed class FollowCamera : GameBehaviour
{
    /// <summary>Third-person chase view behind the vehicle.</summary>
    public const int ChaseView = 0;

    /// <summary>From the vehicle's hood, looking ahead.</summary>
    public const int HoodView = 1;

    /// <summary>The chase view from further ahead and higher up.</summary>
    public const int FarChaseView = 2;

    /// <summary>From high above, turning with the vehicle.</summary>
    public const int TopDownView = 3;

    /// <summary>The entry of the cycle that is the chase view a second time; there, a vehicle standing still is slowly orbited.</summary>
    public const int SecondChaseEntry = 1;

    private static readonly int[] Cycle = [ChaseView, ChaseView, HoodView, FarChaseView, TopDownView];

    private Transform? target;
    private int viewMode;
    private int cycleIndex;
    private bool snap = true;
    private float yaw;
    private float pivotY;
    private float orbit;
    private float idleTime;
    private Vector3 lastTargetPosition;
    private CameraShake? shake;
    private float pulledDistance = float.PositiveInfinity;
    private float lift;
    private Transform? boundsOf;
    private float boundsAge;
    private BoundingBox bounds;

    private const float BoundsRefresh = 0.25f;
    private const int LiftSteps = 8;
    private const float MaxLift = 70f * MathUtil.Deg2Rad;

    /// <summary>The views the cycle steps through, in order; it starts again at the first after the last.</summary>
    public static IReadOnlyList<int> ViewCycle => Cycle;

    /// <summary>
    /// The vehicle followed. Setting it registers that vehicle as the player's (the last registration
    /// wins); setting null does not unregister it. While null, the camera follows the kit's active player vehicle.
    /// </summary>
    public Transform? Target
    {
        get => EngineObject.IsAlive(target) ? target : null;
        set
        {
            target = value;
            snap = true;
            // Clearing the target leaves the registry alone: the player still has a vehicle.
            if (value is not null)
                PlayerRegistry.RegisterVehicle(value.GameObject);
        }
    }

    /// <summary>Metres behind the vehicle in the chase view (the game sets it per vehicle).</summary>
    public float ChaseDistance { get; set; } = 9f;

    /// <summary>Metres above the vehicle in the chase view.</summary>
    public float ChaseHeight { get; set; } = 3.5f;

    /// <summary>Height above the vehicle's origin that the chase views look at.</summary>
    public float LookHeight { get; set; } = 1.4f;

    /// <summary>Metres ahead of the vehicle that the chase views look at.</summary>
    public float LookAhead { get; set; } = 2f;

    /// <summary>Camera position in the vehicle's own space in the hood view.</summary>
    public Vector3 HoodOffset { get; set; } = new(0f, 2.6f, 1.6f);

    /// <summary>How much further ahead and higher the far chase view sits.</summary>
    public float FarFactor { get; set; } = 1.8f;

    public float TopDownHeight { get; set; } = 30f;

    /// <summary>How quickly the chase views swing round behind the vehicle (per second).</summary>
    public float TurnDamping { get; set; } = 4f;

    /// <summary>How quickly the chase views follow the vehicle up and down (per second).</summary>
    public float HeightDamping { get; set; } = 6f;

    /// <summary>The chase views never sit lower than this above the vehicle's origin.</summary>
    public float MinHeightAboveTarget { get; set; } = 0.8f;

    /// <summary>Gap kept between the camera and a wall or the ground it was pulled in front of.</summary>
    public float ObstacleMargin { get; set; } = 0.35f;

    /// <summary>Room kept between the camera and the followed vehicle's extent (with what it carries or tows).</summary>
    public float MinClearance { get; set; } = 0.8f;

    /// <summary>Solid boxes no wider than this (poles, tree trunks) do not pull the camera in: it looks past them.</summary>
    public float ThinOccluderSize { get; set; } = 0.9f;

    /// <summary>How quickly the camera drifts back out once a wall that pulled it in is gone (per second).</summary>
    public float PullOutDamping { get; set; } = 2.5f;

    /// <summary>How quickly the camera comes back down after it rose over a wall behind the vehicle (per second).</summary>
    public float LiftDamping { get; set; } = 1.5f;

    /// <summary>Degrees per second of the slow orbit round a vehicle standing still (second chase entry only).</summary>
    public float OrbitSpeed { get; set; } = 18f;

    /// <summary>Seconds a vehicle must stand still before the orbit begins.</summary>
    public float OrbitDelay { get; set; } = 1.5f;

    /// <summary>True while the camera is orbiting a vehicle standing still.</summary>
    public bool IsOrbiting => cycleIndex == SecondChaseEntry && viewMode == ChaseView && idleTime >= OrbitDelay;

    /// <summary>The current view (0 chase, 1 hood, 2 far chase, 3 top-down). Setting it cuts to that view.</summary>
    public int ViewMode
    {
        get => viewMode;
        set
        {
            if (value is < ChaseView or > TopDownView)
                throw new ArgumentOutOfRangeException(nameof(value), value, "View modes are 0 (chase), 1 (hood), 2 (far chase) and 3 (top-down).");
            if (value == viewMode)
                return;
            viewMode = value;
            snap = true;
            // Keep the cycle in step: the next press moves on from the view now shown.
            if (Cycle[cycleIndex] != value)
                cycleIndex = Array.IndexOf(Cycle, value);
        }
    }

    /// <summary>The entry of <see cref="ViewCycle"/> shown now.</summary>
    public int CycleIndex => cycleIndex;

    /// <summary>Raised after each step of the view cycle with the index of the entry it landed on.</summary>
    public event Action<int>? ViewCycled;

    /// <summary>The transform being followed now: the target, else the active player vehicle.</summary>
    public Transform? Followed => Target ?? PlayerRegistry.ActiveVehicle?.Transform;

    /// <summary>Steps to the next entry of the view cycle and tells the listeners which one it is.</summary>
    public int NextView()
    {
        cycleIndex = (cycleIndex + 1) % Cycle.Length;
        var mode = Cycle[cycleIndex];
        if (mode != viewMode)
        {
            viewMode = mode;
            snap = true;
        }

        ViewCycled?.Invoke(cycleIndex);
        return cycleIndex;
    }

    /// <summary>Places the camera at its view at once, without damping (after a teleport or a cut).</summary>
    public void SnapToTarget()
    {
        snap = true;
        Place(0f);
    }

    protected override void Awake()
    {
        if (GetComponent<Camera>() is null)
            GameObject.AddComponent<Camera>();
        shake = GetComponent<CameraShake>() ?? GameObject.AddComponent<CameraShake>();
        shake.AppliedByRig = true;
    }

    protected override void OnEnable()
    {
        PlayerRegistry.RegisterCamera(GameObject);
        Vibration.ShakeTarget = GameObject;
    }

    protected override void LateUpdate() => Place(Time.DeltaTime);

    /// <summary>
    /// The followed vehicle's extent in its own space: its renderers and those of everything it carries or
    /// tows (children), refreshed a few times a second because loads appear and disappear.
    /// </summary>
    public BoundingBox FollowedBounds => bounds;

    private void Place(float dt)
    {
        var t = Followed;
        if (t is null)
            return;
        if (t != boundsOf || snap || (boundsAge += dt) >= BoundsRefresh)
            RefreshBounds(t);
        var pos = t.Position;
        var forward = t.Forward;
        var heading = new Vector2(forward.X, forward.Z).LengthSquared() > 1e-8f ? MathUtil.Heading(forward) : yaw;
        if (snap)
        {
            yaw = heading;
            pivotY = pos.Y;
            orbit = 0f;
            idleTime = 0f;
            pulledDistance = float.PositiveInfinity;
            lift = 0f;
        }
        else
        {
            yaw += MathUtil.WrapSigned(heading - yaw) * Damp(TurnDamping, dt);
            pivotY += (pos.Y - pivotY) * Damp(HeightDamping, dt);
            var still = dt > 0f && Vector3.Distance(pos, lastTargetPosition) < 0.3f * dt;
            idleTime = still ? idleTime + dt : 0f;
            if (IsOrbiting)
                orbit = MathUtil.Wrap360(orbit + (OrbitSpeed * dt));
            else if (dt > 0f)
                orbit = MathUtil.WrapSigned(orbit) * (1f - Damp(TurnDamping, dt));
        }

        lastTargetPosition = pos;

        var wasSnap = snap;
        snap = false;
        Vector3 eye;
        Quaternion rotation;
        if (viewMode == HoodView)
        {
            var settings = t.GetComponent<VehicleController>()?.Settings;
            eye = t.TransformPoint(settings?.HoodSeat ?? HoodOffset);
            var pitch = (settings?.HoodPitch ?? 0f) * MathUtil.Deg2Rad;
            rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        }
        else
        {
            var viewYaw = (yaw + orbit) * MathUtil.Deg2Rad;
            var ahead = new Vector3(MathF.Sin(viewYaw), 0f, MathF.Cos(viewYaw));
            var pivot = new Vector3(pos.X, pivotY, pos.Z);
            var look = pivot + new Vector3(0f, LookHeight, 0f) + (ahead * LookAhead);

            // Whatever the vehicle tows or carries behind its own body pushes the chase views back and up
            // by as much, so the tow and the road stay in the frame.
            var extra = OwnRear(t) is { } own ? Math.Max(0f, -bounds.Min.Z - own) : 0f;
            var distance = ChaseDistance + extra;
            var height = ChaseHeight + extra;
            Vector3 desired = viewMode switch
            {
                FarChaseView => pivot - (ahead * (distance * FarFactor)) + new Vector3(0f, height * FarFactor, 0f),
                TopDownView => pivot - (ahead * (TopDownHeight * 0.2f)) + new Vector3(0f, TopDownHeight + extra, 0f),
                _ => pivot - (ahead * distance) + new Vector3(0f, height, 0f),
            };
            eye = KeepClear(t, pos + new Vector3(0f, LookHeight, 0f), desired, pos.Y, wasSnap ? 0f : dt);
            rotation = MathUtil.LookRotation(look - eye, Vector3.UnitY);
        }

        Transform.SetPositionAndRotation(eye + (shake?.Offset ?? Vector3.Zero), rotation);
    }

    /// <summary>How far the vehicle's own body reaches behind its origin (without loads or a tow); null when unknown.</summary>
    private static float? OwnRear(Transform t)
    {
        var boxes = t.GetComponent<VehicleController>()?.Settings?.Boxes;
        if (boxes is null || boxes.Count == 0)
            return null;
        var rear = 0f;
        for (var i = 0; i < boxes.Count; i++)
            rear = Math.Max(rear, -(boxes[i].Center.Z - (boxes[i].Size.Z * 0.5f)));
        return rear;
    }

    /// <summary>
    /// Keeps the camera out of walls, the ground and the followed vehicle. Static geometry between the aim
    /// point and the desired spot pulls the camera in along that ray; the vehicle itself, its load and its
    /// tow never do, and thin things (poles, trunks) are looked past. The camera never comes closer than
    /// the vehicle's own extent along the ray: when a wall would push it that close, the ray is tilted
    /// upwards until it has room, so the view goes over the vehicle instead of into it.
    /// </summary>
    private Vector3 KeepClear(Transform followed, Vector3 aim, Vector3 desired, float targetY, float dt)
    {
        desired.Y = Math.Max(desired.Y, targetY + MinHeightAboveTarget);
        var ray = desired - aim;
        var length = ray.Length();
        if (length < 1e-4f)
            return desired;
        var dir = ray / length;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        var flatLength = flat.Length();
        var baseElevation = MathF.Atan2(dir.Y, Math.Max(flatLength, 1e-4f));
        flat = flatLength > 1e-4f ? flat / flatLength : -followed.Forward;

        // The least extra tilt that gives the camera room, then eased back down so the view does not bob.
        var needed = MaxLift;
        var neededDistance = 0f;
        for (var step = 0; step <= LiftSteps; step++)
        {
            var tilt = MaxLift * step / LiftSteps;
            var d = Tilted(flat, baseElevation + tilt);
            var minimum = ExitDistance(followed, aim, d) + MinClearance;
            var clear = ClearDistance(followed, aim, d, length);
            if (clear >= minimum || step == LiftSteps)
            {
                needed = tilt;
                neededDistance = Math.Max(Math.Min(clear, length), minimum);
                break;
            }
        }

        if (dt <= 0f || needed >= lift)
        {
            lift = needed;
        }
        else
        {
            // Easing down is only allowed while the lower ray still has room.
            var eased = lift + ((needed - lift) * Damp(LiftDamping, dt));
            var d = Tilted(flat, baseElevation + eased);
            var clear = ClearDistance(followed, aim, d, length);
            if (clear >= ExitDistance(followed, aim, d) + MinClearance)
            {
                lift = eased;
                neededDistance = Math.Min(clear, length);
            }
            else
            {
                lift = needed;
            }
        }

        var viewDir = Tilted(flat, baseElevation + lift);
        // Walls pull the camera in at once; it drifts back out when they are gone.
        if (dt <= 0f || neededDistance <= pulledDistance)
            pulledDistance = neededDistance;
        else
            pulledDistance += (neededDistance - pulledDistance) * Damp(PullOutDamping, dt);
        var eye = aim + (viewDir * pulledDistance);

        var probe = eye + new Vector3(0f, 2f, 0f);
        if (FirstSolidHit(followed, probe, -Vector3.UnitY, 2f + ObstacleMargin, out var down))
            eye.Y = Math.Max(eye.Y, probe.Y - down + ObstacleMargin);
        return eye;
    }

    private static Vector3 Tilted(Vector3 flat, float elevation)
    {
        elevation = Math.Min(elevation, 88f * MathUtil.Deg2Rad);
        return Vector3.Normalize((flat * MathF.Cos(elevation)) + (Vector3.UnitY * MathF.Sin(elevation)));
    }

    /// <summary>How far along the ray the camera may go before a solid (less the margin).</summary>
    private float ClearDistance(Transform followed, Vector3 aim, Vector3 dir, float length) =>
        FirstSolidHit(followed, aim, dir, length + ObstacleMargin, out var distance, withCrowns: true) ? Math.Max(0f, distance - ObstacleMargin) : length;

    /// <summary>Where a ray from the aim point (inside the vehicle) leaves the followed vehicle's extent.</summary>
    private float ExitDistance(Transform followed, Vector3 aim, Vector3 dir)
    {
        var o = followed.InverseTransformPoint(aim);
        var d = followed.InverseTransformDirection(dir);
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var dd = d[axis];
            if (MathF.Abs(dd) < 1e-6f)
                continue;
            var slab = ((dd > 0f ? bounds.Max[axis] : bounds.Min[axis]) - o[axis]) / dd;
            exit = Math.Min(exit, slab);
        }

        return float.IsFinite(exit) ? Math.Max(0f, exit) : 0f;
    }

    /// <summary>
    /// The first solid a ray meets that may block the view: static geometry, not a moving body, not a
    /// part of the followed vehicle, and not a thin post the camera can look past; with
    /// <paramref name="withCrowns"/>, also the camera-only shapes of <see cref="CameraOccluders"/>.
    /// </summary>
    private bool FirstSolidHit(Transform followed, Vector3 origin, Vector3 dir, float maxDistance, out float distance, bool withCrowns = false)
    {
        var solid = FirstSolidCollider(followed, origin, dir, maxDistance, out distance);
        if (withCrowns && CameraOccluders.Raycast(origin, dir, distance, out var crown))
        {
            distance = crown;
            return true;
        }

        return solid;
    }

    private bool FirstSolidCollider(Transform followed, Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        var travelled = 0f;
        for (var i = 0; i < 8 && travelled < maxDistance; i++)
        {
            if (!Physics.Raycast(origin + (dir * travelled), dir, maxDistance - travelled, out var hit))
                break;
            if (hit.Rigidbody is null && !hit.Transform.IsChildOf(followed) && !IsThin(hit.Collider))
            {
                distance = travelled + hit.Distance;
                return true;
            }

            // A body, the vehicle itself or a post: look on past it.
            travelled += hit.Distance + 0.05f;
        }

        distance = maxDistance;
        return false;
    }

    private bool IsThin(Collider c)
    {
        if (c is not BoxCollider box)
            return false;
        var scale = c.Transform.LossyScale;
        return MathF.Max(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Z * scale.Z)) <= ThinOccluderSize;
    }

    private void RefreshBounds(Transform t)
    {
        boundsOf = t;
        boundsAge = 0f;
        var found = false;
        var box = default(BoundingBox);
        Accumulate(t, Matrix4x4.Identity, ref box, ref found);
        if (!found)
            box = new BoundingBox(new Vector3(-1f, 0f, -2f), new Vector3(1f, 2f, 2f));
        bounds = box;
    }

    private static void Accumulate(Transform node, Matrix4x4 toRoot, ref BoundingBox box, ref bool found)
    {
        if (node.GameObject.GetComponent<MeshRenderer>() is { Enabled: true, Mesh: { } mesh })
        {
            var b = mesh.Bounds.Transformed(toRoot);
            box = found ? box.Union(b) : b;
            found = true;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.GameObject.ActiveSelf)
                continue;
            var local = Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateFromQuaternion(child.LocalRotation) * Matrix4x4.CreateTranslation(child.LocalPosition);
            Accumulate(child, local * toRoot, ref box, ref found);
        }
    }

    private static float Damp(float rate, float dt) => rate <= 0f ? 1f : 1f - MathF.Exp(-rate * dt);
}
