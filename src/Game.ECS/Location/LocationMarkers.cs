using Game.ECS.Core;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

// World components are plain records whose fields the systems read by name.

namespace Game.ECS.Location;

/// <summary>Marks an interest point: a goal of the automatic movement along the location.</summary>
public struct LocationInterestPointComponent
{
}

/// <summary>Marks the location's finish trigger.</summary>
public struct LocationFinishTriggerComponent
{
}

/// <summary>The virtual camera the player sees the location through; its placement turns joystick input into world directions.</summary>
public struct PlayerCameraComponent
{
    public VirtualCamera cam;
}

/// <summary>Puts an interest point into the world (with the scene-node, position and remove-on-destroy companions of the "interestPoint" preset).</summary>
public sealed class LocationInterestPointProvider : Provider<LocationInterestPointComponent>
{
}

/// <summary>Marks a trigger object as the location's finish (with the trigger provider and remove-on-destroy of the "finishTrigger" preset).</summary>
public sealed class LocationFinishTriggerProvider : Provider<LocationFinishTriggerComponent>
{
}

/// <summary>Puts the player camera into the world; without a camera set, the object's own virtual camera.</summary>
public sealed class PlayerCameraProvider : Provider<PlayerCameraComponent>
{
    protected override void Initialize()
    {
        Data.cam ??= SceneObject.GetComponent<VirtualCamera>()!;
        Stash!.Get(Entity).cam = Data.cam;
    }
}

/// <summary>An interest point entity: its marker, node and position.</summary>
public struct LocationInterestPointAspect : IAspect, IFilterExtension
{
    private Stash<LocationInterestPointComponent> interestPoints;
    private Stash<SceneNodeComponent> sceneNodes;
    private Stash<PositionComponent> positions;

    public Entity Entity { get; set; }

    public readonly ref LocationInterestPointComponent InterestPoint => ref interestPoints.Get(Entity);

    public readonly SceneObject SceneNode => sceneNodes.Get(Entity).node;

    public readonly ref PositionComponent Position => ref positions.Get(Entity);

    public void OnGetAspectFactory(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        interestPoints = world.GetStash<LocationInterestPointComponent>();
        sceneNodes = world.GetStash<SceneNodeComponent>();
        positions = world.GetStash<PositionComponent>();
    }

    public readonly FilterBuilder Extend(FilterBuilder rootFilter) =>
        rootFilter.With<LocationInterestPointComponent>().With<SceneNodeComponent>().With<PositionComponent>();
}
