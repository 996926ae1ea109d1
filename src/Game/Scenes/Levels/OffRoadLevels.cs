/*
 * Supplies the layouts of levels 1, 6 and 10 as data, with no behaviour of its own. Each property
 * builds a new LevelLayout when read; LevelLayouts.All reads it once and keeps that instance. Keys
 * tie a layout together: a leg's goal, its zone and EndPoint have to be spelled alike, because
 * lookups compare the exact string and throw on a miss.
 */
using System.Numerics;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>Levels on the off-road map: wood to the farm (1), the cattle pick-up (6), towing to the workshop (10).</summary>
internal static class OffRoadLevels
{
    private static Vector3[] H(params (float X, float Z)[] p) => [.. p.Select(q => Hills(q.X, q.Z))];

    /// <summary>
    /// Level1 splices these points between its own start and finish. Level6 and Level10 repeat
    /// parts of the same line as literals, such as (-40, 0) to (160, 40), so moving the track means
    /// editing those too.
    /// </summary>
    private static readonly (float, float)[] MainTrackEast =
        [(-200, -10), (-120, 10), (-40, 0), (20, 5), (100, 5), (160, 40), (195, 110), (200, 150)];

    /// <summary>
    /// The last waypoint, z 172, stops 4 short of the zone's centre but still within its depth of
    /// 10, so a driver following the route does reach the goal.
    /// </summary>
    public static LevelLayout Level1 => new()
    {
        Level = 1,
        Map = MapId.OffRoad,
        Start = At(Hills(-238, -14.8f), 84f),
        Route = [new("Truck", "EndPoint", H([(-238, -14.8f), .. MainTrackEast, (200, 172)]))],
        Zones = [Goal("EndPoint", "Finish", Hills(200, 176), 12, 10)],
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(Hills(200, 176), 210),
    };

    /// <summary>
    /// The second leg starts at (-178, 125), the truck marker's position, not at the pick zone's
    /// centre. Heading 333 continues the approach from (-150, 70), so the leg first loops round
    /// through (-198, 138) before going back. Villager poses skip At and so get no Lift, which is
    /// meant for wheels.
    /// </summary>
    public static LevelLayout Level6 => new()
    {
        Level = 6,
        Map = MapId.OffRoad,
        Start = At(Hills(-230, -13.9f), 84f),
        Route =
        [
            new("Truck", "ITLevel05PickPoint", H((-230, -13.9f), (-200, -10), (-120, 10), (-150, 70), (-176, 121))),
            new("Truck", "EndPoint", H((-178, 125), (-183, 140), (-192, 146), (-198, 138), (-192, 126), (-178, 112), (-150, 70), (-120, 10), (-40, 0), (20, 5), (100, 5), (160, 40), (195, 110), (196, 150), (190, 172))),
        ],
        Zones =
        [
            Goal("ITLevel05PickPoint", "Pick", Hills(-176, 121), 7, 9, 333),
            Goal("EndPoint", "Finish", Hills(190, 176), 12, 10),
        ],
        Markers = new Dictionary<string, Pose>
        {
            ["ITLevel05TruckPositionOnPickPoint"] = At(Hills(-178, 125), 333),
            // The villagers wait by the houses and walk to the truck's side.
            ["Villager0"] = new(Hills(-190, 130), 120),
            ["Villager1"] = new(Hills(-192, 126.5f), 100),
            ["Villager2"] = new(Hills(-188.5f, 134), 140),
            ["Villager3"] = new(Hills(-194, 132), 110),
            ["VillagerPath0"] = new(Hills(-181.5f, 125.5f), 0),
            ["VillagerPath1"] = new(Hills(-182, 123.5f), 0),
            ["VillagerPath2"] = new(Hills(-181, 127.5f), 0),
            ["VillagerPath3"] = new(Hills(-182.5f, 121.5f), 0),
        },
        Cameras = new Dictionary<string, CameraView>
        {
            ["ITLevel05TruckCamera"] = new(Hills(-166, 112, 6), Hills(-182, 127, 1.5f)),
        },
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(Hills(190, 176), 200),
    };

    /// <summary>
    /// The truck arrives heading about 207, but the marker's 24.5 faces it back the way it came:
    /// from (-146, -138) to (-115, -70) is atan2(31, 68), or 24.5 degrees. The second leg therefore
    /// needs no turning loop. EndPoint starts inactive, unlike in Level6.
    /// </summary>
    public static LevelLayout Level10 => new()
    {
        Level = 10,
        Map = MapId.OffRoad,
        Start = At(Hills(-119.5f, 2), 176f),
        Route =
        [
            new("Truck", "ITL10PickPoint", H((-119.5f, 2), (-115, -70), (-150, -140))),
            new("Truck", "EndPoint", H((-146, -138), (-115, -70), (-116, -30), (-113, 0), (-100, 7.5f), (-40, 0), (20, 5), (100, 5), (160, 40), (190, -40), (195, -120), (175, -180), (176, -192))),
        ],
        Zones =
        [
            Goal("ITL10PickPoint", "Park", Hills(-150, -141), 7, 8, 24, look: ZoneLook.BrokenTruck),
            Goal("EndPoint", "Finish", Hills(176, -194), 12, 10, active: false),
        ],
        Markers = new Dictionary<string, Pose>
        {
            ["ITL10TruckPostionAfterAttach"] = At(Hills(-146, -138), 24.5f),
        },
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(Hills(176, -194), 20),
    };
}
