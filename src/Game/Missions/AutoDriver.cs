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
/// The automated driver: drives the kit's active player vehicle along the running level's route with the
/// inputs a player gives (steer, throttle, brake) and presses what a player presses (OK, the refuel
/// button) through the buttons themselves. It lives on a kept object and picks up every play scene anew.
/// </summary>
public sealed class AutoDriver : GameBehaviour
{
    /// <summary>Within this distance of a goal the next leg of the route begins (m).</summary>
    public const float GoalRadius = 4f;

    /// <summary>Seconds the driver stands at a goal for the mission to move on before it drives on.</summary>
    public const float GoalWait = 3f;

    /// <summary>Seconds without progress under throttle before the driver backs off and tries again.</summary>
    public const float StuckAfter = 2.5f;

    /// <summary>Seconds of reversing when stuck.</summary>
    public const float ReverseFor = 1.8f;

    /// <summary>The close control of the local ad network's full-screen creatives.</summary>
    private const string CloseButtonName = "CloseButton";

    /// <summary>Speed at which <see cref="IntoTag"/> drives into its zone (m/s).</summary>
    public const float IntoSpeed = 8f;

    /// <summary>How far inside the zone's edge <see cref="IntoTag"/> aims (m).</summary>
    public const float IntoDepth = 12f;

    public PursuitSettings Settings { get; set; } = new();

    /// <summary>
    /// When set, the driver leaves the route and drives into the nearest zone with this tag ("Water"), to
    /// see what the mission does there; a quality tool, not how a level is won.
    /// </summary>
    public string? IntoTag { get; set; }

    public AutoplayOutcome Outcome { get; private set; }

    /// <summary>The leg of the route being driven: from the previous goal (or the start) to goal number <see cref="Leg"/>.</summary>
    public int Leg => leg;

    private GameManager? game;
    private GameObject? vehicle;
    private int leg;
    private int legAtVehicleStart;
    private int segment;
    private bool wasFrozen;
    private bool stoppedOnLeg;
    private int legAtStop;
    private float waitingSince = float.NegativeInfinity;
    private readonly List<int> goals = [];
    private readonly List<Vector3> legPoints = [];
    private LevelRoute? goalsRoute;
    private int goalsWaypoints;
    private int goalsCount;
    private Vector3? intoTarget;
    private float stuckTime;
    private float reverseTime;
    private float reverseSteer;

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

        if (gm.ITLevelInstructionPannel is { ActiveInHierarchy: true } && gm.ITOkButton is { CanClick: true } ok)
            ok.Click();
        if (gm.ITFuelBtn is { ActiveInHierarchy: true } fuel && fuel.GetComponent<Button>() is { CanClick: true } refuel)
            refuel.Click();
        WorkTheLift();

        Drive(gm);
    }

    protected override void OnDisable() => Release();

    private void Begin(GameManager gm)
    {
        game = gm;
        vehicle = null;
        leg = 0;
        legAtVehicleStart = 0;
        segment = 0;
        stuckTime = 0f;
        reverseTime = 0f;
        waitingSince = float.NegativeInfinity;
        wasFrozen = false;
        stoppedOnLeg = false;
        Outcome = AutoplayOutcome.Running;
    }

    private void Drive(GameManager gm)
    {
        var route = LevelRoute.OfCurrentLevel();
        var active = PlayerRegistry.ActiveVehicle;
        if (IntoTag is not null && active is not null)
        {
            DriveInto(active, IntoTag);
            return;
        }

        if (route is null || route.Waypoints.Count == 0 || active is null)
        {
            Release();
            return;
        }

        var goals = GoalsOf(route);
        if (active != vehicle)
        {
            // A new vehicle to drive means the last one's stage is over, unless reaching its goal already moved on.
            if (vehicle is not null && leg == legAtVehicleStart)
                leg++;
            vehicle = active;
            legAtVehicleStart = leg;
            wasFrozen = active.GetComponent<Rigidbody>() is { IsKinematic: true };
            stoppedOnLeg = false;
            waitingSince = float.NegativeInfinity;
            segment = 0;
            stuckTime = 0f;
            reverseTime = 0f;
        }

        // A rule that stops the vehicle at a goal and later releases it (a pick-up, a towing hitch) ends that leg.
        var frozen = active.GetComponent<Rigidbody>() is { IsKinematic: true };
        if (frozen && !wasFrozen)
            stoppedOnLeg = true;
        else if (!frozen && wasFrozen && stoppedOnLeg)
        {
            stoppedOnLeg = false;
            if (leg == legAtStop)
                leg++;
            segment = 0;
        }

        if (frozen && !wasFrozen)
        {
            legAtStop = leg;
            waitingSince = float.NegativeInfinity;
        }

        wasFrozen = frozen;
        if (frozen)
        {
            Release();
            return;
        }

        // The forklift's legs follow its loading: a goal is reached when the forks meet the zone, not near its point.
        var forklift = active.GetComponent<ForkLiftControl>();
        if (forklift is not null)
        {
            // Behind the fade the forklift is being put back; a player waits for the picture.
            if (gm.ITFadeImage is { ActiveInHierarchy: true })
            {
                Release();
                return;
            }

            var phase = ForkliftLeg(forklift);
            if (phase != leg)
            {
                leg = phase;
                segment = 0;
            }
        }

        leg = Math.Min(leg, goals.Count - 1);
        var from = leg == 0 ? 0 : goals[leg - 1];
        var to = goals[leg];
        var points = LegPoints(route, from, to);
        var pose = active.Transform;
        var position = pose.Position;
        var body = active.GetComponent<Rigidbody>();
        var speed = body is null ? 0f : Vector3.Dot(body.Velocity, pose.Forward);
        // At a goal short of the last a player stops and waits for the mission to move on (a hand-over, a
        // vehicle swap); a goal where nothing happens is passed through after a while.
        if (forklift is null && leg < goals.Count - 1 && Flat(points[^1] - position).Length() <= GoalRadius)
        {
            if (float.IsNegativeInfinity(waitingSince))
                waitingSince = Time.TimeSinceStart;
            if (Time.TimeSinceStart - waitingSince < GoalWait)
            {
                // Braking at a standstill would reverse: off the pedals the vehicle holds still by itself.
                stuckTime = 0f;
                Set(new DriveCommand(0f, 0f, speed > 0.5f ? 1f : 0f));
                return;
            }

            waitingSince = float.NegativeInfinity;
            leg++;
            segment = 0;
            from = goals[leg - 1];
            to = goals[leg];
            points = LegPoints(route, from, to);
        }

        if (points.Count == 1)
            points.Insert(0, position);
        var command = Command(active, points, ref segment, Settings);
        Set(Unstick(command, speed, body));
    }

    /// <summary>
    /// Puts the last command back on the engine's axes. A host that feeds its keyboard into the same axes at
    /// the start of each frame calls this after doing so, so the driver's hands are the ones the vehicle reads.
    /// </summary>
    public void ReapplyInput() => Set(last);

    private DriveCommand last;

    private void Set(DriveCommand command)
    {
        last = command;
        Input.SetAxis(InputAxis.Steer, command.Steer);
        Input.SetAxis(InputAxis.Throttle, command.Throttle);
        Input.SetAxis(InputAxis.Brake, command.Brake);
    }

    /// <summary>Drives straight for the nearest zone with the tag and on into it, without slowing down.</summary>
    private void DriveInto(GameObject active, string tag)
    {
        if (active != vehicle)
        {
            vehicle = active;
            segment = 0;
            intoTarget = NearestPointInside(active.Transform.Position, tag, IntoDepth);
        }

        if (intoTarget is not { } target || active.GetComponent<Rigidbody>() is { IsKinematic: true })
        {
            Release();
            return;
        }

        var settings = Settings with { CruiseSpeed = IntoSpeed, ArriveSpeed = IntoSpeed };
        legPoints.Clear();
        legPoints.Add(active.Transform.Position);
        legPoints.Add(target);
        var route = legPoints;
        segment = 0;
        Set(Command(active, route, ref segment, settings));
    }

    /// <summary>
    /// A point <paramref name="depth"/> metres inside the nearest edge of the zones tagged <paramref name="tag"/>
    /// (their box colliders, taken as upright boxes), at the height of <paramref name="from"/>; null when there is none.
    /// </summary>
    public static Vector3? NearestPointInside(Vector3 from, string tag, float depth)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var zone in GameObject.FindGameObjectsWithTag(tag))
        {
            foreach (var box in zone.GetComponentsInChildren<BoxCollider>())
            {
                var centre = box.Transform.TransformPoint(box.Center);
                var half = box.Size * box.Transform.LossyScale * 0.5f;
                var closest = Vector3.Clamp(from, centre - half, centre + half);
                var d = Flat(closest - from).Length();
                if (d >= bestDistance)
                    continue;
                bestDistance = d;
                var into = closest - centre;
                // Step in across the face that lies between the vehicle and the zone.
                var step = Math.Abs(from.X - closest.X) > Math.Abs(from.Z - closest.Z)
                    ? new Vector3(-MathF.Sign(into.X), 0f, 0f)
                    : new Vector3(0f, 0f, -MathF.Sign(into.Z));
                best = new Vector3(closest.X, from.Y, closest.Z) + (step * depth);
            }
        }

        return best;
    }

    /// <summary>
    /// The inputs that drive <paramref name="vehicle"/> along <paramref name="route"/>, with the steering
    /// geometry taken from the vehicle itself: its wheelbase and the wheel angle full input gives at its
    /// present speed under the selected driving preset.
    /// </summary>
    public static DriveCommand Command(GameObject vehicle, IReadOnlyList<Vector3> route, ref int segment, PursuitSettings settings)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        ArgumentNullException.ThrowIfNull(settings);
        var pose = vehicle.Transform;
        var body = vehicle.GetComponent<Rigidbody>();
        var speed = body is null ? 0f : Vector3.Dot(body.Velocity, pose.Forward);
        if (vehicle.GetComponent<VehicleController>() is { Settings: { } s })
            settings = settings with { Wheelbase = Wheelbase(s, settings.Wheelbase), MaxSteerDegrees = FullLock(s, speed) };
        return RoutePursuit.Steer(pose.Position, pose.Forward, speed, route, ref segment, settings);
    }

    /// <summary>Distance from the rear axle line to the steered axle line.</summary>
    private static float Wheelbase(VehicleSettings s, float fallback)
    {
        float steered = 0f, fixedAxle = 0f;
        int ns = 0, nf = 0;
        foreach (var w in s.Wheels)
        {
            if (w.Steered)
            {
                steered += w.Mount.Z;
                ns++;
            }
            else
            {
                fixedAxle += w.Mount.Z;
                nf++;
            }
        }

        return ns == 0 || nf == 0 ? fallback : Math.Max(0.5f, Math.Abs((steered / ns) - (fixedAxle / nf)));
    }

    /// <summary>The wheel angle full steering gives at this speed: the kit fades steering as speed grows.</summary>
    private static float FullLock(VehicleSettings s, float speed)
    {
        var handling = DrivingPreset.Handling;
        var fadeSpeed = Math.Max(1f, Math.Min(handling.FadeSpeed, s.MaxSpeed * 1.2f));
        var fade = MathUtil.Lerp(1f, handling.FadeFloor, MathF.Abs(speed) / fadeSpeed);
        return Math.Max(1f, s.MaxSteerAngle * handling.SteerReach * fade);
    }

    /// <summary>Backs off with the wheels turned the other way when throttle has not moved the vehicle for a while.</summary>
    private DriveCommand Unstick(DriveCommand command, float speed, Rigidbody? body)
    {
        var dt = Time.DeltaTime;
        if (reverseTime > 0f)
        {
            reverseTime -= dt;
            return new DriveCommand(reverseSteer, 0f, 1f);
        }

        var pushing = command.Throttle > 0.3f && body is { IsKinematic: false };
        stuckTime = pushing && Math.Abs(speed) < 0.3f ? stuckTime + dt : 0f;
        if (stuckTime < StuckAfter)
            return command;
        stuckTime = 0f;
        reverseTime = ReverseFor;
        reverseSteer = -command.Steer;
        return new DriveCommand(reverseSteer, 0f, 1f);
    }

    /// <summary>The route leg of the forklift's loading: to a pallet, then to the truck, once per pallet.</summary>
    internal static int ForkliftLeg(ForkLiftControl forklift) =>
        (forklift.palletCounter * 2) + (forklift.PalletOnFort is { ActiveSelf: true } ? 1 : 0);

    /// <summary>Holds the forklift's lift button for as long as it is shown, as a player does at the pallet and at the truck.</summary>
    private static void WorkTheLift()
    {
        if (PlayerRegistry.ActiveVehicle?.GetComponent<ForkLiftControl>() is not { } forklift)
            return;
        Hold(forklift.LiftUpButton);
        Hold(forklift.LiftDowButton);

        static void Hold(GameObject? control)
        {
            if (control?.GetComponent<Button>() is { CanClick: true, IsPressed: false } button)
                button.Press();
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

    private void Release()
    {
        last = default;
        Input.SetAxis(InputAxis.Steer, 0f);
        Input.SetAxis(InputAxis.Throttle, 0f);
        Input.SetAxis(InputAxis.Brake, 0f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
