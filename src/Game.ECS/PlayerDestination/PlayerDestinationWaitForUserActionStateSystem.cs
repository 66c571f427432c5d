using Game.Domain.Joystick;
using Korvane;
using Korvane.Platform.Ecs;
using static Game.ECS.PlayerDestination.PlayerDestinationFsmStates;

namespace Game.ECS.PlayerDestination;

/// <summary>
/// Waiting for the user (every destination starts here, and comes back here when energy runs out):
/// only input or auto-move gets it going; energy and the screens do not matter. Otherwise it stands.
/// </summary>
public sealed class PlayerDestinationWaitForUserActionStateSystem : PlayerDestinationStateSystem<WaitForUserAction, WaitForUserActionStateComponent>
{
    private readonly JoystickModel joystick;

    public PlayerDestinationWaitForUserActionStateSystem(JoystickModel joystick)
    {
        this.joystick = joystick ?? throw new ArgumentNullException(nameof(joystick));
    }

    protected override WaitForUserActionStateComponent Setup(Entity entity) => default;

    protected override void Run(ref PlayerDestinationAspect destination, ref StateMachine<PlayerDestinationComponent> machine)
    {
        if (HasInput(destination))
        {
            PlayerDestinationFsm.GoToMoveByUserInput(ref machine);
        }
        else if (joystick.IsAutoMoveActive.Value)
        {
            PlayerDestinationFsm.GoToMoveByAutoMove(ref machine);
        }
        else
        {
            Stand(ref destination.PlayerDestination);
        }
    }
}
