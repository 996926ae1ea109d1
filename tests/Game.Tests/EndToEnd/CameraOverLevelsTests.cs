using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.EndToEnd;

/// <summary>
/// The driving camera over the real levels: once a second along the automated driver's run, wherever the
/// follow camera is the view, the player's vehicle is in the picture without filling it, and the camera
/// is inside nothing solid (a wall, a body, the vehicle itself, the ground).
/// </summary>
public sealed class CameraOverLevelsTests
{
    /// <summary>The most of a 16:9 screen the vehicle (with its load and tow) may cover.</summary>
    private const float MaxScreenShare = 0.5f;

    private const float Aspect = 16f / 9f;

    public static TheoryData<int> Levels => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Along_the_run_the_vehicle_stays_in_view_and_the_camera_inside_nothing(int level)
    {
        using var h = new GameHarness(GameBuild.Scenes());
        GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };
        h.LoadPlayScene(level);
        var driver = AutoDriver.Install();
        h.Step();
        var gm = GameManager.Instance!;
        var faults = new List<string>();
        var samples = 0;
        var frame = 0;
        h.StepUntil(
            () =>
            {
                if (++frame % 60 == 0 && DrivingView() is { } cam)
                {
                    samples++;
                    Check(cam, frame / 60, faults);
                }

                return gm.ITLevelEndCameraAnimation!.ActiveSelf || driver.Outcome != AutoplayOutcome.Running;
            },
            (int)(LevelCatalogue.Get(level).TimeLimit * 60f) + (60 * 15),
            $"level {level} to be finished");
        Assert.True(samples >= 10, $"level {level}: only {samples} samples of the driving view");
        Assert.True(faults.Count == 0, $"level {level}, {faults.Count} of {samples} samples:\n" + string.Join("\n", faults.Take(12)));
    }

    /// <summary>The follow camera when it is the picture the player sees (no fixed or flight camera drawn over it).</summary>
    private static FollowCamera? DrivingView()
    {
        var cam = PlayerRegistry.ActiveCamera?.GetComponent<FollowCamera>();
        if (cam is null || !cam.GameObject.ActiveInHierarchy || cam.Followed is null)
            return null;
        var own = cam.GetComponent<Camera>()!;
        foreach (var other in Camera.All)
        {
            if (other != own && other.GameObject.ActiveInHierarchy && other.Enabled && other.IsFullWindow && other.Depth > own.Depth)
                return null;
        }

        return cam;
    }

    private static void Check(FollowCamera cam, int second, List<string> faults)
    {
        var vehicle = cam.Followed!;
        var eye = cam.Transform.Position;
        var where = $"t={second}s camera {Round(eye)} vehicle {vehicle.Name} at {Round(vehicle.Position)} view {cam.ViewMode}";
        if (SolidAround(eye) is { } solid)
            faults.Add($"{where}: the camera is inside {solid}");

        // The hood view looks out from the vehicle's own seat: the vehicle is behind it by design, and a
        // few metres along the view the vehicle must be left behind (no cab wall filling the screen).
        if (cam.ViewMode == FollowCamera.HoodView)
        {
            var ahead = vehicle.InverseTransformPoint(eye + (cam.Transform.Forward * 3f));
            if (cam.FollowedBounds.Contains(ahead))
                faults.Add($"{where}: the hood view looks into the vehicle's own body");
            return;
        }

        var fov = cam.GetComponent<Camera>()!.FieldOfView * MathUtil.Deg2Rad;
        var tanY = MathF.Tan(fov * 0.5f);
        var tanX = tanY * Aspect;
        var view = Quaternion.Inverse(cam.Transform.Rotation);
        var b = cam.FollowedBounds;
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        var behind = false;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Vector3.Transform(vehicle.TransformPoint(corner) - eye, view);
            if (p.Z <= 0.05f)
            {
                behind = true;
                continue;
            }

            var x = p.X / (p.Z * tanX);
            var y = p.Y / (p.Z * tanY);
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }

        var centre = Vector3.Transform(vehicle.TransformPoint(b.Center) - eye, view);
        var inView = centre.Z > 0f && MathF.Abs(centre.X / (centre.Z * tanX)) <= 1f && MathF.Abs(centre.Y / (centre.Z * tanY)) <= 1f;
        if (!inView)
            faults.Add($"{where}: the vehicle is out of the picture");
        var share = behind ? 1f : (Math.Clamp(maxX, -1f, 1f) - Math.Clamp(minX, -1f, 1f)) * (Math.Clamp(maxY, -1f, 1f) - Math.Clamp(minY, -1f, 1f)) / 4f;
        if (share > MaxScreenShare)
            faults.Add($"{where}: the vehicle covers {share:P0} of the screen");
    }

    /// <summary>The name of a solid the point is inside: any non-trigger box, or under the terrain.</summary>
    private static string? SolidAround(Vector3 p)
    {
        foreach (var root in Runtime.Roots)
        {
            foreach (var box in root.GetComponentsInChildren<BoxCollider>())
            {
                if (box.IsTrigger || !box.GameObject.ActiveInHierarchy || !box.Enabled)
                    continue;
                var local = box.Transform.InverseTransformPoint(p) - box.Center;
                var half = box.Size * 0.5f;
                if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z)
                    return box.GameObject.Name;
            }
        }

        // Terrain: cast down from high above; a terrain face above the camera means it is underground.
        var from = p + new Vector3(0f, 300f, 0f);
        var travelled = 0f;
        for (var i = 0; i < 16 && Physics.Raycast(from + (Vector3.UnitY * -travelled), -Vector3.UnitY, 300f - travelled, out var hit); i++)
        {
            if (hit.Collider is MeshCollider)
                return hit.Point.Y > p.Y + 0.01f ? hit.GameObject.Name + " (terrain)" : null;
            travelled += hit.Distance + 0.01f;
        }

        return null;
    }

    private static string Round(Vector3 v) => $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})";
}
