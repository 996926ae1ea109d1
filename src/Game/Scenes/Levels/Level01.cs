/*
 * Defines level 1 as a layout, a plan of steps, a catalogue entry and a wiring step. The first
 * three are built once with the level object; Wire runs on demand and puts the wood on the truck.
 */
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>Level 1, off-road: wood to the farm along the main track east.</summary>
internal sealed class Level01 : LevelDefinition
{
    /// <summary>
    /// Shared middle of the route, spread between the start point and the final approach.
    /// </summary>
    private static readonly (float, float)[] MainTrackEast =
        [(-200, -10), (-120, 10), (-40, 0), (20, 5), (100, 5), (160, 40), (195, 110), (200, 150)];

    /// <summary>
    /// Heading 84 nearly follows the first stretch, 38 in X and 4.8 in Z, or about 83 degrees.
    /// </summary>
    public override LevelLayout Layout { get; } = new()
    {
        Level = 1,
        Map = MapId.OffRoad,
        Start = At(OffRoad(-238, -14.8f), 84f),
        Route = [new("Truck", "EndPoint", OffRoadRoute([(-238, -14.8f), .. MainTrackEast, (200, 172)]))],
        Zones = [Goal("EndPoint", "Finish", OffRoad(200, 176), 12, 10)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(OffRoad(200, 176), 210),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("EndPoint")];

    /// <summary>
    /// The 3 is also the truck index used in Wire.
    /// </summary>
    public override LevelEntry Entry { get; } = new(1, KeptMap.OffRoad, 300, 180f, 3, "TRANSPORT THE WOOD TO YOUR ANIMAL FARM IN THE GIVEN TIME");

    public override void Wire(LevelWiring w) =>
        w.Game.ITTruck04Woods = TruckLoads.Load(LoadKind.WoodLogs, w.Truck(3), "ITTruck04Woods");
}
