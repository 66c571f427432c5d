using System.Numerics;
using Game.Domain.Events;
using Game.ECS.Location;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Mathematics;

namespace Game.ECS.PlayerDestination;

/// <summary>
/// Runs the destinations in one movement state, <typeparamref name="TFsmState"/>. Its processor keeps
/// <typeparamref name="TState"/> on them from the frame they enter the state to the frame they leave.
/// Each update sets up the new arrivals, runs every destination of the state, then sets up and disposes
/// again, so a destination sent on to a later state is handled by that state's system in this frame,
/// and one sent back reaches its state's system in the next.
/// </summary>
public abstract class PlayerDestinationStateSystem<TFsmState, TState> : SystemBase
    where TFsmState : struct
    where TState : struct
{
    private SystemStateProcessor<TState>? processor;

    protected AspectFactory<PlayerDestinationAspect> Destinations { get; private set; } = null!;

    /// <summary>Set by the attack command when energy ran short; readable in the frame after.</summary>
    protected Event<OutOfEnergyEventData> OutOfEnergy { get; private set; } = null!;

    /// <summary>The destinations in this state that carry their state component.</summary>
    protected Filter Entities => processor!.Entities;

    public override void OnAwake()
    {
        var world = World!;
        Destinations = WorldAspects.Factory<PlayerDestinationAspect>(world);
        OutOfEnergy = world.GetEvent<OutOfEnergyEventData>();
        processor = world.Filter.Extend<PlayerDestinationAspect>().With<TFsmState>().ToSystemStateProcessor<TState>(Setup, DisposeState);
        OnAwakeState(world);
    }

    public override void OnUpdate(float deltaTime)
    {
        processor!.Process();
        if (!BeforeDestinations())
        {
            return;
        }

        foreach (var entity in processor.Entities)
        {
            var destination = Destinations.Get(entity);
            Run(ref destination, ref destination.PlayerDestination.stateMachine);
        }

        World!.Commit();
        processor.Process();
    }

    public sealed override void Dispose()
    {
        processor?.Dispose();
        processor = null;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Stands the destination still: no movement and no facing wish.</summary>
    protected static void Stand(ref PlayerDestinationComponent destination)
    {
        destination.isMoving = false;
        destination.moveVector = Vector3.Zero;
        destination.preferredLookAt = null;
    }

    /// <summary>
    /// Stands the destination facing <paramref name="target"/> (the full 3D difference, world up).
    /// Standing exactly on the target gives no direction, so it then only stands.
    /// </summary>
    protected static void Face(ref PlayerDestinationAspect destination, Vector3 target)
    {
        ref var component = ref destination.PlayerDestination;
        Stand(ref component);
        var toTarget = target - destination.Position.position;
        if (toTarget.LengthSquared() > DirectionFloor * DirectionFloor)
        {
            component.preferredLookAt = MathX.LookRotation(toTarget, Vector3.UnitY);
        }
    }

    /// <summary>Stands a destination that left the state, when it is still there.</summary>
    protected void StandIfAlive(Entity destination)
    {
        if (destination.IsAlive())
        {
            Stand(ref Destinations.Get(destination).PlayerDestination);
        }
    }

    /// <summary>Sends the destination to mine the first deposit within reach, else to wait at the first event within reach; false when neither is.</summary>
    protected static bool TryGoToNearbyTarget(Vector3 position, ref StateMachine<PlayerDestinationComponent> machine, LocationMineralsSearchSystem minerals, LocationEventsSearchSystem locationEvents)
    {
        if (minerals.TrySearchMineralNearby(position, out var mineral))
        {
            PlayerDestinationFsm.GoToMining(ref machine, mineral);
            return true;
        }

        if (locationEvents.TrySearchLocationEventNearby(position, out var locationEvent))
        {
            PlayerDestinationFsm.GoToWaitLocationEvent(ref machine, locationEvent);
            return true;
        }

        return false;
    }

    /// <summary>Directions shorter than this count as none.</summary>
    protected const float DirectionFloor = 0.00001f;

    protected bool IsOutOfEnergy => OutOfEnergy.IsPublished;

    protected bool IsGateOpen => World!.IsAppOnMainScreenAndNoFlowRunning();

    protected static bool HasInput(in PlayerDestinationAspect destination) => destination.TryGetInput(out var input) && input.HasValue;

    /// <summary>The state component of a destination entering the state.</summary>
    protected abstract TState Setup(Entity entity);

    /// <summary>Cleans up after a destination that left the state (or went); its entity may be gone.</summary>
    protected virtual void DisposeState(TState state)
    {
    }

    /// <summary>Fetches what the state needs of the world, once.</summary>
    protected virtual void OnAwakeState(World world)
    {
    }

    /// <summary>Work of the update before the destinations; false ends the update there.</summary>
    protected virtual bool BeforeDestinations() => true;

    /// <summary>The state's checks, in order, then its work when it stays.</summary>
    protected abstract void Run(ref PlayerDestinationAspect destination, ref StateMachine<PlayerDestinationComponent> machine);
}
