using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Levels;
using Haulroad.Game.Scenes.Screens;
using static Haulroad.Game.Scenes.Screens.PlayUiStyle;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The forklift's loading mission in the play scene: its control on the forklift, the pallets on the
/// ground, on the forks and on the truck, the lift buttons, the mini camera with its frame, the cargo
/// camera and the lifting flight, wired as the scene's editor would wire them.
/// </summary>
internal static class PlaySceneForklift
{
    /// <summary>Where the mini camera draws, normalised to the window (left edge, below the top row).</summary>
    public static readonly Rect MiniCameraViewport = new(0.015f, 0.27f, 0.27f, 0.27f);

    /// <summary>Puts the mission's control on the forklift, with its fork carriage and limits.</summary>
    public static ForkLiftControl AddControl(GameObject forklift, ForkliftParts parts, (float Distance, float Height) view)
    {
        var control = forklift.AddComponent<ForkLiftControl>();
        control.CameraDistance = view.Distance;
        control.CameraHeight = view.Height;
        control.lifter = parts.Lifter;
        control.TopPosition = parts.TopPosition;
        control.BottomPosition = parts.BottomPosition;

        var onForks = new GameObject("PalletOnFort", parts.Lifter.Transform);
        onForks.Transform.LocalPosition = new Vector3(0f, 0.05f, VehicleShapes.ForkLength * 0.5f);
        onForks.AddComponent<MeshRenderer>().Mesh = LoadModels.PalletLoad;
        onForks.SetActive(false);
        control.PalletOnFort = onForks;
        return control;
    }

    /// <summary>Front left of the forklift, a little above the mast, in the forklift's own space.</summary>
    private static readonly Vector3 LiftingViewSeat = new(-3.8f, 3.3f, 3.1f);

    /// <summary>What the lifting view looks at: the middle of the forks' travel, just ahead of the mast.</summary>
    private static readonly Vector3 LiftingViewAim = new(0f, 0.9f, VehicleShapes.ForkCarriageZ + (VehicleShapes.ForkLength * 0.4f));

    /// <summary>Makes a view a child of the forklift, beside it and looking at the forks.</summary>
    public static void MountLiftingView(Transform view, Transform forklift)
    {
        view.SetParent(forklift, worldPositionStays: false);
        view.SetLocalPositionAndRotation(LiftingViewSeat, MathUtil.LookRotation(LiftingViewAim - LiftingViewSeat, Vector3.UnitY));
    }

    /// <summary>Fills in the rest from level 2's objects and the play screen.</summary>
    public static void Wire(LevelWiring w)
    {
        var rig = w.Rig;
        var forklift = LevelWiring.Required(rig.Game.ITL2Forklifter, nameof(rig.Game.ITL2Forklifter), w.Level);
        var control = forklift.GetComponent<ForkLiftControl>()
            ?? throw new InvalidOperationException($"Level {w.Level}: the forklift has no {nameof(ForkLiftControl)}.");
        var levelRoot = w.Root;

        for (var i = 0; i < control.PalletOnGround.Length; i++)
        {
            var ground = w.MarkerObject("PalletOnGround" + i);
            ground.AddComponent<MeshRenderer>().Mesh = LoadModels.PalletLoad;
            control.PalletOnGround[i] = ground;

            var onTruck = w.MarkerObject("PalletOnTruck" + i);
            onTruck.AddComponent<MeshRenderer>().Mesh = LoadModels.PalletLoad;
            onTruck.SetActive(false);
            control.PalletOnTruck[i] = onTruck;
        }

        control.ForkLifterPosition02 = w.MarkerObject("ForkLifterPosition02");
        control.ForkLifterPosition03 = w.MarkerObject("ForkLifterPosition03");
        var pointer = w.MarkerObject("ITL11Pallet02Pointer");
        var arrow = new GameObject("Arrow", pointer.Transform);
        var r = arrow.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().AddCone(new Vector3(0, 0.9f, 0), Vector3.Zero, 0.45f, 12, Palette.MarkerYellow).Build("PalletPointer");
        r.Material = Materials.Marker;
        r.CastShadows = false;
        arrow.AddComponent<Tween>().Amplitude = 0.3f;
        control.ITL11Pallet02Pointer = pointer;

        control.TruckbackPointPoint = w.Zone("TruckbackPointPoint");
        control.CargoLoadPoint = w.Zone("CargoLoadPoint");

        var mini = w.Camera("MiniCamera");
        var camera = mini.GetComponent<Camera>()!;
        camera.Viewport = MiniCameraViewport;
        camera.Depth = 3f;
        camera.FieldOfView = 50f;
        control.MiniCamera = mini;

        control.MiniCameraUI = MiniCameraFrame(rig.Ui.Hud.Transform);
        var cargo = w.Camera("CargoTruclCamera");
        cargo.GetComponent<Camera>()!.Depth = 4f;
        control.CargoTruclCamera = cargo;

        control.CameraAnimation = LiftingFlight(rig, cargo, levelRoot);
        (control.LiftUpButton, control.LiftDowButton) = LiftButtons(rig.Ui.Hud, control);
    }

    /// <summary>A second flight camera that flies to the lifting view, with fireworks of its own for the last pallet.</summary>
    private static GameObject LiftingFlight(PlayRig rig, GameObject cargoCamera, Transform levelRoot)
    {
        var go = new GameObject("ForkLiftCameraAnimation", levelRoot);
        var camera = go.AddComponent<Camera>();
        camera.Depth = 9f;
        camera.FieldOfView = 58f;
        var flight = go.AddComponent<ITLevelEndAnimation>();
        flight.ForkLiftTarget = rig.LevelEnd.ForkLiftTarget;
        flight.LevelEndTarget = rig.LevelEnd.LevelEndTarget;

        // Shown by the cargo camera after the last drop, which outlives this flight: so they stand in the world.
        var fireworks = new GameObject("ForkLiftFireWorks", levelRoot);
        var view = cargoCamera.Transform;
        // Level and a little low, so the rockets burst inside the cargo camera's downward view.
        var yaw = MathF.Atan2(view.Forward.X, view.Forward.Z) * MathUtil.Rad2Deg;
        fireworks.Transform.SetPositionAndRotation(view.Position - new Vector3(0f, 8f, 0f), MathUtil.YawDegrees(yaw));

        FireworksLook.AddTo(fireworks);
        fireworks.SetActive(false);
        flight.ITFireWorks = fireworks;
        go.SetActive(false);
        return go;
    }

    private static GameObject MiniCameraFrame(Transform hud)
    {
        var v = MiniCameraViewport;
        var frame = Ui.Group(hud, "MiniCameraUI", r =>
        {
            r.AnchorMin = new Vector2(v.X, v.Y);
            r.AnchorMax = new Vector2(v.X + v.Width, v.Y + v.Height);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = Vector2.Zero;
            r.SizeDelta = new Vector2(12f, 12f);
        });
        const float edge = 6f;
        void Bar(string name, Vector2 min, Vector2 max, Vector2 size)
        {
            var bar = Ui.Box(frame.Transform, name, Amber, r =>
            {
                r.AnchorMin = min;
                r.AnchorMax = max;
                r.Pivot = new Vector2(0.5f, 0.5f);
                r.AnchoredPosition = Vector2.Zero;
                r.SizeDelta = size;
            });
            bar.RaycastTarget = false;
        }

        Bar("Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, edge * 2f));
        Bar("Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, edge * 2f));
        Bar("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(edge * 2f, 0f));
        Bar("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(edge * 2f, 0f));
        frame.SetActive(false);
        return frame;
    }

    /// <summary>The two press-and-hold lift buttons on the right, above the pedals; each shown only in its phase.</summary>
    private static (GameObject Up, GameObject Down) LiftButtons(GameObject hud, ForkLiftControl control)
    {
        var up = Ui.Button(hud.Transform, "LiftUpButton", "LIFT UP", Green, r => r.Anchor(Ui.MiddleRight, new Vector2(-80, -40), new Vector2(300, 150)), fontSize: 48f);
        up.OnPressed += control.LiftUpPointerDown;
        up.OnReleased += control.LiftUpPointerUp;
        up.GameObject.SetActive(false);
        var down = Ui.Button(hud.Transform, "LiftDowButton", "LIFT DOWN", Blue, r => r.Anchor(Ui.MiddleRight, new Vector2(-80, -40), new Vector2(300, 150)), fontSize: 48f);
        down.OnPressed += control.LiftDownPointerDown;
        down.OnReleased += control.LiftDownPointerUp;
        down.GameObject.SetActive(false);
        var keys = hud.AddComponent<ForkLiftKeys>();
        keys.Up = up;
        keys.Down = down;
        return (up.GameObject, down.GameObject);
    }
}
