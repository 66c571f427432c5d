using System.Numerics;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;
using static Game.ECS.PlayerDestination.PlayerDestinationFsmStates;

namespace Game.ECS.PlayerDestination;

/// <summary>
/// Walking by input, relative to the player camera: forward and right are the camera's, flattened onto
/// the ground, and the agent is steered at <see cref="WalkingSpeedFactor"/> times the input (half a
/// push walks at half speed). Running out of energy or letting go ends it; the screens do not. Without
/// a player camera the state is frozen until one exists.
/// </summary>
public sealed class PlayerDestinationMoveByUserInputStateSystem : PlayerDestinationStateSystem<MoveByUserInput, MoveByUserInputStateComponent>
{
    public const float WalkingSpeedFactor = 5f;

    /// <summary>Degrees per second: the agent turns at once; the hero does the visible turning.</summary>
    public const float AgentAngularSpeed = 999f;

    private SingletonFilter<PlayerCameraComponent>? playerCamera;
    private Vector3 forward;
    private Vector3 right;

    protected override void OnAwakeState(World world) => playerCamera = world.Filter.Singleton<PlayerCameraComponent>();

    protected override MoveByUserInputStateComponent Setup(Entity entity) => new() { selfEntity = entity };

    protected override bool BeforeDestinations()
    {
        if (!playerCamera!.IsValid || playerCamera.Instance.cam?.SceneObject is not { } node)
        {
            return false;
        }

        forward = Flatten(node.Forward);
        right = Flatten(node.Right);
        return true;
    }

    protected override void Run(ref PlayerDestinationAspect destination, ref StateMachine<PlayerDestinationComponent> machine)
    {
        if (IsOutOfEnergy)
        {
            PlayerDestinationFsm.GoToWaitForUserAction(ref machine);
            return;
        }

        destination.TryGetInput(out var input);
        if (input is not { } value)
        {
            PlayerDestinationFsm.GoToIdle(ref machine);
            return;
        }

        var direction = (right * value.X) + (forward * value.Y);
        if (destination.Agent is { } agent)
        {
            agent.UpdateRotation = false;
            agent.AngularSpeed = AgentAngularSpeed;
            agent.Velocity = direction * WalkingSpeedFactor;
        }

        ref var component = ref destination.PlayerDestination;
        component.isMoving = true;
        component.moveVector = direction;
    }

    protected override void DisposeState(MoveByUserInputStateComponent state)
    {
        if (!state.selfEntity.IsAlive())
        {
            return;
        }

        var destination = Destinations.Get(state.selfEntity);
        if (destination.Agent is { } agent)
        {
            agent.Velocity = Vector3.Zero;
        }

        ref var component = ref destination.PlayerDestination;
        component.isMoving = false;
        component.moveVector = Vector3.Zero;
    }

    // The direction along the ground: the up part taken off, then normalised; too short gives none.
    private static Vector3 Flatten(Vector3 direction)
    {
        direction.Y = 0;
        return direction.Length() < DirectionFloor ? Vector3.Zero : Vector3.Normalize(direction);
    }
}
