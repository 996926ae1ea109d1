namespace Haulroad.Game.Scenes.Levels;

/// <summary>The fifteen levels, indexed by level − 1. Each lives in its own file, <c>LevelNN.cs</c>.</summary>
public static class GameLevels
{
    public const int Count = 15;

    // Each level is made on first use, so a start straight into one level can read its layout (and start building its
    // map) before the other fourteen exist; the list of all of them holds the very same objects.
    private static readonly Func<LevelDefinition>[] Makers =
    [
        static () => new Level01(),
        static () => new Level02(),
        static () => new Level03(),
        static () => new Level04(),
        static () => new Level05(),
        static () => new Level06(),
        static () => new Level07(),
        static () => new Level08(),
        static () => new Level09(),
        static () => new Level10(),
        static () => new Level11(),
        static () => new Level12(),
        static () => new Level13(),
        static () => new Level14(),
        static () => new Level15(),
    ];

    private static readonly LevelDefinition?[] Made = new LevelDefinition?[Count];

    private static readonly Lazy<IReadOnlyList<LevelDefinition>> AllLevels = new(() => [.. Enumerable.Range(1, Count).Select(For)]);

    public static IReadOnlyList<LevelDefinition> All => AllLevels.Value;

    /// <summary>Level <paramref name="level"/> (1 to 15).</summary>
    public static LevelDefinition For(int level)
    {
        if (level < 1 || level > Count)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {Count}.");
        ref var made = ref Made[level - 1];
        if (Volatile.Read(ref made) is { } known)
            return known;
        // Two threads may both make it; the first one stored is the one everybody gets.
        var fresh = Makers[level - 1]();
        return Interlocked.CompareExchange(ref made, fresh, null) ?? fresh;
    }

    /// <summary>The layout of level <paramref name="level"/> (1 to 15).</summary>
    public static LevelLayout LayoutOf(int level) => For(level).Layout;
}
