/*
 * Carries positions and rotations between scene nodes and entity components, in two systems that
 * bracket a frame. The first copies node to component, the systems between work on the components
 * alone, and the second copies component to node. Both sort entities into the same three sets in
 * OnAwake and walk them in OnUpdate, passing over nodes that are no longer alive. A component
 * changed after the second system has run is overwritten by the next read, so code that moves an
 * entity through its components must run between the two.
 */
using Game.ECS.Components;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

namespace Game.ECS.Systems;

/// <summary>
/// Reads the scene into the world at the start of the simulation: every entity with a node takes
/// the node's world position and rotation into whichever of the two components it has.
/// </summary>
public sealed class SyncPositionAndRotationFromSceneNodeSystem : SystemBase
{
    private Stash<SceneNodeComponent> sceneNodeStash = null!;
    private Stash<PositionComponent> positionStash = null!;
    private Stash<RotationComponent> rotationStash = null!;
    /// <summary>
    /// The three filters do not overlap: Without on the missing component puts an entity in one set
    /// at most. A node with a position but no rotation falls only in the second, and a node with
    /// neither in none, so no stash is asked for a component the entity lacks.
    /// </summary>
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
            // The component can outlive its scene object. When the node is gone, position and
            // rotation keep their last values.
            if (SceneObject.IsAlive(node))
            {
                // Overwrites whatever the component held, so for a living node the scene wins at
                // this point of the frame.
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
        // An entity with a navigation agent is still read by the other system, so its components
        // follow the node, and values written to them last only until the next read.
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
                // Both values go to the node in one call here, while the two loops below set just
                // the property whose component exists and leave the node's other one as it is.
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
