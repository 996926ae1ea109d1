using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Platform;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Missions;

/// <summary>How a level driven by the automated driver stands.</summary>
public enum AutoplayOutcome
{
    Running,
    Completed,
    Failed,
}

/// <summary>
/// The automated driver: follows the running level's plan (<see cref="LevelPlan"/>) leg by leg — drive the
/// next stretch of the route to its goal, wait for a mission stage, press a button — with the inputs a player
/// gives (steer, throttle, brake) and through the buttons themselves. The stages it waits on are read from the
/// game's state by name, never guessed from how the vehicles move. It lives on a kept object and picks up every
/// play scene anew. The steering itself: <c>AutoDriver.Steering.cs</c>.
/// </summary>
public sealed partial class AutoDriver : GameBehaviour
{
    /// <summary>The close control of the local ad network's full-screen creatives.</summary>
    private const string CloseButtonName = "CloseButton";

    /// <summary>Below this forward speed (m/s) a waiting vehicle is left off the pedals: braking at a standstill would reverse.</summary>
    private const float HoldStillSpeed = 0.5f;

    public PursuitSettings Settings { get; set; } = new();

    public AutoplayOutcome Outcome { get; private set; }

    /// <summary>Index of the plan leg being followed.</summary>
    public int Leg => legIndex;

    /// <summary>The plan leg being followed, or null before a plan or after its end.</summary>
    public PlanLeg? CurrentLeg { get; private set; }

    private GameManager? game;
    private GameObject? vehicle;
    private int legIndex;
    private int driveIndex;
    private int segment;
    private GameObject? legObject;
    private bool legObjectSeen;
    private readonly List<int> goals = [];
    private readonly List<Vector3> legPoints = [];
    private LevelRoute? goalsRoute;
    private int goalsWaypoints;
    private int goalsCount;

    /// <summary>Creates the driver on an object kept across scene loads.</summary>
    public static AutoDriver Install()
    {
        var go = new GameObject("AutoDriver");
        DontDestroyOnLoad(go);
        return go.AddComponent<AutoDriver>();
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || !IsAlive(gm))
        {
            Release();
            return;
        }

        if (gm != game)
            Begin(gm);

        // An advert between screens holds the outcome sequences up until the player closes it.
        CloseAdvert();

        Outcome = gm.ITLevelCompletePannel is { ActiveInHierarchy: true } ? AutoplayOutcome.Completed
            : gm.ITLevelFailPannel is { ActiveInHierarchy: true } ? AutoplayOutcome.Failed
            : AutoplayOutcome.Running;
        if (Outcome != AutoplayOutcome.Running)
        {
            Release();
            return;
        }

        if (IntoTag is not null)
        {
            ReadInstruction(gm);
            DriveInto(IntoTag);
            return;
        }

        FollowPlan(gm);
    }

    protected override void OnDisable() => Release();

    private void Begin(GameManager gm)
    {
        game = gm;
        vehicle = null;
        legIndex = 0;
        driveIndex = 0;
        StartLeg(null);
        Outcome = AutoplayOutcome.Running;
    }

    /// <summary>Follows the plan's legs; a leg that is over hands on to the next in the same frame.</summary>
    private void FollowPlan(GameManager gm)
    {
        var plan = LevelPlan.OfCurrentLevel();
        if (plan is null)
        {
            Release();
            return;
        }

        // A bounded loop: a press, a hold or a wait that is already over costs no frame of its own.
        for (var guard = 0; guard < 4 && legIndex < plan.Legs.Count; guard++)
        {
            var leg = plan.Legs[legIndex];
            if (!ReferenceEquals(CurrentLeg, leg))
                StartLeg(leg);
            var over = leg.Kind switch
            {
                PlanLegKind.DriveTo => DriveLeg(gm, leg),
                PlanLegKind.WaitFor => Waited(gm, leg),
                PlanLegKind.Press => Pressed(leg),
                PlanLegKind.Hold => Held(leg),
                _ => true,
            };
            if (!over)
                return;
            if (leg.Kind == PlanLegKind.DriveTo)
                driveIndex++;
            legIndex++;
        }

        if (legIndex >= plan.Legs.Count)
        {
            // The plan is done; the outcome sequence is on its way.
            CurrentLeg = null;
            Release();
        }
    }

    private void StartLeg(PlanLeg? leg)
    {
        CurrentLeg = leg;
        legObject = null;
        legObjectSeen = false;
        segment = 0;
        ResetUnstick();
    }

    // ---- drive to ----

    /// <summary>Drives the route's stretch to the leg's goal; over once the goal zone has been seen and has gone.</summary>
    private bool DriveLeg(GameManager gm, PlanLeg leg)
    {
        legObject ??= LevelObject(gm, leg.Target);
        if (legObject is not null && IsAlive(legObject) && legObject.ActiveInHierarchy)
            legObjectSeen = true;
        else if (legObjectSeen)
            return true;

        var route = LevelRoute.OfCurrentLevel();
        var active = PlayerRegistry.ActiveVehicle;
        if (route is null || route.Waypoints.Count == 0 || active is null)
        {
            Release();
            return false;
        }

        if (active != vehicle)
        {
            vehicle = active;
            segment = 0;
            ResetUnstick();
        }

        // Hands off while the screen is covered or the vehicle is held by a rule: a player waits for the picture.
        if (Covered(gm) || active.GetComponent<Rigidbody>() is { IsKinematic: true })
        {
            Release();
            return false;
        }

        var goalsOfRoute = GoalsOf(route);
        var to = goalsOfRoute[Math.Min(driveIndex, goalsOfRoute.Count - 1)];
        var from = driveIndex == 0 ? 0 : goalsOfRoute[Math.Min(driveIndex - 1, goalsOfRoute.Count - 1)];
        var points = LegPoints(route, from, to);
        if (points.Count == 1)
            points.Insert(0, active.Transform.Position);
        var body = active.GetComponent<Rigidbody>();
        var speed = body is null ? 0f : Vector3.Dot(body.Velocity, active.Transform.Forward);
        Set(Unstick(Command(active, points, ref segment, Settings), speed, body));
        return false;
    }

    // ---- wait for ----

    private bool Waited(GameManager gm, PlanLeg leg)
    {
        HoldStill();
        if (Covered(gm))
            return false;
        switch (leg.Stage)
        {
            case MissionStage.Driving:
                return PlayerRegistry.ActiveVehicle is { } v && v.Name == leg.Target;
            case MissionStage.Shown:
                legObject ??= SceneObject(gm, leg.Target);
                return legObject is not null && IsAlive(legObject) && legObject.ActiveInHierarchy;
            case MissionStage.PalletsLoaded:
                return gm.ITL2Forklifter?.GetComponent<ForkLiftControl>() is { } forklift && forklift.palletCounter >= leg.Count;
            default:
                return true;
        }
    }

    /// <summary>Off the throttle, braking only while still rolling forward.</summary>
    private void HoldStill()
    {
        var body = PlayerRegistry.ActiveVehicle?.GetComponent<Rigidbody>();
        var speed = body is null ? 0f : Vector3.Dot(body.Velocity, body.Transform.Forward);
        Set(new DriveCommand(0f, 0f, speed > HoldStillSpeed ? 1f : 0f));
    }

    // ---- press and hold ----

    private bool Pressed(PlanLeg leg)
    {
        Release();
        legObject ??= GameObject.Find(leg.Target);
        if (legObject?.GetComponent<Button>() is not { CanClick: true } button)
            return false;
        button.Click();
        return true;
    }

    /// <summary>Presses the button once it is shown and keeps it held; over when the button has gone again.</summary>
    private bool Held(PlanLeg leg)
    {
        HoldStill();
        if (legObject is null)
        {
            legObject = GameObject.Find(leg.Target);
            if (legObject is null)
                return false;
        }

        if (!IsAlive(legObject) || !legObject.ActiveInHierarchy)
            return true;
        if (legObject.GetComponent<Button>() is { CanClick: true, IsPressed: false } button)
            button.Press();
        return false;
    }

    // ---- reading the game ----

    /// <summary>The instruction's OK, pressed as soon as it can be, for runs without a plan to follow.</summary>
    private static void ReadInstruction(GameManager gm)
    {
        if (gm.ITLevelInstructionPannel is { ActiveInHierarchy: true } && gm.ITOkButton is { CanClick: true } ok)
            ok.Click();
    }

    /// <summary>The hand-over fade is covering the screen.</summary>
    private static bool Covered(GameManager gm) => gm.ITFadeImage is { ActiveInHierarchy: true };

    /// <summary>An object of level <paramref name="level"/> (default: the running one) by name, its zones and markers, shown or not.</summary>
    private static GameObject? LevelObject(GameManager gm, string name, int level = 0)
    {
        level = level == 0 ? gm.ITCurrentLevel : level;
        return level >= 1 && level <= gm.ITLevels.Count ? gm.ITLevels[level - 1].Transform.FindDeep(name)?.GameObject : null;
    }

    /// <summary>An object of the level or of a vehicle (a load, riders), shown or not.</summary>
    internal static GameObject? SceneObject(GameManager gm, string name, int level = 0)
    {
        if (LevelObject(gm, name, level) is { } inLevel)
            return inLevel;
        foreach (var v in Fleet(gm))
        {
            if (v.Transform.FindDeep(name) is { } found)
                return found.GameObject;
        }

        return null;
    }

    /// <summary>Every vehicle of the play scene.</summary>
    internal static IEnumerable<GameObject> Fleet(GameManager gm)
    {
        foreach (var t in gm.ITTrucks)
            yield return t;
        foreach (var v in new[] { gm.ITL2Forklifter, gm.ITLevel7Car, gm.ITPolicar01, gm.ITPolicar02, gm.ITPolicar03 })
        {
            if (v is not null)
                yield return v;
        }
    }

    /// <summary>Closes a full-screen advert the way a player does, with its close button; a rewarded one only once it has paid.</summary>
    private static void CloseAdvert()
    {
        if (GamePlatform.LocalAds is not { } ads || ads.Overlay.FullScreen is not { } screen)
            return;
        if (ads.Showing is { IsRewarded: true, RewardPaid: false })
            return;
        if (screen.Transform.FindDeep(CloseButtonName)?.GameObject.GetComponent<Button>() is { CanClick: true } close)
            close.Click();
    }

    /// <summary>The goal indices of the route, ascending, ending with its last waypoint; kept while the route is unchanged.</summary>
    private List<int> GoalsOf(LevelRoute route)
    {
        if (route == goalsRoute && goalsWaypoints == route.Waypoints.Count && goalsCount == route.GoalIndices.Count)
            return goals;
        goalsRoute = route;
        goalsWaypoints = route.Waypoints.Count;
        goalsCount = route.GoalIndices.Count;
        goals.Clear();
        foreach (var g in route.GoalIndices)
        {
            if (g >= 0 && g < route.Waypoints.Count && (goals.Count == 0 || g > goals[^1]))
                goals.Add(g);
        }

        if (goals.Count == 0 || goals[^1] != route.Waypoints.Count - 1)
            goals.Add(route.Waypoints.Count - 1);
        return goals;
    }

    /// <summary>The waypoints from <paramref name="from"/> to <paramref name="to"/>, in a list the driver reuses.</summary>
    private List<Vector3> LegPoints(LevelRoute route, int from, int to)
    {
        legPoints.Clear();
        for (var i = from; i <= to; i++)
            legPoints.Add(route.Waypoints[i]);
        return legPoints;
    }
}
