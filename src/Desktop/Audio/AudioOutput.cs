/*
 * Brings raylib playback in line with the engine's audio sources on each Update call. A playing
 * source gets a voice of its own, replaced when its clip or loop flag changes; the voice first
 * receives volume and pitch, then compares play counts to decide whether to start over. One-shot
 * voices are aliases of sounds cached by clip id, while looping voices hold their own samples and
 * must be refilled by regular updates. Cached sounds stay loaded until Dispose, voices only while
 * their source is enabled.
 */
using Haulroad.Engine;
using Raylib_cs;

namespace Haulroad.Desktop.Audio;

/// <summary>
/// Turns AudioSource state into sound: one-shots as raylib sounds (an alias per source, so sources
/// sharing a clip do not cut each other off), loops as streams fed from the clip so they wrap without a gap.
/// Without an audio device every call is skipped after one log line; the engine still tracks the state.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>
    /// Samples written per refill, also set as raylib's stream buffer size so that a refill fits
    /// one buffer. For a 44,100 Hz clip that is about 93 ms, so updates must come more often than
    /// that.
    /// </summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<int, Sound> clipSounds = [];
    private readonly Dictionary<AudioSource, Voice> voices = [];
    private readonly List<AudioSource> gone = [];
    /// <summary>
    /// Shared by the stream voices: each refill overwrites it whole and hands it to raylib before
    /// another voice runs.
    /// </summary>
    private readonly short[] streamBuffer = new short[StreamFrames];

    public AudioOutput(bool initialise)
    {
        if (!initialise)
            return;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
            Engine.Debug.LogWarning("No audio device: the game runs silently.");
        else
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public bool Ready { get; }

    public int VoiceCount => voices.Count;

    public void Update()
    {
        if (!Ready)
            return;
        var master = AudioListener.Volume;
        // The listener's volume is multiplied into each voice below, so raylib's own master stays
        // at 1 to avoid applying it twice.
        Raylib.SetMasterVolume(1f);
        var sources = AudioSource.All;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Clip is not { } clip || !s.IsPlaying)
            {
                if (voices.TryGetValue(s, out var idle))
                    idle.Stop();
                continue;
            }

            // A new voice has seen no play count, so the Sync below starts it.
            if (!voices.TryGetValue(s, out var v) || v.Clip != clip || v.Looping != s.Loop)
            {
                v?.Dispose();
                v = s.Loop ? new StreamVoice(clip, streamBuffer) : new SoundVoice(SoundFor(clip), clip);
                voices[s] = v;
            }

            var volume = s.Mute ? 0f : s.Volume * master;
            v.Apply(volume, Math.Clamp(s.Pitch, 0.05f, 4f));
            v.Sync(s.PlayCount);
        }

        // A source that merely stopped keeps its voice for reuse; only disabled or destroyed ones
        // are released.
        foreach (var (s, v) in voices)
        {
            if (!s.IsActiveAndEnabled || s.IsDestroyed)
                gone.Add(s);
        }

        foreach (var s in gone)
        {
            voices[s].Dispose();
            voices.Remove(s);
        }

        // Entries left here would be looked up again next time, after their voices were removed,
        // and throw.
        gone.Clear();
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (clipSounds.TryGetValue(clip.Id, out var snd))
            return snd;
        var pcm = ToPcm16(clip.Samples);
        // The array is pinned only for this call, as raylib copies the samples into its own
        // buffer.
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            snd = Raylib.LoadSoundFromWave(wave);
        }

        clipSounds[clip.Id] = snd;
        return snd;
    }

    /// <summary>
    /// Clamping keeps loud samples from overflowing and non-finite ones become silence: 1 gives
    /// 32767, -1.5 gives -32767, NaN gives 0.
    /// </summary>
    internal static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var f = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(f * short.MaxValue);
        }

        return pcm;
    }

    public void Dispose()
    {
        // Aliases share the sample data of the cached sounds, so they go first, then the sounds,
        // then the device.
        foreach (var v in voices.Values)
            v.Dispose();
        voices.Clear();
        foreach (var s in clipSounds.Values)
            Raylib.UnloadSound(s);
        clipSounds.Clear();
        if (Ready)
            Raylib.CloseAudioDevice();
    }

    private abstract class Voice(AudioClip clip, bool looping) : IDisposable
    {
        private int playCount = -1;

        public AudioClip Clip { get; } = clip;

        public bool Looping { get; } = looping;

        public abstract void Apply(float volume, float pitch);

        public void Sync(int count)
        {
            // Comparing counts rather than a playing flag lets a source played again while still
            // sounding restart from the beginning.
            if (count != playCount)
            {
                playCount = count;
                Restart();
            }

            Pump();
        }

        protected abstract void Restart();

        protected virtual void Pump() { }

        public abstract void Stop();

        public abstract void Dispose();
    }

    private sealed class SoundVoice(Sound source, AudioClip clip) : Voice(clip, false)
    {
        private readonly Sound alias = Raylib.LoadSoundAlias(source);

        public override void Apply(float volume, float pitch)
        {
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
        }

        protected override void Restart() => Raylib.PlaySound(alias);

        public override void Stop()
        {
            if (Raylib.IsSoundPlaying(alias))
                Raylib.StopSound(alias);
        }

        public override void Dispose() => Raylib.UnloadSoundAlias(alias);
    }

    private sealed class StreamVoice(AudioClip clip, short[] buffer) : Voice(clip, true)
    {
        private readonly AudioStream stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        private readonly short[] pcm = ToPcm16(clip.Samples);
        private int cursor;
        private bool playing;

        public override void Apply(float volume, float pitch)
        {
            Raylib.SetAudioStreamVolume(stream, volume);
            Raylib.SetAudioStreamPitch(stream, pitch);
        }

        protected override void Restart()
        {
            cursor = 0;
            playing = true;
            // Filled before playback starts, so the stream opens with samples; Pump needs the
            // playing flag set first.
            Pump();
            Raylib.PlayAudioStream(stream);
        }

        protected override void Pump()
        {
            // An empty clip would otherwise index outside the array.
            if (!playing || pcm.Length == 0)
                return;
            while (Raylib.IsAudioStreamProcessed(stream))
            {
                for (var i = 0; i < buffer.Length; i++)
                {
                    buffer[i] = pcm[cursor];
                    // Wrapping inside a refill makes the loop gapless: with 10,000 samples, the
                    // third refill passes the end and leaves the cursor at 2,288.
                    cursor = (cursor + 1) % pcm.Length;
                }

                fixed (short* data = buffer)
                    Raylib.UpdateAudioStream(stream, data, buffer.Length);
            }
        }

        public override void Stop()
        {
            if (!playing)
                return;
            playing = false;
            Raylib.StopAudioStream(stream);
        }

        public override void Dispose() => Raylib.UnloadAudioStream(stream);
    }
}
