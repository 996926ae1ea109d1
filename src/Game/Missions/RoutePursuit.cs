using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Missions;

/// <summary>What the automated driver's hands do this frame, in the player's own input ranges.</summary>
public readonly record struct DriveCommand(float Steer, float Throttle, float Brake);

/// <summary>
/// Tuning of the route follower. The defaults suit a loaded truck; cars take the same values. A value type: the
/// driver adjusts a copy to each vehicle's steering every frame, and that must not allocate.
/// </summary>
public readonly record struct PursuitSettings
{
    public PursuitSettings()
    {
    }

    /// <summary>Shortest look-ahead distance along the route (m).</summary>
    public float LookaheadMin { get; init; } = 5f;

    /// <summary>Look-ahead added per m/s of speed (s).</summary>
    public float LookaheadPerSpeed { get; init; } = 0.55f;

    /// <summary>Distance between front and rear axle used for the steering geometry (m).</summary>
    public float Wheelbase { get; init; } = 4.2f;

    /// <summary>Wheel angle that full steering input gives (degrees).</summary>
    public float MaxSteerDegrees { get; init; } = 32f;

    /// <summary>Speed on straight road (m/s).</summary>
    public float CruiseSpeed { get; init; } = 12f;

    /// <summary>Slowest speed asked for in the sharpest corner (m/s).</summary>
    public float CornerSpeedMin { get; init; } = 3.5f;

    /// <summary>Speed at which the last waypoint, the goal, is reached (m/s).</summary>
    public float ArriveSpeed { get; init; } = 2.5f;

    /// <summary>Deceleration planned for when slowing before corners and the goal (m/s²).</summary>
    public float PlannedDeceleration { get; init; } = 2.5f;

    /// <summary>Speed error that asks for full throttle or full brake (m/s).</summary>
    public float SpeedGainRange { get; init; } = 3f;
}

/// <summary>
/// Pure pursuit on a polyline route with speed planned ahead of corners and the goal. Stateless apart
/// from the segment index the caller keeps, so it can be tested on plain numbers.
/// </summary>
public static class RoutePursuit
{
    /// <summary>
    /// The inputs that steer a vehicle at <paramref name="position"/> heading <paramref name="forward"/>
    /// with forward speed <paramref name="speed"/> along <paramref name="route"/>. <paramref name="segment"/>
    /// is the index of the route segment the vehicle is on; it only moves forward.
    /// </summary>
    public static DriveCommand Steer(
        Vector3 position, Vector3 forward, float speed, IReadOnlyList<Vector3> route, ref int segment, PursuitSettings settings)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (route.Count == 0)
            return new DriveCommand(0f, 0f, 1f);
        if (route.Count == 1)
            return Toward(position, forward, speed, route[0], Flat(route[0] - position).Length(), settings);

        segment = Math.Clamp(segment, 0, route.Count - 2);
        segment = Advance(position, route, segment);
        var (along, _) = Project(position, route[segment], route[segment + 1]);
        var lookahead = settings.LookaheadMin + (settings.LookaheadPerSpeed * Math.Max(0f, speed));
        var aim = PointAlong(route, segment, along, lookahead);

        // Speed allowed now: the slowest of what every corner ahead and the goal permit after braking to them.
        var remainingOnSegment = Flat(route[segment + 1] - route[segment]).Length() * (1f - along);
        var allowed = settings.CruiseSpeed;
        var distance = remainingOnSegment;
        var horizon = (settings.CruiseSpeed * settings.CruiseSpeed / (2f * settings.PlannedDeceleration)) + lookahead;
        for (var i = segment + 1; i < route.Count && distance <= horizon + 1e-3f; i++)
        {
            float cornerSpeed;
            if (i == route.Count - 1)
                cornerSpeed = settings.ArriveSpeed;
            else
                cornerSpeed = CornerSpeed(TurnDegrees(route[i - 1], route[i], route[i + 1]), settings);
            allowed = Math.Min(allowed, MathF.Sqrt((cornerSpeed * cornerSpeed) + (2f * settings.PlannedDeceleration * distance)));
            if (i < route.Count - 1)
                distance += Flat(route[i + 1] - route[i]).Length();
        }

        return Toward(position, forward, speed, aim, allowed, settings, useAllowed: true);
    }

    /// <summary>Turn at a waypoint in degrees, 0 for straight on, 180 for a reversal.</summary>
    public static float TurnDegrees(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = Flat(b - a);
        var v = Flat(c - b);
        if (u.LengthSquared() < 1e-8f || v.LengthSquared() < 1e-8f)
            return 0f;
        var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v)), -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg;
    }

    /// <summary>The speed planned through a corner of the given turn: cruise when straight, the minimum at a right angle or more.</summary>
    public static float CornerSpeed(float turnDegrees, PursuitSettings settings)
    {
        var k = MathUtil.Clamp01(turnDegrees / 90f);
        return settings.CruiseSpeed + ((settings.CornerSpeedMin - settings.CruiseSpeed) * MathF.Sqrt(k));
    }

    /// <summary>The steering input that puts the pursuit arc through <paramref name="aim"/>; positive steers right.</summary>
    public static float SteerToward(Vector3 position, Vector3 forward, Vector3 aim, PursuitSettings settings)
    {
        var f = Flat(forward);
        if (f.LengthSquared() < 1e-8f)
            return 0f;
        f = Vector3.Normalize(f);
        // Right-handed with Y up: the vehicle's right is forward × up (-X when facing +Z).
        var right = Vector3.Cross(f, Vector3.UnitY);
        var d = Flat(aim - position);
        var ahead = Vector3.Dot(d, f);
        var lateral = Vector3.Dot(d, right);
        var distanceSq = Math.Max(d.LengthSquared(), 1e-4f);
        float wheelAngle;
        if (ahead <= 0f)
            wheelAngle = MathF.CopySign(settings.MaxSteerDegrees * MathUtil.Deg2Rad, lateral == 0f ? 1f : lateral); // aim behind: full lock towards it
        else
            wheelAngle = MathF.Atan(2f * settings.Wheelbase * lateral / distanceSq);
        return Math.Clamp(wheelAngle / (settings.MaxSteerDegrees * MathUtil.Deg2Rad), -1f, 1f);
    }

    /// <summary>Throttle and brake that bring <paramref name="speed"/> to <paramref name="target"/>.</summary>
    public static (float Throttle, float Brake) Pedals(float speed, float target, PursuitSettings settings)
    {
        var error = target - speed;
        if (error >= 0f)
            return (MathUtil.Clamp01(0.35f + (error / settings.SpeedGainRange)), 0f);
        // Coasting handles small excesses; the brake only bites once the vehicle is clearly too fast.
        var over = -error - (0.15f * settings.SpeedGainRange);
        return over <= 0f ? (0f, 0f) : (0f, MathUtil.Clamp01(over / settings.SpeedGainRange));
    }

    private static DriveCommand Toward(
        Vector3 position, Vector3 forward, float speed, Vector3 aim, float allowed, PursuitSettings settings, bool useAllowed = false)
    {
        var steer = SteerToward(position, forward, aim, settings);
        var target = useAllowed ? allowed : Math.Min(settings.CruiseSpeed, MathF.Sqrt((settings.ArriveSpeed * settings.ArriveSpeed) + (2f * settings.PlannedDeceleration * allowed)));
        // A tight turn asks for less speed than the route alone would.
        target = Math.Min(target, CornerSpeed(Math.Abs(steer) * 90f, settings));
        var (throttle, brake) = Pedals(speed, target, settings);
        return new DriveCommand(steer, throttle, brake);
    }

    /// <summary>Moves the segment index on while the vehicle is already past the end of its segment.</summary>
    private static int Advance(Vector3 position, IReadOnlyList<Vector3> route, int segment)
    {
        while (segment < route.Count - 2)
        {
            var (along, _) = Project(position, route[segment], route[segment + 1]);
            var (nextAlong, nextOffset) = Project(position, route[segment + 1], route[segment + 2]);
            var (_, offset) = Project(position, route[segment], route[segment + 1]);
            if (along >= 1f || (nextAlong > 0f && nextOffset < offset))
                segment++;
            else
                break;
        }

        return segment;
    }

    /// <summary>Fraction along a→b (clamped to 0..1) of the closest point, and the distance to it, on the ground plane.</summary>
    private static (float Along, float Offset) Project(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var ap = Flat(p - a);
        var len2 = ab.LengthSquared();
        var t = len2 < 1e-8f ? 1f : MathUtil.Clamp01(Vector3.Dot(ap, ab) / len2);
        return (t, (ap - (ab * t)).Length());
    }

    private static Vector3 PointAlong(IReadOnlyList<Vector3> route, int segment, float along, float distance)
    {
        var from = Vector3.Lerp(route[segment], route[segment + 1], along);
        for (var i = segment; i < route.Count - 1; i++)
        {
            var to = route[i + 1];
            var length = Flat(to - from).Length();
            if (length >= distance)
                return from + ((to - from) * (distance / Math.Max(length, 1e-6f)));
            distance -= length;
            from = to;
        }

        // Past the end: aim beyond the goal along the last segment so the vehicle drives straight into it.
        var last = Flat(route[^1] - route[^2]);
        return last.LengthSquared() < 1e-8f ? route[^1] : route[^1] + (Vector3.Normalize(last) * distance);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
