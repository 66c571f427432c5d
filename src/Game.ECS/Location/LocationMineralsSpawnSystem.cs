using System.Numerics;
using Game.Domain.Minerals;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;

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
    public bool TrySearchSpawnPointEntity(int spawnPointIndex, out Entity entity)
    {
        foreach (var candidate in spawnPointFilter!)
        {
            if (spawnPoints!.Get(candidate).SpawnPoint.index == spawnPointIndex)
            {
                entity = candidate;
                return true;
            }
        }

        entity = Entity.None;
        return false;
    }

    public void SpawnMineral(Entity spawnPoint, AliveMineralModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var point = spawnPoints!.Get(spawnPoint);
        var position = point.Position.position;
        var template = templates.Get(model.Family.WorldTemplate);
        if (!SpawnedWorldObject.TryInstantiate(template, position, point.SceneNode, out var entity))
        {
            return;
        }

        var mineral = minerals!.Get(entity);
        mineral.Position.position = position;
        mineral.Rotation.rotation = Quaternion.Identity;
        mineral.Mineral.model = model;
    }
}

/// <summary>How the spawn systems make a location's objects.</summary>
internal static class SpawnedWorldObject
{
    /// <summary>
    /// A plain copy of <paramref name="template"/> at <paramref name="position"/>, upright, in the scene
    /// of <paramref name="spawnPointNode"/> (the active scene when the node has none), and its entity.
    /// </summary>
    public static bool TryInstantiate(SceneObject template, Vector3 position, SceneObject? spawnPointNode, out Entity entity)
    {
        var scene = SceneObject.IsAlive(spawnPointNode) ? spawnPointNode.Scene : null;
        var copy = scene != null
            ? SceneObject.Instantiate(template, position, Quaternion.Identity, scene)
            : SceneObject.Instantiate(template, position, Quaternion.Identity);
        return EntityProvider.TryGetEntity(copy, out entity);
    }
}
