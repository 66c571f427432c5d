using Game.ECS.Core;
using Game.ECS.Location;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

namespace Game.ECS.Minerals;

/// <summary>A deposit entity: its component, placement and objects, and whether it has been marked destroyed.</summary>
public struct MineralAspect : IAspect, IFilterExtension
{
    private Stash<MineralComponent> minerals;
    private Stash<MineralDestroyedMarker> destroyedMarkers;
    private PlacedObjectStashes placed;

    public Entity Entity { get; set; }

    public readonly ref MineralComponent Mineral => ref minerals.Get(Entity);

    public readonly ref PositionComponent Position => ref placed.Position(Entity);

    public readonly ref RotationComponent Rotation => ref placed.Rotation(Entity);

    public readonly SceneObject SceneNode => placed.SceneNode(Entity);

    public readonly SceneObject SceneObject => placed.SceneObject(Entity);

    public readonly bool IsDestroyed => destroyedMarkers.Has(Entity);

    /// <summary>Starts the count-down to removal; a deposit already marked keeps its running count-down.</summary>
    public readonly void MarkDestroyed(float secondsToDestroy)
    {
        if (!destroyedMarkers.Has(Entity))
        {
            destroyedMarkers.Set(Entity, new MineralDestroyedMarker { secondsToDestroy = secondsToDestroy });
        }
    }

    /// <summary>The marker by reference, and whether there is one.</summary>
    public readonly ref MineralDestroyedMarker TryGetDestroyedMarker(out bool exists) => ref destroyedMarkers.Get(Entity, out exists);

    public void OnGetAspectFactory(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        minerals = world.GetStash<MineralComponent>();
        destroyedMarkers = world.GetStash<MineralDestroyedMarker>();
        placed = PlacedObjectStashes.Of(world);
    }

    public readonly FilterBuilder Extend(FilterBuilder rootFilter) => PlacedObjectStashes.With(rootFilter.With<MineralComponent>());
}
