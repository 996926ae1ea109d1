using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes.Levels;
using Haulroad.Game.Scenes.Maps;

namespace Haulroad.Game.Scenes;

/// <summary>
/// "ITGamePlay": one scene for all fifteen levels. It holds the four maps, every vehicle and load, the
/// zones and markers of every level under its level root, and the play screen; the level set-up keeps
/// what the chosen level needs and switches or destroys the rest.
/// </summary>
public static class PlayScene
{
    public static SceneDefinition Definition { get; } = new(GameBuild.GamePlay, Build);

    public static void Build() => Build(GameLevels.All);

    /// <summary>The play scene with the given levels in place of the game's own (a test's misspelt level).</summary>
    public static void Build(IReadOnlyList<LevelDefinition> levels)
    {
        Services.AddTo();
        PlayerOptions.ApplyUiScale(playScreen: true);
        Environment();
        var rig = PlaySceneRig.Build();
        var gm = rig.Game;

        gm.ITCity = MapBuilder.BuildCity(null).Root;
        gm.ITOffRoad = MapBuilder.BuildOffRoad(null).Root;
        gm.ITParkingMap = MapBuilder.BuildParkingYard(null).Root;
        gm.ITTruckDrvingMap = MapBuilder.BuildTruckDriving(null).Root;

        PlaySceneVehicles.Build(gm);
        PlaySceneLevels.Build(rig, levels);
        PlaySceneMinimap.Build(rig);
        PlayScenePrompts.Build(rig);
        gm.ITL03ParticleOnCheckPoint = CheckpointSparkle();
    }

    private static void Environment()
    {
        RenderSettings.SkyColor = new Color(0.55f, 0.72f, 0.92f);
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.88f);
        RenderSettings.FogDensity = 0.0035f;
        RenderSettings.AmbientSky = new Color(0.55f, 0.6f, 0.7f);
        RenderSettings.AmbientGround = new Color(0.34f, 0.31f, 0.27f);
        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(48f, -35f, 0f);
        sun.AddComponent<Light>();
    }

    /// <summary>The shared checkpoint effect, moved to each checkpoint as it is passed.</summary>
    private static ParticleSystem CheckpointSparkle()
    {
        var go = new GameObject("ITL03ParticleOnCheckPoint");
        var fx = go.AddComponent<ParticleSystem>();
        fx.PlayOnEnable = false;
        fx.Looping = false;
        fx.Duration = 0.6f;
        fx.RateOverTime = 0f;
        fx.Bursts = [new ParticleBurst(0f, 60)];
        fx.MinSpeed = 3f;
        fx.MaxSpeed = 7f;
        fx.SpreadDegrees = 60f;
        fx.GravityModifier = 0.6f;
        fx.StartColor = new Color(1f, 0.85f, 0.2f);
        fx.StartColorAlt = new Color(0.3f, 0.9f, 1f);
        return fx;
    }
}
