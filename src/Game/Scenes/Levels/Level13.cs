/*
 * Loads three police cars one at a time, with a plan that alternates between driving to a check
 * point and waiting for the next car to be driven. Layout gives each car a route, a check point, a
 * start pose and a pose on the deck, and Wire hands these to the game under matching names. The
 * number in a name ties these together, so it has to agree across all of them.
 */
using System.Numerics;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Scenes.Levels.CarCarrierPlaces;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Level 13, in the trailer parking: drive the three police cars up onto the car carrier, one after another.
/// Its set-up is GameManager.ApplyCatalogue's case 13; each car's arrival is Player.Park's case 13 and Player.Handover's PoliceStage.
/// </summary>
internal sealed class Level13 : LevelDefinition
{
    /// <summary>
    /// The three check points lie on the same spot, (-153, -150), and only the first starts active,
    /// so one arrival cannot set off all three. Deck offsets -7, 0 and 7 fill the carrier from the
    /// end far from the ramp, which keeps the way up open for the next car. EndPoint is a marker
    /// here, and LevelBuilder.Build accepts that when no zone has the key.
    /// </summary>
    public override LevelLayout Layout { get; } = new()
    {
        Level = 13,
        Map = MapId.City,
        Start = At(City(-140, -120), 180),
        Route =
        [
            new("Policar01", "ITL13PolicarCheckPoint01", CityRoute((-140, -120), (-140, -138), (-146, -150), (-153, -150))),
            new("Policar02", "ITL13PolicarCheckPoint02", CityRoute((-132, -120), (-132, -138), (-144, -150), (-153, -150))),
            new("Policar03", "ITL13PolicarCheckPoint03", CityRoute((-124, -120), (-124, -138), (-142, -150), (-153, -150))),
        ],
        Zones =
        [
            Goal("ITL13PolicarCheckPoint01", "Park", City(-153, -150), 4, 5),
            Goal("ITL13PolicarCheckPoint02", "Park", City(-153, -150), 4, 5, active: false),
            Goal("ITL13PolicarCheckPoint03", "Park", City(-153, -150), 4, 5, active: false),
        ],
        Markers = new Dictionary<string, Pose>
        {
            ["ITL13Policar01Position"] = At(City(-140, -120), 180),
            ["ITL13Policar02Position"] = At(City(-132, -120), 180),
            ["ITL13Policar03Position"] = At(City(-124, -120), 180),
            ["ITL13Policar01PositonOnTruck"] = OnDeck(LotRig, -7) with { Yaw = 270 },
            ["ITL13Policar02PositonOnTruck"] = OnDeck(LotRig, 0) with { Yaw = 270 },
            ["ITL13Policar03PositonOnTruck"] = OnDeck(LotRig, 7) with { Yaw = 270 },
            ["EndPoint"] = new Pose(LotRig + new Vector3(0, DeckTop, 0), 270),
        },
        Props = [Rig(LotRig)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(LotRig, 45, 22, 10),
    };

    /// <summary>
    /// The waits name the car that takes over, so the next drive does not begin while the previous
    /// car is still being handed over.
    /// </summary>
    public override IReadOnlyList<PlanLeg> Plan { get; } =
    [
        Press(OkButton),
        DriveTo("ITL13PolicarCheckPoint01"),
        WaitUntilDriving("ITPolicar02"),
        DriveTo("ITL13PolicarCheckPoint02"),
        WaitUntilDriving("ITPolicar03"),
        DriveTo("ITL13PolicarCheckPoint03"),
    ];

    /// <summary>
    /// NoTruck stands where other levels give a truck slot, because the player drives the police
    /// cars here.
    /// </summary>
    public override LevelEntry Entry { get; } = new(13, KeptMap.City, 1000, 300f, LevelCatalogue.NoTruck, "LOAD THE THREE POLICE CARS ONTO THE TRAILER");

    public override void Wire(LevelWiring w)
    {
        var gm = w.Game;
        gm.ITL13Policar01Position = w.Marker("ITL13Policar01Position");
        gm.ITL13Policar02Position = w.Marker("ITL13Policar02Position");
        gm.ITL13Policar03Position = w.Marker("ITL13Policar03Position");
        gm.ITL13PolicarCheckPoint01 = w.Zone("ITL13PolicarCheckPoint01");
        gm.ITL13PolicarCheckPoint02 = w.Zone("ITL13PolicarCheckPoint02");
        gm.ITL13PolicarCheckPoint03 = w.Zone("ITL13PolicarCheckPoint03");
        gm.ITL13Policar01PositonOnTruck = w.Marker("ITL13Policar01PositonOnTruck");
        gm.ITL13Policar02PositonOnTruck = w.Marker("ITL13Policar02PositonOnTruck");
        gm.ITL13Policar03PositonOnTruck = w.Marker("ITL13Policar03PositonOnTruck");
    }
}
