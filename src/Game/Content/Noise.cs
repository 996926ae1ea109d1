namespace Haulroad.Game.Content;

/// <summary>Deterministic value noise for terrain and scattering: the same inputs give the same world on every run.</summary>
public static class Noise
{
    public static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (z * 668265263) + (seed * 982451653));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in 0..1 with features about one unit apart.</summary>
    public static float Value(float x, float z, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        var fx = x - ix;
        var fz = z - iz;
        fx = fx * fx * (3 - (2 * fx));
        fz = fz * fz * (3 - (2 * fz));
        var a = Hash(ix, iz, seed);
        var b = Hash(ix + 1, iz, seed);
        var c = Hash(ix, iz + 1, seed);
        var d = Hash(ix + 1, iz + 1, seed);
        return a + ((b - a) * fx) + ((c - a) * fz) + ((a - b - c + d) * fx * fz);
    }

    /// <summary>Three octaves of value noise, 0..1.</summary>
    public static float Fractal(float x, float z, int seed) =>
        ((Value(x, z, seed) * 0.57f) + (Value(x * 2.1f, z * 2.1f, seed + 1) * 0.29f) + (Value(x * 4.3f, z * 4.3f, seed + 2) * 0.14f));

    public static float SmoothStep(float edge0, float edge1, float v)
    {
        var t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - (2 * t));
    }
}
