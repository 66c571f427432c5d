using System.Numerics;
using Game.ECS.Location;
using Game.ECS.Minerals;
using Game.ECS.PlayerDestination;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Pools;
using Korvane.Platform.Reactive;
using Korvane.UI;

namespace Game.ECS.Effects;

/// <summary>
/// Feeds the deposits' health bars: every deposit in the world holds one pooled
/// <see cref="MineralHealthBarDynamicData"/>, published in the screen layer's dynamic context while it
/// holds it and given back when the deposit leaves the world. Each frame with a player destination, a
/// bar's foot is anchored <see cref="BarGap"/> over the top of its deposit's drawn shape (its
/// template's height), so the bar sits close over what it measures and neither climbs into the
/// header nor covers the hero walking behind a low deposit; it fades out between
/// <see cref="FullyOpaqueDistance"/> and one unit further from the destination; a destroyed deposit's
/// bar is hidden at once. Without a destination the bars keep what they showed.
/// </summary>
public sealed class LocationMineralHealthBarUiDynamicDataSystem : SystemBase
{
    public const float FullyOpaqueDistance = 4.5f;

    /// <summary>World units between the top of a deposit and the foot of its bar.</summary>
    public const float BarGap = 0.3f;

    private readonly Lifetime appLifetime;
    private readonly UiDynamicContext uiDynamicContext;

    // Items handed out and not yet given back: a deposit's item goes back once, however its state leaves.
    private readonly HashSet<MineralHealthBarDynamicData> taken = new(ReferenceEqualityComparer.Instance);
    private ObjectPool<MineralHealthBarDynamicData>? uiDynamicDataPool;
    private AspectFactory<MineralAspect>? minerals;
    private AspectFactory<PlayerDestinationAspect>? destinations;
    private SystemStateProcessor<MineralHealthBarStateComponent>? processor;
    private Filter? destinationFilter;

    public LocationMineralHealthBarUiDynamicDataSystem(Lifetime appLifetime, UiDynamicContext uiDynamicContext)
    {
        this.appLifetime = appLifetime ?? throw new ArgumentNullException(nameof(appLifetime));
        this.uiDynamicContext = uiDynamicContext ?? throw new ArgumentNullException(nameof(uiDynamicContext));
    }

    /// <summary>Idle items kept for the next deposits.</summary>
    public int IdleItems => uiDynamicDataPool?.CountInactive ?? 0;

    /// <summary>The opacity of a standing deposit's bar at <paramref name="distance"/> from the destination: 1 up to 4.5, smoothly down to 0 at 5.5.</summary>
    public static float OpacityAt(float distance)
    {
        var t = Math.Clamp(distance - FullyOpaqueDistance, 0f, 1f);
        return 1f - ((3f * t * t) - (2f * t * t * t));
    }

    /// <summary>Where the bar of a deposit standing at <paramref name="position"/>, <paramref name="height"/> tall, is anchored.</summary>
    public static Vector3 AnchorOver(Vector3 position, float height) => position + new Vector3(0f, height + BarGap, 0f);

    public override void OnAwake()
    {
        var world = World!;

        // The pool outlives a location: the next location's deposits reuse the items the last one gave back.
        uiDynamicDataPool ??= new ObjectPool<MineralHealthBarDynamicData>(
            () => new MineralHealthBarDynamicData(appLifetime),
            onGet: uiDynamicContext.Add,
            onRelease: uiDynamicContext.Remove,
            onDestroy: null,
            collectionCheck: true,
            defaultCapacity: 10,
            maxSize: 10000);
        minerals = WorldAspects.Factory<MineralAspect>(world);
        destinations = WorldAspects.Factory<PlayerDestinationAspect>(world);
        processor = world.Filter.Extend<MineralAspect>().ToSystemStateProcessor<MineralHealthBarStateComponent>(InitHealthBar, CleanupHealthBar);
        destinationFilter = world.Filter.Extend<PlayerDestinationAspect>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        processor!.Process();
        if (destinationFilter!.IsEmpty())
        {
            return;
        }

        var destination = destinations!.Get(destinationFilter.First()).Position.position;
        var states = processor.States;
        foreach (var entity in processor.Entities)
        {
            if (states.Get(entity).data is not { } data)
            {
                continue;
            }

            var mineral = minerals!.Get(entity);
            var position = mineral.Position.position;
            data.WorldPos.Value = AnchorOver(position, mineral.Mineral.height);
            data.Opacity.Value = mineral.IsDestroyed ? 0f : OpacityAt(Vector3.Distance(destination, position));
        }
    }

    /// <summary>Takes an item for the deposit <paramref name="entity"/> (which publishes it) and names it after the saved deposit.</summary>
    public MineralHealthBarStateComponent InitHealthBar(Entity entity)
    {
        var data = uiDynamicDataPool!.Get();
        taken.Add(data);
        data.Guid.Value = minerals!.Get(entity).Mineral.model?.Guid ?? string.Empty;
        return new MineralHealthBarStateComponent { data = data };
    }

    /// <summary>Gives the state's item back to the pool (which withdraws it); an item already given back is left alone.</summary>
    public void CleanupHealthBar(MineralHealthBarStateComponent state)
    {
        if (state.data is { } data && taken.Remove(data))
        {
            uiDynamicDataPool!.Release(data);
        }
    }

    public override void Dispose()
    {
        processor?.Dispose();
        processor = null;
        base.Dispose();
    }
}
