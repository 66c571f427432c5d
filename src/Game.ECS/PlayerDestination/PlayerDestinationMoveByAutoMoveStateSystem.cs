using System.Numerics;
using Game.ECS.Location;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;
using static Game.ECS.PlayerDestination.PlayerDestinationFsmStates;

namespace Game.ECS.PlayerDestination;

/// <summary>
/// Walking automatically to the next interest point ahead, chosen once on entry. Running out of energy,
/// a flow or another screen, input, and a deposit or an event within reach end it; so does arriving
/// within <see cref="ArrivalDistance"/>, after which an idle destination with auto-move still on comes
/// back here and picks the next point. With no point ahead it stands here until something else ends it.
/// </summary>
public sealed class PlayerDestinationMoveByAutoMoveStateSystem : PlayerDestinationStateSystem<MoveByAutoMove, MoveByAutoMoveStateComponent>
{
    public const float AgentSpeed = 5f;

    /// <summary>A remaining distance strictly below this is arrival.</summary>
    public const float ArrivalDistance = 1f;

    private readonly LocationInterestPointSearchSystem interestPoints;
    private readonly LocationMineralsSearchSystem minerals;
    private readonly LocationEventsSearchSystem locationEvents;
    private AspectFactory<LocationInterestPointAspect>? interestPointAspects;
    private Stash<MoveByAutoMoveStateComponent>? states;

    public PlayerDestinationMoveByAutoMoveStateSystem(LocationInterestPointSearchSystem interestPoints, LocationMineralsSearchSystem minerals, LocationEventsSearchSystem locationEvents)
    {
        this.interestPoints = interestPoints ?? throw new ArgumentNullException(nameof(interestPoints));
        this.minerals = minerals ?? throw new ArgumentNullException(nameof(minerals));
        this.locationEvents = locationEvents ?? throw new ArgumentNullException(nameof(locationEvents));
    }

    protected override void OnAwakeState(World world)
    {
        interestPointAspects = WorldAspects.Factory<LocationInterestPointAspect>(world);
        states = world.GetStash<MoveByAutoMoveStateComponent>();
    }

    protected override MoveByAutoMoveStateComponent Setup(Entity entity)
    {
        var destination = Destinations.Get(entity);
        if (destination.Agent is { } agent && interestPoints.TrySearchNextInterestPoint(destination.Position.position, out var point))
        {
            agent.SetDestination(interestPointAspects!.Get(point).Position.position);
            return new MoveByAutoMoveStateComponent { selfEntity = entity, doNothing = false };
        }

        return new MoveByAutoMoveStateComponent { selfEntity = entity, doNothing = true };
    }

    protected override void Run(ref PlayerDestinationAspect destination, ref StateMachine<PlayerDestinationComponent> machine)
    {
        if (IsOutOfEnergy)
        {
            PlayerDestinationFsm.GoToWaitForUserAction(ref machine);
            return;
        }

        if (!IsGateOpen)
        {
            PlayerDestinationFsm.GoToIdle(ref machine);
            return;
        }

        if (HasInput(destination))
        {
            PlayerDestinationFsm.GoToMoveByUserInput(ref machine);
            return;
        }

        if (TryGoToNearbyTarget(destination.Position.position, ref machine, minerals, locationEvents))
        {
            return;
        }

        if (states!.Get(destination.Entity).doNothing || destination.Agent is not { } agent || agent.PathPending)
        {
            return;
        }

        if (agent.RemainingDistance < ArrivalDistance)
        {
            PlayerDestinationFsm.GoToIdle(ref machine);
            return;
        }

        agent.UpdateRotation = false;
        agent.AngularSpeed = PlayerDestinationMoveByUserInputStateSystem.AgentAngularSpeed;
        agent.Speed = AgentSpeed;
        ref var component = ref destination.PlayerDestination;
        component.isMoving = true;
        component.moveVector = agent.Velocity / agent.Speed;
    }

    // The facing wish is left as it was.
    protected override void DisposeState(MoveByAutoMoveStateComponent state)
    {
        if (!state.selfEntity.IsAlive())
        {
            return;
        }

        var destination = Destinations.Get(state.selfEntity);
        destination.Agent?.ResetPath();
        ref var component = ref destination.PlayerDestination;
        component.isMoving = false;
        component.moveVector = Vector3.Zero;
    }
}
