using System.Globalization;
using System.Text;
using Game.Domain.Models.LocationEvents;
using Game.ECS.LocationEvents;
using Korvane.Platform.Logging;

namespace Game.ECS.Location;

/// <summary>
/// Makes the event object of each spawn request at the spawn point of its index, from its kind's
/// template. A request without a spawn point is dropped quietly (a scene may leave out event slots); a
/// missing or finished saved event is logged and dropped.
/// </summary>
public sealed class LocationEventsSpawnSystem : LocationObjectSpawnSystem<LocationEventSpawnRequestData, LocationEventSpawnPointAspect, LocationEventAspect, AliveLocationEventModel>
{
    private static readonly CompositeFormat DestroyedFormat = CompositeFormat.Parse("location event model with index [{0}] is destroyed");

    public LocationEventsSpawnSystem(AliveLocationEventsModel aliveLocationEvents, TemplateCache templates)
        : base((aliveLocationEvents ?? throw new ArgumentNullException(nameof(aliveLocationEvents))).TryFindBySpIndex, templates, noModelError: "failed to find alive location event model")
    {
    }

    public void SpawnEventLocation(Entity spawnPoint, AliveLocationEventModel model) => Spawn(spawnPoint, model);

    protected override FilterBuilder SpawnPointTerms(FilterBuilder filter) => filter.With<LocationEventSpawnPointComponent>().With<Core.SceneNodeComponent>();

    protected override void OnGone(int spawnPointIndex) => Log.Error(string.Format(CultureInfo.InvariantCulture, DestroyedFormat, spawnPointIndex));
}
