/*
 * Pins down the arithmetic and life cycle of ParticleSystem, first alone and then inside scenes.
 * Emit adds particles at once, while Play lets Step emit them by rate until the duration ends.
 * ParticleSystems steps many systems together, either gathered from a SceneManager through For or
 * added by hand. Step sizes such as 1/8 and 0.25 are exact in binary, so emission counts and
 * lifetimes can be compared without drift.
 */
using System.Numerics;
using Korvane.Platform.Particles;
using Korvane.Platform.Random;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Particles;

public class ParticleSystemTests
{
    [Fact]
    public void A_burst_lives_its_lifetime_moves_and_falls_and_is_capped_by_the_capacity()
    {
        var system = new ParticleSystem(maxParticles: 8) { StartLifetime = 0.5f, StartSpeed = 4, GravityModifier = 1, Position = new Vector3(1, 0, 0) };
        system.Emit(5);
        system.Emit(5);
        // Two bursts ask for 10 particles; the 2 beyond the capacity are dropped without an
        // exception.
        Assert.Equal(8, system.ParticleCount);
        Assert.True(system.IsAlive);

        system.Step(0.25f);
        var p = system.Particles[0];
        Assert.Equal(1, p.Position.X, 4);
        // Gravity changes the velocity before the position moves: 4 - 2.4525 = 1.5475, times 0.25
        // gives about 0.387. Moving first would give 1.
        Assert.Equal((4 - (9.81f * 0.25f)) * 0.25f, p.Position.Y, 4);
        Assert.Equal(0.25f, p.RemainingLifetime, 4);

        // The two steps add up to the lifetime of 0.5, and a particle with no time left is removed
        // in that same step.
        system.Step(0.25f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Playing_emits_at_its_rate_for_its_duration_and_looping_starts_over()
    {
        var once = new ParticleSystem { Duration = 1, RateOverTime = 10, StartLifetime = 5 };
        once.Play();
        // 16 steps cover 2 seconds, twice the duration, yet emission ends after the first second
        // with 10 particles. The 5 second lifetime keeps them all countable.
        for (var i = 0; i < 16; i++)
        {
            once.Step(1f / 8);
        }

        Assert.Equal(10, once.ParticleCount);
        Assert.False(once.IsPlaying);

        var looping = new ParticleSystem { Duration = 1, RateOverTime = 4, StartLifetime = 10, Looping = true };
        looping.Play();
        // Three seconds are three rounds of 4 particles, and none dies within the 10 second
        // lifetime.
        for (var i = 0; i < 24; i++)
        {
            looping.Step(1f / 8);
        }

        Assert.Equal(12, looping.ParticleCount);
        Assert.True(looping.IsPlaying);
        looping.Stop();
        looping.Step(1f / 8);
        // Stopping ends emission but leaves the living particles alone.
        Assert.Equal(12, looping.ParticleCount);
    }

    [Fact]
    public void Lifetimes_and_cone_directions_draw_from_the_random_source()
    {
        var random = FakeRandom.Sequence(0.5f);
        // Ranged draws return their upper bound, so the lifetime becomes 1 + 0.5 and the direction
        // tilts the full 90 degrees from straight up, leaving no Y speed.
        random.NextFloatInRange = (min, max) => max;
        var system = new ParticleSystem { StartLifetime = 1, LifetimeSpread = 0.5f, ConeAngle = 90, StartSpeed = 1, Random = random };
        system.Emit(1);
        var p = system.Particles[0];
        Assert.Equal(1.5f, p.Lifetime);
        Assert.Equal(1.5f, system.MaxLifetime);
        Assert.Equal(0, p.Velocity.Y, 4);
        Assert.Equal(1, p.Velocity.Length(), 4);
    }

    [Fact]
    public void Copies_of_a_template_emit_from_their_own_place_into_their_own_particles_and_live_ones_are_stepped()
    {
        var template = new SceneObject("HitFx");
        new SceneObject("EMIT", template).AddComponent(new ParticleSystem(16) { StartLifetime = 1, StartSpeed = 0, PlayOnAwake = true, RateOverTime = 4, Duration = 1 });
        var scenes = new SceneManager();
        var scene = scenes.CreateScene("location");

        var first = SceneObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity, scene);
        var second = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity, scene);
        var a = first.Find("EMIT")!.GetComponent<ParticleSystem>()!;
        var b = second.Find("EMIT")!.GetComponent<ParticleSystem>()!;
        a.Emit(3);
        Assert.Equal(3, a.ParticleCount);
        Assert.Equal(0, b.ParticleCount);
        Assert.Equal(new Vector3(1, 0, 0), a.Particles[0].Position);
        Assert.True(a.IsPlaying);

        var live = ParticleSystems.For(scenes);
        Assert.Equal(new[] { a, b }, live.All);
        // Half a second at 4 per second gives 2 particles; with speed 0 they stay where the copy
        // stands.
        live.Step(0.5f);
        Assert.Equal(2, b.ParticleCount);
        Assert.Equal(new Vector3(5, 0, 0), b.Particles[0].Position);

        // Disabling the parent is enough to take the system on its child out of the live list.
        second.SetActive(false);
        Assert.Equal(new[] { a }, live.All);
        Assert.Equal(0, template.Find("EMIT")!.GetComponent<ParticleSystem>()!.ParticleCount);
    }

    [Fact]
    public void Steady_particle_steps_allocate_nothing()
    {
        var systems = new ParticleSystems();
        for (var i = 0; i < 10; i++)
        {
            var system = new ParticleSystem(200) { Looping = true, RateOverTime = 60, StartLifetime = 1, GravityModifier = 1, Random = new SystemRandomSource(i) };
            system.Play();
            systems.Add(system);
        }

        // A first step runs before measuring, so one-time allocations are not counted.
        systems.Step(1f / 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Five seconds exceed the 1 second lifetime, so dying and replaced particles are measured
        // too. About 60 live from the rate and 18 from the bursts, well below the capacity of 200.
        for (var i = 0; i < 300; i++)
        {
            systems.Step(1f / 60);
            systems.All[i % 10].Emit(3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
