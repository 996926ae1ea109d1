/*
 * Checks tweens, particles, animator flags, the walk cycle and camera shake by stepping the engine
 * and comparing the result with values worked out from the settings. Sixty frames count as about
 * one second, so a rate times a duration gives the expected figure. Where settings or child
 * objects must be in place before a component first wakes, the object is built inactive and
 * activated last, as Make does for particle systems.
 */
using System.Numerics;
using Xunit;

namespace Haulroad.Engine.Tests.Effects;

public sealed class TweenTests : EngineTest
{
    [Fact]
    public void Bob_moves_around_the_start_and_disabling_holds_it_still()
    {
        var go = new GameObject("pallet");
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        var tween = go.AddComponent<Tween>();
        tween.Amplitude = 0.5f;
        tween.Period = 1f;

        var ys = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            Runtime.Step(Frame);
            ys.Add(go.Transform.LocalPosition.Y);
        }

        // The height swings by 0.5 around the start height of 2, so the extremes are 2.5 and 1.5;
        // the wider inner margin allows for frames that miss the exact peak.
        Assert.InRange(ys.Max(), 2.45f, 2.5001f);
        Assert.InRange(ys.Min(), 1.4999f, 1.55f);

        tween.Enabled = false;
        var held = go.Transform.LocalPosition;
        Steps(30);
        Assert.Equal(held, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_disabled_before_the_scene_starts_never_moves_its_object()
    {
        var go = new GameObject("pallet");
        go.SetActive(false);
        go.Transform.LocalPosition = new Vector3(0, 1, 0);
        var tween = go.AddComponent<Tween>();
        tween.Kind = TweenKind.BobAndRotate;
        tween.Enabled = false;
        go.SetActive(true);
        Steps(20);
        Assert.Equal(new Vector3(0, 1, 0), go.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
    }

    [Fact]
    public void Rotate_turns_at_its_rate_and_pauses_with_the_game()
    {
        var go = new GameObject("marker");
        var tween = go.AddComponent<Tween>();
        tween.Kind = TweenKind.Rotate;
        tween.DegreesPerSecond = 90f;
        Steps(60);
        // Sixty frames at 90 degrees per second make a quarter turn, compared to one decimal
        // place.
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Y, 1);
        Time.TimeScale = 0f;
        Steps(30);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Y, 1);
    }
}

public sealed class ParticleTests : EngineTest
{
    /// <summary>
    /// Builds the system on an inactive object so that setUp is finished before activation starts
    /// it playing. A burst at time zero therefore uses the chosen settings and is already counted
    /// when Make returns.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setUp)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setUp(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_and_the_particles_die_after_their_lifetime()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0f;
            p.Looping = false;
            p.Duration = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 40)];
            p.MinLifetime = p.MaxLifetime = 1f;
        });
        Assert.True(ps.IsPlaying);
        Assert.Equal(40, ps.ParticleCount);
        // Particles live about 60 frames: after 50 the 40 are still there, after 65 they are gone.
        Steps(50);
        Assert.Equal(40, ps.ParticleCount);
        Steps(15);
        Assert.Equal(0, ps.ParticleCount);
        Runtime.Step(Frame);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Rate_emission_fills_to_a_steady_count_and_a_full_pool_skips_new_particles()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 60f;
            p.MinLifetime = p.MaxLifetime = 0.5f;
        });
        Steps(120);
        // At 60 particles a second, each living half a second, about 30 are alive at once.
        Assert.InRange(ps.ParticleCount, 28, 32);

        ps.MaxParticles = 10;
        ps.Play();
        Steps(60);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Particles_fly_in_the_cone_fall_with_gravity_and_blend_colour_and_size()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 200)];
            p.MaxParticles = 200;
            p.Looping = false;
            p.SpreadDegrees = 20f;
            p.MinSpeed = p.MaxSpeed = 10f;
            p.MinLifetime = p.MaxLifetime = 2f;
            p.GravityModifier = 1f;
            p.StartColor = p.StartColorAlt = Color.Red;
            p.EndColor = new Color(0, 0, 1, 0);
            p.StartSize = 1f;
            p.EndSize = 0f;
        });
        // A direction lies within 20 degrees of the up axis when the dot product is at least cos
        // 20, about 0.94; the small margin covers rounding.
        foreach (var p in ps.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= MathF.Cos(20f * MathUtil.Deg2Rad) - 1e-4f);

        // One second is half the two-second lifetime, so size and colour must be halfway, at 0.5.
        // Upward speed starts between 9.4 and 10 and loses about 9.8 to gravity, which leaves it
        // near zero.
        Steps(60);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Velocity.Y, -0.5f, 0.5f);
            Assert.Equal(0.5f, p.Size, 2);
            Assert.Equal(0.5f, p.Color.R, 2);
            Assert.Equal(0.5f, p.Color.B, 2);
        }
    }

    [Fact]
    public void Stop_ends_emission_and_deactivating_clears_the_particles()
    {
        var ps = Make(p => p.RateOverTime = 100f);
        Steps(10);
        ps.Stop();
        var n = ps.ParticleCount;
        Assert.True(n > 0);
        Steps(5);
        // Particles already alive may go on until they expire, but no new one may raise the count.
        Assert.True(ps.ParticleCount <= n);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, ParticleSystem.All);
    }

    [Fact]
    public void Steady_state_simulation_allocates_nothing()
    {
        var ps = Make(p =>
        {
            p.MaxParticles = 500;
            p.RateOverTime = 400f;
            p.Bursts = [new ParticleBurst(0.2f, 50)];
            p.Duration = 0.5f;
            p.ShapeRadius = 0.5f;
            p.GravityModifier = 0.3f;
            p.Drag = 0.2f;
        });
        // Two seconds of warm-up let one-time allocations happen before the measurement begins.
        for (var i = 0; i < 120; i++)
            ps.Simulate(Frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly so that the rest of the frame loop is not measured; these
        // ten seconds take in many half-second cycles.
        for (var i = 0; i < 600; i++)
            ps.Simulate(Frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that particles were really being simulated, since an idle system would allocate
        // nothing too.
        Assert.True(ps.ParticleCount > 100);
    }
}

public sealed class AnimatorAndShakeTests : EngineTest
{
    [Fact]
    public void Animator_flags_default_to_false_and_keep_what_is_set()
    {
        var a = new GameObject("villager").AddComponent<Animator>();
        Assert.False(a.GetBool("walk"));
        a.SetBool("walk", true);
        Assert.True(a.GetBool("walk"));
        // Flag names are matched with case, so Walk is a different flag that was never set.
        Assert.False(a.GetBool("Walk"));
        a.SetBool("walk", false);
        Assert.False(a.GetBool("walk"));
    }

    [Fact]
    public void Walk_cycle_swings_the_legs_while_walking_and_returns_them_to_rest()
    {
        var villager = new GameObject("villager");
        villager.SetActive(false);
        var leg = new GameObject("LeftLeg", villager.Transform);
        var animator = villager.AddComponent<Animator>();
        villager.AddComponent<ProceduralWalk>();
        villager.SetActive(true);

        animator.SetBool("walk", true);
        var maxSwing = 0f;
        for (var i = 0; i < 60; i++)
        {
            Runtime.Step(Frame);
            // The leg passes through rest during its swing, so the largest angle is kept instead
            // of the last.
            maxSwing = Math.Max(maxSwing, MathUtil.Angle(Quaternion.Identity, leg.Transform.LocalRotation));
        }

        Assert.True(maxSwing > 15f, $"swing {maxSwing}");
        animator.SetBool("walk", false);
        Steps(30);
        Assert.True(MathUtil.Angle(Quaternion.Identity, leg.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_shake_on_a_plain_camera_puts_it_back_where_it_was()
    {
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(4, 5, 6);
        Vibration.Vibrate();
        Runtime.Step(Frame);
        Runtime.Step(Frame);
        // Checked in mid-shake, as the final comparison alone would also pass if the camera had
        // never moved.
        Assert.NotEqual(new Vector3(4, 5, 6), cam.Transform.Position);
        Steps(40);
        Assert.True(Vector3.Distance(new Vector3(4, 5, 6), cam.Transform.Position) < 1e-5f);
    }
}
