/*
 * Tracks which clips are playing and how far along they are; no sound is made here. Enabling a
 * source lists it in the shared AudioModule, and disabling it unlists and stops it. Each LateFrame
 * advances the listed sources by unscaled time, so playback ignores the game's time scale.
 */
namespace Haulroad.Engine;

/// <summary>Mono PCM samples, -1..1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate));

    /// <summary>
    /// Seconds, with one sample per step as clips are mono: 22050 samples at 44100 Hz last 0.5.
    /// </summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>
    /// Atomic, so clips created on different threads still get distinct ids; the first is 1.
    /// </summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    private static int nextId;
}

/// <summary>A sound source. The host turns its state into sound; headless, the state is still tracked.</summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = MathUtil.Clamp01(value);
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Bumped each time playback (re)starts, so the host restarts its voice.</summary>
    public int PlayCount { get; private set; }

    private static AudioModule M => Runtime.GetModule<AudioModule>();

    public static IReadOnlyList<AudioSource> All => M.Sources;

    public void Play()
    {
        // Without a clip or on an inactive source the call does nothing, leaving PlayCount
        // unchanged.
        if (Clip is null || !IsActiveAndEnabled)
            return;
        IsPlaying = true;
        PlaybackTime = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip is null)
            return;
        // The floor keeps time moving forward at zero or negative pitch.
        PlaybackTime += dt * Math.Max(0.01f, Pitch);
        if (PlaybackTime < Clip.Length)
            return;
        // Wrapping keeps the overshoot: 2.5 s into a 2 s clip resumes at 0.5. An empty clip stops
        // instead, since a remainder by zero is NaN.
        if (Loop && Clip.Length > 0f)
            PlaybackTime %= Clip.Length;
        else
            Stop();
    }

    internal override void EngineAwake()
    {
        if (PlayOnAwake && Enabled)
            M.PlayOnEnable.Add(this);
    }

    internal override void EngineEnable()
    {
        M.Sources.Add(this);
        // Remove comes first so the request from EngineAwake is used up even if Play then
        // declines.
        if (M.PlayOnEnable.Remove(this) || (PlayOnAwake && !IsPlaying && Awoken))
            Play();
    }

    internal override void EngineDisable()
    {
        M.Sources.Remove(this);
        Stop();
    }
}

/// <summary>The listener: the overall volume of the game.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => Runtime.GetModule<AudioModule>().MasterVolume;
        set => Runtime.GetModule<AudioModule>().MasterVolume = MathUtil.Clamp01(value);
    }
}

internal sealed class AudioModule : EngineModule
{
    public List<AudioSource> Sources { get; } = [];

    public HashSet<AudioSource> PlayOnEnable { get; } = [];

    public float MasterVolume { get; set; } = 1f;

    protected internal override void LateFrame()
    {
        var dt = Time.UnscaledDeltaTime;
        for (var i = Sources.Count - 1; i >= 0; i--)
        {
            if (i < Sources.Count)
                Sources[i].Advance(dt);
        }
    }
}
