using Game.ECS.Hero;
using Game.ECS.Location;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Mining;

/// <summary>
/// Shows the tool that fits the deposit while the hero mines: when a hero gains the mining marker, the
/// first of its tools serving its live target's attack type is shown; when it loses the marker, every
/// tool of the hero is hidden. The tool is chosen once per mining stretch; a deposit without a fitting
/// tool is mined with none shown.
/// </summary>
public sealed class HeroToolActivationSystem : SystemBase
{
    private AspectFactory<HeroAspect>? heroes;
    private AspectFactory<MineralAspect>? minerals;
    private SystemStateProcessor<HeroMiningStateComponent>? processor;

    public override void OnAwake()
    {
        var world = World!;
        heroes = WorldAspects.Factory<HeroAspect>(world);
        minerals = WorldAspects.Factory<MineralAspect>(world);
        processor = world.Filter.Extend<HeroAspect>().With<HeroMiningMarker>().ToSystemStateProcessor<HeroMiningStateComponent>(Setup, Cleanup);
    }

    public override void OnUpdate(float deltaTime) => processor!.Process();

    public override void Dispose()
    {
        processor?.Dispose();
        processor = null;
        base.Dispose();
    }

    private HeroMiningStateComponent Setup(Entity entity)
    {
        var hero = heroes!.Get(entity);
        var target = hero.Hero.targetMineral;
        if (target.IsAlive() && minerals!.Get(target).Mineral.model is { } model
            && Tools.TryFind(hero.Tool.toolInfos, model.Family.AttackType, out var tool) && tool.meshRender != null)
        {
            tool.meshRender.Enabled = true;
        }

        return new HeroMiningStateComponent { owner = entity };
    }

    private void Cleanup(HeroMiningStateComponent state)
    {
        // A hero removed from the world takes its tools with it.
        if (state.owner.IsAlive())
        {
            Tools.HideAll(heroes!.Get(state.owner).Tool.toolInfos);
        }
    }
}
