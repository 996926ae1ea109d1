/*
 * Unloads three police cars from the carrier and parks them in neighbouring bays, working from car
 * 03 down to car 01. Layout holds a route, a check point, a deck pose and a parked pose for each
 * car; Plan drives them in turn, waiting for the next car between drives. Wire passes the poses
 * and check points to the game, where the number in the name, not the driving order, says which
 * car they belong to.
 */
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Scenes.Levels.CarCarrierPlaces;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Level 15, at the police station: drive the three police cars down off the car carrier and park each in its bay.
/// Its set-up is GameManager.ApplyCatalogue's case 15; each car's arrival is Player.Park's case 15 and Player.Handover's PoliceStage.
/// </summary>
internal sealed class Level15 : LevelDefinition
{
    /// <summary>
    /// Car 03 stands at deck offset 7, nearest the ramp, so it must leave first; 02 and 01 behind
    /// it are blocked until then. That is why Start uses offset 7 and only check point 03 begins
    /// active. The bays are 4 apart, at x -129, -125 and -121, and a later car passes those already
    /// parked along z 130 before turning in. EndPoint is a marker on the middle bay.
    /// </summary>
    public override LevelLayout Layout { get; } = new()
    {
        Level = 15,
        Map = MapId.City,
        Start = OnDeck(StationRig, 7),
        Route =
        [
            new("Policar03", "ITL15PolicarCheckPoint03", CityRoute((-167, 130), (-152, 130), (-135, 130), (-129, 125), (-129, 121))),
            new("Policar02", "ITL15PolicarCheckPoint02", CityRoute((-174, 130), (-152, 130), (-131, 130), (-125, 125), (-125, 121))),
            new("Policar01", "ITL15PolicarCheckPoint01", CityRoute((-181, 130), (-152, 130), (-127, 130), (-121, 125), (-121, 121))),
        ],
        Zones =
        [
            Goal("ITL15PolicarCheckPoint01", "Park", City(-121, 121), 2.6f, 4, active: false),
            Goal("ITL15PolicarCheckPoint02", "Park", City(-125, 121), 2.6f, 4, active: false),
            Goal("ITL15PolicarCheckPoint03", "Park", City(-129, 121), 2.6f, 4),
        ],
        Markers = new Dictionary<string, Pose>
        {
            ["ITL15Policar01Position"] = OnDeck(StationRig, -7),
            ["ITL15Policar02Position"] = OnDeck(StationRig, 0),
            ["ITL15Policar03Position"] = OnDeck(StationRig, 7),
            ["ITL15Policar01PositonOnPoint"] = At(City(-121, 121), 180),
            ["ITL15Policar02PositonOnPoint"] = At(City(-125, 121), 180),
            ["ITL15Policar03PositonOnPoint"] = At(City(-129, 121), 180),
            ["EndPoint"] = new Pose(City(-125, 121), 180),
        },
        Props = [Rig(StationRig)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(City(-125, 121), 20, 18, 9),
    };

    /// <summary>
    /// This order follows the deck from the ramp inwards. Changing it also means changing Start and
    /// the check point that starts active.
    /// </summary>
    public override IReadOnlyList<PlanLeg> Plan { get; } =
    [
        Press(OkButton),
        DriveTo("ITL15PolicarCheckPoint03"),
        WaitUntilDriving("ITPolicar02"),
        DriveTo("ITL15PolicarCheckPoint02"),
        WaitUntilDriving("ITPolicar01"),
        DriveTo("ITL15PolicarCheckPoint01"),
    ];

    public override LevelEntry Entry { get; } = new(15, KeptMap.City, 1200, 300f, LevelCatalogue.NoTruck, "UNLOAD THE THREE POLICE CARS FROM THE TRAILER AND PARK EACH IN ITS BAY");

    /// <summary>
    /// Wire only looks objects up by key, so a marker or zone renamed in Layout has to be renamed
    /// here too.
    /// </summary>
    public override void Wire(LevelWiring w)
    {
        var gm = w.Game;
        gm.ITL15Policar01Position = w.Marker("ITL15Policar01Position");
        gm.ITL15Policar02Position = w.Marker("ITL15Policar02Position");
        gm.ITL15Policar03Position = w.Marker("ITL15Policar03Position");
        gm.ITL15PolicarCheckPoint01 = w.Zone("ITL15PolicarCheckPoint01");
        gm.ITL15PolicarCheckPoint02 = w.Zone("ITL15PolicarCheckPoint02");
        gm.ITL15PolicarCheckPoint03 = w.Zone("ITL15PolicarCheckPoint03");
        gm.ITL15Policar01PositonOnPoint = w.Marker("ITL15Policar01PositonOnPoint");
        gm.ITL15Policar02PositonOnPoint = w.Marker("ITL15Policar02PositonOnPoint");
        gm.ITL15Policar03PositonOnPoint = w.Marker("ITL15Policar03PositonOnPoint");
    }
}
