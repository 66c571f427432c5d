using Game.Domain.Commands.LocationEvents;
using Game.ECS.Location;
using Game.ECS.LocationEvents;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using static Game.ECS.PlayerDestination.PlayerDestinationFsmStates;

namespace Game.ECS.PlayerDestination;

/// <summary>
/// Waiting at a location event, facing it. Arriving activates the event (its own command, at once), on
/// every arrival; then only the event's end, when its flows finish it, lets the destination go: input,
/// energy and the screens are ignored meanwhile.
/// </summary>
public sealed class PlayerDestinationWaitingEventStateSystem : PlayerDestinationStateSystem<WaitingLocationEvent, LocationEventStateComponent>
{
    private Stash<WaitingLocationEvent>? waitingStates;
    private AspectFactory<LocationEventAspect>? eventAspects;

    protected override void OnAwakeState(World world)
    {
        waitingStates = world.GetStash<WaitingLocationEvent>();
        eventAspects = WorldAspects.Factory<LocationEventAspect>(world);
    }

    protected override LocationEventStateComponent Setup(Entity entity)
    {
        var locationEvent = waitingStates!.Get(entity).locationEventEntity;
        if (locationEvent.IsAlive() && eventAspects!.Get(locationEvent).LocationEvent.model is { } model)
        {
            World!.Execute(new ActivateLocationEventCommand(model.Guid));
        }
        else
        {
            Log.Error("Waiting at a location event without its saved event: " + locationEvent);
        }

        return new LocationEventStateComponent { selfEntity = entity };
    }

    protected override void Run(ref PlayerDestinationAspect destination, ref StateMachine<PlayerDestinationComponent> machine)
    {
        var locationEvent = waitingStates!.Get(destination.Entity).locationEventEntity;
        if (!locationEvent.IsAlive())
        {
            PlayerDestinationFsm.GoToIdle(ref machine);
            return;
        }

        Face(ref destination, eventAspects!.Get(locationEvent).Position.position);
    }

    protected override void DisposeState(LocationEventStateComponent state) => StandIfAlive(state.selfEntity);
}
