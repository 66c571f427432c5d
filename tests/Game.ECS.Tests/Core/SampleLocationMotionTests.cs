using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;
using Korvane.Platform.Particles;
using Xunit;

namespace Game.ECS.Tests.Core;

public class SampleLocationMotionTests
{
    [Fact]
    public void The_sample_locations_walkers_walk_its_area_its_animators_play_and_its_sparks_fly_in_the_host_frame()
    {
        using var errors = CaptureErrors.Start();
        using var host = WorldHost.Sample();
        host.Load("scenes/sample_location");

        // Each agent of the scene walks the area of the scene's navigation block, for its own object.
        var walker = host.Root("Walker");
        var agent = walker.GetComponent<NavMeshAgent>()!.Agent!;
        Assert.Equal((5f, 0.1f, walker), (agent.Speed, agent.StoppingDistance, agent.Node));
        Assert.Contains(agent, host.Engine.Agents.All);
        Assert.NotNull(host.Root("PlayerDestination").GetComponent<NavMeshAgent>()!.Agent);

        // The obstacle across the middle of the path is walked around.
        agent.SetDestination(new Vector3(0, 0, 20));
        host.Step(14 * 64);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), walker.Position) < 0.2f, $"the walker should have arrived, is at {walker.Position}");
        Assert.Contains(agent.Corners, c => MathF.Abs(c.X) >= 1.5f);

        // The model's controller is read from the catalogue and stepped with the host.
        var animator = walker.Find("Model")!.GetComponent<AnimationPlayer>()!.Animator!;
        Assert.Contains(animator, host.Engine.Animators.All);
        animator.SetFloat("Move Y", 1);
        host.Step(64);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Walk"));

        var sparks = host.Root("Marker_0").FindChild("Sparks")!.GetComponent<ParticleSystem>()!;
        Assert.True(sparks.IsPlaying && sparks.ParticleCount > 0);
        Assert.Contains(sparks, host.Engine.Particles.All);
        Assert.Empty(errors.Lines);
    }
}
