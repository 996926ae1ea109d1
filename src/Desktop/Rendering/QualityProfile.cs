namespace Haulroad.Desktop.Rendering;

/// <summary>
/// What each quality level turns on. Shadows cost the most under software rendering, so they start at level 2.
/// <see cref="DetailScale"/> scales the draw distance of small props (level 2 draws them as far as the scene asks).
/// </summary>
internal sealed record QualityProfile(int Level, int ShadowMapSize, float ShadowExtent, float DrawDistance, bool Fog, float ParticleScale, float DetailScale)
{
    private static readonly QualityProfile[] Levels =
    [
        new(0, 0, 0f, 220f, false, 0.35f, 0.6f),
        new(1, 0, 0f, 400f, true, 0.6f, 0.8f),
        new(2, 1024, 70f, 600f, true, 1f, 1f),
        new(3, 2048, 90f, 900f, true, 1f, 1.5f),
    ];

    /// <summary>The profile for a level; levels outside 0..3 are clamped.</summary>
    public static QualityProfile For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];

    public bool Shadows => ShadowMapSize > 0;
}
