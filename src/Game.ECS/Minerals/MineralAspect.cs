using Game.Domain.Minerals;
using Game.ECS.Core;
using Game.ECS.Location;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

namespace Game.ECS.Minerals;

/// <summary>A deposit entity: its component, placement and objects, and whether it has been marked destroyed.</summary>
public struct MineralAspect : ILocationObjectAspect<AliveMineralModel>
{
    private DestroyableWorldObject<MineralComponent, MineralDestroyedMarker> stores;

    public Entity Entity { get; set; }

    public readonly ref MineralComponent Mineral => ref stores.Component(Entity);

    public readonly AliveMineralModel? Model
    {
        get => Mineral.model;
        set => Mineral.model = value!;
    }

    /// <summary>The deposit's mine radius.</summary>
    public readonly float Reach => Mineral.mineRadius;

    public readonly ref PositionComponent Position => ref stores.Position(Entity);

    public readonly ref RotationComponent Rotation => ref stores.Rotation(Entity);

    public readonly SceneObject SceneNode => stores.SceneNode(Entity);

    public readonly SceneObject SceneObject => stores.SceneObject(Entity);

    public readonly bool IsDestroyed => stores.IsDestroyed(Entity);

    /// <summary>Starts the count-down to removal; a deposit already marked keeps its running count-down.</summary>
    public readonly void MarkDestroyed(float secondsToDestroy) => stores.MarkDestroyed(Entity, secondsToDestroy);

    /// <summary>The marker by reference, and whether there is one.</summary>
    public readonly ref MineralDestroyedMarker TryGetDestroyedMarker(out bool exists) => ref stores.TryGetDestroyedMarker(Entity, out exists);

    public void OnGetAspectFactory(World world) => stores = DestroyableWorldObject<MineralComponent, MineralDestroyedMarker>.Of(world);

    public static string GuidOf(AliveMineralModel model) => model.Guid;

    public static int IndexOf(AliveMineralModel model) => model.Index;

    public static bool IsGone(AliveMineralModel model) => model.Destroyed;

    public static string TemplateOf(AliveMineralModel model) => model.Family.WorldTemplate;

    public readonly FilterBuilder Extend(FilterBuilder rootFilter) => DestroyableWorldObject<MineralComponent, MineralDestroyedMarker>.With(rootFilter);
}
