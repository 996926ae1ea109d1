/*
 * Exercises the on-screen driving controls and their route into DriverInput. The constructor
 * builds a canvas with both control sets, touch buttons and steering wheel, and the static
 * MobileControls.ControlType decides which one is shown. Tests press buttons directly or send
 * pointer events at the screen position of an element, then read the resulting steer, throttle and
 * brake. A second class measures that the camera and controls together allocate no memory once
 * warmed up.
 */
using System.Numerics;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.VehicleKit.Tests;

public sealed class ControlsTests : KitTest
{
    private readonly MobileControlsLayout layout;

    /// <summary>
    /// The base constructor runs first and boots the engine, so the canvas built here belongs to a
    /// fresh run for each test.
    /// </summary>
    public ControlsTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        layout = MobileControlsBuilder.Build(canvas.Transform);
        Runtime.Step(Frame);
    }

    private GameObject TouchSet => layout.Touch.GameObject;

    private GameObject WheelSet => layout.Wheel.GameObject;

    [Theory]
    [InlineData(MobileControlType.SteeringWheel, false, true)]
    [InlineData(MobileControlType.TouchButtons, true, false)]
    public void Control_type_shows_one_set_and_hides_the_other(MobileControlType type, bool touchShown, bool wheelShown)
    {
        // Choosing the other type first makes the next assignment a real change in both cases,
        // whichever type is the default.
        MobileControls.ControlType = type == MobileControlType.TouchButtons ? MobileControlType.SteeringWheel : MobileControlType.TouchButtons;
        MobileControls.ControlType = type;
        Assert.Equal((touchShown, wheelShown), (TouchSet.ActiveSelf, WheelSet.ActiveSelf));
    }

    [Fact]
    public void A_change_made_while_the_controls_are_hidden_shows_when_they_come_back()
    {
        // The controls are inactive while the type changes, so they have to read the current type
        // when they become active again and cannot rely on hearing the change.
        layout.Root.SetActive(false);
        MobileControls.ControlType = MobileControlType.SteeringWheel;
        layout.Root.SetActive(true);
        Assert.Equal((false, true), (TouchSet.ActiveSelf, WheelSet.ActiveSelf));
    }

    [Fact]
    public void The_control_type_lasts_across_scene_loads()
    {
        // The menu scene holds no controls, so the choice made there can only reach the play scene
        // through static state that outlives the load. Single also fails if the canvas from the
        // constructor survived, since that one has the same name.
        SceneManager.SetBuildList([new SceneDefinition("menu", () => { }), new SceneDefinition("play", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            MobileControlsBuilder.Build(canvas.Transform);
        })]);
        SceneManager.LoadSceneNow("menu");
        MobileControls.ControlType = MobileControlType.SteeringWheel;
        SceneManager.LoadSceneNow("play");
        var wheel = Runtime.Roots.Single(r => r.Name == "Canvas").GetComponentInChildren<SteeringWheelControls>();
        Assert.NotNull(wheel);
        // The builder creates both sets; this search finds no touch set because it passes over
        // inactive objects.
        Assert.Null(Runtime.Roots.Single(r => r.Name == "Canvas").GetComponentInChildren<TouchButtonControls>());
    }

    [Fact]
    public void Holding_gas_through_the_pointer_feeds_the_throttle_and_letting_go_clears_it()
    {
        UISystem.PointerDown(ScreenCentre(layout.Touch.Gas!));
        Runtime.Step(Frame);
        Assert.Equal(1f, DriverInput.Throttle);
        Steps(30);
        Assert.Equal(1f, DriverInput.Throttle);

        UISystem.PointerUp(ScreenCentre(layout.Touch.Gas!));
        // Read before any step: the release itself clears the throttle, without waiting for the
        // next frame.
        Assert.Equal(0f, DriverInput.Throttle);
        Runtime.Step(Frame);
        Assert.Equal(0f, DriverInput.Throttle);
    }

    [Theory]
    [InlineData(true, false, false, false, 0f, 1f, 0f)]
    [InlineData(false, true, false, false, 0f, 0f, 1f)]
    [InlineData(false, false, true, false, -1f, 0f, 0f)]
    [InlineData(false, false, false, true, 1f, 0f, 0f)]
    [InlineData(false, false, true, true, 0f, 0f, 0f)]
    [InlineData(true, false, false, true, 1f, 1f, 0f)]
    public void Touch_buttons_map_to_driver_input(bool gas, bool brake, bool left, bool right, float steer, float throttle, float brakeInput)
    {
        // The buttons are pressed directly because one pointer cannot hold several. Left counts -1
        // and right +1, so both together cancel to 0, while gas and steering do not affect each
        // other.
        var t = layout.Touch;
        if (gas)
            t.Gas!.Press();
        if (brake)
            t.Brake!.Press();
        if (left)
            t.Left!.Press();
        if (right)
            t.Right!.Press();
        Assert.Equal((steer, throttle, brakeInput), (DriverInput.Steer, DriverInput.Throttle, DriverInput.Brake));
    }

    [Fact]
    public void Keyboard_adds_to_the_on_screen_controls_under_either_scheme()
    {
        Input.SetAxis(InputAxis.Steer, -0.4f);
        layout.Touch.Right!.Press();
        // The two sources are summed: -0.4 from the axis and +1 from the button give 0.6. After
        // the switch to the wheel the button set is hidden and its share drops out, leaving -0.4.
        Assert.Equal(0.6f, DriverInput.Steer, 4);

        MobileControls.ControlType = MobileControlType.SteeringWheel;
        Runtime.Step(Frame);
        Assert.Equal(-0.4f, DriverInput.Steer, 4);
        Input.SetAxis(InputAxis.Throttle, 1f);
        Assert.Equal(1f, DriverInput.Throttle);
    }

    [Fact]
    public void Hiding_the_controls_while_a_button_is_held_releases_it()
    {
        layout.Touch.Gas!.Press();
        layout.Touch.Left!.Press();
        Assert.Equal(1f, DriverInput.Throttle);
        layout.Root.SetActive(false);
        // No step runs between hiding and reading, so deactivation itself has to release the
        // buttons. Otherwise a hidden button would keep the vehicle driving with no way to let go.
        Assert.Equal((0f, 0f), (DriverInput.Throttle, DriverInput.Steer));
        Assert.False(layout.Touch.Gas.IsPressed);
    }

    [Fact]
    public void Dragging_the_wheel_steers_and_letting_go_springs_it_back()
    {
        MobileControls.ControlType = MobileControlType.SteeringWheel;
        Runtime.Step(Frame);
        var wheel = layout.Wheel.Wheel!;
        var centre = ScreenCentre(wheel);
        var r = 150f;

        // A quarter turn clockwise, from the top of the rim to its right side.
        UISystem.PointerDown(centre + new Vector2(0, -r));
        for (var deg = 10; deg <= 90; deg += 10)
        {
            var rad = deg * MathUtil.Deg2Rad;
            UISystem.PointerMove(centre + new Vector2(MathF.Sin(rad) * r, -MathF.Cos(rad) * r));
        }

        Runtime.Step(Frame);
        Assert.Equal(90f, wheel.Angle, 2);
        // A quarter turn giving half steer means that full lock is at 180 degrees.
        Assert.Equal(0.5f, DriverInput.Steer, 3);

        // Held still, it stays turned.
        Steps(30);
        Assert.Equal(0.5f, DriverInput.Steer, 3);

        UISystem.PointerUp(centre + new Vector2(r, 0));
        Runtime.Step(Frame);
        // One frame after release the wheel is on its way back but not there yet; half a second
        // later it must be at exactly 0, not merely close.
        Assert.InRange(DriverInput.Steer, 0.01f, 0.49f);
        Steps(30);
        Assert.Equal(0f, DriverInput.Steer);
        Assert.False(wheel.IsHeld);
    }

    [Fact]
    public void The_wheel_stops_at_full_lock_and_turns_left_anticlockwise()
    {
        MobileControls.ControlType = MobileControlType.SteeringWheel;
        Runtime.Step(Frame);
        var wheel = layout.Wheel.Wheel!;
        var centre = ScreenCentre(wheel);
        UISystem.PointerDown(centre + new Vector2(0, -150));
        // One and a half turns anticlockwise.
        for (var deg = -10; deg >= -540; deg -= 10)
        {
            var rad = deg * MathUtil.Deg2Rad;
            UISystem.PointerMove(centre + new Vector2(MathF.Sin(rad) * 150, -MathF.Cos(rad) * 150));
        }

        Assert.Equal(-1f, wheel.Steer);
        Assert.Equal(-1f, DriverInput.Steer);
    }

    [Fact]
    public void Pedals_of_the_wheel_scheme_feed_gas_and_brake()
    {
        MobileControls.ControlType = MobileControlType.SteeringWheel;
        Runtime.Step(Frame);
        UISystem.PointerDown(ScreenCentre(layout.Wheel.Brake!));
        Assert.Equal((0f, 1f), (DriverInput.Throttle, DriverInput.Brake));
        UISystem.PointerUp(ScreenCentre(layout.Wheel.Brake!));
        Assert.Equal(0f, DriverInput.Brake);
    }

    [Fact]
    public void Camera_button_steps_the_view_unless_its_dashboard_component_is_disabled()
    {
        var cam = MakeCamera();
        var go = new GameObject("ITChangeCameraButton", layout.Root.Transform);
        go.AddComponent<RectTransform>().Anchor(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(120, 120));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var dash = go.AddComponent<DashboardButton>();
        Runtime.Step(Frame);

        UISystem.PointerDown(ScreenCentre(button));
        UISystem.PointerUp(ScreenCentre(button));
        Assert.Equal(1, cam.CycleIndex);

        Input.SetButton(InputButton.Camera, true);
        Runtime.Step(Frame);
        Assert.Equal(2, cam.CycleIndex);
        // The release needs a frame of its own so that the press further down counts as a new one.
        // Without it, an unchanged index would prove nothing about the disabled component.
        Input.SetButton(InputButton.Camera, false);
        Runtime.Step(Frame);

        dash.Enabled = false;
        button.Click();
        Input.SetButton(InputButton.Camera, true);
        Runtime.Step(Frame);
        Assert.Equal(2, cam.CycleIndex);
    }
}

public sealed class ControlsAllocationTests : KitTest
{
    /// <summary>
    /// The first 60 frames are a warm-up that takes one-time allocations and the vibration out of
    /// the measurement; only the second 60 are counted. The counter covers the current thread
    /// alone, so tests on other threads do not disturb it. The truck moves and turns each frame to
    /// keep the camera working, and the final throttle check shows that the buttons were still
    /// feeding input.
    /// </summary>
    [Fact]
    public void A_driving_frame_with_camera_and_on_screen_controls_allocates_nothing()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var layout = MobileControlsBuilder.Build(canvas.Transform);
        var cam = MakeCamera();
        var truck = MakeVehicle("truck", Vector3.Zero);
        cam.Target = truck;
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        layout.Touch.Gas!.Press();
        layout.Touch.Left!.Press();
        Vibration.Vibrate();

        void Frame60()
        {
            for (var i = 0; i < 60; i++)
            {
                truck.Position += new Vector3(0, 0, 0.1f);
                truck.Rotation *= MathUtil.YawDegrees(0.5f);
                Runtime.Step(Frame);
            }
        }

        Frame60();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frame60();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1f, DriverInput.Throttle);
    }
}
