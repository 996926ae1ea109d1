/*
 * Delivers cement blocks across a valley that is built with the level instead of taken from a kept
 * map. LevelBuilder reads the ground settings from Layout, while Wire loads the blocks on the
 * truck of slot 3, the slot also named in Entry.
 */
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>Level 12: cement blocks through a valley that the level brings as its own ground (it keeps no map).</summary>
internal sealed class Level12 : LevelDefinition
{
    /// <summary>
    /// With OwnGround set, LevelBuilder.Build creates the ground at OwnGroundOrigin. Passing the
    /// OffRoadLayouts.Valley object itself matters, since the shared geometry is found by
    /// reference.
    /// </summary>
    public override LevelLayout Layout { get; } = new()
    {
        Level = 12,
        Map = null,
        OwnGround = OffRoadLayouts.Valley,
        OwnGroundOrigin = ValleyOrigin,
        Start = At(Valley(-150, -150), 53),
        Route = [new("Truck", "EndPoint", ValleyRoute((-150, -150), (-110, -120), (-50, -70), (0, -40), (0, 80), (40, 120), (100, 132), (116, 146)))],
        Zones = [Goal("EndPoint", "Finish", Valley(118, 147), 10, 8)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(Valley(118, 147), 230),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("EndPoint")];

    public override LevelEntry Entry { get; } = new(12, KeptMap.None, 450, 300f, 3, "TRANSPORT THE CEMENT BLOCKS TO YOUR FARM. DRIVE CAREFULLY AND DO NOT FALL INTO THE WATER");

    public override void Wire(LevelWiring w) =>
        w.Game.ITTruck04CementBlock = TruckLoads.Load(LoadKind.CementBlocks, w.Truck(3), "ITTruck04CementBlock");
}
