using System.Globalization;
using Game.Domain.Models.LocationEvents;
using Game.ECS.LocationEvents;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;

namespace Game.ECS.Location;

/// <summary>
/// Makes the event object of each spawn request: the saved event of the request's index, from its
/// kind's template, at the spawn point of that index. A request without a spawn point is dropped
/// quietly (a scene may leave out event slots); a missing or finished saved event is logged and
/// dropped, and the frame's other requests are still handled.
/// </summary>
public sealed class LocationEventsSpawnSystem : SystemBase
{
    public const string NoModelError = "failed to find alive location event model";
    public const string DestroyedError = "location event model with index [{0}] is destroyed";

    private static readonly System.Text.CompositeFormat DestroyedFormat = System.Text.CompositeFormat.Parse(DestroyedError);

    private readonly AliveLocationEventsModel aliveLocationEvents;
    private readonly TemplateCache templates;
    private Request<LocationEventSpawnRequestData>? spawnRequest;
    private AspectFactory<LocationEventSpawnPointAspect>? spawnPoints;
    private AspectFactory<LocationEventAspect>? locationEvents;
    private Filter? spawnPointFilter;

    public LocationEventsSpawnSystem(AliveLocationEventsModel aliveLocationEvents, TemplateCache templates)
    {
        this.aliveLocationEvents = aliveLocationEvents ?? throw new ArgumentNullException(nameof(aliveLocationEvents));
        this.templates = templates ?? throw new ArgumentNullException(nameof(templates));
    }

    public override void OnAwake()
    {
        var world = World!;
        spawnRequest = world.GetRequest<LocationEventSpawnRequestData>();
        spawnPoints = WorldAspects.Factory<LocationEventSpawnPointAspect>(world);
        locationEvents = WorldAspects.Factory<LocationEventAspect>(world);
        spawnPointFilter = world.Filter.With<LocationEventSpawnPointComponent>().With<Core.SceneNodeComponent>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var request in spawnRequest!.Consume())
        {
            if (!TrySearchSpawnPointEntity(request.spawnPointIndex, out var spawnPoint))
            {
                continue;
            }

            if (!aliveLocationEvents.TryFindBySpIndex(request.spawnPointIndex, out var model))
            {
                Log.Error(NoModelError);
                continue;
            }

            if (model.FinishedAndDestroyed)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, DestroyedFormat, request.spawnPointIndex));
                continue;
            }

            SpawnEventLocation(spawnPoint, model);
        }
    }

    /// <summary>The first spawn point, in filter order, whose index is <paramref name="spawnPointIndex"/>.</summary>
    public bool TrySearchSpawnPointEntity(int spawnPointIndex, out Entity entity) =>
        SpawnPointObjects.TrySearch(spawnPointFilter!, spawnPoints!, spawnPointIndex, out entity);

    public void SpawnEventLocation(Entity spawnPoint, AliveLocationEventModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (SpawnPointObjects.TrySpawn(spawnPoints!.Get(spawnPoint), templates.Get(model.Family.WorldTemplate), out var entity))
        {
            locationEvents!.Get(entity).LocationEvent.model = model;
        }
    }
}
