/*
 * Builds the whole play screen in one call, creating its objects in code and handing them to the
 * two managers. PlayUi.Build makes three canvases, numbered 0, 10 and 20, for the driving view,
 * the dialogs and the loading cover. On the way it stores the pieces that change during play in
 * fields of GameManager and ITPlayUI, and binds the buttons to their methods. Two private helpers
 * make the two sets of driving controls. Helper components are given objects made earlier in the
 * method, so the order of creation matters. What the caller needs by name goes back in PlayUiRefs.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.VehicleKit;
using static Haulroad.Game.Scenes.Screens.PlayUiStyle;

namespace Haulroad.Game.Scenes.Screens;

/// <summary>The play screen's objects that other code reaches by name rather than through a field.</summary>
public sealed class PlayUiRefs
{
    /// <summary>
    /// The driving canvas only: the dialogs and the loading cover are on two further canvases, so
    /// this object does not contain them. The OK, NEXT and CAMERA buttons have no entry in this
    /// class; Build leaves them in fields of GameManager. Each property is required, so the
    /// compiler rejects an initialiser that forgets one.
    /// </summary>
    public required GameObject Canvas { get; init; }
    public required GameObject Hud { get; init; }
    public required Button PauseButton { get; init; }
    public required Button HornButton { get; init; }
    public required Button ControlToggleButton { get; init; }
    public required Button RefuelButton { get; init; }
    public required Button ExtraTimeButton { get; init; }
    public required Button VideoForTimeButton { get; init; }
    public required Button GiveUpButton { get; init; }
    public required Button ResumeButton { get; init; }
    public required Button PauseRetryButton { get; init; }
    public required Button PauseMenuButton { get; init; }
    /// <summary>
    /// This button and the wheel one each ask for one named scheme, so pressing the scheme already
    /// in use asks for it again. ControlToggleButton calls the same method name without naming a
    /// scheme.
    /// </summary>
    public required Button TouchSchemeButton { get; init; }
    public required Button WheelSchemeButton { get; init; }
    public required Button CompleteMenuButton { get; init; }
    public required Button CompleteRetryButton { get; init; }
    public required Button DoubleCoinsButton { get; init; }
    public required Button FailMenuButton { get; init; }
    public required Button FailRetryButton { get; init; }
    public required Button SkipLevelButton { get; init; }
    public required GameObject TouchControls { get; init; }
    /// <summary>
    /// Inactive when Build returns, while TouchControls is left active. The MobileControlSwitch on
    /// their shared parent holds both.
    /// </summary>
    public required GameObject WheelControls { get; init; }
    /// <summary>
    /// The same Image that LoadingProgress holds as its Bar, so two writers would compete for its
    /// fill.
    /// </summary>
    public required Image LoadingBar { get; init; }
    public required Text GoalText { get; init; }
    /// <summary>
    /// The box around GoalText. The text is its child, so hiding the panel hides both, whereas
    /// emptying the text leaves the box drawn.
    /// </summary>
    public required GameObject GoalPanel { get; init; }
    public required Text SpeedText { get; init; }
    public required Image SpeedDial { get; init; }
}

/// <summary>
/// The play screen: the driving HUD, the on-screen controls and every panel of the level, wired to
/// <see cref="GameManager"/> and <see cref="ITPlayUI"/> as the scene's editor would wire them.
/// Laid out on the 1920×1080 reference canvas with everything anchored to an edge or the centre,
/// so it reads the same in any window shape.
/// </summary>
public static class PlayUi
{
    /// <summary>
    /// Each call makes new canvases and points the manager fields at them, so a second call would
    /// leave the first screen behind, unreferenced by those fields. On return the refuel button,
    /// fuel bar, orbit hint, fade image, wheel controls and four of the five dialogs are switched
    /// off; the mission dialog and the loading cover are not switched off here.
    /// </summary>
    public static PlayUiRefs Build(GameManager gm, ITPlayUI ui)
    {
        // Checked before the first object is made, so a null manager cannot leave a half-built
        // screen in the scene.
        ArgumentNullException.ThrowIfNull(gm);
        ArgumentNullException.ThrowIfNull(ui);

        // The number sets which canvas covers which: the panels at 10 lie over this one, and the
        // loading cover at 20 lies over both.
        var canvas = Ui.Canvas("PlayCanvas", 0);
        var root = canvas.Transform;

        // ---- HUD ----
        var hud = Ui.Fill(root, "HUD");
        // Offsets count from the anchor with y growing downwards, so objects at the bottom use
        // negative y. This button ends at 32 + 120 = 152 from the left and the top; the hit
        // counter starts at x = 176, which leaves a gap of 24.
        var pause = Ui.Button(hud.Transform, "PauseButton", "II", Hud, r => r.Anchor(Ui.TopLeft, new Vector2(32, 32), new Vector2(120, 120)), ui.ITOnOPauseButtonClick, fontSize: 56f);

        var timeBox = Ui.Box(hud.Transform, "TimePanel", Hud, r => r.Anchor(Ui.TopCentre, new Vector2(0, 28), new Vector2(330, 120)), 26f);
        Ui.Label(timeBox.Transform, "Caption", "TIME", 26f, Muted, r => r.Anchor(Ui.TopCentre, new Vector2(0, 8), new Vector2(300, 30)));
        // The dashes stand until a time is written through this field.
        gm.TTLeveltimeText = Ui.Label(timeBox.Transform, "TTLeveltimeText", "--:--", 72f, Color.White, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -6), new Vector2(320, 84)), outline: true);

        // The time panel ends at 28 + 120 = 148, so this box starts 10 below it and ends at 158 +
        // 56 = 214. The barrier message at 236 and the orbit hint's short place at 224 are both
        // set to clear that edge, so a taller box means moving them too.
        var goalBox = Ui.Box(hud.Transform, "GoalPanel", Hud, r => r.Anchor(Ui.TopCentre, new Vector2(0, 158), new Vector2(300, 56)), 22f);
        goalBox.RaycastTarget = false;
        var goal = Ui.Label(goalBox.Transform, "GoalText", "", 36f, Amber, r => r.Stretch(4f));

        var hitBar = Ui.Box(hud.Transform, "ITHitBar", Hud, r => r.Anchor(Ui.TopLeft, new Vector2(176, 32), new Vector2(300, 120)), 26f);
        Ui.Label(hitBar.Transform, "Caption", "HITS LEFT", 26f, Muted, r => r.Anchor(Ui.TopCentre, new Vector2(0, 8), new Vector2(280, 30)));
        // GameManager gets the box and the count label in separate fields, so the counter can be
        // hidden as a whole or only rewritten. The "3" is just the first text; no count is kept
        // here.
        gm.ITHitBar = hitBar.GameObject;
        gm.ITHiBarText = Ui.Label(hitBar.Transform, "ITHiBarText", "3", 68f, Amber, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -6), new Vector2(280, 80)), outline: true);
        var cueRoot = Ui.Fill(hud.Transform, "BarrierHitCue");
        var cue = cueRoot.AddComponent<BarrierHitCue>();
        // Made before the backing so that the red sheet lies behind the message. Its alpha starts
        // at 0, so it is present but unseen until the cue raises it.
        cue.Flash = Ui.Box(cueRoot.Transform, "Flash", new Color(0.85f, 0.1f, 0.08f, 0f), r => r.Stretch());
        // This sheet spans the screen, and an image can catch the pointer even at alpha 0. With
        // raycasts left on it would take presses meant for the HUD buttons under it.
        cue.Flash.RaycastTarget = false;
        cue.Backing = Ui.Box(cueRoot.Transform, "Backing", new Color(0.55f, 0.08f, 0.06f, 0.92f), r => r.Anchor(Ui.TopCentre, new Vector2(0, 236), new Vector2(820, 92)), 24f);
        cue.Backing.RaycastTarget = false;
        // A child of the backing rather than of the cue's root, so the words move along when
        // TopBannerClearance shifts the backing.
        cue.Message = Ui.Label(cue.Backing.Transform, "Message", "", 52f, Paper, r => r.Stretch(6f));
        cue.Message.RaycastTarget = false;

        var camera = Ui.Button(hud.Transform, "ITChangeCameraButton", "CAMERA", Hud, r => r.Anchor(Ui.TopRight, new Vector2(-32, 32), new Vector2(200, 120)), fontSize: 34f);
        // The press is carried by this component and its Action, not by a click handler passed to
        // Ui.Button as for the pause button.
        camera.GameObject.AddComponent<DashboardButton>().Action = DashboardAction.ChangeCamera;
        gm.ITChangeCameraButton = camera;
        // The offset of 252 is the camera button's 32 margin plus its width of 200 plus a gap of
        // 20. Widening the camera button means moving this one.
        var toggle = Ui.Button(hud.Transform, "ControlToggleButton", "CONTROLS", Hud, r => r.Anchor(Ui.TopRight, new Vector2(-252, 32), new Vector2(220, 120)), () => ui.ITOnControlChangeButtonClicked(), fontSize: 34f);

        // The width of 420 is the two buttons above and their gap, 200 + 20 + 220, so the hint
        // lines up with both outer edges. It starts at 172, 20 below their bottom edge at 152.
        var orbit = Ui.Box(hud.Transform, "OrbitIcon", Hud, r => r.Anchor(Ui.TopRight, new Vector2(-32, 172), new Vector2(420, 96)), 26f);
        orbit.RaycastTarget = false;
        Ui.Label(orbit.Transform, "Text", "( ) ORBIT VIEW", 38f, Amber, r => r.Stretch(8f));
        orbit.GameObject.SetActive(false);
        gm.OrbitIcon = orbit.GameObject;

        // Speedometer: bottom centre, between the two hands' controls.
        var speedBox = Ui.Box(hud.Transform, "Speedometer", Hud, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -28), new Vector2(260, 150)), 30f);
        speedBox.RaycastTarget = false;
        var dialBack = Ui.Box(speedBox.Transform, "DialTrack", new Color(1f, 1f, 1f, 0.12f), r => r.Anchor(Ui.TopCentre, new Vector2(0, 14), new Vector2(220, 12)), 6f);
        dialBack.RaycastTarget = false;
        // Has the same place and size as the track and is made after it, so the amber lies on top.
        // The fill cuts the amber only: at 0.5 it covers 110 of the 220 units and the pale track
        // shows for the rest.
        var dial = Ui.Box(speedBox.Transform, "Dial", Amber, r => r.Anchor(Ui.TopCentre, new Vector2(0, 14), new Vector2(220, 12)), 6f);
        dial.FillMethod = FillMethod.Horizontal;
        dial.FillAmount = 0f;
        dial.RaycastTarget = false;
        var speed = Ui.Label(speedBox.Transform, "SpeedText", "0", 76f, Paper, r => r.Anchor(Ui.TopCentre, new Vector2(0, 30), new Vector2(240, 80)), outline: true);
        Ui.Label(speedBox.Transform, "Unit", "km/h", 28f, Muted, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -8), new Vector2(240, 32)));

        // ---- driving controls ----
        var controls = Ui.Fill(hud.Transform, "ITControlButton");
        gm.ITControlButton = controls;
        var touch = BuildTouchButtons(controls.Transform);
        var wheel = BuildSteeringWheel(controls.Transform);
        // Added once both sets exist, since it needs their roots. The touch set arrives active and
        // the wheel set inactive, so the touch buttons are the starting state until this component
        // changes it.
        var schemes = controls.AddComponent<MobileControlSwitch>();
        schemes.TouchButtons = touch;
        schemes.SteeringWheel = wheel;
        var horn = Ui.Button(controls.Transform, "HornButton", "HORN", Hud, r => r.Anchor(Ui.BottomRight, new Vector2(-420, -60), new Vector2(170, 120)), fontSize: 36f);
        // Press and release are bound separately so the horn can sound for as long as it is held;
        // a single click event would give no moment to stop it.
        horn.OnPressed += ui.ITTruckHornPlay;
        horn.OnReleased += ui.ITTruckHornStop;

        // The clock, the goal and the hit line go under the main menu's banner while it shows at the top.
        var clearance = hud.AddComponent<TopBannerClearance>();
        // None of these three has a second or third place in the HudLayout below, so the two
        // components never position the same rectangle. Keep the lists apart when adding to
        // either.
        clearance.Add(timeBox.RectTransform);
        clearance.Add(goalBox.RectTransform);
        clearance.Add(cue.Backing.RectTransform);

        // Second places for windows narrower than 16:9, where the top and bottom rows would overlap.
        var layout = hud.AddComponent<HudLayout>();
        // The toggle drops under the camera button, whose bottom edge is at 152, and fills 196 to
        // 316; the orbit hint follows at 336. The horn rises to 330 from the bottom because the
        // gas pedal reaches 60 + 240 = 300.
        layout.AddNarrowPlace(toggle.GameObject.GetComponent<RectTransform>()!, Ui.TopRight, new Vector2(-32, 196));
        layout.AddNarrowPlace(orbit.RectTransform, Ui.TopRight, new Vector2(-32, 336));
        layout.AddNarrowPlace(hitBar.RectTransform, Ui.TopLeft, new Vector2(32, 300));
        layout.AddNarrowPlace(speedBox.RectTransform, Ui.MiddleLeft, new Vector2(32, 20));
        layout.AddNarrowPlace(horn.GameObject.GetComponent<RectTransform>()!, Ui.BottomRight, new Vector2(-48, -330));

        // Third places for a short canvas (a large UI size): the horn above the brake, the orbit hint under the
        // goal, the hit counter under the pause button (above the wheel), the speedometer back between the hands' controls.
        layout.AddShortPlace(horn.GameObject.GetComponent<RectTransform>()!, Ui.BottomRight, new Vector2(-230, -282));
        // The numbers rest on the neighbours' edges. The horn sits 282 up, above the brake's top
        // at 60 + 190 = 250, with their right edges in line at 230. The orbit hint starts 10 below
        // the goal's edge at 214, and the hit counter starts 40 below the pause button's edge at
        // 152.
        layout.AddShortPlace(orbit.RectTransform, Ui.TopCentre, new Vector2(0, 224));
        layout.AddShortPlace(hitBar.RectTransform, Ui.TopLeft, new Vector2(32, 192));
        layout.AddShortPlace(speedBox.RectTransform, Ui.BottomCentre, new Vector2(0, -28));

        // ---- refuelling ----
        var refuel = Ui.Button(root, "ITFuelBtn", "REFUEL", Green, r => r.Anchor(Ui.MiddleRight, new Vector2(-80, 0), new Vector2(300, 140)), gm.ITRefuelTruck, fontSize: 52f);
        // This button and the fuel bar are children of the canvas, not of the HUD, so hiding the
        // HUD's children does not reach them. That is why HudTidy is given both separately further
        // down.
        refuel.GameObject.SetActive(false);
        gm.ITFuelBtn = refuel.GameObject;
        var fuelBar = Ui.Box(root, "ITFuelBar", Hud, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -210), new Vector2(760, 110)), 26f);
        Ui.Label(fuelBar.Transform, "Caption", "FUEL", 30f, Muted, r => r.Anchor(Ui.TopCentre, new Vector2(0, 8), new Vector2(700, 34)));
        Ui.Box(fuelBar.Transform, "Track", new Color(1f, 1f, 1f, 0.15f), r => r.Anchor(Ui.BottomCentre, new Vector2(0, -18), new Vector2(700, 40)), 12f);
        // Covers the track exactly and is made after it, so the green grows over the pale strip
        // from a fill of 0. The bar's box stands 210 above the bottom edge to clear the
        // speedometer, whose top is at 28 + 150 = 178.
        var fill = Ui.Box(fuelBar.Transform, "ITFuelFillBar", Green, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -18), new Vector2(700, 40)), 12f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fuelBar.GameObject.SetActive(false);
        gm.ITFuelBar = fuelBar.GameObject;
        gm.ITFuelFillBar = fill;

        // ---- panels ----
        var panels = Ui.Canvas("PlayPanels", 10).Transform;

        // The hand-overs' switch: it still catches the pointer while on, but the veil after it does the drawing.
        var fade = Ui.Box(panels, "ITFadeImage", Color.Black with { A = 0f }, r => r.Stretch());
        fade.GameObject.SetActive(false);
        gm.ITFadeImage = fade.GameObject;
        var veilRoot = Ui.Fill(panels, "HandoverVeil");
        var veil = veilRoot.AddComponent<HandoverVeil>();
        veil.Fade = fade.GameObject;
        // Starts clear and lets the pointer through, because blocking is the job of ITFadeImage.
        // The with expression makes a changed copy, so HandoverVeil.Cover keeps its own alpha.
        veil.Curtain = Ui.Box(veilRoot.Transform, "Curtain", HandoverVeil.Cover with { A = 0f }, r => r.Stretch());
        veil.Curtain.RaycastTarget = false;
        veil.Caption = Ui.Label(veilRoot.Transform, "Caption", "", 80f, Paper, r => r.Anchor(Ui.Centre, Vector2.Zero, new Vector2(1500, 200)));
        veil.Caption.RaycastTarget = false;

        // Ui.Dialog gives back the dialog's root and its card. Contents go under the card and are
        // placed from its edges, while the root is what gets stored, shown and hidden. The other
        // dialogs follow the same pattern.
        var (instruction, icard) = Ui.Dialog(panels, "ITLevelInstructionPannel", new Vector2(1100, 560), "MISSION", Amber);
        gm.ITLevelInstructionPannel = instruction;
        var caption = Ui.Label(icard, "LevelCaption", "", 32f, Muted, r => r.Anchor(Ui.TopCentre, new Vector2(0, 112), new Vector2(600, 36)));
        instruction.AddComponent<LevelCaption>().Label = caption;
        gm.ITLevelInstructionDescription = Ui.Label(icard, "ITLevelInstructionDescription", "", 48f, Paper,
            r => r.Anchor(Ui.TopCentre, new Vector2(0, 170), new Vector2(980, 220)), TextAlignment.Top);
        var ok = Ui.Button(icard, "ITOkButton", "OK", Amber, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -44), new Vector2(320, 110)), gm.HideInstructionPanel, Ink, 52f);
        // The mission cannot be dismissed by a press until something enables this button through
        // gm.ITOkButton. PlayKeys holds the same button.
        ok.Interactable = false;
        gm.ITOkButton = ok;

        var (timeOut, tcard) = Ui.Dialog(panels, "ITGetMoreTimePanel", new Vector2(1000, 620), "TIME UP!", Red);
        // The 60 seconds are only words, here and on the button below. The amount is decided by
        // the methods bound to the buttons, so the wording has to be changed along with them.
        Ui.Label(tcard, "Text", "YOUR VEHICLE HAS STOPPED. TAKE 60 MORE SECONDS?", 40f, Paper, r => r.Anchor(Ui.TopCentre, new Vector2(0, 140), new Vector2(880, 110)));
        // The two offers are 400 wide and centred at -220 and 220, which leaves 40 between them
        // and 80 to each side of the 1000-wide card.
        var video = Ui.Button(tcard, "ITShowVideoAdForTime", "WATCH VIDEO", Blue, r => r.Anchor(Ui.TopCentre, new Vector2(-220, 290), new Vector2(400, 110)), gm.ITShowVideoAdForTime);
        var extra = Ui.Button(tcard, "ITGetExtraTime", "+60 SECONDS", Green, r => r.Anchor(Ui.TopCentre, new Vector2(220, 290), new Vector2(400, 110)), gm.ITGetExtraTime);
        var giveUp = Ui.Button(tcard, "ITSkipTime", "GIVE UP", Slate, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -44), new Vector2(400, 100)), gm.ITSkipTime);
        timeOut.SetActive(false);
        gm.ITGetMoreTimePanel = timeOut;

        var (pausePanel, pcard) = Ui.Dialog(panels, "ITPausePanel", new Vector2(900, 620), "PAUSED", Amber);
        var resume = Ui.Button(pcard, "ResumeButton", "RESUME", Green, r => r.Anchor(Ui.TopCentre, new Vector2(0, 150), new Vector2(560, 110)), ui.ITOnResumeButtonClick);
        var pRetry = Ui.Button(pcard, "RetryButton", "RETRY", Blue, r => r.Anchor(Ui.TopCentre, new Vector2(-145, 285), new Vector2(270, 100)), ui.ITOnRetyButtonClick);
        var pMenu = Ui.Button(pcard, "MenuButton", "MENU", Slate, r => r.Anchor(Ui.TopCentre, new Vector2(145, 285), new Vector2(270, 100)), ui.ITOnMenuButtonClick);
        Ui.Label(pcard, "ControlsCaption", "DRIVING CONTROLS", 30f, Muted, r => r.Anchor(Ui.TopCentre, new Vector2(0, 420), new Vector2(700, 40)));
        // The amber outline behind the scheme in use, as on the settings page.
        var touchMark = Ui.Box(pcard, "TouchSchemeMark", Amber, r => r.Anchor(Ui.TopCentre, new Vector2(-145, 469), new Vector2(282, 112)), 28f);
        var wheelMark = Ui.Box(pcard, "WheelSchemeMark", Amber, r => r.Anchor(Ui.TopCentre, new Vector2(145, 469), new Vector2(282, 112)), 28f);
        touchMark.RaycastTarget = false;
        wheelMark.RaycastTarget = false;
        var marks = pausePanel.AddComponent<SchemeMarks>();
        // SchemeMarks gets both marks, and nothing in Build picks which one shows.
        marks.TouchMark = touchMark.GameObject;
        marks.WheelMark = wheelMark.GameObject;
        var touchScheme = Ui.Button(pcard, "TouchSchemeButton", "BUTTONS", Slate, r => r.Anchor(Ui.TopCentre, new Vector2(-145, 475), new Vector2(270, 100)), () => ui.ITOnControlChangeButtonClicked(ITPlayUI.TouchButtons), fontSize: 36f);
        var wheelScheme = Ui.Button(pcard, "WheelSchemeButton", "WHEEL", Slate, r => r.Anchor(Ui.TopCentre, new Vector2(145, 475), new Vector2(270, 100)), () => ui.ITOnControlChangeButtonClicked(ITPlayUI.SteeringWheel), fontSize: 36f);
        pausePanel.SetActive(false);
        // The only dialog handed to ITPlayUI, which also has the handlers for pause and resume;
        // the other four go to GameManager.
        ui.ITPausePanel = pausePanel;

        var (complete, ccard) = Ui.Dialog(panels, "ITLevelCompletePannel", new Vector2(1000, 680), "LEVEL COMPLETE", Green);
        Ui.Label(ccard, "RewardCaption", "REWARD", 34f, Muted, r => r.Anchor(Ui.TopCentre, new Vector2(0, 140), new Vector2(600, 44)));
        gm.ITLevelRewardText = Ui.Label(ccard, "ITLevelRewardText", "0", 96f, Amber, r => r.Anchor(Ui.TopCentre, new Vector2(0, 186), new Vector2(600, 110)), outline: true);
        var doubleCoins = Ui.Button(ccard, "ITRewardedVideoButton", "DOUBLE COINS (VIDEO)", Blue, r => r.Anchor(Ui.TopCentre, new Vector2(0, 330), new Vector2(620, 100)), gm.ShowRewardedAdForCoins, fontSize: 36f);
        // This field takes the whole object, so the offer can be taken off the panel, while
        // ITNextButton below takes the Button itself.
        gm.ITRewardedVideoButton = doubleCoins.GameObject;
        var cMenu = Ui.Button(ccard, "MenuButton", "MENU", Slate, r => r.Anchor(Ui.BottomCentre, new Vector2(-300, -44), new Vector2(260, 110)), ui.ITOnMenuButtonClick);
        var cRetry = Ui.Button(ccard, "RetryButton", "RETRY", Blue, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -44), new Vector2(260, 110)), ui.ITOnRetyButtonClick);
        // Also the button first selected when the panel's FocusScope is set up below, so the
        // keyboard starts on going forward. On the fail panel that place goes to RETRY.
        var next = Ui.Button(ccard, "ITNextButton", "NEXT", Amber, r => r.Anchor(Ui.BottomCentre, new Vector2(300, -44), new Vector2(260, 110)), ui.ITOnNextButtonClick, Ink);
        gm.ITNextButton = next;
        complete.SetActive(false);
        gm.ITLevelCompletePannel = complete;

        var (fail, fcard) = Ui.Dialog(panels, "ITLevelFailPannel", new Vector2(1000, 620), "LEVEL FAILED", Red);
        var reason = Ui.Label(fcard, "Reason", "", 44f, Amber, r => r.Anchor(Ui.TopCentre, new Vector2(0, 128), new Vector2(900, 60)));
        // The line starts empty, so the panel shows no reason until one is written to it. The
        // component sits on the dialog's root and therefore goes on and off with the panel.
        fail.AddComponent<FailureReason>().Line = reason;
        Ui.Label(fcard, "Text", "TRY AGAIN, OR SKIP THE LEVEL WITH A VIDEO.", 32f, Paper, r => r.Anchor(Ui.TopCentre, new Vector2(0, 200), new Vector2(920, 50)));
        var skip = Ui.Button(fcard, "SkipLevelButton", "SKIP LEVEL (VIDEO)", Blue, r => r.Anchor(Ui.TopCentre, new Vector2(0, 286), new Vector2(620, 100)), gm.ShowRewardedAdForSkipLevel, fontSize: 36f);
        var fMenu = Ui.Button(fcard, "MenuButton", "MENU", Slate, r => r.Anchor(Ui.BottomCentre, new Vector2(-160, -44), new Vector2(280, 110)), ui.ITOnMenuButtonClick);
        var fRetry = Ui.Button(fcard, "RetryButton", "RETRY", Amber, r => r.Anchor(Ui.BottomCentre, new Vector2(160, -44), new Vector2(280, 110)), ui.ITOnRetyButtonClick, Ink);
        fail.SetActive(false);
        gm.ITLevelFailPannel = fail;
        // Done after all five cards have their contents. A new dialog has to be added here, and to
        // the focus and banner lists below if it needs them.
        foreach (var dialog in new[] { instruction, timeOut, pausePanel, complete, fail })
            Ui.FitDialog(dialog);

        // The arrows and Enter (or the pad) reach every panel's buttons. The instruction's OK already has
        // Enter, and Esc keeps its own job here (pause and resume), so these scopes take no Cancel.
        foreach (var (dialog, first) in new[] { (timeOut, extra), (pausePanel, resume), (complete, next), (fail, fRetry) })
            dialog.AddComponent<FocusScope>().FirstSelected = first;

        // The outcome panels, the pause panel and the instruction (after the loading panel) open with the
        // panel banner under them: they sit in the room above it.
        foreach (var dialog in new[] { complete, fail, pausePanel, instruction })
        {
            var room = dialog.AddComponent<BannerRoom>();
            // Relies on Ui.Dialog naming the two children "Card" and "CardEdge": under another
            // name Find has nothing to return and building the screen fails here. Both are passed
            // on because the edge has to stay around the card when it moves.
            room.Card = dialog.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>();
            room.Edge = dialog.Transform.Find("CardEdge")!.GameObject.GetComponent<RectTransform>();
        }

        // From the moment a level is decided, only pause is left of the driving screen (until a panel opens).
        var tidy = canvas.AddComponent<HudTidy>();
        tidy.Hud = hud;
        // The pause button is a child of the HUD, so it has to be named as the exception to what
        // is hidden.
        tidy.Keep = pause.GameObject;
        tidy.Also.Add(refuel.GameObject);
        tidy.Also.Add(fuelBar.GameObject);

        var keys = canvas.AddComponent<PlayKeys>();
        // PlayKeys is given buttons, not the manager methods behind them. If one of these four is
        // replaced, the new button must be passed here or the key keeps the old one.
        keys.Ok = ok;
        keys.Pause = pause;
        keys.Resume = resume;
        keys.Horn = horn;

        // The loading overlay covers everything, panels included.
        var loadingCanvas = Ui.Canvas("PlayLoading", 20).Transform;
        // Alpha 1 hides the scene completely while the level loads, unlike the see-through boxes
        // of the HUD.
        var loading = Ui.Box(loadingCanvas, "ITLoadingPanel", new Color(0.05f, 0.06f, 0.09f, 1f), r => r.Stretch());
        Ui.Label(loading.Transform, "Title", "HAULROAD", 120f, Amber, r => r.Anchor(Ui.Centre, new Vector2(0, -140), new Vector2(1000, 150)));
        Ui.Label(loading.Transform, "Text", "LOADING...", 44f, Paper, r => r.Anchor(Ui.Centre, new Vector2(0, 10), new Vector2(800, 60)));
        Ui.Box(loading.Transform, "Track", new Color(1f, 1f, 1f, 0.15f), r => r.Anchor(Ui.Centre, new Vector2(0, 100), new Vector2(900, 30)), 15f);
        // Lies exactly over the track and grows from a fill of 0: at 0.25 it covers 225 of the 900
        // units.
        var bar = Ui.Box(loading.Transform, "Progress", Amber, r => r.Anchor(Ui.Centre, new Vector2(0, 100), new Vector2(900, 30)), 15f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        loading.GameObject.AddComponent<LoadingProgress>().Bar = bar;
        // Over the panels it holds the keyboard and pad back from them, as it blocks the pointer.
        loading.GameObject.AddComponent<FocusScope>();
        // The overlay is not switched off here, so it has to be hidden later through this field.
        gm.ITLoadingPanel = loading.GameObject;

        return new PlayUiRefs
        {
            Canvas = canvas,
            Hud = hud,
            PauseButton = pause,
            HornButton = horn,
            ControlToggleButton = toggle,
            RefuelButton = refuel,
            ExtraTimeButton = extra,
            VideoForTimeButton = video,
            GiveUpButton = giveUp,
            ResumeButton = resume,
            PauseRetryButton = pRetry,
            PauseMenuButton = pMenu,
            TouchSchemeButton = touchScheme,
            WheelSchemeButton = wheelScheme,
            CompleteMenuButton = cMenu,
            CompleteRetryButton = cRetry,
            DoubleCoinsButton = doubleCoins,
            FailMenuButton = fMenu,
            FailRetryButton = fRetry,
            SkipLevelButton = skip,
            TouchControls = touch,
            WheelControls = wheel,
            LoadingBar = bar,
            GoalText = goal,
            GoalPanel = goalBox.GameObject,
            SpeedText = speed,
            SpeedDial = dial,
        };
    }

    /// <summary>
    /// Puts the steering arrows at the left and the pedals at the right, gives all four to
    /// TouchButtonControls and returns their root, left active. The pedals repeat the places, sizes
    /// and colours used in BuildSteeringWheel; change both together, or the pedals jump when the
    /// player switches scheme.
    /// </summary>
    private static GameObject BuildTouchButtons(Transform parent)
    {
        var set = Ui.Fill(parent, "TouchButtons");
        var controls = set.AddComponent<TouchButtonControls>();
        controls.Left = Ui.Button(set.Transform, "Left", "<", Hud, r => r.Anchor(Ui.BottomLeft, new Vector2(48, -60), new Vector2(190, 190)), fontSize: 96f);
        // The offset is the left arrow's 48 margin plus its width of 190 plus a gap of 30.
        controls.Right = Ui.Button(set.Transform, "Right", ">", Hud, r => r.Anchor(Ui.BottomLeft, new Vector2(268, -60), new Vector2(190, 190)), fontSize: 96f);
        // The gas pedal takes 48 + 170 = 218 from the right edge, so the brake at 230 leaves 12
        // between them.
        controls.Brake = Ui.Button(set.Transform, "Brake", "BRAKE", new Color(0.6f, 0.16f, 0.14f, 0.85f), r => r.Anchor(Ui.BottomRight, new Vector2(-230, -60), new Vector2(170, 190)), fontSize: 34f);
        controls.Gas = Ui.Button(set.Transform, "Gas", "GAS", new Color(0.14f, 0.5f, 0.22f, 0.85f), r => r.Anchor(Ui.BottomRight, new Vector2(-48, -60), new Vector2(170, 240)), fontSize: 40f);
        return set;
    }

    /// <summary>
    /// Makes the wheel at the left and its own pair of pedals at the right, and returns the root
    /// switched off, so it does not overlap the touch buttons in the same corner.
    /// </summary>
    private static GameObject BuildSteeringWheel(Transform parent)
    {
        var set = Ui.Fill(parent, "SteeringWheel");
        var controls = set.AddComponent<SteeringWheelControls>();
        // A corner radius of half the side turns the square into a circle: 180 for 360 here, 60
        // for 120 on the hub and 32 for 64 on the knob. Resizing one means changing its radius
        // too.
        var rim = Ui.Box(set.Transform, "Wheel", new Color(0.1f, 0.12f, 0.15f, 0.8f), r => r.Anchor(Ui.BottomLeft, new Vector2(48, -48), new Vector2(360, 360)), 180f);
        var hub = Ui.Box(rim.Transform, "Hub", new Color(0.3f, 0.34f, 0.4f, 0.9f), r => r.Anchor(Ui.Centre, Vector2.Zero, new Vector2(120, 120)), 60f);
        // The hub and the knob let the pointer through, so a drag that begins on them still lands
        // on the rim, which carries the SteeringWheel component.
        hub.RaycastTarget = false;
        // Starts straight above the centre. Its far edge is at 130 + 32 = 162, inside the rim's
        // 180, and its near edge at 98 stays clear of the hub's 60.
        var knob = Ui.Box(rim.Transform, "Knob", Amber, r => r.Anchor(Ui.Centre, new Vector2(0, -130), new Vector2(64, 64)), 32f);
        knob.RaycastTarget = false;
        var wheel = rim.GameObject.AddComponent<SteeringWheel>();
        wheel.Knob = knob.RectTransform;
        controls.Wheel = wheel;
        controls.Brake = Ui.Button(set.Transform, "Brake", "BRAKE", new Color(0.6f, 0.16f, 0.14f, 0.85f), r => r.Anchor(Ui.BottomRight, new Vector2(-230, -60), new Vector2(170, 190)), fontSize: 34f);
        controls.Gas = Ui.Button(set.Transform, "Gas", "GAS", new Color(0.14f, 0.5f, 0.22f, 0.85f), r => r.Anchor(Ui.BottomRight, new Vector2(-48, -60), new Vector2(170, 240)), fontSize: 40f);
        set.SetActive(false);
        return set;
    }
}
