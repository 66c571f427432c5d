using Game.Domain.Events;
using Game.Domain.Models.LocationEvents;

namespace Game.ECS.LocationEvents;

/// <summary>
/// Removes each event <see cref="LocationObjectDestroySystem{TAspect, TModel, TDestroyed, TMarker}.SecondsToDestroy"/>
/// after its destroyed event became readable, which destroys its scene object.
/// </summary>
public sealed class LocationEventsDestroySystem(LocationEventsSearchSystem search)
    : LocationObjectDestroySystem<LocationEventAspect, AliveLocationEventModel, LocationEventDestroyedEventData, LocationEventDestroyedMarker>(search)
{
    protected override string TargetOf(in LocationEventDestroyedEventData item) => item.targetAliveLocationEventGuid;
}
