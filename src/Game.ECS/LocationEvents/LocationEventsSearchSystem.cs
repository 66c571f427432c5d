using System.Numerics;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.LocationEvents;

/// <summary>
/// Finds event entities for the destination's states and the event systems, walking them in filter
/// order (creation order) and answering the first match. Its own update does nothing.
/// </summary>
public sealed class LocationEventsSearchSystem : SystemBase
{
    private AspectFactory<LocationEventAspect>? factory;
    private Filter? events;

    public override void OnAwake()
    {
        factory = WorldAspects.Factory<LocationEventAspect>(World!);
        events = World!.Filter.Extend<LocationEventAspect>().Build();
    }

    /// <summary>
    /// The first event not yet marked destroyed whose saved event has <paramref name="aliveLocationEventGuid"/>
    /// (ordinal): once an event's removal has started, a second destroyed event for it finds nothing.
    /// </summary>
    public bool TrySearchAliveLocationEvent(string aliveLocationEventGuid, out Entity entity)
    {
        if (events != null)
        {
            foreach (var candidate in events)
            {
                var aspect = factory!.Get(candidate);
                var model = aspect.LocationEvent.model;
                if (!aspect.IsDestroyed && model != null && string.Equals(model.Guid, aliveLocationEventGuid, StringComparison.Ordinal))
                {
                    entity = candidate;
                    return true;
                }
            }
        }

        entity = Entity.None;
        return false;
    }

    /// <summary>
    /// The first event, not finished in the saved game, whose own open radius reaches
    /// <paramref name="position"/> (3D distance; on the radius counts as inside). A finished event
    /// still shrinking on screen is not found.
    /// </summary>
    public bool TrySearchLocationEventNearby(Vector3 position, out Entity entity)
    {
        if (events != null)
        {
            foreach (var candidate in events)
            {
                var aspect = factory!.Get(candidate);
                ref var locationEvent = ref aspect.LocationEvent;
                if (locationEvent.model is { FinishedAndDestroyed: false }
                    && Vector3.DistanceSquared(aspect.Position.position, position) <= locationEvent.openRadius * locationEvent.openRadius)
                {
                    entity = candidate;
                    return true;
                }
            }
        }

        entity = Entity.None;
        return false;
    }
}
