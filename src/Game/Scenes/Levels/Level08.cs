/*
 * Carries a preloaded car carrier across the city to one finish zone, so the mission is a single
 * drive after the OK button. Layout, Plan and Entry are fixed data; Wire runs on top of them and
 * puts the two loads on the carrier's deck, storing both on the game so that later code can reach
 * them.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>Level 8, in the city: the car carrier, loaded with a small truck and a car, runs to the warehouse.</summary>
internal sealed class Level08 : LevelDefinition
{
    /// <summary>
    /// The route ends at (150, 135), just short of the finish zone's centre at (150, 136). Route,
    /// zone, plan and EndPoint share one key, which must stay the same in all four.
    /// </summary>
    public override LevelLayout Layout { get; } = new()
    {
        Level = 8,
        Map = MapId.City,
        Start = At(City(-140, -140), 90),
        Route = [new("Truck", "EndPoint", CityRoute((-140, -140), (-112, -140), (-100, -128), (-100, 88), (-88, 100), (138, 100), (150, 112), (150, 135)))],
        Zones = [Goal("EndPoint", "Finish", City(150, 136), 10, 12)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(City(150, 136), 160),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("EndPoint")];

    public override LevelEntry Entry { get; } = new(8, KeptMap.City, 650, 300f, 6, "DRIVE YOUR TRUCK TO THE FINAL DESTINATION");

    public override void Wire(LevelWiring w)
    {
        // The car carrier's deck (slot 6) holds a small truck and a car.
        var carrier = w.Truck(6);
        // Both loads rest at BedTop and are spread along the bed: the truck 1.3 ahead of its
        // centre and the car 2.0 behind it, so their origins are 3.3 apart.
        var shape = VehicleShapes.Truck;
        var bed = shape.BedTop;
        w.Game.ITL8TruckOnTrailor = TruckLoads.Prop(carrier, "ITL8TruckOnTrailor", new Vector3(0f, bed, shape.BedCenterZ + 1.3f), 0.36f,
            go => VehicleDressing.DressTruck(go, new TruckStyle(TruckBody.BoxVan, Palette.TruckCabs[2])));
        w.Game.ITL8CarOnTrailor = TruckLoads.Prop(carrier, "ITL8CarOnTrailor", new Vector3(0f, bed, shape.BedCenterZ - 2.0f), 0.72f,
            go => VehicleDressing.DressCar(go, Color.FromHex("C8412E")));
    }
}
