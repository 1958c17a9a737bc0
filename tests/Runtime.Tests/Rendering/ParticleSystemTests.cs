/*
 * Checks the particle system over time: emission, lifetime, motion, appearance, stopping and
 * repeatability. Most tests configure a system from Burst, call Play and then advance time, either
 * with engine frames or with Simulate on the one system. Random draws come from the engine's
 * generator, so the seed and the order of draws decide the result. Each test case has its own
 * engine, so no draws carry over.
 */
using System.Numerics;
using Runtime.Animation;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Rendering;

/// <summary>The CPU particle system: emission by bursts and rate, life, motion, colour and size over life, the
/// play, stop and clear rules with children, and repeatable draws from the engine's seeded generator.</summary>
[Collection("Engine")]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 7 });

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Equal ends of the lifetime range remove the randomness, so every particle dies at the same
    /// time. The caller must still call Play, which leaves room to change settings before the
    /// burst.
    /// </summary>
    private static ParticleSystem Burst(int count = 12, float life = 0.5f)
    {
        var system = new GameObject("Splash").AddComponent<ParticleSystem>();
        system.duration = 0.2f;
        system.startLifetime = new Vector2(life, life);
        system.bursts = [new ParticleBurst { time = 0f, count = count }];
        return system;
    }

    [Fact]
    public void A_burst_emits_at_play_and_the_system_stops_playing_once_its_cycle_and_particles_are_over()
    {
        var system = Burst();
        Assert.False(system.IsPlaying);

        system.Play();
        // A burst at time 0 is emitted inside Play, before any frame runs.
        Assert.Equal(12, system.ParticleCount);
        Assert.True(system.IsPlaying);
        // 20 frames reach 0.4 s, past the 0.2 s cycle but within the 0.5 s life, so particles
        // remain while emission is over. Six more reach 0.52 s, when all have died.
        engine.RunFrames(20, 0.02f);
        Assert.True(system.IsPlaying && !system.IsEmitting);
        engine.RunFrames(6, 0.02f);
        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void A_rate_emits_its_count_per_second_up_to_the_cap_and_a_looping_system_keeps_emitting()
    {
        var system = new GameObject("Smoke").AddComponent<ParticleSystem>();
        system.rateOverTime = 50f;
        system.looping = true;
        system.startLifetime = new Vector2(10f, 10f);
        system.maxParticles = 80;
        system.Play();

        engine.RunFrames(50, 0.02f);
        // One second at 50 per second gives 50, with one either way for rounding in the summed
        // frame times.
        Assert.InRange(system.ParticleCount, 49, 51);
        engine.RunFrames(100, 0.02f);
        // Three seconds would give 150, and none has died with a life of 10 s, so the cap alone
        // holds the count at 80.
        Assert.Equal(80, system.ParticleCount);
        Assert.True(system.IsEmitting);
    }

    [Fact]
    public void Particles_fly_from_the_cone_at_their_speed_and_fall_by_gravity()
    {
        var system = Burst(count: 30, life: 2f);
        system.startSpeed = new Vector2(2f, 2f);
        system.coneAngle = 20f;
        system.shapeRadius = 0f;
        system.Play();
        Assert.All(system.Particles, p =>
        {
            Assert.Equal(2f, p.Velocity.Length(), 3);
            // A direction within 20 degrees of the axis has a dot product with it of at least cos
            // 20°, about 0.94.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= MathF.Cos(20f * MathF.PI / 180f) - 1e-4f);
        });
        system.gravityModifier = 1f;
        system.Simulate(0.5f);
        // The vertical speed starts between 1.879 and 2 and loses 9.81 x 0.5 = 4.905, so it ends
        // between about -3.026 and -2.905. Gravity was set after Play and still acts on live
        // particles.
        Assert.All(system.Particles, p => Assert.InRange(p.Velocity.Y, 2f * MathF.Cos(20f * MathF.PI / 180f) - 9.81f * 0.5f - 1e-3f, 2f - 9.81f * 0.5f + 1e-3f));
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_s_life()
    {
        var system = Burst(count: 1, life: 1f);
        system.startColor = new Color(1f, 0.5f, 1f, 1f);
        system.colorOverLifetimeStart = new Color(1f, 1f, 1f, 1f);
        system.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        system.startSize = new Vector2(0.2f, 0.2f);
        system.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        system.Play();
        system.Simulate(0.5f);

        var p = system.Particles[0];
        // The start colour is multiplied by the colour over life: green stays 0.5 and alpha is
        // halfway from 1 to 0.
        Assert.Equal(new Color(1f, 0.5f, 1f, 0.5f), system.ColorOf(p));
        // At half life the curve gives 0.75, and 0.2 x 0.75 = 0.15.
        Assert.Equal(0.15f, system.SizeOf(p), 4);
    }

    [Fact]
    public void Stop_keeps_or_clears_particles_of_the_children_too_and_Clear_removes_them_alone()
    {
        var parent = Burst(count: 5, life: 5f);
        var child = Burst(count: 3, life: 5f);
        child.Transform.SetParent(parent.Transform, false);

        parent.Play();
        Assert.Equal((5, 3), (parent.ParticleCount, child.ParticleCount));
        // By default Stop reaches the children and lets live particles finish; the next call turns
        // both choices around.
        parent.Stop();
        Assert.True(!parent.IsEmitting && !child.IsEmitting && child.ParticleCount == 3);
        parent.Stop(withChildren: false, clear: true);
        Assert.Equal((0, 3), (parent.ParticleCount, child.ParticleCount));
        parent.Play();
        parent.Clear();
        Assert.Equal((0, 0), (parent.ParticleCount, child.ParticleCount));
        Assert.True(parent.IsPlaying, "clearing does not stop the cycle");
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Run(int seed)
        {
            // Reseeding restarts the sequence, so a run does not depend on draws made by earlier
            // runs on the same engine.
            engine.Random.Reseed(seed);
            var system = Burst(count: 8);
            system.Play();
            return system.Particles.Select(p => p.Velocity).ToArray();
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }
}
