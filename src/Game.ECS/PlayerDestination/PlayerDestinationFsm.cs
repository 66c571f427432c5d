/*
 * Gives the state systems and the init system one way to switch a destination's machine. Each move
 * writes its log line, then calls GoTo with a shared state object and the data the new state
 * carries: default for the four states without fields, the target entity for mining and for
 * waiting at an event. Nothing here looks at the current state, so whether a move is allowed is up
 * to the caller.
 */
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using static Game.ECS.PlayerDestination.PlayerDestinationFsmStates;

namespace Game.ECS.PlayerDestination;

/// <summary>
/// The destination's six movement states and the moves between them. Every move logs its own name,
/// one info line per transition, so a session's log reads as the destination's story.
/// </summary>
public static class PlayerDestinationFsm
{
    public static readonly FsmState<WaitForUserAction> WaitForUserAction = new();
    public static readonly FsmState<Idle> Idle = new();
    public static readonly FsmState<MoveByUserInput> MoveByUserInput = new();
    public static readonly FsmState<MoveByAutoMove> MoveByAutoMove = new();
    /// <summary>
    /// Qualified because plain Mining would resolve to the Game.ECS.Mining namespace, which is
    /// found before the static import is considered.
    /// </summary>
    public static readonly FsmState<PlayerDestinationFsmStates.Mining> Mining = new();
    public static readonly FsmState<WaitingLocationEvent> WaitingLocationEvent = new();

    public static void GoToWaitForUserAction(ref StateMachine<PlayerDestinationComponent> machine)
    {
        Log.Info(nameof(GoToWaitForUserAction));
        machine.GoTo(WaitForUserAction, default);
    }

    public static void GoToIdle(ref StateMachine<PlayerDestinationComponent> machine)
    {
        Log.Info(nameof(GoToIdle));
        machine.GoTo(Idle, default);
    }

    public static void GoToMoveByUserInput(ref StateMachine<PlayerDestinationComponent> machine)
    {
        Log.Info(nameof(GoToMoveByUserInput));
        machine.GoTo(MoveByUserInput, default);
    }

    public static void GoToMoveByAutoMove(ref StateMachine<PlayerDestinationComponent> machine)
    {
        Log.Info(nameof(GoToMoveByAutoMove));
        machine.GoTo(MoveByAutoMove, default);
    }

    /// <summary>
    /// The deposit is stored unchecked in the state's component; the mining state system reads it
    /// back each run and tests there whether it is still alive.
    /// </summary>
    public static void GoToMining(ref StateMachine<PlayerDestinationComponent> machine, Entity mineralEntity)
    {
        Log.Info(nameof(GoToMining));
        machine.GoTo(Mining, new PlayerDestinationFsmStates.Mining { mineralEntity = mineralEntity });
    }

    public static void GoToWaitLocationEvent(ref StateMachine<PlayerDestinationComponent> machine, Entity eventEntity)
    {
        // Logs the method's name, which differs from the state's, WaitingLocationEvent.
        Log.Info(nameof(GoToWaitLocationEvent));
        machine.GoTo(WaitingLocationEvent, new WaitingLocationEvent { locationEventEntity = eventEntity });
    }

    public static bool IsInMiningState(ref StateMachine<PlayerDestinationComponent> machine) => machine.StateIs(Mining);

    public static bool IsInWaitLocationEventState(ref StateMachine<PlayerDestinationComponent> machine) => machine.StateIs(WaitingLocationEvent);
}
