using Game.Domain.Events;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Minerals;

/// <summary>
/// Marks each deposit whose destroyed event is readable, then counts every marker down by the frame's
/// time (the newly marked too) and removes the deposit when it runs out: a destroyed deposit goes
/// 0.5 s after its event became readable. Removing the entity destroys its scene object.
/// </summary>
public sealed class LocationMineralsDestroySystem : SystemBase
{
    public const float SecondsToDestroy = 0.5f;

    private readonly LocationMineralsSearchSystem search;
    private AspectFactory<MineralAspect>? factory;
    private Event<MineralDestroyedEventData>? destroyed;
    private Stash<MineralDestroyedMarker>? markers;
    private Filter? marked;

    public LocationMineralsDestroySystem(LocationMineralsSearchSystem search)
    {
        this.search = search ?? throw new ArgumentNullException(nameof(search));
    }

    public override void OnAwake()
    {
        var world = World!;
        factory = WorldAspects.Factory<MineralAspect>(world);
        destroyed = world.GetEvent<MineralDestroyedEventData>();
        markers = world.GetStash<MineralDestroyedMarker>();
        marked = world.Filter.Extend<MineralAspect>().With<MineralDestroyedMarker>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var item in destroyed!.BatchedChanges)
        {
            if (search.TrySearchAliveMineral(item.aliveMineralGuid, out var entity))
            {
                factory!.Get(entity).MarkDestroyed(SecondsToDestroy);
            }
        }

        DestroyCountdown.Tick(marked!, markers!, deltaTime);
    }
}
