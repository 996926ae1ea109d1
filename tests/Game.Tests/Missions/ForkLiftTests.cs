/*
 * Tests loading two pallets onto a truck with the forklift, and the keys that hold its lift
 * buttons. Start assembles the mission from plain objects around a ForkLiftControl, wires the
 * buttons and steps once. A round then goes in a fixed order: the pallet zone, lifting to the top,
 * the load point at the truck, lowering, and the cargo zone; tests may skip a stage by setting its
 * result directly. ForkLiftControl.palletCounter carries progress between rounds and picks which
 * ground and truck pallet is used. The key tests need no play scene, only two buttons and a
 * ForkLiftKeys component.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Tests.Gameplay;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Missions;

/// <summary>
/// The forklift's loading on the bare play scene at level 2: a lifter that climbs from 0 to 0.05 (five
/// steps), the mission's objects as plain objects, the zones as tagged objects handed to the rules.
/// </summary>
public sealed class ForkLiftTests
{
    private const float Top = 0.05f;
    private const float Bottom = 0f;

    /// <summary>
    /// Owns the harness: disposing the fixture disposes the scene, so tests hold it with a using
    /// declaration.
    /// </summary>
    private sealed record Fixture(GameHarness H, GameManager Gm, GameObject Forklift, ForkLiftControl Lift, Button Up, Button Down) : IDisposable
    {
        /// <summary>
        /// Height is local to the mast, so moving the forklift to a marker or letting it settle on
        /// its wheels does not change it.
        /// </summary>
        public float Height => Lift.lifter!.Transform.LocalPosition.Y;

        public bool Kinematic => Forklift.GetComponent<Rigidbody>()!.IsKinematic;

        public bool EngineOn => Forklift.GetComponent<VehicleController>()!.IsEngineRunning;

        /// <summary>
        /// Counts lines equal to the whole text, which lets a test use the number of "AA" lines as
        /// the number of lowering steps.
        /// </summary>
        public int Count(string line) => H.LogLines.Count(l => l == line);

        public void Dispose() => H.Dispose();
    }

    private static Fixture Start(int level = 2)
    {
        var h = BarePlayScene.Start(level);
        var gm = GameManager.Instance!;
        var forklift = gm.ITL2Forklifter!;
        // Switched on here whatever the level, so that the component added later runs its start
        // logic.
        forklift.SetActive(true);
        var t = new GameObject("ForkliftMission").Transform;
        GameObject Obj(string name, bool active, Transform? parent = null)
        {
            var go = new GameObject(name, parent ?? t);
            go.SetActive(active);
            return go;
        }

        GameObject Marker(string name, float x, float yaw)
        {
            var go = Obj(name, true);
            go.Transform.SetPositionAndRotation(new Vector3(x, 0.2f, 12f), MathUtil.YawDegrees(yaw));
            return go;
        }

        // Lifter, top and bottom share this parent, which makes their local heights directly
        // comparable.
        var mast = new GameObject("Mast", forklift.Transform).Transform;
        var lifter = Obj("Lifter", true, mast);
        // X and Z differ from the bottom marker's 0 and 1.2 on purpose of the check: after the
        // first drop the lifter must match that marker in full, not just in height.
        lifter.Transform.LocalPosition = new Vector3(0.3f, Bottom, 1.5f);
        var top = Obj("TopPosition", true, mast);
        top.Transform.LocalPosition = new Vector3(0f, Top, 0f);
        var bottom = Obj("BottomPosition", true, mast);
        bottom.Transform.LocalPosition = new Vector3(0f, Bottom, 1.2f);

        // The buttons hang beside the driving controls, not under them, because the rules hide the
        // controls at the moment they offer a lift button.
        Button LiftButton(string name) => Obj(name, false, gm.ITControlButton!.Transform.Parent).AddComponent<Button>();
        var up = LiftButton("LiftUpButton");
        var down = LiftButton("LiftDowButton");

        var flight = Obj("CameraAnimation", false);
        var animation = flight.AddComponent<ITLevelEndAnimation>();
        animation.ITFireWorks = Obj("FlightFireworks", false);

        var lift = forklift.AddComponent<ForkLiftControl>();
        lift.CameraDistance = 6.5f;
        lift.CameraHeight = 2.75f;
        lift.lifter = lifter;
        lift.TopPosition = top;
        lift.BottomPosition = bottom;
        lift.MiniCamera = Obj("MiniCamera", false);
        lift.MiniCameraUI = Obj("MiniCameraUI", false);
        // Two ground pallets and two truck pallets, both indexed by palletCounter: round 0 uses
        // the first of each and round 1 the second.
        lift.PalletOnGround = [Obj("Ground0", true), Obj("Ground1", true)];
        lift.PalletOnFort = Obj("OnForks", false);
        lift.PalletOnTruck = [Obj("Truck0", false), Obj("Truck1", false)];
        lift.LiftUpButton = up.GameObject;
        lift.LiftDowButton = down.GameObject;
        lift.CameraAnimation = flight;
        lift.ForkLifterPosition02 = Marker("AtTruck", 40f, 90f);
        lift.ForkLifterPosition03 = Marker("Back", -20f, 270f);
        lift.CargoTruclCamera = Obj("CargoCamera", false);
        // The drop spots and the pointer begin visible, so the test of the start logic can see
        // them being hidden.
        lift.CargoLoadPoint = Obj("CargoLoadPoint", true);
        lift.TruckbackPointPoint = Obj("TruckbackPointPoint", true);
        lift.ITL11Pallet02Pointer = Obj("Pointer", true);
        // Connected by hand so that Press and Hold on a button reach the same handlers the lift
        // uses in play.
        up.OnPressed += lift.LiftUpPointerDown;
        up.OnReleased += lift.LiftUpPointerUp;
        down.OnPressed += lift.LiftDownPointerDown;
        down.OnReleased += lift.LiftDownPointerUp;
        // Runs the start logic after the references are assigned; the first test reads its results
        // without stepping again.
        h.Step();
        return new Fixture(h, gm, forklift, lift, up, down);
    }

    private static GameObject Zone(string tag) => new("Zone" + tag) { Tag = tag };

    /// <summary>Picks the pallet up at a "Palet" zone, as the forks meeting it would.</summary>
    private static GameObject PickUp(Fixture f)
    {
        var zone = Zone(ForkLiftControl.PalletTag);
        f.Lift.OnZoneEntered(zone);
        // The zone is destroyed by the pick-up, and the step lets that take effect before a test
        // looks at it.
        f.H.Step();
        return zone;
    }

    [Fact]
    public void Start_hides_the_drop_spots_and_the_pointer_and_sets_the_follow_cameras_chase()
    {
        using var f = Start();
        Assert.False(f.Lift.CargoLoadPoint!.ActiveSelf);
        Assert.False(f.Lift.TruckbackPointPoint!.ActiveSelf);
        Assert.False(f.Lift.ITL11Pallet02Pointer!.ActiveSelf);
        Assert.Equal(0, f.Lift.palletCounter);
        Assert.Equal(2, f.Lift.ITCurrentLevel);
        var camera = PlayerRegistry.ActiveCamera!.GetComponent<FollowCamera>()!;
        Assert.Equal(6.5f, camera.ChaseDistance);
        Assert.Equal(2.75f, camera.ChaseHeight);
    }

    [Fact]
    public void At_level_3_a_parked_forklift_still_sets_the_chase()
    {
        using var f = Start(3);
        var camera = PlayerRegistry.ActiveCamera!.GetComponent<FollowCamera>()!;
        Assert.Equal(6.5f, camera.ChaseDistance);
        Assert.Equal(2.75f, camera.ChaseHeight);
    }

    [Fact]
    public void A_pallet_pick_up_stops_the_forklift_puts_the_pallet_on_the_forks_and_offers_lift_up()
    {
        using var f = Start();
        // Shown first, so that finding it hidden afterwards proves that the pick-up closed it.
        f.Lift.MiniCamera!.SetActive(true);
        var zone = PickUp(f);

        // The log shows the counter used as the index: at 0, ground pallet 0 disappears and pallet
        // 1 stays.
        Assert.Contains("Counter :0", f.H.LogLines);
        Assert.False(EngineObject.IsAlive(zone));
        Assert.True(f.Kinematic);
        Assert.False(f.EngineOn);
        Assert.False(f.Gm.ITControlButton!.ActiveSelf);
        Assert.False(f.Lift.PalletOnGround[0]!.ActiveSelf);
        Assert.True(f.Lift.PalletOnGround[1]!.ActiveSelf);
        Assert.True(f.Lift.PalletOnFort!.ActiveSelf);
        Assert.True(f.Up.GameObject.ActiveSelf);
        Assert.True(f.Lift.CameraAnimation!.ActiveSelf);
        Assert.False(f.Lift.MiniCamera.ActiveSelf);
        Assert.False(PlayerRegistry.ActiveCamera!.ActiveSelf);
    }

    [Fact]
    public void Lifting_stops_on_release_resumes_and_hands_back_the_forklift_once_on_the_frame_it_reaches_the_top()
    {
        using var f = Start();
        PickUp(f);
        Assert.True(f.H.LogContains("Counter :0"));
        // Two frames of about 0.01 each raise the lifter from 0 to about 0.02, hence the range
        // from 0.015 to 0.025.
        f.H.Hold(f.Up, 2);
        var held = f.Height;
        Assert.InRange(held, 0.015f, 0.025f);
        Assert.True(ITSoundManager.Instance!.ITForkLifterSound is { IsPlaying: false });
        f.H.Step(5);
        Assert.Equal(held, f.Height);

        // Both buttons held below the top: the lifter rises and the lowering step is skipped.
        f.Down.GameObject.SetActive(true);
        f.Down.Press();
        f.Up.Press();
        Assert.True(ITSoundManager.Instance.ITForkLifterSound!.IsPlaying);
        var frames = 0;
        // The loop ends when the lift hides its button at the top. The limit of 20 frames turns a
        // lift that never arrives into a failed check instead of an endless loop.
        while (f.Up.GameObject.ActiveSelf && frames < 20)
        {
            var before = f.Height;
            f.H.Step();
            frames++;
            // The frame that reaches the top is left out, since on it the height may already be at
            // or past Top.
            if (f.Up.GameObject.ActiveSelf)
            {
                Assert.True(f.Height > before);
                Assert.True(f.Height < Top);
            }
        }

        Assert.Equal(0, f.Count("AA"));
        // The lifter stops on the first step at or above Top and is not snapped back, so it may
        // overshoot by up to one step; 1e-4 allows for rounding.
        Assert.InRange(f.Height, Top, Top + ForkLiftControl.LiftStep + 1e-4f);
        Assert.False(f.Lift.isLiftUp);
        Assert.False(f.Kinematic);
        Assert.True(f.EngineOn);
        Assert.True(f.Lift.TruckbackPointPoint!.ActiveSelf);
        Assert.True(f.Gm.ITControlButton!.ActiveSelf);
        Assert.True(PlayerRegistry.ActiveCamera!.ActiveSelf);
        Assert.False(f.Lift.CameraAnimation!.ActiveSelf);

        // At the top lift-up changes nothing; the still-held lift-down now lowers.
        f.Lift.isLiftUp = true;
        // Hidden again to detect a repeated handover: if reaching the top were handled twice, the
        // spot would reappear.
        f.Lift.TruckbackPointPoint.SetActive(false);
        var top = f.Height;
        f.H.Step();
        Assert.Equal(top - ForkLiftControl.LiftStep, f.Height, 4);
        Assert.Equal(1, f.Count("AA"));
        Assert.False(f.Lift.TruckbackPointPoint.ActiveSelf);
    }

    [Fact]
    public void At_the_truck_the_forklift_is_placed_and_lowering_stops_one_step_under_the_bottom_with_no_drop_zone_met()
    {
        using var f = Start();
        // Puts the lifter at the top directly instead of lifting it, keeping X and Z as they are.
        f.Lift.lifter!.Transform.LocalPosition = f.Lift.lifter.Transform.LocalPosition with { Y = Top };
        f.Lift.TruckbackPointPoint!.SetActive(true);
        f.Lift.OnZoneEntered(Zone(ForkLiftControl.LoadPointTag));
        f.H.Step();

        var at = f.Lift.ForkLifterPosition02!.Transform;
        Assert.Equal(at.Position, f.Forklift.Transform.Position);
        // For unit quaternions a dot product near 1 means the same rotation; exact equality could
        // fail on rounding.
        Assert.True(Quaternion.Dot(at.Rotation, f.Forklift.Transform.Rotation) > 0.9999f);
        Assert.True(f.Kinematic);
        Assert.False(f.EngineOn);
        Assert.False(f.Lift.TruckbackPointPoint.ActiveSelf);
        Assert.True(f.Lift.CargoLoadPoint!.ActiveSelf);
        Assert.True(f.Lift.CameraAnimation!.ActiveSelf);
        Assert.True(f.Lift.ITL11Pallet02Pointer!.ActiveSelf);
        Assert.False(f.Gm.ITControlButton!.ActiveSelf);

        // Thirty frames is far more than needed. Without a stop the lifter would end near 0.05 -
        // 0.30 = -0.25.
        f.H.Hold(f.Down, 30);
        Assert.InRange(f.Height, Bottom - ForkLiftControl.LiftStep - 1e-4f, Bottom);
        // Five steps of 0.01 bring 0.05 to 0, but rounding can leave it a hair above, which allows
        // a sixth step down to about -0.01.
        Assert.InRange(f.Count("AA"), 5, 6);
        // Reaching the bottom does not finish the drop: the button stays and no pallet appears on
        // the truck until the cargo zone is met.
        Assert.True(f.Down.GameObject.ActiveSelf);
        Assert.True(f.Lift.PalletOnTruck.All(p => !p!.ActiveSelf));
    }

    /// <summary>
    /// Only the mini camera tag shows the view. The other rows make sure that entering or leaving
    /// an unrelated zone never turns it on.
    /// </summary>
    [Theory]
    [InlineData(ForkLiftControl.MiniCameraTag, true, false)]
    [InlineData("Untagged", false, false)]
    [InlineData(Player.FinishTag, false, false)]
    public void The_mini_camera_is_shown_inside_its_zone_and_hidden_on_leaving_it(string tag, bool shownInside, bool shownAfter)
    {
        using var f = Start();
        var zone = Zone(tag);
        f.Lift.OnZoneEntered(zone);
        Assert.Equal(shownInside, f.Lift.MiniCamera!.ActiveSelf);
        Assert.Equal(shownInside, f.Lift.MiniCameraUI!.ActiveSelf);
        f.Lift.OnZoneLeft(zone);
        Assert.Equal(shownAfter, f.Lift.MiniCamera.ActiveSelf);
        Assert.Equal(shownAfter, f.Lift.MiniCameraUI.ActiveSelf);
    }

    [Fact]
    public void After_the_first_drop_the_cargo_shot_runs_on_real_time_and_the_fade_on_game_time()
    {
        using var f = Start();
        PickUp(f);
        f.Lift.OnZoneEntered(Zone(ForkLiftControl.LoadPointTag));
        f.H.Step();
        // Lowering is left pressed, so the cargo zone itself has to clear the flag and hide the
        // button.
        f.Down.Press();
        f.Lift.OnZoneEntered(Zone(ForkLiftControl.CargoLoadTag));
        f.H.Step();

        Assert.False(f.Lift.isLiftDown);
        Assert.False(f.Down.GameObject.ActiveSelf);
        Assert.False(f.Lift.CargoLoadPoint!.ActiveSelf);
        Assert.False(f.Lift.PalletOnFort!.ActiveSelf);
        Assert.True(f.Lift.PalletOnTruck[0]!.ActiveSelf);
        Assert.False(f.Lift.PalletOnTruck[1]!.ActiveSelf);
        Assert.True(f.Lift.CargoTruclCamera!.ActiveSelf);
        Assert.False(f.Lift.CameraAnimation!.ActiveSelf);

        // Paused: the 7 real seconds still pass, the 2 game seconds that follow do not.
        Time.TimeScale = 0f;
        f.H.StepSeconds(6.8f);
        Assert.False(f.Gm.ITFadeImage!.ActiveSelf);
        // 6.8 + 0.4 = 7.2 real seconds, just past the seven-second wait, so the fade starts
        // although game time stands still.
        f.H.StepSeconds(0.4f);
        Assert.True(f.Gm.ITFadeImage.ActiveSelf);
        // Five more real seconds change nothing, which shows that the wait after the fade runs on
        // game time.
        f.H.StepSeconds(5f);
        Assert.True(f.Lift.CargoTruclCamera.ActiveSelf);
        Time.TimeScale = 1f;
        f.H.StepSeconds(2.1f);

        // Released two game seconds ago, the body has settled a little under the marker since.
        var back = f.Lift.ForkLifterPosition03!.Transform;
        Assert.True(Vector2.Distance(new(back.Position.X, back.Position.Z), new(f.Forklift.Transform.Position.X, f.Forklift.Transform.Position.Z)) < 0.01f);
        Assert.False(f.Lift.CargoTruclCamera.ActiveSelf);
        Assert.False(f.Kinematic);
        Assert.True(f.EngineOn);
        Assert.Equal(f.Lift.BottomPosition!.Transform.LocalPosition, f.Lift.lifter!.Transform.LocalPosition);
        Assert.True(PlayerRegistry.ActiveCamera!.ActiveSelf);
        Assert.True(f.Gm.ITFadeImage.ActiveSelf);
        // The counter is still 0 while the fade is up. It goes to 1 only when the fade ends,
        // together with the return of the driving controls.
        Assert.Equal(0, f.Lift.palletCounter);

        f.H.StepSeconds(2.1f);
        Assert.False(f.Gm.ITFadeImage.ActiveSelf);
        Assert.Equal(1, f.Lift.palletCounter);
        Assert.True(f.Gm.ITControlButton!.ActiveSelf);
    }

    [Fact]
    public void The_second_drop_lights_the_fireworks_and_completes_the_level_after_three_real_seconds()
    {
        using var f = Start();
        // Stands for a finished first round, so the pick-up and drop below work on index 1 and the
        // drop counts as the last one.
        f.Lift.palletCounter = 1;
        PickUp(f);
        Assert.True(f.H.LogContains("Counter :1"));
        Assert.False(f.Lift.PalletOnGround[1]!.ActiveSelf);
        f.Lift.OnZoneEntered(Zone(ForkLiftControl.LoadPointTag));
        f.H.Step();
        f.Lift.OnZoneEntered(Zone(ForkLiftControl.CargoLoadTag));
        f.H.Step();

        Assert.True(f.Lift.PalletOnTruck[1]!.ActiveSelf);
        Assert.True(f.Gm.ITControlButton!.ActiveSelf);
        Assert.True(f.Lift.CameraAnimation!.GetComponent<ITLevelEndAnimation>()!.ITFireWorks!.ActiveSelf);
        Time.TimeScale = 0f;
        // With game time stopped, 2.8 seconds is too early and 3.2 is enough, so the three-second
        // wait must run on real time.
        f.H.StepSeconds(2.8f);
        Assert.False(f.Gm.ITLevelEndCameraAnimation!.ActiveSelf);
        f.H.StepSeconds(0.4f);
        Assert.True(f.Gm.ITLevelEndCameraAnimation.ActiveSelf);
        Time.TimeScale = 1f;
        f.H.StepSeconds(15f);
        Assert.True(f.Gm.ITLevelCompletePannel!.ActiveSelf);
        // The last drop does not raise the counter and shows no fade, unlike the first. A further
        // raise would index past the two pallets.
        Assert.Equal(1, f.Lift.palletCounter);
        Assert.False(f.Gm.ITFadeImage!.ActiveSelf);
    }

    [Fact]
    public void A_held_lift_stands_still_while_the_game_is_paused_and_moves_on_after()
    {
        using var f = Start();
        PickUp(f);
        f.Up.Press();
        f.H.Step();
        var held = f.Height;
        Time.TimeScale = 0f;
        // If lifting ignored the time scale, thirty frames would carry the lifter to the top. The
        // button stays pressed, so movement resumes without a new press.
        f.H.Step(30);
        Assert.Equal(held, f.Height);
        Time.TimeScale = 1f;
        f.H.Step();
        Assert.True(f.Height > held);
    }

    [Fact]
    public void Without_a_sound_holder_the_lift_buttons_still_set_their_flags()
    {
        using var f = Start();
        // The step after this call completes the removal and leaves the static Instance null,
        // which the four button handlers must cope with.
        EngineObject.Destroy(ITSoundManager.Instance!.GameObject);
        f.H.Step();
        Assert.Null(ITSoundManager.Instance);
        f.Lift.LiftUpPointerDown();
        f.Lift.LiftDownPointerDown();
        // Both flags can be set together; the handlers do not cancel each other, and the choice
        // between up and down is made when the lifter moves.
        Assert.True(f.Lift.isLiftUp && f.Lift.isLiftDown);
        f.Lift.LiftUpPointerUp();
        f.Lift.LiftDownPointerUp();
        Assert.False(f.Lift.isLiftUp || f.Lift.isLiftDown);
    }
}

public sealed class ForkLiftKeyTests : MissionTest
{
    [Fact]
    public void A_held_lift_key_holds_its_button_from_when_it_shows_and_the_game_runs_until_the_key_is_let_go()
    {
        var up = new GameObject("LiftUpButton").AddComponent<Button>();
        var down = new GameObject("LiftDowButton").AddComponent<Button>();
        // Only the up button starts hidden, because the test needs the key to be down before its
        // button can be pressed.
        up.GameObject.SetActive(false);
        var keys = new GameObject("Keys").AddComponent<ForkLiftKeys>();
        keys.Up = up;
        keys.Down = down;
        var presses = 0;
        up.OnPressed += () => presses++;

        Input.SetButton(InputButton.LiftUp, true);
        Steps(3);
        Assert.False(up.IsPressed);
        up.GameObject.SetActive(true);
        // The button is visible now but the game is paused, so the held key must still not press
        // it.
        Time.TimeScale = 0f;
        Steps(2);
        Assert.False(up.IsPressed);
        Time.TimeScale = 1f;
        // Three frames with the key held give one press: the keys press a button on the change to
        // held, not on each frame.
        Steps(3);
        Assert.True(up.IsPressed);
        Assert.False(down.IsPressed);
        Assert.Equal(1, presses);

        // One step is enough for the release to reach the button, so the lift does not go on
        // moving after the key is let go.
        Input.SetButton(InputButton.LiftUp, false);
        Steps(1);
        Assert.False(up.IsPressed);
        Input.SetButton(InputButton.LiftDown, true);
        Steps(1);
        Assert.True(down.IsPressed);
    }
}
