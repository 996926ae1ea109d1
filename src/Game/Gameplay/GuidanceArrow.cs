using System.Globalization;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// A 3D arrow floating above the player's vehicle that points along the running level's route to the
/// next waypoint, with the distance to the next goal on the HUD. Drawn in the world, it keeps its size
/// relative to the vehicle whatever the window's size or shape.
/// </summary>
public sealed class GuidanceArrow : GameBehaviour
{
    /// <summary>A waypoint closer than this (m, on the ground plane) counts as reached.</summary>
    public float ReachRadius = 9f;

    /// <summary>Height of the arrow above the vehicle's origin (m).</summary>
    public float Height = 4.6f;

    /// <summary>How far ahead of the vehicle the arrow floats (m): in the chase view's line of sight, clear of the cab.</summary>
    public float Ahead = 9f;

    /// <summary>How far ahead the arrow floats while the camera is in the hood view (m).</summary>
    public float HoodAhead = 18f;

    /// <summary>Height of the arrow above the vehicle's origin in the hood view (m).</summary>
    public float HoodHeight = 2.8f;

    /// <summary>
    /// Height above the vehicle's origin (m) in the chase view while a banner shows at the top: the clock
    /// and the goal then sit lower on the screen and would hide the arrow's head.
    /// </summary>
    public float UnderBannerHeight = 3.2f;

    /// <summary>Degrees the tip is raised, so the chase camera behind and below sees the arrow's face.</summary>
    public float Tilt = 35f;

    /// <summary>Turn rate towards a new heading, per second.</summary>
    public float TurnRate = 8f;

    public Text? GoalText;

    /// <summary>The HUD panel that holds <see cref="GoalText"/>; shown with the arrow.</summary>
    public GameObject? GoalPanel;

    /// <summary>The object that carries the arrow's mesh; hidden when there is nothing to point at.</summary>
    public GameObject? Visual;

    // One string per 10 m up to 20 km, made once, so the readout never allocates while driving.
    private static readonly string[] DistanceTexts = [.. Enumerable.Range(0, 2000).Select(t => "GOAL " + (t * 10).ToString(CultureInfo.InvariantCulture) + " m")];

    private LevelRoute? route;
    private Quaternion yaw = Quaternion.Identity;
    private int shownTenMetres = -1;

    /// <summary>The waypoint the arrow points at now.</summary>
    public int TargetIndex { get; private set; }

    /// <summary>Metres along the route from the vehicle to the next goal (0 when there is none).</summary>
    public float DistanceToGoal { get; private set; }

    /// <summary>True while the arrow shows.</summary>
    public bool Showing => Visual is { ActiveSelf: true };

    protected override void LateUpdate()
    {
        route ??= LevelRoute.OfCurrentLevel();
        var vehicle = PlayerRegistry.ActiveVehicle;
        if (route is null || route.Waypoints.Count == 0 || vehicle is not { ActiveInHierarchy: true } || !CameraIsDriving())
        {
            Show(false);
            return;
        }

        var at = vehicle.Transform.Position;
        Advance(at);
        if (TargetIndex >= route.Waypoints.Count)
        {
            Show(false);
            return;
        }

        Show(true);
        var target = route.Waypoints[TargetIndex];
        var flat = new Vector3(target.X - at.X, 0f, target.Z - at.Z);
        var wanted = flat.LengthSquared() > 1e-4f ? Quaternion.CreateFromYawPitchRoll(MathF.Atan2(flat.X, flat.Z), 0f, 0f) : yaw;
        var bob = 0.25f * MathF.Sin(Time.TimeSinceStart * 3f);
        yaw = Quaternion.Slerp(yaw, wanted, MathUtil.Clamp01(TurnRate * Time.DeltaTime));
        var rotation = yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Tilt * MathUtil.Deg2Rad);
        var heading = vehicle.Transform.Forward;
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.Zero;
        // From the hood the arrow would hang right over the windscreen: it floats further out and lower.
        var hood = PlayerRegistry.ActiveCamera?.GetComponent<FollowCamera>() is { ViewMode: FollowCamera.HoodView };
        var ahead = hood ? HoodAhead : Ahead;
        var height = hood ? HoodHeight : BannerRoom.TopBannerHeight() > 0f ? UnderBannerHeight : Height;
        Transform.SetPositionAndRotation(at + (heading * ahead) + new Vector3(0f, height + bob, 0f), rotation);

        DistanceToGoal = MeasureToGoal(at);
        ShowDistance(DistanceToGoal);
    }

    /// <summary>Moves the target on past every waypoint the vehicle has reached or driven past.</summary>
    internal void Advance(Vector3 at)
    {
        var points = route!.Waypoints;
        while (TargetIndex < points.Count)
        {
            var p = points[TargetIndex];
            var d = new Vector2(p.X - at.X, p.Z - at.Z);
            var passed = false;
            if (TargetIndex + 1 < points.Count)
            {
                // Beyond the plane through this waypoint, square to the next leg: the vehicle cut the corner.
                var next = points[TargetIndex + 1];
                var leg = new Vector2(next.X - p.X, next.Z - p.Z);
                passed = Vector2.Dot(-d, leg) > 0f && d.Length() < ReachRadius * 2.5f;
            }

            if (d.Length() > ReachRadius && !passed)
                return;
            TargetIndex++;
        }
    }

    private float MeasureToGoal(Vector3 at)
    {
        var points = route!.Waypoints;
        var goal = route.GoalAtOrAfter(TargetIndex);
        var total = Flat(points[TargetIndex] - at);
        for (var i = TargetIndex; i < goal; i++)
            total += Flat(points[i + 1] - points[i]);
        return total;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private void ShowDistance(float metres)
    {
        if (GoalText is null)
            return;
        var tens = Math.Clamp((int)(metres / 10f), 0, DistanceTexts.Length - 1);
        if (tens == shownTenMetres)
            return;
        shownTenMetres = tens;
        GoalText.Value = DistanceTexts[tens];
    }

    private void Show(bool on)
    {
        if (Visual is not null && Visual.ActiveSelf != on)
            Visual.SetActive(on);
        if (GoalPanel is not null && GoalPanel.ActiveSelf != on)
            GoalPanel.SetActive(on);
    }

    /// <summary>Only while the driving camera renders: the fuel camera, a fly-by or a hand-over hides the arrow.</summary>
    private static bool CameraIsDriving() => PlayerRegistry.ActiveCamera is { ActiveInHierarchy: true };

    /// <summary>A flat arrow pointing along +Z, about 3 m long, for the guidance object.</summary>
    public static Mesh BuildMesh(Color colour)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, -0.5f), new Vector3(0.7f, 0.3f, 1.8f), colour);
        var edge = new Color(colour.R * 0.75f, colour.G * 0.75f, colour.B * 0.75f, colour.A);
        var tip = new Vector3(0f, 0f, 1.6f);
        var left = new Vector3(-0.95f, 0f, 0.4f);
        var right = new Vector3(0.95f, 0f, 0.4f);
        var up = new Vector3(0f, 0.15f, 0f);
        b.AddTriangle(tip + up, right + up, left + up, colour);
        b.AddTriangle(tip - up, left - up, right - up, edge);
        b.AddQuad(left - up, tip - up, tip + up, left + up, edge);
        b.AddQuad(tip - up, right - up, right + up, tip + up, edge);
        b.AddQuad(right - up, left - up, left + up, right + up, edge);
        return b.Build("GuidanceArrow");
    }
}
