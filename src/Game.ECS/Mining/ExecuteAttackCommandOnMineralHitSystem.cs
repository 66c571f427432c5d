using Game.ECS.Hero;
using Game.ECS.Location;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Mining;

/// <summary>
/// Turns each hit request into a pending attack: the hero's target deposit is marked attack-pending,
/// the application is asked for an update pass, and the hit event is queued for the next frame. The
/// attack itself runs in the update pass, so several hits of one frame lead to one attack check. A hit
/// whose hero is gone, or whose hero no longer has a live target, is dropped quietly.
/// </summary>
public sealed class ExecuteAttackCommandOnMineralHitSystem : SystemBase
{
    private Request<MineralHitRequestData>? hitRequests;
    private Event<MineralHitEventData>? hits;
    private AspectFactory<HeroAspect>? heroes;
    private AspectFactory<MineralAspect>? minerals;

    public override void OnAwake()
    {
        var world = World!;
        hitRequests = world.GetRequest<MineralHitRequestData>();
        hits = world.GetEvent<MineralHitEventData>();
        heroes = WorldAspects.Factory<HeroAspect>(world);
        minerals = WorldAspects.Factory<MineralAspect>(world);
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var request in hitRequests!.Consume())
        {
            if (!World!.TryGetEntity(request.playerEntityId, out var hero))
            {
                continue;
            }

            var target = heroes!.Get(hero).Hero.targetMineral;
            if (!target.IsAlive() || minerals!.Get(target).Mineral.model is not { } model)
            {
                continue;
            }

            model.SetIsAttackPending(true);
            World.RequestAppUpdateFlow();
            hits!.NextFrame(new MineralHitEventData(hero.Id, model.Guid));
        }
    }
}
