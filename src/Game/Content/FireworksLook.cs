using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Content;

/// <summary>The level-end fireworks: looping bursts in a few hues, placed in the fly-by camera's view.</summary>
public static class FireworksLook
{
    private static readonly (Vector3 At, float Delay, Color Start, Color Alt, Color End)[] Rockets =
    [
        (new(-9f, 9f, 30f), 0f, new(1f, 0.3f, 0.3f), new(1f, 0.85f, 0.2f), new(1f, 0.6f, 0.2f, 0f)),
        (new(8f, 11f, 34f), 0.55f, new(0.35f, 0.7f, 1f), new(1f, 1f, 1f), new(0.7f, 0.85f, 1f, 0f)),
        (new(0f, 14f, 40f), 1.1f, new(0.4f, 1f, 0.45f), new(1f, 0.85f, 0.2f), new(0.8f, 1f, 0.5f, 0f)),
    ];

    /// <summary>Adds the bursts under <paramref name="fireworks"/>; they play whenever it is active.</summary>
    public static void AddTo(GameObject fireworks)
    {
        ArgumentNullException.ThrowIfNull(fireworks);
        for (var i = 0; i < Rockets.Length; i++)
        {
            var (at, delay, start, alt, end) = Rockets[i];
            AddRocket(fireworks.Transform, "Rocket" + i, at, delay, start, alt, end, maxParticles: 360, burstCount: 140);
        }
    }

    /// <summary>One looping firework: a burst every 1.6 s after <paramref name="delay"/>, fading from its hues to <paramref name="end"/>.</summary>
    internal static void AddRocket(Transform parent, string name, Vector3 at, float delay, Color start, Color alt, Color end, int maxParticles, int burstCount)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = maxParticles;
        ps.Looping = true;
        ps.Duration = 1.6f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(delay, burstCount)];
        ps.SpreadDegrees = 180f;
        ps.MinSpeed = 6f;
        ps.MaxSpeed = 9f;
        ps.MinLifetime = 1.1f;
        ps.MaxLifetime = 1.5f;
        ps.GravityModifier = 0.35f;
        ps.Drag = 0.8f;
        ps.StartColor = start;
        ps.StartColorAlt = alt;
        ps.EndColor = end;
        ps.StartSize = 1.1f;
        ps.EndSize = 0.4f;
    }
}
