/*
 * Copies, on each update, the entity held by the destination's current state into the hero's
 * component, where systems such as HeroAnimateSystem read it without knowing the state machine.
 * Data flows one way, from destination to hero, through the lookups that OnAwake must have made
 * first.
 */
using Game.ECS.Location;
using Game.ECS.PlayerDestination;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Hero;

/// <summary>Gives the hero the destination's targets: the deposit it mines and the event it waits at, each none outside that state.</summary>
public sealed class HeroSyncDestinationActionSystem : SystemBase
{
    private AspectFactory<HeroAspect>? heroes;
    private AspectFactory<PlayerDestinationAspect>? destinations;
    private Stash<PlayerDestinationFsmStates.Mining>? miningStates;
    private Stash<PlayerDestinationFsmStates.WaitingLocationEvent>? waitingStates;
    private SingletonFilter? hero;
    private SingletonFilter? destination;

    public override void OnAwake()
    {
        var world = World!;
        heroes = WorldAspects.Factory<HeroAspect>(world);
        destinations = WorldAspects.Factory<PlayerDestinationAspect>(world);
        miningStates = world.GetStash<PlayerDestinationFsmStates.Mining>();
        waitingStates = world.GetStash<PlayerDestinationFsmStates.WaitingLocationEvent>();
        hero = world.Filter.Extend<HeroAspect>().Singleton();
        destination = world.Filter.Extend<PlayerDestinationAspect>().Singleton();
    }

    public override void OnUpdate(float deltaTime)
    {
        // With either entity missing nothing is written, so a hero left without a destination
        // keeps its last targets.
        if (!hero!.TryGetEntity(out var heroEntity) || !destination!.TryGetEntity(out var destinationEntity))
        {
            return;
        }

        ref var machine = ref destinations!.Get(destinationEntity).PlayerDestination.stateMachine;
        ref var component = ref heroes!.Get(heroEntity).Hero;
        // The state is tested first, so the stash is read only while mining is current. Otherwise
        // the old target is overwritten with none, from which HeroAnimateSystem gets attack type 0
        // and ends the mining animation.
        component.targetMineral = PlayerDestinationFsm.IsInMiningState(ref machine) ? miningStates!.Get(destinationEntity).mineralEntity : Entity.None;
        component.targetLocationEvent = PlayerDestinationFsm.IsInWaitLocationEventState(ref machine) ? waitingStates!.Get(destinationEntity).locationEventEntity : Entity.None;
    }
}
