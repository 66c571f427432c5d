/*
 * Drives navigation agents through whole scenes parsed from inline JSON. Load turns a navigation
 * fragment into a scene with one walker, whose NavMeshAgent component is bound to an agent on that
 * scene's area. NavAgents.For gathers the bound agents of a SceneManager, and its Step moves the
 * scene objects. The second test takes the same path with an area that cannot be read and checks
 * the logged reason.
 */
using System.Numerics;
using System.Text;
using Korvane.Platform.Logging;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Navigation;

public class SceneNavigationTests
{
    private static readonly ComponentRegistry Registry = EngineComponents.Register(new ComponentRegistry());

    /// <summary>
    /// The navigation text is spliced in as raw JSON, so a test can pass a badly shaped area while
    /// the walker stays the same.
    /// </summary>
    private static Korvane.Platform.Scene.Scene Load(SceneManager scenes, string navigation) =>
        scenes.LoadScene("scenes/yard", SceneDocument.ParseScene("scenes/yard", Encoding.UTF8.GetBytes("""
            { "format": "scene/1", "navigation": 
            """ + navigation + """
            , "objects": [ { "name": "Walker", "position": [1, 0, 1], "components": [ { "type": "NavAgent", "speed": 4 } ] } ] }
            """), Registry));

    [Fact]
    public void Agents_of_a_scene_walk_its_area_each_copy_with_its_own_agent_and_leave_the_step_when_disabled()
    {
        var scenes = new SceneManager();
        // The wall covers x 4 to 6 and z -1 to 8 of a 10 by 10 area, leaving a gap at z 8 to 10 as
        // the way across.
        var scene = Load(scenes, """{ "walkable": [ { "polygon": [[0, 0], [10, 0], [10, 10], [0, 10]] } ], "obstacles": [ { "polygon": [[4, -1], [6, -1], [6, 8], [4, 8]] } ] }""");
        var walker = scene.RootObjects[0];
        var template = SceneDocument.ParseTemplate("templates/walker", Encoding.UTF8.GetBytes("""
            { "format": "template/1", "object": { "name": "Copy", "components": [ { "type": "NavAgent" } ] } }
            """), Registry);
        var copy = SceneObject.Instantiate(template, new Vector3(2, 0, 2), Quaternion.Identity, scene);

        var agents = NavAgents.For(scenes);
        var agent = walker.GetComponent<NavMeshAgent>()!.Agent!;
        Assert.Equal(new[] { agent, copy.GetComponent<NavMeshAgent>()!.Agent! }, agents.All);
        // A template belongs to no scene, so its component has no area to bind to.
        Assert.Null(template.GetComponent<NavMeshAgent>()!.Agent);

        agent.SetDestination(new Vector3(9, 0, 1));
        // 512 steps of 1/64 s make 8 seconds, or 32 units at speed 4. The way round the wall
        // corners is about 17.2 units.
        for (var i = 0; i < 64 * 8; i++)
        {
            agents.Step(1f / 64f);
        }

        Assert.True(Vector3.Distance(new Vector3(9, 0, 1), walker.Position) < 0.3f, $"the walker should have gone round the wall, is at {walker.Position}");
        Assert.Equal(new Vector3(2, 0, 2), copy.Position);

        copy.SetActive(false);
        Assert.Equal(new[] { agent }, agents.All);
    }

    [Fact]
    public void A_scene_without_a_readable_area_leaves_its_agents_unbound_and_says_why()
    {
        using var log = CaptureLogSink.Attach();
        // The log sink is attached before loading, because the reason is logged during the load.
        var scene = Load(new SceneManager(), """{ "walkable": [ { "polygon": [[0, 0], [10, 0]] } ] }""");

        Assert.Null(scene.RootObjects[0].GetComponent<NavMeshAgent>()!.Agent);
        Assert.Contains(log.Errors, e => e.StartsWith("The scene 'scenes/yard' has no walkable area: Walkable area 'scenes/yard navigation': 'walkable[0].polygon' must be a list of at least three points", StringComparison.Ordinal));
    }
}
