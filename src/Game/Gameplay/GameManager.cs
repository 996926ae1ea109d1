/*
 * Builds one level out of the shared play scene and drives it to its end through flags and delayed
 * calls rather than one long routine. Start reads the stored level and mode, switches on that
 * level's object and, in mode 1, applies the catalogue entry: one map stays, vehicles are placed,
 * and the reward, time limit and instruction are copied into fields. The instruction then types
 * itself out by re-invoking one method until the OK button is enabled, and HideInstructionPanel
 * sets the flag that lets Update run the clock. When the clock runs out the vehicle is halted and
 * an offer opens, answered by ITGetExtraTime or ITSkipTime. Awake installs DrivingInputAllowed as
 * the input gate, so open panels hold back driving without each panel having to do it.
 */
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The play scene's controller: turns the one scene that holds every level into the chosen level,
/// then runs it (instruction typing, countdown, time-out, refuelling). Other play-scene components
/// share the running level through its fields.
/// </summary>
public sealed partial class GameManager : GameBehaviour
{
    /// <summary>
    /// With these two delays a 100-character instruction takes 100 × 0.05 = 5 s to type, and its OK
    /// button becomes pressable 1 s later.
    /// </summary>
    public const float TypingDelay = 0.05f;
    public const float OkButtonDelay = 1f;
    /// <summary>
    /// Counted in Update calls, not seconds, so the filling time follows the frame rate: about 4.2
    /// s at 60 frames per second, 8.3 s at 30.
    /// </summary>
    public const int RefuelFrames = 250;
    /// <summary>
    /// Both limits are compared with the time left. RedAt has to stay below GreenAt, or the green
    /// step would paint over the red one.
    /// </summary>
    public const float GreenAt = 15f;
    public const float RedAt = 7f;
    public const float ExtraTime = 60f;

    private static readonly Color TimeGreen = new(0f, 1f, 0f, 1f);
    private static readonly Color TimeRed = new(1f, 0f, 0f, 1f);
    private static readonly Color TimeWhite = new(1f, 1f, 1f, 1f);

    /// <summary>The scene's instance; set on creation, cleared when it is destroyed with its scene.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>
    /// KeepMap destroys the maps the level does not use, so after set-up in mode 1 these fields
    /// must not be taken as usable just because the scene filled them.
    /// </summary>
    public GameObject? ITCity;
    public GameObject? ITOffRoad;
    public GameObject? ITParkingMap;
    public GameObject? ITTruckDrvingMap;
    /// <summary>
    /// Indexed by truck slot; the level cases use slots 0 to 7, so reordering this list changes
    /// which truck a level gets.
    /// </summary>
    public List<GameObject> ITTrucks = [];
    /// <summary>
    /// Indexed by level minus one, not by truck slot: level 4 puts truck slot 1 at entry 3.
    /// </summary>
    public List<Transform> ITTruckPosition = [];
    public List<GameObject> ITLevels = [];
    public List<GameObject> ITLevelsEndPoint = [];
    /// <summary>
    /// Shared by levels 7 and 9: parked as a kinematic body in the first, followed by the camera in
    /// the second.
    /// </summary>
    public GameObject? ITLevel7Car;
    /// <summary>
    /// Counts from 1, so list lookups subtract one.
    /// </summary>
    public int ITCurrentLevel;
    public int ITCurrentMode;
    public GameObject? ITLevelCompletePannel;
    public GameObject? ITLevelFailPannel;
    public GameObject? ITLevelInstructionPannel;
    public GameObject? ITGetMoreTimePanel;
    public GameObject? ITLoadingPanel;
    public GameObject? ITFadeImage;
    public GameObject? ITControlButton;
    public GameObject? ITHitBar;
    public Button? ITChangeCameraButton;
    public Button? ITNextButton;
    public Text? ITHiBarText;
    public GameObject? OrbitIcon;
    public GameObject? ITRewardedVideoButton;
    public Text? ITLevelRewardText;
    public GameObject? ITLevelEndCameraAnimation;
    public Text? TTLeveltimeText;
    /// <summary>
    /// Seconds left. It may dip below zero for one frame, which is the signal StepCountdown waits
    /// for.
    /// </summary>
    public float ITLevelTime;
    public bool isStartLevelTime;
    public int ITCurrentTime;
    public bool isTextGreen;
    public bool isTextRed;
    public Text? ITLevelInstructionDescription;
    public Button? ITOkButton;
    public int ITLevelInstrStringLength;
    public string ITLevelInstrucionString = "";
    public string ITStr2 = "";
    public GameObject? ITTruck04Woods;
    public GameObject? ITL2Forklifter;
    public Transform? ITL02ForklifterPosition;
    public GameObject? ITL02Truck01Fence;
    /// <summary>
    /// Level 3 reads entries 0 and 1 without a count check, so the scene must supply at least two.
    /// </summary>
    public List<GameObject> ITL03PaletOnTruck = [];
    public ParticleSystem? ITL03ParticleOnCheckPoint;
    public GameObject? ITFuelCamera;
    public GameObject? ITFuelBtn;
    public Image? ITFuelFillBar;
    public GameObject? ITFuelBar;
    public Transform? ITTruckPositionOnFeulPump;
    public bool isStartFeulRefill;
    public int RefillCounter;
    public GameObject? ITTruck05Cattle;
    public GameObject? ITLevel05PickPoint;
    public GameObject? ITLevel05CharStand;
    public GameObject? ITLevel05CharOnTruck;
    public GameObject? ITLevel05TruckCamera;
    public Transform? ITLevel05TruckPositionOnPickPoint;
    public GameObject? ITTruck06OilDrum;
    public GameObject? ITL7PickPont;
    public GameObject? ITL7TruckOnTrailor;
    public Transform? ITL7CarPosition;
    public GameObject? ITL8TruckOnTrailor;
    public GameObject? ITL8CarOnTrailor;
    public Transform? ITL9CarPostion;
    public GameObject? ITL9CarParkPoint;
    public Transform? ITL9CarParkedPosition;
    public Transform? ITL10TruckPostionAfterAttach;
    /// <summary>
    /// Despite its name this is switched on for levels 2, 3, 10, 13, 14 and 15, so a change to the
    /// object shows in all of them.
    /// </summary>
    public GameObject? ITL10TruckAttached;
    public GameObject? ITL10Trailor;
    public GameObject? ITL10PickPoint;
    public GameObject? ITTruck04CementBlock;
    /// <summary>
    /// Levels 13 and 15 reuse the same three cars, each level with its own markers and checkpoints.
    /// </summary>
    public GameObject? ITPolicar01;
    public GameObject? ITPolicar02;
    public GameObject? ITPolicar03;
    public Transform? ITL13Policar01Position;
    public Transform? ITL13Policar02Position;
    public Transform? ITL13Policar03Position;
    public GameObject? ITL13PolicarCheckPoint01;
    public GameObject? ITL13PolicarCheckPoint02;
    public GameObject? ITL13PolicarCheckPoint03;
    public Transform? ITL13Policar01PositonOnTruck;
    public Transform? ITL13Policar02PositonOnTruck;
    public Transform? ITL13Policar03PositonOnTruck;
    public Transform? ITL15Policar01Position;
    public Transform? ITL15Policar02Position;
    public Transform? ITL15Policar03Position;
    public GameObject? ITL15PolicarCheckPoint01;
    public GameObject? ITL15PolicarCheckPoint02;
    public GameObject? ITL15PolicarCheckPoint03;
    public Transform? ITL15Policar01PositonOnPoint;
    public Transform? ITL15Policar02PositonOnPoint;
    public Transform? ITL15Policar03PositonOnPoint;
    public GameObject? ITCargoOnTruck;
    public int ITLevelReward;
    public int NextLevelIndex;

    /// <summary>
    /// Kept in a field so that OnDestroy can tell whether the installed gate is still this
    /// instance's own.
    /// </summary>
    private Func<bool>? drivingGate;
    /// <summary>
    /// The string instance that typedPrefixes was built from; the two must change together or the
    /// typing would show an earlier text.
    /// </summary>
    private string prefixesOf = "";
    private string[] typedPrefixes = [""];

    protected override void Awake()
    {
        Instance = this;
        drivingGate = () => DrivingInputAllowed;
        DriverInput.Allowed = drivingGate;
    }

    protected override void OnDestroy()
    {
        // A late caller (a reward, a kept object) finds no controller rather than the previous scene's.
        if (Instance == this)
            Instance = null;
        // Cleared only if it is still this controller's gate: one created before this one is
        // destroyed may have installed its own, which has to survive.
        if (DriverInput.Allowed == drivingGate)
            DriverInput.Allowed = null;
    }

    /// <summary>
    /// False while something covers the driving controls (the instruction card, the time-out offer, the
    /// pause panel or a pending pause, an outcome panel, the loading overlay): keys and pad must not drive
    /// where the on-screen controls cannot be reached.
    /// </summary>
    public bool DrivingInputAllowed =>
        !(Covers(ITLevelInstructionPannel) || Covers(ITGetMoreTimePanel) || Covers(ITLevelCompletePannel)
            || Covers(ITLevelFailPannel) || Covers(ITLoadingPanel)
            || ITPlayUI.Instance is { IsPaused: true } || Covers(ITPlayUI.Instance?.ITPausePanel));

    /// <summary>
    /// A missing panel counts as not covering, and so does one that is switched on under a
    /// switched-off parent.
    /// </summary>
    private static bool Covers(GameObject? panel) => panel is { ActiveInHierarchy: true };

    protected override void Start() => SetUpLevel();

    // ---- level set-up ----

    private void SetUpLevel()
    {
        // Sets the starting preset for the level; it must come before ApplyCatalogue, where levels
        // 9, 13 and 15 replace it with preset 4.
        VehicleOps.SelectPreset(0);
        foreach (var level in ITLevels)
            level.SetActive(false);
        isStartFeulRefill = false;

        ITCurrentLevel = ReadLevel();
        ITCurrentMode = PrefStore.GetInt(ProfileKeys.SelectedMode, ProfileKeys.SelectedModeDefault);

        // This check makes the ITLevels lookup below valid for any level ReadLevel returns.
        // Leaving here also skips the instruction, so the clock is not offered for a level that
        // was not built.
        if (ITLevels.Count < LevelCatalogue.Count)
        {
            // A scene without its level objects cannot be played; say so rather than fail half-way.
            Debug.LogError($"The play scene holds {ITLevels.Count} level objects, not {LevelCatalogue.Count}: no level is set up.");
            return;
        }

        // Shown before the typing starts; while it is up DrivingInputAllowed is false, so the
        // vehicle cannot be driven until the card is closed.
        ITLevelInstructionPannel?.SetActive(true);
        // Has to precede ApplyCatalogue, which shows the bar again for level 5.
        ITHitBar?.SetActive(false);
        ITLevels[ITCurrentLevel - 1].SetActive(true);
        // Level 15 is the last one, so there is no next level to go to.
        if (ITCurrentLevel == 15 && ITNextButton is not null)
            ITNextButton.Interactable = false;

        FirebaseManager.Instance.StartLevel(ITCurrentMode, ITCurrentLevel);
        FirebaseManager.Instance.ShowScreen("gameplaystart");

        // In any other mode the maps, vehicles, reward, time and instruction stay as the scene has
        // them.
        if (ITCurrentMode == 1)
            ApplyCatalogue(LevelCatalogue.Get(ITCurrentLevel));

        // Must follow ApplyCatalogue, since the typing reads the instruction text copied there.
        ITShowLevelsInstruction();
    }

    /// <summary>
    /// The stored level, brought into 1..15. The fallback is written back so that every other reader of
    /// the stored level in this scene (mission rules, forklift, fly-by) sees the level that is played.
    /// </summary>
    private int ReadLevel()
    {
        var stored = PrefStore.GetInt(ProfileKeys.SelectedLevel, ProfileKeys.SelectedLevelDefault);
        var level = LevelCatalogue.Sanitise(stored);
        if (level != stored)
        {
            Debug.LogWarning($"Stored level {stored} is not a level (1 to {LevelCatalogue.Count}); playing level {level}.");
            PrefStore.SetInt(ProfileKeys.SelectedLevel, level);
        }

        return level;
    }

    /// <summary>
    /// Where a level has several vehicles, the one to be driven gets the camera and the others are
    /// frozen, made kinematic or have their engine stopped. Cases that only call PlaceTruck leave
    /// the camera target as it was.
    /// </summary>
    private void ApplyCatalogue(LevelEntry entry)
    {
        KeepMap(entry.Map);
        switch (entry.Level)
        {
            case 1:
                PlaceTruck(3);
                // Kept off while the instruction is read; HideInstructionPanel starts this same
                // slot 3 engine again.
                VehicleOps.StopEngine(ITTrucks[3]);
                ITTruck04Woods?.SetActive(true);
                break;
            case 2:
                PlaceTruck(0);
                // The truck only stands there in this level: the forklift is what the camera
                // follows.
                VehicleOps.Freeze(ITTrucks[0]);
                ITL02Truck01Fence?.SetActive(false);
                Place(ITL2Forklifter, ITL02ForklifterPosition);
                VehicleOps.SetCameraTarget(ITL2Forklifter);
                ITL10TruckAttached?.SetActive(true);
                break;
            case 3:
                ITL02Truck01Fence?.SetActive(false);
                Place(ITL2Forklifter, ITL02ForklifterPosition);
                // The roles of level 2 are swapped: the forklift is frozen and the camera goes to
                // the truck, with the pallets already loaded.
                VehicleOps.Freeze(ITL2Forklifter);
                PlaceTruck(0);
                VehicleOps.SetCameraTarget(ITTrucks[0]);
                ITL03PaletOnTruck[0].SetActive(true);
                // The pallet is shown as already in place, so its tween is disabled to keep it
                // from moving.
                if (ITL03PaletOnTruck[0].GetComponent<Tween>() is { } tween)
                    tween.Enabled = false;
                ITL03PaletOnTruck[1].SetActive(true);
                ITL10TruckAttached?.SetActive(true);
                break;
            case 4:
                PlaceTruck(1);
                break;
            case 5:
                PlaceTruck(2);
                ITHitBar?.SetActive(true);
                break;
            case 6:
                PlaceTruck(4);
                ITTruck05Cattle?.SetActive(true);
                break;
            case 7:
                Place(ITLevel7Car, ITL7CarPosition);
                VehicleOps.SetKinematic(ITLevel7Car, true);
                VehicleOps.StopEngine(ITLevel7Car);
                PlaceTruck(3);
                VehicleOps.SetCameraTarget(ITTrucks[3]);
                break;
            case 8:
                ITL8CarOnTrailor?.SetActive(true);
                ITL8TruckOnTrailor?.SetActive(true);
                PlaceTruck(6);
                break;
            case 9:
                PlaceTruck(3);
                // The reverse of level 7: here the truck is held and the car takes the camera.
                VehicleOps.Freeze(ITTrucks[3]);
                Place(ITLevel7Car, ITL9CarPostion);
                VehicleOps.SelectPreset(4);
                VehicleOps.SetCameraTarget(ITLevel7Car);
                break;
            case 10:
                PlaceTruck(4);
                ITL10TruckAttached?.SetActive(true);
                break;
            case 11:
                PlaceTruck(5);
                ITTruck06OilDrum?.SetActive(true);
                break;
            case 12:
                PlaceTruck(3);
                ITTruck04CementBlock?.SetActive(true);
                break;
            case 13:
                VehicleOps.SelectPreset(4);
                Place(ITPolicar02, ITL13Policar02Position);
                VehicleOps.Freeze(ITPolicar02);
                Place(ITPolicar03, ITL13Policar03Position);
                VehicleOps.Freeze(ITPolicar03);
                Place(ITPolicar01, ITL13Policar01Position);
                // Only car 01 is released, and only its checkpoint is on; cars 02 and 03 wait
                // frozen at their markers.
                VehicleOps.Release(ITPolicar01);
                VehicleOps.SetCameraTarget(ITPolicar01);
                ITL13PolicarCheckPoint01?.SetActive(true);
                ITL13PolicarCheckPoint02?.SetActive(false);
                ITL13PolicarCheckPoint03?.SetActive(false);
                ITL10TruckAttached?.SetActive(true);
                break;
            case 14:
                PlaceTruck(7);
                ITCargoOnTruck?.SetActive(true);
                ITL10TruckAttached?.SetActive(true);
                break;
            case 15:
                VehicleOps.SelectPreset(4);
                Place(ITPolicar01, ITL15Policar01Position);
                VehicleOps.Freeze(ITPolicar01);
                Place(ITPolicar02, ITL15Policar02Position);
                VehicleOps.Freeze(ITPolicar02);
                Place(ITPolicar03, ITL15Policar03Position);
                // The mirror of level 13: car 03 goes first, so its release, camera target and
                // checkpoint must all name the same car.
                VehicleOps.Release(ITPolicar03);
                VehicleOps.SetCameraTarget(ITPolicar03);
                ITL15PolicarCheckPoint01?.SetActive(false);
                ITL15PolicarCheckPoint02?.SetActive(false);
                ITL15PolicarCheckPoint03?.SetActive(true);
                ITL10TruckAttached?.SetActive(true);
                break;
        }

        // The time limit is only stored here; it does not run down until HideInstructionPanel sets
        // isStartLevelTime.
        ITLevelReward = entry.Reward;
        ITLevelTime = entry.TimeLimit;
        ITLevelInstrucionString = entry.Instruction;
    }

    /// <summary>
    /// Each map is compared with the one to keep, so for KeptMap.City the other three are
    /// destroyed. They are removed, not hidden, so a level on another map needs the scene loaded
    /// afresh.
    /// </summary>
    private void KeepMap(KeptMap keep)
    {
        DestroyUnless(ITCity, keep == KeptMap.City);
        DestroyUnless(ITOffRoad, keep == KeptMap.OffRoad);
        DestroyUnless(ITParkingMap, keep == KeptMap.ParkingYard);
        DestroyUnless(ITTruckDrvingMap, keep == KeptMap.TruckDriving);
    }

    private static void DestroyUnless(GameObject? map, bool keep)
    {
        if (!keep)
        {
            // Gone at the end of the frame; switched off now so that nothing (physics above all) builds
            // its colliders and renderers in the meantime.
            map?.SetActive(false);
            Destroy(map);
        }
    }

    /// <summary>Slot n at the level marker: the truck of the slot, activated at this level's start marker.</summary>
    private void PlaceTruck(int slot) => Place(ITTrucks[slot], ITTruckPosition[ITCurrentLevel - 1]);

    /// <summary>
    /// A missing vehicle is skipped, while a missing marker still activates the vehicle and leaves
    /// it where the scene has it.
    /// </summary>
    private static void Place(GameObject? vehicle, Transform? marker)
    {
        if (vehicle is null)
            return;
        vehicle.SetActive(true);
        if (marker is not null)
            VehicleOps.Teleport(vehicle, marker.Position, marker.Rotation);
    }

    // ---- instruction ----

    private void ITShowLevelsInstruction()
    {
        // Each call shows one more character and schedules the next. For a three-character text,
        // calls one to three show lengths 1, 2 and 3, and the fourth takes the other branch and
        // schedules the OK button. A text of no characters goes there at once.
        if (ITLevelInstrStringLength < ITLevelInstrucionString.Length)
        {
            ITLevelInstrStringLength++;
            ITStr2 = TypedPrefix(ITLevelInstrStringLength);
            Invoke(nameof(ITShowLevelsInstruction), TypingDelay);
        }
        else
        {
            Invoke(nameof(ITShowOKButton), OkButtonDelay);
        }

        if (ITLevelInstructionDescription is not null)
            ITLevelInstructionDescription.Value = ITStr2;
    }

    /// <summary>
    /// The instruction's first <paramref name="length"/> characters. Every prefix is made once per instruction, so the
    /// typing allocates nothing per character.
    /// </summary>
    private string TypedPrefix(int length)
    {
        // Compares the instance, not the characters, which costs the same for any length;
        // assigning another string to the field triggers a rebuild.
        if (!ReferenceEquals(prefixesOf, ITLevelInstrucionString))
        {
            var text = ITLevelInstrucionString;
            prefixesOf = text;
            // One entry more than there are characters, so that the length itself is the index:
            // "Go!" gives four entries, from nothing at 0 to the whole text at 3. The storage
            // grows with the square of the length, about 5,050 characters for a text of 100.
            typedPrefixes = new string[text.Length + 1];
            for (var i = 0; i <= text.Length; i++)
                typedPrefixes[i] = text[..i];
        }

        return typedPrefixes[length];
    }

    private void ITShowOKButton()
    {
        if (ITOkButton is not null)
            ITOkButton.Interactable = true;
    }

    /// <summary>
    /// Closing the card both opens the driving gate and starts the clock, so reading time is not
    /// taken from the level time.
    /// </summary>
    public void HideInstructionPanel()
    {
        ITLevelInstructionPannel?.SetActive(false);
        isStartLevelTime = true;
        AdsManager.Instance?.HideBanner_Admob(1);
        // Undoes the engine stop made in level 1's set-up.
        if (ITCurrentLevel == 1 && ITTrucks.Count > 3)
            VehicleOps.StartEngine(ITTrucks[3]);
    }

    // ---- per frame: refuelling, then the countdown ----

    protected override void Update()
    {
        // The two flags are independent, so the clock can keep running while the tank fills.
        if (isStartFeulRefill)
            StepRefuel();
        if (isStartLevelTime)
            StepCountdown();
    }

    private void StepRefuel()
    {
        RefillCounter++;
        // The cast matters: 125 / 250 must give 0.5, whereas whole-number division would leave the
        // bar empty until the last frame.
        if (ITFuelFillBar is not null)
            ITFuelFillBar.FillAmount = RefillCounter / (float)RefuelFrames;
        if (RefillCounter < RefuelFrames)
            return;
        // Cleared before the coroutine starts; otherwise each later frame would start the
        // completion sequence again.
        isStartFeulRefill = false;
        ITFuelBar?.SetActive(false);
        ITFuelCamera?.SetActive(false);
        StartCoroutine(ITShowLevelCompletedPanel());
    }

    private void StepCountdown()
    {
        // Written as a negated test so that a NaN time also ends the countdown, where a plain
        // "less than zero" would let it run for ever.
        if (!(ITLevelTime >= 0f))
        {
            // Lowered first so that the offer opens once; ITGetExtraTime raises it again.
            isStartLevelTime = false;
            VehicleOps.SetKinematic(VehicleOps.ActiveVehicle, true);
            VehicleOps.StopEngine(VehicleOps.ActiveVehicle);
            ITGetMoreTimePanel?.SetActive(true);
            return;
        }

        ITLevelTime -= Time.DeltaTime;
        // The cast drops the fraction towards zero. With 0.01 s left and a 0.016 s frame the time
        // becomes -0.006 but the text still gets 0, and the offer opens on the next frame.
        ITCurrentTime = (int)ITLevelTime;
        if (TTLeveltimeText is not null)
            TTLeveltimeText.Value = TimeText.Format(ITCurrentTime);

        // The flag limits the colour change to the first frame past the limit. If both limits are
        // passed in one frame, red is set last and stays.
        if (ITLevelTime <= GreenAt && !isTextGreen)
        {
            isTextGreen = true;
            SetTimeColour(TimeGreen);
        }

        if (ITLevelTime <= RedAt && !isTextRed)
        {
            isTextRed = true;
            SetTimeColour(TimeRed);
        }
    }

    private void SetTimeColour(Color colour)
    {
        if (TTLeveltimeText is not null)
            TTLeveltimeText.Color = colour;
    }

    // ---- time-out panel ----

    // The offer is out of play once the level is decided: a press (or a video's reward arriving late)
    // must not free a stopped vehicle or fail a level already won.

    public void ITShowVideoAdForTime()
    {
        if (OutcomeStarted || AdsManager.Instance is not { } ads)
            return;
        // Set before the video is requested, so the number is already in place when a reward
        // arrives.
        ads.RewardedNo = 1;
        ads.ShowRewardedVideoAd();
    }

    /// <summary>
    /// Reverses what StepCountdown did at time-out: the clock flag, the panel, the kinematic state
    /// and the engine all have to be restored together, or the player would get time without a
    /// vehicle that moves.
    /// </summary>
    public void ITGetExtraTime()
    {
        if (OutcomeStarted)
            return;
        isStartLevelTime = true;
        Time.TimeScale = 1f;
        // Replaces the time rather than adding to it, so the slightly negative remainder is not
        // carried over.
        ITLevelTime = ExtraTime;
        ITGetMoreTimePanel?.SetActive(false);
        VehicleOps.SetKinematic(VehicleOps.ActiveVehicle, false);
        VehicleOps.StartEngine(VehicleOps.ActiveVehicle);
        SetTimeColour(TimeWhite);
    }

    /// <summary>
    /// Turning the offer down leaves the vehicle halted and the clock flag down, so the offer does
    /// not reopen while the fail panel is coming.
    /// </summary>
    public void ITSkipTime()
    {
        if (OutcomeStarted)
            return;
        Time.TimeScale = 1f;
        ITGetMoreTimePanel?.SetActive(false);
        // Noted before the coroutine starts, so the cause is already recorded when the fail
        // sequence runs.
        FailureReason.Note(LevelFailCause.TimeUp);
        StartCoroutine(ITShowLevelFailPanel());
    }

    // ---- refuelling ----

    public void ITRefuelTruck()
    {
        // Only raises the flag; the filling happens in Update through StepRefuel. The button is
        // disabled so that it cannot be pressed again during the fill.
        isStartFeulRefill = true;
        if (ITFuelBtn?.GetComponent<Button>() is { } button)
            button.Interactable = false;
    }
}
