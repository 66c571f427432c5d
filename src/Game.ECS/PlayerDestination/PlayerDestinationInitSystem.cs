/*
 * Prepares destinations through a state processor: OnAwake builds it over entities with a
 * PlayerDestinationComponent, OnUpdate runs it, and Setup does the work for one entity and returns
 * the marker component. Setup creates the machine before making its first move, then applies the
 * saved position if there is one.
 */
using Game.Domain.Current;
using Game.ECS.Core;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.PlayerDestination;

/// <summary>
/// Starts each destination in its first frame: its machine, waiting for the user, and, when the device
/// kept a position from before, placed there at once, so a reloaded location resumes where the player
/// left it.
/// </summary>
public sealed class PlayerDestinationInitSystem : SystemBase
{
    private readonly CurrentModel current;
    private SystemStateProcessor<PlayerDestinationInitStateComponent>? processor;
    private Stash<PlayerDestinationComponent>? components;
    private Stash<PositionComponent>? positions;
    private Stash<NavAgentComponent>? agents;

    public PlayerDestinationInitSystem(CurrentModel current)
    {
        this.current = current ?? throw new ArgumentNullException(nameof(current));
    }

    public override void OnAwake()
    {
        var world = World!;
        components = world.GetStash<PlayerDestinationComponent>();
        positions = world.GetStash<PositionComponent>();
        agents = world.GetStash<NavAgentComponent>();
        processor = world.Filter.With<PlayerDestinationComponent>().ToSystemStateProcessor<PlayerDestinationInitStateComponent>(Setup);
    }

    public override void OnUpdate(float deltaTime) => processor!.Process();

    public override void Dispose()
    {
        processor?.Dispose();
        base.Dispose();
    }

    private PlayerDestinationInitStateComponent Setup(Entity entity)
    {
        // Taken by ref so that the new machine lands in the stored component; a plain local would
        // be a copy and the machine would be lost.
        ref var destination = ref components!.Get(entity);
        destination.stateMachine = new StateMachine<PlayerDestinationComponent>(entity);
        PlayerDestinationFsm.GoToWaitForUserAction(ref destination.stateMachine);
        // Without a saved position the destination stays where it already is.
        if (current.PlayerDestPosition is { } saved)
        {
            // The filter asks only for PlayerDestinationComponent, so position and agent are each
            // checked before use.
            if (positions!.Has(entity))
            {
                positions.Get(entity).position = saved;
            }

            if (agents!.Has(entity))
            {
                // The agent is moved along with the position component; while none is bound, the
                // null checks skip the warp.
                agents.Get(entity).agent?.Agent?.Warp(saved);
            }
        }

        return default;
    }
}
