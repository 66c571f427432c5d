using Game.Domain.Models.LocationEvents;
using Game.ECS.LocationEvents;

namespace Game.ECS.Location;

/// <summary>In the frame after a location scene loaded, asks for every saved event of the location that is not finished, at its spawn index, in saved order.</summary>
public sealed class LocationSpawnLocationEventsOnLoadSystem(AliveLocationEventsModel aliveLocationEvents) : LocationObjectsOnLoadSystem<LocationEventSpawnRequestData, LocationEventAspect, AliveLocationEventModel>
{
    private readonly AliveLocationEventsModel aliveLocationEvents = aliveLocationEvents ?? throw new ArgumentNullException(nameof(aliveLocationEvents));

    protected override IReadOnlyList<AliveLocationEventModel> Requested => aliveLocationEvents.NotDestroyedValues;
}
