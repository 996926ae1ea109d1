using Haulroad.Game.Scenes.Levels;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The level catalogue's data. The per-level object switching lives in <see cref="GameManager"/>, one
/// branch a level; these are the numbers and texts that branch applies.
/// </summary>
public static class LevelCatalogue
{
    /// <summary>Truck slot of levels whose first vehicle is not a truck of <c>ITTrucks</c>.</summary>
    public const int NoTruck = -1;

    /// <summary>The entries of the fifteen levels, each declared in its own level file (<c>Scenes/Levels/LevelNN.cs</c>).</summary>
    public static IReadOnlyList<LevelEntry> Levels => Entries.Value;

    private static readonly Lazy<IReadOnlyList<LevelEntry>> Entries = new(() => [.. GameLevels.All.Select(l => l.Entry)]);

    public static int Count => GameLevels.Count;

    /// <summary>The entry of level <paramref name="level"/> (1-based); only that level's definition is made for it.</summary>
    public static LevelEntry Get(int level) => GameLevels.For(level).Entry;

    /// <summary>
    /// The level a stored number stands for. Nothing valid is ever stored outside 1..15, but a fresh
    /// profile reads 0 and a skip on the last level stores 16; both must still give a playable level.
    /// </summary>
    public static int Sanitise(int stored) => Math.Clamp(stored, 1, Count);
}
