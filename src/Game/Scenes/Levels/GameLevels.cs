namespace Haulroad.Game.Scenes.Levels;

/// <summary>The fifteen levels, indexed by level − 1. Each lives in its own file, <c>LevelNN.cs</c>.</summary>
public static class GameLevels
{
    public const int Count = 15;

    public static IReadOnlyList<LevelDefinition> All { get; } =
    [
        new Level01(),
        new Level02(),
        new Level03(),
        new Level04(),
        new Level05(),
        new Level06(),
        new Level07(),
        new Level08(),
        new Level09(),
        new Level10(),
        new Level11(),
        new Level12(),
        new Level13(),
        new Level14(),
        new Level15(),
    ];

    /// <summary>Level <paramref name="level"/> (1 to 15).</summary>
    public static LevelDefinition For(int level)
    {
        if (level < 1 || level > Count)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {Count}.");
        return All[level - 1];
    }

    /// <summary>The layout of level <paramref name="level"/> (1 to 15).</summary>
    public static LevelLayout LayoutOf(int level) => For(level).Layout;
}
