using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

namespace Game.ECS.Core;

/// <summary>
/// Writes the world back into the scene after the state systems: the same three sets as the read,
/// leaving out every entity with a navigation agent, since the agent moves those nodes itself.
/// </summary>
public sealed class ApplySceneNodeFromPositionAndRotationSystem : SystemBase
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
        positionAndRotationFilter = world.Filter.With<SceneNodeComponent>().With<PositionComponent>().With<RotationComponent>().Without<NavAgentComponent>().Build();
        positionOnlyFilter = world.Filter.With<SceneNodeComponent>().With<PositionComponent>().Without<RotationComponent>().Without<NavAgentComponent>().Build();
        rotationOnlyFilter = world.Filter.With<SceneNodeComponent>().With<RotationComponent>().Without<PositionComponent>().Without<NavAgentComponent>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var entity in positionAndRotationFilter)
        {
            var node = sceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                node.SetPositionAndRotation(positionStash.Get(entity).position, rotationStash.Get(entity).rotation);
            }
        }

        foreach (var entity in positionOnlyFilter)
        {
            var node = sceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                node.Position = positionStash.Get(entity).position;
            }
        }

        foreach (var entity in rotationOnlyFilter)
        {
            var node = sceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                node.Rotation = rotationStash.Get(entity).rotation;
            }
        }
    }
}
