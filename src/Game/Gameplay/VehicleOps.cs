using System.Numerics;
using Haulroad.Engine;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The vehicle operations the level set-up and the play loop use, in the game's words: a vehicle is
/// frozen when its engine is stopped, its controller disabled and its body kinematic, and released by
/// the reverse. Each step skips what the object lacks, so props without a controller are safe.
/// </summary>
public static class VehicleOps
{
    /// <summary>The kit's active player vehicle, or null.</summary>
    public static GameObject? ActiveVehicle => PlayerRegistry.ActiveVehicle;

    public static void SelectPreset(int preset) => DrivingPreset.Select(preset);

    public static void StopEngine(GameObject? vehicle) => vehicle?.GetComponent<VehicleController>()?.KillEngine();

    public static void StartEngine(GameObject? vehicle) => vehicle?.GetComponent<VehicleController>()?.StartEngine();

    public static void SetControllerEnabled(GameObject? vehicle, bool on)
    {
        if (vehicle?.GetComponent<VehicleController>() is { } controller)
            controller.Enabled = on;
    }

    public static void SetKinematic(GameObject? vehicle, bool on)
    {
        if (vehicle?.GetComponent<Rigidbody>() is { } body)
            body.IsKinematic = on;
    }

    public static void Freeze(GameObject? vehicle)
    {
        StopEngine(vehicle);
        SetControllerEnabled(vehicle, false);
        SetKinematic(vehicle, true);
    }

    public static void Release(GameObject? vehicle)
    {
        StartEngine(vehicle);
        SetControllerEnabled(vehicle, true);
        SetKinematic(vehicle, false);
    }

    /// <summary>Sets the follow camera's target on the kit's active player camera (which registers the vehicle).</summary>
    public static void SetCameraTarget(GameObject? vehicle)
    {
        if (vehicle is null)
            return;
        if (PlayerRegistry.ActiveCamera?.GetComponent<FollowCamera>() is { } camera)
            camera.Target = vehicle.Transform;
        else
            PlayerRegistry.RegisterVehicle(vehicle);
    }

    /// <summary>Puts a vehicle at a pose, at rest.</summary>
    public static void Teleport(GameObject vehicle, Vector3 position, Quaternion rotation)
    {
        vehicle.Transform.SetPositionAndRotation(position, rotation);
        if (vehicle.GetComponent<Rigidbody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
