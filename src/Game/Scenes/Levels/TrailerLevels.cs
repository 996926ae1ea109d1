/*
 * Supplies the layouts of four levels in which vehicles drive onto or off a car carrier. Each
 * places one carrier with Rig and derives its deck poses from the same centre, LotRig or
 * StationRig, so those move together; the waypoints are literals and do not follow. Vehicles take
 * turns: each leg starts where its own driver stands, and goals for later legs start inactive.
 */
using System.Numerics;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// City levels around a parked car carrier: loading a truck and a car (7), unloading them (9), loading three
/// police cars (13) in the trailer parking, and unloading them at the police station (15). The carrier's deck
/// runs along X with its ramp foot at the east end; vehicles on the deck face the ramp.
/// </summary>
internal static class TrailerLevels
{
    private static Vector3[] C(params (float X, float Z)[] p) => [.. p.Select(q => City(q.X, q.Z))];

    /// <summary>Deck centre of the carrier in the trailer parking, and at the police station.</summary>
    private static readonly Vector3 LotRig = City(-174, -150);
    /// <summary>
    /// Shares x -174 with LotRig, so a deck offset gives the same x at both places: 7 is -167 and
    /// -7 is -181.
    /// </summary>
    private static readonly Vector3 StationRig = City(-174, 130);
    /// <summary>
    /// Taken from the builder's constant so that deck poses follow the height of the deck.
    /// </summary>
    private const float DeckTop = LevelBuilder.CarrierDeckTop;

    /// <summary>
    /// Heading 270 faces -X, which puts the back of the rig, and so its ramp, at the +X end.
    /// </summary>
    private static LevelProp Rig(Vector3 at) => new(LevelPropKind.CarCarrierRig, new Pose(at, 270));

    /// <summary>
    /// dx runs along the deck from its centre, positive towards the ramp. OnDeck(LotRig, -5) gives
    /// x -179, at deck height plus Lift so the wheels settle, facing 90 down the ramp. Callers that
    /// load the carrier override Yaw with 270.
    /// </summary>
    private static Pose OnDeck(Vector3 rig, float dx) => new(rig + new Vector3(dx, DeckTop + Lift, 0), 90);

    /// <summary>
    /// Both legs end at the ramp foot, (-152, -150), so the two zones overlap; EndPoint starts
    /// inactive, leaving just the truck's goal live at first. The truck's deck marker is a plain
    /// Pose without Lift, at x -179, forward of the centre, which leaves the ramp end free for the
    /// car.
    /// </summary>
    public static LevelLayout Level7 => new()
    {
        Level = 7,
        Map = MapId.City,
        Start = At(City(-100, -30), 180),
        Route =
        [
            new("Truck", "ITL7PickPont", C((-100, -30), (-100, -138), (-112, -150), (-152, -150))),
            new("Car", "EndPoint", C((-130, -175), (-130, -158), (-140, -150), (-152, -150))),
        ],
        Zones =
        [
            Goal("ITL7PickPont", "Park", City(-152, -150), 4, 6),
            Goal("EndPoint", "Finish", City(-152, -150), 4, 5, active: false),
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

    /// <summary>
    /// Start is the truck's place on the deck, x -179, although the car has the first leg. The car
    /// stands at -174 + 6 = -168, between the truck and the ramp, so it has to leave first. Each
    /// leg's first waypoint repeats its vehicle's deck x.
    /// </summary>
    public static LevelLayout Level9 => new()
    {
        Level = 9,
        Map = MapId.City,
        Start = OnDeck(LotRig, -5),
        Route =
        [
            new("Car", "ITL9CarParkPoint", C((-168, -150), (-150, -150), (-135, -160), (-122, -165.5f))),
            new("Truck", "EndPoint", C((-179, -150), (-150, -150), (-132, -138), (-122, -130.5f))),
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

    /// <summary>
    /// The deck fills from the far end: car 01 goes to offset -7 (x -181), then 02 to 0 and 03 to 7
    /// (x -167), since a car nearer the ramp would block the next. All three checkpoints share one
    /// spot, and just the first starts active. EndPoint names a marker here, not a zone.
    /// </summary>
    public static LevelLayout Level13 => new()
    {
        Level = 13,
        Map = MapId.City,
        Start = At(City(-140, -120), 180),
        Route =
        [
            new("Policar01", "ITL13PolicarCheckPoint01", C((-140, -120), (-140, -138), (-146, -150), (-153, -150))),
            new("Policar02", "ITL13PolicarCheckPoint02", C((-132, -120), (-132, -138), (-144, -150), (-153, -150))),
            new("Policar03", "ITL13PolicarCheckPoint03", C((-124, -120), (-124, -138), (-142, -150), (-153, -150))),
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
    /// Unloading reverses the order: car 03, nearest the ramp at x -167, leaves first, so its
    /// checkpoint is the one that starts active and Start matches its deck pose. The bays are 4
    /// apart and the zones 2.6 wide, so neighbouring goals do not overlap. Each leg ends heading
    /// -Z, matching the parked heading of 180. EndPoint is again a marker, set at the middle bay.
    /// </summary>
    public static LevelLayout Level15 => new()
    {
        Level = 15,
        Map = MapId.City,
        Start = OnDeck(StationRig, 7),
        Route =
        [
            new("Policar03", "ITL15PolicarCheckPoint03", C((-167, 130), (-152, 130), (-135, 130), (-129, 125), (-129, 121))),
            new("Policar02", "ITL15PolicarCheckPoint02", C((-174, 130), (-152, 130), (-131, 130), (-125, 125), (-125, 121))),
            new("Policar01", "ITL15PolicarCheckPoint01", C((-181, 130), (-152, 130), (-127, 130), (-121, 125), (-121, 121))),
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
}
