using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Minerals;

/// <summary>Shakes the camera from the deposit on every hit, with a force picked by weight from <see cref="ImpulsesInfo"/>.</summary>
public sealed class LocationMineralImpulseOnHitSystem : SystemBase
{
    /// <summary>The forces a hit may shake with and their weights: light shakes are common, hard ones rare.</summary>
    public static readonly IReadOnlyList<ImpulseInfo> ImpulsesInfo =
    [
        new(0.5f, 0.5f),
        new(0.25f, 0.75f),
        new(0.15f, 1.0f),
        new(0.05f, 1.15f),
        new(0.05f, 1.3f),
    ];

    private readonly LocationMineralsSearchSystem search;
    private AspectFactory<MineralAspect>? factory;
    private Event<MineralHitEventData>? hits;

    public LocationMineralImpulseOnHitSystem(LocationMineralsSearchSystem search)
    {
        this.search = search ?? throw new ArgumentNullException(nameof(search));
    }

    public override void OnAwake()
    {
        factory = WorldAspects.Factory<MineralAspect>(World!);
        hits = World!.GetEvent<MineralHitEventData>();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var hit in hits!.BatchedChanges)
        {
            if (search.TrySearchAliveMineral(hit.targetMineralGuid, out var entity) && factory!.Get(entity).Mineral.impulseSource is { IsDestroyed: false } source)
            {
                var impulse = RandomUtils.GetRandomElementWithIntervals(ImpulsesInfo, static i => i.probability);
                source.GenerateImpulse(impulse.force);
            }
        }
    }
}
