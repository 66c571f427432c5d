using Korvane.Platform.Scene;

namespace Game.ECS.Core;

/// <summary>
/// Writes the world back into the scene after the state systems: the same three sets as the read,
/// leaving out every entity with a navigation agent, since the agent moves those nodes itself.
/// </summary>
public sealed class ApplySceneNodeFromPositionAndRotationSystem : SceneNodeSystemBase
{
    protected override bool SkipsNavAgents => true;

    public override void OnUpdate(float deltaTime)
    {
        foreach (var entity in PositionAndRotationFilter)
        {
            var node = SceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                node.SetPositionAndRotation(PositionStash.Get(entity).position, RotationStash.Get(entity).rotation);
            }
        }

        foreach (var entity in PositionOnlyFilter)
        {
            var node = SceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                node.Position = PositionStash.Get(entity).position;
            }
        }

        foreach (var entity in RotationOnlyFilter)
        {
            var node = SceneNodeStash.Get(entity).node;
            if (SceneObject.IsAlive(node))
            {
                node.Rotation = RotationStash.Get(entity).rotation;
            }
        }
    }
}
