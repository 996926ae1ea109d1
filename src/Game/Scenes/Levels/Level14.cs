/*
 * Moves a police car, carried as cargo, from the city's centre road to a finish zone at the police
 * station. The level is one drive, and Wire supplies the cargo that the truck of slot 7 carries.
 */
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>Level 14, in the city: a police car carried on the truck to the police station.</summary>
internal sealed class Level14 : LevelDefinition
{
    public override LevelLayout Layout { get; } = new()
    {
        Level = 14,
        Map = MapId.City,
        Start = At(City(0, -60), 0),
        Route = [new("Truck", "EndPoint", CityRoute((0, -60), (0, 88), (-12, 100), (-128, 100), (-140, 112), (-140, 140)))],
        Zones = [Goal("EndPoint", "Finish", City(-140, 142), 10, 10)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(City(-140, 142), 120),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("EndPoint")];

    /// <summary>
    /// Slot 7 here and w.Truck(7) in Wire must name the same truck, or the cargo would ride on one
    /// that is not driven.
    /// </summary>
    public override LevelEntry Entry { get; } = new(14, KeptMap.City, 1100, 300f, 7, "TRANSPORT THE POLICE CAR TO THE POLICE STATION");

    public override void Wire(LevelWiring w) =>
        w.Game.ITCargoOnTruck = TruckLoads.Load(LoadKind.PoliceCar, w.Truck(7), "ITCargoOnTruck");
}
