using Game.Domain.Minerals;

namespace Game.ECS.Minerals;

/// <summary>Shakes the camera from the deposit on every hit, with a force picked by weight from <see cref="ImpulsesInfo"/>.</summary>
public sealed class LocationMineralImpulseOnHitSystem(LocationMineralsSearchSystem search)
    : LocationObjectEventSystem<MineralAspect, AliveMineralModel, MineralHitEventData>(search)
{
    /// <summary>The forces a hit may shake with and their weights: light shakes are common, hard ones rare.</summary>
    public static readonly IReadOnlyList<ImpulseInfo> ImpulsesInfo =
    [
        new(0.5f, 0.5f),
        new(0.25f, 0.75f),
        new(0.15f, 1.0f),
        new(0.05f, 1.15f),
        new(0.05f, 1.3f),
    ];

    protected override string TargetOf(in MineralHitEventData item) => item.targetMineralGuid;

    protected override void OnEvent(in MineralHitEventData item, MineralAspect target)
    {
        if (target.Mineral.impulseSource is { IsDestroyed: false } source)
        {
            var impulse = RandomUtils.GetRandomElementWithIntervals(ImpulsesInfo, static i => i.probability);
            source.GenerateImpulse(impulse.force);
        }
    }
}
