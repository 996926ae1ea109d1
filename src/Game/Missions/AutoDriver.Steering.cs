using System.Numerics;
using Haulroad.Engine;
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

    /// <summary>
    /// When set, the driver leaves the plan and drives into the nearest zone with this tag ("Water"), to
    /// see what the mission does there; a quality tool, not how a level is won.
    /// </summary>
    public string? IntoTag { get; set; }

    private DriveCommand last;
    private Vector3? intoTarget;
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

    /// <summary>Drives straight for the nearest zone with the tag and on into it, without slowing down.</summary>
    private void DriveInto(string tag)
    {
        var active = PlayerRegistry.ActiveVehicle;
        if (active is null)
        {
            Release();
            return;
        }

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
        segment = 0;
        Set(Command(active, legPoints, ref segment, settings));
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

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
