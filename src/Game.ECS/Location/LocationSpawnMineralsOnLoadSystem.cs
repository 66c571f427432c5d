using Game.Domain.Minerals;
using Game.ECS.Minerals;

namespace Game.ECS.Location;

/// <summary>
/// In the frame after a location scene loaded, asks for every saved deposit of the location at its
/// spawn index, in saved order. Destroyed deposits are asked for too: the spawn system leaves them out.
/// </summary>
public sealed class LocationSpawnMineralsOnLoadSystem(AliveMineralsModel aliveMinerals) : LocationObjectsOnLoadSystem<MineralSpawnRequestData, MineralAspect, AliveMineralModel>
{
    private readonly AliveMineralsModel aliveMinerals = aliveMinerals ?? throw new ArgumentNullException(nameof(aliveMinerals));

    protected override IReadOnlyList<AliveMineralModel> Requested => aliveMinerals.AllValues;
}
