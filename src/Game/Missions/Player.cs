using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Missions;

/// <summary>
/// The mission rules of a drivable vehicle: what its contacts with trigger zones and barriers do at the
/// level being played. One component for every level; the zone's tag (or, for the two camera zones, its
/// name) and the level number decide. Only the first matching rule applies. Barrier hits: Player.Barriers.cs;
/// the hand-overs between stages: Player.Handover.cs.
/// </summary>
public sealed partial class Player : GameBehaviour
{
    public const string FinishTag = "Finish";
    public const string WaterTag = "Water";
    public const string FuelTag = "Fuel";
    public const string PickTag = "Pick";
    public const string ParkTag = "Park";
    public const string CheckpointTag = "checkpoint";
    public const string BarrierTag = "BarierHit";
    public const string HoodCameraOnName = "HoodCameraTrigger";
    public const string HoodCameraOffName = "HoodCameraTrigger02";

    /// <summary>Chase distance of the follow camera while this vehicle is followed.</summary>
    public float CameraDistance = 9f;

    /// <summary>Chase height of the follow camera while this vehicle is followed.</summary>
    public float CameraHeight = 3.5f;

    public bool isTruckHit;

    public int TotalHit = AllowedHits;

    /// <summary>Police cars already delivered in the police levels; one count shared by every vehicle.</summary>
    public static int policeCounter
    {
        get => Runtime.GetModule<PoliceCount>().Value;
        set => Runtime.GetModule<PoliceCount>().Value = value;
    }

    public int ITCurrentLevel;

    protected override void Start()
    {
        policeCounter = 0;
        TotalHit = AllowedHits;
        ITCurrentLevel = PrefStore.GetInt(ProfileKeys.SelectedLevel, ProfileKeys.SelectedLevelDefault);
        SetChase(CameraDistance, CameraHeight);
        if (GameManager.Instance is { ITHiBarText: { } hits })
            hits.Value = TotalHit.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other) => OnZoneEntered(other.GameObject);

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision.GameObject);

    /// <summary>This vehicle has driven into the trigger zone <paramref name="zone"/>.</summary>
    internal void OnZoneEntered(GameObject zone)
    {
        Debug.Log("FF :" + zone.Name + " Tag : " + zone.Tag);
        // The rules belong to the play scene; a vehicle driven anywhere else has no level to move on.
        if (GameManager.Instance is null)
            return;
        if (zone.Tag == FinishTag)
            Finish();
        else if (zone.Tag == WaterTag)
        {
            FailureReason.Note(LevelFailCause.Water);
            StartCoroutine(Manager.ITShowLevelFailPanel());
        }
        else if (zone.Tag == FuelTag)
            Fuel();
        else if (zone.Tag == PickTag)
            Pick();
        else if (zone.Tag == ParkTag)
            Park(zone);
        else if (zone.Name == HoodCameraOnName)
            HoodView(on: true);
        else if (zone.Name == HoodCameraOffName)
            HoodView(on: false);
        else if (zone.Tag == CheckpointTag)
            Checkpoint(zone);
    }

    private static GameManager Manager =>
        GameManager.Instance ?? throw new InvalidOperationException("The mission rules run only in the play scene, beside its GameManager.");

    private void Finish()
    {
        VehicleOps.SetKinematic(GameObject, true);
        VehicleOps.StopEngine(GameObject);
        Manager.ITControlButton?.SetActive(false);
        StartCoroutine(Manager.ITShowLevelCompletedPanel());
    }

    private void Fuel()
    {
        var gm = Manager;
        gm.ITFuelBtn?.SetActive(true);
        gm.ITControlButton?.SetActive(false);
        var vehicle = VehicleOps.ActiveVehicle;
        VehicleOps.StopEngine(vehicle);
        VehicleOps.SetKinematic(vehicle, true);
        if (vehicle is not null && gm.ITTruckPositionOnFeulPump is { } pump)
            VehicleOps.Teleport(vehicle, pump.Position, pump.Rotation);
        gm.ITFuelCamera?.SetActive(true);
        PlayerRegistry.ActiveCamera?.SetActive(false);
        EndPoint(gm, ITCurrentLevel)?.SetActive(false);
        gm.ITFuelBar?.SetActive(true);
    }

    private void Pick()
    {
        var vehicle = VehicleOps.ActiveVehicle;
        VehicleOps.StopEngine(vehicle);
        VehicleOps.SetKinematic(vehicle, true);
        if (ITCurrentLevel != 6)
            return;
        var gm = Manager;
        gm.ITLevel05PickPoint?.SetActive(false);
        gm.ITLevel05TruckCamera?.SetActive(true);
        if (vehicle is not null && gm.ITLevel05TruckPositionOnPickPoint is { } place)
            VehicleOps.Teleport(vehicle, place.Position, place.Rotation);
        PlayerRegistry.ActiveCamera?.SetActive(false);
        StartCoroutine(ITHideFadeImage());
    }

    private void Park(GameObject zone)
    {
        var gm = Manager;
        switch (ITCurrentLevel)
        {
            case 7:
            {
                EndPoint(gm, 7)?.SetActive(true);
                gm.ITL7PickPont?.SetActive(false);
                Slot(gm, 3)?.SetActive(false);
                gm.ITL7TruckOnTrailor?.SetActive(true);
                var car = gm.ITLevel7Car;
                VehicleOps.SetKinematic(car, false);
                VehicleOps.StartEngine(car);
                Follow(car);
                VehicleOps.SelectPreset(4);
                break;
            }

            case 9:
            {
                EndPoint(gm, 9)?.SetActive(true);
                gm.ITL9CarParkPoint?.SetActive(false);
                var car = gm.ITLevel7Car;
                VehicleOps.SetKinematic(car, true);
                VehicleOps.StopEngine(car);
                VehicleOps.SetControllerEnabled(car, false);
                if (car is not null && gm.ITL9CarParkedPosition is { } parked)
                    VehicleOps.Teleport(car, parked.Position, car.Transform.Rotation);
                var truck = Slot(gm, 3);
                VehicleOps.SetKinematic(truck, false);
                VehicleOps.SetControllerEnabled(truck, true);
                VehicleOps.StartEngine(truck);
                Follow(truck);
                VehicleOps.SelectPreset(0);
                break;
            }

            case 10:
                zone.SetActive(false);
                var vehicle = VehicleOps.ActiveVehicle;
                VehicleOps.StopEngine(vehicle);
                VehicleOps.SetKinematic(vehicle, true);
                StartCoroutine(ITHideFadeImage());
                break;
            case 13:
            case 15:
                zone.SetActive(false);
                StartCoroutine(ITHideFadeImage());
                break;
        }
    }

    /// <summary>Gives the follow camera <paramref name="vehicle"/> with that vehicle's own chase distance and height.</summary>
    private static void Follow(GameObject? vehicle)
    {
        if (vehicle is null)
            return;
        VehicleOps.SetCameraTarget(vehicle);
        if (vehicle.GetComponent<Player>() is { } rules)
            SetChase(rules.CameraDistance, rules.CameraHeight);
    }

    private static void HoodView(bool on)
    {
        if (FollowCamera is { } camera)
            camera.ViewMode = on ? FollowCamera.HoodView : FollowCamera.ChaseView;
        if (Manager.ITChangeCameraButton is { } button)
        {
            button.Interactable = !on;
            if (button.GetComponent<DashboardButton>() is { } dashboard)
                dashboard.Enabled = !on;
        }
    }

    private static void Checkpoint(GameObject zone)
    {
        Destroy(zone);
        // One effect serves every checkpoint: it bursts where this one was collected.
        if (Manager.ITL03ParticleOnCheckPoint is { } sparkle)
        {
            sparkle.Transform.Position = zone.Transform.Position;
            sparkle.Play();
        }

        ITSoundManager.Instance?.ITCheckPointSound?.Play();
    }

    /// <summary>The follow camera on the kit's active player camera, if there is one.</summary>
    private static FollowCamera? FollowCamera => PlayerRegistry.ActiveCamera?.GetComponent<FollowCamera>();

    private static void SetChase(float distance, float height)
    {
        if (FollowCamera is { } camera)
        {
            camera.ChaseDistance = distance;
            camera.ChaseHeight = height;
        }
    }

    private static GameObject? EndPoint(GameManager gm, int level) =>
        level >= 1 && level <= gm.ITLevelsEndPoint.Count ? gm.ITLevelsEndPoint[level - 1] : null;

    private static GameObject? Slot(GameManager gm, int slot) => slot < gm.ITTrucks.Count ? gm.ITTrucks[slot] : null;

    /// <summary>The per-run home of the shared police counter (a plain static would outlive the run).</summary>
    private sealed class PoliceCount : EngineModule
    {
        public int Value { get; set; }
    }
}
