using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Haulroad.Engine;

/// <summary>
/// The physics world of one run. It steps only in the fixed step, after every FixedUpdate:
/// push moved transforms into the world → step → write dynamic bodies back to their transforms →
/// collision-begin events (per body pair, debounced) → trigger enter/exit (tested here, outside the
/// solver, so kinematic, teleported and sleeping bodies behave the same) → callbacks.
/// One file a concern: PhysicsModule.Bodies, .Shapes, .Stepping, .Contacts, .Triggers, .Delivery, .Queries.
/// </summary>
public sealed partial class PhysicsModule : EngineModule
{
    /// <summary>A pair must be apart this long before touching again counts as a new collision.</summary>
    public const float CollisionDebounceSeconds = 0.3f;

    private readonly JWorld world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> statics = [];
    private readonly List<Collider> zones = [];
    private readonly Dictionary<ulong, Collider> shapeOwner = [];
    private readonly Dictionary<(ulong, ulong), TouchState> touching = [];
    private readonly List<(ulong, ulong)> staleTouches = [];
    private readonly Dictionary<long, Collider> inside = [];
    private readonly List<long> removedPairs = [];
    private readonly List<Collider> rescaled = [];
    private readonly List<Collider> pending = [];
    private readonly List<PendingEvent> events = [];
    private readonly List<PendingEvent> queuedExits = [];
    private readonly List<GameBehaviour> deliverBuffer = [];
    private readonly List<Action<float>> subStepListeners = [];
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private Action<float>[] subStepSnapshot = [];
    private int rayMask;
    private Rigidbody? rayIgnore;
    private double time;
    private int nextBodyId = 1;
    private int nextColliderId = 1;
    private int zoneVersion;
    private int stepCount;
    private bool disposed;

    // Set when the run ends: its objects' colliders and bodies are dropped with the world as a whole, not taken out of
    // it one by one (tens of milliseconds for a terrain of thousands of triangles, at every exit).
    private bool tearingDown;

    // Terrain kept over a scene load: the static body of a mesh collider that went with the old scene stays in the world
    // (out of every query) until the new scene's colliders join; one of the same mesh at the same place takes it over
    // as it is, the rest leave then. Re-adding a terrain's thousands of triangles to the broad phase was most of what
    // reloading a hilly level cost.
    private readonly Dictionary<Mesh, Parked> parked = [];
    private bool unloadingScene;
    private bool dropUnclaimed;

    private readonly record struct Parked(Jitter2.Dynamics.RigidBody Body, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    public PhysicsModule()
    {
        world = new JWorld
        {
            SubstepCount = 2,
            SolverIterations = (6, 4),
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        world.PreSubStep += OnPreSubStep;
        world.BroadPhaseFilter = new HierarchyFilter();
        rayFilter = RayFilter;
    }

    /// <summary>Seconds of one solver sub-step at the current fixed step.</summary>
    public float SubStepSeconds => Time.FixedDeltaTime / world.SubstepCount;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>What the world holds (its own count of bodies and broad-phase proxies included), for runs that look for leaks.</summary>
    public string Census => $"physics bodies {bodies.Count}/{world.RigidBodies.Count}, colliders {colliders.Count}, shapes {shapeOwner.Count}, proxies {world.DynamicTree.Proxies.Count}, touching {touching.Count}";

    /// <summary>Scaled seconds of simulated physics time in this run.</summary>
    public double SimulatedTime => time;

    // ---- sub-step listeners ----

    /// <summary>Calls the listener before each solver sub-step with the sub-step's seconds (vehicles apply wheel forces here).</summary>
    public void AddSubStepListener(Action<float> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (subStepListeners.Contains(listener))
            return;
        subStepListeners.Add(listener);
        subStepSnapshot = [.. subStepListeners];
    }

    public void RemoveSubStepListener(Action<float> listener)
    {
        if (subStepListeners.Remove(listener))
            subStepSnapshot = [.. subStepListeners];
    }

    private void OnPreSubStep(Jitter2.TimeStep step)
    {
        var dt = step.SubstepDt;
        var snapshot = subStepSnapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](dt);
            }
            catch (Exception e)
            {
                Runtime.ReportComponentException(e);
            }
        }
    }

    protected internal override void BeginTeardown() => tearingDown = true;

    protected internal override void SceneUnloading() => unloadingScene = true;

    protected internal override void SceneUnloaded()
    {
        unloadingScene = false;
        dropUnclaimed = parked.Count > 0;
    }

    protected internal override void Shutdown()
    {
        if (disposed)
            return;
        disposed = true;
        world.PreSubStep -= OnPreSubStep;
        world.Dispose();
        bodies.Clear();
        colliders.Clear();
        statics.Clear();
        zones.Clear();
        shapeOwner.Clear();
        parked.Clear();
        pending.Clear();
        inside.Clear();
        touching.Clear();
        events.Clear();
        queuedExits.Clear();
    }

    private enum EventKind
    {
        TriggerEnter,
        TriggerExit,
        Collision,
    }

    private readonly record struct PendingEvent(
        EventKind Kind,
        Rigidbody Self,
        Rigidbody? OtherBody,
        Collider? OtherCollider,
        Collider? SelfCollider,
        float Speed,
        Vector3 Point,
        Vector3 Normal,
        ulong OtherId = 0);

    /// <summary>
    /// Bodies parented under one another (a kinematic car carried on a trailer) never collide: the
    /// carried one follows its parent, and a contact between them would push the carrier for ever.
    /// </summary>
    private sealed class HierarchyFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
                return true;
            if (a.RigidBody.Tag is not Rigidbody ra || b.RigidBody.Tag is not Rigidbody rb || ra == rb)
                return true;
            return !ra.Transform.IsChildOf(rb.Transform) && !rb.Transform.IsChildOf(ra.Transform);
        }
    }

    private readonly record struct TouchState(double Last, Rigidbody? A, double FrozenA, Rigidbody? B, double FrozenB);

    private sealed class CollisionOrder : IComparer<PendingEvent>
    {
        public static readonly CollisionOrder Instance = new();

        public int Compare(PendingEvent x, PendingEvent y)
        {
            var c = x.Self.BodyId.CompareTo(y.Self.BodyId);
            return c != 0 ? c : x.OtherId.CompareTo(y.OtherId);
        }
    }
}
