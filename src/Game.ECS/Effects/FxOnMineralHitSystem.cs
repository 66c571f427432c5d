using System.Numerics;
using Game.ECS.Hero;
using Game.ECS.Location;
using Game.ECS.Minerals;
using Game.ECS.Mining;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Pools;

namespace Game.ECS.Effects;

/// <summary>
/// Shows each hit: a pooled copy of the hit effect of the mineral the hero is mining, at the hit point of
/// the hero's tool for that mineral's attack type, or at the deposit when the hero has no such tool.
/// The deposit is the hero's current target, not the one the hit event names. A hero or target that is
/// gone, or a mineral without a hit effect, shows nothing.
/// </summary>
public sealed class FxOnMineralHitSystem : SystemBase
{
    private readonly TemplateCache templates;
    private Event<MineralHitEventData>? hits;
    private AspectFactory<HeroAspect>? heroes;
    private AspectFactory<MineralAspect>? minerals;

    public FxOnMineralHitSystem(TemplateCache templates)
    {
        this.templates = templates ?? throw new ArgumentNullException(nameof(templates));
    }

    public override void OnAwake()
    {
        hits = World!.GetEvent<MineralHitEventData>();
        heroes = WorldAspects.Factory<HeroAspect>(World);
        minerals = WorldAspects.Factory<MineralAspect>(World);
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var hit in hits!.BatchedChanges)
        {
            if (!World!.TryGetEntity(hit.attackerHeroId, out var heroEntity))
            {
                continue;
            }

            var hero = heroes!.Get(heroEntity);
            var target = hero.Hero.targetMineral;
            if (!target.IsAlive() || minerals!.Get(target) is not { Mineral.model: { } model } mineral)
            {
                continue;
            }

            var effect = model.Family.AttackEffectTemplate;
            if (string.IsNullOrEmpty(effect))
            {
                continue;
            }

            var position = TryFindTool(hero, out var tool) && Korvane.Platform.Scene.SceneObject.IsAlive(tool.hitPoint)
                ? tool.hitPoint.Position
                : mineral.Position.position;
            EngineObjectPool.Instantiate(templates.Get(effect), position, Quaternion.Identity);
        }
    }

    /// <summary>The first of the hero's tools that serves the attack type of its live target's mineral.</summary>
    public bool TryFindTool(HeroAspect hero, out ToolInfo tool)
    {
        var target = hero.Hero.targetMineral;
        if (target.IsAlive() && minerals!.Get(target).Mineral.model is { } model)
        {
            return Tools.TryFind(hero.Tool.toolInfos, model.Family.AttackType, out tool);
        }

        tool = default;
        return false;
    }
}
