using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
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

    // The level tables are first used on a worker (PrepareAsync); asking for them only where the levels are built
    // lets the rig go up meanwhile instead of waiting for that worker first.
    public static void Build() => Build(static () => GameLevels.All);

    /// <summary>The play scene with the given levels in place of the game's own (a test's misspelt level).</summary>
    public static void Build(IReadOnlyList<LevelDefinition> levels) => Build(() => levels);

    private static void Build(Func<IReadOnlyList<LevelDefinition>> levels)
    {
        Services.AddTo();
        PlayerOptions.ApplyUiScale(playScreen: true);
        Environment();
        var rig = PlaySceneRig.Build();
        var gm = rig.Game;

        var setUp = LevelToSetUp();
        var keep = setUp is { } l ? KeptMaps(l) : MapBuilder.All;
        gm.ITCity = Map(MapId.City, keep);
        gm.ITOffRoad = Map(MapId.OffRoad, keep);
        gm.ITParkingMap = Map(MapId.ParkingYard, keep);
        gm.ITTruckDrvingMap = Map(MapId.TruckDriving, keep);
        if (setUp is { } level)
            MapBuilder.Release(keep, keepOwnGround: GameLevels.LayoutOf(level).OwnGround is not null);

        PlaySceneVehicles.Build(gm);
        PlaySceneLevels.Build(rig, levels(), ownGroundOf: level => setUp is null || setUp == level);
        PlaySceneMinimap.Build(rig);
        PlayScenePrompts.Build(rig);
        gm.ITL03ParticleOnCheckPoint = CheckpointSparkle();
    }

    /// <summary>
    /// The level the set-up is about to make of this scene, read from the stored level and mode as the set-up will
    /// read them; null outside mode 1, where the set-up keeps every map.
    /// </summary>
    public static int? LevelToSetUp() => LevelToSetUp(StoredChoice());

    private static (int Mode, int Level) StoredChoice() =>
        (PrefStore.GetInt(ProfileKeys.SelectedMode, ProfileKeys.SelectedModeDefault),
            PrefStore.GetInt(ProfileKeys.SelectedLevel, ProfileKeys.SelectedLevelDefault));

    private static int? LevelToSetUp((int Mode, int Level) stored) =>
        stored.Mode != 1 ? null : LevelCatalogue.Sanitise(stored.Level);

    /// <summary>The maps a level keeps: none for a level on its own ground.</summary>
    public static IReadOnlyList<MapId> KeptMaps(int level) => LevelCatalogue.Get(level).Map switch
    {
        KeptMap.City => [MapId.City],
        KeptMap.OffRoad => [MapId.OffRoad],
        KeptMap.ParkingYard => [MapId.ParkingYard],
        KeptMap.TruckDriving => [MapId.TruckDriving],
        _ => [],
    };

    /// <summary>How often <see cref="PrepareAsync"/> was called: until its load, a scene also holds the next map.</summary>
    public static int Preparations { get; private set; }

    /// <summary>
    /// Computes, on worker threads, the map geometry the next load of this scene instantiates: the stored level's map
    /// (or own ground) in mode 1, everything otherwise. The stored choice is read on the calling thread (the profile
    /// belongs to the main thread); the rest, the level tables' first use included (tens of milliseconds cold), runs
    /// on a worker while the caller goes on.
    /// </summary>
    public static Task PrepareAsync()
    {
        Preparations++;
        var stored = StoredChoice();
        return Task.Run(() =>
        {
            if (LevelToSetUp(stored) is not { } level)
                return MapBuilder.PrepareAsync();

            // The level's own map first (only its definition is needed for that), then the other levels' tables,
            // which the scene build reads later, while the map is built.
            var maps = MapBuilder.PrepareAsync(KeptMaps(level), ownGround: GameLevels.LayoutOf(level).OwnGround is not null);
            _ = GameLevels.All;
            return maps;
        });
    }

    /// <summary>
    /// A kept map in full; any other only as its empty root, which the level set-up destroys as it would the whole
    /// map (levels wire a few things of their own under a map's root). Not building what is destroyed unseen
    /// spares its objects, their colliders and their renderers.
    /// </summary>
    private static GameObject Map(MapId id, IReadOnlyList<MapId> keep)
    {
        if (keep.Contains(id))
            return MapBuilder.Build(id, null).Root;
        var root = new GameObject(MapBuilder.RootName(id));
        root.Transform.Position = MapBuilder.OriginOf(id);
        return root;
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
