using Game.Domain.Models.LocationEvents;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Location;

/// <summary>In the frame after a location scene loaded, asks for every saved event of the location that is not finished, at its spawn index, in saved order.</summary>
public sealed class LocationSpawnLocationEventsOnLoadSystem : SystemBase
{
    private readonly AliveLocationEventsModel aliveLocationEvents;
    private Request<LocationEventSpawnRequestData>? spawnRequest;
    private Event<SceneLoadedEventData>? sceneLoaded;

    public LocationSpawnLocationEventsOnLoadSystem(AliveLocationEventsModel aliveLocationEvents)
    {
        this.aliveLocationEvents = aliveLocationEvents ?? throw new ArgumentNullException(nameof(aliveLocationEvents));
    }

    public override void OnAwake()
    {
        spawnRequest = World!.GetRequest<LocationEventSpawnRequestData>();
        sceneLoaded = World.GetEvent<SceneLoadedEventData>();
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!sceneLoaded!.IsPublished)
        {
            return;
        }

        var values = aliveLocationEvents.NotDestroyedValues;
        for (var i = 0; i < values.Count; i++)
        {
            spawnRequest!.Publish(new LocationEventSpawnRequestData(values[i].Index));
        }
    }
}
