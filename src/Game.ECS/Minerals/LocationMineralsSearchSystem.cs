using System.Numerics;
using Game.Domain.Minerals;

namespace Game.ECS.Minerals;

/// <summary>
/// Finds deposit entities for the destination's states and the deposit systems, walking them in filter
/// order (creation order) and answering the first match. Its own update does nothing.
/// </summary>
public sealed class LocationMineralsSearchSystem() : LocationObjectSearchSystem<MineralAspect, AliveMineralModel>(findsMarked: true)
{
    /// <summary>
    /// The first deposit whose saved deposit has <paramref name="aliveMineralGuid"/> (ordinal), destroyed
    /// and marked ones included: the destroy animation still finds a deposit marked earlier in the frame.
    /// </summary>
    public bool TrySearchAliveMineral(string aliveMineralGuid, out Entity entity) => TrySearchAlive(aliveMineralGuid, out entity);

    /// <summary>
    /// The first deposit, not destroyed in the saved game, whose own mine radius reaches
    /// <paramref name="position"/> (3D distance; on the radius counts as inside).
    /// </summary>
    public bool TrySearchMineralNearby(Vector3 position, out Entity entity) => TrySearchNearby(position, out entity);
}
