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

    private void Place(float dt)
    {
        var t = Followed;
        if (t is null)
            return;
        var pos = t.Position;
        var forward = t.Forward;
        var heading = new Vector2(forward.X, forward.Z).LengthSquared() > 1e-8f ? MathUtil.Heading(forward) : yaw;
        if (snap)
        {
            yaw = heading;
            pivotY = pos.Y;
            orbit = 0f;
            idleTime = 0f;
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

        snap = false;
        Vector3 eye;
        Quaternion rotation;
        if (viewMode == HoodView)
        {
            eye = t.TransformPoint(HoodOffset);
            rotation = t.Rotation;
        }
        else
        {
            var viewYaw = (yaw + orbit) * MathUtil.Deg2Rad;
            var ahead = new Vector3(MathF.Sin(viewYaw), 0f, MathF.Cos(viewYaw));
            var pivot = new Vector3(pos.X, pivotY, pos.Z);
            var look = pivot + new Vector3(0f, LookHeight, 0f) + (ahead * LookAhead);
            Vector3 desired = viewMode switch
            {
                FarChaseView => pivot - (ahead * (ChaseDistance * FarFactor)) + new Vector3(0f, ChaseHeight * FarFactor, 0f),
                TopDownView => pivot - (ahead * (TopDownHeight * 0.2f)) + new Vector3(0f, TopDownHeight, 0f),
                _ => pivot - (ahead * ChaseDistance) + new Vector3(0f, ChaseHeight, 0f),
            };
            eye = KeepClear(pos + new Vector3(0f, LookHeight, 0f), desired, pos.Y);
            rotation = MathUtil.LookRotation(look - eye, Vector3.UnitY);
        }

        Transform.SetPositionAndRotation(eye + (shake?.Offset ?? Vector3.Zero), rotation);
    }

    /// <summary>
    /// Pulls the camera in front of static geometry (walls, terrain) between the aim point and the desired
    /// spot, and lifts it clear of the ground below it. Moving bodies (cones, loads, other vehicles) do not
    /// pull it in, so the view does not jump when something small passes.
    /// </summary>
    private Vector3 KeepClear(Vector3 aim, Vector3 desired, float targetY)
    {
        var eye = desired;
        eye.Y = Math.Max(eye.Y, targetY + MinHeightAboveTarget);
        var ray = eye - aim;
        var length = ray.Length();
        if (length > 1e-4f)
        {
            var dir = ray / length;
            if (FirstStaticHit(aim, dir, length + ObstacleMargin, out var distance))
                eye = aim + (dir * Math.Max(0f, distance - ObstacleMargin));
        }

        var probe = eye + new Vector3(0f, 2f, 0f);
        if (FirstStaticHit(probe, -Vector3.UnitY, 2f + ObstacleMargin, out var down))
            eye.Y = Math.Max(eye.Y, probe.Y - down + ObstacleMargin);
        return eye;
    }

    private static bool FirstStaticHit(Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        var travelled = 0f;
        for (var i = 0; i < 6 && travelled < maxDistance; i++)
        {
            if (!Physics.Raycast(origin + (dir * travelled), dir, maxDistance - travelled, out var hit))
                break;
            if (hit.Rigidbody is null)
            {
                distance = travelled + hit.Distance;
                return true;
            }

            // A body: look on past it.
            travelled += hit.Distance + 0.05f;
        }

        distance = maxDistance;
        return false;
    }

    private static float Damp(float rate, float dt) => rate <= 0f ? 1f : 1f - MathF.Exp(-rate * dt);
}
