using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>The data of the off-road map and of the valley that level 12 brings with it.</summary>
public static class OffRoadLayouts
{
    /// <summary>The off-road map: a village in the west, a river with one bridge, a farm in the north-east, a workshop in the south-east.</summary>
    public static readonly OffRoadData Hills = new()
    {
        Name = "OffRoad",
        HalfSize = 300f,
        Tracks =
        [
            [new(-245, -15), new(-200, -10), new(-120, 10), new(-40, 0), new(20, 5), new(100, 5), new(160, 40), new(195, 110), new(200, 150)],
            [new(-120, 10), new(-150, 70), new(-178, 125)],
            [new(-120, 10), new(-115, -70), new(-150, -140)],
            [new(160, 40), new(190, -40), new(195, -120), new(175, -180)],
        ],
        River = [new(50, -320), new(70, -150), new(58, -50), new(58, 60), new(80, 150), new(60, 320)],
        Bridges = [new(new(26, 5), new(90, 5))],
        Pads =
        [
            new(new(205, 165), 42f),
            new(new(-185, 138), 34f),
            new(new(-150, -148), 24f),
            new(new(175, -196), 30f),
            new(new(-240, -15), 18f),
        ],
        Buildings =
        [
            new(new(228, 0, 190), new(14, 6, 11), 180, BuildingKind.FarmHouse, 0),
            new(new(186, 0, 194), new(22, 7, 14), 180, BuildingKind.Barn, 0),
            new(new(-200, 0, 158), new(11, 5, 9), 180, BuildingKind.House, 3),
            new(new(-170, 0, 160), new(12, 5, 9), 180, BuildingKind.House, 6),
            new(new(-208, 0, 128), new(10, 5, 9), 90, BuildingKind.House, 7),
            new(new(180, 0, -214), new(30, 7, 14), 0, BuildingKind.Workshop, 5),
        ],
        Fences =
        [
            [new(222, 130), new(240, 130), new(240, 170), new(222, 170), new(222, 130)],
        ],
        Cows = [(new(228, 140), 30), (new(234, 152), 200), (new(229, 162), 110)],
        People = [(new(219, 176), 200), (new(221, 140), 90), (new(-205, 150), 160), (new(-166, 150), 220), (new(185, -198), 0)],
    };

    /// <summary>Level 12's own valley: a track from the quarry in the south-west over the river to a farm.</summary>
    public static readonly OffRoadData Valley = new()
    {
        Name = "Valley",
        HalfSize = 230f,
        Seed = 19,
        HillHeight = 22f,
        TreeCount = 200,
        Tracks =
        [
            [new(-150, -150), new(-110, -120), new(-50, -70), new(0, -40), new(0, 80), new(40, 120), new(100, 132)],
        ],
        River = [new(-260, 30), new(-100, 10), new(0, 20), new(100, 35), new(260, 20)],
        Bridges = [new(new(0, -10), new(0, 50))],
        Pads = [new(new(125, 142), 32f), new(new(-150, -152), 22f)],
        Buildings =
        [
            new(new(140, 0, 162), new(13, 6, 10), 180, BuildingKind.FarmHouse, 3),
            new(new(112, 0, 164), new(18, 6, 12), 180, BuildingKind.Barn, 0),
        ],
        Fences = [[new(138, 112), new(152, 112), new(152, 132), new(138, 132), new(138, 112)]],
        Cows = [(new(144, 118), 60), (new(147, 126), 250)],
        People = [(new(132, 150), 210), (new(135, 130), 270)],
    };
}
