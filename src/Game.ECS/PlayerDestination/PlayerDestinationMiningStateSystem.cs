/*
 * Keeps a destination turned towards the deposit that GoToMining stored in its Mining state. Run
 * tests the exits in a fixed order and the first that applies wins: with energy gone and the
 * deposit gone too, the destination waits for the user instead of going idle.
 */
using Game.ECS.Location;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;
using static Game.ECS.PlayerDestination.PlayerDestinationFsmStates;

namespace Game.ECS.PlayerDestination;

/// <summary>
/// Standing at a deposit, facing it, while the hero mines. Running out of energy, the deposit's end,
/// a flow or another screen, and input end it.
/// </summary>
public sealed class PlayerDestinationMiningStateSystem : PlayerDestinationStateSystem<PlayerDestinationFsmStates.Mining, MiningStateComponent>
{
    private Stash<PlayerDestinationFsmStates.Mining>? miningStates;
    private AspectFactory<MineralAspect>? mineralAspects;

    protected override void OnAwakeState(World world)
    {
        miningStates = world.GetStash<PlayerDestinationFsmStates.Mining>();
        mineralAspects = WorldAspects.Factory<MineralAspect>(world);
    }

    /// <summary>
    /// Carries the entity along because DisposeState receives only this component.
    /// </summary>
    protected override MiningStateComponent Setup(Entity entity) => new() { selfEntity = entity };

    protected override void Run(ref PlayerDestinationAspect destination, ref StateMachine<PlayerDestinationComponent> machine)
    {
        if (IsOutOfEnergy)
        {
            PlayerDestinationFsm.GoToWaitForUserAction(ref machine);
            return;
        }

        var mineral = miningStates!.Get(destination.Entity).mineralEntity;
        // The liveness test must precede the aspect lookup below, which needs a living deposit. A
        // closed gate is handled before input, so pushing then leads to idle, not walking.
        if (!mineral.IsAlive() || !IsGateOpen)
        {
            PlayerDestinationFsm.GoToIdle(ref machine);
            return;
        }

        if (HasInput(destination))
        {
            PlayerDestinationFsm.GoToMoveByUserInput(ref machine);
            return;
        }

        Face(ref destination, mineralAspects!.Get(mineral).Position.position);
    }

    /// <summary>
    /// The destination itself may be gone by now, hence the alive check.
    /// </summary>
    protected override void DisposeState(MiningStateComponent state) => StandIfAlive(state.selfEntity);
}
