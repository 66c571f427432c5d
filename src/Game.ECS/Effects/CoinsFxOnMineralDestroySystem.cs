using Game.Domain.Events;
using Game.ECS.Location;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Particles;
using Korvane.Pools;

namespace Game.ECS.Effects;

/// <summary>
/// Bursts a destroyed deposit into coins: for each destroyed event whose deposit is still in the world,
/// a pooled copy of the coins effect at the deposit emits one particle per coin, at most
/// <see cref="MaxParticles"/>, from the particle system of its child "EMIT".
/// </summary>
public sealed class CoinsFxOnMineralDestroySystem : SystemBase
{
    /// <summary>The coins effect's template address.</summary>
    public const string CoinsTemplate = "effects/coins";

    public const string EmitRootName = "EMIT";

    public const int MaxParticles = 100;

    private readonly TemplateCache templates;
    private readonly LocationMineralsSearchSystem search;
    private Event<MineralDestroyedEventData>? destroyed;
    private AspectFactory<MineralAspect>? minerals;

    public CoinsFxOnMineralDestroySystem(TemplateCache templates, LocationMineralsSearchSystem search)
    {
        this.templates = templates ?? throw new ArgumentNullException(nameof(templates));
        this.search = search ?? throw new ArgumentNullException(nameof(search));
    }

    public override void OnAwake()
    {
        destroyed = World!.GetEvent<MineralDestroyedEventData>();
        minerals = WorldAspects.Factory<MineralAspect>(World);
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var item in destroyed!.BatchedChanges)
        {
            if (!search.TrySearchAliveMineral(item.aliveMineralGuid, out var entity))
            {
                continue;
            }

            var position = minerals!.Get(entity).Position.position;
            var instance = EngineObjectPool.Instantiate(templates.Get(CoinsTemplate), position, System.Numerics.Quaternion.Identity);
            var root = instance.FindChild(EmitRootName);
            if (root == null)
            {
                Log.Error("No '" + EmitRootName + "' root in coins template '" + CoinsTemplate + "'");
                continue;
            }

            if (root.GetComponent<ParticleSystem>() is not { } particles)
            {
                Log.Error("No particle system on the '" + EmitRootName + "' root of coins template '" + CoinsTemplate + "'");
                continue;
            }

            particles.Emit(Math.Min(item.coins, MaxParticles));
        }
    }
}
