using Korvane.Platform.Scene;

namespace Game.ECS.Core;

/// <summary>
/// Reads the scene into the world at the start of the simulation: every entity with a node takes
/// the node's world position and rotation into whichever of the two components it has.
/// </summary>
public sealed class SyncPositionAndRotationFromSceneNodeSystem : SceneNodeSystemBase
{
    public override void OnUpdate(float deltaTime)
    {
        foreach (var entity in PositionAndRotationFilter)
        {
            var node = SceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                PositionStash.Get(entity).position = node.Position;
                RotationStash.Get(entity).rotation = node.Rotation;
            }
        }

        foreach (var entity in PositionOnlyFilter)
        {
            var node = SceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                PositionStash.Get(entity).position = node.Position;
            }
        }

        foreach (var entity in RotationOnlyFilter)
        {
            var node = SceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                RotationStash.Get(entity).rotation = node.Rotation;
            }
        }
    }
}
