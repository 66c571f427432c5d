using System.Numerics;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Minerals;

/// <summary>
/// Finds deposit entities for the destination's states and the deposit systems. Both searches walk the
/// deposits in filter order (creation order) and answer the first match: no nearest-first ordering.
/// Its own update does nothing.
/// </summary>
public sealed class LocationMineralsSearchSystem : SystemBase
{
    private AspectFactory<MineralAspect>? factory;
    private Filter? minerals;

    public override void OnAwake()
    {
        factory = WorldAspects.Factory<MineralAspect>(World!);
        minerals = World!.Filter.Extend<MineralAspect>().Build();
    }

    /// <summary>
    /// The first deposit whose saved deposit has <paramref name="aliveMineralGuid"/> (ordinal), destroyed
    /// and marked ones included: the destroy animation still finds a deposit marked earlier in the frame.
    /// </summary>
    public bool TrySearchAliveMineral(string aliveMineralGuid, out Entity entity)
    {
        if (minerals != null)
        {
            foreach (var candidate in minerals)
            {
                var model = factory!.Get(candidate).Mineral.model;
                if (model != null && string.Equals(model.Guid, aliveMineralGuid, StringComparison.Ordinal))
                {
                    entity = candidate;
                    return true;
                }
            }
        }

        entity = Entity.None;
        return false;
    }

    /// <summary>
    /// The first deposit, not destroyed in the saved game, whose own mine radius reaches
    /// <paramref name="position"/> (3D distance; on the radius counts as inside).
    /// </summary>
    public bool TrySearchMineralNearby(Vector3 position, out Entity entity)
    {
        if (minerals != null)
        {
            foreach (var candidate in minerals)
            {
                var aspect = factory!.Get(candidate);
                ref var mineral = ref aspect.Mineral;
                if (mineral.model is { Destroyed: false }
                    && Vector3.DistanceSquared(aspect.Position.position, position) <= mineral.mineRadius * mineral.mineRadius)
                {
                    entity = candidate;
                    return true;
                }
            }
        }

        entity = Entity.None;
        return false;
    }
}
