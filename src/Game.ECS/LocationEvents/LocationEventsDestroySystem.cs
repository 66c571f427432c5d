using Game.Domain.Events;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.LocationEvents;

/// <summary>
/// Marks each event whose destroyed event is readable, then counts every marker down by the frame's
/// time and removes the event when it runs out (0.5 s after its event became readable), which
/// destroys its scene object.
/// </summary>
public sealed class LocationEventsDestroySystem : SystemBase
{
    public const float SecondsToDestroy = 0.5f;

    private readonly LocationEventsSearchSystem search;
    private AspectFactory<LocationEventAspect>? factory;
    private Event<LocationEventDestroyedEventData>? destroyed;
    private Stash<LocationEventDestroyedMarker>? markers;
    private Filter? marked;

    public LocationEventsDestroySystem(LocationEventsSearchSystem search)
    {
        this.search = search ?? throw new ArgumentNullException(nameof(search));
    }

    public override void OnAwake()
    {
        var world = World!;
        factory = WorldAspects.Factory<LocationEventAspect>(world);
        destroyed = world.GetEvent<LocationEventDestroyedEventData>();
        markers = world.GetStash<LocationEventDestroyedMarker>();
        marked = world.Filter.Extend<LocationEventAspect>().With<LocationEventDestroyedMarker>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var item in destroyed!.BatchedChanges)
        {
            if (search.TrySearchAliveLocationEvent(item.targetAliveLocationEventGuid, out var entity))
            {
                factory!.Get(entity).MarkDestroyed(SecondsToDestroy);
            }
        }

        DestroyCountdown.Tick(marked!, markers!, deltaTime);
    }
}
