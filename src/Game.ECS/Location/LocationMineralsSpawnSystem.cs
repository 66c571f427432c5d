using Game.Domain.Minerals;
using Game.ECS.Minerals;
using Korvane.Platform.Logging;

namespace Game.ECS.Location;

/// <summary>
/// Makes the deposit object of each spawn request at the spawn point of its index, from its mineral's
/// template. A missing spawn point or saved deposit is logged and the request dropped; a destroyed
/// deposit is dropped quietly.
/// </summary>
public sealed class LocationMineralsSpawnSystem : LocationObjectSpawnSystem<MineralSpawnRequestData, MineralSpawnPointAspect, MineralAspect, AliveMineralModel>
{
    public LocationMineralsSpawnSystem(AliveMineralsModel aliveMinerals, TemplateCache templates)
        : base((aliveMinerals ?? throw new ArgumentNullException(nameof(aliveMinerals))).TryFindBySpIndex, templates, noModelError: "failed to find alive mineral model")
    {
    }

    public void SpawnMineral(Entity spawnPoint, AliveMineralModel model) => Spawn(spawnPoint, model);

    protected override FilterBuilder SpawnPointTerms(FilterBuilder filter) => filter.With<MineralSpawnPointComponent>().With<Core.PositionComponent>();

    protected override void OnNoSpawnPoint(int spawnPointIndex) => Log.Error("failed to search spawn point for mineral");
}
