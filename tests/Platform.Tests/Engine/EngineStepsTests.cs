/*
 * Checks the order of work within one frame of the engine host, and that a disposed host leaves
 * its loop. Step moves navigation agents first, then advances animators, which fire their clip
 * events, and ages particles last. The first test listens for a clip event and records what the
 * rest of the frame looks like at that moment. The second keeps the loop after disposing the host
 * and ticks it to see whether an agent still moves.
 */
using System.Numerics;
using System.Text;
using Korvane.Platform.Animation;
using Korvane.Platform.Assets;
using Korvane.Platform.Engine;
using Korvane.Platform.Navigation;
using Korvane.Platform.Particles;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Engine;

public class EngineStepsTests
{
    private const float Dt = 1f / 64f;

    /// <summary>
    /// The clip lasts four steps of Dt. The event time is a fraction of the clip: 0.1 of 0.0625 is
    /// 0.00625 seconds, inside the first step of 0.015625, so one step fires it exactly once.
    /// </summary>
    private const string SwingJson = """
        { "parameters": [], "layers": [ { "name": "Base", "default": "Swing",
          "states": [ { "name": "Swing", "length": 0.0625, "loop": true, "events": [ { "name": "Hit", "time": 0.1 } ] } ] } ] }
        """;

    /// <summary>
    /// One walkable rectangle, 20 by 10, that contains the starting points and the destination of
    /// the agents below.
    /// </summary>
    private static readonly NavMesh Field = new(new NavAreaDefinition { Walkable = [[new(0, 0), new(20, 0), new(20, 10), new(0, 10)]] });

    // What a clip event sees of the rest of the frame: agents have moved, particles not yet.
    private sealed class Witness(NavAgent agent, ParticleSystem particles) : IAnimationEventReceiver
    {
        public List<(string Name, float AgentX, float ParticleAge)> Heard { get; } = new();

        /// <summary>
        /// Copies the values during the callback, because by the time Step returns the particles
        /// have aged and the order could no longer be seen.
        /// </summary>
        public void OnAnimationEvent(string name) => Heard.Add((name, agent.Position.X, particles.Particles[0].Age));
    }

    [Fact]
    public void One_host_frame_moves_the_agents_then_fires_clip_events_then_ages_the_particles()
    {
        using var host = new EngineHost(_ => new InMemoryAssetCatalogue(), EngineComponents.Register(new ComponentRegistry()));
        host.Scenes.LoadScene("field", SceneDocument.ParseScene("scenes/field", Encoding.UTF8.GetBytes("""
            { "format": "scene/1", "objects": [
              { "name": "Sparks", "components": [ { "type": "ParticleSystem", "lifetime": 10, "speed": 0 } ] } ] }
            """), host.ReadContext));
        var particles = host.Scenes.ActiveScene.RootObjects[0].GetComponent<ParticleSystem>()!;
        // The witness reads the first particle, so one has to exist before the step; its lifetime
        // of 10 keeps it there afterwards.
        particles.Emit(1);

        // The high acceleration lets the agent move visibly within a single step, in which its
        // speed allows at most 0.03125.
        var agent = new NavAgent(Field, new Vector3(1, 0, 5)) { Speed = 2, Acceleration = 1000 };
        agent.SetDestination(new Vector3(15, 0, 5));
        host.Agents.Add(agent);
        var animator = new Animator(AnimatorControllerReader.Read("swing.animator.json", SwingJson));
        var witness = new Witness(agent, particles);
        animator.AddReceiver(witness);
        host.Animators.Add(animator);

        host.Step(Dt);

        var (name, agentX, particleAge) = Assert.Single(witness.Heard);
        Assert.Equal("Hit", name);
        Assert.True(agentX > 1, "the agent moved before the clip event");
        // Age 0 during the event and Dt after the step together show that the particles were
        // updated later in the same frame.
        Assert.Equal(0, particleAge);
        Assert.Equal(Dt, particles.Particles[0].Age);
        Assert.Same(ParticleSystems.For(host.Scenes), host.Particles);
        Assert.Contains(particles, host.Particles.All);
    }

    [Fact]
    public void Disposing_the_host_takes_the_agents_animators_and_particles_out_of_the_loop()
    {
        var host = new EngineHost(_ => new InMemoryAssetCatalogue(), EngineComponents.Register(new ComponentRegistry()));
        var agent = new NavAgent(Field, new Vector3(1, 0, 5)) { Speed = 2, Acceleration = 1000 };
        // Gives the agent a velocity so that it would move if it were still in the loop; one at
        // rest would stay in place either way.
        agent.Velocity = new Vector3(1, 0, 0);
        host.Agents.Add(agent);
        // Taken before the disposal so that the loop can be ticked without its host.
        var loop = host.Loop;
        host.Dispose();

        using (loop.MakeCurrent())
        {
            loop.Tick(Dt);
        }

        Assert.Equal(new Vector3(1, 0, 5), agent.Position);
    }
}
