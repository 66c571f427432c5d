using System.Numerics;
using Game.ECS.Core;
using Game.ECS.Input;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scene;

// World components are plain records whose fields the systems read by name.

namespace Game.ECS.PlayerDestination;

/// <summary>
/// The invisible point the hero follows, as its states leave it this frame: whether it moves, which
/// way, where the hero should look while it stands, and the machine of its movement states.
/// </summary>
public struct PlayerDestinationComponent
{
    public bool isMoving;

    /// <summary>The movement direction (length up to about 1); zero when standing.</summary>
    public Vector3 moveVector;

    /// <summary>The facing the hero takes while the destination stands at a deposit or an event; none otherwise.</summary>
    public Quaternion? preferredLookAt;

    public StateMachine<PlayerDestinationComponent> stateMachine;
}

/// <summary>Puts <see cref="PlayerDestinationComponent"/> on the destination object's entity.</summary>
public sealed class PlayerDestinationProvider : Provider<PlayerDestinationComponent>
{
}

/// <summary>Marks a destination whose machine has been started.</summary>
public struct PlayerDestinationInitStateComponent
{
}

/// <summary>The destination's movement states: exactly the current state's component is on the destination.</summary>
public static class PlayerDestinationFsmStates
{
    /// <summary>Out of energy: waiting for input or auto-move.</summary>
    public struct WaitForUserAction
    {
    }

    public struct Idle
    {
    }

    public struct MoveByUserInput
    {
    }

    public struct MoveByAutoMove
    {
    }

    public struct Mining
    {
        public Entity mineralEntity;
    }

    public struct WaitingLocationEvent
    {
        public Entity locationEventEntity;
    }
}

/// <summary>The player destination: its component, placement, node and navigation agent, and this frame's input.</summary>
public struct PlayerDestinationAspect : IAspect, IFilterExtension
{
    private Stash<PlayerDestinationComponent> destinations;
    private Stash<PositionComponent> positions;
    private Stash<RotationComponent> rotations;
    private Stash<SceneNodeComponent> sceneNodes;
    private Stash<NavAgentComponent> agents;
    private Stash<InputComponent> inputs;

    public Entity Entity { get; set; }

    public readonly ref PlayerDestinationComponent PlayerDestination => ref destinations.Get(Entity);

    public readonly ref PositionComponent Position => ref positions.Get(Entity);

    public readonly ref RotationComponent Rotation => ref rotations.Get(Entity);

    public readonly SceneObject SceneNode => sceneNodes.Get(Entity).node;

    /// <summary>The walking agent; none until the scene's walkable area has bound it.</summary>
    public readonly NavAgent? Agent => agents.Get(Entity).agent?.Agent;

    /// <summary>Whether the destination takes input, and this frame's (none when nobody pushes).</summary>
    public readonly bool TryGetInput(out Vector2? input)
    {
        if (inputs.Has(Entity))
        {
            input = inputs.Get(Entity).input;
            return true;
        }

        input = null;
        return false;
    }

    public void OnGetAspectFactory(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        destinations = world.GetStash<PlayerDestinationComponent>();
        positions = world.GetStash<PositionComponent>();
        rotations = world.GetStash<RotationComponent>();
        sceneNodes = world.GetStash<SceneNodeComponent>();
        agents = world.GetStash<NavAgentComponent>();
        inputs = world.GetStash<InputComponent>();
    }

    public readonly FilterBuilder Extend(FilterBuilder rootFilter)
    {
        ArgumentNullException.ThrowIfNull(rootFilter);
        return rootFilter.With<PlayerDestinationComponent>().With<PositionComponent>().With<RotationComponent>().With<SceneNodeComponent>().With<NavAgentComponent>();
    }
}
