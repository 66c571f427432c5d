/*
 * Covers two things an effect relies on: restarting when its object is enabled again, and the look
 * read from its template file. The first test steps one ParticleSystem through a full round of
 * play, disable and enable. The second parses small templates and compares the start colour and
 * size with what the JSON gave or left out.
 */
using System.Numerics;
using System.Text;
using Korvane.Platform.Particles;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Particles;

/// <summary>A hit effect lives in a pool: taken (enabled) again and again, it must burst each time, in the colour its file gives it.</summary>
public sealed class PooledEffectTests
{
    [Fact]
    public void An_effect_that_plays_on_awake_plays_again_each_time_it_is_enabled_again()
    {
        var scenes = new SceneManager();
        var effect = new SceneObject("Hit", scenes.ActiveScene);
        // The object is already in an active scene, so adding the component starts it at once.
        // Emission of 0.1 s plus a lifetime of 0.2 s ends well within the 30 steps, which make 0.5
        // s.
        var particles = effect.AddComponent(new ParticleSystem { PlayOnAwake = true, Duration = 0.1f, RateOverTime = 100, StartLifetime = 0.2f });
        Assert.True(particles.IsPlaying);

        // step: it plays out and goes back to its pool
        for (var i = 0; i < 30; i++)
        {
            particles.Step(1f / 60f);
        }

        Assert.False(particles.IsAlive);
        effect.SetActive(false);

        // step: taken again, it bursts again
        effect.SetActive(true);
        Assert.True(particles.IsPlaying);
        // One step at 100 per second is worth about 1.67 particles, enough for at least one to
        // appear.
        particles.Step(1f / 60f);
        Assert.True(particles.ParticleCount > 0);
    }

    [Fact]
    public void An_effect_file_gives_its_particles_a_colour_and_a_size_and_leaves_them_to_the_window_otherwise()
    {
        var registry = EngineComponents.Register(new ComponentRegistry());
        // The fields are appended after the type, so a non-empty argument must begin with a comma.
        SceneObject Read(string fields) => SceneDocument.ParseTemplate(
            "effects/hit",
            Encoding.UTF8.GetBytes("{ \"format\": \"template/1\", \"object\": { \"name\": \"Hit\", \"components\": [ { \"type\": \"ParticleSystem\"" + fields + " } ] } }"),
            registry);

        var coloured = Read(", \"color\": [1, 0.8, 0.2], \"alpha\": 0.5, \"size\": 0.2").GetComponent<ParticleSystem>()!;
        // The three colour numbers and the separate alpha are joined into one vector, alpha last.
        Assert.Equal(new Vector4(1f, 0.8f, 0.2f, 0.5f), coloured.StartColor);
        Assert.Equal(0.2f, coloured.StartSize);

        var plain = Read(string.Empty).GetComponent<ParticleSystem>()!;
        // Null and 0 mean that the file did not choose.
        Assert.Null(plain.StartColor);
        Assert.Equal(0f, plain.StartSize);

        var error = Assert.ThrowsAny<Exception>(() => Read(", \"color\": [1, 0.8]"));
        Assert.Contains("effects/hit", error.Message, StringComparison.Ordinal);
        Assert.Contains("color", error.Message, StringComparison.Ordinal);
    }
}
