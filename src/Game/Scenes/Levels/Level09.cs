using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Scenes.Levels.CarCarrierPlaces;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Level 9, in the trailer parking: drive the car and then the truck down off the car carrier and park them.
/// Its set-up is GameManager.ApplyCatalogue's case 9; parking the car runs Player.Park's case 9, which hands over to the truck.
/// </summary>
internal sealed class Level09 : LevelDefinition
{
    public override LevelLayout Layout { get; } = new()
    {
        Level = 9,
        Map = MapId.City,
        Start = OnDeck(LotRig, -5),
        Route =
        [
            new("Car", "ITL9CarParkPoint", CityRoute((-168, -150), (-150, -150), (-135, -160), (-122, -165.5f))),
            new("Truck", "EndPoint", CityRoute((-179, -150), (-150, -150), (-132, -138), (-122, -130.5f))),
        ],
        Zones =
        [
            Goal("ITL9CarParkPoint", "Park", City(-121, -165.5f), 5, 3.5f),
            Goal("EndPoint", "Finish", City(-120, -130.5f), 6, 3.5f, active: false),
        ],
        Markers = new Dictionary<string, Pose>
        {
            ["ITL9CarPostion"] = OnDeck(LotRig, 6),
            ["ITL9CarParkedPosition"] = At(City(-120, -165.5f), 90),
        },
        Props = [Rig(LotRig)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(City(-120, -130.5f), 40),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("ITL9CarParkPoint"), WaitUntilDriving("ITTruck3"), DriveTo("EndPoint")];

    public override LevelEntry Entry { get; } = new(9, KeptMap.City, 700, 300f, 3, "UNLOAD THE CAR AND THE TRUCK FROM THE TRAILER AND PARK THEM AT THEIR DESTINATIONS");

    public override void Wire(LevelWiring w)
    {
        var gm = w.Game;
        gm.ITL9CarPostion = w.Marker("ITL9CarPostion");
        gm.ITL9CarParkPoint = w.Zone("ITL9CarParkPoint");
        gm.ITL9CarParkedPosition = w.Marker("ITL9CarParkedPosition");
    }
}
