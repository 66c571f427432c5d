using Game.ECS.Hero;
using Game.ECS.Location;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Mining;

/// <summary>
/// Gives every hit's hero a new mining-speed offset, picked by weight from <see cref="MultipliersInfo"/>,
/// so that the clips after it play slightly faster or slower.
/// </summary>
public sealed class HeroRandomizeAttackSpeedOnHitSystem : SystemBase
{
    /// <summary>The offsets and their weights; the weights add up to 1.05, so each chance is its weight over 1.05.</summary>
    public static readonly IReadOnlyList<MultiplierInfo> MultipliersInfo =
    [
        new(0.05f, -0.1f),
        new(0.3f, -0.05f),
        new(0.35f, 0f),
        new(0.3f, 0.05f),
        new(0.05f, 0.15f),
    ];

    private Event<MineralHitEventData>? hits;
    private AspectFactory<HeroAspect>? heroes;

    public override void OnAwake()
    {
        hits = World!.GetEvent<MineralHitEventData>();
        heroes = WorldAspects.Factory<HeroAspect>(World);
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var hit in hits!.BatchedChanges)
        {
            if (World!.TryGetEntity(hit.attackerHeroId, out var hero))
            {
                var picked = RandomUtils.GetRandomElementWithIntervals(MultipliersInfo, static m => m.probability);
                heroes!.Get(hero).Hero.attackSpeedRandomAdditiveMultiplier = picked.multiplier;
            }
        }
    }
}
