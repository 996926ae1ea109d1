namespace Haulroad.Engine;

/// <summary>The game's one seeded random generator; tests set the seed.</summary>
public static class GameRandom
{
    private static Random rng = new(12345);

    public static void InitState(int seed) => rng = new Random(seed);

    /// <summary>An integer from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>A float from min to max inclusive.</summary>
    public static float Range(float min, float max) => min + ((float)rng.NextDouble() * (max - min));

    public static float Value => (float)rng.NextDouble();
}
