using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>
/// Which vehicle and which follow camera are the player's. The last registration wins: setting the
/// follow camera's target registers that vehicle, and a player-drivable vehicle that becomes active
/// registers itself.
/// </summary>
public static class PlayerRegistry
{
    private static RegistryModule M => Runtime.GetModule<RegistryModule>();

    /// <summary>The kit's active player vehicle: an object carrying the vehicle controller, or null.</summary>
    public static GameObject? ActiveVehicle
    {
        get => EngineObject.IsAlive(M.Vehicle) ? M.Vehicle : null;
        private set => M.Vehicle = value;
    }

    /// <summary>The kit's active player camera, or null.</summary>
    public static GameObject? ActiveCamera
    {
        get => EngineObject.IsAlive(M.Camera) ? M.Camera : null;
        private set => M.Camera = value;
    }

    /// <summary>Raised on each vehicle registration. Subscriptions last for the current run only.</summary>
    public static event Action<GameObject?>? VehicleChanged
    {
        add => M.VehicleChanged += value;
        remove
        {
            if (Runtime.IsBooted)
                M.VehicleChanged -= value;
        }
    }

    public static void RegisterVehicle(GameObject? vehicle)
    {
        ActiveVehicle = vehicle;
        M.RaiseVehicleChanged(vehicle);
    }

    public static void RegisterCamera(GameObject? camera) => ActiveCamera = camera;

    private sealed class RegistryModule : EngineModule
    {
        public GameObject? Vehicle { get; set; }

        public GameObject? Camera { get; set; }

        public event Action<GameObject?>? VehicleChanged;

        public void RaiseVehicleChanged(GameObject? vehicle) => VehicleChanged?.Invoke(vehicle);
    }
}
