namespace Haulroad.Engine;

/// <summary>Graphics quality levels 0 (low) to 3 (ultra). A level outside that range is kept as given; the renderer clamps it.</summary>
public static class QualitySettings
{
    public static readonly IReadOnlyList<string> Names = ["Low", "Medium", "High", "Ultra"];

    private static QualityModule M => Runtime.GetModule<QualityModule>();

    public static int Level => M.Level;

    /// <summary>The level the renderer uses: the set level clamped to 0..3.</summary>
    public static int EffectiveLevel => Math.Clamp(M.Level, 0, 3);

    /// <summary>Raised when the level is set. Subscriptions last for the current run only.</summary>
    public static event Action<int>? Changed
    {
        add => M.Changed += value;
        remove
        {
            // Unsubscribing after the run has ended has nothing to undo.
            if (Runtime.IsBooted)
                M.Changed -= value;
        }
    }

    public static void SetQualityLevel(int level)
    {
        var m = M;
        m.Level = level;
        m.RaiseChanged(level);
    }
}

internal sealed class QualityModule : EngineModule
{
    public int Level { get; set; } = 1;

    public event Action<int>? Changed;

    public void RaiseChanged(int level) => Changed?.Invoke(level);
}
