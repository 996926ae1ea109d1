namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// The fifteen level layouts, indexed by level − 1 (<c>LevelLayouts.All[level - 1]</c>). Each is plain data:
/// build its objects under the level's root with <see cref="LevelBuilder.Build"/>, and place the level's
/// vehicle at <see cref="LevelLayout.Start"/>.
/// </summary>
public static class LevelLayouts
{
    public const int Count = 15;

    public static IReadOnlyList<LevelLayout> All { get; } =
    [
        OffRoadLevels.Level1,
        DockLevels.Level2,
        DockLevels.Level3,
        CityLevels.Level4,
        ParkingAndValleyLevels.Level5,
        OffRoadLevels.Level6,
        TrailerLevels.Level7,
        CityLevels.Level8,
        TrailerLevels.Level9,
        OffRoadLevels.Level10,
        CityLevels.Level11,
        ParkingAndValleyLevels.Level12,
        TrailerLevels.Level13,
        CityLevels.Level14,
        TrailerLevels.Level15,
    ];

    /// <summary>The layout of level <paramref name="level"/> (1 to 15).</summary>
    public static LevelLayout For(int level)
    {
        if (level < 1 || level > Count)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {Count}.");
        return All[level - 1];
    }
}
