/*
 * Builds the game's music and sound effects from arithmetic instead of loading recordings. Reading
 * a clip property, or running PrepareAsync beforehand, triggers a Lazy whose factory calls Make,
 * which allocates a zeroed buffer, hands it to one synthesis method and scales the result to a
 * common peak. Music, coin, chime and level-complete mix their tones through Note; the rest
 * compute samples in their own loops. Because scaling comes last, gains inside a synthesis method
 * set the balance between its layers, not the loudness of the finished clip.
 */
using Haulroad.Engine;

namespace Haulroad.Game.Content.Sounds;

/// <summary>
/// The sound holder's clips, synthesised once per process on first use. Looping clips hold a whole
/// number of cycles of every tone, so their loops have no click.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    /// <summary>
    /// MusicLoop lays out four chords of 2 s, so this must stay 8: a shorter clip would cut the
    /// last chord off, a longer one would loop with a silent tail.
    /// </summary>
    private const float MusicSeconds = 8f;
    private const float ClickSeconds = 0.05f;
    private const float CompleteSeconds = 1.8f;
    private const float FailSeconds = 1.6f;
    private const float CoinSeconds = 0.45f;
    private const float FireworksSeconds = 3f;
    private const float ChimeSeconds = 0.9f;
    /// <summary>
    /// Horn uses 311, 392 and 622 Hz, which complete whole cycles in exactly 1 s. At 1.5 s the 311
    /// Hz tone would stop after 466.5 cycles and jump at the loop seam.
    /// </summary>
    private const float HornSeconds = 1f;
    private const float ForkSeconds = 1f;

    /// <summary>
    /// Lazy's default mode lets one thread run the factory while others wait for its result, so a
    /// property read during PrepareAsync shares that work instead of repeating it.
    /// </summary>
    private static readonly Lazy<AudioClip> Music = new(() => Make("ITGameBGMusic", MusicSeconds, MusicLoop));
    private static readonly Lazy<AudioClip> ClickClip = new(() => Make("ITButtonClickSound", ClickSeconds, Click));
    private static readonly Lazy<AudioClip> Complete = new(() => Make("ITLevelCompleteSound", CompleteSeconds, LevelComplete));
    private static readonly Lazy<AudioClip> Fail = new(() => Make("ITLevelFailSound", FailSeconds, LevelFail));
    private static readonly Lazy<AudioClip> CoinClip = new(() => Make("ITCoinRewarded", CoinSeconds, Coin));
    private static readonly Lazy<AudioClip> FireworksClip = new(() => Make("ITFirewaroksSound", FireworksSeconds, Fireworks));
    private static readonly Lazy<AudioClip> Checkpoint = new(() => Make("ITCheckPointSound", ChimeSeconds, Chime));
    private static readonly Lazy<AudioClip> HornClip = new(() => Make("ITTruckHornSound", HornSeconds, Horn));
    private static readonly Lazy<AudioClip> Fork = new(() => Make("ITForkLifterSound", ForkSeconds, ForkMotor));

    /// <summary>Synthesises every clip on worker threads ahead of its first use (the first scene that holds the sounds).</summary>
    public static Task PrepareAsync() => Task.WhenAll(
        new[] { Music, ClickClip, Complete, Fail, CoinClip, FireworksClip, Checkpoint, HornClip, Fork }.Select(clip => Task.Run(() => clip.Value)));

    /// <summary>A music loop of four chords, two seconds each.</summary>
    public static AudioClip BackgroundMusic => Music.Value;

    public static AudioClip ButtonClick => ClickClip.Value;

    public static AudioClip LevelCompleteFanfare => Complete.Value;

    public static AudioClip LevelFailJingle => Fail.Value;

    public static AudioClip CoinReward => CoinClip.Value;

    /// <summary>Loops while the fireworks burn.</summary>
    public static AudioClip FireworksCrackle => FireworksClip.Value;

    public static AudioClip CheckpointChime => Checkpoint.Value;

    /// <summary>Loops while the horn button is held.</summary>
    public static AudioClip TruckHorn => HornClip.Value;

    /// <summary>Loops while the forks move.</summary>
    public static AudioClip ForkLiftMotor => Fork.Value;

    /// <summary>
    /// The MakesSound check runs once per clip, when its Lazy is first evaluated; the resulting
    /// clip, silent or not, is then kept.
    /// </summary>
    private static AudioClip Make(string name, float seconds, Action<float[]> synthesise)
    {
        var samples = Buffer(seconds);
        // Nobody listens to a headless run: a silent clip of the same length times everything as the sound would.
        if (Application.MakesSound)
        {
            synthesise(samples);
            Normalise(samples, 0.85f);
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 notes double the frequency, so 81 gives 880 Hz.
    /// The divisor is a float, as integer division would collapse the notes of an octave onto one
    /// pitch.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float Sine(float f, float t) => MathF.Sin(2f * MathF.PI * f * t);

    private static float Triangle(float f, float t)
    {
        // The phase runs from 0 up to 1 within a cycle. Phase 0 gives 1, 0.25 gives 0 and 0.5
        // gives -1, so the wave starts at its peak and relies on the caller's attack ramp to avoid
        // a click.
        var p = (f * t) % 1f;
        return (4f * MathF.Abs(p - 0.5f)) - 1f;
    }

    private static float Square(float f, float t) => (f * t % 1f) < 0.5f ? 1f : -1f;

    /// <summary>Adds a plucked or struck note: fast attack, exponential decay.</summary>
    private static void Note(float[] buf, float start, float length, float freq, float gain, float decay, Func<float, float, float> wave)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        // The second condition drops whatever would run past the end of the clip, so a note may be
        // longer than the room left for it.
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            // Three factors: a 5 ms rise from zero, a decay by e every 1/decay seconds, and a 10
            // ms fade to zero at the note's end. The fade stops a slowly decaying note, such as
            // the music pad, from ending with a click.
            var env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * decay) * MathF.Min(1f, (length - t) / 0.01f);
            // Adding rather than assigning lets notes overlap. Sums may pass 1 here, since
            // Normalise scales the whole clip afterwards.
            buf[s0 + i] += wave(freq, t) * env * gain;
        }
    }

    private static void MusicLoop(float[] buf)
    {
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        for (var c = 0; c < 4; c++)
        {
            var start = c * 2f;
            var chord = chords[c];

            // Soft pad under the bar.
            foreach (var note in chord)
                Note(buf, start, 2f, Midi(note), 0.12f, 0.6f, Triangle);

            // Bass on the beats.
            for (var beat = 0; beat < 4; beat++)
                Note(buf, start + (beat * 0.5f), 0.45f, Midi(chord[0] - 24), 0.35f, 4f, Sine);

            // A rising arpeggio in eighths.
            for (var step = 0; step < 8; step++)
            {
                // Steps cycle through the chord and the second half moves up an octave. With the
                // octave added on the next line, 60, 64, 67 plays as 72, 76, 79, 72, 88, 91, 84,
                // 88.
                var note = chord[step % 3] + (step >= 4 ? 12 : 0);
                Note(buf, start + (step * 0.25f), 0.24f, Midi(note + 12), 0.16f, 9f, Triangle);
            }
        }
    }

    private static void Click(float[] buf)
    {
        // The fixed seed yields the same noise sequence on each run, so the click does not vary
        // between sessions.
        var rng = new Random(7);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Exp(-t * 160f);
            buf[i] = ((Sine(1800f, t) * 0.8f) + (((float)rng.NextDouble() - 0.5f) * 0.5f)) * env;
        }
    }

    private static void LevelComplete(float[] buf)
    {
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.14f;
            var last = i == notes.Length - 1;
            // The first three notes last 0.3 s but start 0.14 s apart, so they ring into each
            // other. The last starts at 0.42 s and is held for the remaining 1.38 s with a slower
            // decay.
            Note(buf, start, last ? CompleteSeconds - start : 0.3f, Midi(notes[i]), 0.5f, last ? 2.2f : 6f, Square);
            Note(buf, start, last ? CompleteSeconds - start : 0.3f, Midi(notes[i] - 12), 0.3f, last ? 2.2f : 6f, Triangle);
        }
    }

    /// <summary>
    /// Has its own loop because Note holds one frequency, while the last note here glides. The
    /// falling factor also multiplies the time inside the wave, so the heard pitch drops twice as
    /// fast as the factor: after 0.7 s the factor is 0.916, but the pitch is about 0.83 of its
    /// start.
    /// </summary>
    private static void LevelFail(float[] buf)
    {
        int[] notes = [67, 66, 65, 64];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.3f;
            var last = i == notes.Length - 1;
            var length = last ? FailSeconds - start : 0.3f;
            var s0 = (int)(start * SampleRate);
            var n = (int)(length * SampleRate);
            for (var k = 0; k < n && s0 + k < buf.Length; k++)
            {
                var t = k / (float)SampleRate;
                // A falling pitch on the last note, like a sigh.
                var f = Midi(notes[i] - 12) * (last ? 1f - (0.12f * t) : 1f);
                var env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * (last ? 1.6f : 4f)) * MathF.Min(1f, (length - t) / 0.02f);
                buf[s0 + k] += ((Square(f, t) * 0.35f) + (Triangle(f * 0.5f, t) * 0.4f)) * env;
            }
        }
    }

    private static void Coin(float[] buf)
    {
        Note(buf, 0f, 0.09f, Midi(83), 0.5f, 4f, Square);
        // Starts 10 ms before the first note ends, so its attack covers that note's fade-out. It
        // ends at 0.45 s, the length of the clip.
        Note(buf, 0.08f, 0.37f, Midi(88), 0.5f, 7f, Square);
    }

    private static void Fireworks(float[] buf)
    {
        var rng = new Random(11);

        // A few deep pops, then sparkling crackle trailing each.
        for (var burst = 0; burst < 5; burst++)
        {
            var start = (burst * 0.6f) + ((float)rng.NextDouble() * 0.2f);
            var s0 = (int)(start * SampleRate);
            for (var i = 0; i < SampleRate * 0.25f && s0 + i < buf.Length; i++)
            {
                var t = i / (float)SampleRate;
                buf[s0 + i] += ((((float)rng.NextDouble() * 2f) - 1f) * 0.6f * MathF.Exp(-t * 30f)) + (Sine(70f, t) * 0.7f * MathF.Exp(-t * 18f));
            }

            for (var c = 0; c < 40; c++)
            {
                // Crackles begin 0.05 to 0.55 s after their burst. The last burst starts at 2.4 s
                // or later, so some may land beyond the 3 s buffer, where the loop condition skips
                // them.
                var at = s0 + (int)((0.05f + ((float)rng.NextDouble() * 0.5f)) * SampleRate);
                var len = (int)(0.004f * SampleRate);
                for (var i = 0; i < len && at + i < buf.Length; i++)
                    buf[at + i] += (((float)rng.NextDouble() * 2f) - 1f) * 0.35f * (1f - (i / (float)len));
            }
        }
    }

    private static void Chime(float[] buf)
    {
        foreach (var (start, note) in new[] { (0f, 88), (0.12f, 95) })
        {
            var f = Midi(note);
            Note(buf, start, ChimeSeconds - start, f, 0.45f, 5f, Sine);
            // An overtone at 2.76 times the pitch is not a whole multiple, which gives a metallic,
            // bell-like ring; its faster decay leaves the plain tone sounding at the end.
            Note(buf, start, ChimeSeconds - start, f * 2.76f, 0.12f, 9f, Sine);
        }
    }

    private static void Horn(float[] buf)
    {
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var v = (Square(311f, t) * 0.4f) + (Square(392f, t) * 0.4f) + (Sine(622f, t) * 0.2f);
            // Tanh bends the peaks smoothly instead of clipping them. It works on each sample
            // alone, so the whole cycles that make the loop seamless are kept.
            buf[i] = MathF.Tanh(v * 1.5f) * 0.8f;
        }
    }

    private static void ForkMotor(float[] buf)
    {
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var saw = (((100f * t) % 1f) * 2f) - 1f;
            // Swings the volume between 0.75 and 1.25 six times a second. Six is a whole number of
            // swings in the 1 s clip, so the loudness also matches at the seam.
            var wobble = 1f + (0.25f * Sine(6f, t));
            buf[i] = ((saw * 0.5f) + (Sine(200f, t) * 0.3f) + (Sine(50f, t) * 0.3f)) * wobble;
        }
    }

    private static void Normalise(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        // A silent buffer has no peak to scale by; dividing by zero would turn its samples into
        // NaN.
        if (max <= 0f)
            return;
        var k = peak / max;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= k;
    }
}
