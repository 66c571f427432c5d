using System.Numerics;
using Game.Domain.Models.LocationEvents;

namespace Game.ECS.LocationEvents;

/// <summary>
/// Finds event entities for the destination's states and the event systems, walking them in filter
/// order (creation order) and answering the first match. Its own update does nothing.
/// </summary>
public sealed class LocationEventsSearchSystem() : LocationObjectSearchSystem<LocationEventAspect, AliveLocationEventModel>(findsMarked: false)
{
    /// <summary>
    /// The first event not yet marked destroyed whose saved event has <paramref name="aliveLocationEventGuid"/>
    /// (ordinal): once an event's removal has started, a second destroyed event for it finds nothing.
    /// </summary>
    public bool TrySearchAliveLocationEvent(string aliveLocationEventGuid, out Entity entity) => TrySearchAlive(aliveLocationEventGuid, out entity);

    /// <summary>
    /// The first event, not finished in the saved game, whose own open radius reaches
    /// <paramref name="position"/> (3D distance; on the radius counts as inside). A finished event
    /// still shrinking on screen is not found.
    /// </summary>
    public bool TrySearchLocationEventNearby(Vector3 position, out Entity entity) => TrySearchNearby(position, out entity);
}
