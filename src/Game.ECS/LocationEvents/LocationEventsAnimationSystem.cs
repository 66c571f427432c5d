using Game.Domain.Events;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Tweening;

namespace Game.ECS.LocationEvents;

/// <summary>Shrinks a finished event's animation root to nothing (no spin, unlike deposits) in the frame its destroyed event is readable.</summary>
public sealed class LocationEventsAnimationSystem : SystemBase
{
    public const float ShrinkSeconds = 0.4f;

    private readonly LocationEventsSearchSystem search;
    private AspectFactory<LocationEventAspect>? factory;
    private Event<LocationEventDestroyedEventData>? destroyed;

    public LocationEventsAnimationSystem(LocationEventsSearchSystem search)
    {
        this.search = search ?? throw new ArgumentNullException(nameof(search));
    }

    public override void OnAwake()
    {
        factory = WorldAspects.Factory<LocationEventAspect>(World!);
        destroyed = World!.GetEvent<LocationEventDestroyedEventData>();
    }

    // Runs before the removal system marks the event, so the search (which leaves marked events out) still finds it.
    public override void OnUpdate(float deltaTime)
    {
        foreach (var item in destroyed!.BatchedChanges)
        {
            if (search.TrySearchAliveLocationEvent(item.targetAliveLocationEventGuid, out var entity) && factory!.Get(entity).LocationEvent.visualAnimationRoot is { IsDestroyed: false } root)
            {
                root.CompleteTweens(withCallbacks: true);
                root.TweenScale(0f, ShrinkSeconds).SetEase(Ease.InBack);
            }
        }
    }
}
