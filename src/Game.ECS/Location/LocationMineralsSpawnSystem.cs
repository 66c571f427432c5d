using Game.Domain.Minerals;
using Game.ECS.Core;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;

namespace Game.ECS.Location;

/// <summary>
/// Makes the deposit object of each spawn request at the spawn point of its index, from its mineral's
/// template. A missing spawn point or saved deposit is logged and the request dropped; a destroyed
/// deposit is dropped quietly.
/// </summary>
public sealed class LocationMineralsSpawnSystem : LocationObjectSpawnSystem<MineralSpawnRequestData, MineralSpawnPointAspect, MineralAspect, AliveMineralModel>
{
    public const string NoSpawnPointError = "failed to search spawn point for mineral";
    public const string NoModelError = "failed to find alive mineral model";

    public LocationMineralsSpawnSystem(AliveMineralsModel aliveMinerals, TemplateCache templates)
        : base((aliveMinerals ?? throw new ArgumentNullException(nameof(aliveMinerals))).TryFindBySpIndex, templates, NoModelError)
    {
    }

    public void SpawnMineral(Entity spawnPoint, AliveMineralModel model) => Spawn(spawnPoint, model);

    protected override FilterBuilder SpawnPointTerms(FilterBuilder filter) => filter.With<MineralSpawnPointComponent>().With<PositionComponent>();

    protected override void OnNoSpawnPoint(int spawnPointIndex) => Log.Error(NoSpawnPointError);
}
