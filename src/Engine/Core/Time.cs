namespace Haulroad.Engine;

/// <summary>Engine time. Nothing in the game reads the wall clock; the host feeds real deltas to <see cref="Runtime.Step"/>.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => Runtime.World.Time.DeltaTime;

    public static float UnscaledDeltaTime => Runtime.World.Time.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Runtime.World.Time.FixedDeltaTime;
        set => Runtime.World.Time.FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Scale of game time: 1 normal, 0 paused. Never negative.</summary>
    public static float TimeScale
    {
        get => Runtime.World.Time.TimeScale;
        set => Runtime.World.Time.TimeScale = Math.Max(0f, value);
    }

    /// <summary>Scaled seconds since the run started.</summary>
    public static float TimeSinceStart => (float)Runtime.World.Time.TimeAsDouble;

    public static float UnscaledTime => (float)Runtime.World.Time.UnscaledTimeAsDouble;

    public static float RealtimeSinceStartup => (float)Runtime.World.Time.UnscaledTimeAsDouble;

    public static int FrameCount => Runtime.World.Time.FrameCount;

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public static bool InFixedStep => Runtime.World.Time.InFixedStep;
}

internal sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public double TimeAsDouble;
    public double UnscaledTimeAsDouble;
    public int FrameCount;
    public bool InFixedStep;
    public double FixedAccumulator;

    /// <summary>Longest real delta a single frame accepts; a stall beyond it is dropped.</summary>
    public float MaximumDeltaTime = 1f / 3f;

    /// <summary>Fixed steps a frame may run before the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame = 8;
}
