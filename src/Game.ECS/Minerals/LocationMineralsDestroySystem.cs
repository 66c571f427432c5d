using Game.Domain.Events;
using Game.Domain.Minerals;

namespace Game.ECS.Minerals;

/// <summary>
/// Removes each deposit <see cref="LocationObjectDestroySystem{TAspect, TModel, TDestroyed, TMarker}.SecondsToDestroy"/>
/// after its destroyed event became readable; the guid search finds deposits already marked, so a
/// second destroyed event keeps the running count-down.
/// </summary>
public sealed class LocationMineralsDestroySystem(LocationMineralsSearchSystem search)
    : LocationObjectDestroySystem<MineralAspect, AliveMineralModel, MineralDestroyedEventData, MineralDestroyedMarker>(search)
{
    protected override string TargetOf(in MineralDestroyedEventData item) => item.aliveMineralGuid;
}
