using System.Numerics;

namespace Haulroad.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;

    /// <summary>Colour now (start colour blended to the system's end colour over the life).</summary>
    public Color Color;

    /// <summary>Diameter now, in metres.</summary>
    public float Size;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>A number of particles emitted at once, at a time into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Engine-side particle effect: a fixed pool of particles simulated in world space each frame (scaled
/// time, so it pauses with the game) and drawn by the host from <see cref="Particles"/>. Emits by rate
/// and by bursts over cycles of <see cref="Duration"/> seconds, looping or once. Nothing is allocated
/// per frame; the pool is sized by <see cref="MaxParticles"/> and a full pool skips new particles.
/// </summary>
public sealed class ParticleSystem : GameBehaviour
{
    private Particle[] pool = new Particle[256];
    private ParticleBurst[] bursts = [];
    private int alive;
    private float cycleTime;
    private float rateCarry;
    private int nextBurst;
    private bool emitting;
    private uint rng;

    public ParticleSystem()
    {
        // Each system gets its own stream, so effects never consume the game's random numbers.
        rng = M.NextSeed();
    }

    /// <summary>Pool size. Changing it clears the live particles (do it while building the effect).</summary>
    public int MaxParticles
    {
        get => pool.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == pool.Length)
                return;
            pool = new Particle[n];
            alive = 0;
        }
    }

    /// <summary>Starts playing when the object becomes active (fireworks switched on by the game).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Repeats the cycle until stopped; otherwise emission ends after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts inside each cycle, sorted by time.</summary>
    public IReadOnlyList<ParticleBurst> Bursts
    {
        get => bursts;
        set => bursts = [.. (value ?? []).OrderBy(b => b.Time)];
    }

    public float MinLifetime { get; set; } = 1f;

    public float MaxLifetime { get; set; } = 1.5f;

    public float MinSpeed { get; set; } = 2f;

    public float MaxSpeed { get; set; } = 4f;

    /// <summary>Local direction of emission.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees (180: every direction).</summary>
    public float SpreadDegrees { get; set; } = 25f;

    /// <summary>Particles start anywhere inside a sphere of this radius around the object.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Multiple of standard gravity pulling particles down (negative: they rise, like smoke).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Each particle starts at a random blend of <see cref="StartColor"/> and this.</summary>
    public Color StartColorAlt { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 0.1f;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot effect has emitted and faded.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting => emitting;

    public int ParticleCount => alive;

    /// <summary>The live particles, read-only, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, alive);

    private static ParticleModule M => Runtime.GetModule<ParticleModule>();

    /// <summary>Every live particle system (enabled on an active object).</summary>
    public static IReadOnlyList<ParticleSystem> All => M.Systems;

    /// <summary>Starts (or restarts) the emission cycle; particles already in the air fly on.</summary>
    public void Play()
    {
        IsPlaying = true;
        emitting = true;
        cycleTime = 0f;
        rateCarry = 0f;
        nextBurst = 0;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles in the air vanish too.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        IsPlaying = false;
        if (clear)
            alive = 0;
    }

    public void Clear() => alive = 0;

    /// <summary>Emits particles now, at the object's position.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var dir = Transform.TransformDirection(Direction);
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        for (var i = 0; i < count && alive < pool.Length; i++)
            Spawn(origin, dir);
    }

    internal override void EngineEnable() => M.Systems.Add(this);

    internal override void EngineDisable()
    {
        M.Systems.Remove(this);
        emitting = false;
        IsPlaying = false;
        alive = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances emission and particles by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        Age(dt);
        if (!emitting)
        {
            if (IsPlaying && alive == 0)
                IsPlaying = false;
            return;
        }

        var rate = Math.Max(0f, RateOverTime);
        var remaining = dt;
        while (remaining > 0f && emitting)
        {
            var step = Math.Min(remaining, Duration - cycleTime);
            if (step <= 0f)
                step = 0f;
            cycleTime += step;
            remaining -= step;
            rateCarry += rate * step;
            var n = (int)rateCarry;
            rateCarry -= n;
            if (n > 0)
                Emit(n);
            EmitDueBursts();
            if (cycleTime >= Duration)
            {
                if (Looping && Duration > 0f)
                {
                    cycleTime = 0f;
                    nextBurst = 0;
                    EmitDueBursts();
                }
                else
                    emitting = false;
            }
        }
    }

    private void EmitDueBursts()
    {
        while (nextBurst < bursts.Length && bursts[nextBurst].Time <= cycleTime)
        {
            Emit(bursts[nextBurst].Count);
            nextBurst++;
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        var damp = Math.Max(0f, 1f - (Drag * dt));
        var i = 0;
        while (i < alive)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the live particles packed at the front of the pool.
                pool[i] = pool[--alive];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * damp;
            p.Position += p.Velocity * dt;
            var t = p.NormalizedAge;
            p.Color = Color.Lerp(p.StartColor, EndColor, t);
            p.Size = StartSize + ((EndSize - StartSize) * t);
            i++;
        }
    }

    private void Spawn(Vector3 origin, Vector3 dir)
    {
        var v = ConeDirection(dir, SpreadDegrees) * Between(MinSpeed, MaxSpeed);
        var offset = ShapeRadius > 0f ? InsideSphere() * ShapeRadius : Vector3.Zero;
        var c = Color.Lerp(StartColor, StartColorAlt, Next01());
        pool[alive++] = new Particle
        {
            Position = origin + offset,
            Velocity = v,
            StartColor = c,
            Color = c,
            Size = StartSize,
            Age = 0f,
            Lifetime = Math.Max(0.01f, Between(MinLifetime, MaxLifetime)),
        };
    }

    private Vector3 ConeDirection(Vector3 axis, float spreadDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * MathUtil.Deg2Rad);
        var cos = 1f - (Next01() * (1f - cosMax));
        var sin = MathF.Sqrt(Math.Max(0f, 1f - (cos * cos)));
        var phi = Next01() * MathF.Tau;
        var t1 = Vector3.Cross(axis, Math.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        t1 = Vector3.Normalize(t1);
        var t2 = Vector3.Cross(axis, t1);
        return (axis * cos) + (t1 * (sin * MathF.Cos(phi))) + (t2 * (sin * MathF.Sin(phi)));
    }

    private Vector3 InsideSphere()
    {
        for (var k = 0; k < 8; k++)
        {
            var p = new Vector3((Next01() * 2f) - 1f, (Next01() * 2f) - 1f, (Next01() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
                return p;
        }

        return Vector3.Zero;
    }

    private float Between(float a, float b) => a + ((b - a) * Next01());

    private float Next01()
    {
        // xorshift32: tiny, allocation-free and deterministic per system.
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    private sealed class ParticleModule : EngineModule
    {
        private uint seed = 0x9E3779B9u;

        public List<ParticleSystem> Systems { get; } = [];

        public uint NextSeed()
        {
            seed = (seed * 1664525u) + 1013904223u;
            return seed | 1u;
        }
    }
}
