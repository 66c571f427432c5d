using Game.Domain.Joystick;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;
using static Game.ECS.PlayerDestination.PlayerDestinationFsmStates;

namespace Game.ECS.PlayerDestination;

/// <summary>
/// Idle: running out of energy sends it to wait for the user; while the player is free (main screen,
/// no flow) input, auto-move, a deposit within reach or an event within reach, in that order, start
/// the next activity. Otherwise it stands, whatever the input, while a flow or another screen is up.
/// </summary>
public sealed class PlayerDestinationIdleStateSystem : PlayerDestinationStateSystem<Idle, IdleStateComponent>
{
    private readonly JoystickModel joystick;
    private readonly LocationMineralsSearchSystem minerals;
    private readonly LocationEventsSearchSystem locationEvents;

    public PlayerDestinationIdleStateSystem(JoystickModel joystick, LocationMineralsSearchSystem minerals, LocationEventsSearchSystem locationEvents)
    {
        this.joystick = joystick ?? throw new ArgumentNullException(nameof(joystick));
        this.minerals = minerals ?? throw new ArgumentNullException(nameof(minerals));
        this.locationEvents = locationEvents ?? throw new ArgumentNullException(nameof(locationEvents));
    }

    protected override IdleStateComponent Setup(Entity entity) => default;

    protected override void Run(ref PlayerDestinationAspect destination, ref StateMachine<PlayerDestinationComponent> machine)
    {
        if (IsOutOfEnergy)
        {
            PlayerDestinationFsm.GoToWaitForUserAction(ref machine);
            return;
        }

        if (IsGateOpen)
        {
            var position = destination.Position.position;
            if (HasInput(destination))
            {
                PlayerDestinationFsm.GoToMoveByUserInput(ref machine);
                return;
            }

            if (joystick.IsAutoMoveActive.Value)
            {
                PlayerDestinationFsm.GoToMoveByAutoMove(ref machine);
                return;
            }

            if (TryGoToNearbyTarget(position, ref machine, minerals, locationEvents))
            {
                return;
            }
        }

        Stand(ref destination.PlayerDestination);
    }
}
