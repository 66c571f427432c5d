using Game.ECS.PlayerDestination;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;

namespace Game.ECS.Location;

/// <summary>In the frame after a location scene loaded, asks for the hero at the player destination; a scene without one is logged and gets no hero.</summary>
public sealed class LocationSpawnPlayerHeroOnLoadSystem : SystemBase
{
    public const string NoPlayerDestinationError = "No player destination found";

    private Request<HeroSpawnRequestData>? spawnRequest;
    private Event<SceneLoadedEventData>? sceneLoaded;
    private AspectFactory<PlayerDestinationAspect>? destinations;
    private Filter? destinationFilter;

    public override void OnAwake()
    {
        var world = World!;
        spawnRequest = world.GetRequest<HeroSpawnRequestData>();
        sceneLoaded = world.GetEvent<SceneLoadedEventData>();
        destinations = WorldAspects.Factory<PlayerDestinationAspect>(world);
        destinationFilter = world.Filter.Extend<PlayerDestinationAspect>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!sceneLoaded!.IsPublished)
        {
            return;
        }

        if (destinationFilter!.IsEmpty())
        {
            Log.Error(NoPlayerDestinationError);
            return;
        }

        spawnRequest!.Publish(new HeroSpawnRequestData(destinations!.Get(destinationFilter.First()).Position.position));
    }
}
