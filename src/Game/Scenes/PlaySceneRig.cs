using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Screens;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The part of "ITGamePlay" that is the same whatever the world holds: the controllers, the play
/// screen, the driving camera, the fuel and fly-by cameras, the HUD helpers and the fifteen level
/// roots (named as the profile's level keys expect). The maps, vehicles and level contents are added
/// around it by the play scene's builder.
/// </summary>
public static class PlaySceneRig
{
    public static PlayRig Build()
    {
        var controllers = new GameObject("GameManager");
        var gm = controllers.AddComponent<GameManager>();
        var ui = new GameObject("ITPlayUI").AddComponent<ITPlayUI>();
        var refs = PlayUi.Build(gm, ui);

        var cameraObject = new GameObject("PlayerCamera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().FieldOfView = 62f;
        var follow = cameraObject.AddComponent<FollowCamera>();
        cameraObject.AddComponent<OrbitIconHint>();
        foreach (var dashboard in refs.Canvas.GetComponentsInChildren<DashboardButton>(true))
            dashboard.Camera = follow;

        // The fixed view at the pump, placed by the map's fuel station; drawn over the driving camera.
        var fuelCamera = new GameObject("ITFuelCamera");
        var fuelView = fuelCamera.AddComponent<Camera>();
        fuelView.Depth = 5f;
        fuelView.FieldOfView = 55f;
        fuelCamera.SetActive(false);
        gm.ITFuelCamera = fuelCamera;

        var flyBy = new GameObject("ITLevelEndCameraAnimation");
        flyBy.AddComponent<Camera>().Depth = 10f;
        var levelEnd = flyBy.AddComponent<ITLevelEndAnimation>();
        levelEnd.LevelEndTarget = new Transform?[ProfileKeys.LevelCount];
        var fireworks = new GameObject("ITFireWorks", flyBy.Transform);
        // On by default so every fly-by has them; the forklift level's flights switch them off themselves.
        FireworksLook.AddTo(fireworks);
        levelEnd.ITFireWorks = fireworks;
        flyBy.SetActive(false);
        gm.ITLevelEndCameraAnimation = flyBy;

        // Holds the end of the fly-by behind the outcome panels once the flight is switched off.
        var backdrop = new GameObject("OutcomeBackdrop").AddComponent<OutcomeBackdrop>();
        var backdropView = new GameObject("OutcomeBackdropView", backdrop.Transform);
        backdropView.AddComponent<Camera>().Depth = -1f;
        backdropView.SetActive(false);
        backdrop.View = backdropView;

        var arrowObject = new GameObject("GuidanceArrow");
        var arrow = arrowObject.AddComponent<GuidanceArrow>();
        var arrowMesh = new GameObject("Mesh", arrowObject.Transform);
        var arrowRenderer = arrowMesh.AddComponent<MeshRenderer>();
        arrowRenderer.Mesh = GuidanceArrow.BuildMesh(new Color(1f, 0.78f, 0.12f));
        arrowRenderer.Material = new Material("GuidanceArrow") { Unlit = true };
        arrowRenderer.CastShadows = false;
        arrowMesh.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        arrow.Visual = arrowMesh;
        refs.Canvas.GetComponent<HudTidy>()!.Also.Add(arrowObject);
        arrow.GoalText = refs.GoalText;
        arrow.GoalPanel = refs.GoalPanel;

        var speedometer = refs.Hud.AddComponent<Speedometer>();
        speedometer.Readout = refs.SpeedText;
        speedometer.Dial = refs.SpeedDial;

        var levels = new GameObject("ITLevels");
        foreach (var name in ProfileKeys.LevelNames)
        {
            var level = new GameObject(name, levels.Transform);
            level.AddComponent<LevelRoute>();
            gm.ITLevels.Add(level);
        }

        return new PlayRig
        {
            Game = gm,
            PlayUI = ui,
            Ui = refs,
            DrivingCamera = follow,
            LevelsRoot = levels,
            LevelEnd = levelEnd,
            Fireworks = fireworks,
            FuelCamera = fuelCamera,
            Arrow = arrow,
            Speedometer = speedometer,
        };
    }
}
