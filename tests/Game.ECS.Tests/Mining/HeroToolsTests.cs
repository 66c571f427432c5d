/*
 * Covers spawning a hero from a request, the tools it carries, the hit requests its mining clip
 * raises and the refusal of a malformed tool list. A request is published first and takes effect
 * in the next host.Step, after which Heroes finds the result through its ToolComponent. Strikes
 * travel from the animator to the hero's event listener and end as queued requests that Consume
 * collects. The parsing test builds its own registry and never steps the world.
 */
using System.Numerics;
using Game.Domain.Defs.Minerals;
using Game.ECS.Core;
using Game.ECS.Hero;
using Game.ECS.Location;
using Game.ECS.Mining;
using Korvane.Platform.Animation;
using Korvane.Platform.Ecs;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests.Mining;

public sealed class HeroToolsTests : IDisposable
{
    private readonly WorldHost host = WorldHost.Start();

    public HeroToolsTests()
    {
        // No system that reads hit requests is added, so strikes stay queued until a test counts
        // them.
        host.AddSystems(new HeroSpawnSystem(host.Templates));
    }

    private World World => host.World;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Each_request_spawns_a_hero_upright_snapped_onto_the_navigation_area_within_ten_units()
    {
        var requests = World.GetRequest<HeroSpawnRequestData>();
        requests.Publish(new HeroSpawnRequestData(new Vector3(9f, 0f, 20f)));
        requests.Publish(new HeroSpawnRequestData(new Vector3(30f, 2f, 20f)));
        host.Step();

        var heroes = Heroes();
        Assert.Equal(2, heroes.Count);
        // Indexing relies on the heroes coming back in the order their requests were published.
        var snapped = host.Get<PositionComponent>(heroes[0]).position;
        // X 9 is pulled in by 2 to 2.5 units while Z stays at 20; X 30 lies at least 23 units from
        // that same edge, beyond the limit of ten.
        Assert.InRange(snapped.X, 6.5f, 7f);
        Assert.Equal(0f, snapped.Y);
        Assert.Equal(20f, snapped.Z, 0.01f);

        // Over ten units away the requested position stands as it is.
        Assert.Equal(new Vector3(30f, 2f, 20f), host.Get<PositionComponent>(heroes[1]).position);
        Assert.All(heroes, h => Assert.Equal(Quaternion.Identity, host.Get<RotationComponent>(h).rotation));
    }

    [Fact]
    public void A_spawned_hero_carries_its_own_tools_in_template_order_all_hidden()
    {
        var hero = SpawnHero();

        var tools = host.Get<ToolComponent>(hero).toolInfos;
        Assert.Equal([MineralAttackType.Mining, MineralAttackType.Chopping, MineralAttackType.Gathering], tools.Select(t => t.attackType));
        // The renderers are looked up beneath the spawned hero, so references still pointing into
        // the template would fail here.
        Assert.Equal(
            new[] { hero.Find("Tools/Pickaxe")!.GetComponent<MeshRenderer>(), hero.Find("Tools/Axe")!.GetComponent<MeshRenderer>(), hero.Find("Tools/Sickle")!.GetComponent<MeshRenderer>() },
            tools.Select(t => t.meshRender));
        Assert.Same(hero.Find("Tools/Axe/Tip"), tools[1].hitPoint);
        Assert.All(tools, t => Assert.False(t.meshRender.Enabled));
    }

    [Fact]
    public void The_mining_clip_s_strikes_ask_for_hits_by_the_hero_and_a_listener_without_a_hero_asks_with_the_invalid_id()
    {
        var hero = SpawnHero();
        var animator = hero.FindChild("Model")!.GetComponent<AnimationPlayer>()!.Animator!;
        animator.SetInteger("Mining", (int)MineralAttackType.Mining);

        // A 0.5 s clip striking at 0.3 of it: three strikes within a second and a quarter.
        host.Step(80);
        // The strikes fall at 0.15, 0.65 and 1.15 s of clip time; a fourth, at 1.65 s, is out of
        // reach of the 80 frames.
        var hits = Consume();
        Assert.Equal(3, hits.Count);
        Assert.All(hits, h => Assert.Equal(host.EntityOf(hero).Id, h.playerEntityId));

        var stray = new SceneObject("Stray", host.Scenes.ActiveScene);
        var listener = stray.AddComponent(new HeroAnimationEventsListener { owner = stray });
        // The foot event goes first to show that it asks for no hit: exactly one request is
        // expected below.
        listener.OnAnimationEvent(HeroAnimationEventsListener.FootLEvent);
        listener.OnAnimationEvent(HeroAnimationEventsListener.MiningHitEvent);
        Assert.Equal([new MineralHitRequestData(EntityId.Invalid)], Consume());
    }

    /// <summary>
    /// The row with "1" matters because .NET enum parsing accepts numeric text, while the tool list
    /// must accept names only.
    /// </summary>
    [Theory]
    [InlineData("{ \"attackType\": \"Hammering\" }", "field 'toolInfos[0].attackType' must be one of Mining, Gathering, Chopping, Digging, Recycling")]
    [InlineData("{ \"attackType\": \"1\" }", "field 'toolInfos[0].attackType' must be one of")]
    [InlineData("{ \"meshRender\": \"Tools/Pickaxe\" }", "field 'toolInfos[0].attackType' is missing")]
    [InlineData("{ \"attackType\": \"Mining\", \"mesh\": \"Tools/Pickaxe\" }", "field 'toolInfos[0].mesh' is unknown or not a text")]
    public void A_wrong_tool_list_fails_the_file_naming_the_object_and_the_field(string tool, string expected)
    {
        var registry = CoreComponentTypes.Register(new ComponentRegistry());
        var text = "{ \"format\": \"scene/1\", \"objects\": [ { \"name\": \"Hero\", \"components\": [ { \"type\": \"ToolProvider\", \"toolInfos\": [ " + tool + " ] } ] } ] }";

        var error = Assert.Throws<SceneFormatException>(() => SceneDocument.ParseScene("scenes/heroes", System.Text.Encoding.UTF8.GetBytes(text), registry));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Contains("'Hero'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Single throws unless exactly one hero exists, so a test can call this only once and not
    /// after spawning another hero.
    /// </summary>
    private SceneObject SpawnHero()
    {
        World.GetRequest<HeroSpawnRequestData>().Publish(new HeroSpawnRequestData(new Vector3(0f, 0f, 20f)));
        host.Step();
        return Heroes().Single();
    }

    /// <summary>
    /// Takes the queued requests out, so a second call returns only what was published since the
    /// first.
    /// </summary>
    private List<MineralHitRequestData> Consume()
    {
        var found = new List<MineralHitRequestData>();
        foreach (var hit in World.GetRequest<MineralHitRequestData>().Consume())
        {
            found.Add(hit);
        }

        return found;
    }

    /// <summary>
    /// Having a ToolComponent is what counts as being a hero here; another kind of entity given one
    /// would be listed too.
    /// </summary>
    private List<SceneObject> Heroes()
    {
        var nodes = World.GetStash<SceneNodeComponent>();
        var found = new List<SceneObject>();
        foreach (var entity in World.Filter.With<ToolComponent>().Build())
        {
            found.Add(nodes.Get(entity).node);
        }

        return found;
    }
}
