using System.Collections;
using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Missions;

/// <summary>
/// The forklift's loading mission: moves the fork carriage while a lift button is held, picks up a pallet
/// at a "Palet" zone, sets the forklift at the truck's back at the "LoadPoint" zone, drops the pallet at
/// the "CargoLoad" zone and, after the second pallet, completes the level. Both pallets go through the
/// same phases; <see cref="palletCounter"/> tells them apart.
/// </summary>
public sealed class ForkLiftControl : GameBehaviour
{
    public const string PalletTag = "Palet";
    public const string MiniCameraTag = "MiniCameraTrigger";
    public const string LoadPointTag = "LoadPoint";
    public const string CargoLoadTag = "CargoLoad";

    /// <summary>Local height the lifter moves per rendered frame, whatever the frame's duration.</summary>
    public const float LiftStep = 0.01f;

    /// <summary>Real seconds the cargo camera shows the first pallet on the truck.</summary>
    public const float FirstDropShowSeconds = 7f;

    /// <summary>Game seconds behind the fade on either side of putting the forklift back.</summary>
    public const float FadeSeconds = 2f;

    /// <summary>Real seconds of fireworks before the level completes.</summary>
    public const float LastDropShowSeconds = 3f;

    public float CameraDistance = 8f;
    public float CameraHeight = 3.6f;
    public GameObject? lifter;
    public GameObject? TopPosition;
    public GameObject? BottomPosition;
    public GameObject? MiniCamera;
    public GameObject? MiniCameraUI;
    public GameObject?[] PalletOnGround = new GameObject?[2];
    public GameObject? PalletOnFort;
    public GameObject?[] PalletOnTruck = new GameObject?[2];
    public GameObject? LiftUpButton;
    public GameObject? LiftDowButton;
    public GameObject? CameraAnimation;
    public GameObject? ForkLifterPosition02;
    public GameObject? ForkLifterPosition03;
    public GameObject? CargoTruclCamera;
    public GameObject? CargoLoadPoint;
    public GameObject? TruckbackPointPoint;
    public GameObject? ITL11Pallet02Pointer;
    public bool isLiftUp;
    public bool isLiftDown;
    public int palletCounter;
    public int ITCurrentLevel;
    public GameObject? ITL11Pallet01Pointer;

    protected override void Start()
    {
        ITCurrentLevel = PrefStore.GetInt(ProfileKeys.SelectedLevel, ProfileKeys.SelectedLevelDefault);
        CargoLoadPoint?.SetActive(false);
        TruckbackPointPoint?.SetActive(false);
        palletCounter = 0;
        isLiftUp = false;
        isLiftDown = false;
        if (PlayerRegistry.ActiveCamera?.GetComponent<FollowCamera>() is { } camera)
        {
            camera.ChaseDistance = CameraDistance;
            camera.ChaseHeight = CameraHeight;
        }

        ITL11Pallet02Pointer?.SetActive(false);
    }

    // ---- the lift buttons' press-and-hold handlers ----

    public void LiftUpPointerDown()
    {
        ITSoundManager.Instance?.ITForkLifterSound?.Play();
        isLiftUp = true;
    }

    public void LiftUpPointerUp()
    {
        ITSoundManager.Instance?.ITForkLifterSound?.Stop();
        isLiftUp = false;
    }

    public void LiftDownPointerDown()
    {
        ITSoundManager.Instance?.ITForkLifterSound?.Play();
        isLiftDown = true;
    }

    public void LiftDownPointerUp()
    {
        ITSoundManager.Instance?.ITForkLifterSound?.Stop();
        isLiftDown = false;
    }

    protected override void Update() => MoveLifter();

    /// <summary>One frame of lifter movement: a fixed step up or down while a lift button is held.</summary>
    internal void MoveLifter()
    {
        // The step is per frame, not per second: paused, a held button would carry the pallet past the truck's load
        // zone while physics stands still, and the drop that zone starts would never come.
        if (lifter is null || TopPosition is null || BottomPosition is null || Time.TimeScale <= 0f)
            return;
        var lift = lifter.Transform;
        var height = lift.LocalPosition.Y;
        if (isLiftUp && height < TopPosition.Transform.LocalPosition.Y)
        {
            lift.LocalPosition = lift.LocalPosition with { Y = height + LiftStep };
            if (lift.LocalPosition.Y >= TopPosition.Transform.LocalPosition.Y)
                PalletRaised();
            return;
        }

        if (isLiftDown && height > BottomPosition.Transform.LocalPosition.Y)
        {
            Debug.Log("AA");
            lift.LocalPosition = lift.LocalPosition with { Y = height - LiftStep };
        }
    }

    /// <summary>The pallet is up: the forklift drives again, to the truck.</summary>
    private void PalletRaised()
    {
        VehicleOps.SetKinematic(GameObject, false);
        VehicleOps.StartEngine(GameObject);
        LiftUpButton?.SetActive(false);
        PlayerRegistry.ActiveCamera?.SetActive(true);
        CameraAnimation?.SetActive(false);
        MiniCamera?.SetActive(false);
        MiniCameraUI?.SetActive(false);
        isLiftUp = false;
        TruckbackPointPoint?.SetActive(true);
        GameManager.Instance?.ITControlButton?.SetActive(true);
        ITSoundManager.Instance?.ITForkLifterSound?.Stop();
    }

    protected override void OnTriggerEnter(Collider other) => OnZoneEntered(other.GameObject);

    protected override void OnTriggerExit(Collider other) => OnZoneLeft(other.GameObject);

    /// <summary>The forklift has entered <paramref name="zone"/>; its tag picks the one rule that applies.</summary>
    internal void OnZoneEntered(GameObject zone)
    {
        if (zone.Tag == PalletTag)
            PickUp(zone);
        else if (zone.Tag == MiniCameraTag)
            ShowMiniCamera(true);
        else if (zone.Tag == LoadPointTag)
            ArriveAtTruck();
        else if (zone.Tag == CargoLoadTag)
            Drop();
    }

    internal void OnZoneLeft(GameObject zone)
    {
        if (zone.Tag == MiniCameraTag)
            ShowMiniCamera(false);
    }

    private void ShowMiniCamera(bool on)
    {
        MiniCamera?.SetActive(on);
        MiniCameraUI?.SetActive(on);
    }

    private void PickUp(GameObject zone)
    {
        Debug.Log("Counter :" + palletCounter.ToString(CultureInfo.InvariantCulture));
        Destroy(zone);
        VehicleOps.SetKinematic(GameObject, true);
        VehicleOps.StopEngine(GameObject);
        GameManager.Instance?.ITControlButton?.SetActive(false);
        Slot(PalletOnGround)?.SetActive(false);
        PalletOnFort?.SetActive(true);
        LiftUpButton?.SetActive(true);
        CameraAnimation?.SetActive(true);
        ShowMiniCamera(false);
    }

    private void ArriveAtTruck()
    {
        TruckbackPointPoint?.SetActive(false);
        CargoLoadPoint?.SetActive(true);
        VehicleOps.SetKinematic(GameObject, true);
        VehicleOps.StopEngine(GameObject);
        LiftDowButton?.SetActive(true);
        PlaceAt(ForkLifterPosition02);
        CameraAnimation?.SetActive(true);
        ITL11Pallet02Pointer?.SetActive(true);
        GameManager.Instance?.ITControlButton?.SetActive(false);
    }

    private void Drop()
    {
        CargoLoadPoint?.SetActive(false);
        LiftDowButton?.SetActive(false);
        isLiftDown = false;
        PalletOnFort?.SetActive(false);
        Slot(PalletOnTruck)?.SetActive(true);
        CargoTruclCamera?.SetActive(true);
        CameraAnimation?.SetActive(false);
        StartCoroutine(ResetLifter());
        ITSoundManager.Instance?.ITForkLifterSound?.Stop();
    }

    /// <summary>After a drop: the level ends after the second pallet; after the first the forklift is put back for the next.</summary>
    public IEnumerator ResetLifter()
    {
        var gm = GameManager.Instance;
        if (palletCounter != 0)
        {
            gm?.ITControlButton?.SetActive(true);
            CameraAnimation?.GetComponent<ITLevelEndAnimation>()?.ITFireWorks?.SetActive(true);
            yield return new WaitForSecondsRealtime(LastDropShowSeconds);
            if (gm is not null && IsAlive(gm))
                StartCoroutine(gm.ITShowLevelCompletedPanel());
            yield break;
        }

        yield return new WaitForSecondsRealtime(FirstDropShowSeconds);
        HandoverVeil.Say("PALLET 1 OF 2 LOADED: FETCH THE SECOND ONE");
        gm?.ITFadeImage?.SetActive(true);
        yield return new WaitForSeconds(FadeSeconds);

        PlaceAt(ForkLifterPosition03);
        CargoTruclCamera?.SetActive(false);
        VehicleOps.SetKinematic(GameObject, false);
        VehicleOps.StartEngine(GameObject);
        if (lifter is not null && BottomPosition is not null)
            lifter.Transform.LocalPosition = BottomPosition.Transform.LocalPosition;
        PlayerRegistry.ActiveCamera?.SetActive(true);
        yield return new WaitForSeconds(FadeSeconds);

        gm?.ITFadeImage?.SetActive(false);
        palletCounter = 1;
        gm?.ITControlButton?.SetActive(true);
    }

    private void PlaceAt(GameObject? marker)
    {
        if (marker is null)
            return;
        var t = marker.Transform;
        VehicleOps.Teleport(GameObject, t.Position, t.Rotation);
    }

    private GameObject? Slot(GameObject?[] list) =>
        palletCounter >= 0 && palletCounter < list.Length ? list[palletCounter] : null;
}
