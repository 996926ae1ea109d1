/*
 * Takes a truck with oil drums through the city to a single finish zone. The data members describe
 * the drive, and Wire adds the drums to the truck and keeps them on the game.
 */
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>Level 11, in the city: oil drums to the industry.</summary>
internal sealed class Level11 : LevelDefinition
{
    public override LevelLayout Layout { get; } = new()
    {
        Level = 11,
        Map = MapId.City,
        Start = At(City(40, 0), 90),
        Route = [new("Truck", "EndPoint", CityRoute((40, 0), (88, 0), (100, -12), (100, -88), (112, -100), (128, -100), (135, -110), (135, -125)))],
        Zones = [Goal("EndPoint", "Finish", City(135, -126), 10, 10)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(City(135, -126), 60),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("EndPoint")];

    /// <summary>
    /// The 5 is the truck slot and has to match w.Truck(5) in Wire; otherwise the drums would be
    /// loaded on a truck other than the one driven.
    /// </summary>
    public override LevelEntry Entry { get; } = new(11, KeptMap.City, 550, 300f, 5, "TRANSPORT THE OIL DRUMS TO THE FACTORY IN THE GIVEN TIME");

    public override void Wire(LevelWiring w) =>
        w.Game.ITTruck06OilDrum = TruckLoads.Load(LoadKind.OilDrums, w.Truck(5), "ITTruck06OilDrum");
}
