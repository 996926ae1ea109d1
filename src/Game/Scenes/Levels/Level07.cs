using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Scenes.Levels.CarCarrierPlaces;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Level 7, in the city's trailer parking: drive the truck to the car carrier (it is then shown on the
/// deck), then drive the car up the ramp after it and stop on the deck behind the truck. The car is the fleet's <c>ITLevel7Car</c>, which level 9 drives too.
/// Its set-up is GameManager.ApplyCatalogue's case 7; reaching the carrier runs Player.Park's case 7, which hands over to the car.
/// </summary>
internal sealed class Level07 : LevelDefinition
{
    /// <summary>Where the car's finish stands: on the deck, between the truck's tail and the top of the ramp.</summary>
    private static readonly Vector3 CarDeckStop = LotRig + new Vector3(2f, DeckTop, 0f);

    public override LevelLayout Layout { get; } = new()
    {
        Level = 7,
        Map = MapId.City,
        Start = At(City(-100, -30), 180),
        Route =
        [
            new("Truck", "ITL7PickPont", CityRoute((-100, -30), (-100, -138), (-112, -150), (-152, -150))),
            // Up the carrier's ramp (its foot is at x -157) and along the deck to the stop behind the truck.
            new("Car", "EndPoint", [.. CityRoute((-130, -175), (-130, -158), (-140, -150), (-152, -150)), CarDeckStop]),
        ],
        Zones =
        [
            Goal("ITL7PickPont", "Park", City(-152, -150), 4, 6),
            Goal("EndPoint", "Finish", CarDeckStop, 4, 5, active: false),
        ],
        Markers = new Dictionary<string, Pose>
        {
            ["ITL7CarPosition"] = At(City(-130, -175), 0),
            ["ITL7TruckOnTrailor"] = new Pose(LotRig + new Vector3(-5, DeckTop, 0), 270),
        },
        Props = [Rig(LotRig)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(City(-160, -150), 60, 20, 10),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("ITL7PickPont"), WaitUntilDriving("ITLevel7Car"), DriveTo("EndPoint")];

    public override LevelEntry Entry { get; } = new(7, KeptMap.City, 600, 300f, 3, "LOAD THE TRUCK AND THE CAR ONTO THE TRAILER");

    public override void Wire(LevelWiring w)
    {
        var gm = w.Game;
        gm.ITL7PickPont = w.Zone("ITL7PickPont");
        gm.ITL7CarPosition = w.Marker("ITL7CarPosition");

        // The truck as it stands on the deck once driven up: a model, shown by the hand-over.
        var onTrailer = w.Marker("ITL7TruckOnTrailor");
        var prop = VehicleDressing.CreateProp("ITL7TruckOnTrailor", w.Root, go => VehicleDressing.DressTruck(go, TruckStyle.ForSlot(3)));
        prop.Transform.SetPositionAndRotation(onTrailer.Position, onTrailer.Rotation);
        prop.SetActive(false);
        gm.ITL7TruckOnTrailor = prop;
    }
}
