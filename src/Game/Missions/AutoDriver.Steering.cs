using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Missions;

// The driver's hands: steering and pedals from the route (RoutePursuit) with the vehicle's own geometry,
// backing off when stuck, and the drive into a tagged zone.
public sealed partial class AutoDriver
{
    /// <summary>Seconds without progress under throttle before the driver backs off and tries again.</summary>
    public const float StuckAfter = 2.5f;

    /// <summary>Seconds of reversing when stuck.</summary>
    public const float ReverseFor = 1.8f;

    /// <summary>Speed at which <see cref="IntoTag"/> drives into its zone (m/s).</summary>
    public const float IntoSpeed = 8f;

    /// <summary>How far inside the zone's edge <see cref="IntoTag"/> aims (m).</summary>
    public const float IntoDepth = 12f;

    /// <summary>How near the zone a spot on the route must be for <see cref="IntoTag"/> to leave the route there (m).</summary>
    public const float IntoReach = 60f;

    private const float IntoSearchStep = 4f;
    private const float IntoMinReach = 4f;
    private const float IntoEyeHeight = 0.8f;
    private const float IntoClearance = 10f;
    private const float IntoDeckDepth = 3f;
    private const float IntoHalfWidth = 1.5f;
    private const float IntoLoopRadius = 10f;
    private const int IntoSlideSteps = 6;
    private const float IntoRaySpacing = 0.75f;
    private const float IntoProbeStep = 3f;
    private const float IntoMaxClimb = 0.3f;

    /// <summary>
    /// When set, the driver leaves the plan and drives into the nearest zone with this tag ("Water"), to
    /// see what the mission does there; a quality tool, not how a level is won.
    /// </summary>
    public string? IntoTag { get; set; }

    private DriveCommand last;
    private readonly List<Vector3> intoPoints = [];
    private float stuckTime;
    private float reverseTime;
    private float reverseSteer;

    /// <summary>
    /// Puts the last command back on the engine's axes. A host that feeds its keyboard into the same axes at
    /// the start of each frame calls this after doing so, so the driver's hands are the ones the vehicle reads.
    /// </summary>
    public void ReapplyInput() => Set(last);

    private void Set(DriveCommand command)
    {
        last = command;
        Input.SetAxis(InputAxis.Steer, command.Steer);
        Input.SetAxis(InputAxis.Throttle, command.Throttle);
        Input.SetAxis(InputAxis.Brake, command.Brake);
    }

    private void Release()
    {
        last = default;
        Input.SetAxis(InputAxis.Steer, 0f);
        Input.SetAxis(InputAxis.Throttle, 0f);
        Input.SetAxis(InputAxis.Brake, 0f);
    }

    /// <summary>
    /// The inputs that drive <paramref name="vehicle"/> along <paramref name="route"/>, with the steering
    /// geometry taken from the vehicle itself: its wheelbase and the wheel angle full input gives at its
    /// present speed under the selected driving preset.
    /// </summary>
    public static DriveCommand Command(GameObject vehicle, IReadOnlyList<Vector3> route, ref int segment, PursuitSettings settings)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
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
        // An index loop: foreach over the read-only list would box an enumerator every frame.
        var wheels = s.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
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

    private void ResetUnstick()
    {
        stuckTime = 0f;
        reverseTime = 0f;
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

    /// <summary>
    /// Drives for the nearest zone with the tag and on into it, without slowing down: along the level's route
    /// to the first spot from which the zone lies close and in plain view, then straight in (see <see cref="PlanInto"/>).
    /// </summary>
    private void DriveInto(string tag)
    {
        var active = PlayerRegistry.ActiveVehicle;
        if (active is null)
        {
            Release();
            return;
        }

        var body = active.GetComponent<Rigidbody>();
        if (active != vehicle)
        {
            vehicle = active;
            segment = 0;
            ResetUnstick();
            PlanInto(active.Transform.Position, tag, body);
        }

        if (intoPoints.Count < 2 || body is { IsKinematic: true })
        {
            Release();
            return;
        }

        var settings = Settings with { CruiseSpeed = IntoSpeed, ArriveSpeed = IntoSpeed };
        var speed = body is null ? 0f : Vector3.Dot(body.Velocity, active.Transform.Forward);
        Set(Unstick(Command(active, intoPoints, ref segment, settings), speed, body));
    }

    /// <summary>
    /// The way into the zone. Straight across country from the start a truck meets hills it cannot climb, so
    /// the way follows the level's route (which keeps to the tracks) to its first spot within
    /// <see cref="IntoReach"/> of the zone from which the ground is drivable, nothing stands in the way and no
    /// bridge crosses over the way in; there it leaves the route. Straight from <paramref name="from"/> when the
    /// route has no such spot.
    /// </summary>
    private void PlanInto(Vector3 from, string tag, Rigidbody? own)
    {
        intoPoints.Clear();
        if (LevelRoute.OfCurrentLevel() is { Waypoints: { Count: > 0 } waypoints })
        {
            intoPoints.Add(from);
            for (var i = 0; i < waypoints.Count; i++)
            {
                var a = i == 0 ? from : waypoints[i - 1];
                var b = waypoints[i];
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / IntoSearchStep));
                for (var k = 1; k <= steps; k++)
                {
                    var spot = Vector3.Lerp(a, b, k / (float)steps);
                    if (ClearWayIn(spot, tag, own) is not { } inside)
                        continue;
                    intoPoints.Add(spot);
                    intoPoints.Add(inside);
                    return;
                }

                // A detour that comes back to where the way has been (a pick-up and back) is left out.
                var back = intoPoints.FindIndex(p => Flat(p - b).Length() < IntoLoopRadius);
                if (back >= 0)
                    intoPoints.RemoveRange(back + 1, intoPoints.Count - back - 1);
                else
                    intoPoints.Add(b);
            }

            intoPoints.Clear();
        }

        if (NearestPointInside(from, tag, IntoDepth) is { } target)
        {
            intoPoints.Add(from);
            intoPoints.Add(target);
        }
    }

    /// <summary>
    /// The point to aim for from <paramref name="spot"/> when the zone is near and a way to it open: straight
    /// across its nearest face, or slanting to either side (a bridge may cross right in front); null otherwise.
    /// </summary>
    private static Vector3? ClearWayIn(Vector3 spot, string tag, Rigidbody? own)
    {
        // The spot is on land, a little way from the edge (not on a bridge over the zone).
        if (NearestPointInside(spot, tag, 0f) is not { } edge || Flat(edge - spot).Length() is < IntoMinReach or > IntoReach)
            return null;
        for (var k = 0; k <= IntoSlideSteps * 2; k++)
        {
            var slide = ((k + 1) / 2) * IntoSearchStep * (k % 2 == 0 ? 1f : -1f);
            if (NearestPointInside(spot, tag, IntoDepth, slide) is { } inside && Flat(inside - spot).Length() <= IntoReach + IntoDepth
                && OpenWay(spot, inside, own))
                return inside;
        }

        return null;
    }

    private static bool OpenWay(Vector3 spot, Vector3 inside, Rigidbody? own)
    {
        // Along the ground, across the vehicle's width: no climb steeper than a truck takes, and nothing in the
        // way at bonnet height (a rail, a wall, a tree). Down into the water may be as steep as it likes.
        var to = Flat(inside - spot);
        var length = to.Length();
        if (length < 0.1f)
            return false;
        var ahead = to / length;
        var side = new Vector3(-ahead.Z, 0f, ahead.X);
        var ground = spot.Y;
        for (var along = 0f; along < length; along += IntoProbeStep)
        {
            var at = spot + (ahead * along);
            var step = Math.Min(IntoProbeStep, length - along);
            if (!Physics.Raycast(new Vector3(at.X, ground + IntoClearance, at.Z), -Vector3.UnitY, IntoClearance * 3f, out var floor, Physics.AllLayers, own))
                break;
            if (floor.Point.Y - ground > IntoMaxClimb * IntoProbeStep)
                return false;

            ground = floor.Point.Y;
            for (var s = -IntoHalfWidth; s <= IntoHalfWidth + 0.01f; s += IntoRaySpacing)
            {
                var eye = new Vector3(at.X, ground + IntoEyeHeight, at.Z) + (side * s);
                if (Physics.Raycast(eye, ahead, step, out var block, Physics.AllLayers, own) && block.Collider is not MeshCollider)
                    return false;
            }
        }

        // Nothing over the water near the track's height or above, across the vehicle's width along the last
        // stretch in: that is a bridge deck, not a way in.
        for (var back = 0f; back <= IntoDepth; back += IntoSearchStep)
        {
            for (var s = -IntoHalfWidth; s <= IntoHalfWidth + 0.01f; s += IntoHalfWidth)
            {
                var over = inside - (ahead * back) + (side * s);
                var above = new Vector3(over.X, spot.Y + IntoClearance, over.Z);
                // The ground (a mesh) under the water or its bank is no deck; a box over it is.
                if (Physics.Raycast(above, -Vector3.UnitY, IntoClearance + IntoDeckDepth, out var hit, Physics.AllLayers, own) && hit.Collider is not MeshCollider)
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A point <paramref name="depth"/> metres inside the nearest edge of the zones tagged <paramref name="tag"/>
    /// (their box colliders, turned about the vertical as their objects are: the river's stretches run every
    /// way), at the height of <paramref name="from"/>; null when there is none.
    /// </summary>
    public static Vector3? NearestPointInside(Vector3 from, string tag, float depth) => NearestPointInside(from, tag, depth, 0f);

    /// <summary>As above, with the point moved <paramref name="slide"/> metres along the face it steps in across (kept on the face).</summary>
    private static Vector3? NearestPointInside(Vector3 from, string tag, float depth, float slide)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var zone in GameObject.FindGameObjectsWithTag(tag))
        {
            foreach (var box in zone.GetComponentsInChildren<BoxCollider>())
            {
                var centre = box.Transform.TransformPoint(box.Center);
                var half = box.Size * box.Transform.LossyScale * 0.5f;
                var across = Flat(Vector3.Transform(Vector3.UnitX, box.Transform.Rotation));
                var along = Flat(Vector3.Transform(Vector3.UnitZ, box.Transform.Rotation));
                if (across.LengthSquared() < 1e-6f || along.LengthSquared() < 1e-6f)
                    continue;
                across = Vector3.Normalize(across);
                along = Vector3.Normalize(along);
                var offset = Flat(from - centre);
                var x = Vector3.Dot(offset, across);
                var z = Vector3.Dot(offset, along);
                var cx = Math.Clamp(x, -half.X, half.X);
                var cz = Math.Clamp(z, -half.Z, half.Z);
                var d = MathF.Sqrt(((x - cx) * (x - cx)) + ((z - cz) * (z - cz)));
                if (d >= bestDistance)
                    continue;
                bestDistance = d;
                // Step in across the face that lies between the vehicle and the zone, no further than its middle.
                if (Math.Abs(x - cx) > Math.Abs(z - cz))
                {
                    cx -= MathF.Sign(cx) * Math.Min(depth, half.X);
                    cz = Math.Clamp(cz + slide, -half.Z, half.Z);
                }
                else
                {
                    cz -= MathF.Sign(cz) * Math.Min(depth, half.Z);
                    cx = Math.Clamp(cx + slide, -half.X, half.X);
                }

                var point = centre + (across * cx) + (along * cz);
                best = new Vector3(point.X, from.Y, point.Z);
            }
        }

        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
