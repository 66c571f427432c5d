using Game.Domain.Minerals;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;

namespace Game.ECS.Location;

/// <summary>
/// Makes the deposit object of each spawn request: the saved deposit of the request's index, from its
/// mineral's template, at the spawn point of that index. A missing spawn point or saved deposit is
/// logged and the request dropped; a destroyed deposit is dropped quietly. The copy stands upright
/// whatever the spawn point's own rotation, and goes into the spawn point's scene.
/// </summary>
public sealed class LocationMineralsSpawnSystem : SystemBase
{
    public const string NoSpawnPointError = "failed to search spawn point for mineral";
    public const string NoModelError = "failed to find alive mineral model";

    private readonly AliveMineralsModel aliveMinerals;
    private readonly TemplateCache templates;
    private Request<MineralSpawnRequestData>? spawnRequest;
    private AspectFactory<MineralSpawnPointAspect>? spawnPoints;
    private AspectFactory<MineralAspect>? minerals;
    private Filter? spawnPointFilter;

    public LocationMineralsSpawnSystem(AliveMineralsModel aliveMinerals, TemplateCache templates)
    {
        this.aliveMinerals = aliveMinerals ?? throw new ArgumentNullException(nameof(aliveMinerals));
        this.templates = templates ?? throw new ArgumentNullException(nameof(templates));
    }

    public override void OnAwake()
    {
        var world = World!;
        spawnRequest = world.GetRequest<MineralSpawnRequestData>();
        spawnPoints = WorldAspects.Factory<MineralSpawnPointAspect>(world);
        minerals = WorldAspects.Factory<MineralAspect>(world);
        spawnPointFilter = world.Filter.With<MineralSpawnPointComponent>().With<Core.PositionComponent>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var request in spawnRequest!.Consume())
        {
            if (!TrySearchSpawnPointEntity(request.spawnPointIndex, out var spawnPoint))
            {
                Log.Error(NoSpawnPointError);
                continue;
            }

            if (!aliveMinerals.TryFindBySpIndex(request.spawnPointIndex, out var model))
            {
                Log.Error(NoModelError);
                continue;
            }

            if (!model.Destroyed)
            {
                SpawnMineral(spawnPoint, model);
            }
        }
    }

    /// <summary>The first spawn point, in filter order, whose index is <paramref name="spawnPointIndex"/>.</summary>
    public bool TrySearchSpawnPointEntity(int spawnPointIndex, out Entity entity) =>
        SpawnPointObjects.TrySearch(spawnPointFilter!, spawnPoints!, spawnPointIndex, out entity);

    public void SpawnMineral(Entity spawnPoint, AliveMineralModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (SpawnPointObjects.TrySpawn(spawnPoints!.Get(spawnPoint), templates.Get(model.Family.WorldTemplate), out var entity))
        {
            minerals!.Get(entity).Mineral.model = model;
        }
    }
}
