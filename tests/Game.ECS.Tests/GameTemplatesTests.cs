using System.Text.RegularExpressions;
using Game.Domain.Defs.Minerals;
using Game.ECS.Core;
using Game.ECS.Effects;
using Game.ECS.Hero;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Game.ECS.Mining;
using Game.ECS.PlayerDestination;
using Korvane.Platform.Animation;
using Korvane.Platform.Cameras;
using Korvane.Platform.Particles;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests;

/// <summary>
/// The world objects of the game's own content: every template the definitions and the code name is
/// in the game's catalogue (not only in the samples) and, once copied into a scene, carries what the
/// system that spawns it reads, without an error in the log.
/// </summary>
public sealed partial class GameTemplatesTests : IDisposable
{
    private readonly WorldHost host = WorldHost.Over(GameContent);

    public static string GameContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "catalogue.json")) && Directory.Exists(Path.Combine(candidate, "Configs")))
                {
                    return candidate;
                }
            }

            throw new DirectoryNotFoundException("the game's content folder not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Every template address written in the default definitions, with the collection it comes from.</summary>
    public static TheoryData<string, string> DefinitionTemplates()
    {
        var data = new TheoryData<string, string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent, "Configs", "base"), "*.txt").Order(StringComparer.Ordinal))
        {
            foreach (Match match in TemplateField().Matches(File.ReadAllText(file)))
            {
                var address = match.Groups[2].Value;
                if ((address.StartsWith("minerals/", StringComparison.Ordinal) || address.StartsWith("location_events/", StringComparison.Ordinal) || address.StartsWith("effects/", StringComparison.Ordinal))
                    && seen.Add(address))
                {
                    data.Add(Path.GetFileNameWithoutExtension(file), address);
                }
            }
        }

        return data;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [MemberData(nameof(DefinitionTemplates))]
    public void Every_template_the_definitions_name_spawns_with_what_its_system_reads(string collection, string address)
    {
        using var errors = CaptureErrors.Start();
        var copy = host.Spawn(address, System.Numerics.Vector3.Zero);
        host.Step();
        var top = DrawnTop(copy);

        Assert.True(errors.Lines.Count == 0, collection + " names '" + address + "': " + string.Join("; ", errors.Lines));
        if (address.StartsWith("minerals/", StringComparison.Ordinal))
        {
            // A deposit stands one to three units tall (a tall pine a little more), as a player reads it beside the hero.
            Assert.InRange(top, 1f, 3.5f);

            var mineral = host.Get<MineralComponent>(copy);
            Assert.NotNull(copy.GetComponent<ImpulseSource>());
            Assert.NotSame(copy, mineral.visualAnimationRoot);
            Assert.NotEmpty(mineral.visualRenderers);

            // A deposit not yet hit shows its locked look: each renderer needs one, or it would be drawn plain white.
            Assert.All(mineral.visualRenderers, r => Assert.False(string.IsNullOrEmpty(r.lockedMaterial), r.renderer.SceneObject.Name));
        }
        else if (address.StartsWith("location_events/", StringComparison.Ordinal))
        {
            Assert.InRange(top, 1.5f, 8f);

            var locationEvent = host.Get<LocationEventComponent>(copy);
            Assert.NotSame(copy, locationEvent.visualAnimationRoot);
            Assert.True(host.Has<PositionComponent>(copy) && host.Has<RotationComponent>(copy) && host.Has<SceneNodeComponent>(copy), "an event no search finds");
        }
        else
        {
            Assert.NotNull(copy.GetComponent<AutoReleaseToPool>());
            Assert.NotEmpty(ParticleSystemsOf(copy));
        }
    }

    [Fact]
    public void The_hero_strikes_with_a_visible_tool_of_every_attack_type_and_its_clips_raise_the_hit()
    {
        using var errors = CaptureErrors.Start();
        var hero = host.Spawn(HeroSpawnSystem.HeroTemplate, System.Numerics.Vector3.Zero);
        host.Step();
        Assert.Empty(errors.Lines);

        // step: one tool per attack type, each with a renderer and a hit point of its own
        var tools = host.Get<ToolComponent>(hero).toolInfos;
        foreach (var attack in Enum.GetValues<MineralAttackType>())
        {
            Assert.True(Tools.TryFind(tools, attack, out var tool), "no tool for " + attack);
            Assert.NotNull(tool.meshRender);
            Assert.NotNull(tool.hitPoint);
        }

        Assert.Equal(Enum.GetValues<MineralAttackType>().Length, tools.Select(t => t.meshRender).Distinct().Count());

        // step: the finish trigger sees a solid capsule
        var capsule = hero.GetComponent<CapsuleCollider>();
        Assert.NotNull(capsule);
        Assert.False(capsule.IsTrigger);

        // step: every mining state of the controller raises the hit its listener hears
        var animator = hero.GetComponentInChildren<AnimationPlayer>()?.Animator;
        Assert.NotNull(animator);
        var states = animator.Controller.Layers[0].States;
        foreach (var name in SetHeroMiningMarkerSystem.MiningStateNames)
        {
            var state = Assert.Single(states, s => s.Name == name);
            Assert.Contains(state.Events, e => e.Name == HeroAnimationEventsListener.MiningHitEvent);
        }

        Assert.Contains(states, s => s.Name == "Idle");
        Assert.Contains(states, s => s.Name == "Walk");
        Assert.NotNull(hero.GetComponentInChildren<HeroAnimationEventsListener>());

        // step: the body (tools hidden) stands about 1.8 units tall
        Assert.InRange(DrawnTop(hero), 1.7f, 1.95f);
    }

    [Theory]
    [InlineData("templates/player_destination")]
    [InlineData("effects/coins")]
    public void The_templates_the_code_names_are_the_game_s_own(string address)
    {
        using var errors = CaptureErrors.Start();
        var copy = host.Spawn(address, System.Numerics.Vector3.Zero);
        host.Step();
        Assert.Empty(errors.Lines);
        if (address == "effects/coins")
        {
            Assert.NotNull(copy.FindChild(CoinsFxOnMineralDestroySystem.EmitRootName)?.GetComponent<ParticleSystem>());
        }
        else
        {
            Assert.True(host.Has<PlayerDestinationComponent>(copy));
        }
    }

    /// <summary>The height of the highest point the object's enabled renderers draw, their models read from the game's catalogue (a model that does not load is logged).</summary>
    private float DrawnTop(SceneObject obj)
    {
        var assets = new RenderAssets(host.Engine.Assets);
        var top = 0f;
        var renderers = new List<MeshRenderer>();
        Collect(obj, renderers);
        foreach (var renderer in renderers.Where(r => r.Enabled))
        {
            var world = WorldDrawList.Transform(assets.MeshOf(renderer).Bounds, renderer.LocalToWorld());
            top = MathF.Max(top, world.Center.Y + world.Extents.Y);
            assets.MaterialOf(renderer);
        }

        return top;

        static void Collect(SceneObject o, List<MeshRenderer> found)
        {
            o.GetComponents(found);
            foreach (var child in o.Children)
            {
                Collect(child, found);
            }
        }
    }

    private static List<ParticleSystem> ParticleSystemsOf(SceneObject obj)
    {
        var found = new List<ParticleSystem>();
        obj.GetComponents(found);
        foreach (var child in obj.Children)
        {
            found.AddRange(ParticleSystemsOf(child));
        }

        return found;
    }

    [GeneratedRegex("^(template|attack_effect_template): \"([^\"]+)\"", RegexOptions.Multiline)]
    private static partial Regex TemplateField();
}
