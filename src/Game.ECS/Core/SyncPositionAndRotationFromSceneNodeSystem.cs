using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

namespace Game.ECS.Core;

/// <summary>
/// Reads the scene into the world at the start of the simulation: every entity with a node takes
/// the node's world position and rotation into whichever of the two components it has.
/// </summary>
public sealed class SyncPositionAndRotationFromSceneNodeSystem : SystemBase
{
    private Stash<SceneNodeComponent> sceneNodeStash = null!;
    private Stash<PositionComponent> positionStash = null!;
    private Stash<RotationComponent> rotationStash = null!;
    private Filter positionAndRotationFilter = null!;
    private Filter positionOnlyFilter = null!;
    private Filter rotationOnlyFilter = null!;

    public override void OnAwake()
    {
        var world = World!;
        sceneNodeStash = world.GetStash<SceneNodeComponent>();
        positionStash = world.GetStash<PositionComponent>();
        rotationStash = world.GetStash<RotationComponent>();
        positionAndRotationFilter = world.Filter.With<SceneNodeComponent>().With<PositionComponent>().With<RotationComponent>().Build();
        positionOnlyFilter = world.Filter.With<SceneNodeComponent>().With<PositionComponent>().Without<RotationComponent>().Build();
        rotationOnlyFilter = world.Filter.With<SceneNodeComponent>().With<RotationComponent>().Without<PositionComponent>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var entity in positionAndRotationFilter)
        {
            var node = sceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                positionStash.Get(entity).position = node.Position;
                rotationStash.Get(entity).rotation = node.Rotation;
            }
        }

        foreach (var entity in positionOnlyFilter)
        {
            var node = sceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                positionStash.Get(entity).position = node.Position;
            }
        }

        foreach (var entity in rotationOnlyFilter)
        {
            var node = sceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                rotationStash.Get(entity).rotation = node.Rotation;
            }
        }
    }
}
